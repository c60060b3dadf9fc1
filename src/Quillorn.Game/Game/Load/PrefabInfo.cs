namespace Game.Load;

/// <summary>A rotation as the asset tables store it: degrees about the view axis.</summary>
public struct LoadQuaternion
{
    public float euler;
    public LoadQuaternion(float degrees) => euler = degrees;

    /// <summary>The rotation in degrees (our transforms are 2D).</summary>
    public readonly float Quaternion => euler;
}

/// <summary>Where a loaded asset is placed: position, rotation and an optional parent.</summary>
public sealed class LoadTransform
{
    public Vector2 position;
    public LoadQuaternion queaternion;
    public Transform? parent;
}

/// <summary>One loadable asset: a path in the resource store plus its placement.</summary>
public sealed class PrefabInfo
{
    public const string EMPTY_NAME = "EMPTY_NAME";

    /// <summary>Only the enemy wreck loader branches on this.</summary>
    public bool m_InstantiateOrLoad;
    public string fullName = "";
    public string PathName = "";
    /// <summary>The asset itself, used for its name.</summary>
    public Prefab? obj;
    public LoadTransform TransformInfo = new();

    public bool InstantiateDirectly => m_InstantiateOrLoad;

    public string FullName
    {
        get
        {
            if (fullName.Length == 0)
                fullName = obj == null ? EMPTY_NAME : (PathName.Length == 0 ? obj.Name : PathName + "/" + obj.Name);
            return fullName;
        }
    }

    public bool IsEmpty => FullName == EMPTY_NAME;

    public static PrefabInfo Empty() => new() { fullName = EMPTY_NAME };

    public static PrefabInfo Path(string fullPath) => new() { fullName = fullPath };

    public static void Invoke(params Action?[] actions)
    {
        foreach (var a in actions) a?.Invoke();
    }
}
