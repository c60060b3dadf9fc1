using System.Numerics;

namespace Quillorn.Engine;

/// <summary>Lets a physics body follow and drive a transform without the transform knowing physics.</summary>
public interface ITransformDriver
{
    /// <summary>The game moved the transform by hand: teleport the body.</summary>
    void OnTransformMoved(Transform t);

    /// <summary>Pose to draw this frame (interpolated between physics steps); false to use the plain world pose.</summary>
    bool TryGetRenderPose(out Vector2 position, out float rotationDegrees);
}

/// <summary>
/// 2D transform: local position (world units, y up), rotation about the view axis in degrees
/// (counter-clockwise), and scale, where a negative component mirrors.
/// </summary>
public sealed class Transform : Component
{
    private Vector2 _localPosition;
    private float _localRotation;
    private Vector2 _localScale = Vector2.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new(2);

    /// <summary>Set by a physics body on the same object.</summary>
    public ITransformDriver? Driver { get; set; }

    public Transform? parent => _parent;
    /// <summary>The children, walked with a struct enumerator: a foreach over them makes no garbage.</summary>
    public ChildTransforms Children => new(_children);
    public int childCount => _children.Count;
    public Transform GetChild(int i) => _children[i];
    public Transform root { get { var t = this; while (t._parent != null) t = t._parent; return t; } }

    public Vector2 localPosition
    {
        get => _localPosition;
        set { Guard(value); _localPosition = value; Moved(); }
    }

    public float localRotation
    {
        get => _localRotation;
        set { Guard(value); _localRotation = value; Moved(); }
    }

    public Vector2 localScale
    {
        get => _localScale;
        set { Guard(value); _localScale = value; Moved(); }
    }

