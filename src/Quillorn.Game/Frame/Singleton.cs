namespace Frame;

/// <summary>
/// Base of every scene-wide controller that others reach through <see cref="Instance"/>.
/// The first object of a type registers itself when created; a second one, while the first lives,
/// loses its script (not its scene object). A slot whose object was destroyed counts as empty and is
/// refilled by the next object of that type.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    private static T? _instance;

    /// <summary>The registered object, or null when none lives.</summary>
    public static T? Instance => _instance is { IsDestroyed: false } ? _instance : null;

    /// <summary>Scene setting: when true, the registered object survives scene changes.</summary>
    public bool _dontDestroy;

    protected override void Awake() => Register();

    /// <summary>The registration step; an override runs this first.</summary>
    protected virtual void Register()
    {
        var current = Instance;
        if (current == null) _instance = GetInstance();
        else if (!ReferenceEquals(current, this)) Destroy(this);
    }

    /// <summary>This object as T; marks it as surviving scene changes when <see cref="_dontDestroy"/> is set.</summary>
    public T GetInstance()
    {
        if (_dontDestroy) DontDestroyOnLoad(gameObject);
        return (T)this;
    }

    /// <summary>Creates a new scene object named "T (Singleton)" carrying a new T.</summary>
    public static T CreateInstance()
    {
        var go = new GameObject($"{typeof(T).Name} (Singleton)");
        return (T)go.AddComponent(typeof(T));
    }

    /// <summary>Empties the slot (tests and program restarts).</summary>
    internal static void ResetInstance() => _instance = null;
}
