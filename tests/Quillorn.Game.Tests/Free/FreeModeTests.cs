/*
 * Checks free mode at two depths. FreeModeTests builds a FreeModeRig, a small scene of displays on
 * plain labels, and feeds distances in by hand to pin rounding, record keeping and mission events.
 * FreeModeFlightTests starts the real flight scene through CampaignFlight, advances game time with
 * RunSeconds or RunFrames, and reads the outcome from the saved FreeModeInfo, the panels and the
 * flight recorder. Settings, controller instances and pilot counters are process-wide, so each
 * test disposes its rig or flight, and scene state has to be read before that.
 */
using System.Globalization;
using System.Numerics;
using Game.Modes.Free;
using Managers;
using Quillorn.Engine;
using Quillorn.Engine.UI;
using Quillorn.Game.Tests.Campaign;
using Settings.Game.Models.Modes;

namespace Quillorn.Game.Tests.Free;

/// <summary>A headless engine with the saves loaded and free mode's displays on plain labels.</summary>
public sealed class FreeModeRig : IDisposable
{
    public readonly EngineRuntime Rt;
    public readonly FreeModeController Controller;
    public readonly RecordDistanceController Record;
    public readonly NextAerodromeDistanceController Aerodromes;
    public readonly MissionDistanceController Mission;
    public readonly Text Current, Best, First, Second, ToMission;
    /// <summary>
    /// Captured by the field initializer, which runs before the constructor body switches to the
    /// invariant culture.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public FreeModeRig(float storedRecord = 0f)
    {
        // Statics are cleared before the engine exists, so nothing left by an earlier test is
        // picked up while the scene is built.
        Quillorn.Game.Tests.Flight.FlightFixture.ResetStatics();
        MainSettingsManager.ResetForTests();
        // The labels are compared as text such as "0.1 km", which needs a decimal point whatever
        // the machine's culture.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        Rt = new EngineRuntime(new EngineOptions { Headless = true });
        new GameObject("Settings").AddComponent<MainSettingsManager>().Initialize();
        // Info reaches through the loaded settings, so this must come after Initialize. It writes
        // the backing field to plant a record without flying one.
        Info._record = storedRecord;
        var canvas = UIFactory.CreateCanvas("Hud");
        Text T(string n) => UIFactory.CreateText(canvas.transform, n, "", 20);
        (Current, Best, First, Second, ToMission) = (T("current"), T("record"), T("first"), T("second"), T("mission"));
        Controller = new GameObject("Free").AddComponent<FreeModeController>();
        var ui = new GameObject("Displays");
        // The displays are added to an inactive object so that they do not start up before their
        // labels are assigned; activating it further down starts them with the fields filled in.
        ui.SetActive(false);
        Record = ui.AddComponent<RecordDistanceController>();
        Record.currentDistanceText = Current;
        Record.recordDistanceText = Best;
        Aerodromes = ui.AddComponent<NextAerodromeDistanceController>();
        Aerodromes.nextAerodromeTexts = [First, Second];
        Mission = ui.AddComponent<MissionDistanceController>();
        Mission.distanceToObjectText = ToMission;
        ui.SetActive(true);
        // Linked last because the controller was added before the displays existed.
        Controller.recordDistanceController = Record;
    }

    /// <summary>
    /// Looked up afresh on each access, so it follows whichever settings are loaded now. The flight
    /// tests use it without a rig; it throws if no settings are loaded.
    /// </summary>
    public static FreeModeInfo Info => MainSettingsManager.GameSettings!.gameModeInfos!.freeModeInfo!;

    public void Dispose()
    {
        // The engine goes first, while the settings and statics its objects may still use are in
        // place; the resets then clear them for the next test.
        Rt.Dispose();
        MainSettingsManager.ResetForTests();
        Quillorn.Game.Tests.Flight.FlightFixture.ResetStatics();
        CultureInfo.CurrentCulture = _culture;
    }
}

