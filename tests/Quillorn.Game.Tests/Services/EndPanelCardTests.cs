using Game.Airplane.Controls;
using Game.UI.EndPanels;
using Managers;
using Quillorn.Engine;
using Quillorn.Game.Tests.Campaign;

namespace Quillorn.Game.Tests.Services;

/// <summary>The house cards on a real campaign flight's end panel: the interstitial, and the bonus paid twice.</summary>
// The ad draw, the last interstitial's time and the card on show are process-wide statics that
// every flight test's landing or reset changes: these run alone, after the others.
[Collection(AllocationCounting.Name)]
public sealed class EndPanelCardTests : IDisposable
{
    private readonly CampaignFlight _flight = new();

    // An interstitial an earlier test's panel showed must not hold this one back (its spacing is per game).
    public EndPanelCardTests() => AdvertisementManager.ResetForTests();

    public void Dispose()
    {
        InterstitialAdController.Draw = static () => Rng.value;
        _flight.Dispose();
    }

    private CompanyEndPanel Land(Func<float> draw)
    {
        // The flight's start resets the advertisement statics: the draw is set after that, before the scene loads.
        var rt = _flight.Start(4, 4, "company", beforeLoad: () => InterstitialAdController.Draw = draw);
        var zone = GameObject.Find("Aerodrome_5")!;
        var ctl = MainAirplaneController.Instance!;
        var body = ctl.GetComponent<Rigidbody2D>()!;
        body.position = new System.Numerics.Vector2(zone.transform.position.X, ctl.transform.position.Y);
        body.velocity = System.Numerics.Vector2.Zero;
        rt.RunSeconds(3, 50);
        var won = EngineObject.FindObjectOfType<CompanyEndPanel>(false)!;
        Assert.True(won.IsOpened && won.Success);
        return won;
    }

    [Fact]
    public void A_card_watched_to_its_end_pays_the_campaign_bonus_a_second_time_once()
    {
        var won = Land(() => 1f); // no interstitial in the way
        int total = won.TotalMoney;
        Assert.True(total > 0);
        Assert.Equal(CompanyEndPanel.ToMoneyString(2 * total), won.totalWithBonusValueText!.text);
        int before = Menu.Settings.Money.MoneyUpdateSource.CurrentAmount;
        won.bonusButton!.onClick.Invoke();
        won.bonusButton.onClick.Invoke();
        Assert.False(won.bonusButton.interactable);
        var rt = _flight.Runtime!;
        rt.RunFrames(2, 50);
        Assert.Equal(AdTypes.Rewarded, AdvertisementManager.Shown!.Kind);
        // The flight stands still behind the panel: the card counts real seconds.
        rt.RunSeconds(RewardAdController.DURATION + 1, 50);
        Assert.Null(AdvertisementManager.Shown);
        Assert.True(won.BonusPaid);
        Assert.Equal(before + total, Menu.Settings.Money.MoneyUpdateSource.CurrentAmount);
        Assert.Equal("+" + CompanyEndPanel.ToMoneyString(total), won.appendedBonusValueText!.text);
    }

    [Fact]
    public void An_end_panel_asks_for_an_interstitial_when_it_opens()
    {
        Land(() => 0f);
        _flight.Runtime!.RunFrames(2, 50);
        Assert.Equal(AdTypes.Interstitial, AdvertisementManager.Shown?.Kind);
        var overlay = EngineObject.FindObjectsOfType<global::Game.UI.Kit.HouseCardOverlay>().Single(o => !o.IsDestroyed);
        Assert.True(overlay.Showing);
        overlay.CloseButton.onClick.Invoke();
        Assert.Null(AdvertisementManager.Shown);
    }
}
