/*
 * Tests the air-defence mode from its parts up to a whole game. The charge bar is tried alone on a
 * small battery, while the rules, the aiming and the allocation check use the full scene with stub
 * bots, and the gunner plays against the content's own bots. Time is virtual: nothing moves until
 * a test steps the runtime, so a value read before and after a step shows just what that step did.
 */
using Game.Fight.Armor;
using Game.Fight.Enemy;
using Game.Modes.AirDefence;
using Managers;
using Menu.Settings;
using Quillorn.Engine;
using Quillorn.Engine.Input;
using Quillorn.TestSupport;
using System.Numerics;
using Timer = Common.Timer;

namespace Quillorn.Game.Tests.AirDefence;

public sealed class ChargeBarTests
{
    /// <summary>A battery of stand-in guns on the virtual clock; each shot is counted per gun.</summary>
    private sealed class Battery : IDisposable
    {
        public readonly EngineRuntime Rt = new(new EngineOptions { Headless = true });
        public readonly FireEnableController Fire;
        public readonly int[] Shots;

        public Battery(int guns, float[] thresholds)
        {
            var go = new GameObject("Battery");
            Fire = go.AddComponent<FireEnableController>();
            Fire.progressBoarders = thresholds;
            // The array has a length but only null entries, so the charge logic runs on its firing
            // records alone.
            Fire.guns = new AntiaircraftGunController?[guns];
            Shots = new int[guns];
            Fire.SetUpGuns();
            // Records without guns: a record's time marks its shot, as a gun's would.
            Rt.Frame(Time.fixedDeltaTime);
        }

        public void Dispose() => Rt.Dispose();

        public int[] Fired()
        {
            // Results are placed by rec.index, so entry i belongs to gun i whatever the order of
            // the records. It is a flag and not a count: a gun that fired twice still gives 1.
            var r = new int[Shots.Length];
            foreach (var rec in Fire.lastTimeFireInvoked) r[rec.index] = rec.time > 0 ? 1 : 0;
            return r;
        }
    }

    // fill, thresholds (0.3, 0.6, 0.9) → guns a shot fires
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.29f, 0)]
    [InlineData(0.3f, 1)]
    [InlineData(0.59f, 1)]
    [InlineData(0.6f, 2)]
    [InlineData(0.95f, 2)]
    [InlineData(1f, 2)]
    public void TheFillDecidesHowManyGunsFire(float fill, int guns)
    {
        // Passing the third threshold adds no gun: 0.95 is above 0.9 and still fires two.
        using var b = new Battery(3, [0.3f, 0.6f, 0.9f]);
        b.Fire.Fill = fill;
        // Asked before the shot, because firing a full bar leaves the fill at 0.
        Assert.Equal(guns, b.Fire.GunsReady());
        b.Fire.Fire();
        Assert.Equal(guns, b.Fire.ShotsFired);
    }

    [Fact]
    public void ATapBelowTheFirstThresholdFiresNothingAndKeepsTheBar()
    {
        using var b = new Battery(3, [0.3f, 0.6f, 0.9f]);
        b.Fire.Fill = 0.2f;
        b.Fire.Fire();
        Assert.Equal(0, b.Fire.ShotsFired);
        Assert.Equal(0.2f, b.Fire.Fill);
        // A tap that fires nothing must not start a refill either.
        Assert.False(b.Fire.restoreInvoked);
    }

    [Fact]
    public void AFullBarFiresTheTwoGunsThatFiredLongestAgo()
    {
        using var b = new Battery(3, [0.3f, 0.6f, 0.9f]);
        // Moves the clock past one second, so the times written below lie in the past and a new
        // shot is recognised by a time above 1.
        b.Rt.RunSeconds(1, 50);
        var r = b.Fire.lastTimeFireInvoked;
        r[0].time = 0.9f; r[1].time = 0.1f; r[2].time = 0.5f;
        b.Fire.Fill = 1f;
        b.Fire.Fire();
        Assert.Equal(0.9f, r[0].time);           // the one that fired last waits
        Assert.True(r[1].time > 1f && r[2].time > 1f);
        Assert.Equal(0f, b.Fire.Fill);
    }

    [Fact]
    public void AnEmptyBarRefillsInItsTimeAndStopsAtOne()
    {
        using var b = new Battery(3, [0.3f, 0.6f, 0.9f]);
        // Two seconds for the whole bar: one second gives about 0.5, and the 1.5 seconds after it
        // would give 1.25 if the fill did not stop at 1.
        b.Fire.t_fullRestore = 2f;
        b.Fire.Fill = 1f;
        b.Fire.Fire();
        b.Rt.RunSeconds(1.0, 50);
        Assert.InRange(b.Fire.Fill, 0.45f, 0.55f);
        b.Rt.RunSeconds(1.5, 50);
        Assert.Equal(1f, b.Fire.Fill);
        Assert.False(b.Fire.restoreInvoked);
    }
}