public sealed class FreeModeTests
{
    /// <summary>
    /// The limit itself counts: 0.1 already shows a figure, 0.0909 does not. Figures are rounded to
    /// one decimal, so 12.34 reads 12.3.
    /// </summary>
    [Theory]
    [InlineData(0f, "--")]
    [InlineData(0.0909f, "--")] // 100 world units
    [InlineData(0.1f, "0.1 km")]
    [InlineData(12.34f, "12.3 km")]
    public void The_flown_distance_reads_dashes_below_a_tenth_of_a_kilometre(float km, string shown)
    {
        using var rig = new FreeModeRig();
        rig.Record.Initialize(0f, 5f);
        rig.Record.UpdateValue(km);
        Assert.Equal(shown, rig.Current.text);
    }

    [Fact]
    public void A_beaten_record_moves_its_label_live_while_the_stored_record_waits_for_the_end()
    {
        using var rig = new FreeModeRig(storedRecord: 1.0f);
        var stats = MainSettingsManager.GameSettings!.statistics!;
        // The total accumulates over flights, so the test checks its growth and not its absolute
        // value.
        float before = stats.TotalDistance;
        rig.Record.Initialize(0f, FreeModeRig.Info.Record);
        rig.Record.UpdateValue(0.6f);
        // 0.6 km is short of the stored 1 km, so the label keeps the old record. A whole number is
        // shown without a decimal.
        Assert.Equal("1 km", rig.Best.text);
        rig.Record.UpdateValue(1.4f);
        Assert.Equal("1.4 km", rig.Current.text); // the shown figures are the same live value
        Assert.Equal(rig.Current.text, rig.Best.text);
        rig.Record.UpdateValue(2.0f);
        Assert.Equal("2 km", rig.Best.text);
        // The label has reached 2 km, but the saved value is untouched until SaveRecord runs.
        Assert.Equal(1.0f, FreeModeRig.Info.Record);

        FreeModeController.SaveRecord();
        Assert.Equal(2.0f, FreeModeRig.Info.Record);
        // The board's figure is the record times 100, here about 200; the tolerance of 0.5 leaves
        // room for rounding to a whole number.
        Assert.Equal(FreeModeRig.Info.Record * 100, FreeModeRig.Info.LeaderBoardRecord, 0.5f);
        Assert.Equal(before + 2.0f, stats.TotalDistance, 3);
        FreeModeController.GetDistanceInfo(out float current, out float record);
        // After saving, the flown distance and the record are the same 2 km.
        Assert.Equal((2.0f, 2.0f), (current, record));
    }

    [Fact]
    public void A_flight_short_of_the_record_keeps_it_and_still_adds_its_distance_to_the_total()
    {
        using var rig = new FreeModeRig(storedRecord: 3.0f);
        float before = MainSettingsManager.GameSettings!.statistics!.TotalDistance;
        rig.Record.Initialize(0f, 3.0f);
        rig.Record.UpdateValue(1.2f);
        // With 3 km stored and 1.2 km flown, saving must leave the record alone and still add 1.2
        // to the total.
        FreeModeController.SaveRecord();
        Assert.Equal(3.0f, FreeModeRig.Info.Record);
        Assert.Equal(before + 1.2f, MainSettingsManager.GameSettings!.statistics!.TotalDistance, 3);
    }

    /// <summary>Aerodromes at 1, 3 and 6 km (given out of order): what the two labels show at each distance.</summary>
    [Theory]
    [InlineData(0.5f, "0.5 km", "2.5 km")]
    [InlineData(1.0f, "2 km", "5 km")]    // the aerodrome under the airplane no longer counts
    [InlineData(3.5f, "2.5 km", "--")]    // one left ahead
    [InlineData(6.5f, "--", "--")]        // none left
    public void The_next_two_aerodromes_read_dashes_where_none_is_left(float flown, string first, string second)
    {
        using var rig = new FreeModeRig();
        // Passed out of order on purpose: the labels must pick by distance, not by place in the
        // list.
        rig.Aerodromes.Initialize([6f, 1f, 3f]);
        // Initialize alone shows no distances; the labels fill on the first UpdateValue.
        Assert.Equal(("--", "--"), (rig.First.text, rig.Second.text));
        rig.Aerodromes.UpdateValue(flown);
        // At 1.0 km flown the aerodrome at 1 is used up, leaving 3 - 1 = 2 and 6 - 1 = 5.
        Assert.Equal((first, second), (rig.First.text, rig.Second.text));
    }

