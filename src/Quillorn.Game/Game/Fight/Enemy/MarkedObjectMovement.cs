using Game.Airplane;
using Game.Airplane.Controls;

namespace Game.Fight.Enemy;

/// <summary>How far a tracking mark wanders off the airplane, and how often it picks a new offset.</summary>
public struct DispesionInfo
{
    public Vector2 minPosDispersion;
    public Vector2 maxPosDispersion;
    public float t_invoke;

    public DispesionInfo(Vector2 min, Vector2 max, float every)
    {
        minPosDispersion = min;
        maxPosDispersion = max;
        t_invoke = every;
    }
}

/// <summary>
/// Turns its object (a machine-gun barrel, a searchlight) towards the player's airplane, at most
/// <see cref="clamp"/> degrees a step, aiming at a point that wanders round the airplane so the
/// fire sprays rather than hitting every time.
/// </summary>
public class MarkedObjectMovement : Behaviour
{
    private const string TurnRoutine = "Turn";
    private const string OffsetRoutine = "NewOffset";

    public float clamp = 3f;
    public DispesionInfo dispesionInfo = new(new Vector2(-3f, -2f), new Vector2(3f, 2f), 1f);
    public Transform? _airplane;
    public Vector2 _currentDispersion;

    private Action? _turn, _newOffset;
    private bool _started;

    public Vector2 CurrentDispersion => _currentDispersion;

    protected override void Start()
    {
        _started = true;
        Begin();
    }

    protected override void OnEnable()
    {
        if (_started) Begin();
    }

    protected override void OnDisable() => CancelInvoke();

    private void Begin()
    {
        _turn ??= Turn;
        _newOffset ??= NewOffset;
        if (!IsInvoking(TurnRoutine)) InvokeRepeating(TurnRoutine, _turn, 0f, Clock.FixedStep);
        if (!IsInvoking(OffsetRoutine)) InvokeRepeating(OffsetRoutine, _newOffset, 0f, MathF.Max(dispesionInfo.t_invoke, Clock.FixedStep));
    }

    // Waits for the assembled airplane, then takes its placement once.
    private bool FindAirplane()
    {
        if (_airplane != null && !_airplane.IsDestroyed) return true;
        if (!MainAirplaneControlHelper.IsLoaded) return false;
        var main = MainAirplaneController.Instance;
        if (main == null) return false;
        _airplane = main.transform;
        return true;
    }

    private void NewOffset()
    {
        var d = dispesionInfo;
        _currentDispersion = new Vector2(
            Rng.Range(d.minPosDispersion.X, d.maxPosDispersion.X),
            Rng.Range(d.minPosDispersion.Y, d.maxPosDispersion.Y));
    }

    private void Turn()
    {
        if (!FindAirplane()) return;
        TurnTowards(_airplane!.position);
    }

    /// <summary>One step of the turn towards <paramref name="target"/> (plus the current offset).</summary>
    public void TurnTowards(Vector2 target)
    {
        var t = transform;
        var d = target - ((Vector2)t.position + _currentDispersion);
        float a = Math.Clamp(AimMath.SignedAngle(t.right, d), -clamp, clamp);
        t.Rotate(a);
    }
}

/// <summary>Keeps its object's sound quiet for the first 2 s of the scene, then sets its volume.</summary>
public class DelayedAudioEnabler : Behaviour
{
    public const float Delay = 2f;
    public float volume = 1f;

    private Action? _enable;

    protected override void Start()
    {
        _enable ??= Enable;
        Invoke("Enable", _enable, Delay);
    }

    private void Enable()
    {
        var source = GetComponent<AudioSource>();
        if (source != null) source.volume = volume;
    }
}
