using Quillorn.Engine.Audio;
using Quillorn.Engine.Input;
using Quillorn.Engine.Rendering;
using Quillorn.Engine.Storage;

namespace Quillorn.Engine;

/// <summary>Something stepped by the fixed clock after the due routines (the physics world).</summary>
public interface IFixedStepSystem
{
    void Step(float dt);
    void Reset();
}

/// <summary>Options a host passes when it creates the engine.</summary>
public sealed record EngineOptions
{
    /// <summary>Folder of the preference store and the log file; null means the user's data folder.</summary>
    public string? DataDir { get; init; }
    public bool Headless { get; init; } = true;
    public int Seed { get; init; } = 12345;
    /// <summary>Folder the game reads its data files from (fonts, tables).</summary>
    public string? AssetsDir { get; init; }
    /// <summary>
    /// Saves reach the disk on a writer thread of the preference store (the game's own runs); off,
    /// every write is done before the call returns (tests and tools that read the files at once).
    /// </summary>
    public bool BackgroundSaves { get; init; }
}

/// <summary>
/// The running engine: clock, objects, scenes, routines, physics, drawing, input, audio, storage.
/// One frame (<see cref="Frame"/>): scene switch → resource loads → input → Start/Update →
/// coroutines → fixed steps (due routines, FixedUpdate, physics) → LateUpdate → end of frame
/// (coroutines waiting for it, end-of-frame handlers such as the save queue, destroys) → draw.
/// </summary>
public sealed class EngineRuntime : IDisposable
{
    private static EngineRuntime? _current;

    /// <summary>The engine the static facades (Time, Debug, GameObject.Find…) talk to.</summary>
    public static EngineRuntime Current => _current ?? throw new InvalidOperationException("No engine is running: create an EngineRuntime first");

    public static bool HasCurrent => _current != null;

    public EngineOptions Options { get; }
    public Clock Clock { get; } = new();
    public Scheduler Scheduler { get; }
    public CoroutineRunner Coroutines { get; }
    public Lifecycle Lifecycle { get; } = new();
    public SceneManagerCore Scenes { get; }
    public ResourceStore Resources { get; } = new();
    public InputState Input { get; } = new();
    public PreferenceStore Prefs { get; }
    public IRenderer Renderer { get; set; } = new NullRenderer();
    public IAudioBackend Audio { get; set; } = new NullAudioBackend();
    public IInputBackend? InputBackend { get; set; }

    /// <summary>Systems stepped each fixed step after due routines (physics). Set by the physics module.</summary>
    public List<IFixedStepSystem> FixedSystems { get; } = new();

    /// <summary>Draw passes, run in ascending <see cref="IDrawPass.Order"/> each frame.</summary>
    public DrawPassList DrawPasses { get; } = new();

    /// <summary>Persistent handlers run once per frame after LateUpdate (the save queue lives here).</summary>
    public event Action? EndOfFrame;

    /// <summary>Raised when a host is asked to close (window closed, Escape, SIGTERM).</summary>
    public event Action? Quitting;

    public bool QuitRequested { get; private set; }
    public string AssetsDir { get; }

    /// <summary>Per-engine services keyed by type, for modules that want one instance per engine.</summary>
    private readonly Dictionary<Type, object> _services = new();

    private readonly List<(EngineObject Obj, long DueUs)> _delayedDestroys = new();
    private readonly List<EngineObject> _pendingDestroys = new();

    public EngineRuntime(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        _current = this;
        Scheduler = new Scheduler(Clock);
        Coroutines = new CoroutineRunner(Clock);
        Scenes = new SceneManagerCore(this);
        Rng.InitState(Options.Seed);
        Prefs = new PreferenceStore(Platform.DataFolders.Resolve(Options.DataDir), Options.BackgroundSaves);
        AssetsDir = Options.AssetsDir ?? Platform.DataFolders.FindAssets();
        Application.Attach(this);
    }

    public T GetService<T>(Func<T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var v = create();
        _services[typeof(T)] = v;
        return v;
    }

