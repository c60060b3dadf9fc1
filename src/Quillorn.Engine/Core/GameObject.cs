/*
 * Holds one object's components and active flag, and answers lookups on the object itself, down
 * its children and up its parents. Parent links live in the transform, so hierarchy walks go
 * through it and back to each node's object. Changes are reported to the current runtime:
 * construction registers the object, while added components and flips of the effective active
 * state go to its lifecycle. A current runtime must therefore exist before an object is
 * constructed. Lookups by name or tag are passed to that runtime.
 */
namespace Quillorn.Engine;

/// <summary>
/// A node of a scene: a name, a tag, a layer, an active flag, a 2D transform and a list of components.
/// Creating one puts it into the active scene as a root object.
/// </summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new(4);
    /// <summary>
    /// This object's own flag only; a parent's state never changes it.
    /// </summary>
    private bool _activeSelf = true;

    public Transform transform { get; }
    public string tag { get; set; } = "Untagged";

    /// <summary>Physics layer, 0..31; ray casts and collision filters test against it.</summary>
    public int layer { get; set; }

    /// <summary>
    /// Starts as the active scene; marking an object persistent rewrites it for the root and its
    /// whole subtree.
    /// </summary>
    public Scene scene { get; internal set; }

    public GameObject(string name = "GameObject") : this(name, null) { }

    public GameObject(string name, Transform? parent)
    {
        this.name = name;
        transform = new Transform();
        transform.Attach(this);
        var rt = EngineRuntime.Current;
        // A scene load swaps in the new active scene before running its builder, so objects built
        // there land in the new one. Set before Register, so the runtime receives an object that
        // already has a scene.
        scene = rt.Scenes.ActiveScene;
        rt.Register(this);
        if (parent != null) transform.SetParent(parent, false);
    }

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy
    {
        get
        {
            if (IsDestroyed) return false;
            // Starts at this object and climbs to the root; one cleared flag on the way makes the
            // result false.
            for (var t = transform; t != null; t = t.parent)
                if (!t.gameObject._activeSelf) return false;
            return true;
        }
    }

    /// <summary>The components, walked with a struct enumerator: a foreach over them makes no garbage.</summary>
    public ComponentList Components => new(_components);

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        // Sampled before and after the write because the flag alone does not decide. Under an
        // inactive parent, going from true to false gives false both times: the flag is stored,
        // but the lifecycle hears nothing.
        bool wasActive = activeInHierarchy;
        _activeSelf = value;
        bool nowActive = activeInHierarchy;
        if (wasActive != nowActive) EngineRuntime.Current.Lifecycle.OnHierarchyActiveChanged(this, nowActive);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type) => AddComponent((Component)Activator.CreateInstance(type)!);

    /// <summary>Attaches an already constructed component (handy for components with constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{name}'");
        // Order matters: the component has its owner and is in the list before OnAttached runs, so
        // lookups from there can find it. The lifecycle is told last.
        component.Attach(this);
        _components.Add(component);
        component.OnAttached();
        EngineRuntime.Current.Lifecycle.OnComponentAdded(component);
        return component;
    }

    internal void RemoveComponentInternal(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        // The transform is kept in its own property, so an exact request for that type is answered
        // without searching the list.
        if (typeof(T) == typeof(Transform)) return transform as T;
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            // Matches base classes and interfaces too; with several matches, the earliest added
            // wins.
            if (!c.IsDestroyed && c is T t) return t;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
            if (!_components[i].IsDestroyed && type.IsInstanceOfType(_components[i])) return _components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        CollectOwn(list);
        return list.ToArray();
    }

    private void CollectOwn<T>(List<T> list) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (!_components[i].IsDestroyed && _components[i] is T t) list.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Ancestors above the starting object count too, so an inactive one yields null straight
        // away.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        // Depth first: a child's whole subtree is searched before its next sibling.
        foreach (var child in transform.Children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        // Tested again at each level, so an inactive child drops out with its whole subtree.
        if (!includeInactive && !activeInHierarchy) return;
        CollectOwn(list);
        foreach (var child in transform.Children) child.gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            // Skips rather than stops, because an ancestor above an inactive object can still be
            // active.
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public bool CompareTag(string t) => tag == t;

    /// <summary>First active object with that name, searching every loaded scene.</summary>
    public static GameObject? Find(string name) => EngineRuntime.Current.FindByName(name);

    public static GameObject? FindWithTag(string tag) => EngineRuntime.Current.FindByTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => EngineRuntime.Current.FindAllByTag(tag);
}

/// <summary>A read-only view of an object's components whose foreach allocates nothing.</summary>
public readonly struct ComponentList(List<Component> list) : IReadOnlyList<Component>
{
    public int Count => list.Count;
    public Component this[int index] => list[index];
    /// <summary>
    /// A foreach on the struct binds to this method; going through the interfaces below boxes the
    /// enumerator. Adding or removing a component during the walk makes the next step throw.
    /// </summary>
    public List<Component>.Enumerator GetEnumerator() => list.GetEnumerator();
    IEnumerator<Component> IEnumerable<Component>.GetEnumerator() => list.GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => list.GetEnumerator();
}
