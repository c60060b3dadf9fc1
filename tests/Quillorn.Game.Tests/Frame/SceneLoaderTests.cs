/*
 * Checks how the game moves between scenes and what it carries along. SceneLoader picks the flight
 * scene from the mode in GameLoadParams, runs the caller's callback, and requests the switch,
 * which takes effect in the next frame. That is why most scene checks go through ActiveAfterFrame.
 * Further tests cover two small scene scripts, the FlightSession copy of the menu's choice, and
 * the script that clears a constant force.
 */
using Quillorn.Engine;
using Frame;
using Menu.Settings;
using GameMode = global::Game.Params.GameMode;

namespace Quillorn.Game.Tests.Frame;

public sealed class SceneLoaderTests : FrameTest
{
    public SceneLoaderTests()
    {
        // The builders are empty because these tests look at the active scene's index, not at its
        // content.
        Rt.Scenes.Register(0, "Menu", _ => { });
        Rt.Scenes.Register(1, "Game", _ => { });
        Rt.Scenes.Register(2, "Airdefence", _ => { });
    }

    private GameLoadParams MakeParams(GameMode mode)
    {
        // _dontDestroy must be set before Awake, or the parameters would be lost in the scene
        // switch they are meant to survive.
        var p = AddConfigured(new GameObject("GameLoadParams"), new GameLoadParams { _dontDestroy = true });
        // The mode field itself: writing the Save mode through the setter fails on purpose.
        p.settings.gameMode = mode;
        return p;
    }

    private int ActiveAfterFrame()
    {
        Rt.Frame(1 / 60.0);
        return Rt.Scenes.ActiveScene.buildIndex;
    }

    [Theory]
    [InlineData(GameMode.Company, 1)]
    [InlineData(GameMode.Save, 1)]
    [InlineData(GameMode.Airfight, 1)]
    [InlineData(GameMode.AntiAirCraft, 2)]
    [InlineData(GameMode.Free, 1)]
    [InlineData(GameMode.Constructor, 1)]
    public void FlightSceneFollowsTheGameMode(GameMode mode, int scene)
    {
        var p = MakeParams(mode);
        bool called = false;
        SceneLoader.LoadScene(() => called = true);
        // The callback has already run when LoadScene returns, before a frame has passed.
        Assert.True(called);
        Assert.Equal(scene, ActiveAfterFrame());
        // The parameters travel with the player into the flight scene.
        Assert.Same(p.settings, GameLoadParams.Settings);
    }

    [Fact]
    public void ModeIsReadBeforeTheCallbackRuns()
    {
        MakeParams(GameMode.Free);
        SceneLoader.LoadScene(() => GameLoadParams.Settings.GameMode = GameMode.AntiAirCraft);
        // AntiAirCraft would lead to scene 2. Getting 1 shows that the target was fixed from Free
        // before the callback changed the mode.
        Assert.Equal(1, ActiveAfterFrame());
    }

    [Fact]
    public void WithoutParametersAFlightUsesTheDefaults()
    {
        SceneLoader.LoadScene();
        Assert.Equal(1, ActiveAfterFrame());
        // No GameLoadParams object exists in this test, so Settings has to supply defaults of its
        // own.
        Assert.Equal(GameMode.Company, GameLoadParams.Settings.GameMode);
    }

    [Theory]
    [InlineData(SceneLoader.SceneOrder.Menu, 0)]
    [InlineData(SceneLoader.SceneOrder.Game, 1)]
    [InlineData(SceneLoader.SceneOrder.Airdefence, 2)]
    public void LoadByOrderRunsTheCallbackFirst(SceneLoader.SceneOrder order, int scene)
    {
        // -99 cannot be mistaken for -1, the index while no scene is active, so a callback that
        // never ran would show.
        int activeWhenCalled = -99;
        SceneLoader.LoadScene(order, () => activeWhenCalled = Rt.Scenes.ActiveScene.buildIndex);
        Assert.Equal(-1, activeWhenCalled); // still the old scene: the switch comes later
        Assert.Equal(scene, ActiveAfterFrame());
    }

    [Fact]
    public void UtilitiesLoadAndSetTheFrameRate()
    {
        // Starts from a different value so that the 60 below must come from the component.
        Application.targetFrameRate = 30;
        var go = new GameObject("utils");
        go.AddComponent<SetTargetFPS>();
        Rt.Frame(1 / 60.0);
        Assert.Equal(60, Application.targetFrameRate);

        go.AddComponent<DebugSceneLoader>().LoadScene(2);
        Assert.Equal(2, ActiveAfterFrame());
    }

    [Fact]
    public void The_flight_reads_the_menus_choice_as_one_description_per_flight()
    {
        var p = MakeParams(GameMode.Free);
        p.settings.Airplane = global::Game.Airplane.Params.AirplaneType.JU88;
        p.settings.Modifiers[global::Game.Params.GameModifierTypes.AmmoInfinity] = true;
        try
        {
            // Begin fixes the flight's description. Without it, Mode would follow the menu's
            // settings, as the last assertion shows after the reset.
            global::Game.Load.FlightSession.Begin();
            Assert.Equal(GameMode.Free, global::Game.Load.FlightSession.Mode);
            Assert.Equal(global::Game.Airplane.Params.AirplaneType.JU88, global::Game.Load.FlightSession.Flight.Airplane);
            Assert.True(global::Game.Load.FlightSession.Modifier(global::Game.Params.GameModifierTypes.AmmoInfinity));
            // The menu's objects change while the flight runs: the flight keeps what it was started with.
            p.settings.GameMode = GameMode.Airfight;
            Assert.Equal(GameMode.Free, global::Game.Load.FlightSession.Mode);
        }
        finally { global::Game.FlightState.Reset(); }
        // FrameTest does not reset the flight state, so the finally block does. After that, Mode
        // reads the menu's current choice again.
        Assert.Equal(GameMode.Airfight, global::Game.Load.FlightSession.Mode);
    }
}

/// <summary>
/// Checks that DisableHumanForce clears a ConstantForce2D before it can move the body, whether the
/// force was linked in the scene or has to be found on the same object.
/// </summary>
public sealed class DisableHumanForceTests : FrameTest
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ConstantForceIsZeroedAtSceneStart(bool linkedInScene)
    {
        var go = new GameObject("human");
        var rb = go.AddComponent<Rigidbody2D>();
        rb.gravityScale = 0;
        var push = go.AddComponent<ConstantForce2D>();
        push.force = new System.Numerics.Vector2(5, 0);
        var disable = go.AddComponent<DisableHumanForce>();
        if (linkedInScene) disable.Force = push;

        Rt.RunFrames(30);

        Assert.Equal(System.Numerics.Vector2.Zero, push.force);
        // A force that acted for even one physics step would leave some speed behind, so zero
        // means it was cleared before the first step.
        Assert.Equal(0f, rb.velocity.X, 4);
    }
}
