using Game.Airplane.Controls;
using Game.Fight.AfterEffect;

namespace Game.Fight.Enemy;

/// <summary>
/// Builds the weapon a ground target carries from its entry in assets/tables/enemy-weapons.json:
/// the barrel at the target's muzzle point, the shooter, its aim, its effects and sounds, and the
/// gate that keeps it quiet until the player's airplane is within reach and for good once the
/// target is destroyed.
/// </summary>
public static class EnemyWeapons
{
    public const string WeaponName = "Weapon";
    public const string BarrelName = "Barrel";

    /// <summary>The weapons known by id; the loaded content's unless a test sets its own.</summary>
    public static Func<IReadOnlyDictionary<string, EnemyWeaponDefinition>> Table = static () => Content.GameContent.Current.EnemyWeapons;

    /// <summary>Whether <paramref name="weaponId"/> names a weapon.</summary>
    public static bool IsKnown(string weaponId) => Table().ContainsKey(weaponId);

    /// <summary>
    /// Puts the weapon <paramref name="weaponId"/> on <paramref name="host"/> and returns its root
    /// (named "Weapon"), or null, with an error in the log, for an id the table does not know.
    /// </summary>
    public static GameObject? Attach(GameObject host, string weaponId)
    {
        if (!Table().TryGetValue(weaponId, out var def))
        {
            Debug.LogError($"Unknown enemy weapon \"{weaponId}\" on {host.name}");
            return null;
        }
        return Attach(host, def);
    }

    /// <summary>As <see cref="Attach(GameObject, string)"/>, the barrel at <paramref name="at"/> on the target unless that is (0, 0).</summary>
    public static GameObject? Attach(GameObject host, string weaponId, Vector2 at)
    {
        var weapon = Attach(host, weaponId);
        if (weapon != null && at != Vector2.Zero) weapon.transform.localPosition = at;
        return weapon;
    }

    public static GameObject Attach(GameObject host, EnemyWeaponDefinition def)
    {
        var root = new GameObject(WeaponName, host.transform);
        root.transform.localPosition = def.Muzzle;
        root.layer = host.layer;
        Behaviour shooter = def.Kind switch
        {
            EnemyWeaponKind.Flak => Flak(root, def),
            _ => RayShooter(root, def),
        };
        var gate = root.AddComponent<EnemyWeaponGate>();
        gate.reach = def.Reach;
        gate.shooter = shooter;
        gate.host = host.GetComponent<IAfterEffect>();
        return root;
    }

    private static EnemyRayShooter RayShooter(GameObject root, EnemyWeaponDefinition def)
    {
        // The mark turns the weapon root; the barrel keeps its angle on it and fires along it.
        GameObject barrel;
        if (def.Aim == EnemyAim.Mark)
        {
            root.transform.localRotation = def.BaseAngle;
            var mark = root.AddComponent<MarkedObjectMovement>();
            mark.clamp = def.TurnRate;
            mark.dispesionInfo = new DispesionInfo(def.MarkMin, def.MarkMax, def.MarkEvery);
            barrel = new GameObject(BarrelName, root.transform);
        }
        else
        {
            barrel = new GameObject(BarrelName, root.transform);
            barrel.transform.localRotation = def.BaseAngle;
        }
        EnemyWeaponEffects.Barrel(barrel, def.Kind == EnemyWeaponKind.AntiaircraftBurst ? 1.3f : 0.9f, 0.14f);

        EnemyRayShooter shooter;
        if (def.Kind == EnemyWeaponKind.Burst)
        {
            var nest = barrel.AddComponent<EnemyFireController>();
            nest.enabled = false;
            nest.hitsAliveCnt = def.Tracers;
            nest.timehitAlive = def.TracerLife;
            shooter = nest;
        }
        else
        {
            var aa = barrel.AddComponent<AntiaircraftFireContoller>();
            aa.enabled = false;
            shooter = aa;
        }
        shooter._hitDeltaTime = def.Interval;
        shooter._hitLength = def.Range;
        shooter._hit_ZDispersion = def.DepthDispersion;
        shooter._miss_area = def.MissArea;
        shooter.dispersionAngle = def.Dispersion;
        shooter._damage = def.Damage;
        shooter.hardModeDamage = def.HardModeDamage;
        shooter._bulletType = def.Bullet;
        shooter.shotSounds = def.Kind == EnemyWeaponKind.AntiaircraftBurst
            ? EnemyWeaponEffects.Reports(barrel, EnemyWeaponSounds.Main.GunShots, 0.35f)
            : EnemyWeaponEffects.Reports(barrel, [SoundBank.main.Gunshot], 0.2f);
        return shooter;
    }

    private static AntiaircraftGunController Flak(GameObject root, EnemyWeaponDefinition def)
    {
        var gun = root.AddComponent<AntiaircraftGunController>();
        gun.enabled = false;
        var pivot = new GameObject(AntiaircraftGunController.PivotName, root.transform);
        pivot.transform.localRotation = def.BaseAngle;
        EnemyWeaponEffects.Barrel(pivot, 1.6f, 0.22f);
        gun._pivot = pivot.transform;
        gun._b_trackTarget = def.Aim == EnemyAim.Lead;
        if (gun._b_trackTarget) root.AddComponent<TakeAim_OnComponentLinear>();
        gun.updatePivotRotation = gun._b_trackTarget;
        gun._shootDeltaTime = def.Interval;
        gun._shooting_distance = def.Distance;
        gun.baseAngle = def.BaseAngle;
        gun.dispersionLength = def.DistanceSpread;
        gun.dispersionAngle = def.AngleSpread;
        gun.missileResource.ObjectName = EnemyWeaponEffects.FlakMissileName;
        gun.missileResource.Resource = EnemyWeaponEffects.FlakMissile;
        gun.randomFxSounds = EnemyWeaponEffects.Reports(root, EnemyWeaponSounds.Main.FlakShots, 0.6f);
        gun.fxResource = EnemyWeaponEffects.Muzzle(pivot.transform, new Vector2(1.7f, 0f));
        int rays = def.Shrapnel, damage = def.Damage, hard = def.HardModeDamage;
        float radius = def.BurstRadius;
        gun.onMissileMade += m => m.GetComponent<FlakShrapnel>()?.SetUp(rays, radius, damage, hard);
        return gun;
    }
}

/// <summary>
/// Holds a weapon's fire until the player's airplane is within <see cref="reach"/>, and for good once
/// the target carrying it is destroyed: the shooter is switched off, which stops it, and on again,
/// which starts it.
/// </summary>
public class EnemyWeaponGate : Behaviour
{
    public const float CheckEvery = 0.25f;
    public float reach = 90f;
    public Behaviour? shooter;
    public IAfterEffect? host;
    /// <summary>What the reach is measured to; the player's airplane unless set.</summary>
    public Transform? target;

    private Action? _check;

    public bool Open => shooter != null && shooter.enabled;

    protected override void OnEnable()
    {
        _check ??= Check;
        if (!IsInvoking("Check")) InvokeRepeating("Check", _check, 0f, CheckEvery);
    }

    protected override void OnDisable() => CancelInvoke("Check");

    public void Check()
    {
        if (shooter == null || shooter.IsDestroyed) return;
        bool open = false;
        if (host is not { isDestroyed: true })
        {
            var to = target != null && !target.IsDestroyed ? target : MainAirplaneController.Instance?.transform;
            open = to != null && Vector2.DistanceSquared(to.position, transform.position) <= reach * reach;
        }
        if (shooter.enabled != open) shooter.enabled = open;
    }
}
