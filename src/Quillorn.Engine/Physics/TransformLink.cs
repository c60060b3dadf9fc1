using System.Numerics;

namespace Quillorn.Engine;

/// <summary>
/// The physics side of one transform: the body and the colliders on its object. A transform has
/// one driver slot, so this link holds all of them and fans out the transform's notifications.
/// </summary>
internal sealed class TransformLink : ITransformDriver
{
    public readonly Transform Transform;
    public readonly PhysicsWorld World;
    public Rigidbody2D? Body;
    public readonly List<Collider2D> Colliders = new(1);

    private TransformLink(Transform t, PhysicsWorld world)
    {
        Transform = t;
        World = world;
    }

    public static TransformLink Get(Transform t, PhysicsWorld world)
    {
        if (t.Driver is TransformLink l) return l;
        var link = new TransformLink(t, world);
        t.Driver = link;
        return link;
    }

    public void ReleaseIfEmpty()
    {
        if (Body == null && Colliders.Count == 0 && ReferenceEquals(Transform.Driver, this)) Transform.Driver = null;
    }

    public void OnTransformMoved(Transform t)
    {
        // Our own write-back after a step moves children too; that is not the game moving them.
        if (World.WritingBack) return;
        if (Body is { IsLive: true } b) b.OnTransformMovedByHand();
        for (int i = 0; i < Colliders.Count; i++) Colliders[i].OnTransformMovedByHand();
    }

    public bool TryGetRenderPose(out Vector2 position, out float rotationDegrees)
    {
        if (Body is { IsLive: true } b) return b.TryGetRenderPose(out position, out rotationDegrees);
        position = default;
        rotationDegrees = 0;
        return false;
    }
}
