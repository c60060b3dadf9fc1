using System.Numerics;

namespace Quillorn.Engine.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen. Positions are screen pixels with the origin at the bottom-left and y up.</summary>
public struct Touch
{
    public int fingerId;
    public TouchPhase phase;
    public Vector2 position;
    public Vector2 deltaPosition;
}

/// <summary>Keyboard keys; the numbers match the desktop backend's key codes.</summary>
public enum Key
{
    None = 0,
    Space = 32, Apostrophe = 39, Comma = 44, Minus = 45, Period = 46, Slash = 47,
    D0 = 48, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Semicolon = 59, Equal = 61,
    A = 65, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    LeftBracket = 91, Backslash = 92, RightBracket = 93, Grave = 96,
    Escape = 256, Enter = 257, Tab = 258, Backspace = 259, Insert = 260, Delete = 261,
    Right = 262, Left = 263, Down = 264, Up = 265, PageUp = 266, PageDown = 267, Home = 268, End = 269,
    F1 = 290, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift = 340, LeftControl = 341, LeftAlt = 342, RightShift = 344, RightControl = 345, RightAlt = 346,
}

public enum MouseButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>Gamepad buttons; the numbers match the desktop backend's codes.</summary>
public enum GamepadButton
{
    Unknown = 0,
    DpadUp = 1, DpadRight = 2, DpadDown = 3, DpadLeft = 4,
    FaceUp = 5, FaceRight = 6, FaceDown = 7, FaceLeft = 8,
    LeftBumper = 9, LeftTrigger = 10, RightBumper = 11, RightTrigger = 12,
    Select = 13, Guide = 14, StartButton = 15, LeftThumb = 16, RightThumb = 17,
}

public enum GamepadAxis { LeftX = 0, LeftY = 1, RightX = 2, RightY = 3, LeftTrigger = 4, RightTrigger = 5 }

/// <summary>Feeds <see cref="InputState"/> once per frame (the window backend, or a test script).</summary>
public interface IInputBackend
{
    void Poll(InputState state);
}

