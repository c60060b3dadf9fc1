using Frame;
using Quillorn.Engine.UI;

namespace Game.UI.Controls;

/// <summary>
/// A free on-screen joystick (the air-defence aim): the flight stick's arithmetic without the
/// throttle and the buttons. It reports its direction and its touch state through two listener
/// lists, and unlike the flight stick it springs back to the centre when let go, with no
/// direction at all until it is moved again.
/// </summary>
public class JoystickControl : Behaviour, IUpdatable
{
    public const string UpdateRoutine = "IrReadStickVector";

    /// <summary>Raised on each assignment of <see cref="Direction"/>, with the new unit vector.</summary>
    public event Action<Vector2> onDirectionUpdate = static _ => { };

    /// <summary>Raised on each assignment of <see cref="TouchStarted"/>, with the new value.</summary>
    public event Action<bool> onTouchStarted = static _ => { };

    /// <summary>The canvas the stick is drawn on, its base and its knob (a child of the base).</summary>
    public Canvas? drawCanvas;
    public RectTransform? threshold;
    public RectTransform? touch;

    /// <summary>Fraction of the base radius the knob may travel.</summary>
    public float touchModuleScale = 0.9f;

    /// <summary>Where the stick sits on screen; built from the three widgets above when not given.</summary>
    public IStickView? stickView;

    private bool _touchStarted;
    private Vector2 _direction;
    private readonly StickModel _stick = new();
    private PointerArea? _area;
    private Action<PointerEventData?>? _down, _up;
    private Action? _sampleAction;

    public Vector2 Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            onDirectionUpdate(value);
        }
    }

    public bool TouchStarted
    {
        get => _touchStarted;
        set
        {
            _touchStarted = value;
            onTouchStarted(value);
        }
    }

    /// <summary>The stick arithmetic (knob offset, owning finger, scales).</summary>
    public StickModel Stick => _stick;

    public void AddDirectionUpdateListener(Action<Vector2> listener) => onDirectionUpdate += listener;
    public void RemoveDirectionUpdateListener(Action<Vector2> listener) => onDirectionUpdate -= listener;
    public void AddTouchStartedListener(Action<bool> listener) => onTouchStarted += listener;
    public void RemoveTouchStartedListener(Action<bool> listener) => onTouchStarted -= listener;

    protected override void Start()
    {
        SetupStick();
        _area = GetComponentInChildren<PointerArea>(true);
        if (_area != null)
        {
            _down = _ => DirectionPointerDown();
            _up = _ => DirectionPointerUp();
            _area.onDown.AddListener(_down);
            _area.onUp.AddListener(_up);
        }
        IStartUpdate();
    }

    protected override void OnDestroy()
    {
        IStopUpdate();
        if (_area != null && _down != null && _up != null)
        {
            _area.onDown.RemoveListener(_down);
            _area.onUp.RemoveListener(_up);
        }
    }

    /// <summary>Measures the stick from its widgets and lets go of it (listeners hear false).</summary>
    public void SetupStick()
    {
        if (stickView == null && drawCanvas != null && threshold != null && touch != null)
            stickView = new RectStickView(drawCanvas, threshold, touch);
        if (stickView == null && drawCanvas != null) _stick.Resolution = drawCanvas.size;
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

    /// <summary>Pointer-down in the stick area: the stick is held; the nearest new finger on the knob owns it.</summary>
    public void DirectionPointerDown()
    {
        if (_touchStarted) return;
        TouchStarted = true;
        var knob = stickView?.KnobScreenCentre ?? Vector2.Zero;
        _stick.Capture(EngineRuntime.Current.Input.touches, knob);
        if (_stick.TouchId is int id) FlightLinks.LockSwipeFinger(id);
    }

    /// <summary>Pointer-up: the stick is let go, the knob springs back and the direction is cleared quietly.</summary>
    public void DirectionPointerUp()
    {
        if (!_touchStarted) return;
        TouchStarted = false;
        if (_stick.TouchId is int id) FlightLinks.UnlockSwipeFinger(id);
        _stick.Release();
        _stick.Knob = Vector2.Zero;
        stickView?.PlaceKnob(Vector2.Zero);
        // Cleared without a notification: listeners heard the release through onTouchStarted.
        _direction = Vector2.Zero;
    }

    /// <summary>Sampling step, every 0.02 s: follow the owning finger.</summary>
    public virtual void IrReadStickVector()
    {
        if (!_touchStarted) return;
        var p = StickModel.FindTouchPoint(EngineRuntime.Current.Input.touches, _stick.TouchId);
        if (p is not Vector2 point) return;
        var input = EngineRuntime.Current.Input;
        var screen = stickView?.ScreenSize ?? new Vector2(input.ScreenWidth, input.ScreenHeight);
        if (stickView != null)
        {
            // A resized window moves the stick on screen; keep its origin and scale current.
            _stick.ThresholdViewPortPosition = StickModel.ToViewport(stickView.BaseScreenCentre, screen);
            _stick.Resolution = stickView.CanvasSize;
        }
        var dir = _direction;
        bool turned = _stick.Sample(point, screen, ref dir);
        stickView?.PlaceKnob(_stick.Drawn(_stick.Knob));
        if (turned) Direction = dir;
    }
}