    // A NaN that reaches a physics body poisons the whole world; refuse it at the door.
    private static void Guard(Vector2 v)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) throw new ArgumentException("Transform values must be finite");
    }

    private static void Guard(float v)
    {
        if (!float.IsFinite(v)) throw new ArgumentException("Transform values must be finite");
    }

    private void Moved()
    {
        NotifyMoved(this);
    }

    private static void NotifyMoved(Transform t)
    {
        t.Driver?.OnTransformMoved(t);
        for (int i = 0; i < t._children.Count; i++) NotifyMoved(t._children[i]);
    }

    /// <summary>Sets the local pose without telling a physics driver (used by the driver itself).</summary>
    public void SetLocalPoseSilently(Vector2 position, float rotation)
    {
        _localPosition = position;
        _localRotation = rotation;
        for (int i = 0; i < _children.Count; i++) NotifyMoved(_children[i]);
    }

    public Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(_localScale) * Matrix3x2.CreateRotation(_localRotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(_localPosition);

    public Matrix3x2 LocalToWorld
    {
        get
        {
            var m = LocalMatrix;
            return _parent == null ? m : m * _parent.LocalToWorld;
        }
    }

    public Matrix3x2 WorldToLocal
    {
        get
        {
            Matrix3x2.Invert(LocalToWorld, out var inv);
            return inv;
        }
    }

    /// <summary>The matrix to draw with: like <see cref="LocalToWorld"/> but with interpolated physics poses.</summary>
    public Matrix3x2 RenderMatrix
    {
        get
        {
            if (Driver != null && Driver.TryGetRenderPose(out var p, out var r))
            {
                // The body pose is a world pose; keep the scale chain of the hierarchy.
                var s = lossyScale;
                return Matrix3x2.CreateScale(s) * Matrix3x2.CreateRotation(r * MathF.PI / 180f) * Matrix3x2.CreateTranslation(p);
            }
            var m = LocalMatrix;
            return _parent == null ? m : m * _parent.RenderMatrix;
        }
    }

    public Vector2 position
    {
        get => _parent == null ? _localPosition : Vector2.Transform(_localPosition, _parent.LocalToWorld);
        set => localPosition = _parent == null ? value : Vector2.Transform(value, _parent.WorldToLocal);
    }

    /// <summary>Sign of the determinant of the parent chain: -1 when mirrored an odd number of times.</summary>
    private float ParentMirrorSign()
    {
        float s = 1f;
        for (var t = _parent; t != null; t = t._parent) s *= MathF.Sign(t._localScale.X * t._localScale.Y) is var k && k == 0 ? 1 : k;
        return s;
    }

    /// <summary>World rotation in degrees: the angle of this transform's x axis in the world (mirroring aware).</summary>
    public float rotation
    {
        get
        {
            if (_parent == null) return _localRotation;
            return _parent.rotation + ParentMirrorSign() * _localRotation;
        }
        set
        {
            if (_parent == null) localRotation = value;
            else localRotation = (value - _parent.rotation) * ParentMirrorSign();
        }
    }

    public Vector2 lossyScale
    {
        get
        {
            var s = _localScale;
            for (var t = _parent; t != null; t = t._parent) s *= t._localScale;
            return s;
        }
    }

    /// <summary>Unit x axis of this transform in the world (turned with rotation, flipped by mirroring).</summary>
    public Vector2 right => Normalize(TransformVector(Vector2.UnitX));

    /// <summary>Unit y axis of this transform in the world.</summary>
    public Vector2 up => Normalize(TransformVector(Vector2.UnitY));

    private static Vector2 Normalize(Vector2 v)
    {
        float l = v.Length();
        return l > 1e-12f ? v / l : Vector2.Zero;
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, LocalToWorld);
    public Vector2 InverseTransformPoint(Vector2 world) => Vector2.Transform(world, WorldToLocal);

    /// <summary>Local vector to world with rotation and scale (including mirroring).</summary>
    public Vector2 TransformVector(Vector2 local) => Vector2.TransformNormal(local, LocalToWorld);
    public Vector2 InverseTransformVector(Vector2 world) => Vector2.TransformNormal(world, WorldToLocal);

    /// <summary>Local direction to world: rotation and mirroring, length kept.</summary>
    public Vector2 TransformDirection(Vector2 local)
    {
        float len = local.Length();
        return Normalize(TransformVector(local)) * len;
    }

    public Vector2 InverseTransformDirection(Vector2 world)
    {
        float len = world.Length();
        return Normalize(InverseTransformVector(world)) * len;
    }

    public void Translate(Vector2 delta, bool selfSpace = true)
    {
        position += selfSpace ? TransformDirection(delta) : delta;
    }

    public void Rotate(float degrees) => localRotation += degrees;

    /// <summary>Moves on whenever any transform gets a new parent: what caches a depth in the tree checks it.</summary>
    internal static int HierarchyVersion;

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        for (var t = newParent; t != null; t = t._parent)
            if (t == this) throw new InvalidOperationException("A transform cannot be its own ancestor");
        Vector2 wp = position; float wr = rotation; Vector2 ws = lossyScale;
        bool wasActive = gameObject.activeInHierarchy;
        var rt = EngineRuntime.Current;
        if (_parent != null) _parent._children.Remove(this);
        else rt.Scenes.RemoveRoot(gameObject);
        _parent = newParent;
        Interlocked.Increment(ref HierarchyVersion);
        if (_parent != null)
        {
            _parent._children.Add(this);
            // The whole moved subtree now belongs to the new parent's scene.
            SceneManagerCore.SetSceneRecursive(gameObject, _parent.gameObject.scene);
        }
        else rt.Scenes.AddRoot(gameObject);
        if (worldPositionStays)
        {
            var ps = _parent?.lossyScale ?? Vector2.One;
            _localScale = new Vector2(ps.X != 0 ? ws.X / ps.X : ws.X, ps.Y != 0 ? ws.Y / ps.Y : ws.Y);
            rotation = wr;
            position = wp;
        }
        else Moved();
        bool nowActive = gameObject.activeInHierarchy;
        if (wasActive != nowActive) rt.Lifecycle.OnHierarchyActiveChanged(gameObject, nowActive);
    }

    public void SetAsLastSibling()
    {
        if (_parent == null) return;
        _parent._children.Remove(this);
        _parent._children.Add(this);
    }

    public void SetAsFirstSibling()
    {
        if (_parent == null) return;
        _parent._children.Remove(this);
        _parent._children.Insert(0, this);
    }

    /// <summary>True when this is <paramref name="ancestor"/> or lies anywhere under it.</summary>
    public bool IsChildOf(Transform? ancestor)
    {
        if (ancestor == null) return false;
        for (var t = this; t != null; t = t._parent) if (ReferenceEquals(t, ancestor)) return true;
        return false;
    }

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? 0;

    /// <summary>Finds a descendant by a slash-separated path of child names ("Body/Wing").</summary>
    public Transform? Find(string path)
    {
        Transform? cur = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in cur!._children)
                if (c.gameObject.name == part) { next = c; break; }
            if (next == null) return null;
            cur = next;
        }
        return cur;
    }

    internal void DetachFromParentForDestroy()
    {
        if (_parent != null) _parent._children.Remove(this);
        _parent = null;
        Interlocked.Increment(ref HierarchyVersion);
    }
}

/// <summary>A read-only view of a transform's children whose foreach allocates nothing.</summary>
public readonly struct ChildTransforms(List<Transform> list) : IReadOnlyList<Transform>
{
    public int Count => list.Count;
    public Transform this[int index] => list[index];
    public List<Transform>.Enumerator GetEnumerator() => list.GetEnumerator();
    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => list.GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => list.GetEnumerator();
}
