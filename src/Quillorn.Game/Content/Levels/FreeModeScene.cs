using Content.Airplanes;
using Content.Scenes;
using Frame;
using Game.Airplane.Controls;
using Game.ControlPoint;
using Game.Controllers;
using Game.Levels;
using Game.Load;
using Game.Modes.Company;
using Game.Modes.Free;
using Game.UI;
using Quillorn.Engine.Audio;

namespace Content.Levels;

/// <summary>
/// The free mode's flight scene: the one long level from its file, built with the campaign's
/// builders (streamed ground pieces, regions of scenery, runways); every aerodrome is a repair
/// point where a stop refuels and rearms, and the flight only ends when it is lost. The mission
/// objects stand along the level, and the mode's controller is wired to the HUD's free-mode panel.
/// </summary>
public static class FreeModeScene
{
    public const string ContainerName = "Free";

    /// <summary>The free-mode level; read from the game's assets unless a test sets its own.</summary>
    public static Func<LevelData> Level = static () =>
        Content.GameContent.Current.FreeLevel ?? LevelFile.LoadFree(EngineRuntime.Current.AssetsDir);

    /// <summary>The mission pointer: the air fight's arrow round the airplane, in brass.</summary>
    public static readonly Prefab PointerPrefab = new("MissionPointer",
        go =>
        {
            var p = Game.Modes.AirFight.AirplanePointerController.Create(go.transform, radius: 6f, size: 1.6f, color: Color.FromHex("#f2c14e"));
            // A mission's object is kilometres away: the arrow fades only past a few of them.
            p.maxDeltaDistance = 4000f;
        });

    /// <summary>Where the flight starts: the first aerodrome's runway.</summary>
    public static Vector2 StartPoint(LevelData l, float restY) => new(l.aerodromes[0].x + 30f, restY);

    public static void Build(Scene scene, FlightHud hud)
    {
        _ = scene;
        var level = Level();
        FlightRangeScene.RegisterAirplanes();
        var store = EngineRuntime.Current.Resources;
        foreach (int i in LevelPieces.PieceIndices(level))
            store.Register(RuntimeLoadController.LevelsPath + "/" + LevelPieces.PieceName(level, i), LevelPieces.Piece(level, i));
        store.Register(ScenarioController.ASSET_PATH + ContainerName, new Prefab(ContainerName, go =>
        {
            go.AddComponent<FreeModeController>();
            go.AddComponent<DistanceController>();
            go.AddComponent<DestroyScoreManager>();
        }));

        CompanyScene.BuildControllers();
        var design = AirplaneCatalog.Get(AirplaneLoadController.Airplane);
        float restY = AirplaneBuilder.RestPose(design, 0f).Position.Y;
        var start = StartPoint(level, restY);

        var root = new GameObject("FreeLevel");
        LevelScenery.Build(root.transform, level);
        CompanyScene.BuildStreamer(root, level, () => start);
        var aerodromes = BuildAerodromes(root, level, restY);
        var missions = BuildMissions(root, level);
        var bounds = root.AddComponent<LevelBounds>();
        bounds.minX = level.startX;
        bounds.maxX = level.endX;

        var scenario = new GameObject("ScenarioController").AddComponent<ScenarioController>();
        scenario.SetUpContainers();

        var loadGo = new GameObject("AirplaneLoad");
        var loader = loadGo.AddComponent<AirplaneLoadController>();
        loader.sortId = 1;
        loader.startPoint = start;
        loader.settings = AirplaneCatalog.All.Select(d => new AirplaneLoadController.AirplanePrefubs
        {
            planeType = d.Type,
            airplane = new PrefabInfo { fullName = FlightRangeScene.AirplanePath(d.Type), TransformInfo = new LoadTransform { queaternion = new LoadQuaternion(d.RestAngle) } },
            damagemodel = new PrefabInfo { fullName = FlightRangeScene.DamageModelPath(d.Type) },
        }).ToArray();

        var free = scenario.GetComponentInChildren<FreeModeController>(true);
        if (free != null)
        {
            Wire(free, hud, level, aerodromes, missions);
            free.pointerPrefab = new PrefabInfo { obj = PointerPrefab };
            free.missionCompleteSound = MissionSound(free.gameObject);
        }

        FlightCameraRig.Build(design, start, float.NegativeInfinity);
        Game.Modes.Autopilot.ScriptedPilot.Ground = x => LevelPieces.Height(level, x);
        new GameObject("ScriptedPilot").AddComponent<Game.Modes.Autopilot.ScriptedPilot>();

        var init = loadGo.AddComponent<Initializer>();
        init.useSortingOrder = true;
        init.controllers.Add(loader);
        foreach (var c in scenario.GetComponentsInChildren<IInitializableController>(true))
            if (c is Behaviour b && b.gameObject.activeInHierarchy) init.controllers.Add(b);
    }

