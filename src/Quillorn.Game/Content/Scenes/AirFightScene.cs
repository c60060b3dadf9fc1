using Content.Modes;
using Frame;
using Game.Controllers;
using Game.ControlPoint;
using Game.Modes.AirFight;
using Game.UI;
using Game.UI.Hud;
using Quillorn.Engine.Audio;
using Timer = Common.Timer;

namespace Content.Scenes;

/// <summary>
/// The air fight's flight scene: the flight range's endless ground and runway under the arena's
/// own sky, the mode's container (the controller with its clock, the spawner, the distance) filled
/// from the arena file, the mode's HUD plate and first-fight panel, and the scripted pilot.
/// </summary>
public static class AirFightScene
{
    public const string ContainerName = "Airfight";

    /// <summary>Where the spawner's enemies come from: the scene's bot pool.</summary>
    public static Func<IBotSource?> Bots = static () => AirFightBots.FromContent();

    public static void Build(Scene scene, FlightHud hud)
    {
        var arena = GameContent.Current.AirFight;
        FlightRangeScene.Build(scene);
        if (Camera.main is { } cam)
        {
            cam.backgroundColor = arena.Look.SkyBottom;
            cam.backgroundTopColor = arena.Look.SkyTop;
            // A wider view than a flight's: the enemies the guns can reach are on the screen.
            if (cam.GetComponent<Game.Cameras.CameraHandler>() is { } handler) handler.sizePerFarness *= arena.Look.ViewScale;
            cam.orthographicSize *= arena.Look.ViewScale;
        }
        var ui = hud.AirFight;
        RegisterContainer(arena, ui);

        var scenario = new GameObject("ScenarioController").AddComponent<ScenarioController>();
        scenario.SetUpContainers();

        Game.Modes.Autopilot.ScriptedPilot.Ground = static _ => FlightRangeScene.GroundY;
        var pilot = new GameObject("ScriptedPilot").AddComponent<Game.Modes.Autopilot.ScriptedPilot>();
        pilot.modePilot = Game.Load.FlightSession.NovicePilot ? Game.Modes.Autopilot.AirFightPilot.Novice() : new Game.Modes.Autopilot.AirFightPilot();

        var init = scenario.gameObject.AddComponent<Initializer>();
        init.useSortingOrder = true;
        foreach (var c in scenario.GetComponentsInChildren<IInitializableController>(true))
            if (c is Behaviour b && b.gameObject.activeInHierarchy) init.controllers.Add(b);
    }

    private static void RegisterContainer(AirFightArena arena, AirFightHud ui)
    {
        EngineRuntime.Current.Resources.Register(ScenarioController.ASSET_PATH + ContainerName, new Prefab(ContainerName, go =>
        {
            var timer = go.AddComponent<Timer>();
            timer.stopOnTimeEnd = true;
            go.AddComponent<DistanceController>();
            var c = go.AddComponent<AirFightController>();
            c.aliveTimer = timer;
            c.startSecondsAlive = arena.StartSeconds;
            c.killTimeIncrement = AirFightArena.Curve(arena.KillTime);
            c.modeInfoObject = ui.ModeInfo;
            c.enemyMarkers = ui.Markers.gameObject;
            c.currentKillText = ui.Kills;
            c.recordKillText = ui.Record;
            c.aliveTimeText = ui.Clock;
            c.tutorialPanel = ui.TutorialPanel;
            c.lastTutorialButton = ui.TutorialButton;
            c.CameraMover = Camera.main?.GetComponent<Game.Cameras.CameraYMover>();
            c.criticalTimeSound = WarningSound(go);

            var s = go.AddComponent<AirFightAirplaneSpawner>();
            s.loadAirplane = new Game.Load.PrefabInfo { fullName = arena.Enemy };
            s.timeSpawnCurve = AirFightArena.Curve(arena.SpawnEvery);
            s.maxAirplaneCount = arena.MaxEnemies;
            s.minSpawnDeltaX = arena.SpawnAhead.X;
            s.maxSpawnDeltaX = arena.SpawnAhead.Y;
            s.spawnHeight = arena.SpawnHeight;
            s.wreckSeconds = arena.WreckSeconds;
            s.pointerMaxDistance = arena.PointerFadeDistance;
            s.escapeDistance = arena.EscapeDistance;
            s.easyKills = arena.EasyKills;
            s.easyMinAhead = arena.EasyAhead.X;
            s.easyMaxAhead = arena.EasyAhead.Y;
            s.easySpeedShare = arena.EasySpeedShare;
            s.easyFloor = arena.EasyFloor;
            foreach (var design in GameContent.Current.Bots)
                if (design.Id == arena.Enemy) s.enemySpeed = design.Height.StartSpeed;
            s.bots = Bots();
            // Every enemy the fight can have out at once is built with the scene: the slots, and as many
            // again whose wrecks are still falling while their slots are filled anew.
            if (s.bots is AirFightBots pooled) pooled.Pool.Prewarm(arena.Enemy, arena.MaxEnemies * 2);
        }));
    }

    /// <summary>A short high beep for each of the clock's last ten seconds, through the sounds group.</summary>
    private static AudioSource WarningSound(GameObject host)
    {
        var src = host.AddComponent<AudioSource>();
        src.playOnAwake = false;
        src.outputAudioMixerGroup = AudioMixer.main.FindGroup(Content.Airplanes.AirplaneSound.SoundsGroup);
        src.clip = WarningClip.For(EngineRuntime.Current).Clip;
        src.volume = 0.7f;
        return src;
    }

    private sealed class WarningClip
    {
        private static float[]? _samples;
        public ISoundClip Clip { get; }

        private WarningClip(IAudioBackend backend) => Clip = backend.CreateClip("ClockWarning", Samples(), SoundSynth.SampleRate);

        public static WarningClip For(EngineRuntime rt) => rt.GetService(() => new WarningClip(rt.Audio));

        // Two quick pips of a square-ish tone, so it cuts through the engine.
        private static float[] Samples()
        {
            if (_samples != null) return _samples;
            const float seconds = 0.22f;
            int n = (int)(SoundSynth.SampleRate * seconds);
            var s = new float[n];
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)SoundSynth.SampleRate;
                float pip = t < 0.08f ? 1f - t / 0.08f * 0.3f : t > 0.12f && t < 0.2f ? 1f - (t - 0.12f) / 0.08f * 0.3f : 0f;
                float tone = MathF.Sin(MathF.Tau * 1320f * t) + 0.3f * MathF.Sin(MathF.Tau * 3960f * t);
                s[i] = tone * pip * 0.5f;
            }
            return _samples = s;
        }
    }
}
