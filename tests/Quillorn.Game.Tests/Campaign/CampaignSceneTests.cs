/*
 * Flies short headless campaign and tutorial flights and checks how they end, what they save and
 * what they pay. Start boots the game through CampaignFlight and hooks the GameEnd event before
 * the scene loads, so the event's arguments collect in _ends. A test then moves the airplane with
 * PutAt, sets its body directly or lets a pilot or the stick fly it, and runs simulated time so
 * that the scene can react. The results are read from _ends, the settings, the end panel and the
 * HUD. Settings and controllers are static, so Start has to come before anything that reads them,
 * and Dispose clears up after the test.
 */
using Frame;
using Game.Airplane;
using Game.Airplane.Controls;
using Game.ControlPoint;
using Game.Levels;
using Game.Load;
using Game.UI.EndPanels;
using Managers;
using Quillorn.Engine;
using Quillorn.Game.Tests.Flight;
using Xunit;

namespace Quillorn.Game.Tests.Campaign;

/// <summary>The campaign scene itself: an airplane put at rest on an aerodrome, and what the control points make of it.</summary>
public sealed class CampaignSceneTests : IDisposable
{
    private readonly CampaignFlight _flight = new();
    /// <summary>
    /// The arguments of the GameEnd events in the order they came: item 0 is the kind of end, item
    /// 1 whether it was a success. The test class is created anew for each test, so the list starts
    /// empty.
    /// </summary>
    private readonly List<object[]> _ends = new();

    public void Dispose() => _flight.Dispose();

    /// <summary>Boots the game straight into a campaign flight from <paramref name="checkpoint"/> with <paramref name="reached"/> saved.</summary>
    private EngineRuntime Start(int checkpoint, int reached, string mode = "company") =>
        _flight.Start(checkpoint, reached, mode, beforeLoad: () => EventManager.AddHandler(global::Frame.EventType.GameEnd, a => _ends.Add(a)));

    /// <summary>Puts the airplane at rest on the landing zone of point <paramref name="num"/>.</summary>
    private void PutAt(string zoneName)
    {
        // The zone is looked up by its exact object name. Only x is taken from it: the airplane
        // keeps its present height, so call this while it stands on the ground, or it is left
        // hanging in the air over the zone.
        var zone = GameObject.Find(zoneName)!;
        var ctl = MainAirplaneController.Instance!;
        var body = ctl.GetComponent<Rigidbody2D>()!;
        var start = ctl.transform.position;
        body.position = new System.Numerics.Vector2(zone.transform.position.X, start.Y);
        body.velocity = System.Numerics.Vector2.Zero;
    }

    /// <summary>
    /// A flight begins at rest on an aerodrome, which looks just like a landing. If the starting
    /// point counted, the flight would be over before take-off.
    /// </summary>
    [Fact]
    public void Coming_to_rest_where_the_flight_began_ends_nothing()
    {
        var rt = Start(checkpoint: 4, reached: 4);
        rt.RunSeconds(8, 50);
        Assert.Empty(_ends);
        Assert.False(global::Game.Controllers.SceneController.AlreadyFinished);
        // The flight scene hands out its hit effect to whoever asks at run time.
        var hit = new global::Game.Load.RuntimeResource();
        // The resource is passed by reference and filled in by the call, so the name is read from
        // the same variable afterwards.
        global::Game.Controllers.RuntimeResourcesController.Instance!.SetUp(ref hit, global::Game.Controllers.RuntimeResourceType.BulletHit);
        Assert.Equal(global::Content.Airplanes.AirplaneBuilder.FxBulletHit, hit.Resource?.Name);
    }

    /// <summary>
    /// Point 5 is above the saved 4, so it counts as new: the event reports success and the saved
    /// number moves to 5.
    /// </summary>
    [Fact]
    public void Landing_on_the_next_new_aerodrome_saves_it_and_ends_in_success()
    {
        var rt = Start(checkpoint: 4, reached: 4);
        PutAt("Aerodrome_5");
        rt.RunSeconds(3, 50);
        var end = Assert.Single(_ends);
        Assert.Equal(GameEndPanel.GameEndType.Company, end[0]);
        Assert.Equal(true, end[1]);
        Assert.Equal(5, MainSettingsManager.GameSettings!.gameModeInfos!.companyModeInfo!.CheckpointNumber);
        Assert.True(CheckPointControl.NewCheckPointAchieved);
    }

