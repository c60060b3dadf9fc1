using Frame;
using Game.Controllers;
using Quillorn.Engine.Input;
using AirParams = Game.Airplane.Params;

namespace Game.UI.Controls;

/// <summary>A source of flight control input: the stick direction, the throttle and the buttons.</summary>
public interface IContol
{
    void AddTouchJoystickListener(Action<bool> listener);
    void RemoveTouchJoystickListener(Action<bool> listener);
    void AddButtonPressedListener(Action<string, Action?> listener);
    void RemoveButtonPressedListener(Action<string, Action?> listener);
    bool TouchStarted { get; }
    float Module { get; }
    Vector2 Direction { get; }
    void IrReadStickVector();
}

/// <summary>
/// Where the stick sits on screen. The HUD answers from its widgets; tests answer with numbers.
/// Screen points have their origin bottom-left, y up.
/// </summary>
public interface IStickView
{
    /// <summary>Canvas size in canvas units (the reference resolution).</summary>
    Vector2 CanvasSize { get; }
    Vector2 ScreenSize { get; }
    Vector2 BaseScreenCentre { get; }
    Vector2 KnobScreenCentre { get; }
    /// <summary>Width of the base (the ring) in screen pixels: a press anywhere on it takes the stick.</summary>
    float BaseScreenWidth { get; }
    /// <summary>Widths in screen pixels (the capture radius is a screen distance).</summary>
    float KnobScreenWidth { get; }
    /// <summary>Width of the base in canvas units (the knob travel is a canvas distance).</summary>
    float BaseWidth { get; }
    /// <summary>Moves the knob to an offset from the base centre, canvas units.</summary>
    void PlaceKnob(Vector2 anchored);
}

/// <summary>Who holds the stick: a finger on the screen, or a desktop device.</summary>
public enum StickHolder
{
    None = 0,
    Pointer = 1,
    Device = 2,
}

/// <summary>
/// The flight controls: the stick, the throttle dial and the buttons, turned into state and
/// notifications. The wings read <see cref="TouchStarted"/> and <see cref="Direction"/>, the engines
/// read <see cref="Module"/>; the mouse, a touch screen, the keyboard and a gamepad all arrive here
/// the same way, so nothing downstream can tell them apart.
/// </summary>
public partial class InputControl : Singleton<InputControl>, IContol, IUpdatable, Game.Load.IFlightInput
{
    public const string UpdateRoutine = nameof(IrReadStickVector);

    public event Action<bool>? onTouchJoystick;
    public event Action<string, Action?>? onButtonPressed;
    public event Action<float>? onSliderValueChanged;

    public float touchModuleScale = 0.9f;

    /// <summary>"On" indicators over the flaps, gear and brake buttons.</summary>
    public GameObject? btn_flap_isActive;
    public GameObject? btn_gear_isActive;
    public GameObject? btn_break_isActive;

    /// <summary>Where the stick widgets are; null keeps the defaults (1920×1080 canvas).</summary>
    public IStickView? stickView;

    private bool _touchStarted;
    private float _module;
    private readonly StickModel _stick = new();
    private StickHolder _holder;
    private Vector2? _deviceKnob;

    // The fire button: an ordered list of (kind, handler) entries, as the guns subscribed them.
    private readonly List<(FireEventKind Kind, Action Handler)> _fireEntries = new();
    private Action? _emptySoundHandler;
    private Action? _sampleAction;

    /// <summary>Current throttle, 0..1.</summary>
    public float Module
    {
        get => _module;
        set
        {
            _module = Math.Clamp(value, 0f, 1f);
            onSliderValueChanged?.Invoke(_module);
        }
    }

    /// <summary>Unit vector of the last accepted stick deflection; initially (1, 0).</summary>
    public Vector2 Direction { get; set; } = new(1, 0);

    public bool TouchStarted
    {
        get => _touchStarted;
        set
        {
            _touchStarted = value;
            onTouchJoystick?.Invoke(value);
        }
    }

    /// <summary>Who holds the stick now.</summary>
    public StickHolder Holder => _holder;

    /// <summary>The stick arithmetic (knob offset, owning finger, scales).</summary>
    public StickModel Stick => _stick;

    /// <summary>Number of entries on the fire button.</summary>
    public int FireEntryCount => _fireEntries.Count;

