using Game.UI.Controls;
using Game.UI.Desktop;
using Game.UI.Kit;
using Quillorn.Engine.Input;
using Quillorn.Engine.UI;

namespace Game.Modes.AirDefence;

/// <summary>
/// The desktop's ways to aim and fire the battery, beside the on-screen stick and fire area: the
/// flight keys and the pad's left stick move the reticle as the stick would, the mouse over the sky
/// puts it where it points, Space, Ctrl or RB fire, P, Esc or Start pause. An open panel answers its
/// own keys, and the key that closed one does nothing here.
/// </summary>
public class AirDefenceInput : Behaviour
{
    public MoveAimSlow? aim;
    public FireEnableController? fire;
    public AirDefenceSceneController? scene;
    public JoystickControl? stick;
    /// <summary>The sky behind the HUD: a press there fires, the mouse over it aims.</summary>
    public GameObject? fireArea;
    /// <summary>Knob travel of full keys or a full pad stick, canvas units.</summary>
    public float knobTravel = 100f;

    private Vector2 _lastMouse = new(float.NaN, float.NaN);
    private Vector2 _deviceKnob;
    private Func<Vector2>? _knob;

    /// <summary>The scripted gunner takes the reticle: the mouse and keys leave it alone.</summary>
    public bool Scripted { get; set; }

    protected override void Awake() => _knob = Knob;

    protected override void Start()
    {
        if (aim != null && _knob != null) aim.knob = _knob;
    }

    /// <summary>The knob offset the reticle moves by: the on-screen stick while it is held, else the keys or pad.</summary>
    public Vector2 Knob()
    {
        if (Scripted) return Vector2.Zero;
        if (stick != null && stick.TouchStarted) return stick.Stick.Knob;
        return _deviceKnob;
    }

    protected override void Update()
    {
        var input = EngineRuntime.Current.Input;
        bool panel = NavigablePanel.AnyOpen;
        bool blocked = panel || NavigablePanel.ChangedThisFrame;
        if (!blocked && KeyBindings.WasPressed(input, FlightAction.Pause) && scene != null && !scene.IsOver) scene.PauseGame(true);
        if (blocked || (scene != null && (scene.IsOver || scene.IsPaused || !scene.LevelStarted)))
        {
            _deviceKnob = Vector2.Zero;
            return;
        }

        var keys = new Vector2(
            (KeyBindings.IsHeld(input, FlightAction.StickRight) ? 1f : 0f) - (KeyBindings.IsHeld(input, FlightAction.StickLeft) ? 1f : 0f),
            (KeyBindings.IsHeld(input, FlightAction.StickUp) ? 1f : 0f) - (KeyBindings.IsHeld(input, FlightAction.StickDown) ? 1f : 0f));
        var pad = new Vector2(input.GetAxis(GamepadAxis.LeftX), input.GetAxis(GamepadAxis.LeftY));
        if (keys != Vector2.Zero) _deviceKnob = Vector2.Normalize(keys) * knobTravel;
        else if (pad.Length() > KeyBindings.PadDeadZone) _deviceKnob = pad * knobTravel;
        else _deviceKnob = Vector2.Zero;

        if (!Scripted) FollowMouse(input);
        if (KeyBindings.WasPressed(input, FlightAction.Fire)) fire?.Fire();
    }

    // The reticle goes where the mouse moves over the sky; over the HUD (the stick, the buttons) it stays.
    private void FollowMouse(InputState input)
    {
        if (!input.mousePresent || aim == null) return;
        var m = input.mousePosition;
        if (m == _lastMouse) return;
        _lastMouse = m;
        if (stick != null && stick.TouchStarted) return;
        if (!OverSky(m)) return;
        PointAt(m);
    }

    private bool OverSky(Vector2 screen)
    {
        if (fireArea == null) return true;
        var es = EventSystem.existing;
        if (es == null) return true;
        return es.Raycast(screen, out var hit) && hit.gameObject == fireArea;
    }

    /// <summary>The reticle straight at a screen point.</summary>
    public void PointAt(Vector2 screen)
    {
        var cam = Camera.main;
        if (cam == null || aim == null) return;
        aim.MoveTo(cam.ScreenToWorldPoint(screen));
    }

    /// <summary>A press on the sky: aim there and fire.</summary>
    public void FireAreaDown(PointerEventData? data)
    {
        if (scene != null && (scene.IsOver || scene.IsPaused || !scene.LevelStarted)) return;
        if (data != null && !Scripted) PointAt(data.position);
        fire?.Fire();
    }
}
