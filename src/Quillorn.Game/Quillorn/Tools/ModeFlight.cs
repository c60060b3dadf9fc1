using System.Text.Json;
using System.Text.Json.Nodes;
using Frame;
using Game.Airplane;
using Game.Airplane.Components;
using Game.Airplane.Controls;
using Game.Fight.AfterEffect;
using Game.Load;
using Game.Modes.Autopilot;
using Game.Modes.Company;
using Game.UI.Controls;
using Managers;
using Menu.Settings;
using Menu.Settings.Money;
using Settings.Game.Models.Airplane;
using static Game.Params;
using AirplaneType = Game.Airplane.Params.AirplaneType;

namespace Quillorn.Tools;

/// <summary>What a flight of a game mode started from the command line does.</summary>
public sealed record ModeFlightOptions
{
    /// <summary>"company", "tutorial", "airfight", "free", "airdefence" or "constructor".</summary>
    public string Mode { get; init; } = "company";
    public int? Checkpoint { get; init; }
    /// <summary>The campaign variant: "base" (or null), "hard" or "levels".</summary>
    public string? Variant { get; init; }
    public AirplaneType? Airplane { get; init; }
    public bool Autopilot { get; init; }
    /// <summary>"novice": the air fight's scripted pilot sees late and fires late (`--pilot novice`).</summary>
    public string? Pilot { get; init; }
    public float? Throttle { get; init; }
    public float? Stick { get; init; }
    public float StickAfter { get; init; }
    public string? Report { get; init; }
    /// <summary>Keep the flight's figures in <see cref="FlightRecorder.Result"/> even with no report file to write.</summary>
    public bool Record { get; init; }
    /// <summary>Stop the program once the flight has ended and its report is written.</summary>
    public bool QuitWhenOver { get; init; }
    /// <summary>Game seconds a run may take before it ends as a failure (--max-seconds).</summary>
    public double MaxSeconds { get; init; } = ModeFlight.DEFAULT_MAX_SECONDS;
    /// <summary>The scripted player shops in the hangar before the flight (`--shop auto`).</summary>
    public bool Shop { get; init; }
    /// <summary>The constructor's wing and rudder set-ups (offset shares and angle), when given.</summary>
    public Vector3? Wing { get; init; }
    public Vector3? Rudder { get; init; }
}

/// <summary>
/// Starts a campaign or tutorial flight through the game-load parameters, as the start screen
/// does, and keeps its report: what the range report measures, plus how the flight ended, its
/// distance, kills, money and the saved checkpoint after it.
/// </summary>
public static class ModeFlight
{
    /// <summary>
    /// The game time a --mode run may take unless --max-seconds says otherwise: two hours, four times
    /// the slowest whole flight of free mode, so only a run that cannot end meets it.
    /// </summary>
    public const double DEFAULT_MAX_SECONDS = 7200;

    /// <summary>Game seconds a headless run waits for its airplane before the flight counts as not set up.</summary>
    public const float SET_UP_SECONDS = 10f;

    /// <summary>Game seconds a headless flight's airplane may stand still (its flight not over) before it counts as stuck.</summary>
    public const float STILL_SECONDS = 120f;

    /// <summary>Why the run failed (one line), or null; the program prints it and exits with code 1.</summary>
    public static string? Failure { get; internal set; }

