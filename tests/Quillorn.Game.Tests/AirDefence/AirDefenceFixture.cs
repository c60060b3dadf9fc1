/*
 * Sets up the air-defence scene for a test and undoes it afterwards. The constructor clears static
 * state, makes a seeded headless runtime, writes the wanted record and tutorial flag into the
 * settings and only then builds the scene, so the scene starts from those values. Tests then step
 * the virtual clock through Seconds and reach the scene's parts through the properties. Much of
 * what is touched is static, so a fixture has to be disposed before the next one is made.
 */
using Content.Scenes;
using Game.Modes.AirDefence;
using Game.Modes.AirFight;
using Managers;
using Quillorn.Engine;
using Quillorn.Game.Tests.AirFight;
using Frame;

namespace Quillorn.Game.Tests.AirDefence;

/// <summary>
/// The air-defence scene built headless with the saves loaded: with the content's bot pool
/// (<paramref name="realBots"/>) or with stub bots a test moves, kills and crashes by hand.
/// </summary>
public sealed class AirDefenceFixture : IDisposable
{
    public readonly EngineRuntime Rt;
    public readonly StubBots Stubs = new();
    public readonly AirDefenceSceneController Scene;
    public readonly AirDefenceHud Hud;
    private readonly Func<Content.Modes.AirDefenceField, IBotSource?> _savedSource;

    public AirDefenceFixture(bool realBots = false, bool tutorialDone = true, int storedRecord = 0, int seed = 12345)
    {
        Quillorn.Game.Tests.Flight.FlightFixture.ResetStatics();
        MainSettingsManager.ResetForTests();
        Singleton<AirDefenceSceneController>.ResetInstance();
        Singleton<AirplaneIntersectTrigger>.ResetInstance();
        global::Game.UI.Swipe.SwipeController.ResetInstance();
        Rt = new EngineRuntime(new EngineOptions { Headless = true, Seed = seed, DataDir = Path.Combine(Path.GetTempPath(), "quillorn-airdefence-tests") });
        global::Quillorn.GameTexts.EnsureRegistered();
        global::Game.UI.Kit.GameTheme.Register();
        new GameObject("Settings").AddComponent<MainSettingsManager>().Initialize();
        var info = AirDefenceSceneController.AntiAircraftModeInfo!;
        info._record = storedRecord;
        info._isTutorialCompleted = tutorialDone;
        // The bot source is static: the previous one is kept here and put back in Dispose, or the
        // stubs would reach later tests.
        _savedSource = AirDefenceScene.BotSource;
        if (!realBots) AirDefenceScene.BotSource = _ => Stubs;
        AirDefenceScene.Build(null!);
        Scene = AirDefenceScene.Controller!;
        Hud = AirDefenceScene.Hud!;
        // One fixed step runs here, so a test begins with the scene's first frame done; the clock
        // already reads 00:01 without further stepping.
        Rt.Frame(Time.fixedDeltaTime);
    }

    public AirDefenceAirplaneSpawner Spawner => Scene._airplaneSpawner!;
    public FireEnableController Fire => Scene.GetComponent<FireEnableController>()!;
    public AirplaneIntersectTrigger Trigger => Scene.intersectTrigger!;
    public AirDefenceGunner Gunner => Scene.GetComponent<AirDefenceGunner>()!;

    public void Seconds(double s) => Rt.RunSeconds(s, 50);

    public void Dispose()
    {
        AirDefenceScene.BotSource = _savedSource;
        Rt.Dispose();
        MainSettingsManager.ResetForTests();
        Quillorn.Game.Tests.Flight.FlightFixture.ResetStatics();
        global::Game.UI.Swipe.SwipeController.ResetInstance();
    }
}
