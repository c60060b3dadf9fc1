using Game.Fight.AfterEffect;
using Game.Modes.Company;

namespace Game.Fight;

/// <summary>
/// A ground target with armor: ramming it (or, later, shooting it) takes its hit points; at zero it
/// is destroyed, counted on the kill tally, and leaves a burnt-out wreck.
/// </summary>
public class GroundTarget : Behaviour, IAfterEffect
{
    public EnemyTags enemyTag = EnemyTags.Device;
    public int armor = 60;
    public int score = 10;
    /// <summary>Hit points a ram takes per unit of closing speed.</summary>
    public float ramDamagePerSpeed = 12f;
    public GameObject? intactLook;
    public GameObject? wreckLook;
    private int _hp;

    public bool isDestroyed => _hp <= 0;
    public bool EffectOnCollisionWithAirplane => true;
    public Armor.TextureOverrideInfo? TextureOverrideInfo => null;
    public int HitPoints => _hp;

    protected override void Awake() => _hp = armor;

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (isDestroyed) return;
        var rb = collision.rigidbody;
        if (rb == null || !rb.gameObject.CompareTag(Params.TagInfo.airplane)) return;
        Hit((int)MathF.Ceiling(collision.relativeVelocity.Length() * ramDamagePerSpeed));
    }

    /// <summary>Takes <paramref name="damage"/> hit points; the last one destroys the target.</summary>
    public void Hit(int damage)
    {
        if (isDestroyed || damage <= 0) return;
        _hp -= damage;
        if (_hp <= 0) Destroy();
    }

    public void Destroy()
    {
        _hp = 0;
        intactLook?.SetActive(false);
        wreckLook?.SetActive(true);
        var col = GetComponent<Collider2D>();
        if (col != null) col.enabled = false;
        DestroyScoreManager.Instance?.IncreaseDestroyScore(enemyTag, score);
    }
}
