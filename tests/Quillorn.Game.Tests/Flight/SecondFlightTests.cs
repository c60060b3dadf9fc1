/*
 * Boots the whole game headless in a temporary directory of its own and checks that one flight
 * leaves nothing behind that alters the next. Both tests fly, go back to the menu by some route,
 * check there that static values are back at their defaults, then fly again and compare distance
 * and height. That comparison only means something because Fly gives the same inputs for the same
 * simulated time. Much of the state at stake is static and outlives the engine runtime, so it is
 * cleared both before and after each test.
 */
using Frame;
using Game.Airplane;
using Game.Airplane.Components;
using Game.Airplane.Controls;
using Game.Fight.AfterEffect;
using Game.Load;
using Game.UI.Controls;
using Managers;
using Menu;
using Menu.Settings;
using Quillorn.Engine;
using static Game.Airplane.Params;

namespace Quillorn.Game.Tests.Flight;

/// <summary>The whole game: a flight, back to the menu, and the same flight again.</summary>
public sealed class SecondFlightTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quillorn-second-flight-" + Guid.NewGuid().ToString("N"));
    private readonly EngineRuntime _rt;

    public SecondFlightTests()
    {
        // The reset has to come before Boot, which would otherwise build on singletons left by an
        // earlier test in the same process.
        ResetAll();
        _rt = new EngineRuntime(new EngineOptions { Headless = true, DataDir = _dir });
        GameApp.Boot(_rt);
        // The load is asynchronous: a few frames must run before the menu scene can be relied on.
        _rt.Scenes.LoadSceneAsync(GameApp.MenuScene);
        _rt.RunFrames(3, 50);
    }

    /// <summary>
    /// Clears the flight statics first, then the singletons that belong to the menu, the settings
    /// and the scene flow. A singleton that can carry state from one test to the next needs a line
    /// here.
    /// </summary>
    private static void ResetAll()
    {
        FlightFixture.ResetStatics();
        Singleton<MainSettingsManager>.ResetInstance();
        Singleton<GameLoadParams>.ResetInstance();
        Singleton<MenuLoadParams>.ResetInstance();
        Singleton<MainDebugController>.ResetInstance();
        Singleton<MenuLoader>.ResetInstance();
        Singleton<global::Audio.AudioMixerController>.ResetInstance();
        Singleton<global::Game.Controllers.SceneController>.ResetInstance();
    }

    public void Dispose()
    {
        // Quitting is announced while the runtime still exists, and the directory goes last, once
        // the runtime has been disposed. An IOException from the delete is swallowed, so a file
        // still in use does not fail a test that passed.
        _rt.NotifyQuitting();
        _rt.Dispose();
        ResetAll();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>Loads the flight scene, opens the throttle and flies for a while: where is the airplane then?</summary>
    private (float X, float Height) Fly(double seconds)
    {
        _rt.Scenes.LoadSceneAsync(GameApp.FlightScene);
        // Waits at most 50 frames of 1/50 s, one simulated second, and stops as soon as the
        // airplane is loaded. The check after it turns a load that never finishes into a clear
        // failure.
        for (int i = 0; i < 50 && !MainAirplaneControlHelper.IsLoaded; i++) _rt.Frame(1 / 50.0);
        Assert.True(MainAirplaneControlHelper.IsLoaded, "the airplane should be assembled");
        var input = InputControl.Instance!;
        // The throttle is set in two places, the slider's static value and the input's Module, and
        // both are given full power.
        RadialSlider.EngineValue = 1f;
        input.Module = 1f;
        var ctl = MainAirplaneController.Instance!;
        // Taken once the airplane is assembled, so the X returned is the distance covered from
        // there and not a place in the world.
        float x0 = ctl.transform.position.X;
        _rt.RunSeconds(seconds, 50);
        return (ctl.transform.position.X - x0, ctl.Height);
    }

    private void BackToMenu()
    {
        // The request alone is not enough: frames have to run before the active scene can be
        // compared with the menu's.
        Content.Scenes.GameScene.BackToMenu();
        _rt.RunFrames(3, 50);
        Assert.Equal(GameApp.MenuScene, SceneManager.GetActiveScene().buildIndex);
    }

    [Fact]
    public void A_second_flight_after_the_menu_flies_exactly_like_the_first()
    {
        var first = Fly(10);
        Assert.True(first.Height > 10, $"the first flight should climb, got {first.Height}");

        // Leave the first flight in as bad a state as a flight can end in.
        GearComponent.EnableStatus = GearComponent.GearEnableStatus.Off;
        GearComponent.breakStatus = GearComponent.BreakStatus.Deactive;
        PilotComponent.InstantKill();
        foreach (var w in WingComponent.Instances) w.full_0();
        // The first call asks for far more than a tank would hold, the second asks again once they
        // are drained. The check for 0 proves that the engines really lost their pull, so the 1
        // expected in the menu must come from a reset.
        FuelTankComponent.DecreaseActiveCapacityAtAll(1e9f);
        FuelTankComponent.DecreaseActiveCapacityAtAll(1f);
        Assert.Equal(0, FuelTankComponent.TractiveEffortValue);
        MainAirplaneController.Instance!.AliveStatus = AliveStatus.Damaged;
        MainAirplaneControlHelper.Instance!.gameOverController!.ForceLose();
        _rt.RunFrames(3, 50);
        BackToMenu();

        // These are read in the menu, before the second flight loads, so the clean-up has to
        // happen on the way out and not at the next start.
        Assert.Equal(1, FuelTankComponent.TractiveEffortValue);
        Assert.Equal(1, PilotComponent.MainControlValue);
        Assert.Equal(1f, WingComponent.AirfoilLiftValue);
        Assert.Equal(GearComponent.GearEnableStatus.On, GearComponent.EnableStatus);
        Assert.Equal(GearComponent.BreakStatus.Active, GearComponent.breakStatus);
        Assert.False(AE_GameOver.GameFailed);

        var second = Fly(10);
        // The last argument is a tolerance: distance and height may each differ by up to one unit.
        Assert.Equal(first.X, second.X, 1.0f);
        Assert.Equal(first.Height, second.Height, 1.0f);
        Assert.Equal(AliveStatus.Ok, MainAirplaneController.Instance!.AliveStatus);
    }

    /// <summary>Holds the boost as the player does, through the HUD's boost button.</summary>
    private static void HoldBoost()
    {
        // Only the press is sent, never the release, so the boost is still held when the flight is
        // left. The value 1.25 proves that the press took effect.
        FindObjectOfType<global::Game.UI.FlightHud>().Controls.BoostEngine_PointerDown();
        Assert.Equal(1.25f, EngineComponent.BoostEffortValue);
    }

    /// <summary>
    /// Throws with the type's name when nothing is found, so callers need no null check.
    /// </summary>
    private static T FindObjectOfType<T>() where T : Behaviour
        => EngineObject.FindObjectOfType<T>(true) ?? throw new InvalidOperationException($"no {typeof(T).Name} in the scene");

    /// <summary>Leaves the running flight, boost still held, the way a player would.</summary>
    private void Leave(string way)
    {
        // Only the exact text "pause menu" takes the first branch; any other value goes through
        // the end panel, so a third way out needs a branch of its own.
        var hud = FindObjectOfType<global::Game.UI.FlightHud>();
        if (way == "pause menu")
        {
            hud.SetPaused(true);
            _rt.RunFrames(2, 50);
            hud.PauseMenu.OnToMenuClicked();
        }
        else
        {
            // The end panel opens only after the loss has been through some frames. Its rerun
            // button is expected to lead to the menu scene, as the check shared by both ways
            // shows.
            MainAirplaneControlHelper.Instance!.gameOverController!.ForceLose();
            _rt.RunFrames(3, 50);
            Assert.True(hud.IsEnded, "the end panel should be open");
            var panel = hud.Panels.OpenedPanel!;
            panel.btnRerun!.onClick.Invoke();
        }
        _rt.RunFrames(3, 50);
        Assert.Equal(GameApp.MenuScene, SceneManager.GetActiveScene().buildIndex);
    }

    [Theory]
    [InlineData("end panel")]
    [InlineData("pause menu")]
    public void A_flight_left_with_the_boost_held_hands_no_boost_to_the_next(string way)
    {
        var first = Fly(10);
        HoldBoost();
        // Ten frames with the boost held let it act on the running flight before that flight is
        // left.
        _rt.RunFrames(10, 50);
        Leave(way);

        Assert.Equal(1f, EngineComponent.BoostEffortValue);
        var second = Fly(10);
        // No tolerance here: both flights run the same frames with the same inputs, so even a
        // trace of leftover boost would show as a difference.
        Assert.Equal(first.X, second.X);
        Assert.Equal(first.Height, second.Height);
    }
}
