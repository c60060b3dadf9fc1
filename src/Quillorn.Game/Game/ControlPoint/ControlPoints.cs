using Game.Airplane.Components;

namespace Game.ControlPoint;

public enum PointType
{
    Check = 0,
    Repair = 1,
    Null = 2,
}

/// <summary>A zone of the level the airplane can enter: checkpoint, repair point or neutral zone.</summary>
public interface IControlPoint
{
    PointType PointType { get; }
    int PointNum { get; }
    /// <summary>The airplane is inside the point's zone.</summary>
    bool AlreadyEntered { get; }
    ResourceCompletion Completion { get; }
    void Enter();
    void CheckSpeedIsNull();
    void Exit();
}

/// <summary>
/// A checkpoint. The static <see cref="IControlInstances"/> lists every enabled control point of the
/// level; the airplane's standstill watch stays quiet while any of them has the airplane inside.
/// </summary>
public class CheckPointControl : Behaviour, IControlPoint
{
    public static List<IControlPoint> IControlInstances { get; } = new();

    public int m_pointNum;
    public ResourceCompletion m_completion = new();
    private bool _alreadyEntered;
    // The airplane's colliders inside the zone: it has several (hull, wheels).
    private readonly HashSet<Collider2D> _inside = new();

    public virtual PointType PointType => PointType.Check;
    public int PointNum => m_pointNum;
    public bool AlreadyEntered { get => _alreadyEntered || _inside.Count > 0; set => _alreadyEntered = value; }
    public ResourceCompletion Completion => m_completion;

    /// <summary>True when some enabled control point has the airplane inside.</summary>
    public static bool AnyEntered()
    {
        var list = IControlInstances;
        for (int i = 0; i < list.Count; i++) if (list[i].AlreadyEntered) return true;
        return false;
    }

    protected override void OnEnable()
    {
        if (!IControlInstances.Contains(this)) IControlInstances.Add(this);
    }

    protected override void OnDisable() => IControlInstances.Remove(this);

    private static bool IsPlayerAirplane(Collider2D other)
    {
        var rb = other.attachedRigidbody;
        return rb != null && rb.gameObject.CompareTag(global::Game.Params.TagInfo.airplane);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (IsPlayerAirplane(other)) _inside.Add(other);
    }

    protected override void OnTriggerExit2D(Collider2D other) => _inside.Remove(other);

    public virtual void Enter() => _alreadyEntered = true;
    public virtual void CheckSpeedIsNull() { }
    public virtual void Exit() => _alreadyEntered = false;
}
