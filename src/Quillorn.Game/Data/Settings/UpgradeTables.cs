/*
 * Counts the levels of an airplane's components, gun ammunition and additional upgrades from the
 * lengths of the per-level arrays in the loaded content. Each public method looks up the
 * airplane's design, picks the item's array in a switch and returns at least 1. Gun arrays come
 * from a separate table keyed by airplane type. Nothing is cached, so a call reads whichever
 * content is current.
 */
using AdditionalComponents = Game.Airplane.Params.AdditionalComponents;
using AirplaneTagName = Game.Airplane.Params.AirplaneTagName;
using AirplaneType = Game.Airplane.Params.AirplaneType;

namespace Data.Settings;

/// <summary>How many levels each upgradable item of an airplane has, from the airplane's data.</summary>
public static class UpgradeTables
{
    /// <summary>Levels of a component slot; an item with no table of its own (wings, pilot) has no upper bound.</summary>
    public static int LevelsOf(AirplaneType type, AirplaneTagName slot)
    {
        var design = Design(type);
        if (design == null) return int.MaxValue;
        // The range cases compare the enum's numeric values, so renumbering or inserting tags can
        // move a slot into another case; Armor9 is the low end of its range.
        int n = slot switch
        {
            >= AirplaneTagName.Engine0 and <= AirplaneTagName.Engine3 => design.EngineForceByLevel.Length,
            >= AirplaneTagName.Propeller0 and <= AirplaneTagName.Propeller3 => design.PropellerForceByLevel.Length,
            AirplaneTagName.FuelTank => design.FuelTankHpByLevel.Length,
            AirplaneTagName.GearFront => design.GearHpByLevel.Length,
            >= AirplaneTagName.Armor9 and <= AirplaneTagName.Armor1 => design.PlateHpByLevel.Length,
            >= AirplaneTagName.GunMachine0 and <= AirplaneTagName.GunMachine3 => Guns(type)?.MachineGun?.Damage.Length ?? 1,
            >= AirplaneTagName.Canon0 and <= AirplaneTagName.Canon3 => Guns(type)?.Canon?.Damage.Length ?? 1,
            _ => int.MaxValue,
        };
        // Level 0 is always there: an airplane without such a part still has its level 0.
        return Math.Max(1, n);
    }

    /// <summary>
    /// Ammunition levels of a gun slot. A tag outside both gun ranges gives 1 here, whereas
    /// LevelsOf leaves its unlisted slots unbounded.
    /// </summary>
    public static int AmmunitionLevelsOf(AirplaneType type, AirplaneTagName gun)
    {
        if (Design(type) == null) return int.MaxValue;
        int n = gun switch
        {
            >= AirplaneTagName.GunMachine0 and <= AirplaneTagName.GunMachine3 => Guns(type)?.MachineGun?.Ammunition.Length ?? 1,
            >= AirplaneTagName.Canon0 and <= AirplaneTagName.Canon3 => Guns(type)?.Canon?.Ammunition.Length ?? 1,
            _ => 1,
        };
        return Math.Max(1, n);
    }

    /// <summary>
    /// Levels of an additional upgrade, 1 for an item without an array. Five entries in MassByLevel
    /// give 5, that is levels 0 to 4.
    /// </summary>
    public static int LevelsOf(AirplaneType type, AdditionalComponents item)
    {
        var design = Design(type);
        if (design == null) return int.MaxValue;
        int n = item switch
        {
            AdditionalComponents.LightWeightMaterials => design.MassByLevel.Length,
            AdditionalComponents.BombType => design.BombRack.Length,
            AdditionalComponents.FuelTankVolume => design.FuelCapacityByLevel.Length,
            _ => 1,
        };
        return Math.Max(1, n);
    }

    /// <summary>
    /// First design of this type in list order, or null, which the callers turn into int.MaxValue.
    /// </summary>
    private static Content.Airplanes.AirplaneDesign? Design(AirplaneType type)
    {
        foreach (var d in Content.GameContent.Current.Airplanes)
            if (d.Type == type) return d;
        return null;
    }

    /// <summary>
    /// Null when the type has no entry; the gun cases then fall back to 1.
    /// </summary>
    private static Content.Airplanes.AirplaneGuns? Guns(AirplaneType type) =>
        Content.GameContent.Current.Guns.GetValueOrDefault(type);
}
