using Content.Files;
using static Game.Airplane.Params;

namespace Content.Airplanes;

/// <summary>
/// What the hangar's shop sells for one airplane, as its file gives it under "shop": the airplane's
/// base rating (speed, armor, damage, weight) and, for every item it can upgrade, the price of each
/// level and the item's whole rating contribution at that level. The flight's own per-level data of
/// the item stays in the airplane's other fields (engine force steps, gun table, …); the loader
/// checks that every priced level is a level the flight knows, and that each level the player buys
/// raises the item's main rating, so the bars never promise what the flight does not do.
/// </summary>
public sealed class AirplaneShop : IContentChecked
{
    /// <summary>The airplane with every item at level 0: speed, armor, damage, weight.</summary>
    [Required, Count(4, 4), AtLeast(0)] public int[] Rating = [];
    /// <summary>The items by kind ("engine", "wings", …; see <see cref="ShopItemKinds"/>).</summary>
    public Dictionary<string, ShopItemTable> Items = new();

    public void Check(ContentCheck check)
    {
        foreach (var (name, item) in Items)
        {
            check.Require(ShopItemKinds.TryParse(name, out _), $"items.{name}", $"unknown item (known: {string.Join(", ", ShopItemKinds.Names)})");
            check.Require(item.Rating.Length == item.Prices.Length, $"items.{name}.rating", $"one rating per priced level: {item.Prices.Length} prices, {item.Rating.Length} ratings");
            var kind = ShopItemKinds.Parse(name);
            int main = ShopItemKinds.MainStat(kind);
            for (int i = 0; i < item.Rating.Length; i++)
                check.Require(item.Rating[i].Length == 4, $"items.{name}.rating[{i}]", "four numbers: speed, armor, damage, weight");
            if (main < 0) continue;
            for (int i = 0; i < item.Rating.Length; i++)
            {
                int before = i == 0 ? 0 : item.Rating[i - 1][main];
                int now = main == 3 ? -item.Rating[i][main] : item.Rating[i][main];
                if (main == 3) before = -before;
                check.Require(now > before, $"items.{name}.rating[{i}]",
                    $"level {i + 1} must raise the item's {ShopItemKinds.StatNames[main]} rating" + (main == 3 ? " (lower its weight)" : "") + $" above level {i}'s");
            }
            for (int i = 1; i < item.Prices.Length; i++)
                check.Require(item.Prices[i] >= item.Prices[i - 1], $"items.{name}.prices[{i}]", "a higher level never costs less than the one below it");
        }
    }
}

/// <summary>One item's levels: level i + 1 costs <see cref="Prices"/>[i] and rates <see cref="Rating"/>[i].</summary>
public sealed class ShopItemTable
{
    [Required, Count(1, 9), Above(0)] public int[] Prices = [];
    [Required] public int[][] Rating = [];
}

/// <summary>The kinds of upgradable item and the slots each kind stands for on an airplane.</summary>
public enum ShopItemKind
{
    Engine, Propeller, Wings, Tail, FuelTank, Gear, MachineGuns, MachineGunAmmo, Canons, CanonAmmo, LightWeight, Bombs, TankVolume, Armor,
}

public static class ShopItemKinds
{
    public static readonly string[] StatNames = ["speed", "armor", "damage", "weight"];

    public static IEnumerable<string> Names => Enum.GetValues<ShopItemKind>().Select(Name);

    /// <summary>The name in the files: lower camel case ("machineGunAmmo").</summary>
    public static string Name(ShopItemKind k) { var s = k.ToString(); return char.ToLowerInvariant(s[0]) + s[1..]; }

    public static bool TryParse(string name, out ShopItemKind kind)
    {
        foreach (var k in Enum.GetValues<ShopItemKind>())
            if (Name(k) == name) { kind = k; return true; }
        kind = default;
        return false;
    }

    public static ShopItemKind Parse(string name) => TryParse(name, out var k) ? k : throw new ArgumentException($"unknown shop item {name}");

    /// <summary>The rating each kind is bought for: 0 speed, 1 armor, 2 damage, 3 weight (lower is better); -1 none.</summary>
    public static int MainStat(ShopItemKind k) => k switch
    {
        ShopItemKind.Engine or ShopItemKind.Propeller or ShopItemKind.Wings or ShopItemKind.Tail => 0,
        ShopItemKind.FuelTank or ShopItemKind.Gear or ShopItemKind.Armor => 1,
        ShopItemKind.LightWeight => 3,
        // A bigger tank flies further, which no bar shows: only its weight is rated.
        ShopItemKind.TankVolume => -1,
        _ => 2,
    };

