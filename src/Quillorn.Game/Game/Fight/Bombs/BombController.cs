using Frame;
using Game.Airplane.Components;
using Game.Fight.Effects;
using Game.Modes.Tutorial;

namespace Game.Fight.Bombs;

/// <summary>
/// The flight's bomb bay: the bomb and explosion looks of every type, of which the flight keeps
/// only its rack's; the bomb button drops one bomb at a time while any are left, and each bomb that
/// goes off plays the kept explosion (pooled: a copy that has played is played again).
/// </summary>
public class BombController : Singleton<BombController>
{
    /// <summary>The name the tutorial locks the bomb button by.</summary>
    public const string BombLockerName = "Bomb";

    /// <summary>Bomb looks, indexed by <see cref="BombTypes"/>.</summary>
    public Prefab?[] bombs = [];
    /// <summary>Explosion looks, indexed by <see cref="BombTypes"/>.</summary>
    public Prefab?[] bombExplosions = [];
    /// <summary>Blast radius of each type, indexed by <see cref="BombTypes"/> (how high a bomb is safe to drop from).</summary>
    public float[] blastRadius = [];
    /// <summary>The load a flight with the nuclear-bombs modifier carries.</summary>
    public BombUpgradeData nuclearUpgrade = new(BombTypes.Nuclear, 1);

    private BombUpgradeDataClass? _upgradeData;
    private Prefab? _bombInstance;
    private Prefab? _explosionInstance;

    public BombUpgradeDataClass? UpgradeData => _upgradeData;
    public Prefab? BombTemplate => _bombInstance;
    public Prefab? ExplosionTemplate => _explosionInstance;
    /// <summary>The blast radius of the kept bomb type (0 when unknown).</summary>
    public float BlastRadius { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        // A bomb leaves the rack through its own airplane's parts, not against them.
        Physics2D.IgnoreLayerCollision(GameLayers.Bomb, GameLayers.Airplane);
    }

    /// <summary>Keeps the looks of the rack's bomb type and lets go of the others.</summary>
    public void SetUp(BombUpgradeDataClass upgradeData)
    {
        _upgradeData = upgradeData;
        int i = (int)upgradeData.Type;
        _bombInstance = i >= 0 && i < bombs.Length ? bombs[i] : null;
        _explosionInstance = i >= 0 && i < bombExplosions.Length ? bombExplosions[i] : null;
        BlastRadius = i >= 0 && i < blastRadius.Length ? blastRadius[i] : 0f;
        // The first blast plays a copy made now, with the flight, not one made mid-dive.
        if (_explosionInstance != null) EffectPool.Prewarm(_explosionInstance, 1);
        bombs = [];
        bombExplosions = [];
    }

    /// <summary>The bomb button: one bomb from the rack, unless the tutorial locks it, the pilot is dead or the rack is empty.</summary>
    public void CreateBomb()
    {
        if (TutorialController.GetButtonLockerState(BombLockerName) || !PilotComponent.IsAlive) return;
        var data = _upgradeData;
        if (data == null || _bombInstance == null || !data.TakeOne()) return;
        var go = EngineObject.Instantiate(_bombInstance);
        go.SetActive(true);
        // Under the airplane before the physics sees it, not at the look's origin.
        go.GetComponent<BombBase>()?.Launch();
    }

    /// <summary>The kept explosion at a world point, upright.</summary>
    public void Explode(Vector2 position)
    {
        if (_explosionInstance != null) EffectPool.Play(_explosionInstance, position);
    }
}
