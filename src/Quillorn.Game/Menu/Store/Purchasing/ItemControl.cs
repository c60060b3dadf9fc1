using System.Globalization;
using Menu.Settings.Money;
using Menu.Settings.Upgrades.Global;
using Settings.Game.Models.Airplane;
using Settings.Game.Models.Airplane.Components;
using AirplaneType = Game.Airplane.Params.AirplaneType;

namespace Menu.Store.Purchasing;

/// <summary>
/// One airplane's shop: tells whoever shows an item's fitted level (markers, progress icons, the
/// bars) that an item of this airplane got a new fitted level.
/// </summary>
public sealed class UpgradeAirplaneControl
{
    public UpgradeAirplaneControl(AirplaneType airplane) => this.airplane = airplane;

    public readonly AirplaneType airplane;

    /// <summary>Raised whenever an item of this airplane gets a new fitted level; starts with a do-nothing handler.</summary>
    public event Action<AirplaneComponentFullInfo> onSetComponent = static _ => { };

    public bool IsThis(AirplaneType type) => type == airplane;

    public void OnSetComponent(AirplaneComponentFullInfo info) => onSetComponent(info);

    public AirplaneComponentFullInfo FillAirplaneInfo(AirplaneComponentFullInfo info)
    {
        info.Airplane = airplane;
        return info;
    }

    public int GetComponentLevel(AirplaneComponentFullInfo info, PurchasedStatus status)
    {
        if (info.IsNotValidated) throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Can't find settings for {0}", info));
        if (status == PurchasedStatus.Disabled) throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Unavailable command for PurchaseStatus[{0}]", status));
        return FillAirplaneInfo(info).GetValue(status);
    }

    public int GetCost(AirplaneComponentFullInfo info, int num) => UpgradesCostController.GetCost(FillAirplaneInfo(info), num);
}

/// <summary>The not-enough-money panel: whoever shows the shop listens and opens it.</summary>
public static class NeedMoneyPanelController
{
    public static event Action onShow = static () => { };

    public static void Show() => onShow();
}

/// <summary>The state a level button shows.</summary>
public enum LevelButtonState
{
    /// <summary>Not yet buyable: a lower level must be bought first.</summary>
    Locked = 0,
    /// <summary>The next level to buy.</summary>
    Buy = 1,
    /// <summary>Bought and not fitted: can be fitted.</summary>
    Bought = 2,
    /// <summary>The level fitted now.</summary>
    Fitted = 3,
}

/// <summary>
/// One item's shop row: its levels (numbered from 1; the fitted level 0 is the item as built),
/// the level the player has selected, buying the next level and fitting any bought one. The item's
/// companions (the second wing, the other engines, the other guns) are bought and fitted with it
/// and charged once.
/// </summary>
public class ItemControl
{
    private int _enabledItem, _setItem;

    public ItemControl(UpgradeAirplaneControl uac, AirplaneComponentFullInfo own, IEnumerable<AirplaneComponentFullInfo>? externals = null)
    {
        _uac = uac;
        ComponentInfo = uac.FillAirplaneInfo(own);
        ExternalComponentInfos = (externals ?? []).Where(e => !e.IsNotValidated).Select(uac.FillAirplaneInfo).ToArray();
        AllComponentInfos = [.. ExternalComponentInfos, ComponentInfo];
        LevelCount = UpgradesCostController.LevelCount(ComponentInfo);
    }

    protected readonly UpgradeAirplaneControl _uac;

    public UpgradeAirplaneControl Airplane => _uac;
    public AirplaneComponentFullInfo ComponentInfo { get; }
    public IReadOnlyList<AirplaneComponentFullInfo> ExternalComponentInfos { get; }
    /// <summary>The companions first, the item's own address last.</summary>
    public IReadOnlyList<AirplaneComponentFullInfo> AllComponentInfos { get; }
    /// <summary>The item's highest level.</summary>
    public int LevelCount { get; }

    /// <summary>Played when a level is bought; and the no-money sound with the panel when it cannot be paid.</summary>
    public event Action onBuySound = static () => { };
    public event Action onNoMoneySound = static () => { };
    /// <summary>Anything the row shows changed (selection, bought or fitted level).</summary>
    public event Action onChanged = static () => { };

    /// <summary>The rating change the selected level would make against the fitted one (what the bars show in green and red).</summary>
    public Sadw Preview { get; private set; } = Sadw.Empty;

    public int GetEnabledNumUpgrade => ComponentInfo.GetValue(PurchasedStatus.Enabled);
    public int GetAlreadySetNumUpgrade => ComponentInfo.GetValue(PurchasedStatus.AlreadySet);

    /// <summary>The level the player has selected.</summary>
    public int EnabledItem
    {
        get => _enabledItem;
        set { _enabledItem = value; OnControlItemsUpdate(_setItem, _enabledItem); }
    }

    /// <summary>The fitted level as last shown.</summary>
    public int SetItem
    {
        get => _setItem;
        set { _setItem = value; OnControlItemsUpdate(_setItem, _enabledItem); }
    }