    public T? TryGetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> real time; draws when <paramref name="draw"/>.</summary>
    public void Frame(double deltaSeconds, bool draw = false)
    {
        _current = this;
        Scenes.ProcessPending();
        Resources.Process();
        Clock.BeginFrame(deltaSeconds);
        Input.BeginFrame();
        try { InputBackend?.Poll(Input); } catch (Exception ex) { Debug.LogException(ex); }

        Lifecycle.RunStarts();
        Lifecycle.RunUpdate();
        Coroutines.Tick(endOfFrame: false);

        while (Clock.TryBeginStep())
        {
            Clock.InFixedStep = true;
            try
            {
                Lifecycle.RunStarts();
                Scheduler.RunDue(Clock.FixedTimeUs);
                Lifecycle.RunFixedUpdate();
                for (int i = 0; i < FixedSystems.Count; i++)
                {
                    try { FixedSystems[i].Step(Clock.FixedStep); }
                    catch (Exception ex) { Debug.LogException(ex); }
                }
            }
            finally { Clock.InFixedStep = false; }
        }

        Lifecycle.RunLateUpdate();
        Coroutines.Tick(endOfFrame: true);
        try { EndOfFrame?.Invoke(); } catch (Exception ex) { Debug.LogException(ex); }
        ProcessDestroys();
        Lifecycle.Compact();

        if (draw) Draw();
    }

    public void Draw()
    {
        var r = Renderer;
        r.BeginFrame(DrawPasses.FirstCoversScreen ? new Color(0, 0, 0, 0) : Color.Black);
        DrawPasses.DrawAll(r);
        r.EndFrame();
    }

    /// <summary>Runs <paramref name="frames"/> frames of 1/<paramref name="fps"/> s each.</summary>
    public void RunFrames(int frames, double fps = 60)
    {
        for (int i = 0; i < frames; i++) Frame(1.0 / fps);
    }

    /// <summary>Runs frames of 1/<paramref name="fps"/> s until <paramref name="seconds"/> of game time have passed.</summary>
    public void RunSeconds(double seconds, double fps = 60)
    {
        int frames = (int)Math.Round(seconds * fps);
        RunFrames(frames, fps);
    }

