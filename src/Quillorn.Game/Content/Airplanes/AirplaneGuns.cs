using Content.Files;
using Game.Fight.Fire;

namespace Content.Airplanes;

/// <summary>
/// One gun type of an airplane, level by level: damage per hit and shots per second at each
/// upgrade level, rounds in a belt at each ammunition level. Read from assets/tables/guns.json.
/// </summary>
public sealed class GunSet : IContentChecked
{
    /// <summary>What the ammunition panel calls the gun ("2xMG 17").</summary>
    [Required] public string Name = "";
    [Required, Count(1, 10), Above(0)] public int[] Damage = [];
    [Required, Count(1, 10), Above(0)] public float[] Rate = [];
    [Required, Count(1, 10), Above(0)] public int[] Ammunition = [];
    /// <summary>Speed of the muzzle-flash flicker.</summary>
    [Above(0)] public float FlashSpeed = 1f;
    /// <summary>Shot reports per second (a fast gun's reports run together, so fewer than its shots).</summary>
    [Above(0)] public float SoundRate = 10f;
    /// <summary>Least and greatest shot angle against the gun's axis, degrees.</summary>
    public float[] Spread = [-0.8f, 0.8f];
    /// <summary>How far a round reaches, world units.</summary>
    [Above(0)] public float Range = 70f;

    public void Check(ContentCheck check)
    {
        check.Require(Rate.Length == Damage.Length, "rate", $"one rate per damage level: {Damage.Length} damage levels, {Rate.Length} rates");
        check.Require(Name.Length <= 12, "name", $"at most 12 characters (the ammunition panel shows it), got {Name.Length}");
        check.Require(Spread.Length == 2 && Spread[0] <= Spread[1] && Spread.All(float.IsFinite), "spread", "two angles, the least first");
    }

    public FireUpgradeData[] Levels(bool cannonSound = false) => Damage.Select((d, i) => new FireUpgradeData
    {
        m_name = Name,
        m_fire_dmg = d,
        m_fire_freq = Rate[i],
        m_anim_speed = FlashSpeed,
        m_sound_freq = MathF.Min(SoundRate, Rate[i]),
    }).ToArray();

    public FireAmmunitionUpgradeData[] Belts() => Ammunition.Select(n => new FireAmmunitionUpgradeData(n, n)).ToArray();
}

/// <summary>An airplane's machine guns and cannons; a model without one kind leaves it out.</summary>
public sealed class AirplaneGuns
{
    public GunSet? MachineGun;
    public GunSet? Canon;
}