    [Fact]
    public void A_landing_that_would_overflow_the_money_pays_up_to_the_limit_and_still_saves_its_checkpoint()
    {
        var rt = Start(checkpoint: 4, reached: 4);
        // Only 5 below the largest int, so a reward of 6 or more would wrap round to a negative
        // sum if it were simply added.
        Menu.Settings.Money.MoneyUpdateSource.CurrentAmount = int.MaxValue - 5;
        PutAt("Aerodrome_5");
        rt.RunSeconds(6, 50);
        var end = Assert.Single(_ends);
        Assert.Equal(true, end[1]);
        var s = MainSettingsManager.GameSettings!;
        Assert.Equal(5, s.gameModeInfos!.companyModeInfo!.CheckpointNumber);
        Assert.Equal(global::Settings.SavedRanges.MAX_MONEY, s.playerInfo!.Money);
        // The amount is held in two places, the player's settings and the money source, and both
        // must stop at the limit.
        Assert.Equal(global::Settings.SavedRanges.MAX_MONEY, Menu.Settings.Money.MoneyUpdateSource.CurrentAmount);
        // And on disk, where the next start reads it.
        rt.RunFrames(2, 50);
        // Parsing the stored text again shows what was really written; the settings object in
        // memory would pass even if nothing had been saved.
        var saved = Core.DataManager.FromJson<global::Settings.Game.GameSettings>(rt.Prefs.GetString(MainSettingsManager.DEFAULT_SETTINGS_KEY))!;
        Assert.Equal(5, saved.gameModeInfos!.companyModeInfo!.CheckpointNumber);
        Assert.Equal(global::Settings.SavedRanges.MAX_MONEY, saved.playerInfo!.Money);
    }

    /// <summary>
    /// Point 5 lies below the saved 9. The landing still ends the flight, but the saved number must
    /// not drop back to 5.
    /// </summary>
    [Fact]
    public void An_already_reached_aerodrome_ends_the_flight_but_saves_no_progress()
    {
        var rt = Start(checkpoint: 4, reached: 9);
        PutAt("Aerodrome_5");
        rt.RunSeconds(3, 50);
        var end = Assert.Single(_ends);
        Assert.Equal(GameEndPanel.GameEndType.Company, end[0]);
        Assert.Equal(9, MainSettingsManager.GameSettings!.gameModeInfos!.companyModeInfo!.CheckpointNumber);
        Assert.False(CheckPointControl.NewCheckPointAchieved);
    }

    [Fact]
    public void Point_22_completes_the_campaign()
    {
        // 21 is the last checkpoint a flight can start from, so this is the final leg. Its landing
        // reports an end type of its own and sets the completed flag, because the saved number
        // can't show it.
        var rt = Start(checkpoint: 21, reached: 21);
        PutAt("Aerodrome_22");
        rt.RunSeconds(3, 50);
        var end = Assert.Single(_ends);
        Assert.Equal(GameEndPanel.GameEndType.CompanyCompleted, end[0]);
        var company = MainSettingsManager.GameSettings!.gameModeInfos!.companyModeInfo!;
        Assert.True(company.CompanyCompleted);
        Assert.Equal(21, company.CheckpointNumber); // kept within 1…21
    }

    [Fact]
    public void A_repair_point_repairs_once_per_flight()
    {
        // In tutorial mode CampaignFlight.Start uses neither number: it writes no saved checkpoint
        // and passes none on, so the tutorial begins at its own start.
        var rt = Start(checkpoint: -1, reached: -1, mode: "tutorial");
        int repaired = 0;
        Action count = () => repaired++;
        // The event is static and would keep calling this counter after the test, hence the
        // removal in the finally block.
        RepairPointControl.onTutorialRepaired += count;
        try
        {
            // The take-off page is up from the start: read it first.
            rt.RunSeconds(1.2, 50);
            // An open page holds the airplane still, so it has to be closed before the landing is
            // tried.
            global::Game.Modes.Tutorial.TutorialController.Instance!.ClosePanel();
            PutAt("Repair_0");
            rt.RunSeconds(3, 50);
            Assert.Equal(1, repaired);
            var point = GameObject.Find("Repair_0")!.GetComponent<RepairPointControl>()!;
            Assert.True(point.IsUsed);
            // Repair point 0 is also the tutorial's next checkpoint, so using it moves the saved
            // tutorial number to 0.
            Assert.Equal(0, MainSettingsManager.GameSettings!.gameModeInfos!.companyModeInfo!.TutorialCheckpointNumber);
            // Off the strip and back on it: no second repair.
            PutAt("Aerodrome_-1");
            rt.RunSeconds(1, 50);
            PutAt("Repair_0");
            // As long as the first stay, so a second repair would have had time to happen.
            rt.RunSeconds(3, 50);
            Assert.Equal(1, repaired);
            // Neither the repair nor the stop at the tutorial's starting aerodrome may end the
            // flight.
            Assert.Empty(_ends);
        }
        finally { RepairPointControl.onTutorialRepaired -= count; }
    }

