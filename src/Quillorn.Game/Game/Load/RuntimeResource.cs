namespace Game.Load;

/// <summary>
/// An asset a flight fetches while it runs (a bullet-hit effect, a missile): filled in by the
/// run-time resources controller, by kind and optionally by name, then created where it is needed.
/// </summary>
public sealed class RuntimeResource
{
    /// <summary>The asset; none until <see cref="SetUp"/> has run.</summary>
    public Prefab? Resource;

    /// <summary>Which object of its kind the caller wants; empty takes the kind's first.</summary>
    public string ObjectName = "";

    /// <summary>Where a created copy goes.</summary>
    public LoadTransform TransformInfo = new();

    public void SetUp(Prefab? resource) => Resource = resource;
}