    /// <summary>The row opens on the fitted level, selected.</summary>
    public void Open()
    {
        _setItem = GetAlreadySetNumUpgrade;
        EnabledItem = _setItem;
    }

    public int GetCost(int number) => UpgradesCostController.GetCost(ComponentInfo, number);

    /// <summary>What the button of <paramref name="level"/> shows.</summary>
    public LevelButtonState DrawBtnStatus(int level)
    {
        int bought = GetEnabledNumUpgrade;
        if (level > bought) return level == bought + 1 ? LevelButtonState.Buy : LevelButtonState.Locked;
        return level == GetAlreadySetNumUpgrade ? LevelButtonState.Fitted : LevelButtonState.Bought;
    }

    /// <summary>A level button chosen: select it (and, from the buttons, buy or fit it).</summary>
    public void EnableItem(int index) => EnabledItem = index;

    /// <summary>Selects <paramref name="level"/> and does what its button offers: buys the next level, fits a bought one.</summary>
    public void Press(int level)
    {
        EnabledItem = level;
        switch (DrawBtnStatus(level))
        {
            case LevelButtonState.Buy: Buy(); break;
            case LevelButtonState.Bought: Set(); break;
        }
    }

    private void OnControlItemsUpdate(int setValue, int activeValue)
    {
        Preview = Sadw.Difference(Rating(activeValue), Rating(setValue));
        if (setValue == activeValue) _uac.OnSetComponent(ComponentInfo);
        onChanged();
    }

    protected void RaiseBuy() => onBuySound();
    protected void RaiseNoMoney() => onNoMoneySound();

    private Sadw Rating(int level) => level <= 0 ? Sadw.Empty : UpgradeSadwController.GetSadw(ComponentInfo, level);

    /// <summary>Buys the selected level (which must be the next one) and fits it; false when the balance cannot pay.</summary>
    public virtual bool Buy()
    {
        int next = GetEnabledNumUpgrade + 1;
        if (EnabledItem != next)
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Enabling operation error: enabledindex [{0}] and NextItemToBuy [{1}] doesn't the same!", EnabledItem, next));
        int price = GetCost(EnabledItem);
        if (price < 0 || !MoneyUpdateSource.DecreaseMoney(price))
        {
            onNoMoneySound();
            if (price >= 0) NeedMoneyPanelController.Show();
            return false;
        }
        foreach (var info in AllComponentInfos) info.SetNewValue(PurchasedStatus.Enabled, EnabledItem);
        Set();
        onBuySound();
        return true;
    }

    /// <summary>Fits the selected level (any bought one, lower ones included).</summary>
    public void Set()
    {
        int bought = GetEnabledNumUpgrade;
        if (EnabledItem > bought)
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Settings operation error: enabledIndex [{0}] is higher then MaxPurchasedItem index [{1}]!", EnabledItem, bought));
        _setItem = GetAlreadySetNumUpgrade;
        if (EnabledItem == _setItem)
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Settings operation error: enabledItem[{0}] has alresedy been set!", EnabledItem));
        foreach (var info in AllComponentInfos) info.SetNewValue(PurchasedStatus.AlreadySet, EnabledItem);
        UpgradeSadwController.Current.Update(Sadw.Difference(Rating(EnabledItem), Rating(_setItem)));
        SetItem = EnabledItem;
    }
}

/// <summary>One armor plate: bought and fitted in one step, a level at a time.</summary>
public sealed class ArmorItemControl : ItemControl
{
    public ArmorItemControl(UpgradeAirplaneControl uac, AirplaneComponentFullInfo slot) : base(uac, slot) { }

    /// <summary>The next level's price, or -1 at the last level.</summary>
    public int NextCost => GetCost(GetAlreadySetNumUpgrade + 1);

    /// <summary>The next level's price as the plate's label shows it ("--" at the last level).</summary>
    public string NextCostText => NextCost is var c && c < 0 ? "--" : string.Format(CultureInfo.InvariantCulture, "{0}$", c);

    /// <summary>Buys and fits the next level; nothing at the last level, the not-enough-money panel without the money.</summary>
    public override bool Buy()
    {
        int level = GetAlreadySetNumUpgrade + 1;
        int price = GetCost(level);
        if (price < 0) return false;
        if (!MoneyUpdateSource.DecreaseMoney(price))
        {
            NeedMoneyPanelController.Show();
            RaiseNoMoney();
            return false;
        }
        int old = GetAlreadySetNumUpgrade;
        ComponentInfo.SetNewValue(PurchasedStatus.Enabled, level);
        ComponentInfo.SetNewValue(PurchasedStatus.AlreadySet, level);
        UpgradeSadwController.Current.Update(Sadw.Difference(UpgradeSadwController.GetSadw(ComponentInfo, level), UpgradeSadwController.GetSadw(ComponentInfo, old)));
        base.Open();
        RaiseBuy();
        return true;
    }
}
