using Quillorn.Engine.Input;

namespace Game.UI.Controls;

/// <summary>
/// The throttle dial. A finger turned around the dial's centre sets a fraction of a full turn
/// (growing clockwise from the left: left 0, top 0.25, right 0.5, bottom 0.75); 0.451 of a turn is
/// full throttle and 0.741 is idle. The throttle lives in the static <see cref="EngineValue"/>,
/// which the flight controls copy every tick.
/// </summary>
public partial class RadialSlider : Behaviour
{
    /// <summary>"No finger" marker of <see cref="fingerID"/>.</summary>
    public const int NoFinger = int.MinValue;

    public const float FullThrottleTurn = 0.451f;
    public const float IdleTurn = 0.741f;
    private const string StepRoutine = "RadialSlider_Step";

    public int fingerID = NoFinger;
    public Vector2 m_localPos;
    public float m_targetAngle = IdleTurn;
    /// <summary>The rotating pointer and the sliding handle of the dial.</summary>
    public Transform? RotateMoveMe;
    public Transform? Ruchka;
    public float minAngle = FullThrottleTurn;
    public float maxAngle = IdleTurn;
    public Color m_startColor = new(0, 1, 0, 1);
    public Color m_endColor = new(1, 0, 0, 1);

    /// <summary>Screen point (origin bottom-left) → local point around the dial's pivot; set by the HUD.</summary>
    public Func<Vector2, Vector2>? screenToLocal;

    /// <summary>Screen point of the dial's own position (for picking the nearest finger).</summary>
    public Func<Vector2>? screenPosition;

    /// <summary>Pushes the arc's fill and colour to its widget.</summary>
    public Action<float, Color>? drawArc;

    private static float _EngineValue;
    private float _fill = ArcFill(0f);
    private Action? _step;
    private float _drawnValue = float.NaN, _drawnAngle = float.NaN;

    /// <summary>Throttle 0..1. Assigning first tells the flight controls (which report the value they sampled last), then stores the clamped value.</summary>
    public static float EngineValue
    {
        get => _EngineValue;
        set
        {
            var ic = InputControl.Instance;
            if (ic != null) ic.OnSliderValueChanged();
            _EngineValue = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
        }
    }

    public bool isPointerDown => fingerID != NoFinger;

    /// <summary>Reads the arc's fill × 360; assigning only redraws.</summary>
    public float Angle { get => _fill * 360f; set => Redraw(); }

    /// <summary>Reads the arc's fill; assigning only redraws.</summary>
    public float Value { get => _fill; set => Redraw(); }

    public Color ArcColor { get; private set; } = new(0, 1, 0, 1);

    /// <summary>Fraction of a full turn of a local point, clockwise from the left, in [0, 1].</summary>
    public static float TurnFraction(Vector2 local)
        => (MathF.Atan2(-local.Y, local.X) * (180f / MathF.PI) + 180f) / 360f;

    /// <summary>Throttle of a dial position (not clamped; the setter clamps).</summary>
    public static float ThrottleOfTurn(float turn) => (turn - FullThrottleTurn) / -0.29f + 1f;

    /// <summary>Dial position of a throttle, the inverse of <see cref="ThrottleOfTurn"/>.</summary>
    public static float TurnOfThrottle(float throttle) => FullThrottleTurn + (1f - throttle) * 0.29f;

    public static float ArcFill(float throttle) => 0.1f + 0.566f * throttle;

    public static float HandleOffset(float throttle) => -15.5f + 30.3f * throttle;

    protected override void Start()
    {
        EngineValue = 0f;
        DialStep();
        _step = DialStep;
        InvokeRepeating(StepRoutine, _step, 0f, 1f / 60f);
    }

    protected override void OnDestroy() => CancelInvoke(StepRoutine);

    /// <summary>Pointer-down: the finger that just touched nearest to the dial holds it (no capture radius).</summary>
    public void OnPointerDown(IReadOnlyList<Touch> touches)
    {
        fingerID = NoFinger;
        var me = screenPosition?.Invoke() ?? Vector2.Zero;
        float best = float.MaxValue;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.phase != TouchPhase.Began) continue;
            float d = Vector2.DistanceSquared(t.position, me);
            if (d < best) { best = d; fingerID = t.fingerId; }
        }
    }

    /// <summary>Pointer-up: the dial is free; the throttle keeps its value.</summary>
    public void OnPointerUp() => fingerID = NoFinger;

    /// <summary>One dial step (every 1/60 s): follow the holding finger, then redraw.</summary>
    public void DialStep()
    {
        if (fingerID != NoFinger && EngineRuntime.HasCurrent)
        {
            var input = EngineRuntime.Current.Input;
            for (int i = 0; i < input.touchCount; i++)
            {
                var t = input.GetTouch(i);
                if (t.fingerId != fingerID) continue;
                SetFromLocal(screenToLocal != null ? screenToLocal(t.position) : t.position);
                break;
            }
        }
        else
        {
            // A throttle held still (most of a flight) leaves the dial as it was drawn last step.
            if (_EngineValue == _drawnValue && m_targetAngle == _drawnAngle) return;
            // Keys and gamepad move the throttle too; keep the pointer on the value they set.
            m_targetAngle = Math.Clamp(TurnOfThrottle(_EngineValue), Math.Min(minAngle, maxAngle), Math.Max(minAngle, maxAngle));
            PlaceHandles();
        }
        Redraw();
        _drawnValue = _EngineValue;
        _drawnAngle = m_targetAngle;
    }

    /// <summary>Sets the dial from a finger at local point <paramref name="local"/>.</summary>
    public void SetFromLocal(Vector2 local)
    {
        m_localPos = local;
        m_targetAngle = Math.Clamp(TurnFraction(local), Math.Min(minAngle, maxAngle), Math.Max(minAngle, maxAngle));
        EngineValue = ThrottleOfTurn(m_targetAngle);
        PlaceHandles();
    }

    private void PlaceHandles()
    {
        if (RotateMoveMe != null) RotateMoveMe.localRotation = -360f * m_targetAngle;
        if (Ruchka != null) Ruchka.localPosition = new Vector2(HandleOffset(_EngineValue), 0f);
    }

    private void Redraw()
    {
        _fill = ArcFill(_EngineValue);
        ArcColor = Color.Lerp(m_startColor, m_endColor, _EngineValue);
        drawArc?.Invoke(_fill, ArcColor);
    }

    /// <summary>Zeroes the static throttle without notifying (tests and scene ends).</summary>
    internal static void ResetStatic() => _EngineValue = 0f;
}
