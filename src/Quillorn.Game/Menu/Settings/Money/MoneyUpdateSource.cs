using System.Globalization;
using Frame;
using Managers;

namespace Menu.Settings.Money;

/// <summary>The one place the balance changes; the saved player record follows every change.</summary>
public partial class MoneyUpdateSource : Singleton<MoneyUpdateSource>
{
    private static int _currentAmount;

    /// <summary>The balance; a negative one is refused and changes nothing.</summary>
    public static int CurrentAmount
    {
        get => _currentAmount;
        set
        {
            if (value < 0) throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Money is out of value! [Lack: {0}]", value));
            _currentAmount = value;
            var player = MainSettingsManager.GameSettings?.playerInfo;
            if (player != null) player.Money = value;
            onMoneyUpdate(value.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Listeners of the balance, as text; starts with a do-nothing handler.</summary>
    public static event Action<string> onMoneyUpdate = delegate { };

    /// <summary>
    /// Adds <paramref name="value"/>; a balance that would pass the limit stops at it, so a landing
    /// near the limit still pays (up to it) and the flight's progress is still saved.
    /// </summary>
    public static void IncreaseMoney(int value)
    {
        long sum = (long)CurrentAmount + value;
        CurrentAmount = sum > global::Settings.SavedRanges.MAX_MONEY ? global::Settings.SavedRanges.MAX_MONEY : checked((int)sum);
    }

    /// <summary>Takes <paramref name="value"/> if the balance allows it; false (and nothing changed) otherwise.</summary>
    public static bool DecreaseMoney(int value)
    {
        if (value < 0) throw new InvalidOperationException("U can't Decrease negative amount of money!");
        if (_currentAmount < value) return false;
        CurrentAmount = _currentAmount - value;
        return true;
    }

    /// <summary>The newest airplane costs 60 % of the balance.</summary>
    public static int GetAirplaneCost() => (int)MathF.Floor(_currentAmount * 0.6f);

    /// <summary>Reloads the balance from the player record and publishes it.</summary>
    public static void MoneyUpdate()
    {
        var player = MainSettingsManager.GameSettings?.playerInfo;
        if (player == null) return;
        _currentAmount = player.Money;
        onMoneyUpdate(_currentAmount.ToString(CultureInfo.InvariantCulture));
    }
}
