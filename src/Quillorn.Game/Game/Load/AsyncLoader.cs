namespace Game.Load;

/// <summary>Loads assets by path through the engine's asynchronous store and places them.</summary>
public static class AsyncLoader
{
    /// <summary>Loads the asset; <paramref name="callback"/> gets it on a later frame (null when missing). An "EMPTY_NAME" descriptor is skipped.</summary>
    public static void Load(Action<object?> callback, PrefabInfo info)
    {
        if (info == null || info.IsEmpty) return;
        var req = Resources.LoadAsync(info.FullName);
        req.completed += op => callback(((ResourceRequest)op).asset);
    }

    public static void LoadAndInstantiate(PrefabInfo info) => LoadAndInstantiate(null, info);

    public static void LoadAndInstantiate(Action<GameObject>? callback, PrefabInfo info)
    {
        // Nothing to load: skipped before the loading callback is made (damage steps without a prefab ask often).
        if (info == null || info.IsEmpty) return;
        Instantiate(callback, info);
    }

    // Apart from the check above: the closure of a lambda that captures parameters is made on entry to its method.
    private static void Instantiate(Action<GameObject>? callback, PrefabInfo info)
    {
        Load(asset =>
        {
            if (asset is not Prefab prefab) { if (asset == null) Debug.LogWarning($"Nothing to create for '{info.FullName}'"); return; }
            var t = info.TransformInfo;
            var go = EngineObject.Instantiate(prefab, t.parent != null && t.parent ? t.parent : null);
            go.transform.localPosition = t.position;
            go.transform.localRotation = t.queaternion.Quaternion;
            callback?.Invoke(go);
        }, info);
    }
}
