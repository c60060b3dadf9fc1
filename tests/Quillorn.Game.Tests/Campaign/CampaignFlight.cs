using Frame;
using Game.Airplane;
using Game.Load;
using Managers;
using Quillorn.Engine;
using Quillorn.Game.Tests.Flight;
using Xunit;

namespace Quillorn.Game.Tests.Campaign;

/// <summary>
/// A campaign flight booted headless the way the command line starts one, with its own data folder;
/// disposing it ends the run and empties every persistent slot, so the next test starts clean.
/// </summary>
public sealed class CampaignFlight : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quillorn-campaign-" + Guid.NewGuid().ToString("N"));

    public EngineRuntime? Runtime { get; private set; }

    /// <summary>The flight's own data folder (its saves).</summary>
    public string DataDir => _dir;

    public static void ResetAll()
    {
        FlightFixture.ResetStatics();
        Singleton<MainSettingsManager>.ResetInstance();
        Singleton<Menu.Settings.GameLoadParams>.ResetInstance();
        Singleton<Menu.Settings.MenuLoadParams>.ResetInstance();
        Singleton<MainDebugController>.ResetInstance();
        Singleton<MenuLoader>.ResetInstance();
        Singleton<global::Audio.AudioMixerController>.ResetInstance();
        Singleton<global::Game.Controllers.SceneController>.ResetInstance();
        // A flight that ended on an end panel may leave its house card up (the way back to the menu
        // closes it); the next test must not start with it.
        global::Managers.AdvertisementManager.Shown = null;
        // The interstitials' spacing counts on the run's own clock, which starts again with the next test's engine.
        global::Managers.AdvertisementManager.LastInterstitialAt = null;
    }

    /// <summary>
    /// Boots into a flight from <paramref name="checkpoint"/> with <paramref name="reached"/> saved (only in
    /// memory: the flight scene must not reload the saves over it). <paramref name="beforeLoad"/> runs just
    /// before the scene loads; twenty 0.02 s frames then assemble the airplane.
    /// </summary>
    /// <summary>Write saves on the store's own thread, as the game does (off by default: most tests read the disk at once).</summary>
    public bool BackgroundSaves { get; init; }

    public EngineRuntime Start(int checkpoint, int reached, string mode = "company", bool autopilot = false, bool noPointer = false, Action? beforeLoad = null, global::Game.Airplane.Params.AirplaneType? airplane = null)
    {
        ResetAll();
        var rt = Runtime = new EngineRuntime(new EngineOptions { Headless = true, DataDir = _dir, BackgroundSaves = BackgroundSaves });
        GameApp.Boot(rt, GameApp.FlightScene);
        // As a --headless run: no window, so no pointer.
        if (noPointer) rt.Input.mousePresent = false;
        var company = MainSettingsManager.GameSettings!.gameModeInfos!.companyModeInfo!;
        if (mode == "company")
        {
            company.TutorialCheckpointNumber = 1;
            company.CheckpointNumber = reached;
        }
        Assert.Null(Quillorn.Tools.ModeFlight.Prepare(new Quillorn.Tools.ModeFlightOptions { Mode = mode, Checkpoint = mode == "company" ? checkpoint : null, Autopilot = autopilot, Airplane = airplane }));
        beforeLoad?.Invoke();
        rt.Scenes.LoadSceneAsync(GameApp.FlightScene);
        rt.RunFrames(20, 50);
        Assert.True(MainAirplaneControlHelper.IsLoaded);
        return rt;
    }

    public void Dispose()
    {
        Runtime?.NotifyQuitting();
        Runtime?.Dispose();
        ResetAll();
        FlightSession.Campaign = false;
        FlightSession.Autopilot = false;
        FlightSession.NovicePilot = false;
        // An end panel may have shown an advertisement card, which outlives the flight (and would stand over the next menu).
        Managers.AdvertisementManager.ResetForTests();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