    [Fact]
    public void Flying_out_of_the_level_ends_the_flight_with_the_reason()
    {
        var rt = Start(checkpoint: 1, reached: 1);
        var body = MainAirplaneController.Instance!.GetComponent<Rigidbody2D>()!;
        // Far to the left of the level's start, at the height the airplane already has.
        body.position = new System.Numerics.Vector2(-900f, body.position.Y);
        body.velocity = System.Numerics.Vector2.Zero;
        rt.RunSeconds(4, 50);
        var end = Assert.Single(_ends);
        Assert.Equal(false, end[1]);
        Assert.Equal(Content.Levels.LevelBounds.ReasonKey, global::Game.Fight.AfterEffect.AE_GameOver.FailReason);
        // The flat ground beyond the level's end is still under the airplane.
        Assert.True(MainAirplaneController.Instance!.Height > -1f);
    }

    /// <summary>The floating notices up on the HUD now, by id.</summary>
    private static List<string> Notices()
        => EngineObject.FindObjectOfType<global::Game.UI.BtnPressTextManager>(true)!.LiveTexts
            .Where(g => g != null && g.activeSelf).Select(g => g.name).ToList();

    [Fact]
    public void Heading_for_the_level_end_warns_first_and_a_turn_back_keeps_the_flight()
    {
        var rt = Start(checkpoint: 1, reached: 1);
        var bounds = EngineObject.FindObjectOfType<Content.Levels.LevelBounds>(false)!;
        var body = MainAirplaneController.Instance!.GetComponent<Rigidbody2D>()!;
        // Inside the level, close to its start and flying towards it: a warning, no end.
        body.position = new System.Numerics.Vector2(bounds.minX + 120f, body.position.Y + 60f);
        // At 15 units a second, 1.2 seconds cover about 18, so the airplane is still some 100
        // units inside the edge when the warning is checked.
        body.velocity = new System.Numerics.Vector2(-15f, 0f);
        rt.RunSeconds(1.2, 50);
        Assert.True(bounds.Warnings > 0);
        Assert.Contains(Content.Levels.LevelBounds.WarningId, Notices());
        Assert.Empty(_ends);
        // Turned round in time: the flight goes on and the warning stops.
        int warned = bounds.Warnings;
        body.position = new System.Numerics.Vector2(bounds.minX + 150f, body.position.Y);
        body.velocity = new System.Numerics.Vector2(15f, 0f);
        rt.RunSeconds(2, 50);
        // The count is compared with the one taken before the turn, so a single further warning in
        // these two seconds fails the test.
        Assert.Equal(warned, bounds.Warnings);
        Assert.Empty(_ends);
        // Flying away from the middle of the level says nothing.
        Assert.True(bounds.maxX - bounds.minX > 2 * bounds.warnDistance);
    }

    [Fact]
    public void The_tutorial_take_off_page_shows_on_the_runway_before_the_airplane_moves()
    {
        // Both numbers go unused in tutorial mode; the flight starts at the tutorial's first
        // aerodrome.
        var rt = Start(checkpoint: 0, reached: 0, mode: "tutorial");
        rt.RunSeconds(1.5, 50);
        var tutorial = global::Game.Modes.Tutorial.TutorialController.Instance!;
        Assert.True(tutorial.PanelOpen);
        Assert.Equal(1, tutorial.PanelsShown);
        var c = MainAirplaneController.Instance!;
        Assert.True(c.Speed.Length() < 0.5f, $"speed {c.Speed.Length()}");
        Assert.True(c.Height < 1f, $"height {c.Height}");

        // The pages come in order along the way, the first behind the start, none over the repair strip
        // (a page there would freeze an airplane that is landing).
        var level = LevelFile.LoadAll(Quillorn.Engine.Platform.DataFolders.FindAssets())[0];
        // The triggers are taken in file order and compared with a sorted copy, so a page placed
        // out of order in the level file fails here.
        var xs = level.triggers.Select(t => t.x).ToList();
        Assert.Equal(xs.OrderBy(x => x), xs);
        // The first trigger must not lie ahead of the airplane, or the page would wait until the
        // take-off run had begun.
        Assert.True(xs[0] <= c.transform.position.X);
        var strip = level.repair!;
        // The strip is given by its middle and its length, so it reaches half the length to either
        // side.
        Assert.DoesNotContain(xs, x => MathF.Abs(x - strip.x) <= strip.length / 2);
    }