    [Fact]
    public void A_mission_object_behind_the_start_shows_a_positive_distance()
    {
        using var rig = new FreeModeRig();
        // The object lies half a kilometre behind the start, so after 0.25 km the gap is |-0.5 -
        // 0.25| = 0.75. This label keeps two decimals, unlike the flown distance.
        rig.Mission.Initialize(-0.5f);
        rig.Mission.UpdateValue(0.25f);
        Assert.Equal(0.75f, rig.Mission.DistanceToObject, 4);
        Assert.Equal("0.75 km", rig.ToMission.text);
    }

    /// <summary>
    /// The index is clamped to the panels there are: with three panels, 3 becomes 2 and -1 becomes
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 2)]   // the panel count: the last panel
    [InlineData(-1, 0)]
    public void A_mission_index_past_the_panels_shows_the_last_one(int index, int shown)
    {
        using var rig = new FreeModeRig();
        var ui = new GameObject("Missions").AddComponent<MissionUiController>();
        var panels = Enumerable.Range(0, 3).Select(i => { var g = new GameObject("p" + i); g.SetActive(false); return g; }).ToArray();
        ui.missionObjectsList = panels;
        ui.SetUp(1);
        // Panel 1 was shown just before and no row expects it, so each row also proves that the
        // previous panel is hidden.
        ui.SetUp(index);
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == shown), panels.Select(p => p.activeSelf));
        // The panels are not children of this object, so the controller has to hide them itself
        // when it is switched off.
        ui.gameObject.SetActive(false);
        Assert.All(panels, p => Assert.False(p.activeSelf));
    }

    [Fact]
    public void A_mission_completes_once_and_never_before_it_is_set_up()
    {
        using var rig = new FreeModeRig();
        var m = new GameObject("Zone").AddComponent<MissionTriggerObject>();
        m.missionId = 4;
        var done = new List<int>();
        m.onMissionComplete += done.Add;
        // Before Initialize the call is ignored and raises no event.
        m.CompleteMission();
        Assert.Empty(done);
        m.Initialize();
        m.CompleteMission();
        m.CompleteMission();
        // Two calls after Initialize give one event, carrying the mission's id.
        Assert.Equal([4], done);
    }
}

/// <summary>Free mode flown headless as "--mode free --autopilot" starts it.</summary>
public sealed class FreeModeFlightTests
{
    [Fact]
    public void The_mission_that_completes_when_it_is_not_the_saved_one_changes_nothing_saved_but_its_pointer_goes()
    {
        using var flight = new CampaignFlight();
        var rt = flight.Start(0, 0, mode: "free", noPointer: true);
        rt.RunSeconds(1.5, 50);
        var c = FreeModeController.Instance!;
        var info = FreeModeRig.Info;
        // The starting point the rest depends on: mission 0 is the saved one and is active, so it
        // has an object and a pointer.
        Assert.Equal((0, MissionStatusTypes.Active), (info.MissionIndex, info.MissionStatus));
        Assert.NotNull(c.Pointer);
        var mission = (MissionBaseObject)c.Mission!;
        // The saved mission moves on meanwhile (the developer panel): this object's mission is no longer the saved one.
        info._missionIndex = 3;
        // The snapshot is taken after the index was moved to 3, so the later comparison sees only
        // what CompleteMission changes.
        string saved = Newtonsoft.Json.JsonConvert.SerializeObject(info);
        mission.CompleteMission();
        // The pointer belongs to the object in the scene and goes with it, even though nothing is
        // saved.
        Assert.Null(c.Pointer);
        Assert.Equal(saved, Newtonsoft.Json.JsonConvert.SerializeObject(info));
        Assert.Equal(MissionStatusTypes.Active, info.MissionStatus);
    }

