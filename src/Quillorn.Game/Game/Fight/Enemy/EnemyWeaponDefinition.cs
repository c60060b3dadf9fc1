using Content.Files;
using Game.Fight.Fire;

namespace Game.Fight.Enemy;

/// <summary>The kinds of enemy weapon a ground target can carry.</summary>
public enum EnemyWeaponKind
{
    /// <summary>A machine-gun nest: ray bursts with pooled tracers.</summary>
    Burst = 0,
    /// <summary>An anti-aircraft machine gun: ray bursts with one tracer line.</summary>
    AntiaircraftBurst = 1,
    /// <summary>A flak gun: missiles that burst into shrapnel at the aim point.</summary>
    Flak = 2,
}

/// <summary>How a weapon finds the player's airplane.</summary>
public enum EnemyAim
{
    /// <summary>The barrel turns towards the airplane a few degrees a step, round a wandering point.</summary>
    Mark = 0,
    /// <summary>Aimed at the point where a shell meets the airplane flying on (flak guns).</summary>
    Lead = 1,
    /// <summary>Fires at its fixed angle.</summary>
    Fixed = 2,
}

/// <summary>
/// One enemy weapon as assets/tables/enemy-weapons.json gives it; a field left out keeps the value
/// below. Ground targets name a weapon by its key in that file.
/// </summary>
public sealed class EnemyWeaponDefinition : IContentChecked
{
    /// <summary>A note for whoever edits the file.</summary>
    public string Comment = "";
    [Required] public EnemyWeaponKind Kind;
    public EnemyAim Aim = EnemyAim.Mark;
    /// <summary>Where the barrel sits on its target, in the target's own units.</summary>
    public Vector2 Muzzle = new(0f, 1.2f);
    /// <summary>The airplane must come this close before the weapon opens fire.</summary>
    [Above(0)] public float Reach = 90f;

    /// <summary>Seconds between shots (0: one shot each time the weapon wakes).</summary>
    [AtLeast(0)] public float Interval = 0.2f;
    /// <summary>Damage per shot (per shrapnel ray for flak), and in the hard campaign.</summary>
    [AtLeast(0)] public int Damage = 2;
    [AtLeast(0)] public int HardModeDamage = 3;

    /// <summary>Ray length: the shot's reach and its damage fall-off distance.</summary>
    [Above(0)] public float Range = 45f;
    /// <summary>Random angle added to each shot, degrees, [min, max].</summary>
    public Vector2 Dispersion = new(-2f, 2f);
    /// <summary>Shots get a random depth band (−6…6); bands at <see cref="MissArea"/> or beyond miss.</summary>
    public bool DepthDispersion;
    [Above(0)] public float MissArea = 5f;
    public BulletType Bullet = BulletType.Tracing;
    /// <summary>Tracer lines in the pool, and how long one stays, seconds.</summary>
    [Within(1, 16)] public int Tracers = 3;
    [AtLeast(0)] public float TracerLife = 0.12f;

    /// <summary>The mark's turn per 0.02 s step, degrees, and the box its wandering point stays in.</summary>
    [Above(0)] public float TurnRate = 3f;
    public Vector2 MarkMin = new(-3f, -2f);
    public Vector2 MarkMax = new(3f, 2f);
    /// <summary>Seconds between new wandering points.</summary>
    [Above(0)] public float MarkEvery = 1f;
    /// <summary>The barrel's angle when not tracking, degrees (90: straight up).</summary>
    [Within(-180, 180)] public float BaseAngle = 90f;

    /// <summary>Flak: the flight distance when not tracking, and the random extra distance and angle.</summary>
    [Above(0)] public float Distance = 60f;
    public Vector2 DistanceSpread = new(0f, 3f);
    public Vector2 AngleSpread = new(1f, 5f);
    /// <summary>Flak: shrapnel rays of a burst, and how far they reach.</summary>
    [Within(1, 32)] public int Shrapnel = 10;
    [Above(0)] public float BurstRadius = 4f;

    public void Check(ContentCheck check)
    {
        check.Require(Dispersion.X <= Dispersion.Y, "dispersion", $"[min, max]: {Dispersion.X} is above {Dispersion.Y}");
        check.Require(MarkMin.X <= MarkMax.X && MarkMin.Y <= MarkMax.Y, "markMin", "must not be above markMax");
        check.Require(DistanceSpread.X <= DistanceSpread.Y, "distanceSpread", $"[min, max]: {DistanceSpread.X} is above {DistanceSpread.Y}");
        check.Require(AngleSpread.X <= AngleSpread.Y, "angleSpread", $"[min, max]: {AngleSpread.X} is above {AngleSpread.Y}");
        if (Kind == EnemyWeaponKind.Flak)
            check.Require(Aim != EnemyAim.Mark, "aim", "a flak gun aims by Lead or Fixed, not Mark");
        else
            check.Require(Aim != EnemyAim.Lead, "aim", "a ray arrives at once: machine guns aim by Mark or Fixed, not Lead");
    }
}
