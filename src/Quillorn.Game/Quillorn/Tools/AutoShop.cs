using Menu.Hangar;
using Menu.Settings;
using Menu.Settings.Money;
using Menu.Settings.Upgrades.Global;
using Menu.Store.Purchasing;
using AirplaneType = Game.Airplane.Params.AirplaneType;

namespace Quillorn.Tools;

/// <summary>One thing the scripted player bought: an airplane (level 1) or an item's level.</summary>
public sealed record ShopPurchase(string Item, int Level, int Price);

/// <summary>
/// The scripted player in the hangar, before each flight of `--shop auto`: it buys the airplane the
/// campaign newly unlocked when the hangar offers it, then, again and again, the next level of the
/// item that raises the rating most per coin and fits it, until nothing more can be paid.
/// </summary>
public static class AutoShop
{
    public static List<ShopPurchase> Spend(AirplaneType? airplane)
    {
        var bought = new List<ShopPurchase>();
        if (AirplanePurchase.Offered is { } offered && AirplanePurchase.Buy(out int paid))
            bought.Add(new ShopPurchase("airplane " + offered, 1, paid));
        var type = airplane ?? GameLoadParams.NewestOwned();
        var rows = ShopCatalog.Rows(type);
        UpgradeSadwController.Current.Load(type);
        while (true)
        {
            ShopRow? best = null;
            int bestLevel = 0, bestPrice = 0;
            double bestScore = double.NegativeInfinity;
            foreach (var row in rows)
            {
                var c = row.Control;
                int level = c.GetEnabledNumUpgrade + 1;
                if (level > c.LevelCount) continue;
                int price = c.GetCost(level);
                if (price < 0 || price > MoneyUpdateSource.CurrentAmount) continue;
                double score = Gain(c, level) / Math.Max(1, price);
                if (score > bestScore) { best = row; bestScore = score; bestLevel = level; bestPrice = price; }
            }
            if (best == null) break;
            best.Control.Open();
            best.Control.EnabledItem = bestLevel;
            if (!best.Control.Buy()) break;
            bought.Add(new ShopPurchase(type + " " + best.Name, bestLevel, bestPrice));
        }
        return bought;
    }

    // What a level adds to the bars: speed, armor and damage up, weight down. A level no bar shows
    // (a bigger tank) still flies further, so it comes last rather than never.
    private static double Gain(ItemControl c, int level)
    {
        var now = UpgradeSadwController.GetSadw(c.ComponentInfo, level);
        var before = level > 1 ? UpgradeSadwController.GetSadw(c.ComponentInfo, level - 1) : Sadw.Empty;
        var d = Sadw.Difference(now, before);
        double g = d.Speed + d.Armor + d.Damage - d.Weight;
        return g > 0 ? g : 0.01;
    }
}