    [Fact]
    public void A_hoop_counts_only_the_players_airplane_and_its_completion_is_announced()
    {
        using var flight = new CampaignFlight();
        var rt = flight.Start(0, 0, mode: "free", noPointer: true);
        rt.RunSeconds(1.5, 50);
        var c = FreeModeController.Instance!;
        var hoop = Assert.IsType<MissionTriggerObject>(c.Mission);
        Assert.True(hoop.marker!.activeInHierarchy, "the hoop shows while it is the mission");
        var at = hoop.transform.position;

        // A falling bomb and another airplane (a bot is built like the player's, tag and all) pass through the hoop.
        foreach (string tag in new[] { global::Game.Fight.Bombs.BombBase.BombTag, global::Game.Params.TagInfo.airplane })
        {
            var stray = new GameObject("Stray " + tag) { tag = tag };
            stray.transform.position = at;
            // Without gravity the stray stays inside the hoop for the whole wait instead of
            // dropping out of it.
            stray.AddComponent<Rigidbody2D>().gravityScale = 0f;
            stray.AddComponent<BoxCollider2D>().size = new Vector2(1f, 1f);
        }
        rt.RunSeconds(0.5, 50);
        // Neither the bomb tag nor the airplane tag is enough: the hoop must tell the player's
        // airplane from another object with the same tag.
        Assert.False(hoop.Locked);
        Assert.Equal(MissionStatusTypes.Active, FreeModeRig.Info.MissionStatus);

        // The player's airplane through the middle of the hoop.
        var airplane = global::Game.Airplane.Controls.MainAirplaneController.Instance!;
        var body = airplane.GetComponent<Rigidbody2D>()!;
        // Body and transform are moved together so that physics and scene agree on the position
        // when the next step runs.
        body.position = at;
        airplane.transform.position = at;
        rt.RunSeconds(0.2, 50);
        Assert.Equal(MissionStatusTypes.Completed, FreeModeRig.Info.MissionStatus);
        Assert.True(hoop.marker.activeInHierarchy, "the hoop stays while the airplane flies through it");
        // Entry 2 of the status objects is the one for a completed mission.
        Assert.True(c.uiModeStatusObjects[2]!.activeSelf, "the box says the mission is complete");
        var panel = c.missionUiController!;
        // The mission's own panel is gone by now and the notice takes its place in the box.
        Assert.Null(panel.ActiveMission);
        Assert.True(panel.completedNotice!.activeSelf, "the box says when the next mission comes");
        var texts = global::Game.Controllers.SceneController.Instance!.BtnPressTextManager!.LiveTexts;
        // Matched by the start of the name, so a suffix after the id is allowed; the list may hold
        // null entries.
        Assert.Contains(texts, t => t != null && t.name.StartsWith(FreeModeController.MissionCompleteTextId, StringComparison.Ordinal));
    }

    [Fact]
    public void The_mission_arrow_points_at_the_hoop_flying_right_and_flying_left()
    {
        using var flight = new CampaignFlight();
        var rt = flight.Start(0, 0, mode: "free", noPointer: true);
        rt.RunSeconds(1.5, 50);
        var c = FreeModeController.Instance!;
        var hoop = ((Behaviour)c.Mission!).transform;
        var airplane = global::Game.Airplane.Controls.MainAirplaneController.Instance!.transform;
        var arrow = c.Pointer!.GetComponentInChildren<global::Game.Modes.AirFight.AirplanePointerController>()!;
        void AssertTowardsHoop(string when)
        {
            // Takes a point on the arrow's own x axis into world space, so rotation and mirroring
            // of its parents count, then measures it from the airplane.
            var tip = arrow.transform.TransformPoint(new Vector2(7.6f, 0f)) - airplane.position;
            var want = Vector2.Normalize(hoop.position - airplane.position);
            // Both vectors have length 1, so the dot product is the cosine of the angle between
            // them; above 0.99 means within about 8 degrees.
            Assert.True(Vector2.Dot(Vector2.Normalize(tip), want) > 0.99f, $"{when}: the arrow's tip towards {tip}, the hoop towards {want}");
        }
        AssertTowardsHoop("on the runway, facing the hoop");
        // Turned round as a half roll leaves it: mirrored, half a turn round, flying left away from the hoop.
        airplane.localScale = new Vector2(-airplane.localScale.X, airplane.localScale.Y);
        airplane.localRotation += 180f;
        // Gives the pointer two frames to follow the new pose before it is measured.
        rt.RunFrames(2, 50);
        AssertTowardsHoop("facing away from the hoop");
    }

