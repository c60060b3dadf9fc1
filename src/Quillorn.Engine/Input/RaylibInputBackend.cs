using System.Numerics;
using Raylib_cs;

namespace Quillorn.Engine.Input;

/// <summary>
/// Reads the window's keyboard, mouse, first gamepad and touch screen into <see cref="InputState"/>
/// once a frame. Only the keys of <see cref="Key"/> are asked for. Screen positions are turned to
/// the engine's convention (origin bottom-left, y up). Raylib samples buttons once a frame, so a
/// press and release inside one frame is not seen.
///
/// Desktop windows have no touch API underneath: raylib reports the mouse as touch point 0 there,
/// which <see cref="InputState"/> already does itself, so raylib touches are read only on
/// platforms with a real touch screen.
/// </summary>
public sealed class RaylibInputBackend : IInputBackend
{
    private static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private static readonly GamepadButton[] PadButtons = Enum.GetValues<GamepadButton>().Where(b => b != GamepadButton.Unknown).ToArray();

    private const int MaxTouch = 10;
    private readonly bool[] _touchDown = new bool[MaxTouch];
    private readonly Vector2[] _touchPos = new Vector2[MaxTouch];
    private readonly int[] _touchIds = new int[MaxTouch];
    private bool _padWasConnected;

    /// <summary>Stick values below this are read as centred; above it the range is stretched back to 0..1.</summary>
    public float StickDeadzone { get; set; } = 0.15f;

    /// <summary>Read raylib touch points; off on desktop, where they only mirror the mouse.</summary>
    public bool RealTouch { get; set; } = !(OperatingSystem.IsLinux() || OperatingSystem.IsWindows() || OperatingSystem.IsMacOS());

    public void Poll(InputState state)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        state.ScreenWidth = w;
        state.ScreenHeight = h;

        foreach (var k in Keys) state.SetKey(k, Raylib.IsKeyDown((KeyboardKey)(int)k));

        state.touchSupported = RealTouch && (state.touchSupported || Raylib.GetTouchPointCount() > 0);
        var m = Raylib.GetMousePosition();
        state.SetMouse(new Vector2(m.X, h - m.Y),
            Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left),
            Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Right),
            Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Middle),
            Raylib.GetMouseWheelMove());

        if (RealTouch) PollTouches(state, h);
        PollGamepad(state);
    }

    private void PollTouches(InputState state, int h)
    {
        int n = Math.Min(Raylib.GetTouchPointCount(), MaxTouch);
        Span<bool> seen = stackalloc bool[MaxTouch];
        for (int i = 0; i < n; i++)
        {
            int id = Raylib.GetTouchPointId(i);
            var p = Raylib.GetTouchPosition(i);
            var pos = new Vector2(p.X, h - p.Y);
            int slot = SlotOf(id);
            if (slot < 0) continue;
            seen[slot] = true;
            _touchDown[slot] = true;
            _touchIds[slot] = id;
            _touchPos[slot] = pos;
            state.SetTouch(id, pos, true);
        }
        for (int s = 0; s < MaxTouch; s++)
        {
            if (!_touchDown[s] || seen[s]) continue;
            _touchDown[s] = false;
            state.SetTouch(_touchIds[s], _touchPos[s], false);
        }
    }

    private int SlotOf(int id)
    {
        int free = -1;
        for (int s = 0; s < MaxTouch; s++)
        {
            if (_touchDown[s] && _touchIds[s] == id) return s;
            if (!_touchDown[s] && free < 0) free = s;
        }
        return free;
    }

    private unsafe void PollGamepad(InputState state)
    {
        bool connected = Raylib.IsGamepadAvailable(0);
        if (connected != _padWasConnected)
        {
            // The name is a native string: read it only when the pad comes or goes.
            string name = "";
            if (connected)
            {
                sbyte* p = Raylib.GetGamepadName(0);
                name = p == null ? "" : new string(p);
            }
            state.SetGamepad(connected, name);
            _padWasConnected = connected;
        }
        if (!connected) return;
        foreach (var b in PadButtons) state.SetGamepadButton(b, Raylib.IsGamepadButtonDown(0, (Raylib_cs.GamepadButton)(int)b));
        state.SetGamepadAxis(GamepadAxis.LeftX, Stick(Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftX)));
        // Pads report y down; the engine's y is up like the screen's.
        state.SetGamepadAxis(GamepadAxis.LeftY, -Stick(Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftY)));
        state.SetGamepadAxis(GamepadAxis.RightX, Stick(Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightX)));
        state.SetGamepadAxis(GamepadAxis.RightY, -Stick(Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightY)));
        // Triggers rest at -1 and go to +1; the engine reads them 0..1.
        state.SetGamepadAxis(GamepadAxis.LeftTrigger, (Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftTrigger) + 1f) * 0.5f);
        state.SetGamepadAxis(GamepadAxis.RightTrigger, (Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightTrigger) + 1f) * 0.5f);
    }

    /// <summary>Dead zone with the outer range rescaled, so a small push is not a jump.</summary>
    public float Stick(float v) => ApplyDeadzone(v, StickDeadzone);

    public static float ApplyDeadzone(float v, float deadzone)
    {
        if (!float.IsFinite(v)) return 0f;
        float a = MathF.Abs(v);
        if (a <= deadzone) return 0f;
        return MathF.Sign(v) * MathF.Min(1f, (a - deadzone) / (1f - deadzone));
    }
}
