/*
 * Polls for the air-defence scene every frame and reports on the first game that ends. Update
 * subscribes to the scene it finds, OnOver starts a short frame count, and the third Update after
 * that calls Write, which fills Result and, when a path is given, the file. If the engine quits
 * first, the Quitting handler writes what there is, with endType and reason null. Both routes
 * share _written, which is never cleared, so a run gives at most one report.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Game.Modes.AirDefence;
using Managers;

namespace Quillorn.Tools;

/// <summary>
/// Records an air-defence game started from the command line: closes the first visit's explanation
/// when nobody is there to read it (headless, or the scripted gunner), hands the reticle to the
/// scripted gunner with --autopilot, and writes the report once the end panel has opened.
/// </summary>
public sealed class AirDefenceRecorder : Behaviour
{
    public ModeFlightOptions options = new();

    private AirDefenceSceneController? _scene;
    private Action? _onOver;
    private bool _over, _written;
    /// <summary>
    /// -1 while no end has been seen, which holds the count still; OnOver sets 0 and Update counts
    /// on from there.
    /// </summary>
    private int _framesAfterEnd = -1;

    public JsonObject? Result { get; private set; }

    protected override void Start() => EngineRuntime.Current.Quitting += WriteIfPending;

    protected override void OnDestroy()
    {
        if (EngineRuntime.HasCurrent) EngineRuntime.Current.Quitting -= WriteIfPending;
    }

    protected override void Update()
    {
        var scene = AirDefenceSceneController.Instance;
        // Comparing with _scene subscribes once per scene; a newly built scene clears the end
        // state but not _written.
        if (scene != null && scene != _scene)
        {
            _scene = scene;
            _over = false;
            _framesAfterEnd = -1;
            _onOver ??= OnOver;
            scene.onGameOver += _onOver;
            if (options.Autopilot && scene.GetComponent<AirDefenceGunner>() is { } gunner)
            {
                if (scene.GetComponent<AirDefenceInput>() is { } input) input.Scripted = true;
                gunner.Engage();
            }
        }
        if (scene != null && scene.WaitingForTutorial && (options.Autopilot || EngineRuntime.Current.Options.Headless))
            scene.lastTutorialButton?.onClick.Invoke();
        if (_framesAfterEnd >= 0 && ++_framesAfterEnd >= 3 && !_written)
        {
            Write();
            if (options.QuitWhenOver) Application.Quit();
        }
    }

    private void OnOver()
    {
        // A repeated signal would put the count back to 0 and delay the report.
        if (_over) return;
        _over = true;
        _framesAfterEnd = 0;
    }

    private void WriteIfPending()
    {
        // Needs a report path, whereas the write from Update fills Result even without one.
        if (!_written && options.Report != null) Write();
    }

    private void Write()
    {
        // Set before the work, so neither a later quit nor a failed file write leads to a second
        // attempt.
        _written = true;
        // On a quit before Update has seen a scene, Instance is tried; with neither, the scene's
        // figures become 0.
        var scene = _scene ?? AirDefenceSceneController.Instance;
        var spawner = scene?._airplaneSpawner;
        var fire = scene?.GetComponent<FireEnableController>();
        string? reasonKey = _over ? AirDefenceSceneController.LoseEndReason : null;
        Result = new JsonObject
        {
            ["mode"] = options.Mode,
            ["endType"] = _over ? Game.UI.EndPanels.GameEndPanel.GameEndType.AntiAirCraft.ToString() : null,
            ["success"] = false,
            ["reason"] = reasonKey != null ? Game.UI.EndPanels.EndReason.Name(reasonKey) : null,
            ["reasonText"] = reasonKey != null ? Localization.Translate(reasonKey) : null,
            ["seconds"] = scene?.AliveSeconds ?? 0,
            ["livesLeft"] = scene?.Hp ?? 0,
            ["kills"] = spawner?.Kills ?? 0,
            ["shotsFired"] = fire?.ShotsFired ?? 0,
            ["volleys"] = fire?.Volleys ?? 0,
            ["spawned"] = spawner?.Spawned ?? 0,
            ["through"] = spawner?.Through ?? 0,
            ["record"] = MainSettingsManager.GameSettings?.gameModeInfos?.antiAircraftModeInfo?.Record,
            ["autopilot"] = options.Autopilot,
        };
        if (options.Report == null) return;
        var full = Path.GetFullPath(options.Report);
        File.WriteAllText(full, Result.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }
}