    [Fact]
    public void The_end_panel_shows_the_record_the_save_holds_after_a_flight_out_and_back()
    {
        using var flight = new CampaignFlight();
        // Planted before the scene loads, so the displays start from a 0.5 km record that this
        // flight beats.
        var rt = flight.Start(0, 0, mode: "free", noPointer: true, beforeLoad: () => FreeModeRig.Info._record = 0.5f);
        rt.RunSeconds(1.5, 50);
        var c = FreeModeController.Instance!;
        var display = c.recordDistanceController!;
        // Out to 1.89 km, then back towards the start: the flight ends at 1.067 km.
        display.UpdateValue(1.89f);
        Assert.Equal("1.9 km", display.recordDistanceText!.text);
        display.UpdateValue(1.067f);
        // Once beaten, the record label follows the live distance down as well as up: 1.067
        // replaces the earlier 1.9.
        Assert.Equal("1.1 km", display.recordDistanceText.text);
        // The reason is static, so it is cleared before the forced loss to keep an older one out
        // of the end panel.
        global::Game.Fight.AfterEffect.AE_GameOver.FailReason = null;
        global::Game.Airplane.Controls.MainAirplaneController.Instance!.GetComponent<global::Game.Fight.AfterEffect.AE_GameOver>()!.ForceLose();
        rt.RunFrames(2, 50);
        var panel = EngineObject.FindObjectOfType<global::Game.UI.EndPanels.FreeModeEndPanel>();
        Assert.NotNull(panel);
        Assert.True(panel!.IsOpened);
        float saved = FreeModeRig.Info.Record;
        // The distance at the end of the flight is saved, not the farthest point of 1.89 km.
        Assert.Equal(1.067f, saved, 3);
        Assert.Equal(global::Game.UI.EndPanels.CompanyEndPanel.ToDistanceString(saved, 2), panel.recordDistance!.text);
        // The panel rounds to two decimals where the HUD label uses one, so the same 1.067 reads
        // 1.07 here and 1.1 there.
        Assert.Equal("1.07 km", panel.recordDistance.text);
        Assert.Equal("1.07 km", panel.currentDistance!.text);
    }

    /// <summary>
    /// Leaving saves the larger of the stored and flown distances: 0.5 and 0.9 give 0.9, while 3.0
    /// and 0.9 leave 3.0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.9f, 0.9f)] // the HUD's record is kept
    [InlineData(3.0f, 0.9f, 3.0f)] // a better saved record is never lowered
    public void Leaving_by_the_pause_menu_keeps_the_record_the_hud_showed(float stored, float flown, float kept)
    {
        using var flight = new CampaignFlight();
        var rt = flight.Start(0, 0, mode: "free", noPointer: true, beforeLoad: () => FreeModeRig.Info._record = stored);
        rt.RunSeconds(1.5, 50);
        var display = FreeModeController.Instance!.recordDistanceController!;
        display.UpdateValue(flown);
        // Read before the click, because leaving adds the flown distance to it in both rows.
        float total = MainSettingsManager.GameSettings!.statistics!.TotalDistance;
        var hud = EngineObject.FindObjectOfType<global::Game.UI.FlightHud>()!;
        // Invokes the button's own handlers, so the test covers what the button is wired to and
        // not just the saving method.
        hud.PausePanels.ToMenu.onClick.Invoke();
        Assert.Equal(kept, FreeModeRig.Info.Record, 3);
        Assert.Equal(total + flown, MainSettingsManager.GameSettings!.statistics!.TotalDistance, 3);
    }