    public void AddTouchJoystickListener(Action<bool> listener) => onTouchJoystick += listener;
    public void RemoveTouchJoystickListener(Action<bool> listener) => onTouchJoystick -= listener;
    public void AddButtonPressedListener(Action<string, Action?> listener) => onButtonPressed += listener;
    public void RemoveButtonPressedListener(Action<string, Action?> listener) => onButtonPressed -= listener;
    public void AddSliderValueChangedListener(Action<float> listener) => onSliderValueChanged += listener;
    public void RemoveSliderValueChangedListener(Action<float> listener) => onSliderValueChanged -= listener;

    /// <summary>Raises a button event ("flaps", "breaks") as the buttons do.</summary>
    public void RaiseButtonPressed(string name, Action? done) => onButtonPressed?.Invoke(name, done);

    /// <summary>Called by the throttle dial on each value assignment; reports the last sampled throttle.</summary>
    public void OnSliderValueChanged() => onSliderValueChanged?.Invoke(_module);

    protected override void Start()
    {
        SetupStick();
        IStartUpdate();
    }

    // The flight model reads the controls through the flight: the one registered here is the flight's.
    protected override void Register()
    {
        base.Register();
        if (ReferenceEquals(Instance, this)) Game.Load.Flight.Current.Input = this;
    }

    protected override void OnDestroy()
    {
        IStopUpdate();
        if (Game.Load.Flight.Exists && ReferenceEquals(Game.Load.Flight.Current.Input, this)) Game.Load.Flight.Current.Input = null;
    }

    /// <summary>Measures the stick from its widgets and lets go of it (listeners hear false).</summary>
    public void SetupStick()
    {
        TouchStarted = false;
        _stick.Measure(stickView, touchModuleScale);
    }

    public void IStartUpdate()
    {
        _sampleAction ??= IrReadStickVector;
        CancelInvoke(UpdateRoutine);
        InvokeRepeating(UpdateRoutine, _sampleAction, 0f, 0.02f);
    }

    public void IStopUpdate() => CancelInvoke(UpdateRoutine);

    // ---- the stick -------------------------------------------------------------------------

    /// <summary>Pointer-down in the stick area: the stick is held; the nearest new finger on the knob owns it.</summary>
    public void DirectionPointerDown()
    {
        if (_touchStarted) return;
        _holder = StickHolder.Pointer;
        _levelHold = false;
        TouchStarted = true;
        var touches = EngineRuntime.Current.Input.touches;
        // A press anywhere on the stick's ring takes it, not only one on the knob: the finger that
        // lands nearest the knob wins, and the first sample swings the knob to it.
        var knob = stickView?.KnobScreenCentre ?? Vector2.Zero;
        if (stickView != null)
        {
            float r = stickView.BaseScreenWidth * 0.5f;
            _stick.Capture(touches, stickView.BaseScreenCentre, r * r, knob);
        }
        else _stick.Capture(touches, knob);
        if (_stick.TouchId is int id) FlightLinks.LockSwipeFinger(id);
    }

    /// <summary>Pointer-up: the stick is let go; the knob stays and the direction keeps its value.</summary>
    public void DirectionPointerUp()
    {
        if (!_touchStarted || _holder == StickHolder.Device) return;
        ReleaseStick();
    }

    private void ReleaseStick()
    {
        _holder = StickHolder.None;
        _deviceKnob = null;
        TouchStarted = false;
        if (_stick.TouchId is int id) FlightLinks.UnlockSwipeFinger(id);
        _stick.Release();
    }

    /// <summary>
    /// A desktop device (keys, gamepad) points the stick: <paramref name="knob"/> is the knob offset
    /// in canvas units, or null to let go. Ignored while a finger holds the stick.
    /// </summary>
    public void SetDeviceStick(Vector2? knob)
    {
        // Someone takes the stick: the level key's hold ends.
        _levelHold = false;
        if (_holder == StickHolder.Pointer) return;
        if (knob is Vector2 k)
        {
            _deviceKnob = k;
            if (_holder != StickHolder.Device)
            {
                _holder = StickHolder.Device;
                TouchStarted = true;
            }
        }
        else if (_holder == StickHolder.Device) ReleaseStick();
    }

    /// <summary>
    /// Points the stick level at once, along the way the airplane flies (left after a turn round), and
    /// keeps it trimmed so the airplane holds its height: a level nose alone sinks in thin air or climbs
    /// at full power. The hold lasts until the stick is taken again (keys, pad, a finger, the autopilot).
    /// </summary>
    public void PointLevel()
    {
        var c = Game.Airplane.Controls.MainAirplaneController.Instance;
        float vx = c != null ? c.Speed.X : 1f;
        float noseX = c != null ? c.transform.right.X : 1f;
        _levelSide = MathF.Abs(vx) > 1f ? MathF.Sign(vx) : (noseX < 0f ? -1f : 1f);
        var level = new Vector2(_levelSide, 0f);
        Direction = level;
        SceneController.Instance?.BtnPressTextManager?.AddText("Level");
        if (_holder == StickHolder.Pointer) return;
        SetDeviceStick(level * _stick.MaxModule);
        _levelTrim = 0f;
        _levelHold = true;
    }