    /// <summary>Fills the game-load parameters for the flight; returns a one-line reason when the saved progress does not allow it.</summary>
    public static string? Prepare(ModeFlightOptions o)
    {
        var settings = GameLoadParams.Settings;
        if (o.Mode == "free") return PrepareFree(o);
        if (o.Mode == "airdefence")
        {
            settings.GameMode = GameMode.AntiAirCraft;
            return null;
        }
        if (o.Mode == "constructor") return PrepareConstructor(o);
        if (o.Mode == "airfight")
        {
            GameLoadParams.StartAirFight(o.Airplane);
            FlightSession.NovicePilot = o.Pilot == "novice";
            Shop(o);
            FlightSession.Autopilot = o.Autopilot;
            return null;
        }
        var company = MainSettingsManager.GameSettings?.gameModeInfos?.companyModeInfo;
        settings.GameMode = GameMode.Company;
        if (o.Mode == "tutorial")
        {
            // The tutorial goes on from its repair point when that was reached, otherwise from its start.
            int reached = company?.TutorialCheckpointNumber ?? -1;
            settings.SetStoryMode(GameMode.Company, CompanyMode.Tutorial, reached == 0 ? 0 : -1);
            if (settings.StoryMode.CompanyMode != CompanyMode.Tutorial || settings.StoryMode.num > 0)
            {
                settings.storyMode = new StoryMode(CompanyMode.Tutorial, -1);
            }
        }
        else
        {
            if (company != null && !company.IsTutorialCompleted)
            {
                if (o.Checkpoint.HasValue)
                    return $"--checkpoint {o.Checkpoint}: the campaign opens once the tutorial is flown (try --mode tutorial)";
                if (o.Variant is "hard" or "levels")
                    return $"--variant {o.Variant}: the campaign opens once the tutorial is flown (try --mode tutorial)";
            }
            else if (o.Variant is "hard" or "levels")
            {
                if (PrepareVariant(o, settings) is { } why) return why;
            }
            else if (o.Checkpoint is int n)
            {
                int saved = company?.CheckpointNumber ?? 1;
                settings.SetStoryMode(GameMode.Company, CompanyMode.Base, n);
                if (settings.StoryMode.num != n)
                    return $"--checkpoint {n}: not reached yet (the saved checkpoint is {saved})";
            }
        }
        var (variant, num) = (settings.StoryMode.companyMode, settings.StoryMode.num);
        GameLoadParams.StartCampaign(o.Airplane);
        Shop(o);
        // Starting the campaign chose its own start point; keep the one asked for here.
        settings.storyMode = new StoryMode(variant, num);
        FlightSession.Autopilot = o.Autopilot;
        return null;
    }

    /// <summary>The hard campaign at its own saved point, or level selection at any checkpoint (default the first).</summary>
    private static string? PrepareVariant(ModeFlightOptions o, Menu.Settings.GameSettings settings)
    {
        var infos = MainSettingsManager.GameSettings?.gameModeInfos;
        bool hard = o.Variant == "hard";
        if (hard && infos?.hardModeCompanyInfo?.IsAvailable != true)
            return "--variant hard: the hard campaign is not open yet in this save (winning the campaign opens it)";
        if (!hard && infos?.companyModeInfo?.IsLevelSelectionAvailable != true)
            return "--variant levels: level selection is not open yet in this save (winning the campaign opens it)";
        int saved = hard ? infos!.hardModeCompanyInfo!.CheckpointNumber : 1;
        int n = o.Checkpoint ?? saved;
        settings.SetStoryMode(GameMode.Company, hard ? CompanyMode.Hardmode : CompanyMode.LevelSelection, n);
        if (settings.StoryMode.num != n)
            return $"--checkpoint {n}: not reached yet in the hard campaign (its saved checkpoint is {saved})";
        return null;
    }

    /// <summary>
    /// Free mode as the menu starts it: the next mission is taken up when one is due (the first at
    /// once, each later one twelve hours after the last was accepted), then the flight.
    /// </summary>
    private static string? PrepareFree(ModeFlightOptions o)
    {
        var info = MainSettingsManager.GameSettings?.gameModeInfos?.freeModeInfo;
        if (info != null)
        {
            info.TryGetNewAvailableMission();
            info.ActivateMission();
        }
        GameLoadParams.StartFree(o.Airplane);
        Shop(o);
        FlightSession.Autopilot = o.Autopilot;
        return null;
    }

    /// <summary>The balance before the scripted player shopped, and what it bought (with `--shop auto`).</summary>
    public static int MoneyBeforeShop { get; private set; }
    public static IReadOnlyList<ShopPurchase> Purchases { get; private set; } = [];

    // The hangar before the flight: the scripted player spends, then flies the newest airplane it owns.
    private static void Shop(ModeFlightOptions o)
    {
        MoneyBeforeShop = MoneyUpdateSource.CurrentAmount;
        if (!o.Shop) return;
        Purchases = AutoShop.Spend(o.Airplane);
        if (o.Airplane == null) GameLoadParams.Settings.Airplane = GameLoadParams.NewestOwned();
    }

