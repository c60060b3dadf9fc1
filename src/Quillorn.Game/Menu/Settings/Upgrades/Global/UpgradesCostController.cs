using System.Globalization;
using Content.Airplanes;
using Settings.Game.Models.Airplane;
using AirplaneType = Game.Airplane.Params.AirplaneType;
using AirplaneTagName = Game.Airplane.Params.AirplaneTagName;
using AdditionalComponents = Game.Airplane.Params.AdditionalComponents;

namespace Menu.Settings.Upgrades.Global;

/// <summary>The price of buying one level.</summary>
public sealed class UpgradeCosts
{
    public int num;
    public int costs;

    public bool IsThis(int value) => value == num;
}

/// <summary>The prices of one item's levels.</summary>
public sealed class ComponentCosts
{
    public AirplaneTagName _component;
    public AdditionalComponents _addComponent;
    public UpgradeCosts[] upgradeCost = [];

    public bool IncludeComponent(AirplaneTagName comp, AdditionalComponents addComp) => _component == comp && _addComponent == addComp;
}

/// <summary>The prices of one airplane's items.</summary>
public sealed class AirplaneCosts
{
    public AirplaneType _airplane;
    public ComponentCosts[] _componentCosts = [];
}

/// <summary>
/// The price tables of the shop. Prices are not worked out: each is an entry of the airplane's
/// "shop" table in its file, given here per slot (an item bought together with others is priced
/// on its own slot only, so it is charged once).
/// </summary>
public static class UpgradesCostController
{
    private static AirplaneCosts[]? _airplaneCosts;

    /// <summary>The tables; by default those of the loaded airplane files.</summary>
    public static AirplaneCosts[] airplaneCosts
    {
        get => _airplaneCosts ??= FromDesigns(Content.GameContent.Current.Airplanes);
        set => _airplaneCosts = value;
    }

    /// <summary>Back to the tables of the loaded files (tests that install their own tables call it).</summary>
    public static void Reset() => _airplaneCosts = null;

    public static AirplaneCosts[] FromDesigns(IEnumerable<AirplaneDesign> designs)
    {
        var list = new List<AirplaneCosts>();
        foreach (var d in designs)
        {
            var comps = new List<ComponentCosts>();
            if (d.Shop != null)
                foreach (var (name, item) in d.Shop.Items)
                {
                    var kind = ShopItemKinds.Parse(name);
                    var slots = ShopItemKinds.Slots(kind, d);
                    var costs = item.Prices.Select((p, i) => new UpgradeCosts { num = i + 1, costs = p }).ToArray();
                    // Armor is one row per plate, each priced; other kinds are priced on their own (first) slot.
                    foreach (var (c, a) in kind == ShopItemKind.Armor ? slots : slots.Take(1))
                        comps.Add(new ComponentCosts { _component = c, _addComponent = a, upgradeCost = costs });
                }
            list.Add(new AirplaneCosts { _airplane = d.Type, _componentCosts = comps.ToArray() });
        }
        return list.ToArray();
    }

    /// <summary>The price of level <paramref name="number"/> of the item; -1 when the item has no such level.</summary>
    public static int GetCost(AirplaneComponentFullInfo info, int number)
    {
        if (info.IsNotValidated) throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Info {0} is not validated", info));
        var tables = airplaneCosts;
        if (tables.Length == 0) throw new InvalidOperationException("UpgradesCostController is not filled!");
        var airplane = tables.FirstOrDefault(a => a._airplane == info.Airplane)
            ?? throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Airplane [{0}] not found. Can't get cost", info.Airplane));
        var matching = airplane._componentCosts.Where(c => c.IncludeComponent(info.Component, info.AdditionalComponent)).ToArray();
        if (matching.Length == 0) throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Component not found. Can't get cost for info [{0}]", info));
        if (matching.Length > 1) throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Components by info [{0}] are too much: [{1}]", info, matching.Length));
        var levels = matching[0].upgradeCost;
        if (levels.Length == 0 || levels.Max(u => u.num) < number) return -1;
        var at = levels.Where(u => u.IsThis(number)).ToArray();
        if (at.Length == 0) throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Number of upgrade [{0}] not found. Can't get cost for info [{1}]", number, info));
        if (at.Length > 1) throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Numbers of upgrade for info [{0}] are too much: [{1}]", info, at.Length));
        return at[0].costs;
    }

    /// <summary>Whether the item has a price table at all (an airplane's shop sells only what it has).</summary>
    public static bool IsSold(AirplaneComponentFullInfo info) =>
        airplaneCosts.FirstOrDefault(a => a._airplane == info.Airplane)?._componentCosts.Any(c => c.IncludeComponent(info.Component, info.AdditionalComponent)) == true;

    /// <summary>The item's highest level (0: not sold).</summary>
    public static int LevelCount(AirplaneComponentFullInfo info)
    {
        var c = airplaneCosts.FirstOrDefault(a => a._airplane == info.Airplane)?._componentCosts.FirstOrDefault(x => x.IncludeComponent(info.Component, info.AdditionalComponent));
        return c == null || c.upgradeCost.Length == 0 ? 0 : c.upgradeCost.Max(u => u.num);
    }
}