    [Fact]
    public void The_tallest_hoop_fits_the_view_of_the_closest_framed_airplane()
    {
        // The limit comes from the smallest camera size in the catalogue, so adding an airplane
        // with a closer view can fail this test without any change to a level. A size of 10 would
        // allow hoops up to 2 x 10 x 0.8 = 16.
        float closest = global::Content.Airplanes.AirplaneCatalog.All.Min(d => d.CameraSize);
        float tallest = global::Game.Levels.LevelFile.MaxHoopSize;
        // The camera shows twice its size in height; leave a margin for the airplane's place on the screen.
        Assert.True(tallest <= 2f * closest * 0.8f, $"hoops up to {tallest} high, the closest view {2f * closest}");
    }

    [Fact]
    public void The_scripted_pilot_flies_on_completes_the_first_mission_and_the_record_is_saved()
    {
        using var flight = new CampaignFlight();
        // Filled in by the callback below, which attaches the recorder before the scene loads so
        // that it covers the flight from its start.
        Quillorn.Tools.FlightRecorder? recorder = null;
        var rt = flight.Start(0, 0, mode: "free", autopilot: true, noPointer: true,
            beforeLoad: () => recorder = Quillorn.Tools.ModeFlight.Attach(new Quillorn.Tools.ModeFlightOptions { Mode = "free", Autopilot = true, Record = true }));
        Assert.NotNull(FreeModeController.Instance);
        rt.RunSeconds(1.5, 50);
        var hoop = (MissionTriggerObject)FreeModeController.Instance!.Mission!;
        // Stays null until the mission completes. The position has to be caught in the event,
        // since the airplane is far down the road when the checks run.
        Vector2? through = null;
        hoop.onMissionComplete += _ => through = global::Game.Airplane.Controls.MainAirplaneController.Instance!.transform.position;
        // The whole level is some 33 km: half an hour of flight in a SPAD, refuelling on the way.
        for (int i = 0; i < 300 && recorder!.Result == null; i++) rt.RunSeconds(10, 50);

        // The loop stops at the first result or after 300 x 10 = 3000 s of game time, so a null
        // here means the flight never ended.
        var r = recorder!.Result;
        Assert.NotNull(r);
        Assert.Equal("Free", (string?)r!["endType"]);
        // Completed in the hoop's opening, not somewhere over or under it.
        var box = hoop.GetComponent<BoxCollider2D>()!;
        Assert.NotNull(through);
        // Half the box's height to each side of its centre, plus 2 units of slack for the
        // airplane's own extent.
        Assert.InRange(through!.Value.Y, hoop.transform.position.Y - box.size.Y / 2 - 2f, hoop.transform.position.Y + box.size.Y / 2 + 2f);
        // The end of the road flown is a success of its own, not a flight out of the level.
        Assert.True((bool)r["success"]!);
        Assert.Equal(global::Game.UI.EndPanels.EndReason.Name(global::Content.Levels.LevelBounds.RoadEndReasonKey), (string?)r["reason"]);
        Assert.Equal("You reached the end of the road.", (string?)r["reasonText"]);
        var info = FreeModeRig.Info;
        Assert.Equal(MissionStatusTypes.Completed, info.MissionStatus);
        Assert.Equal("Completed", (string?)r["missionStatus"]);
        double km = (double)r["distanceKm"]!;
        // A SPAD's tanks hold some 6 km: only stops at the aerodromes on the way carry it this far.
        Assert.True(km > 20, $"flew {km} km");
        // Touches are counted only after the first take-off, so the run along the starting runway
        // does not add to them.
        Assert.True((int)r["groundTouchesAfterAirborne"]! >= 3, "it landed on the way");
        // The recorder's distance and the saved record must agree to three decimals, which ties
        // the report to the save.
        Assert.Equal(km, info.Record, 3);
        Assert.Equal(km, (double)r["record"]!, 3);
        // The record's place on this computer's distance board, where this player is alone.
        Assert.Equal(1, (int?)r["rank"]);
        // The slack of 0.001 absorbs float rounding in the running total.
        Assert.True(MainSettingsManager.GameSettings!.statistics!.TotalDistance >= info.Record - 1e-3);
    }

