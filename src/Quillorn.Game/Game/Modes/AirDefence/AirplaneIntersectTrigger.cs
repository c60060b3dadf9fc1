using Frame;
using Game.Fight.Armor;

namespace Game.Modes.AirDefence;

/// <summary>
/// The zone past the battery: an airplane that enters it still flying has got through. Airplanes
/// fly the friends' way (towards +x), so the zone is everything at or beyond <see cref="x"/>; each
/// watched airplane is checked every physics step and reported once when it enters. A destroyed
/// airplane (its wreck drifting on) enters quietly. The check is by position rather than by a
/// trigger collider: the airplanes' hulls are triggers themselves, and two triggers do not meet.
/// </summary>
public class AirplaneIntersectTrigger : Singleton<AirplaneIntersectTrigger>
{
    public const string CheckRoutine = "CheckIntersect";

    /// <summary>Raised with the airplane's object when a living airplane enters the zone.</summary>
    public event Action<GameObject> onIntersect = delegate { };

    /// <summary>The zone's left edge, world x.</summary>
    public float x = 140f;

    private readonly List<Transform> _watched = new(16);
    private readonly List<bool> _inside = new(16);
    private Action? _check;

    public int Watched => _watched.Count;

    protected override void OnEnable()
    {
        _check ??= Check;
        if (!IsInvoking(CheckRoutine)) InvokeRepeating(CheckRoutine, _check, 0f, Clock.FixedStep);
    }

    protected override void OnDisable() => CancelInvoke(CheckRoutine);

    public void Watch(Transform airplane)
    {
        if (_watched.Contains(airplane)) return;
        _watched.Add(airplane);
        _inside.Add(airplane.position.X >= x);
    }

    public void Unwatch(Transform airplane)
    {
        int i = _watched.IndexOf(airplane);
        if (i < 0) return;
        _watched.RemoveAt(i);
        _inside.RemoveAt(i);
    }

    /// <summary>One look at every watched airplane (the physics-step routine; tests call it directly).</summary>
    public void Check()
    {
        // Backwards: a handler may stop watching the airplane it is told of.
        for (int i = _watched.Count - 1; i >= 0; i--)
        {
            if (i >= _watched.Count) continue;
            var t = _watched[i];
            if (t == null || t.gameObject == null) { _watched.RemoveAt(i); _inside.RemoveAt(i); continue; }
            bool inside = t.position.X >= x;
            if (inside == _inside[i]) continue;
            _inside[i] = inside;
            if (inside && IsAlive(t)) onIntersect(t.gameObject);
        }
    }

    /// <summary>An airplane whose armor still holds (one with no armor at all counts as flying).</summary>
    public static bool IsAlive(Transform airplane)
    {
        // A destroyed armor switches its object off: look among the inactive too.
        var armor = airplane.GetComponentInChildren<ISimpleArmor>(true);
        return armor is not { isDestroyed: true };
    }
}
