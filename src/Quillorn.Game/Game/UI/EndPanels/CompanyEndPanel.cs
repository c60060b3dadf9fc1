using System.Globalization;
using Data.Money;
using Frame;
using Game.Load;
using Game.Modes.Company;
using Managers;
using Menu.Settings.Money;
using Quillorn.Engine.UI;

namespace Game.UI.EndPanels;

/// <summary>
/// The campaign's end panel: shows how far the flight got and what it earned, credits the money
/// as the page opens, and after a lost flight offers a restart of the level.
/// </summary>
public class CompanyEndPanel : GameEndPanel
{
    public Button? restartButton;
    public Text? summaryText;
    public CompanyMoneyMultiplier? moneyMultipliersData;
    private int _totalMoney;

    public int TotalMoney => _totalMoney;
    public float DistanceKm { get; private set; }

    public CompanyEndPanel() => type = GameEndType.Company;

    protected override void BeforePageOpenedInternal(object?[] args)
    {
        base.BeforePageOpenedInternal(args);
        bool success = Success;
        SetRestartLevel(success);
        // The flight range has no levels, rewards or kill tally to sum up: no line beats a bare "--".
        if (!FlightSession.Campaign)
        {
            _totalMoney = 0;
            if (summaryText != null) { summaryText.text = ""; summaryText.gameObject.SetActive(false); }
            return;
        }
        if (summaryText != null) summaryText.gameObject.SetActive(true);
        moneyMultipliersData ??= Content.GameContent.Current.CompanyMoney is { } m0 && m0.DistanceMultipliers.Any(v => v > 0) ? m0 : CompanyMoneyMultiplier.Load(EngineRuntime.Current.AssetsDir);
        // The money is worked out and credited as the page opens, once.
        Reward = CampaignRewards.ForThisFlight(moneyMultipliersData);
        DistanceKm = Reward.DistanceKm;
        _totalMoney = Reward.Total;
        MoneyUpdateSource.IncreaseMoney(_totalMoney);
        if (summaryText != null)
            summaryText.text = ToDistanceString(DistanceKm, 1) + "   " + Reward.Kills.ToString(CultureInfo.CurrentCulture) + " " + Localization.TranslateCount("end.kills", Reward.Kills) + "   +" + ToMoneyString(_totalMoney);
    }

    /// <summary>What the flight earned, as the page showed and credited it.</summary>
    public CampaignReward Reward { get; private set; }

    /// <summary>After a success the restart does nothing; after a loss it flies the level again.</summary>
    public void SetRestartLevel(bool missionResult)
    {
        if (restartButton == null) return;
        restartButton.interactable = !missionResult;
        restartButton.gameObject.SetActive(!missionResult);
        if (missionResult) return;
        bool pressed = false;
        restartButton.onClick.AddListener(() =>
        {
            if (pressed) return;
            pressed = true;
            restartButton.interactable = false;
            MainSettingsManager.SaveToCloud<global::Settings.Game.GameSettings>();
            Controllers.SceneController.PausedGame = false;
            SceneLoader.LoadScene(SceneLoader.SceneOrder.Game, null);
        });
    }

    /// <summary>Back in the menu the newest unlocked airplane is chosen.</summary>
    protected override void BeforeMenuLoadedInternal(object?[] args)
    {
        var newest = global::Settings.Game.Models.Airplane.AirplaneInfo.MaxAvailable;
        if (FlightChoice.Describe().Airplane < newest) FlightChoice.ChooseAirplane(newest);
    }

    public static string ToMoneyString(float value) => MathF.Floor(value).ToString("#####0", CultureInfo.CurrentCulture) + "$";

    public static string ToDistanceString(float value, int accuracy) =>
        value >= 0.1f ? value.ToString(new string('#', 1) + "0." + new string('#', accuracy), CultureInfo.CurrentCulture) + " km" : "--";
}

/// <summary>The tutorial's won panel: leaving it carries on with the campaign at its first checkpoint.</summary>
public class TutorialWinEndPanel : GameEndPanel
{
    public TutorialWinEndPanel() => type = GameEndType.TutorialWin;

    protected override void BeforeMenuLoadedInternal(object?[] args)
    {
        FlightChoice.ChooseCampaign(Params.CompanyMode.Base, 1);
    }
}
