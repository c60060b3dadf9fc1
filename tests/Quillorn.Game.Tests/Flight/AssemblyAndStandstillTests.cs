/*
 * Covers the airplane helper from assembly through pausing to the end of a flight that has come to
 * a standstill, and the aim marker's link to the player's settings. Each test builds a plane in
 * its own flight fixture, runs simulated frames or seconds, then reads the helper, the body or the
 * game-over checker. Assembly waits until the expected number of pieces has reported, so tests
 * that need a flying plane run a few frames first. The loaded flag and the settings manager are
 * static state shared by the whole process.
 */
using Game.Airplane;
using Game.Airplane.Components;
using Game.ControlPoint;
using Game.Fight.AfterEffect;
using Quillorn.Engine;
using System.Numerics;
using static Game.Airplane.Params;

namespace Quillorn.Game.Tests.Flight;

public class AssemblyAndStandstillTests
{
    [Fact]
    public void Assembly_runs_once_when_the_last_piece_reports_and_applies_the_upgrades()
    {
        using var f = new FlightFixture();
        var plane = f.Build(
            (AirplaneTagName.Engine0, typeof(EngineComponent), FlightFixture.EngineTable),
            (AirplaneTagName.Propeller0, typeof(PropellerComponent), []),
            (AirplaneTagName.Armor1, typeof(WingComponent), []),
            (AirplaneTagName.GunMachine0, typeof(GunMachineComponent), []));
        // The plate slot is an armor plate, not a component: drop its component and count one fewer.
        UnityStyleRemove(plane.Parts[AirplaneTagName.Armor1]);
        // Four slots were built and one component removed, which leaves three to report. If the
        // count stayed at four, assembly would wait forever.
        plane.Helper._armorSettings = new ArmorComponentsAmmount(4, 4, 3);
        // A gun switched off still counts among the three, but assembly deactivates its object, as
        // checked below.
        plane.Part<GunMachineComponent>(AirplaneTagName.GunMachine0).useThisComponent = false;
        int loaded = 0;
        plane.Helper.onAirplaneLoaded += () => loaded++;
        f.Frames(5);
        Assert.True(MainAirplaneControlHelper.IsLoaded);
        Assert.Equal(1, loaded);
        Assert.Equal(2.5f, plane.Body.mass);
        Assert.Equal(300, plane.Armors[AirplaneTagName.Armor1].HP);
        Assert.False(plane.Parts[AirplaneTagName.GunMachine0].gameObject.activeSelf);
        // A late report after assembly must not raise the loaded event a second time.
        plane.Helper.SetReady(2);
        Assert.Equal(1, loaded);
    }

    /// <summary>
    /// Removal has to be immediate, because a deferred destroy would leave the component there to
    /// report during the first frames.
    /// </summary>
    private static void UnityStyleRemove(Component c) => EngineObject.DestroyImmediate(c);

    [Fact]
    public void A_missing_piece_keeps_the_airplane_unassembled()
    {
        using var f = new FlightFixture();
        var plane = f.BuildFighter();
        // The last number asks for more components than the fighter has, so the wait is never
        // satisfied.
        plane.Helper._armorSettings = new ArmorComponentsAmmount(4, 4, 5);
        f.Frames(10);
        Assert.False(MainAirplaneControlHelper.IsLoaded);
    }

    [Fact]
    public void Pausing_restores_the_velocity_and_keeps_the_watch_off_for_a_second()
    {
        using var f = new FlightFixture();
        var plane = f.BuildFighter();
        f.Frames(5);
        plane.Body.velocity = new Vector2(12, 3);
        plane.Helper.IsPaused = true;
        Assert.True(plane.Body.isStatic);
        // Clearing the velocity shows that the value after the unpause comes from the one saved at
        // the pause, not from the body.
        plane.Body.velocity = Vector2.Zero;
        plane.Helper.IsPaused = false;
        Assert.Equal(new Vector2(12, 3), plane.Body.velocity);
        Assert.False(plane.Helper.CheckSpeedNullEnabled);
        // The watch is held off for one second after an unpause, and 1.1 s steps just past it.
        // Otherwise the first moments after a pause could be taken for a standstill.
        f.Seconds(1.1);
        Assert.True(plane.Helper.CheckSpeedNullEnabled);
    }