    /// <summary>True while the level key's hold has the stick.</summary>
    public bool LevelHold => _levelHold;

    /// <summary>The level hold's stick degrees per unit/s of climb, and how fast (degrees a second per unit/s) it learns its trim.</summary>
    public const float LevelGain = 8f, LevelTrimRate = 4f;

    private bool _levelHold;
    private float _levelSide = 1f, _levelTrim;

    // Trims the held stick towards no climb and no sink (degrees above the horizon, the learnt trim slowly).
    private void StepLevelHold()
    {
        var c = Game.Airplane.Controls.MainAirplaneController.Instance;
        if (c == null) return;
        float err = -c.Speed.Y;
        _levelTrim = Math.Clamp(_levelTrim + err * 0.02f * LevelTrimRate, -15f, 20f);
        float deg = Math.Clamp(_levelTrim + err * LevelGain, -25f, 25f) * MathF.PI / 180f;
        _deviceKnob = new Vector2(_levelSide * MathF.Cos(deg), MathF.Sin(deg)) * _stick.MaxModule;
    }

    /// <summary>Sampling step, every 0.02 s: copy the throttle, then follow the stick's owner.</summary>
    public virtual void IrReadStickVector()
    {
        _module = RadialSlider.EngineValue;
        if (!_touchStarted) return;
        var dir = Direction;
        bool turned;
        if (_holder == StickHolder.Device)
        {
            if (_levelHold) StepLevelHold();
            if (_deviceKnob is not Vector2 k) return;
            var clamped = StickModel.ClampLength(k, _stick.MaxModule);
            _stick.Knob = clamped;
            stickView?.PlaceKnob(_stick.Drawn(clamped));
            turned = StickModel.TryTurn(clamped, ref dir);
        }
        else
        {
            var p = StickModel.FindTouchPoint(EngineRuntime.Current.Input.touches, _stick.TouchId);
            if (p is not Vector2 point) return;
            var screen = stickView?.ScreenSize ?? new Vector2(EngineRuntime.Current.Input.ScreenWidth, EngineRuntime.Current.Input.ScreenHeight);
            if (stickView != null)
            {
                // A resized window moves the stick on screen; keep its origin and scale current.
                _stick.ThresholdViewPortPosition = StickModel.ToViewport(stickView.BaseScreenCentre, screen);
                _stick.Resolution = stickView.CanvasSize;
            }
            turned = _stick.Sample(point, screen, ref dir);
            stickView?.PlaceKnob(_stick.Drawn(_stick.Knob));
        }
        if (turned) Direction = dir;
    }

    // ---- the fire button -------------------------------------------------------------------

    public enum FireEventKind
    {
        PointerDown = 0,
        PointerUp = 1,
    }

    /// <summary>
    /// Hooks a gun onto the fire button: a pointer-down entry and then a pointer-up entry; their
    /// positions in the entry list come back in <paramref name="downIndex"/> and <paramref name="upIndex"/>.
    /// </summary>
    public void Fire_Subscribe(Action startInputAction, Action endInputAction, out int downIndex, out int upIndex)
    {
        downIndex = _fireEntries.Count;
        _fireEntries.Add((FireEventKind.PointerDown, startInputAction));
        upIndex = _fireEntries.Count;
        _fireEntries.Add((FireEventKind.PointerUp, endInputAction));
    }

    /// <summary>Removes the entry at <paramref name="index"/>; an index past the end does nothing.</summary>
    public void Fire_UnSubscribe(int index)
    {
        if (index >= 0 && index < _fireEntries.Count) _fireEntries.RemoveAt(index);
    }

    /// <summary>Adds the empty-gun click: on pointer-down, when every gun is empty.</summary>
    public void Fire_EmptySoundSubscribe()
    {
        _emptySoundHandler ??= static () =>
        {
            if (FlightLinks.IsEveryGunEmpty()) FlightLinks.PlayEmptyGunSound();
        };
        _fireEntries.Add((FireEventKind.PointerDown, _emptySoundHandler));
    }