    [Fact]
    public void The_scripted_pilot_never_asks_a_fixed_gear_to_move_and_its_lamp_is_lit_while_it_flies()
    {
        var rt = Start(checkpoint: 0, reached: 0, mode: "tutorial");
        // The test rests on this airplane, whose gear is fixed. With another type the missing
        // notice would prove nothing.
        Assert.Equal(global::Game.Airplane.Params.AirplaneType.SPAD_S7, AirplaneLoadController.CurrentType);
        var lamp = EngineObject.FindObjectOfType<global::Game.UI.FlightHud>(false)!.AutopilotLamp;
        // The HUD gets two frames to follow the pilot's state before the lamp is read, here and
        // after each switch.
        rt.RunFrames(2, 50);
        Assert.False(lamp.Lit);
        global::Game.Modes.Autopilot.ScriptedPilot.Current!.Engage();
        rt.RunFrames(2, 50);
        Assert.True(lamp.Lit);
        // Take-off, climb past the gear height and on: not one "fixed gear" notice.
        for (int s = 0; s < 40; s++)
        {
            rt.RunSeconds(1, 50);
            Assert.DoesNotContain("GearFixed", Notices());
        }
        // Shows that the pilot really climbed; an airplane still on the runway would give no gear
        // notice either.
        Assert.True(MainAirplaneController.Instance!.Height > 25f);
        // The pilot is engaged at this point, so the toggle switches it off.
        global::Game.Modes.Autopilot.ScriptedPilot.Toggle();
        rt.RunFrames(2, 50);
        Assert.False(lamp.Lit);
    }

    [Fact]
    public void A_dive_into_the_ground_is_a_crash_and_the_flight_is_lost_two_seconds_later()
    {
        var rt = Start(checkpoint: 1, reached: 1);
        FlightFixture.FullThrottle();
        var input = global::Game.UI.Controls.InputControl.Instance!;
        // Turns an angle into a stick position at full deflection: 15 degrees is a gentle climb,
        // and −60 gives (0.5, −0.87) times the stick's reach, a steep dive.
        void Stick(float deg) => input.SetDeviceStick(new System.Numerics.Vector2(MathF.Cos(deg * MathF.PI / 180f), MathF.Sin(deg * MathF.PI / 180f)) * input.Stick.MaxModule);
        Stick(15f);
        rt.RunSeconds(12, 50);
        Assert.True(MainAirplaneController.Instance!.Height > 20f);
        Stick(-60f);
        // Stops on the frame of the crash, so the waits below count from the impact. The limit of
        // 30 seconds keeps a missed crash from looping for ever.
        for (int i = 0; i < 30 * 50 && MainAirplaneController.Instance!.AliveStatus != AliveStatus.Crashed; i++) rt.RunFrames(1, 50);
        Assert.Equal(AliveStatus.Crashed, MainAirplaneController.Instance!.AliveStatus);
        Assert.NotNull(GameObject.Find("FX/Wreck") ?? GameObject.Find("Wreck"));
        rt.RunSeconds(1.5, 50);
        // No end after 1.5 seconds and one end after 2.5 bracket the two-second delay.
        Assert.Empty(_ends);
        rt.RunSeconds(1.0, 50);
        var end = Assert.Single(_ends);
        Assert.Equal(GameEndPanel.GameEndType.Company, end[0]);
        Assert.Equal(false, end[1]);
    }

    [Fact]
    public void A_lost_flight_is_flown_again_from_the_campaign_panel_and_a_won_one_pays()
    {
        var rt = Start(checkpoint: 4, reached: 4);
        // Lost: out of the level; the campaign panel opens and offers the restart.
        var body = MainAirplaneController.Instance!.GetComponent<Rigidbody2D>()!;
        // The quickest way to lose: the level's bounds end the flight, as in the test of flying
        // out.
        body.position = new System.Numerics.Vector2(-900f, body.position.Y);
        rt.RunSeconds(4, 50);
        var panel = EngineObject.FindObjectOfType<CompanyEndPanel>(false);
        Assert.NotNull(panel);
        Assert.True(panel!.IsOpened);
        Assert.False(panel.Success);
        Assert.True(panel.restartButton!.interactable);
        panel.restartButton.onClick.Invoke();
        // The restart loads the flight again, and the airplane is only complete some frames later.
        rt.RunFrames(30, 50);
        Assert.True(MainAirplaneControlHelper.IsLoaded);
        Assert.False(global::Game.Controllers.SceneController.AlreadyFinished);
        Assert.InRange(MainAirplaneController.Instance!.transform.position.X, 0f, 100f); // back on aerodrome 4, the level's first
        // Won: the panel credits the money once, and its restart does nothing.
        int before = Menu.Settings.Money.MoneyUpdateSource.CurrentAmount;
        // PutAt looks up the airplane on each call, so it moves the one of the restarted flight.
        PutAt("Aerodrome_5");
        rt.RunSeconds(3, 50);
        var won = EngineObject.FindObjectOfType<CompanyEndPanel>(false)!;
        Assert.True(won.Success);
        Assert.True(won.TotalMoney > 0);
        // The starting sum was read after the restart, so money paid for the lost flight can't
        // blur the comparison. Crediting the reward twice would show here.
        Assert.Equal(before + won.TotalMoney, Menu.Settings.Money.MoneyUpdateSource.CurrentAmount);
        Assert.False(won.restartButton!.interactable);
    }