    /// <summary>Hands the controller the HUD's free-mode panel, the aerodromes and the mission objects.</summary>
    public static void Wire(FreeModeController free, FlightHud hud, LevelData level, Transform[] aerodromes, GameObject?[] missions)
    {
        var panel = hud.FreeMode;
        free.modeUiContainer = panel.Root;
        free.recordDistanceController = panel.Record;
        free.nextAerodromeDistanceController = panel.Aerodromes;
        free.missionDistanceController = panel.MissionDistance;
        free.missionUiController = panel.Missions;
        free.uiModeStatusObjects = panel.StatusObjects;
        free.aerodromeObjects = aerodromes;
        free.missionObjects = missions;
        free.startXPosition = StartPoint(level, 0f).X;
        // An aerodrome object stands in the middle of its runway; its distance is to the runway's start.
        free.shiftingXAerodromePosition = -level.aerodromes[0].length / 2;
    }

    /// <summary>Every aerodrome as a repair point: a stop on it refuels and rearms, once a flight; the start one counts as used.</summary>
    public static Transform[] BuildAerodromes(GameObject root, LevelData l, float restY)
    {
        var list = new Transform[l.aerodromes.Count];
        for (int i = 0; i < l.aerodromes.Count; i++)
        {
            var a = l.aerodromes[i];
            var go = CompanyScene.Zone(root.transform, "Aerodrome_" + a.point, a.x, a.length);
            var rp = go.AddComponent<RepairPointControl>();
            rp.m_pointNum = -a.point;
            rp.m_completion.autoLocate = true;
            // After the stop the airplane stands at the runway's start, ready to take off again.
            rp.m_completion.shiftingPosition = new Vector2(-a.length / 2 + 30f, restY - go.transform.position.Y);
            rp.m_completion.startPoint = new Vector2(a.x + 30f, restY);
            rp.m_completion.m_fuel = 1e6f;
            rp.m_completion.m_restoreAmmunition = true;
            rp.m_completion.m_restoreBomb = true;
            // Standing on the start runway is not a stop.
            rp.IsUsed = i == 0;
            list[i] = go.transform;
        }
        return list;
    }

    /// <summary>The mission objects by mission index: fly-through zones in the air, targets on the ground.</summary>
    public static GameObject?[] BuildMissions(GameObject root, LevelData l)
    {
        var holder = new GameObject("Missions", root.transform);
        var list = new GameObject?[l.missions.Count];
        for (int i = 0; i < l.missions.Count; i++)
        {
            var m = l.missions[i];
            float ground = LevelPieces.Height(l, m.x);
            MissionBaseObject mission;
            if (m.kind == "kill")
            {
                // The content check knows every kind; one that slips through leaves the mission without its object.
                if (!LevelPieces.TargetKinds().TryGetValue(m.target, out var kind)) continue;
                var target = Content.Targets.TargetBuilder.Build(holder.transform, kind, new Vector2(m.x, LevelPieces.TargetFoot(l, m.x, kind.Size.X)));
                target.name = "Mission_" + i + "_" + m.target;
                mission = target.AddComponent<MissionKillObject>();
                mission.marker = Marker(target.transform, new Vector2(0, 6f), m.target);
            }
            else
            {
                var zone = new GameObject("Mission_" + i + "_zone", holder.transform);
                zone.transform.position = new Vector2(m.x, ground + m.height);
                zone.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Static;
                var box = zone.AddComponent<BoxCollider2D>();
                box.size = new Vector2(m.width, m.size);
                box.isTrigger = true;
                mission = zone.AddComponent<MissionTriggerObject>();
                mission.marker = Ring(zone.transform, m.width, m.size);
            }
            mission.missionId = (short)i;
            list[i] = mission.gameObject;
        }
        return list;
    }

