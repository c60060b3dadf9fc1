using Content.Airplanes;
using Content.Files;
using Game.Fight;

namespace Content.Targets;

/// <summary>Which rounds hit a target: the enemy side's (the player's rounds), or scenery that either side's rounds hit.</summary>
public enum TargetSide
{
    Enemy = Game.GameLayers.Enemy,
    Scenery = Game.GameLayers.Scenery,
}

/// <summary>
/// One kind of ground or scenery target as assets/targets/*.json gives it: its armor, what destroying
/// it scores, its look and its wreck's look (drawn around its foot, at 0, 0), and an optional weapon.
/// </summary>
public sealed class TargetKind : IContentChecked
{
    /// <summary>What the levels call it ("aa_gun").</summary>
    [Required] public string Id = "";
    /// <summary>The kind it counts as in the kill tally.</summary>
    [Required] public EnemyTags Tag = EnemyTags.Null;
    [Required, Above(0)] public int Hp = 10;
    /// <summary>Added to the flight's destruction score when destroyed (0: counted as a kill, worth nothing).</summary>
    [AtLeast(0)] public int KillScore = 10;
    /// <summary>Squared ramming speed from which an airplane's contact destroys it outright.</summary>
    [Above(0)] public float SqrHitDelta = 400f;
    public TargetSide Layer = TargetSide.Enemy;
    /// <summary>Width and height of its outline (its collider), standing on its foot.</summary>
    [Required, Above(0)] public Vector2 Size;
    /// <summary>False for people: an airplane passes through them rather than striking them like a wall.</summary>
    public bool Solid = true;
    [Required, Count(1)] public LookPiece[] Look = [];
    /// <summary>Left behind when destroyed; none given, the target only loses its look.</summary>
    public LookPiece[] Wreck = [];
    /// <summary>The enemy weapon it carries (an id of the enemy weapons table), if any.</summary>
    public string? Weapon;
    /// <summary>Where the weapon sits, from the target's foot.</summary>
    public Vector2 WeaponAt;
    /// <summary>Flat achievements that destroying it in any way unlocks.</summary>
    public Settings.Game.Models.Achievements.AchievementTypes[] KillAchievements = [];
    /// <summary>Flat achievements that running into it with the airplane unlocks.</summary>
    public Settings.Game.Models.Achievements.AchievementTypes[] RamAchievements = [];

    public void Check(ContentCheck check)
    {
        check.Require(Tag != EnemyTags.Null, "tag", "must name the kind of target (Antiaircraft, GunMachine, Soldier, Citizen, Device)");
        check.Require(Weapon == null || Weapon.Length > 0, "weapon", "must not be empty (leave it out for an unarmed target)");
    }
}