public sealed class AirDefenceRulesTests
{
    [Fact]
    public void TheAliveTimeReads0001AtOnceAndTheRecordFollowsIt()
    {
        using var f = new AirDefenceFixture(storedRecord: 2);
        Assert.Equal("00:01", f.Hud.Time.text);
        Assert.Equal("00:02", f.Hud.Record.text);
        // The clock shows the second that has begun, so 2.5 seconds read 00:03. That passes the
        // stored 2, and the record on the HUD rises with it while the game still runs.
        f.Seconds(2.5);
        Assert.Equal("00:03", f.Hud.Time.text);
        Assert.Equal("00:03", f.Hud.Record.text);
    }

    [Fact]
    public void FifteenAirplanesThroughEndTheGameOnceAndLivesNeverGoBelowZero()
    {
        using var f = new AirDefenceFixture();
        int overs = 0;
        f.Scene.onGameOver += () => overs++;
        // Three more airplanes than there are lives: the extra ones would show up as negative
        // lives or a second game-over call.
        for (int i = 0; i < 18; i++)
        {
            var bot = new GameObject("Through " + i).transform;
            bot.position = new Vector2(-100f, 60f);
            // The watch has to begin while the bot is still outside the zone; it is then moved
            // past the edge and Check is called by hand, without running frames.
            f.Trigger.Watch(bot);
            bot.position = new Vector2(f.Trigger.x + 1f, 60f);
            f.Trigger.Check();
        }
        Assert.Equal(0, f.Scene.Hp);
        Assert.Equal(1, overs);
        Assert.True(f.Scene.IsOver);
        Assert.True(f.Spawner.Stopped);
        Assert.True(f.Hud.EndPanel.IsOpened);
        Assert.Equal("0", f.Hud.Lives.text);
        // The clock stands still after the end.
        string time = f.Hud.Time.text;
        f.Seconds(3);
        Assert.Equal(time, f.Hud.Time.text);
    }

    [Fact]
    public void ADestroyedAirplaneDriftingIntoTheZoneCostsNoLife()
    {
        using var f = new AirDefenceFixture();
        var bot = new GameObject("Wreck").transform;
        var armor = new GameObject("Armor", bot).AddComponent<SimpleArmorController>();
        bot.position = new Vector2(100f, 60f);
        f.Trigger.Watch(bot);
        // Destroyed after the watch began and before the crossing, so the trigger has to look at
        // the armor's state when the bot enters.
        armor.Destroy();
        bot.position = new Vector2(f.Trigger.x + 5f, 50f);
        f.Trigger.Check();
        Assert.Equal(15, f.Scene.Hp);
        // A living one entering the zone does cost one, once, however long it stays.
        var alive = new GameObject("Alive").transform;
        new GameObject("Armor", alive).AddComponent<SimpleArmorController>();
        alive.position = new Vector2(100f, 60f);
        f.Trigger.Watch(alive);
        alive.position = new Vector2(f.Trigger.x + 5f, 60f);
        f.Trigger.Check();
        // The second check finds the same airplane still inside; 14 lives and not 13 show that it
        // was charged once.
        f.Trigger.Check();
        Assert.Equal(14, f.Scene.Hp);
    }

    [Fact]
    public void AnAirplaneShotDownCountsAKillAndLeavesTheZonesWatch()
    {
        using var f = new AirDefenceFixture();
        f.Seconds(0.2);
        Assert.Single(f.Stubs.Alive);
        Assert.Equal(1, f.Trigger.Watched);
        f.Stubs.Kill();
        Assert.Equal(1, f.Spawner.Kills);
        // Had the wreck stayed on the watch, it could still be taken for an airplane getting
        // through.
        Assert.Equal(0, f.Trigger.Watched);
        Assert.Equal(8f, Assert.Single(f.Stubs.Released).Delay);
        // They come from the left of the view, flying right, in the field's band.
        var (pos, load, friend) = f.Stubs.Spawns[0];
        Assert.Equal(-140f, pos.X);
        Assert.InRange(pos.Y, 30f, 80f);
        Assert.Equal(pos, load);
        Assert.True(friend);
    }

