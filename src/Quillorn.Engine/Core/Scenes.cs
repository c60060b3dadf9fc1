namespace Quillorn.Engine;

/// <summary>A loaded scene: its build index, name and root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> Roots = new();
    public int buildIndex { get; }
    public string name { get; }
    public bool isLoaded { get; internal set; }

    internal Scene(int buildIndex, string name) { this.buildIndex = buildIndex; this.name = name; }

    public IReadOnlyList<GameObject> GetRootGameObjects() => Roots;

    public override string ToString() => $"{name} (#{buildIndex})";
}

public abstract class AsyncOperationBase
{
    public bool isDone { get; protected internal set; }
    public float progress { get; protected internal set; }
    public event Action<AsyncOperationBase>? completed;

    internal void Complete()
    {
        isDone = true;
        progress = 1f;
        try { completed?.Invoke(this); }
        catch (Exception ex) { Debug.LogException(ex); }
    }
}

public sealed class SceneLoadOperation : AsyncOperationBase
{
    public int BuildIndex { get; internal init; }
}

/// <summary>
/// Scenes by build index. A load is asynchronous: it is taken up at the start of the next frame,
/// when the old scene's objects are destroyed (except those kept with DontDestroyOnLoad) and the
/// new scene's builder runs inside one lifecycle batch.
/// </summary>
public sealed class SceneManagerCore
{
    private readonly Dictionary<int, (string Name, Action<Scene> Build)> _builders = new();
    private readonly EngineRuntime _rt;
    // Loads asked for in one frame are taken up one per frame, in order, so every operation
    // completes (a later request never strands an earlier one that someone waits on).
    private readonly Queue<SceneLoadOperation> _pending = new();

    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene { get; } = new(-1, "DontDestroyOnLoad");

    public event Action<Scene>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;

    internal SceneManagerCore(EngineRuntime rt)
    {
        _rt = rt;
        ActiveScene = new Scene(-1, "Untitled") { isLoaded = true };
        PersistentScene.isLoaded = true;
    }

    public void Register(int buildIndex, string name, Action<Scene> build) => _builders[buildIndex] = (name, build);

    public bool HasScene(int buildIndex) => _builders.ContainsKey(buildIndex);

    public int SceneCount => _builders.Count;

    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        if (!_builders.ContainsKey(buildIndex)) throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene with build index {buildIndex}");
        var op = new SceneLoadOperation { BuildIndex = buildIndex };
        _pending.Enqueue(op);
        return op;
    }

    public bool IsLoading => _pending.Count > 0;

    internal void ProcessPending()
    {
        if (!_pending.TryDequeue(out var op)) return;
        var old = ActiveScene;
        foreach (var root in old.Roots.ToArray()) _rt.DestroyImmediate(root);
        old.Roots.Clear();
        old.isLoaded = false;
        try { SceneUnloaded?.Invoke(old); } catch (Exception ex) { Debug.LogException(ex); }
        var (name, build) = _builders[op.BuildIndex];
        var scene = new Scene(op.BuildIndex, name);
        ActiveScene = scene;
        _rt.Lifecycle.BeginBatch();
        try { build(scene); }
        catch (Exception ex) { Debug.LogException(ex); }
        finally { _rt.Lifecycle.EndBatch(); }
        scene.isLoaded = true;
        try { SceneLoaded?.Invoke(scene); } catch (Exception ex) { Debug.LogException(ex); }
        op.Complete();
    }

    internal void AddRoot(GameObject go)
    {
        var s = go.scene ?? ActiveScene;
        if (!s.Roots.Contains(go)) s.Roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => go.scene?.Roots.Remove(go);

    internal void MarkPersistent(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go == null) return;
        var root = go.transform.root.gameObject;
        if (root.scene == PersistentScene) return;
        root.scene?.Roots.Remove(root);
        SetSceneRecursive(root, PersistentScene);
        PersistentScene.Roots.Add(root);
    }

    internal static void SetSceneRecursive(GameObject go, Scene s)
    {
        go.scene = s;
        foreach (var c in go.transform.Children) SetSceneRecursive(c.gameObject, s);
    }

    internal IEnumerable<Scene> LoadedScenes()
    {
        yield return ActiveScene;
        yield return PersistentScene;
    }
}

/// <summary>Unity-style static entry to the scene manager.</summary>
public static class SceneManager
{
    private static SceneManagerCore S => EngineRuntime.Current.Scenes;
    public static SceneLoadOperation LoadSceneAsync(int buildIndex) => S.LoadSceneAsync(buildIndex);
    public static Scene GetActiveScene() => S.ActiveScene;
}

/// <summary>A reusable object recipe: a builder that fills a fresh root object.</summary>
public sealed class Prefab
{
    public string Name { get; }
    private readonly Action<GameObject> _build;

    public Prefab(string name, Action<GameObject> build) { Name = name; _build = build; }

    /// <summary>Builds a new copy; Awake of its scripts runs once the whole hierarchy exists.</summary>
    public GameObject Instantiate(Transform? parent = null)
    {
        var rt = EngineRuntime.Current;
        rt.Lifecycle.BeginBatch();
        try
        {
            var go = new GameObject(Name);
            if (parent != null) go.transform.SetParent(parent, false);
            _build(go);
            return go;
        }
        finally { rt.Lifecycle.EndBatch(); }
    }
}
