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
    public Image? currentDistanceFill;
    public RectTransform? recordMark;
    public Text? percentText, distanceMoneyText, killMoneyText, totalMoneyText, completedText;
    public Text[] killTexts = [];

    /// <summary>The kinds of target the panel counts, in the order it shows them.</summary>
    public static readonly Fight.EnemyTags[] KillKinds = [Fight.EnemyTags.Antiaircraft, Fight.EnemyTags.GunMachine, Fight.EnemyTags.Soldier, Fight.EnemyTags.Device, Fight.EnemyTags.Citizen];

    /// <summary>The text key of a kind's name on the panel ("end.kind.antiaircraft").</summary>
    public static string KindKey(Fight.EnemyTags tag)
    {
        var n = tag.ToString();
        return "end.kind." + char.ToLowerInvariant(n[0]) + n[1..];
    }

    /// <summary>This leg's share flown and the best flight's, 0 to 1, as the page showed them.</summary>
    public float CurrentShare { get; private set; }
    public float RecordShare { get; private set; }
    public CompanyMoneyMultiplier? moneyMultipliersData;
    private int _totalMoney;

    /// <summary>The bonus: a rewarded house card watched to its end pays the flight's money a second time.</summary>
    public Button? bonusButton;
    public Text? totalWithBonusValueText, appendedBonusValueText;

    /// <summary>True once the card has paid the bonus.</summary>
    public bool BonusPaid { get; private set; }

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
        moneyMultipliersData ??= CompanyMoneyMultiplier.ForThisRun(EngineRuntime.Current.AssetsDir);
        // The money is worked out and credited as the page opens, once.
        Reward = CampaignRewards.ForThisFlight(moneyMultipliersData);
        DistanceKm = Reward.DistanceKm;
        _totalMoney = Reward.Total;
        MoneyUpdateSource.IncreaseMoney(_totalMoney);
        if (summaryText != null)
            // The stretch paid for, said as such: it runs from the start aerodrome's mark, not from where the airplane stood.
            summaryText.text = Localization.Translate("end.paidDistance").Replace("{0}", Common.Extensions.ToShortDistanceString(DistanceKm, 1), StringComparison.Ordinal) + "   " + Reward.Kills.ToString(CultureInfo.CurrentCulture) + " " + Localization.TranslateCount("end.kills", Reward.Kills) + "   +" + ToMoneyString(_totalMoney);
        WriteDetails(success);
    }

    protected override void AfterPageOpenedInternal(object?[] args)
    {
        base.AfterPageOpenedInternal(args);
        if (FlightSession.Campaign) SetBonusInfo(_totalMoney);
        else if (bonusButton != null) bonusButton.gameObject.SetActive(false);
    }

    /// <summary>Offers twice the money for watching a rewarded card; the bonus is paid when the card reports it watched.</summary>
    public void SetBonusInfo(int bonusMoney)
    {
        BonusPaid = false;
        if (appendedBonusValueText != null) appendedBonusValueText.gameObject.SetActive(false);
        if (bonusButton == null) return;
        bonusButton.gameObject.SetActive(true);
        bonusButton.interactable = true;
        if (totalWithBonusValueText != null)
        {
            totalWithBonusValueText.text = ToMoneyString(2 * bonusMoney);
            totalWithBonusValueText.gameObject.SetActive(true);
        }
        AdvertisementManager.Instance?.Load(AdTypes.Rewarded);
        bool pressed = false;
        bonusButton.onClick.AddListener(() =>
        {
            if (pressed) return;
            pressed = true;
            bonusButton.interactable = false;
            if (totalWithBonusValueText != null) totalWithBonusValueText.gameObject.SetActive(false);
            AdvertisementManager.Instance?.Show(AdTypes.Rewarded, (Action)(() => PayBonus(bonusMoney)));
        });
    }

    private void PayBonus(int bonusMoney)
    {
        if (BonusPaid) return;
        BonusPaid = true;
        MoneyUpdateSource.IncreaseMoney(bonusMoney);
        if (appendedBonusValueText == null) return;
        appendedBonusValueText.text = "+" + ToMoneyString(bonusMoney);
        appendedBonusValueText.gameObject.SetActive(true);
    }

    /// <summary>The leg's progress, the kills by kind, the money lines and the way on, as the page opens.</summary>
    private void WriteDetails(bool success)
    {
        (CurrentShare, RecordShare) = LegShares();
        if (currentDistanceFill != null) currentDistanceFill.fillAmount = CurrentShare;
        if (recordMark != null && recordMark.transform.parent?.gameObject.GetRectTransform() is { } bar)
        {
            recordMark.anchoredPosition = new Vector2(bar.rect.width * RecordShare, 0);
            recordMark.gameObject.SetActive(RecordShare > 0);
        }
        if (percentText != null) percentText.text = CurrentShare.ToString("P0", CultureInfo.CurrentCulture);
        var ds = DestroyScoreManager.Instance;
        for (int i = 0; i < killTexts.Length && i < KillKinds.Length; i++)
            killTexts[i].text = Localization.Translate(KindKey(KillKinds[i])) + " " + (ds?.CountOf(KillKinds[i]) ?? 0).ToString(CultureInfo.CurrentCulture);
        if (distanceMoneyText != null) distanceMoneyText.text = Common.Extensions.ToShortDistanceString(DistanceKm, 1) + "   " + ToMoneyString(Reward.DistanceMoney);
        if (killMoneyText != null) killMoneyText.text = ToMoneyString(Reward.KillMoney);
        if (totalMoneyText != null) totalMoneyText.text = "+" + ToMoneyString(_totalMoney);
        if (completedText != null) completedText.gameObject.SetActive(type == GameEndType.CompanyCompleted);
        // Where leaving leads: the map after a leg flown, the hangar after a lost one, the modes once the campaign is won.
        if (btnRerun != null && btnRerun.GetComponentInChildren<Text>(true) is { } label)
            label.text = Localization.Translate(type == GameEndType.CompanyCompleted ? "end.toModes" : success ? "end.toMap" : "end.toHangar");
    }

    /// <summary>How much of the leg this flight covered and the best flight of the level did, 0 to 1.</summary>
    private static (float Current, float Record) LegShares()
    {
        var ld = LevelDuration.Instance;
        var lvl = LevelLoadController.Instance;
        if (ld == null || lvl == null || lvl.LvlNumber <= 0) return (0, 0);
        try
        {
            int levelIndex = lvl.LvlNumber - 1;
            int startIndex = LevelDuration.GetStartAerodromeIndex(FlightSession.Flight.Checkpoint);
            float start = ld.PointStartDistance(levelIndex, startIndex);
            float length = ld.PointStartDistance(levelIndex, startIndex + 1) - start;
            if (length <= 0) return (0, 0);
            return (LevelDuration.PointPercentageDistance(ld.PointCurrentDistance(start), length), ld.PointRecordPercentageDistance(start, levelIndex, length));
        }
        catch (ArgumentOutOfRangeException)
        {
            // The last leg of a level has no aerodrome after it in the level's list: no bar to show.
            return (0, 0);
        }
        catch (InvalidOperationException)
        {
            // No saved progress to read the record from (a panel shown outside a loaded game): no bar.
            return (0, 0);
        }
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
            MainSettingsManager.SaveToCloud<Settings.Game.GameSettings>();
            Controllers.SceneController.PausedGame = false;
            SceneLoader.LoadScene(SceneLoader.SceneOrder.Game, null);
        });
    }

    /// <summary>Back in the menu the newest unlocked airplane is chosen.</summary>
    protected override void BeforeMenuLoadedInternal(object?[] args)
    {
        var newest = Settings.Game.Models.Airplane.AirplaneInfo.MaxAvailable;
        if (FlightChoice.Describe().Airplane < newest) FlightChoice.ChooseAirplane(newest);
    }

    public static string ToMoneyString(float value) => MathF.Floor(value).ToString("#####0", CultureInfo.CurrentCulture) + "$";

    public static string ToDistanceString(float value, int accuracy) => Common.Extensions.ToDistanceString(value, accuracy);
}

/// <summary>The tutorial's won panel: leaving it carries on with the campaign at its first checkpoint.</summary>
public class TutorialWinEndPanel : GameEndPanel
{
    public TutorialWinEndPanel() => type = GameEndType.TutorialWin;

    // The way on is the campaign's first week, on the map.
    protected override void BeforePageOpenedInternal(object?[] args)
    {
        base.BeforePageOpenedInternal(args);
        if (btnRerun != null && btnRerun.GetComponentInChildren<Text>(true) is { } label) label.text = Localization.Translate("end.toFront");
    }

    protected override void BeforeMenuLoadedInternal(object?[] args)
    {
        FlightChoice.ChooseCampaign(Params.CompanyMode.Base, 1);
    }
}