    /// <summary>Removes the first fire-button entry, if any.</summary>
    public void Fire_EmptySoundUnsubscribe()
    {
        if (_fireEntries.Count > 0) _fireEntries.RemoveAt(0);
    }

    public void FirePointerDown()
    {
        // The tutorial keeps the guns locked until it has introduced them.
        if (Game.Modes.Tutorial.TutorialController.GetButtonLockerState("Fire")) { ShowButtonText("TutorialLocked"); return; }
        // No gun to answer: say why the button does nothing (an empty gun clicks instead).
        if (FlightLinks.GunPairs().Count == 0) ShowButtonText("GunsUnavailable");
        RaiseFire(FireEventKind.PointerDown);
    }

    public void FirePointerUp() => RaiseFire(FireEventKind.PointerUp);

    private void RaiseFire(FireEventKind kind)
    {
        for (int i = 0; i < _fireEntries.Count; i++)
        {
            var (k, h) = _fireEntries[i];
            if (k != kind) continue;
            try { h(); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
    }

    // ---- the buttons -----------------------------------------------------------------------

    // Through the scene controller when the scene has one; a bare HUD finds its own manager.
    private static void ShowButtonText(string id)
        => (SceneController.Instance?.BtnPressTextManager ?? FindObjectOfType<BtnPressTextManager>())?.AddText(id);

    /// <summary>Says on the HUD that the scripted pilot took the controls or gave them back.</summary>
    public static void Autopilot_Switched(bool on) => ShowButtonText(on ? "AutopilotOn" : "AutopilotOff");

    public void Flaps_StatusChange()
    {
        if (FlightLinks.CurrentAirplaneType() == AirParams.AirplaneType.SPAD_S7)
        {
            ShowButtonText("FlapsUnavailable");
            return;
        }
        // Every fixed wing section that switches confirms the press; the lamp and the text must
        // answer the press once, or two wings would switch the lamp on and straight off again.
        bool answered = false;
        RaiseButtonPressed(AirParams.Strings.eventname_flaps, () =>
        {
            if (answered) return;
            answered = true;
            OnFlapsSwitched();
        });
    }

    private void OnFlapsSwitched()
    {
        bool on = false;
        if (btn_flap_isActive != null)
        {
            on = !btn_flap_isActive.activeSelf;
            btn_flap_isActive.SetActive(on);
        }
        ShowButtonText(on ? "FlapsOn" : "FlapsOff");
    }

    public void Gear_StatusChange()
    {
        var gear = FlightLinks.Gear();
        if (gear == null)
        {
            ShowButtonText("GearUnavailable");
            return;
        }
        // The SPAD's wheels are fixed: say so instead of a bare "unavailable".
        if (FlightLinks.CurrentAirplaneType() == AirParams.AirplaneType.SPAD_S7)
        {
            ShowButtonText("GearFixed");
            return;
        }
        bool down = gear.ToggleGear();
        btn_gear_isActive?.SetActive(down);
    }

    public void Break_StatusChange()
    {
        var gear = FlightLinks.Gear();
        if (gear == null || !gear.IsAlive)
        {
            ShowButtonText("BreaksUnavailable");
            return;
        }
        // The brakes act on the wheels: with the gear up they would do nothing.
        if (!gear.IsDown)
        {
            ShowButtonText("BreaksGearUp");
            return;
        }
        RaiseButtonPressed(AirParams.Strings.eventname_breaks, OnBrakeSwitched);
    }

    private void OnBrakeSwitched()
    {
        bool active = FlightLinks.Gear()?.BrakeActive ?? false;
        btn_break_isActive?.SetActive(active);
        ShowButtonText(active ? "BreaksOn" : "BreaksOff");
    }

    public void Bomb_Click()
    {
        if (Game.Modes.Tutorial.TutorialController.GetButtonLockerState("Bomb")) { ShowButtonText("TutorialLocked"); return; }
        if (FlightLinks.BombCount() <= 0)
        {
            ShowButtonText("BombsUnavailable");
            return;
        }
        FlightLinks.CreateBomb();
    }

    /// <summary>The half-roll button: turns the airplane right side up (or over) about its length.</summary>
    public void HalfRoll_Click() => FlightLinks.HalfRoll();

    public void BoostEngine_PointerDown()
    {
        if (Game.Modes.Tutorial.TutorialController.GetButtonLockerState("EngineBoost")) { ShowButtonText("TutorialLocked"); return; }
        UIController.Instance?.BoostEngine_Set(null);
    }

    public void BoostEngine_PointerUp() => UIController.Instance?.BoostEngine_Drop(null);
}