/// <summary>
/// What the player is doing this frame: keys, mouse, touches (the mouse is finger 0 when no touch
/// screen is present) and the first gamepad. Backends write it at the start of a frame; scripts
/// read it. Tests drive it directly with the Set… methods.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _pressed = new();
    private readonly HashSet<Key> _released = new();
    private readonly bool[] _mouseDown = new bool[3];
    private readonly bool[] _mousePressed = new bool[3];
    private readonly bool[] _mouseReleased = new bool[3];
    private readonly List<Touch> _touches = new(4);
    private readonly bool[] _padDown = new bool[18];
    private readonly bool[] _padPressed = new bool[18];
    private readonly float[] _axes = new float[6];

    /// <summary>Mouse position in screen pixels, origin bottom-left, y up (like touches).</summary>
    public Vector2 mousePosition { get; private set; }
    public float mouseWheel { get; private set; }
    public bool mousePresent { get; set; } = true;
    public bool touchSupported { get; set; }
    public bool gamepadConnected { get; private set; }
    public string gamepadName { get; private set; } = "";
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    public int touchCount => _touches.Count;
    public Touch GetTouch(int index) => _touches[index];
    public IReadOnlyList<Touch> touches => _touches;

    public bool GetKey(Key k) => _down.Contains(k);
    public bool GetKeyDown(Key k) => _pressed.Contains(k);
    public bool GetKeyUp(Key k) => _released.Contains(k);
    public bool anyKeyDown => _pressed.Count > 0 || _mousePressed[0] || _mousePressed[1];

    public bool GetMouseButton(int b) => b is >= 0 and < 3 && _mouseDown[b];
    public bool GetMouseButtonDown(int b) => b is >= 0 and < 3 && _mousePressed[b];
    public bool GetMouseButtonUp(int b) => b is >= 0 and < 3 && _mouseReleased[b];

    public bool GetButton(GamepadButton b) => gamepadConnected && _padDown[(int)b];
    public bool GetButtonDown(GamepadButton b) => gamepadConnected && _padPressed[(int)b];
    public float GetAxis(GamepadAxis a) => gamepadConnected ? _axes[(int)a] : 0f;

    // Previous-frame state to derive presses and releases.
    private readonly HashSet<Key> _prevDown = new();
    private readonly bool[] _prevMouse = new bool[3];
    private readonly bool[] _prevPad = new bool[18];
    private Vector2 _prevMouseForTouch;
    private bool _touchFromMouse;

    internal void BeginFrame()
    {
        _pressed.Clear();
        _released.Clear();
        _prevDown.Clear();
        foreach (var k in _down) _prevDown.Add(k);
        Array.Copy(_mouseDown, _prevMouse, 3);
        Array.Copy(_padDown, _prevPad, _padDown.Length);
        Array.Clear(_mousePressed);
        Array.Clear(_mouseReleased);
        Array.Clear(_padPressed);
        mouseWheel = 0;
        // Ended touches live for one frame only.
        _touches.RemoveAll(static t => t.phase is TouchPhase.Ended or TouchPhase.Canceled);
        for (int i = 0; i < _touches.Count; i++)
        {
            var t = _touches[i];
            t.phase = TouchPhase.Stationary;
            t.deltaPosition = Vector2.Zero;
            _touches[i] = t;
        }
    }

    // ---- written by backends and tests --------------------------------------------------

    public void SetKey(Key k, bool down)
    {
        bool was = _down.Contains(k);
        if (down == was) return;
        if (down) { _down.Add(k); _pressed.Add(k); }
        else { _down.Remove(k); _released.Add(k); }
    }

    public void SetMouse(Vector2 position, bool left, bool right = false, bool middle = false, float wheel = 0)
    {
        mousePosition = position;
        mouseWheel = wheel;
        SetMouseButton(0, left); SetMouseButton(1, right); SetMouseButton(2, middle);
        if (!touchSupported) MouseAsTouch(position, left);
    }

    private void SetMouseButton(int b, bool down)
    {
        if (_mouseDown[b] == down) return;
        _mouseDown[b] = down;
        if (down) _mousePressed[b] = true; else _mouseReleased[b] = true;
    }

    // The left mouse button is finger 0, so touch controls work with a mouse.
    private void MouseAsTouch(Vector2 p, bool down)
    {
        int idx = IndexOfFinger(0);
        if (down && !_touchFromMouse)
        {
            _touchFromMouse = true;
            if (idx >= 0) _touches.RemoveAt(idx);
            _touches.Add(new Touch { fingerId = 0, phase = TouchPhase.Began, position = p });
        }
        else if (down && idx >= 0)
        {
            var t = _touches[idx];
            if (p != t.position) { t.deltaPosition = p - t.position; t.position = p; t.phase = TouchPhase.Moved; }
            _touches[idx] = t;
        }
        else if (!down && _touchFromMouse)
        {
            _touchFromMouse = false;
            if (idx >= 0)
            {
                var t = _touches[idx];
                t.deltaPosition = p - t.position; t.position = p; t.phase = TouchPhase.Ended;
                _touches[idx] = t;
            }
        }
        _prevMouseForTouch = p;
    }

    // A plain loop: backends call this every frame, and a capturing lambda would allocate each time.
    private int IndexOfFinger(int fingerId)
    {
        for (int i = 0; i < _touches.Count; i++)
            if (_touches[i].fingerId == fingerId) return i;
        return -1;
    }

    /// <summary>Real touch input: the full set of fingers down this frame.</summary>
    public void SetTouch(int fingerId, Vector2 position, bool down)
    {
        int idx = IndexOfFinger(fingerId);
        if (down)
        {
            if (idx < 0) _touches.Add(new Touch { fingerId = fingerId, phase = TouchPhase.Began, position = position });
            else
            {
                var t = _touches[idx];
                if (t.position != position) { t.deltaPosition = position - t.position; t.position = position; t.phase = TouchPhase.Moved; }
                _touches[idx] = t;
            }
        }
        else if (idx >= 0)
        {
            var t = _touches[idx];
            t.phase = TouchPhase.Ended; t.position = position;
            _touches[idx] = t;
        }
    }

    public void SetGamepad(bool connected, string name = "")
    {
        gamepadConnected = connected;
        gamepadName = name;
        if (!connected) { Array.Clear(_padDown); Array.Clear(_axes); }
    }

    public void SetGamepadButton(GamepadButton b, bool down)
    {
        int i = (int)b;
        if (i <= 0 || i >= _padDown.Length || _padDown[i] == down) return;
        _padDown[i] = down;
        if (down) _padPressed[i] = true;
    }

    public void SetGamepadAxis(GamepadAxis a, float value) => _axes[(int)a] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
}
