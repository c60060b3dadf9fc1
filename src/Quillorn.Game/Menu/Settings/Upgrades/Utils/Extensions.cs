using Menu.Settings.Upgrades.Global;
using Settings.Game.Models.Airplane;
using AirplaneType = global::Game.Airplane.Params.AirplaneType;
using AirplaneTagName = global::Game.Airplane.Params.AirplaneTagName;
using AdditionalComponents = global::Game.Airplane.Params.AdditionalComponents;

namespace Menu.Settings.Upgrades.Utils;

public static class Extensions
{
    /// <summary>
    /// Adds the fitted level's rating of every item of <paramref name="airplane"/> through
    /// <paramref name="updateFunction"/>. An item without a rating (not sold on this airplane, or an
    /// address without a level of its own) is skipped.
    /// </summary>
    public static void IteratableUpdate(Sadw type, AirplaneType airplane, Action<Sadw> updateFunction)
    {
        _ = type;
        foreach (var tag in Enum.GetValues<AirplaneTagName>())
            Try(new AirplaneComponentFullInfo(airplane, tag, AdditionalComponents.Null), updateFunction);
        foreach (var add in Enum.GetValues<AdditionalComponents>())
        {
            if (add == AdditionalComponents.Null) continue;
            if (add == AdditionalComponents.AmmunitionCount)
            {
                // Ammunition is kept per gun slot: its rating sits on the gun slots' ammunition addresses.
                foreach (var gun in global::Settings.Game.Models.Airplane.Components.ComponentsInfo.GunsTags)
                    Try(new AirplaneComponentFullInfo(airplane, gun, add), updateFunction);
                continue;
            }
            Try(new AirplaneComponentFullInfo(airplane, AirplaneTagName.Null, add), updateFunction);
        }
    }

    private static void Try(AirplaneComponentFullInfo info, Action<Sadw> update)
    {
        if (info.IsNotValidated || !UpgradesCostController.IsSold(info)) return;
        try { update(UpgradeSadwController.GetSadw(info, PurchasedStatus.AlreadySet)); }
        catch (InvalidOperationException) { }
    }
}
