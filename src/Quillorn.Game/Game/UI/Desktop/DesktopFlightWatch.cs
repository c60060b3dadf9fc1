using Quillorn.Engine.Input;
using Quillorn.Engine.UI;

namespace Game.UI.Desktop;

/// <summary>
/// A flight on a desktop: it pauses when the window loses the focus (a player who looks away
/// finds the airplane where they left it), and shows the on-screen controls as the settings say —
/// always, never, or only while the mouse is used.
/// </summary>
public sealed class DesktopFlightWatch : Behaviour
{
    private FlightHud _hud = null!;
    private CanvasGroup[] _groups = [];
    private bool _wasFocused = true;
    private bool _mouseLast = true;
    private Vector2 _lastMouse;
    private bool? _shown;

    /// <summary>True while the on-screen controls show.</summary>
    public bool ControlsShown => _shown ?? true;

    public void Init(FlightHud hud, GameObject[] clusters)
    {
        _hud = hud;
        _groups = new CanvasGroup[clusters.Length];
        for (int i = 0; i < clusters.Length; i++) _groups[i] = clusters[i].GetComponent<CanvasGroup>() ?? clusters[i].AddComponent<CanvasGroup>();
    }

    protected override void Update()
    {
        if (_hud == null) return;
        bool focused = GameWindow.IsFocused;
        if (_wasFocused && !focused && !_hud.IsPaused && !_hud.IsEnded) _hud.SetPaused(true);
        _wasFocused = focused;

        var input = EngineRuntime.Current.Input;
        var m = input.mousePosition;
        if (input.touchCount > 0 || input.GetMouseButtonDown(0) || (m - _lastMouse).LengthSquared() > 4f) _mouseLast = true;
        else if (input.anyKeyDown || AnyPadButton(input)) _mouseLast = false;
        _lastMouse = m;
        bool show = DesktopPrefs.ControlsVisible(DesktopPrefs.Current.onScreenControls, _mouseLast);
        if (_shown == show) return;
        _shown = show;
        // Hidden, not switched off: the keys and the pad drive the same controls underneath.
        foreach (var g in _groups)
        {
            g.alpha = show ? 1f : 0f;
            g.blocksRaycasts = show;
        }
    }

    private static readonly GamepadButton[] PadButtons = Enum.GetValues<GamepadButton>();

    private static bool AnyPadButton(InputState input)
    {
        foreach (var b in PadButtons) if (input.GetButtonDown(b)) return true;
        return false;
    }
}
