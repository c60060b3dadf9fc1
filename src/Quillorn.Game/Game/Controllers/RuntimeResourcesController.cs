using System.Globalization;
using Frame;
using Game.Load;

namespace Game.Controllers;

/// <summary>The kinds of asset a flight hands out at run time.</summary>
public enum RuntimeResourceType
{
    BulletHit = 0,
    Missile = 1,
}

/// <summary>The assets of one kind, first one the default.</summary>
public struct TypedRuntimeResources
{
    public RuntimeResourceType Type;
    public Prefab[] objects;
}

/// <summary>
/// The flight scene's small registry of run-time assets: armor asks it for its hit effect, the
/// anti-aircraft gun for its missile. A kind the scene was not given is a set-up fault and says so.
/// </summary>
public class RuntimeResourcesController : Singleton<RuntimeResourcesController>
{
    public TypedRuntimeResources[] typedResources = [];

    /// <summary>The first entry of that kind; fails when the scene has none.</summary>
    public TypedRuntimeResources FindResource(RuntimeResourceType type)
    {
        foreach (var entry in typedResources)
            if (entry.Type == type) return entry;
        throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture,
            "There's no typedResource settings with Type \"{0}\"", type));
    }

    /// <summary>Hands the caller the kind's first asset.</summary>
    public void SetUp(ref RuntimeResource runtimeResource, RuntimeResourceType type)
    {
        var entry = FindResource(type);
        runtimeResource.SetUp(entry.objects is { Length: > 0 } objects ? objects[0] : null);
    }

    /// <summary>Hands the caller the asset named as it asks, or the kind's first when none is.</summary>
    public void SetUpByName(ref RuntimeResource runtimeResource, RuntimeResourceType type)
    {
        var entry = FindResource(type);
        var objects = entry.objects ?? [];
        Prefab? chosen = null;
        foreach (var o in objects)
            if (o.Name == runtimeResource.ObjectName) { chosen = o; break; }
        runtimeResource.SetUp(chosen ?? (objects.Length > 0 ? objects[0] : null));
    }
}
