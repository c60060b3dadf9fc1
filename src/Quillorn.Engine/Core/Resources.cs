namespace Quillorn.Engine;

public sealed class ResourceRequest : AsyncOperationBase
{
    public string Path { get; internal init; } = "";
    public object? asset { get; internal set; }
}

/// <summary>
/// Resolves a path ("Levels/…", "FX/…") to an asset: a <see cref="Prefab"/>, a data object, or
/// whatever a factory returns. Loads complete on a later frame, like a real asynchronous store.
/// </summary>
public sealed class ResourceStore
{
    private readonly Dictionary<string, Func<object?>> _factories = new(StringComparer.Ordinal);
    private readonly List<ResourceRequest> _pending = new();

    public void Register(string path, Func<object?> factory) => _factories[Normalize(path)] = factory;

    public void Register(string path, object asset) => _factories[Normalize(path)] = () => asset;

    public bool Contains(string path) => _factories.ContainsKey(Normalize(path));

    public IEnumerable<string> Paths => _factories.Keys;

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    /// <summary>Synchronous load; null (with a warning) when nothing is registered under the path.</summary>
    public object? Load(string path)
    {
        if (_factories.TryGetValue(Normalize(path), out var f)) return f();
        Debug.LogWarning($"Resource not found: '{path}'");
        return null;
    }

    public T? Load<T>(string path) where T : class => Load(path) as T;

    public ResourceRequest LoadAsync(string path)
    {
        var r = new ResourceRequest { Path = path };
        _pending.Add(r);
        return r;
    }

    /// <summary>Completes the loads requested in earlier frames (this runs at the start of a frame).</summary>
    internal void Process()
    {
        if (_pending.Count == 0) return;
        var batch = _pending.ToArray();
        _pending.Clear();
        foreach (var r in batch)
        {
            try { r.asset = Load(r.Path); }
            catch (Exception ex) { Debug.LogException(ex); }
            r.Complete();
        }
    }

    internal void Clear() => _pending.Clear();
}

/// <summary>Static entry to the resource store.</summary>
public static class Resources
{
    public static object? Load(string path) => EngineRuntime.Current.Resources.Load(path);
    public static T? Load<T>(string path) where T : class => EngineRuntime.Current.Resources.Load<T>(path);
    public static ResourceRequest LoadAsync(string path) => EngineRuntime.Current.Resources.LoadAsync(path);
}
