using System.Collections;
using System.Reflection;

namespace Quillorn.Engine;

/// <summary>
/// Base of every script. Lifecycle: Awake (on creation, once active) → OnEnable → Start (before the
/// first Update) → Update / FixedUpdate / LateUpdate each frame → OnDisable → OnDestroy.
/// Only overridden callbacks are dispatched, so an empty script costs nothing per frame.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool InLists;
    internal bool EnabledCalled;
    internal BehaviourCallbacks Callbacks;

    public bool enabled
    {
        get => _enabled;
        set
        {
            // Setting the same value again returns here, so the lifecycle hears only real changes.
            // The field is written before the call, so code reading enabled during the
            // notification sees the new value.
            if (_enabled == value) return;
            _enabled = value;
            EngineRuntime.Current.Lifecycle.OnEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool isActiveAndEnabled => _enabled && !IsDestroyed && gameObject.activeInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    // Physics callbacks, delivered to every behaviour on the object that owns the collider's body.
    protected internal virtual void OnCollisionEnter2D(Collision2D collision) { }
    protected internal virtual void OnCollisionStay2D(Collision2D collision) { }
    protected internal virtual void OnCollisionExit2D(Collision2D collision) { }
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnTriggerStay2D(Collider2D other) { }
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }

    // ---- named routines -------------------------------------------------------------------

    /// <summary>Runs the parameterless method <paramref name="methodName"/> of this script once, after <paramref name="delay"/> seconds.</summary>
    public void Invoke(string methodName, float delay) => Scheduler.Schedule(this, methodName, ResolveMethod(methodName), delay, 0f, false);

    /// <summary>Runs the method after <paramref name="delay"/> seconds, then every <paramref name="period"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float period) => Scheduler.Schedule(this, methodName, ResolveMethod(methodName), delay, period, true);

    /// <summary>Named routine with an explicit action (for lambdas and methods with arguments).</summary>
    public void Invoke(string name, Action action, float delay) => Scheduler.Schedule(this, name, action, delay, 0f, false);

    public void InvokeRepeating(string name, Action action, float delay, float period) => Scheduler.Schedule(this, name, action, delay, period, true);

    public void CancelInvoke(string methodName) => Scheduler.Cancel(this, methodName);

    public void CancelInvoke() => Scheduler.CancelAll(this);

    public bool IsInvoking(string methodName) => Scheduler.IsScheduled(this, methodName);

    public bool IsInvoking() => Scheduler.IsScheduled(this, null);

    private static Scheduler Scheduler => EngineRuntime.Current.Scheduler;

    // A named method is called through one delegate per script type and name, made at its first use and
    // shared by every instance, so a script's first Invoke (a pooled airplane's first hit) makes nothing.
    private static readonly Dictionary<(Type, string), Action<Behaviour>> MethodCache = new();

    private Action<Behaviour> ResolveMethod(string methodName)
    {
        var type = GetType();
        lock (MethodCache)
        {
            if (MethodCache.TryGetValue((type, methodName), out var known)) return known;
            MethodInfo? mi = null;
            for (var t = type; t != null && mi == null; t = t.BaseType)
                mi = t.GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (mi == null) throw new MissingMethodException($"{type.Name} has no parameterless method '{methodName}' to invoke");
            Action<Behaviour> call;
            if (mi.ReturnType == typeof(IEnumerator))
            {
                var routine = mi;
                call = b => b.StartCoroutine((IEnumerator)routine.Invoke(b, null)!);
            }
            else if (mi.DeclaringType is { } declaring && typeof(Behaviour).IsAssignableFrom(declaring))
            {
                var invoker = (INamedCall)Activator.CreateInstance(typeof(NamedCall<>).MakeGenericType(declaring), mi)!;
                call = invoker.Call;
            }
            else
            {
                var method = mi;
                call = b => method.Invoke(b, null);
            }
            MethodCache[(type, methodName)] = call;
            return call;
        }
    }

    private interface INamedCall
    {
        void Call(Behaviour b);
    }

    /// <summary>An open delegate to a script's method, called on whichever instance a routine belongs to.</summary>
    private sealed class NamedCall<T>(MethodInfo method) : INamedCall where T : Behaviour
    {
        private readonly Action<T> _call = method.CreateDelegate<Action<T>>();
        public void Call(Behaviour b) => _call((T)b);
    }

    // ---- coroutines -----------------------------------------------------------------------

    public Coroutine StartCoroutine(IEnumerator routine) => EngineRuntime.Current.Coroutines.Start(this, routine);

    /// <summary>
    /// Stopping only marks the coroutine done; the runner drops it from its list at the end of a
    /// later tick. Null is ignored.
    /// </summary>
    public void StopCoroutine(Coroutine? c) { if (c != null) EngineRuntime.Current.Coroutines.Stop(c); }

    public void StopAllCoroutines() => EngineRuntime.Current.Coroutines.StopAll(this);
}

/// <summary>
/// Values are separate bits so they combine: a script overriding Update and LateUpdate gets 1 | 4 =
/// 5.
/// </summary>
[Flags]
internal enum BehaviourCallbacks
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
}

internal static class BehaviourIntrospection
{
    /// <summary>
    /// A type's overrides cannot change while it is loaded, so entries are never invalidated.
    /// </summary>
    private static readonly Dictionary<Type, BehaviourCallbacks> Cache = new();

    public static BehaviourCallbacks For(Type t)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(t, out var f)) return f;
            f = BehaviourCallbacks.None;
            if (Overrides(t, nameof(Behaviour.Update))) f |= BehaviourCallbacks.Update;
            if (Overrides(t, nameof(Behaviour.FixedUpdate))) f |= BehaviourCallbacks.FixedUpdate;
            if (Overrides(t, nameof(Behaviour.LateUpdate))) f |= BehaviourCallbacks.LateUpdate;
            Cache[t] = f;
            return f;
        }
    }

    /// <summary>
    /// An override's base definition is declared in Behaviour while the method itself is declared
    /// lower down, so the two types differ. Without an override both are Behaviour and the result
    /// is false. An override inherited from an intermediate class counts too, but a method that
    /// merely hides the name with new is its own base definition and does not.
    /// </summary>
    private static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType != m.DeclaringType;
    }
}