    [Fact]
    public void A_won_flight_pays_the_distance_and_the_kills_and_the_panel_credits_both()
    {
        Start(checkpoint: 4, reached: 4);
        var score = global::Game.Modes.Company.DestroyScoreManager.Instance!;
        // Two kills of different kinds at 20 points each: 40 points for the money and a count of
        // one for each kind. They are entered before the landing, because the reward is worked out
        // when the flight ends.
        score.IncreaseDestroyScore(global::Game.Fight.EnemyTags.Antiaircraft, 20);
        score.IncreaseDestroyScore(global::Game.Fight.EnemyTags.Soldier, 20);
        int before = Menu.Settings.Money.MoneyUpdateSource.CurrentAmount;
        PutAt("Aerodrome_5");
        _flight.Runtime!.RunSeconds(3, 50);
        var won = EngineObject.FindObjectOfType<CompanyEndPanel>(false)!;
        Assert.True(won.Success);
        var rates = global::Content.GameContent.Current.CompanyMoney;
        int airplane = (int)global::Game.Load.FlightSession.Flight.Airplane;
        Assert.Equal(2, won.Reward.Kills);
        // The expected money comes from the same rate table the game uses, so a change of rates
        // doesn't break the test.
        Assert.Equal(rates.GetKillMoney(airplane, 40), won.Reward.KillMoney);
        Assert.True(won.Reward.KillMoney > 0);
        Assert.Equal(rates.GetDistanceMoney(airplane, won.DistanceKm), won.Reward.DistanceMoney);
        Assert.Equal(won.Reward.DistanceMoney + won.Reward.KillMoney, won.TotalMoney);
        // The balance must grow by both parts, so a panel that shows the kill money but credits
        // only the distance fails.
        Assert.Equal(before + won.Reward.DistanceMoney + won.Reward.KillMoney, Menu.Settings.Money.MoneyUpdateSource.CurrentAmount);
        // The page: kills by kind, the leg flown to its end, the money lines, and the way on to the map.
        Assert.EndsWith(" 1", won.killTexts[Array.IndexOf(CompanyEndPanel.KillKinds, global::Game.Fight.EnemyTags.Antiaircraft)].text);
        // The texts stand in the order of KillKinds, so a kind's index there finds its line. Only
        // the end is compared, which leaves the label free to change.
        Assert.EndsWith(" 1", won.killTexts[Array.IndexOf(CompanyEndPanel.KillKinds, global::Game.Fight.EnemyTags.Soldier)].text);
        Assert.EndsWith(" 0", won.killTexts[Array.IndexOf(CompanyEndPanel.KillKinds, global::Game.Fight.EnemyTags.Citizen)].text);
        // The airplane was put on the aerodrome in one step, yet the bar must show the leg as
        // nearly or fully done.
        Assert.InRange(won.CurrentShare, 0.9f, 1f);
        Assert.Equal("+" + CompanyEndPanel.ToMoneyString(won.TotalMoney), won.totalMoneyText!.text);
        Assert.Equal(CompanyEndPanel.ToMoneyString(won.Reward.KillMoney), won.killMoneyText!.text);
        Assert.Equal(Localization.Translate("end.toMap"), won.btnRerun!.GetComponentInChildren<Quillorn.Engine.UI.Text>(true)!.text);
        // The line for a finished campaign stays hidden, as point 5 is an ordinary aerodrome.
        Assert.False(won.completedText!.gameObject.activeSelf);
        // The menu must open on the map next, which matches the button's label.
        Assert.Equal(Menu.Settings.MenuLoadParams.MenuLoadPoint.Map, Menu.Settings.MenuLoadParams.LoadPoint);
    }
}