    public void RequestQuit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
    }

    /// <summary>Tells every listener the program is closing (the save store writes everything).</summary>
    public void NotifyQuitting()
    {
        try { Quitting?.Invoke(); } catch (Exception ex) { Debug.LogException(ex); }
        // Scripts see the close as their objects being disabled, like on a real quit.
        foreach (var scene in Scenes.LoadedScenes().ToArray())
            foreach (var root in scene.Roots.ToArray())
                if (root.activeSelf) Lifecycle.OnHierarchyActiveChanged(root, false);
    }

    // ---- object registry ----------------------------------------------------------------

    internal void Register(GameObject go) => Scenes.AddRoot(go);

    internal void Destroy(EngineObject? obj, float delay)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (delay > 0 && float.IsFinite(delay))
        {
            _delayedDestroys.Add((obj, Clock.TimeUs + Clock.ToUs(delay)));
            return;
        }
        if (obj.DestroyPending) return;
        obj.DestroyPending = true;
        _pendingDestroys.Add(obj);
    }

    /// <summary>Takes back a timed <see cref="Destroy"/>; the seconds it had left, or -1 when none was pending.</summary>
    internal float CancelDestroy(EngineObject? obj)
    {
        if (obj is null) return -1f;
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(_delayedDestroys[i].Obj, obj)) continue;
            long left = _delayedDestroys[i].DueUs - Clock.TimeUs;
            _delayedDestroys.RemoveAt(i);
            return Math.Max(0f, left / 1_000_000f);
        }
        return -1f;
    }

    private void ProcessDestroys()
    {
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (o, due) = _delayedDestroys[i];
            if (o.IsDestroyed) { _delayedDestroys.RemoveAt(i); continue; }
            if (due <= Clock.TimeUs) { _delayedDestroys.RemoveAt(i); Destroy(o, 0); }
        }
        // Destroy handlers may destroy more; keep going until the list is empty.
        while (_pendingDestroys.Count > 0)
        {
            var batch = _pendingDestroys.ToArray();
            _pendingDestroys.Clear();
            foreach (var o in batch) DestroyImmediate(o);
        }
    }

    internal void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go:
                DestroyTree(go, true);
                break;
            case Transform t:
                DestroyTree(t.gameObject, true);
                break;
            case Component c:
                Lifecycle.DestroyComponent(c, Scheduler, Coroutines);
                if (c.gameObject is { } owner) owner.RemoveComponentInternal(c);
                break;
        }
    }

    private readonly Stack<List<Transform>> _transformLists = new();
    private readonly Stack<List<Component>> _componentLists = new();

    private void DestroyTree(GameObject go, bool top)
    {
        if (go.IsDestroyed) return;
        // Walk copies (a script's OnDestroy may change the tree), taken from pools: a wreck or a hit
        // effect destroyed in a fight makes no garbage.
        var children = _transformLists.Count > 0 ? _transformLists.Pop() : new List<Transform>(8);
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) children.Add(t.GetChild(i));
        foreach (var child in children) DestroyTree(child.gameObject, false);
        children.Clear();
        _transformLists.Push(children);
        var components = _componentLists.Count > 0 ? _componentLists.Pop() : new List<Component>(8);
        var own = go.Components;
        for (int i = 0; i < own.Count; i++) components.Add(own[i]);
        foreach (var c in components) Lifecycle.DestroyComponent(c, Scheduler, Coroutines);
        components.Clear();
        _componentLists.Push(components);
        if (top)
        {
            if (go.transform.parent != null) go.transform.DetachFromParentForDestroy();
            else Scenes.RemoveRoot(go);
        }
        go.transform.IsDestroyed = true;
        go.IsDestroyed = true;
    }

    // ---- look-ups -----------------------------------------------------------------------

    // Every object of the loaded scenes, parents before their children, into a list from a pool: a look-up
    // in flight (a repair point finding the bomb bay) walks the scenes without making garbage.
    private readonly Stack<List<GameObject>> _walkLists = new();

    private List<GameObject> RentAllObjects()
    {
        var list = _walkLists.Count > 0 ? _walkLists.Pop() : new List<GameObject>(256);
        AddScene(Scenes.ActiveScene, list);
        AddScene(Scenes.PersistentScene, list);
        return list;
    }

    private void ReturnAllObjects(List<GameObject> list)
    {
        list.Clear();
        _walkLists.Push(list);
    }

    private static void AddScene(Scene s, List<GameObject> into)
    {
        int n = s.Roots.Count;
        for (int i = 0; i < n && i < s.Roots.Count; i++) AddTree(s.Roots[i], into);
    }

    private static void AddTree(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) AddTree(t.GetChild(i).gameObject, into);
    }

    internal GameObject? FindByName(string name)
    {
        var all = RentAllObjects();
        try
        {
            foreach (var go in all) if (go.name == name && go.activeInHierarchy) return go;
            return null;
        }
        finally { ReturnAllObjects(all); }
    }

    internal GameObject? FindByTag(string tag)
    {
        var all = RentAllObjects();
        try
        {
            foreach (var go in all) if (go.tag == tag && go.activeInHierarchy) return go;
            return null;
        }
        finally { ReturnAllObjects(all); }
    }

    internal GameObject[] FindAllByTag(string tag)
    {
        var all = RentAllObjects();
        try { return all.Where(g => g.tag == tag && g.activeInHierarchy).ToArray(); }
        finally { ReturnAllObjects(all); }
    }

    internal T? FindObjectOfType<T>(bool includeInactive) where T : class => Scan<T>(includeInactive, null);

    internal List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        Scan(includeInactive, list);
        return list;
    }

    /// <summary>The components of type <typeparamref name="T"/>: the first one (no list given), or all of them into the list.</summary>
    private T? Scan<T>(bool includeInactive, List<T>? into) where T : class
    {
        var all = RentAllObjects();
        try
        {
            foreach (var go in all)
            {
                if (!includeInactive && !go.activeInHierarchy) continue;
                foreach (var c in go.Components)
                {
                    if (c.IsDestroyed || c is not T t) continue;
                    if (!includeInactive && c is Behaviour b && !b.enabled) continue;
                    if (into == null) return t;
                    into.Add(t);
                }
            }
            return null;
        }
        finally { ReturnAllObjects(all); }
    }

    public void Dispose()
    {
        foreach (var s in FixedSystems) { try { s.Reset(); } catch { /* closing anyway */ } }
        Scheduler.Clear();
        Coroutines.Clear();
        Lifecycle.Clear();
        Resources.Clear();
        Application.Detach(this);
        // Whatever was handed to the store's writer reaches the disk before the engine is gone.
        Prefs.Dispose();
        if (ReferenceEquals(_current, this)) _current = null;
    }
}
