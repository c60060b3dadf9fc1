using System.Numerics;

namespace Quillorn.Engine;

/// <summary>What a ray cast found. Converts to true when something was hit.</summary>
public readonly struct RaycastHit2D
{
    internal RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance, float fraction)
    {
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.distance = distance;
        this.fraction = fraction;
    }

    public Collider2D? collider { get; }
    public Rigidbody2D? rigidbody => collider?.attachedRigidbody;
    /// <summary>The transform of the body that was hit, or of the collider when it has no body.</summary>
    public Transform? transform => rigidbody?.transform ?? (collider is { } c && !c.IsDestroyed ? c.transform : null);
    /// <summary>World point where the ray met the surface.</summary>
    public Vector2 point { get; }
    /// <summary>Surface normal at the hit point (against the ray when it started inside).</summary>
    public Vector2 normal { get; }
    /// <summary>Distance from the ray origin to the hit.</summary>
    public float distance { get; }
    /// <summary>Share of the cast distance at which the hit lies, 0..1.</summary>
    public float fraction { get; }

    public static implicit operator bool(RaycastHit2D hit) => hit.collider is not null;

    public override string ToString() => collider is null ? "no hit" : $"hit {collider.name} at {point} ({distance:0.###})";
}

/// <summary>
/// Static face of the physics world of the running engine: gravity, the layer collision matrix
/// and queries. Queries skip disabled colliders; they report triggers while
/// <see cref="queriesHitTriggers"/> is true (the default), and a ray that starts inside a
/// collider reports it at distance 0 while <see cref="queriesStartInColliders"/> is true (the
/// default) — use a layer mask to keep a shooter's own colliders out. The settings belong to
/// the engine instance, so a new engine starts from the defaults.
/// The *All methods return a fresh array; hot paths use the overloads that fill a list.
/// </summary>
public static class Physics2D
{
    public const int AllLayers = -1;
    public const int IgnoreRaycastLayer = 1 << 2;
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    private static PhysicsWorld W => PhysicsWorld.Current;

    public static Vector2 gravity { get => W.Gravity; set => W.Gravity = value; }

    public static bool queriesHitTriggers { get => W.QueriesHitTriggers; set => W.QueriesHitTriggers = value; }

    public static bool queriesStartInColliders { get => W.QueriesStartInColliders; set => W.QueriesStartInColliders = value; }

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => W.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => W.GetIgnoreLayerCollision(layer1, layer2);

    public static int GetLayerCollisionMask(int layer) => W.GetLayerCollisionMask(layer);

    public static void SetLayerCollisionMask(int layer, int layerMask) => W.SetLayerCollisionMask(layer, layerMask);

    public static void IgnoreCollision(Collider2D collider1, Collider2D collider2, bool ignore = true) => W.IgnoreCollision(collider1, collider2, ignore);

    public static bool GetIgnoreCollision(Collider2D collider1, Collider2D collider2) => W.GetIgnoreCollision(collider1, collider2);

    /// <summary>The nearest collider on <paramref name="layerMask"/> along the ray (direction need not be unit).</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => W.Raycast(origin, direction, distance, layerMask);

    /// <summary>Every collider along the ray, nearest first.</summary>
    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var list = new List<RaycastHit2D>();
        W.RaycastAll(origin, direction, distance, layerMask, list);
        return list.ToArray();
    }

    /// <summary>Every collider along the ray into <paramref name="results"/> (cleared first), nearest first.</summary>
    public static int RaycastAll(Vector2 origin, Vector2 direction, List<RaycastHit2D> results, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => W.RaycastAll(origin, direction, distance, layerMask, results);

    /// <summary>Fills <paramref name="results"/> with the nearest hits; returns how many.</summary>
    public static int RaycastNonAlloc(Vector2 origin, Vector2 direction, RaycastHit2D[] results, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var list = Scratch;
        W.RaycastAll(origin, direction, distance, layerMask, list);
        int n = Math.Min(results.Length, list.Count);
        for (int i = 0; i < n; i++) results[i] = list[i];
        list.Clear();
        return n;
    }

    /// <summary>The first collider on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static RaycastHit2D Linecast(Vector2 start, Vector2 end, int layerMask = DefaultRaycastLayers)
    {
        var d = end - start;
        return W.Raycast(start, d, d.Length(), layerMask);
    }

    public static RaycastHit2D[] LinecastAll(Vector2 start, Vector2 end, int layerMask = DefaultRaycastLayers)
    {
        var d = end - start;
        return RaycastAll(start, d, d.Length(), layerMask);
    }

    /// <summary>A collider that overlaps the circle, or null.</summary>
    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = DefaultRaycastLayers) => W.OverlapCircle(point, radius, layerMask);

    public static Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = DefaultRaycastLayers)
    {
        var list = new List<Collider2D>();
        W.OverlapCircleAll(point, radius, layerMask, list);
        return list.ToArray();
    }

    public static int OverlapCircle(Vector2 point, float radius, List<Collider2D> results, int layerMask = DefaultRaycastLayers)
        => W.OverlapCircleAll(point, radius, layerMask, results);

    /// <summary>A collider whose shape contains the point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers) => W.OverlapPoint(point, layerMask);

    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = DefaultRaycastLayers)
    {
        var list = new List<Collider2D>();
        W.OverlapPointAll(point, layerMask, list);
        return list.ToArray();
    }

    [ThreadStatic] private static List<RaycastHit2D>? _scratch;
    private static List<RaycastHit2D> Scratch => _scratch ??= new List<RaycastHit2D>(16);
}
