using Content.Airplanes;
using Settings.Game.Models.Airplane;
using AirplaneType = Game.Airplane.Params.AirplaneType;

namespace Menu.Store.Purchasing;

/// <summary>One row of an airplane's shop: the kind of item and its control (armor: one row per plate).</summary>
public sealed record ShopRow(ShopItemKind Kind, int Plate, ItemControl Control)
{
    /// <summary>The row's text key ("shop.item.engine"; plates share "shop.item.armor" with their number).</summary>
    public string Key => "shop.item." + ShopItemKinds.Name(Kind);

    /// <summary>The row as a report names it: "engine", "armor2".</summary>
    public string Name => ShopItemKinds.Name(Kind) + (Kind == ShopItemKind.Armor ? Plate.ToString(System.Globalization.CultureInfo.InvariantCulture) : "");
}

/// <summary>The rows of an airplane's shop, in the order of its file's item kinds.</summary>
public static class ShopCatalog
{
    public static IReadOnlyList<ShopRow> Rows(AirplaneType airplane, UpgradeAirplaneControl? uac = null)
    {
        uac ??= new UpgradeAirplaneControl(airplane);
        var rows = new List<ShopRow>();
        var design = AirplaneCatalog.Get(airplane);
        if (design.Shop == null) return rows;
        foreach (var kind in Enum.GetValues<ShopItemKind>())
        {
            if (!design.Shop.Items.ContainsKey(ShopItemKinds.Name(kind))) continue;
            var slots = ShopItemKinds.Slots(kind, design);
            if (kind == ShopItemKind.Armor)
            {
                for (int i = 0; i < slots.Count; i++)
                    rows.Add(new ShopRow(kind, i + 1, new ArmorItemControl(uac, new AirplaneComponentFullInfo(airplane, slots[i].Component, slots[i].Additional))));
                continue;
            }
            var own = new AirplaneComponentFullInfo(airplane, slots[0].Component, slots[0].Additional);
            var others = slots.Skip(1).Select(s => new AirplaneComponentFullInfo(airplane, s.Component, s.Additional));
            rows.Add(new ShopRow(kind, 0, new ItemControl(uac, own, others)));
        }
        return rows;
    }
}
