/*
 * Opens tutorial pages in a running flight and compares their text with the live bomb rack and
 * guns, then presses the controls and checks that the counts move. The other two tests need no
 * flight: they hand made-up facts to TutorialPages.Compose and check which phrases come back.
 * Localization.CurrentLanguage is shared by all of them, so code that switches it has to put it
 * back.
 */
using Game.Airplane.Components;
using Game.Fight.Bombs;
using Game.Modes.Tutorial;
using Game.UI.Controls;
using Quillorn.Engine;
using Xunit;
using static Game.Airplane.Params;

namespace Quillorn.Game.Tests.Campaign;

/// <summary>
/// The tutorial's pages tell the truth about the airplane they are flown in: the bombs page names the
/// load the rack really holds and X then drops one; the guns page names the guns the airplane really
/// carries and Space then fires them; no page says a control is missing or locked once it is not.
/// </summary>
public sealed class TutorialPagesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each airplane type gets its
    /// own flight, disposed of afterwards.
    /// </summary>
    private readonly CampaignFlight _flight = new();

    public void Dispose() => _flight.Dispose();

    /// <summary>
    /// Taken from the enum, so a newly added airplane type is tested without a change here.
    /// </summary>
    public static TheoryData<AirplaneType> Airplanes => new(Enum.GetValues<AirplaneType>());

    /// <summary>
    /// Matches the two lists by index: the position at index i belongs to the text key at index i.
    /// An unknown key gives index -1, and the lookup throws.
    /// </summary>
    private static float TriggerX(TutorialController tc, string key) =>
        tc.triggerXPositions[Array.IndexOf(tc.panelTexts, key)].xPosition;

    [Theory]
    [MemberData(nameof(Airplanes))]
    public void The_bombs_and_guns_pages_say_what_the_airplane_carries_and_the_buttons_then_do_it(AirplaneType type)
    {
        var rt = _flight.Start(checkpoint: 0, reached: 0, mode: "tutorial", airplane: type);
        var tc = TutorialController.Instance!;
        // Makes sure the requested airplane was really loaded; otherwise the cases could all pass
        // on one and the same type.
        Assert.Equal(type, global::Game.Load.AirplaneLoadController.CurrentType);

        // The bombs page, then X.
        int bombsPage = Array.IndexOf(tc.panelTexts, "tutorial.bombs");
        // Reports the trigger's position directly, so the page opens without flying there.
        tc.OnPositionChanged(TriggerX(tc, "tutorial.bombs"));
        Assert.True(tc.PanelOpen);
        string bombs = tc.PanelText(bombsPage);
        var rack = BombController.Instance!.UpgradeData!;
        Assert.True(rack.Count > 0, "the tutorial's rack holds bombs");
        Assert.Contains(TutorialPages.BombLoad(rack.Count, rack.Type, Localization.Translate), bombs);
        Assert.DoesNotContain("no bombs", bombs);
        tc.ClosePanel();
        // The number is copied before the click because the rack's own count changes: a rack of 4
        // must read 3 afterwards.
        int before = rack.Count;
        InputControl.Instance!.Bomb_Click();
        rt.RunFrames(2, 50);
        Assert.Equal(before - 1, rack.Count);

        // The guns page, then Space.
        int gunsPage = Array.IndexOf(tc.panelTexts, "tutorial.guns");
        tc.OnPositionChanged(TriggerX(tc, "tutorial.guns"));
        string guns = tc.PanelText(gunsPage);
        // Pairs without guns are left out, since the page has nothing to name for them.
        var pairs = PairGunMachineComponents.Instances.Where(p => p.GunCount > 0).ToList();
        Assert.NotEmpty(pairs);
        foreach (var name in pairs.Select(p => p.GunName).Distinct()) Assert.Contains(name, guns);
        int total = pairs.Sum(p => p.GunCount);
        Assert.Equal(total, pairs.GroupBy(p => p.GunName).Sum(g => g.Sum(p => p.GunCount)));
        Assert.DoesNotContain("not armed", guns);
        Assert.DoesNotContain("no guns", guns);
        tc.ClosePanel();
        // One pair with endless ammunition is enough for the page to use the endless wording;
        // otherwise it must show the rounds of all components added up, so two holding 250 each
        // need "500", without group separators.
        bool infinite = pairs.Any(p => p.InfinityAmmo);
        if (infinite) Assert.Contains(Localization.Translate("tutorial.rounds.infinite"), guns);
        else Assert.Contains(pairs.SelectMany(p => p.Components).Sum(g => (long)g.UpgradeAmmunitionData.Count).ToString(System.Globalization.CultureInfo.InvariantCulture), guns);
        // The counter is static and may not start at zero, so only its growth is compared.
        int shots = global::Game.Fight.Fire.FireStats.ShotsFired;
        InputControl.Instance!.FirePointerDown();
        rt.RunFrames(30, 50);
        InputControl.Instance!.FirePointerUp();
        Assert.True(global::Game.Fight.Fire.FireStats.ShotsFired > shots, "Space fired the guns the page named");
    }

    [Fact]
    public void A_page_for_an_airplane_without_bombs_or_guns_says_so_and_the_brakes_page_follows_the_brakes()
    {
        // Expected and composed text use the same lookup, so the checks hold in whichever language
        // is current.
        string T(string k) => Localization.Translate(k);
        // The baseline has no guns, no bombs, brakes on and fixed gear that is down; the cases
        // below change only the members they name, on a copy.
        var none = new TutorialFacts([], 0, false, 0, BombTypes._25, BrakesOn: true, FixedGear: true, GearDown: true, AimAid: false);
        Assert.Equal(T("tutorial.bombs.none"), TutorialPages.Compose("tutorial.bombs", none, T));
        Assert.Equal(T("tutorial.guns.none"), TutorialPages.Compose("tutorial.guns", none, T));
        Assert.Contains(T("tutorial.brakes.on"), TutorialPages.Compose("tutorial.landing", none, T));
        Assert.Contains(T("tutorial.brakes.off"), TutorialPages.Compose("tutorial.landing", none with { BrakesOn = false }, T));
        Assert.Contains(T("tutorial.gearDown.do"), TutorialPages.Compose("tutorial.landing", none with { FixedGear = false, GearDown = false }, T));
        // With fixed gear the landing page must not ask for the gear to be lowered.
        Assert.DoesNotContain(T("tutorial.gearDown.do"), TutorialPages.Compose("tutorial.landing", none, T));
    }

    [Fact]
    public void Every_page_is_whole_in_both_languages()
    {
        GameTexts.EnsureRegistered();
        // Falls back to reading the level files from the output folder when no levels are loaded
        // yet.
        var level = Content.GameContent.Current.Levels.Count > 0 ? Content.GameContent.Current.Levels[0] : global::Game.Levels.LevelFile.LoadAll(Path.Combine(AppContext.BaseDirectory, "assets"))[0];
        var facts = new TutorialFacts([("Vickers", 1), ("MG 131", 2)], 500, false, 4, BombTypes._25, true, false, false, true);
        foreach (var lang in Localization.Languages)
            foreach (var key in level.triggers.Select(t => t.text).Append("tutorial.repair"))
            {
                // A missing translation comes back as its own key, which the check below then
                // catches instead of it passing unnoticed.
                string Tr(string k) => Localization.Has(lang, k) ? TranslateIn(lang, k) : k;
                string page = TutorialPages.Compose(key, facts, Tr);
                // Three signs of an unfinished page: the bare key, a placeholder left unfilled, or
                // a nested key left untranslated inside the text.
                Assert.False(page == key || page.Contains('{') || page.Contains("tutorial."), $"{lang} {key}: {page}");
            }
    }

    private static string TranslateIn(string language, string key)
    {
        // Translate reads the shared current language, so it is switched for one lookup and
        // restored even if that lookup throws.
        string was = Localization.CurrentLanguage;
        try
        {
            Localization.CurrentLanguage = language;
            return Localization.Translate(key);
        }
        finally { Localization.CurrentLanguage = was; }
    }
}
