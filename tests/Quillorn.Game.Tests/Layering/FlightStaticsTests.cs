using Frame;
using Game.Airplane;
using Managers;
using Quillorn.Engine;
using Quillorn.Game.Tests.Campaign;

namespace Quillorn.Game.Tests.Layering;

/// <summary>
/// A flight keeps what it changes in its own flight object, dropped with the flight scene: after a
/// flight of each mode and the way back to the menu, every static field of the game reads as it did
/// at the menu before the first flight, but for the few process-wide caches below.
/// </summary>
public sealed class FlightStaticsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quillorn-statics-" + Guid.NewGuid().ToString("N"));
    private readonly EngineRuntime _rt;

    /// <summary>What may differ after a flight, and why.</summary>
    private static readonly string[] Allowed =
    [
        // The persistent controllers' own state (the save store, the game-load parameters) lives on
        // beside the scenes by design; a flight saves through it.
        "Frame.Singleton<MainSettingsManager>.",
        "Frame.Singleton<GameLoadParams>.",
        "Frame.Singleton<MenuLoadParams>.",
        "Frame.Singleton<MainDebugController>.",
        "Frame.Singleton<MenuLoader>.",
        "Frame.Singleton<AudioMixerController>.",
        // Sounds synthesised once, the first time a flight needs them, and kept for the next.
        "Content.Airplanes.AirplaneSoundClips.PistonSamples",
        "Content.Airplanes.AirplaneSoundClips._windSamples",
        "Content.Airplanes.AirplaneSoundClips._jetSamples",
        "Content.Effects.CombatEffects._whistle",
        "Content.Levels.FreeModeScene+MissionChime._samples",
        "Content.Scenes.AirFightScene+WarningClip._samples",
        // Recipes made once per kind and shared by every flight after (explosion sizes, target wrecks).
        "Content.Effects.CombatEffects.BySize",
        "Content.Targets.TargetBuilder.Wrecks",
        // The launch's choices for the next flight (the start screen's, the command line's): the
        // flight reads them, it does not own them.
        "Game.Load.FlightSession.Campaign",
        "Game.Load.FlightSession.Autopilot",
        // The counter that numbers activator trigger sources only goes up, so numbers never repeat.
        "Game.Load.Activate.ExternalActivator_TriggerSource._nextId",
        // A flight's saves leave an upload of the progress waiting for the cloud's next turn, and a
        // free flight's record leaves the player's place on the board: the services' own state.
        "Managers.GpgsManager._saveStatus",
        "Managers.LeaderBoardManager.<LastRank>k__BackingField",
        // The analytics events sent this run (a platform stand-in's record).
        "Managers.FirebaseManager.<SentEvents>k__BackingField",
    ];

    public FlightStaticsTests()
    {
        CampaignFlight.ResetAll();
        global::Game.Load.AirplaneLoadController.ClearAirplane();
        _rt = new EngineRuntime(new EngineOptions { Headless = true, DataDir = _dir });
        GameApp.Boot(_rt);
        _rt.Scenes.LoadSceneAsync(GameApp.MenuScene);
        _rt.RunFrames(3, 50);
    }

    public void Dispose()
    {
        _rt.NotifyQuitting();
        _rt.Dispose();
        CampaignFlight.ResetAll();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private void Fly(string mode)
    {
        if (mode == "range")
        {
            global::Game.Load.FlightSession.Campaign = false;
            global::Game.Load.FlightSession.Autopilot = false;
        }
        else
        {
            if (mode == "company")
            {
                var company = MainSettingsManager.GameSettings!.gameModeInfos!.companyModeInfo!;
                company.TutorialCheckpointNumber = 1;
            }
            Assert.Null(Quillorn.Tools.ModeFlight.Prepare(new Quillorn.Tools.ModeFlightOptions { Mode = mode, Autopilot = true }));
        }
        _rt.Scenes.LoadSceneAsync(GameApp.FlightScene);
        for (int i = 0; i < 60 && !MainAirplaneControlHelper.IsLoaded; i++) _rt.Frame(1 / 50.0);
        Assert.True(MainAirplaneControlHelper.IsLoaded, mode + ": the airplane should be assembled");
        global::Game.UI.Controls.RadialSlider.EngineValue = 1f;
        _rt.RunSeconds(20, 50);
        // Leave the way a player does, through the pause menu.
        Content.Scenes.GameScene.BackToMenu();
        _rt.RunFrames(3, 50);
        Assert.Equal(GameApp.MenuScene, SceneManager.GetActiveScene().buildIndex);
    }

    [Fact]
    public void After_a_flight_of_each_mode_and_back_at_the_menu_every_static_reads_as_before()
    {
        var asm = typeof(global::Game.Params).Assembly;
        var before = StaticSnapshot.Take(asm);
        // Every entry of the allow-list names fields that are there: it must not outlive what it excuses.
        var stale = Allowed.Where(a => !before.Keys.Any(k => k.StartsWith(a, StringComparison.Ordinal))).ToList();
        Assert.True(stale.Count == 0, "allowed but not there: " + string.Join(", ", stale));
        var report = new List<string>();
        foreach (var mode in new[] { "range", "tutorial", "company", "airfight", "free" })
        {
            Fly(mode);
            var diff = StaticSnapshot.Differences(before, StaticSnapshot.Take(asm), k => Allowed.Any(a => k.StartsWith(a, StringComparison.Ordinal)));
            report.AddRange(diff.Select(d => mode + ": " + d));
        }
        Assert.True(report.Count == 0, "statics a flight left behind:\n" + string.Join("\n", report));
    }
}