    /// <summary>
    /// The constructor as its start button starts it: the set-ups given are checked against the
    /// sliders and saved, then the test flight in the constructor's airplane.
    /// </summary>
    private static string? PrepareConstructor(ModeFlightOptions o)
    {
        var field = Content.GameContent.Current.Constructor;
        var info = MainSettingsManager.GameSettings?.gameModeInfos?.constructorModeInfo;
        foreach (var (flag, given, sliders, type) in new[]
                 {
                     ("--wing", o.Wing, field.Wing, Game.Airplane.Controls.WingController.WingType.Wing),
                     ("--rudder", o.Rudder, field.Rudder, Game.Airplane.Controls.WingController.WingType.Rudder),
                 })
        {
            if (given is not Vector3 v) continue;
            if (!sliders.Holds(new Vector2(v.X, v.Y), v.Z))
                return FormattableString.Invariant($"{flag} {v.X},{v.Y},{v.Z}: outside the editor's sliders (offsets {sliders.X.X / sliders.RangeX}…{sliders.X.Y / sliders.RangeX} and {sliders.Y.X / sliders.RangeY}…{sliders.Y.Y / sliders.RangeY}, angle {sliders.Angle.X}…{sliders.Angle.Y})");
            info?.SetWingData(type, new Vector2(v.X, v.Y), v.Z);
        }
        Menu.Constructor.ConstructorStart.Start(GameLoadParams.Settings, field.Airplane);
        FlightSession.Autopilot = o.Autopilot;
        return null;
    }

    /// <summary>Puts the recorder on a surviving object: it scripts the controls, records the flight and writes the report.</summary>
    public static FlightRecorder Attach(ModeFlightOptions o)
    {
        Failure = null;
        var go = new GameObject("FlightRecorder");
        EngineObject.DontDestroyOnLoad(go);
        var r = go.AddComponent<FlightRecorder>();
        r.options = o;
        return r;
    }
}

/// <summary>The recorder of any mode started from the command line: the air-defence one for its scene, the flight one otherwise.</summary>
public static class ModeRecorders
{
    public static Behaviour Attach(ModeFlightOptions o)
    {
        if (o.Mode != "airdefence") return ModeFlight.Attach(o);
        var go = new GameObject("AirDefenceRecorder");
        EngineObject.DontDestroyOnLoad(go);
        var a = go.AddComponent<AirDefenceRecorder>();
        a.options = o;
        return a;
    }
}

/// <summary>Records one mode flight from the airplane's arrival to the end panel.</summary>
public sealed class FlightRecorder : Behaviour
{
    public ModeFlightOptions options = new();

    private readonly List<FlightTrackPoint> _track = new(1024);
    private Action<object[]>? _onEnd;
    private Action? _sample;
    private bool _started, _ended, _written;
    // The airplane of the flight recorded now, and what each flight of the run came to (a window run
    // flies again from its end panel; every fight of it goes into the report).
    private MainAirplaneController? _airplane;
    private readonly List<JsonObject> _flights = new();
    private double _t, _nextSample;
    private float _startX;
    private TakeOffWatch _watch;
    private float? _currentStick;
    private int _moneyBefore, _checkpointBefore;
    private object? _endType;
    private bool _success;
    private int _framesAfterEnd = -1;
    private AirplaneType _type;
    private Collider2D[]? _colliders;

    public JsonObject? Result { get; private set; }

    private float _runStart = -1f, _stillSince;
    private Vector2 _stillAt;
    private string? _firstError;
    private Action<string, string, LogType>? _onLog;

    protected override void Awake()
    {
        // What goes wrong while the flight scene is set up is the reason a run that never starts gives.
        _onLog = OnLog;
        Application.logMessageReceived += _onLog;
    }

    protected override void Start()
    {
        _onEnd = OnGameEnd;
        EventManager.AddHandler(Frame.EventType.GameEnd, _onEnd);
        EngineRuntime.Current.Quitting += WriteIfPending;
    }

    protected override void OnDestroy()
    {
        if (_onEnd != null) EventManager.RemoveHandler(Frame.EventType.GameEnd, _onEnd);
        if (_onLog != null) Application.logMessageReceived -= _onLog;
        if (EngineRuntime.HasCurrent) EngineRuntime.Current.Quitting -= WriteIfPending;
    }

    private void OnLog(string message, string stack, LogType type)
    {
        if (_started || _firstError != null || type is not (LogType.Exception or LogType.Error)) return;
        int nl = message.IndexOf('\n', StringComparison.Ordinal);
        _firstError = nl >= 0 ? message[..nl] : message;
    }

    /// <summary>Ends the run as a failure with one line (the report, if asked for, holds what there is).</summary>
    private void Fail(string why)
    {
        if (ModeFlight.Failure != null || _written) return;
        ModeFlight.Failure = $"--mode {options.Mode}: {why}";
        WriteIfPending();
        _written = true;
        Application.Quit();
    }

