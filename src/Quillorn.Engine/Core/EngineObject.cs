namespace Quillorn.Engine;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object compares equal to null, so the
/// game's "is this slot empty" checks read naturally: <c>if (engine == null)</c>.
/// </summary>
public abstract class EngineObject
{
    private static int _nextId;

    public string name { get; set; } = "";
    public int InstanceId { get; } = Interlocked.Increment(ref _nextId);

    /// <summary>True once destruction has taken effect (end of frame after Destroy).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the moment Destroy was called (before it takes effect).</summary>
    internal bool DestroyPending { get; set; }

    public static bool IsAlive(EngineObject? o) => o is not null && !o.IsDestroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.IsDestroyed;
        bool bNull = b is null || b.IsDestroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && !o.IsDestroyed;

    public override bool Equals(object? obj)
    {
        if (obj is EngineObject other) return this == other;
        return obj is null && IsDestroyed;
    }

    public override int GetHashCode() => InstanceId;

    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>Destroys an object or component at the end of the frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f) => EngineRuntime.Current.Destroy(obj, delay);

    /// <summary>Destroys right now, running OnDisable/OnDestroy immediately.</summary>
    /// <summary>Takes back a timed destroy of <paramref name="obj"/>: the seconds it had left, or -1 when none was pending.</summary>
    public static float CancelDestroy(EngineObject? obj) => EngineRuntime.Current.CancelDestroy(obj);

    public static void DestroyImmediate(EngineObject? obj) => EngineRuntime.Current.DestroyImmediate(obj);

    /// <summary>Keeps a root object alive across scene switches.</summary>
    public static void DontDestroyOnLoad(EngineObject obj) => EngineRuntime.Current.Scenes.MarkPersistent(obj);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
        => EngineRuntime.Current.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
        => EngineRuntime.Current.FindObjectsOfType<T>(includeInactive);

    /// <summary>Clones a game object hierarchy by re-running its prefab builder; see <see cref="Prefab"/>.</summary>
    public static GameObject Instantiate(Prefab prefab, Transform? parent = null) => prefab.Instantiate(parent);

    public static GameObject Instantiate(Prefab prefab, System.Numerics.Vector2 position, float rotation, Transform? parent = null)
    {
        var go = prefab.Instantiate(parent);
        go.transform.position = position;
        go.transform.rotation = rotation;
        return go;
    }
}