    // A hoop of orange and white posts: where to fly through.
    private static GameObject Ring(Transform parent, float width, float size)
    {
        var go = new GameObject("Ring", parent);
        var r = go.AddComponent<ShapeRenderer>();
        r.sortingLayerID = SortingLayer.DefaultId;
        r.sortingOrder = 3;
        var pts = new List<Vector2>(33);
        for (int k = 0; k <= 32; k++)
        {
            float a = k * MathF.PI * 2f / 32f;
            pts.Add(new Vector2(MathF.Cos(a) * width * 0.2f, MathF.Sin(a) * size * 0.5f));
        }
        r.AddLine(pts.ToArray(), 0.9f, Color.FromHex("#e8671c"));
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4f;
            r.AddCircle(new Vector2(MathF.Cos(a) * width * 0.2f, MathF.Sin(a) * size * 0.5f), 0.9f, Color.FromHex("#f3e9d2"), 10);
        }
        go.SetActive(false);
        return go;
    }

    // A flag over a target: this one is the mission's.
    private static GameObject Marker(Transform parent, Vector2 at, string kind)
    {
        _ = kind;
        var go = new GameObject("Marker", parent);
        go.transform.localPosition = at;
        var r = go.AddComponent<ShapeRenderer>();
        r.sortingLayerID = SortingLayer.DefaultId;
        r.sortingOrder = 3;
        r.AddPolygon(Shapes.Poly(-1.2f, 1.6f, 1.2f, 1.6f, 0f, 0f), Color.FromHex("#e8671c")).Styled(0.08f, true);
        r.AddCircle(new Vector2(0, 2.6f), 0.9f, Color.FromHex("#f3e9d2"), 12);
        go.SetActive(false);
        return go;
    }

    /// <summary>A rising three-note chime for a completed mission, through the sounds group.</summary>
    private static AudioSource MissionSound(GameObject host)
    {
        var src = host.AddComponent<AudioSource>();
        src.playOnAwake = false;
        src.outputAudioMixerGroup = AudioMixer.main.FindGroup(AirplaneSound.SoundsGroup);
        src.clip = MissionChime.For(EngineRuntime.Current).Clip;
        src.volume = 0.7f;
        return src;
    }

    private sealed class MissionChime
    {
        private static float[]? _samples;
        public ISoundClip Clip { get; }

        private MissionChime(IAudioBackend backend) => Clip = backend.CreateClip("MissionComplete", Samples(), SoundSynth.SampleRate);

        public static MissionChime For(EngineRuntime rt) => rt.GetService(() => new MissionChime(rt.Audio));

        private static float[] Samples()
        {
            if (_samples != null) return _samples;
            const float note = 0.14f;
            float[] hz = [784f, 988f, 1175f];
            int n = (int)(SoundSynth.SampleRate * note * (hz.Length + 1));
            var s = new float[n];
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)SoundSynth.SampleRate;
                int k = Math.Min((int)(t / note), hz.Length - 1);
                // The last note rings on while it fades.
                float local = t - k * note, decay = MathF.Exp(-local * (k == hz.Length - 1 ? 5f : 14f));
                s[i] = (MathF.Sin(MathF.Tau * hz[k] * t) + 0.25f * MathF.Sin(MathF.Tau * hz[k] * 2f * t)) * decay * 0.45f;
            }
            return _samples = s;
        }
    }
}