    [Fact]
    public void TheFirstVisitWaitsForItsExplanation()
    {
        using var f = new AirDefenceFixture(tutorialDone: false);
        // Three seconds would be ample for a first airplane, which otherwise comes within 0.2
        // seconds, so the empty list shows that the stream is held back.
        f.Seconds(3);
        Assert.True(f.Scene.WaitingForTutorial);
        Assert.Empty(f.Stubs.Spawns);
        Assert.Equal("00:00", f.Hud.Time.text);
        // The click has to close the panel, save the flag and start both clock and stream within
        // the next tenth of a second.
        f.Hud.TutorialButton.onClick.Invoke();
        f.Seconds(0.1);
        Assert.False(f.Hud.TutorialPanel.activeSelf);
        Assert.True(AirDefenceSceneController.AntiAircraftModeInfo!.IsTutorialCompleted);
        Assert.Equal("00:01", f.Hud.Time.text);
        Assert.Single(f.Stubs.Spawns);
    }

    [Fact]
    public void PauseStopsTheClockAndTheStreamAndLeavesForTheModeSelection()
    {
        using var f = new AirDefenceFixture();
        f.Seconds(1.5);
        f.Scene.PauseGame(true);
        Assert.True(f.Hud.PausePanel.activeSelf);
        Assert.False(f.Hud.PauseButton.activeSelf);
        string time = f.Hud.Time.text;
        int spawns = f.Stubs.Spawns.Count;
        f.Seconds(10);
        Assert.Equal(time, f.Hud.Time.text);
        Assert.Equal(spawns, f.Stubs.Spawns.Count);
        f.Hud.Continue.onClick.Invoke();
        Assert.Equal(1f, Time.timeScale);
        // Continue has just restored the time scale, so the game is paused again to show that
        // leaving for the menu restores it too.
        f.Scene.PauseGame(true);
        // The load point is static; a different value is set first, so ModeSelect can only come
        // from the click.
        MenuLoadParams.LoadPoint = MenuLoadParams.MenuLoadPoint.StartMenu;
        f.Hud.ToMenu.onClick.Invoke();
        Assert.Equal(MenuLoadParams.MenuLoadPoint.ModeSelect, MenuLoadParams.LoadPoint);
        Assert.Equal(1f, Time.timeScale);
    }

    // stored record, seconds held out → the record saved and shown at the end
    [Theory]
    [InlineData(0, 4, 4)]
    [InlineData(10, 4, 10)]
    [InlineData(75 * 60, 3, 75 * 60)]
    public void TheEndPanelShowsTheTimeAndTheRecordSavedBeforeItOpens(int stored, int seconds, int record)
    {
        using var f = new AirDefenceFixture(storedRecord: stored);
        // Half a second short of the whole number keeps the clock in the middle of a second: 4
        // gives 3.5 seconds, which reads as 00:04, and a frame more or less does not matter.
        f.Seconds(seconds - 0.5);
        // No frame runs after this, so the record and the panel's texts must be ready by the time
        // the assignment returns.
        f.Scene.Hp = 0;
        Assert.Equal(record, AirDefenceSceneController.AntiAircraftModeInfo!.Record);
        Assert.Equal(AirFightTime(seconds), f.Hud.EndPanel.currentAlive!.text);
        // 75 minutes reads 15:00: the minutes wrap after 59.
        Assert.Equal(AirFightTime(record), f.Hud.EndPanel.recordAlive!.text);
        Assert.Equal(MenuLoadParams.MenuLoadPoint.ModeSelect, MenuLoadParams.LoadPoint);
    }

    /// <summary>
    /// 125 seconds give 02:05 and 3600 give 00:00, since 60 minutes wrap to 0.
    /// </summary>
    private static string AirFightTime(int s) => $"{s / 60 % 60:00}:{s % 60:00}";
}

public sealed class AirDefenceAimTests
{
    [Fact]
    public void TheStickMovesTheReticleByItsKnobAndTheScreenKeepsIt()
    {
        using var f = new AirDefenceFixture();
        var aim = AimPointer.Instance!.transform;
        var move = aim.GetComponent<MoveAimSlow>()!;
        var input = f.Scene.GetComponent<AirDefenceInput>()!;
        var start = aim.position;
        // The knob is a delegate, so the test can push the stick without any input device.
        move.knob = () => new Vector2(110f, 0f);
        f.Seconds(0.5);
        // One unit every 1/60 s.
        Assert.InRange(aim.position.X - start.X, 28f, 32f);
        // A push far beyond the first one drives the reticle down against the screen's lower
        // limit, where it has to stay.
        move.knob = () => new Vector2(0f, -10000f);
        f.Seconds(1);
        Assert.Equal(move.WorldMin.Y, aim.position.Y, 3);
        Assert.True(move.WorldMin.Y > 0f, "the margin keeps the reticle above the ground");
        _ = input;
    }

