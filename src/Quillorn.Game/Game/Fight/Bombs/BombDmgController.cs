using Game.Fight.Armor;
using Managers;
using Settings.Game.Models.Achievements;

namespace Game.Fight.Bombs;

/// <summary>
/// A bomb's blast: a circle that hurts every armor of the enemy side, the player's side (the own
/// airplane too) and the scenery that it reaches, by a damage that falls off from the centre to the
/// rim along its curve (or the same everywhere). It looks once for what is inside it when it comes
/// on — static targets never report entering a static area — and takes what flies in after, each
/// collider once, until it is removed a moment later.
/// </summary>
public class BombDmgController : Behaviour
{
    /// <summary>Seconds the area stays in the world after the explosion.</summary>
    public const float AreaLifetime = 0.3f;

    /// <summary>The layers a blast hurts: the enemy side, the player's side and the scenery.</summary>
    public static readonly int HurtMask = (1 << GameLayers.Enemy) | (1 << GameLayers.Airplane) | (1 << GameLayers.Scenery);

    public bool m_b_constantDMG;
    /// <summary>Damage factor by the distance from the centre as a share of the radius (0 centre, 1 rim).</summary>
    public AnimationCurve? nonCocnstantDMG;
    public int m_maxDMG = 100;
    /// <summary>Asset settings, not used: the layers decide.</summary>
    public bool m_b_collideEnemy = true, m_b_collideFriend = true;
    public bool _achievementSelfDestroyCalled;
    private CircleCollider2D? _collider;
    private readonly List<Collider2D> _inside = new(16);
    private readonly HashSet<Collider2D> _hurt = new();

    protected override void Awake() => _collider = GetComponent<CircleCollider2D>();

    protected override void OnEnable()
    {
        var c = _collider ??= GetComponent<CircleCollider2D>();
        if (c == null) return;
        _inside.Clear();
        Physics2D.OverlapCircle(transform.position, Radius, _inside, HurtMask);
        for (int i = 0; i < _inside.Count; i++) Hurt(_inside[i]);
        EngineObject.Destroy(gameObject, AreaLifetime);
    }

    protected override void OnTriggerEnter2D(Collider2D other) => Hurt(other);

    /// <summary>The circle's radius in the world.</summary>
    public float Radius
    {
        get
        {
            _collider ??= GetComponent<CircleCollider2D>();
            if (_collider == null) return 0f;
            var s = transform.lossyScale;
            return _collider.radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    private void Hurt(Collider2D other)
    {
        if (other == null || !other || !_hurt.Add(other)) return;
        int layer = other.gameObject.layer;
        if (layer != GameLayers.Enemy && layer != GameLayers.Airplane && layer != GameLayers.Scenery) return;
        if (layer == GameLayers.Airplane && !_achievementSelfDestroyCalled)
        {
            _achievementSelfDestroyCalled = true;
            AchievementsManager.Unlock(AchievementTypes.LuckyOne);
        }
        int damage = Damage(other.Distance(transform.position));
        other.GetComponent<ISimpleArmor>()?.DecreaseHP(damage);
    }

    /// <summary>The damage at <paramref name="distance"/> from the centre to the nearest point of a collider.</summary>
    public int Damage(float distance)
    {
        var curve = nonCocnstantDMG;
        if (m_b_constantDMG || curve == null || curve.length < 2) return m_maxDMG;
        float radius = Radius;
        float r = radius > 0 ? Math.Clamp(distance / radius, 0f, 1f) : 1f;
        return (int)(curve.Evaluate(r) * m_maxDMG);
    }
}
