/*
 * Sets up an air fight with the game's own clock, controller and spawner, but with bots that a
 * test controls by hand. AirFightFixture resets shared statics, loads the settings, builds the
 * mode object and gives the spawner a StubBots as its source. A test calls Start, moves time on
 * with Seconds, and uses Kill or Crash on Bots to send events back to the IBotEvents received in
 * Spawn. Because static state is changed, Dispose has to run before another fixture is built.
 */
using Game.Airplane;
using Game.Modes.AirFight;
using Managers;
using Quillorn.Engine;
using Quillorn.Engine.UI;
using System.Numerics;
using Timer = Common.Timer;

namespace Quillorn.Game.Tests.AirFight;

/// <summary>Bots that are plain objects: a test kills them, crashes them and counts what comes back.</summary>
public sealed class StubBots : IBotSource
{
    public readonly List<(Transform Bot, IBotEvents Events)> Alive = new();
    public readonly List<(Transform Bot, float Delay)> Released = new();
    public readonly List<(Vector2 Position, Vector2 Load, bool Friend)> Spawns = new();
    /// <summary>
    /// When false, Spawn returns without reporting the load, and the test has to call OnBotLoaded
    /// itself through the Events kept in Alive.
    /// </summary>
    public bool LoadAtOnce = true;

    public Transform? Spawn(string model, Vector2 position, Vector2 loadPosition, bool friend, IBotEvents events)
    {
        var go = new GameObject("Bot " + model);
        go.transform.position = position;
        Spawns.Add((position, loadPosition, friend));
        Alive.Add((go.transform, events));
        // This callback arrives before the caller has Spawn's return value; the bot is already in
        // Alive by then.
        if (LoadAtOnce) events.OnBotLoaded(go.transform);
        return go.transform;
    }

    /// <summary>
    /// Only noted down: the object is not destroyed and the delay is not waited for.
    /// </summary>
    public void Release(Transform bot, float delay) => Released.Add((bot, delay));

    /// <summary>Shot down by the player: killed, then destroyed.</summary>
    public void Kill(int i = 0)
    {
        var (bot, events) = Alive[i];
        // Removed before the callbacks, so a spawn they trigger joins a list without the dead bot.
        // Later entries move down one index, so Kill() takes the oldest one left each time.
        Alive.RemoveAt(i);
        events.OnBotKilled(bot);
        events.OnBotDestroyed(bot);
    }

    /// <summary>Flown into the ground: destroyed, no kill.</summary>
    public void Crash(int i = 0)
    {
        var (bot, events) = Alive[i];
        Alive.RemoveAt(i);
        events.OnBotDestroyed(bot);
    }
}

/// <summary>
/// A headless engine with the saves loaded and an air-fight container (clock, controller, spawner
/// on stub bots) round a stand-in player airplane; the airplane counts as assembled.
/// </summary>
public sealed class AirFightFixture : IDisposable
{
    public readonly EngineRuntime Rt;
    public readonly StubBots Bots = new();
    public readonly GameObject Player;
    public readonly GameObject Mode;
    public readonly Timer Clock;
    public readonly AirFightController Controller;
    public readonly AirFightAirplaneSpawner Spawner;
    public readonly Text Kills, Record, ClockText;
    public readonly List<string> Logs = new();

    public AirFightFixture(int startSeconds = 60, float killSeconds = 5f, float spawnEvery = 1f, int max = 3, int storedRecord = 0, bool tutorialDone = true)
    {
        Quillorn.Game.Tests.Flight.FlightFixture.ResetStatics();
        MainSettingsManager.ResetForTests();
        Rt = new EngineRuntime(new EngineOptions { Headless = true });
        new GameObject("Settings").AddComponent<MainSettingsManager>().Initialize();
        // Available once Initialize has run above. The record and tutorial flag are overwritten
        // before the mode is built, so the controller meets the values passed to the constructor.
        var info = AirFightController.AirFightModeInfoSettings!;
        info._record = storedRecord;
        info._isTutorialCompleted = tutorialDone;
        MainAirplaneControlHelper.IsLoaded = true;

        Player = new GameObject("Player");
        var canvas = UIFactory.CreateCanvas("Hud");
        Kills = UIFactory.CreateText(canvas.transform, "kills", "", 20);
        Record = UIFactory.CreateText(canvas.transform, "record", "", 20);
        ClockText = UIFactory.CreateText(canvas.transform, "clock", "", 20);

        Mode = new GameObject("Airfight");
        // The object stays inactive while its components are added and wired, and is switched on
        // only when their references and curves are in place.
        Mode.SetActive(false);
        Clock = Mode.AddComponent<Timer>();
        Controller = Mode.AddComponent<AirFightController>();
        Controller.aliveTimer = Clock;
        Controller.startSecondsAlive = startSeconds;
        Controller.killTimeIncrement = AnimationCurve.Constant(0f, 100f, killSeconds);
        Controller.currentKillText = Kills;
        Controller.recordKillText = Record;
        Controller.aliveTimeText = ClockText;
        Spawner = Mode.AddComponent<AirFightAirplaneSpawner>();
        Spawner.bots = Bots;
        Spawner.mainBody = () => Player.transform;
        Spawner.timeSpawnCurve = AnimationCurve.Constant(0f, 100f, spawnEvery);
        Spawner.maxAirplaneCount = max;
        Mode.SetActive(true);
        // Subscribed last, so Logs holds nothing from the construction above.
        Application.logMessageReceived += OnLog;
    }

    private void OnLog(string message, string stack, LogType type) => Logs.Add(message);

    /// <summary>
    /// Compares the whole message, so a change to its wording would bring this count to 0.
    /// </summary>
    public int SavesRequested => Logs.Count(l => l == "Save of type 'GameSettings' Enqueued");

    /// <summary>Starts the mode (as the scene's initializer does) and lets the first step run.</summary>
    public void Start()
    {
        Controller.Initialize();
        Rt.Frame(Time.fixedDeltaTime);
    }

    public int ClockSeconds => Clock.Seconds;

    public void Seconds(double s) => Rt.RunSeconds(s, 50);

    public void Dispose()
    {
        Application.logMessageReceived -= OnLog;
        Rt.Dispose();
        MainSettingsManager.ResetForTests();
        Quillorn.Game.Tests.Flight.FlightFixture.ResetStatics();
    }
}