    [Fact]
    public void TheLeadPointIsWhereTheAirplaneMeetsTheShell()
    {
        var from = Vector2.Zero;
        var p = new Vector2(-80f, 60f);
        var v = new Vector2(32f, 0f);
        // For these numbers the shell and the airplane meet after about 1.30 seconds near (-38.5,
        // 60): the airplane has flown 41.5 units and the shell 71.3 at 55 a second.
        var lead = AirDefenceGunner.Lead(from, p, v, 55f);
        // The airplane's flight time to the lead point is worked out from X alone, then compared
        // with the time the shell needs for its own distance.
        float t = (lead.X - p.X) / v.X;
        Assert.Equal(Vector2.Distance(lead, from) / 55f, t, 2);
        Assert.Equal(60f, lead.Y, 3);
    }
}

public sealed class AirDefenceGunnerTests
{
    private static (int Seconds, int Kills, int Record) Play(bool gunner)
    {
        using var f = new AirDefenceFixture(realBots: true);
        if (gunner) f.Gunner.Engage();
        // Stops at the end of the game or after 900 virtual seconds, so a game that never ends
        // fails the assertion below instead of hanging.
        for (int i = 0; i < 900 && !f.Scene.IsOver; i++) f.Seconds(1);
        Assert.True(f.Scene.IsOver);
        return (f.Scene.AliveSeconds, f.Spawner.Kills, AirDefenceSceneController.AntiAircraftModeInfo!.Record);
    }

    [Fact]
    public void TheScriptedGunnerHoldsOutLongerThanOneWhoNeverFiresAndItsRecordIsSaved()
    {
        var idle = Play(gunner: false);
        // Both games use the fixture's default seed and start with no record, so the gunner is the
        // difference between them, and its time must equal its record.
        var scripted = Play(gunner: true);
        Assert.Equal(0, idle.Kills);
        Assert.True(scripted.Kills > 10, $"{scripted.Kills} kills");
        Assert.True(scripted.Seconds > idle.Seconds * 2, $"{scripted.Seconds} s against {idle.Seconds} s");
        Assert.Equal(scripted.Seconds, scripted.Record);
    }
}

[Collection(AllocationCounting.Name)]
public sealed class AirDefenceAllocationTests
{
    [Fact]
    public void SteadyFramesOfAimingFiringAndRefillingMakeNoGarbage()
    {
        using var f = new AirDefenceFixture();
        // New airplanes would allocate, and this test is about aiming, firing and refilling only.
        f.Spawner.Stop();
        var move = AimPointer.Instance!.transform.GetComponent<MoveAimSlow>()!;
        var keys = new ScriptedInput();
        f.Rt.InputBackend = keys;
        // Warm-up: more shells than the window needs made for every gun, the labels written.
        for (int i = 0; i < 24; i++) { f.Fire.Fill = 1f; f.Fire.Fire(); f.Seconds(0.3); }
        f.Seconds(3);
        // The keys held right, then left, then right: the reticle sweeps and stops at the screen's edge.
        Action<InputState> right = static s => { s.SetKey(Key.Left, false); s.SetKey(Key.Right, true); };
        // The opposite key is released first, so the two are never held together. Both delegates
        // are made before the window opens and use no captured variables, so handing them over
        // later costs nothing.
        Action<InputState> left = static s => { s.SetKey(Key.Right, false); s.SetKey(Key.Left, true); };
        keys.Next = left;
        // Each direction is played once before measuring, which leaves first-use allocations
        // outside the window.
        f.Rt.Frame(1 / 60.0);
        keys.Next = right;
        f.Rt.Frame(1 / 60.0);
        using var window = AllocationWindow.Open();
        // This counter covers the current thread only, so garbage made by other threads does not
        // disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++)
        {
            // The direction changes every 60 frames, one second at this step: right at 0, left at
            // 60, right again at 120.
            if (i % 120 == 0) keys.Next = right;
            else if (i % 120 == 60) keys.Next = left;
            f.Rt.Frame(1 / 60.0);
            // The fill is no longer set by hand here, so what a shot fires depends on how far the
            // bar has refilled in the 40 frames between.
            if (i % 40 == 0) f.Fire.Fire();
        }
        // Taken before the assertions, whose own allocations would otherwise be counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(f.Fire.ShotsFired > 20);
        Assert.Equal(0, allocated);
        _ = move;
    }
}
