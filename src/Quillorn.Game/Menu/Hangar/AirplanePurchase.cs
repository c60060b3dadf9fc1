using Managers;
using Menu.Settings;
using Menu.Settings.Money;
using Settings.Game.Models.Airplane;
using AirplaneType = Game.Airplane.Params.AirplaneType;
using CompanyMode = Game.Params.CompanyMode;
using GameMode = Game.Params.GameMode;

namespace Menu.Hangar;

/// <summary>
/// Which airplanes the hangar lets the player choose, and the purchase of the one the campaign
/// newly unlocked: it costs 60 % of the balance when the hangar opens, so it can always be paid.
/// </summary>
public static class AirplanePurchase
{
    /// <summary>Only the campaign (not level selection) holds the choice to what it has unlocked.</summary>
    public static bool NeedMatch
    {
        get
        {
            var s = GameLoadParams.Settings;
            return s.GameMode == GameMode.Company && s.StoryMode.CompanyMode != CompanyMode.LevelSelection;
        }
    }

    public static bool AirplaneIsAvailable(AirplaneType type) => AirplaneInfo.MaxAvailable >= type || !NeedMatch;

    /// <summary>The airplane offered for sale now (the highest unlocked one, not yet owned), or null.</summary>
    public static AirplaneType? Offered
    {
        get
        {
            if (!NeedMatch || MainSettingsManager.GameSettings == null) return null;
            var max = AirplaneInfo.MaxAvailable;
            return AirplaneInfo.Get(max).IsPurchased ? null : max;
        }
    }

    /// <summary>The price the offer shows: 60 % of the balance.</summary>
    public static int Price => MoneyUpdateSource.GetAirplaneCost();

    /// <summary>Buys the offered airplane at <see cref="Price"/>; false when nothing is offered.</summary>
    public static bool Buy(out int paid)
    {
        paid = 0;
        if (Offered is not { } type) return false;
        int price = Price;
        if (!MoneyUpdateSource.DecreaseMoney(price)) return false;
        AirplaneInfo.Get(type).IsPurchased = true;
        paid = price;
        return true;
    }
}