    [Fact]
    public void On_a_kill_mission_the_scripted_pilot_bombs_the_target_and_the_mission_completes()
    {
        using var flight = new CampaignFlight();
        var rt = flight.Start(0, 0, mode: "free", autopilot: true, noPointer: true, beforeLoad: () =>
        {
            // The second mission accepted: a truck on the farm road.
            FreeModeRig.Info._missionIndex = 1;
            // Index and status are set before loading, so the scene comes up with this mission
            // already accepted.
            FreeModeRig.Info._missionStatus = MissionStatusTypes.Active;
            Quillorn.Tools.ModeFlight.Attach(new Quillorn.Tools.ModeFlightOptions { Mode = "free", Autopilot = true, Record = true });
        });
        // Mission objects are indexed like the saved mission index, so entry 1 is the target of
        // the mission set above.
        var target = (MissionKillObject)FreeModeController.Instance!.missionObjects[1]!.GetComponent<MissionKillObject>()!;
        var armor = target.GetComponent<global::Game.Fight.Armor.ISimpleArmor>()!;
        // Flies in steps of 10 s until the mission completes, for at most 300 s; running out of
        // time shows up in the assertions below.
        for (int i = 0; i < 30 && FreeModeRig.Info.MissionStatus != MissionStatusTypes.Completed; i++) rt.RunSeconds(10, 50);
        int drops = global::Game.Modes.Autopilot.FreeModePilot.Drops;
        // Checked before the status so that a miss reports the remaining HP and the number of
        // bombs used.
        Assert.True(armor.HP <= 0, $"the target kept {armor.HP} HP after {drops} bombs");
        Assert.Equal(MissionStatusTypes.Completed, FreeModeRig.Info.MissionStatus);
        // One bomb has to be enough: a second drop fails the test even if the target is destroyed.
        Assert.Equal(1, drops);
        Assert.Null(FreeModeController.Instance!.Pointer);
    }

    [Fact]
    public void With_no_bombs_the_scripted_pilot_strafes_the_target_and_flies_on()
    {
        using var flight = new CampaignFlight();
        var rt = flight.Start(0, 0, mode: "free", autopilot: true, noPointer: true, beforeLoad: () =>
        {
            FreeModeRig.Info._missionIndex = 1;
            FreeModeRig.Info._missionStatus = MissionStatusTypes.Active;
            Quillorn.Tools.ModeFlight.Attach(new Quillorn.Tools.ModeFlightOptions { Mode = "free", Autopilot = true, Record = true });
        });
        // Replaces the static bomb counter once the flight has been set up, so the pilot sees an
        // empty rack and has to use its guns.
        global::Game.UI.FlightLinks.BombCount = static () => 0;
        var armor = FreeModeController.Instance!.missionObjects[1]!.GetComponent<global::Game.Fight.Armor.ISimpleArmor>()!;
        for (int i = 0; i < 30 && FreeModeRig.Info.MissionStatus != MissionStatusTypes.Completed; i++) rt.RunSeconds(10, 50);
        int bursts = global::Game.Modes.Autopilot.FreeModePilot.Bursts;
        Assert.True(armor.HP <= 0, $"the target kept {armor.HP} HP after {bursts} bursts");
        Assert.Equal(MissionStatusTypes.Completed, FreeModeRig.Info.MissionStatus);
        // Shows that gunfire was used at all; how many bursts it takes is left open.
        Assert.True(bursts >= 1);
        // Pulled out of the dive: still flying a minute later.
        rt.RunSeconds(60, 50);
        Assert.False(global::Game.Fight.AfterEffect.AE_GameOver.GameFailed);
        var c = global::Game.Airplane.Controls.MainAirplaneController.Instance!;
        // Measured against the ground directly below the airplane, not against zero, so the check
        // also holds over raised terrain.
        Assert.True(c.transform.position.Y - global::Game.Modes.Autopilot.ScriptedPilot.Ground(c.transform.position.X) > 20f);
    }
}
