namespace Game.Modes.AirFight;

/// <summary>
/// An arrow round the player's airplane that points at a target (an enemy in the air fight, a
/// mission object in free mode). It turns every 0.02 s and fades with distance: opaque when the
/// target is near, down to <see cref="minAlphaColor"/> at <see cref="maxDeltaDistance"/> and beyond.
/// Pointers come from an <see cref="AirplanePointerPool"/>, so a fight that spawns enemy after
/// enemy makes no garbage; one made without a pool is destroyed when it stops.
/// </summary>
public sealed class AirplanePointerController : Behaviour
{
    public const string UpdateRoutine = "UpdatePointer";

    /// <summary>The arrow; only its alpha is changed here.</summary>
    public ShapeRenderer? pointerSprite;
    /// <summary>Distance (world units) at which the arrow is faintest.</summary>
    public float maxDeltaDistance = 150f;
    /// <summary>The alpha of the arrow for a target at <see cref="maxDeltaDistance"/> or further.</summary>
    public float minAlphaColor = 0.1f;

    private bool _disableUpdate = true;
    private Transform? _body;
    private Action? _update;
    internal AirplanePointerPool? pool;

    /// <summary>The target pointed at.</summary>
    public Transform? Target => _body;

    /// <summary>The arrow's alpha now (1 near, <see cref="minAlphaColor"/> far).</summary>
    public float Alpha => pointerSprite != null ? pointerSprite.color.a : 0f;

    /// <summary>True while the arrow turns after its target.</summary>
    public bool IsUpdating => !_disableUpdate;

    /// <summary>Sets the target (anything with a place in the world).</summary>
    public void Initialize(Component body)
    {
        ArgumentNullException.ThrowIfNull(body);
        _body = body.transform;
    }

    /// <summary>Shows the arrow and turns it after the target every 0.02 s, the first time at once.</summary>
    public void StartUpdatePointer()
    {
        if (pointerSprite != null) pointerSprite.enabled = true;
        _disableUpdate = false;
        _update ??= UpdatePointer;
        InvokeRepeating(UpdateRoutine, _update, 0f, 0.02f);
    }

    /// <summary>Removes the pointer: back to its pool, or destroyed when it has none.</summary>
    public void StopUpdatePointer()
    {
        Halt();
        _body = null;
        if (pool != null) pool.Give(this);
        else EngineObject.Destroy(gameObject);
    }

    /// <summary>Points at the target and fades the arrow by its distance.</summary>
    public void UpdatePointer()
    {
        var body = _body;
        if (_disableUpdate) return;
        if (body == null || body.gameObject == null || !body.gameObject.activeInHierarchy)
        {
            // The target is gone (destroyed, or back in its pool): nothing to point at.
            if (pointerSprite != null) pointerSprite.enabled = false;
            return;
        }
        Vector2 d = body.position - transform.position;
        float k = Math.Clamp(d.Length() / MathF.Max(maxDeltaDistance, 1e-3f), 0f, 1f - minAlphaColor);
        // The arrow sits on the airplane, which a half roll mirrors: turn it in the airplane's own
        // frame, so that its tip points at the target whichever way the airplane flies.
        var parent = transform.parent;
        var local = parent != null ? parent.InverseTransformDirection(d) : d;
        transform.localRotation = MathF.Atan2(local.Y, local.X) * 180f / MathF.PI;
        if (pointerSprite != null)
        {
            if (!pointerSprite.enabled) pointerSprite.enabled = true;
            var c = pointerSprite.color;
            pointerSprite.color = c with { a = 1f - k };
        }
    }

    protected override void OnDisable() => Halt();

    private void Halt()
    {
        _disableUpdate = true;
        if (EngineRuntime.HasCurrent) CancelInvoke(UpdateRoutine);
    }

    /// <summary>
    /// A pointer object: a red arrow <paramref name="radius"/> from its centre, pointing along its x
    /// axis, hidden until it starts. Its parent is the object it sits round.
    /// </summary>
    public static AirplanePointerController Create(Transform? parent, float radius = 7f, float size = 1.4f, Color? color = null)
    {
        var go = new GameObject("AirplanePointer", parent);
        var sprite = go.AddComponent<ShapeRenderer>();
        sprite.sortingLayerID = SortingLayer.ForegroundId;
        sprite.sortingOrder = 50;
        var fill = color ?? new Color(0.86f, 0.16f, 0.12f);
        sprite.AddPolygon([new Vector2(radius + size, 0), new Vector2(radius, size * 0.55f), new Vector2(radius + size * 0.2f, 0), new Vector2(radius, -size * 0.55f)], fill)
            .WithOutline(FlatStyle.Darker(fill), size * 0.12f);
        sprite.enabled = false;
        var p = go.AddComponent<AirplanePointerController>();
        p.pointerSprite = sprite;
        return p;
    }
}

/// <summary>
/// Pointers to hand out and take back. A pointer is taken as a child of the object it sits round,
/// at its centre and unrotated; given back it is hidden and kept for the next target.
/// </summary>
public sealed class AirplanePointerPool
{
    private readonly Stack<AirplanePointerController> _free = new();
    private readonly Func<Transform?, AirplanePointerController> _create;

    /// <summary>Pointers made so far (in use or free).</summary>
    public int Created { get; private set; }

    /// <summary>Pointers ready to hand out.</summary>
    public int FreeCount => _free.Count;

    public AirplanePointerPool(Func<Transform?, AirplanePointerController>? create = null)
        => _create = create ?? (static parent => AirplanePointerController.Create(parent));

    /// <summary>A pointer round <paramref name="owner"/>, switched on but not yet turning (set its target and start it).</summary>
    public AirplanePointerController Take(Transform owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        AirplanePointerController? p = null;
        while (_free.Count > 0 && p == null)
        {
            var c = _free.Pop();
            if (c != null && c.gameObject != null) p = c;
        }
        if (p == null)
        {
            p = _create(owner);
            p.pool = this;
            Created++;
        }
        if (p.transform.parent != owner) p.transform.SetParent(owner, false);
        p.transform.localPosition = Vector2.Zero;
        p.transform.localRotation = 0f;
        p.gameObject.SetActive(true);
        return p;
    }

    internal void Give(AirplanePointerController p)
    {
        if (p.pointerSprite != null) p.pointerSprite.enabled = false;
        p.gameObject.SetActive(false);
        _free.Push(p);
    }
}