    /// <summary>A run that cannot end is stopped: past its game-time limit, or, headless, never set up or standing still.</summary>
    private void Watch()
    {
        float now = Time.unscaledTime;
        if (_runStart < 0) _runStart = now;
        if (_ended) return;
        float run = now - _runStart;
        if (run > options.MaxSeconds)
        {
            Fail(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"the flight had not ended after {options.MaxSeconds:0.##} s of game time (--max-seconds raises the limit)"));
            return;
        }
        if (!options.QuitWhenOver) return;
        if (!_started)
        {
            if (run > ModeFlight.SET_UP_SECONDS)
                Fail("the flight could not be set up: " + (_firstError ?? "the airplane never came to fly"));
            return;
        }
        if (MainAirplaneController.Instance is not { } c) return;
        var p = c.transform.position;
        if (Vector2.DistanceSquared(p, _stillAt) > 1f) { _stillAt = p; _stillSince = now; return; }
        if (now - _stillSince > ModeFlight.STILL_SECONDS)
            Fail(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"the flight cannot make progress: the airplane has not moved for {ModeFlight.STILL_SECONDS:0} s of game time (it stands at x = {p.X:0})"));
    }

    protected override void Update()
    {
        Watch();
        if (ModeFlight.Failure != null) return;
        if (_ended && _written && !options.QuitWhenOver && MainAirplaneControlHelper.IsLoaded
            && MainAirplaneController.Instance is { } next && next != _airplane)
            NextFlight();
        if (!_started && MainAirplaneControlHelper.IsLoaded && MainAirplaneController.Instance is { } c)
        {
            _started = true;
            _airplane = c;
            _type = AirplaneLoadController.CurrentType;
            _startX = c.transform.position.X;
            _stillAt = c.transform.position;
            _stillSince = Time.unscaledTime;
            _moneyBefore = MoneyUpdateSource.CurrentAmount;
            _checkpointBefore = SavedCheckpoint();
            if (options.Throttle is float th) { RadialSlider.EngineValue = th; if (InputControl.Instance is { } ic) ic.Module = th; }
            if (options.Autopilot) ScriptedPilot.Current?.Engage();
            // Sampling every step is for a report, a scripted stick or a headless fight with nobody at the
            // controls; a flight that asked for none of them pays nothing for the recorder.
            if (options.Report != null || options.Record || options.Stick != null
                || (!options.Autopilot && EngineRuntime.HasCurrent && EngineRuntime.Current.Options.Headless))
            {
                _sample ??= Sample;
                InvokeRepeating("RecorderSample", _sample, 0f, 0.02f);
            }
        }
        if (_framesAfterEnd >= 0 && ++_framesAfterEnd >= 3 && !_written)
        {
            // The end panel has opened and credited the money: the flight's figures are final.
            Write();
            if (options.QuitWhenOver) Application.Quit();
        }
    }

    /// <summary>Flights of the run recorded so far (each one's figures, without its track).</summary>
    public int FlightsRecorded => _flights.Count;

    // "Fly again" from the end panel: the scene is built anew with a new airplane, and its flight is
    // recorded from the start like the first.
    private void NextFlight()
    {
        CancelInvoke("RecorderSample");
        _started = _ended = _written = false;
        _framesAfterEnd = -1;
        _track.Clear();
        _t = 0;
        _nextSample = 0;
        _watch = default;
        _colliders = null;
        _currentStick = null;
        _endType = null;
        _success = false;
    }

    private static int SavedCheckpoint()
    {
        var s = GameLoadParams.Settings;
        var company = MainSettingsManager.GameSettings?.gameModeInfos?.companyModeInfo;
        if (company == null) return 0;
        return s.StoryMode.CompanyMode == CompanyMode.Tutorial ? company.TutorialCheckpointNumber : company.CheckpointNumber;
    }

    private void Sample()
    {
        var c = MainAirplaneController.Instance;
        if (c == null || _ended) return;
        _t += 0.02;
        // A headless fight flown by fixed controls has nobody to read the first fight's explanation:
        // close it as the scripted pilot does, so the clock starts and the fight can end on it.
        if (!options.Autopilot && EngineRuntime.HasCurrent && EngineRuntime.Current.Options.Headless
            && Game.Modes.AirFight.AirFightController.Instance is { WaitingForTutorial: true } fight)
            fight.lastTutorialButton?.onClick.Invoke();
        if (options.Stick is float deg && !options.Autopilot)
        {
            float? want = _t >= options.StickAfter ? deg : null;
            if (want != _currentStick && InputControl.Instance is { } ic)
            {
                _currentStick = want;
                if (want is float d) ic.SetDeviceStick(new Vector2(MathF.Cos(d * MathF.PI / 180f), MathF.Sin(d * MathF.PI / 180f)) * ic.Stick.MaxModule);
                else ic.SetDeviceStick(null);
            }
        }
        var p = c.transform.position;
        float h = p.Y - ScriptedPilot.Ground(p.X);
        float v = new Vector2(c.Speed.X, c.Speed.Y).Length();
        bool touching = false;
        // The airplane's colliders, looked up once: the lookup allocates.
        _colliders ??= c.GetComponentsInChildren<Collider2D>();
        foreach (var col in _colliders)
            if (col != null && col.enabled && col.IsTouchingLayers(1 << 8)) { touching = true; break; }
        _watch.Sample(_t, h, v, touching);
        // The track is only for the report: a flight nobody reports on keeps no points (and makes no garbage).
        if (options.Report != null && _t + 1e-9 >= _nextSample)
        {
            _track.Add(new FlightTrackPoint(Math.Round(_t, 3), p.X - _startX, h, FlightReport.NormalizeAngle(c.transform.rotation), v));
            _nextSample += 0.5;
        }
    }

    private void OnGameEnd(object[] args)
    {
        if (_ended) return;
        _ended = true;
        _endType = args.Length > 0 ? args[0] : null;
        _success = args.Length > 1 && args[1] is true;
        _framesAfterEnd = 0;
    }

    private void WriteIfPending()
    {
        if (!_written && options.Report != null) Write();
    }

    private void Write()
    {
        _written = true;
        var c = MainAirplaneController.Instance;
        var track = new JsonArray();
        foreach (var p in _track)
            track.Add(new JsonObject { ["t"] = p.t, ["x"] = R(p.x), ["y"] = R(p.y), ["angle"] = R(p.angle), ["speed"] = R(p.speed) });
        var pos = c != null ? c.transform.position : Vector2.Zero;
        bool free = options.Mode == "free";
        var freeInfo = MainSettingsManager.GameSettings?.gameModeInfos?.freeModeInfo;
        // Free mode measures its distance once a second; the report gives the figure the record was saved from.
        Game.Modes.Free.FreeModeController.GetDistanceInfo(out float freeKm, out _);
        bool landed = _success && c != null && c.Speed.LengthSquared() <= Game.Airplane.Params.sqrNullVelocity;
        var story = GameLoadParams.Settings.StoryMode;
        // The reason the end panel shows, as a name and as its text; a flight that has not ended has none.
        string? reasonKey = _ended ? Game.UI.EndPanels.EndReason.Describe(_success) : null;
        Result = new JsonObject
        {
            ["type"] = _type.ToString(),
            ["mode"] = options.Mode,
            ["checkpoint"] = LevelLoadController.Instance?.CheckPointNum ?? story.num,
            ["endType"] = _endType?.ToString(),
            ["success"] = _success,
            ["reason"] = reasonKey != null ? Game.UI.EndPanels.EndReason.Name(reasonKey) : null,
            ["reasonText"] = reasonKey != null ? Localization.Translate(reasonKey) : null,
            ["seconds"] = Math.Round(_t, 2),
            ["distanceKm"] = Math.Round(free ? freeKm : Math.Max(0f, pos.X - _startX) * DISTANCE_SCALER, 3),
            ["kills"] = Game.Modes.AirFight.AirFightController.Instance?.CurrentKillValue ?? DestroyScoreManager.Instance?.KillCount ?? 0,
            ["shotsFired"] = Game.Fight.Fire.FireStats.ShotsFired,
            ["hits"] = Game.Fight.Fire.FireStats.Hits,
            ["moneyEarned"] = MoneyUpdateSource.CurrentAmount - _moneyBefore,
            ["checkpointBefore"] = _checkpointBefore,
            ["checkpointAfter"] = SavedCheckpoint(),
            ["landed"] = landed,
            ["record"] = free ? Math.Round(freeInfo?.Record ?? 0f, 3) : null,
            ["autopilot"] = options.Autopilot,
            ["throttle"] = options.Throttle,
            ["stick"] = options.Stick,
            ["stickAfter"] = options.StickAfter,
            ["maxHeight"] = R(_watch.MaxHeight),
            ["finalHeight"] = R(c != null ? pos.Y - ScriptedPilot.Ground(pos.X) : 0f),
            ["maxSpeed"] = R(_watch.MaxSpeed),
            ["finalSpeed"] = R(c != null ? new Vector2(c.Speed.X, c.Speed.Y).Length() : 0f),
            ["airborneAt"] = _watch.AirborneAt is double a ? Math.Round(a, 2) : null,
            ["height100At"] = _watch.Height100At is double h ? Math.Round(h, 2) : null,
            ["groundTouchesAfterAirborne"] = _watch.TouchesAfterAirborne,
            ["aliveStatus"] = (c?.AliveStatus ?? AliveStatus.Ok).ToString(),
            ["gameFailed"] = AE_GameOver.GameFailed,
            ["fuel"] = R(FuelTankComponent.ActiveCapacityAtAll),
            ["damageTaken"] = DamageTaken(c),
            ["track"] = track,
        };
        if (free)
        {
            Result["missionIndex"] = freeInfo?.MissionIndex;
            Result["missionStatus"] = freeInfo?.MissionStatus.ToString();
            Result["missionObject"] = Game.Modes.Free.FreeModeController.Instance?.MissionIndex;
            // The place on the distance board after the flight: from the server or this computer's board, null when none answered in time.
            Result["rank"] = LeaderBoardManager.SettleForReport();
        }
        if (options.Shop)
        {
            Result["moneyBefore"] = ModeFlight.MoneyBeforeShop;
            Result["moneyAfter"] = MoneyUpdateSource.CurrentAmount;
            var bought = new JsonArray();
            foreach (var p in ModeFlight.Purchases) bought.Add(new JsonObject { ["item"] = p.Item, ["level"] = p.Level, ["price"] = p.Price });
            Result["purchases"] = bought;
        }
        if (options.Mode == "constructor")
        {
            var cinfo = MainSettingsManager.GameSettings?.gameModeInfos?.constructorModeInfo;
            Result["distanceKm"] = Math.Round(Game.ControlPoint.DistanceController.Instance?.GetDistance ?? 0f, 4);
            Result["totalDistanceKm"] = Math.Round(MainSettingsManager.GameSettings?.statistics?.TotalDistance ?? 0f, 4);
            Result["wing"] = SetUpJson(cinfo?.wingSetUpInfo);
            Result["rudder"] = SetUpJson(cinfo?.rudderSetUpInfo);
        }
        if (options.Mode == "airfight")
        {
            Result["record"] = MainSettingsManager.GameSettings?.gameModeInfos?.airFightModeInfo?.Record;
            Result["pilot"] = options.Autopilot ? options.Pilot ?? "scripted" : null;
            var times = new JsonArray();
            int firstMinute = 0;
            if (Game.Modes.AirFight.AirFightController.Instance is { } fight)
                foreach (var t in fight.KillTimes)
                {
                    times.Add(Math.Round(t, 2));
                    if (t < 60f) firstMinute++;
                }
            // Seconds after the clock started (it waits for the take-off).
            Result["killTimes"] = times;
            Result["killsFirstMinute"] = firstMinute;
        }
        // The end panel's own figure: the stretch it pays for, from the start aerodrome's mark on the progress bar.
        if (options.Mode is "company" or "tutorial" && EngineObject.FindObjectOfType<Game.UI.EndPanels.CompanyEndPanel>() is { IsOpened: true } panel)
            Result["paidDistanceKm"] = Math.Round(panel.DistanceKm, 3);
        var summary = (JsonObject)Result.DeepClone();
        summary.Remove("track");
        _flights.Add(summary);
        var flights = new JsonArray();
        foreach (var f in _flights) flights.Add(f.DeepClone());
        Result["flights"] = flights;
        if (options.Report == null) return;
        var full = Path.GetFullPath(options.Report);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllText(full, Result.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }

    private static JsonArray? SetUpJson(Settings.Game.Models.Modes.WingSetUpData? d) =>
        d == null ? null : new JsonArray(Math.Round(d.deltaPosition.X, 4), Math.Round(d.deltaPosition.Y, 4), Math.Round(d.euler, 3));

    // Hit points the airplane's parts lost in the flight, destroyed parts included.
    private static int DamageTaken(MainAirplaneController? c)
    {
        if (c == null) return 0;
        int lost = 0;
        foreach (var a in c.GetComponentsInChildren<Game.Fight.Armor.FriendArmorController>(true))
            lost += Math.Max(0, a.MaxHp - a.HP);
        return lost;
    }

    private static double R(float v) => Math.Round(v, 3);
}