    [Theory]
    // A second pause while paused (the body already static, so still) must not overwrite the
    // saved velocity, and an unpause while running must not throw the airplane back to an old one.
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Redundant_pause_calls_keep_the_airplane_moving(bool pauseTwice, bool unpauseWhileRunning)
    {
        using var f = new FlightFixture();
        var plane = f.BuildFighter();
        f.Frames(5);
        plane.Body.velocity = new Vector2(12, 3);
        plane.Helper.IsPaused = true;
        plane.Body.velocity = Vector2.Zero; // what a static body reports
        if (pauseTwice) plane.Helper.IsPaused = true;
        plane.Helper.IsPaused = false;
        Assert.Equal(new Vector2(12, 3), plane.Body.velocity);
        if (unpauseWhileRunning)
        {
            // This differs from the saved (12, 3), so a stale restore by the next line would show.
            plane.Body.velocity = new Vector2(30, -1);
            plane.Helper.IsPaused = false;
            Assert.Equal(new Vector2(30, -1), plane.Body.velocity);
        }
    }

    [Theory]
    // standing still outside any control point: the game-over checker is switched on about 5 s after the first check
    [InlineData(false, 4.5, false)]
    [InlineData(false, 5.5, true)]
    [InlineData(true, 8.0, false)]
    public void Standstill_hands_over_to_the_game_over_checker_after_five_seconds(bool insidePoint, double seconds, bool handedOver)
    {
        using var f = new FlightFixture();
        var plane = f.BuildFighter();
        if (insidePoint)
        {
            var cp = new GameObject("cp").AddComponent<CheckPointControl>();
            // Being inside a control point suspends the standstill check, so even 8 s at rest
            // hands nothing over.
            cp.AlreadyEntered = true;
        }
        f.Seconds(seconds);
        Assert.Equal(handedOver, plane.GameOver.enabled);
    }

    [Fact]
    public void A_standstill_seen_once_ends_the_flight_even_if_the_airplane_moves_again()
    {
        using var f = new FlightFixture();
        var plane = f.BuildFighter();
        object[]? end = null;
        global::Frame.EventManager.AddHandler(global::Frame.EventType.GameEnd, a => end = a);
        // Half a second at rest is enough for the first check to see the standstill and set the
        // pending flag.
        f.Seconds(0.5);
        Assert.True(plane.Controller.LoseCheckPending);
        // Moving again does not cancel the pending check. At 5.5 s the checker is enabled but no
        // end event has come, and by 8 s the flight has failed.
        plane.Body.velocity = new Vector2(20, 0);
        f.Seconds(5);
        Assert.True(plane.GameOver.enabled);
        Assert.Null(end);
        f.Seconds(2.5);
        Assert.True(AE_GameOver.GameFailed);
        Assert.NotNull(end);
        // The second event argument carries the outcome, and false means the flight was lost.
        Assert.Equal(false, end![1]);
    }
}

public class AimMarkerTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_aim_marker_follows_the_players_aiming_aid(bool aimActive)
    {
        using var f = new FlightFixture();
        var settings = new GameObject("Settings").AddComponent<global::Managers.MainSettingsManager>();
        // The settings manager is a singleton, so it is reset even when an assertion fails, or
        // later tests would read this test's player.
        try
        {
            settings.Initialize();
            var player = global::Managers.MainSettingsManager.GameSettings!.playerInfo!;
            player.IsAimActive = aimActive;
            var plane = f.BuildFighter();
            var aim = new GameObject("Aim", plane.Root.transform);
            // The marker starts in the opposite state, so the first assertion passes only if the
            // helper has really applied the setting.
            aim.SetActive(!aimActive);
            plane.Helper.aimObject = aim;
            f.Frames(2);
            Assert.Equal(aimActive, aim.activeSelf);
            // No frame runs before the next assertion, so the marker must follow the change at
            // once rather than by polling.
            player.IsAimActive = !aimActive;
            Assert.Equal(!aimActive, aim.activeSelf);
        }
        finally { global::Frame.Singleton<global::Managers.MainSettingsManager>.ResetInstance(); }
    }
}