    /// <summary>How many levels above 0 the flight knows for this kind on <paramref name="d"/> (0: the airplane has no such item).</summary>
    public static int FlightLevels(ShopItemKind k, AirplaneDesign d, AirplaneGuns? guns) => k switch
    {
        ShopItemKind.Engine => Math.Min(d.EngineForceSteps.Length, d.FuelUseSteps.Length) - 1,
        ShopItemKind.Propeller => d.Jet ? 0 : d.PropellerForceSteps.Length - 1,
        ShopItemKind.Wings => d.WingLiftSteps.Length - 1,
        ShopItemKind.Tail => d.TailSteps.Length - 1,
        ShopItemKind.FuelTank or ShopItemKind.Gear => d.HpSteps.Length - 1,
        ShopItemKind.Armor => d.ArmorPlates > 0 ? d.HpSteps.Length - 1 : 0,
        ShopItemKind.MachineGuns => d.Guns.Any(Game.Airplane.Upgrade.FireUpgrade.IsMachineGun) && guns?.MachineGun is { } mg ? mg.Damage.Length - 1 : 0,
        ShopItemKind.MachineGunAmmo => d.Guns.Any(Game.Airplane.Upgrade.FireUpgrade.IsMachineGun) && guns?.MachineGun is { } mg ? mg.Ammunition.Length - 1 : 0,
        ShopItemKind.Canons => d.Guns.Any(Game.Airplane.Upgrade.FireUpgrade.IsCanon) && guns?.Canon is { } c ? c.Damage.Length - 1 : 0,
        ShopItemKind.CanonAmmo => d.Guns.Any(Game.Airplane.Upgrade.FireUpgrade.IsCanon) && guns?.Canon is { } c ? c.Ammunition.Length - 1 : 0,
        ShopItemKind.LightWeight => d.MassSteps.Length - 1,
        ShopItemKind.Bombs => Math.Max(0, d.BombRack.Length - 1),
        ShopItemKind.TankVolume => d.FuelCapacitySteps.Length - 1,
        _ => 0,
    };

    /// <summary>
    /// The slots one shop row of this kind buys and fits together, its own first. Armor is a row per
    /// plate, so it gives every plate slot: the shop makes one row of each.
    /// </summary>
    public static IReadOnlyList<(AirplaneTagName Component, AdditionalComponents Additional)> Slots(ShopItemKind k, AirplaneDesign d)
    {
        var l = new List<(AirplaneTagName, AdditionalComponents)>();
        switch (k)
        {
            case ShopItemKind.Engine: for (int i = 0; i < d.EngineCount; i++) l.Add((AirplaneTagName.Engine0 + i, AdditionalComponents.Null)); break;
            case ShopItemKind.Propeller: for (int i = 0; i < d.EngineCount; i++) l.Add((AirplaneTagName.Propeller0 + i, AdditionalComponents.Null)); break;
            case ShopItemKind.Wings: l.Add((AirplaneTagName.WingLeft, AdditionalComponents.Null)); l.Add((AirplaneTagName.WingRight, AdditionalComponents.Null)); break;
            case ShopItemKind.Tail:
                l.Add((AirplaneTagName.RudderLeft, AdditionalComponents.Null)); l.Add((AirplaneTagName.RudderRight, AdditionalComponents.Null));
                l.Add((AirplaneTagName.ElevatorControl, AdditionalComponents.Null));
                break;
            case ShopItemKind.FuelTank: l.Add((AirplaneTagName.FuelTank, AdditionalComponents.Null)); break;
            case ShopItemKind.Gear: l.Add((AirplaneTagName.GearFront, AdditionalComponents.Null)); break;
            case ShopItemKind.MachineGuns: foreach (var g in d.Guns.Where(Game.Airplane.Upgrade.FireUpgrade.IsMachineGun)) l.Add((g, AdditionalComponents.Null)); break;
            case ShopItemKind.Canons: foreach (var g in d.Guns.Where(Game.Airplane.Upgrade.FireUpgrade.IsCanon)) l.Add((g, AdditionalComponents.Null)); break;
            case ShopItemKind.MachineGunAmmo: foreach (var g in d.Guns.Where(Game.Airplane.Upgrade.FireUpgrade.IsMachineGun)) l.Add((g, AdditionalComponents.AmmunitionCount)); break;
            case ShopItemKind.CanonAmmo: foreach (var g in d.Guns.Where(Game.Airplane.Upgrade.FireUpgrade.IsCanon)) l.Add((g, AdditionalComponents.AmmunitionCount)); break;
            case ShopItemKind.LightWeight: l.Add((AirplaneTagName.Null, AdditionalComponents.LightWeightMaterials)); break;
            case ShopItemKind.Bombs: l.Add((AirplaneTagName.Null, AdditionalComponents.BombType)); break;
            case ShopItemKind.TankVolume: l.Add((AirplaneTagName.Null, AdditionalComponents.FuelTankVolume)); break;
            case ShopItemKind.Armor: for (int i = 1; i <= d.ArmorPlates; i++) l.Add(((AirplaneTagName)(-i), AdditionalComponents.Null)); break;
        }
        return l;
    }
}
