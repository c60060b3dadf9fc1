using Frame;
using Managers;

namespace Menu.Settings.Money;

/// <summary>The one place the balance changes; here only the part the settings store calls.</summary>
public partial class MoneyUpdateSource : Singleton<MoneyUpdateSource>
{
    private static int _currentAmount;

    public static int CurrentAmount => _currentAmount;

    /// <summary>Listeners of the balance, as text; starts with a do-nothing handler.</summary>
    public static event Action<string> onMoneyUpdate = delegate { };

    /// <summary>Reloads the balance from the player record and publishes it.</summary>
    public static void MoneyUpdate()
    {
        var player = MainSettingsManager.GameSettings?.playerInfo;
        if (player == null) return;
        _currentAmount = player.Money;
        onMoneyUpdate(_currentAmount.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
