using Frame;
using Game.Airplane.Controls;
using Game.Fight.Fire;
using static Game.Params;

namespace Game.Fight.Enemy;

/// <summary>
/// The lead point for a missile fired from this shooter at the player's airplane: where the airplane
/// will be when a missile at <see cref="Antiaircraft.missleSpeed"/> can meet it, taking the airplane
/// to keep its speed along the shooter's right axis. Recomputed every 0.02 s.
/// </summary>
public class TakeAim_OnComponentLinear : Behaviour, ITakeAim, IUpdatable
{
    private const string UpdateRoutine = "_Update";

    // Shared by every shooter of the scene; the scene's controller forgets them when it goes away.
    private static GameObject? AirPlane;
    private static Transform? _airplaneTransform;
    private static Rigidbody2D? _airplaneBody;

    private Transform? _transform;
    private Vector2 _position;
    private Action? _update;

    public Vector2 position => _position;

    /// <summary>Forgets the player's airplane (the next recomputation looks it up afresh).</summary>
    public static void Clear()
    {
        AirPlane = null;
        _airplaneTransform = null;
        _airplaneBody = null;
    }

    /// <summary>Aims every shooter at <paramref name="airplane"/> (a scene whose airplane is not the player's controller, or a test).</summary>
    public static void SetTarget(GameObject airplane)
    {
        AirPlane = airplane;
        _airplaneTransform = airplane.transform;
        _airplaneBody = airplane.GetComponent<Rigidbody2D>();
    }

    protected override void Start()
    {
        _transform = transform;
        FindAirplane();
        IStartUpdate();
    }

    public void IStartUpdate()
    {
        _update ??= SetPosition;
        if (!IsInvoking(UpdateRoutine)) InvokeRepeating(UpdateRoutine, _update, 0f, Clock.FixedStep);
    }

    public void IStopUpdate() => CancelInvoke(UpdateRoutine);

    private static bool FindAirplane()
    {
        if (_airplaneTransform is { IsDestroyed: false } && _airplaneBody is { IsDestroyed: false }) return true;
        var main = MainAirplaneController.Instance;
        if (main == null) return false;
        AirPlane = main.gameObject;
        _airplaneTransform = AirPlane.transform;
        _airplaneBody = AirPlane.GetComponent<Rigidbody2D>();
        return _airplaneBody != null;
    }

    public void SetPosition()
    {
        _transform ??= transform;
        if (!FindAirplane())
        {
            _position = Vector2.Zero;
            return;
        }
        _position = LeadPoint(_transform.position, _transform.right, _airplaneTransform!, _airplaneBody!.velocity);
    }

    /// <summary>
    /// The intercept point of a missile from <paramref name="shooter"/> (whose right axis is
    /// <paramref name="shooterRight"/>) and an airplane at <paramref name="airplane"/> moving at <paramref name="v"/>.
    /// </summary>
    public static Vector2 LeadPoint(Vector2 shooter, Vector2 shooterRight, Transform airplane, Vector2 v)
    {
        var at = airplane.position;
        float s2 = v.LengthSquared();
        if (s2 < 1f) return at;
        float s = MathF.Sqrt(s2);
        var own = airplane.InverseTransformPoint(shooter);
        float e = own.X, f = own.Y;
        // A shooter on the airplane's own line of flight: no lead can be solved from its height.
        if (MathF.Abs(f) < 1e-6f) return at;
        float k = e / f;
        float a = 1f + k * k;
        float b = 2f * s * k;
        float d = b * b - 4f * a * (s2 - Antiaircraft.missleSpeed_2);
        if (d < 0f) return at;
        // x = f / t, so the meeting lies ahead in time only for the root of f's sign: for a gun below
        // the airplane (f < 0) that is the smaller one. Of two such roots, the larger |x| meets it sooner.
        float x = (b + MathF.Sign(f) * MathF.Sqrt(d)) / (2f * a);
        if (MathF.Abs(x) < 1e-6f || MathF.Sign(x) != MathF.Sign(f)) return at;
        float time = f / x;
        return at + shooterRight * (s * (v.X < 0f ? -1f : 1f) * time);
    }
}

/// <summary>
/// On a flying target: the point a ground missile at <see cref="Antiaircraft.missleSpeed"/> must be
/// aimed at, kept in the child "Aim". Used where the guns shoot at airplanes that cross the sky.
/// </summary>
public class TakeAim_VirtualLinear : Behaviour, ITakeAim, IUpdatable
{
    public const string AimChild = "Aim";
    public const string SpeedError = "Missle speed is to low!";
    private const string UpdateRoutine = "_Update";

    private static TakeAim_VirtualLinear? _instance;

    /// <summary>The last one created.</summary>
    public static TakeAim_VirtualLinear? Instance => _instance is { IsDestroyed: false } ? _instance : null;

    private Transform? _transform;
    private Transform? _aim;
    private Rigidbody2D? _body;
    private Action? _update;
    private bool _unsolved;

    /// <summary>The "Aim" child's place; the world origin while the target is too fast to lead.</summary>
    public Vector2 position => _aim != null && !_unsolved ? _aim.position : Vector2.Zero;

    protected override void Awake() => _instance = this;

    protected override void Start()
    {
        FindParts();
        IStartUpdate();
    }

    private void FindParts()
    {
        _transform ??= transform;
        _body ??= GetComponent<Rigidbody2D>();
        if (_aim == null)
        {
            _aim = _transform.Find(AimChild);
            if (_aim == null) _aim = new GameObject(AimChild, _transform).transform;
        }
    }

    public void IStartUpdate()
    {
        _update ??= SetPosition;
        if (!IsInvoking(UpdateRoutine)) InvokeRepeating(UpdateRoutine, _update, 0f, Clock.FixedStep);
    }

    public void IStopUpdate() => CancelInvoke(UpdateRoutine);

    public void SetPosition()
    {
        FindParts();
        var v = _body != null ? _body.velocity : Vector2.Zero;
        var own = _transform!.position;
        float s = v.Length();
        float c2 = Antiaircraft.missleSpeed_2 - s * s;
        _unsolved = c2 <= 0f;
        if (_unsolved)
        {
            _aim!.position = Vector2.Zero;
            Debug.LogError(SpeedError);
            return;
        }
        float h = MathF.Abs(own.Y);
        // The offset is laid out in world axes along the target's right axis.
        _aim!.position = own + _transform.right * ((v.X < 0f ? -1f : 1f) * s * h / MathF.Sqrt(c2));
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>Forgets the last target (between flights).</summary>
    public static void Clear() => _instance = null;
}

/// <summary>The air-defence crosshair the player moves; the guns of that scene aim at it.</summary>
public class AimPointer : Singleton<AimPointer>
{
}

/// <summary>Aims at the air-defence crosshair.</summary>
public class TakeAim_AimPointer : Behaviour, ITakeAim
{
    public Vector2 position => AimPointer.Instance is { } p ? p.transform.position : Vector2.Zero;

    public void SetPosition() { }
}
