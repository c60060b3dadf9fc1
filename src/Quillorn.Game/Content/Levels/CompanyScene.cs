using Content.Airplanes;
using Content.Scenes;
using Frame;
using Game.Airplane;
using Game.Airplane.Controls;
using Game.Cameras;
using Game.ControlPoint;
using Game.Controllers;
using Game.Fight.AfterEffect;
using Game.Levels;
using Game.Load;
using Game.Modes.Company;
using Menu.Settings;

namespace Content.Levels;

/// <summary>
/// The campaign's flight scene: every level section from the level files (only the one of the
/// flight's start checkpoint is switched on), each with its aerodromes, repair point, streamed
/// ground pieces and look; the scenario containers; the airplane loader; the camera.
/// </summary>
public static class CompanyScene
{
    /// <summary>The level files; read from the game's assets unless a test sets its own.</summary>
    public static Func<IReadOnlyList<LevelData>> Levels = static () =>
        Content.GameContent.Current.Levels is { Count: > 0 } loaded ? loaded : LevelFile.LoadAll(EngineRuntime.Current.AssetsDir);

    /// <summary>For section i, the first checkpoint that no longer belongs to it.</summary>
    public static int[] LevelEndNums(IReadOnlyList<LevelData> levels) =>
        levels.Select(l => l.aerodromes[^1].point).ToArray();

    public static void Build(Scene scene)
    {
        var levels = Levels();
        FlightRangeScene.RegisterAirplanes();
        var store = EngineRuntime.Current.Resources;
        foreach (var l in levels)
            foreach (int i in LevelPieces.PieceIndices(l))
                store.Register(RuntimeLoadController.LevelsPath + "/" + LevelPieces.PieceName(l, i), LevelPieces.Piece(l, i));
        RegisterScenarioContainers();

        BuildControllers();
        var design = AirplaneCatalog.Get(AirplaneLoadController.Airplane);
        float restY = AirplaneBuilder.RestPose(design, 0f).Position.Y;

        var sections = new GameObject[levels.Count];
        var infos = new AerodromesInfo[levels.Count];
        for (int s = 0; s < levels.Count; s++) (sections[s], infos[s]) = BuildSection(levels[s], restY);

        var scenario = new GameObject("ScenarioController").AddComponent<ScenarioController>();
        scenario.SetUpContainers();

        var loadGo = new GameObject("LevelLoadController");
        var levelLoad = loadGo.AddComponent<LevelLoadController>();
        levelLoad.sortId = 0;
        levelLoad.levelEndNums = LevelEndNums(levels);
        levelLoad.levelObjects = sections;

        var loader = loadGo.AddComponent<AirplaneLoadController>();
        loader.sortId = 1;
        loader.settings = AirplaneCatalog.All.Select(d => new AirplaneLoadController.AirplanePrefubs
        {
            planeType = d.Type,
            airplane = new PrefabInfo { fullName = FlightRangeScene.AirplanePath(d.Type), TransformInfo = new LoadTransform { queaternion = new LoadQuaternion(d.RestAngle) } },
            damagemodel = new PrefabInfo { fullName = FlightRangeScene.DamageModelPath(d.Type) },
        }).ToArray();

        var tutorial = scenario.GetComponentInChildren<Game.Modes.Tutorial.TutorialController>(true);
        if (tutorial != null && levels.Count > 0)
        {
            var t = levels[0];
            tutorial.panelTexts = t.triggers.Select(x => x.text).ToArray();
            tutorial.SetTriggerPositions(t.triggers.Select(x => new Game.Modes.Tutorial.TriggerShowData { xPosition = x.x }).ToArray());
            var canvas = Quillorn.Engine.UI.UIFactory.CreateCanvas("TutorialPanels", sortingOrder: 30);
            tutorial.BuildPanels(canvas.GetComponent<Quillorn.Engine.UI.RectTransform>()!);
        }
        var duration = scenario.GetComponentInChildren<LevelDuration>(true);
        if (duration != null)
        {
            duration.levelAerodromeInfos = infos;
            LevelProgressBar.Build(duration, Math.Max(0, levels.Max(l => l.aerodromes.Count) - 2));
        }

        Func<float, float> ground = x =>
        {
            int lvl = LevelLoadController.Instance?.LvlNumber ?? 0;
            return LevelPieces.Height(levels[Math.Clamp(lvl, 0, levels.Count - 1)], x);
        };
        BuildCamera(design, ground);
        BuildGroundMarkers(levels, ground);
        Game.Modes.Autopilot.ScriptedPilot.Ground = ground;
        var pilot = new GameObject("ScriptedPilot");
        pilot.AddComponent<Game.Modes.Autopilot.ScriptedPilot>();
        pilot.AddComponent<Game.Modes.Autopilot.BombAimer>();

        var init = loadGo.AddComponent<Initializer>();
        init.useSortingOrder = true;
        init.controllers.Add(levelLoad);
        init.controllers.Add(loader);
        // The mode controllers of the scenario containers; the persistent controllers (settings, load
        // parameters) were started with the session and must not be started again.
        foreach (var c in scenario.GetComponentsInChildren<IInitializableController>(true))
            if (c is Behaviour b && b.gameObject.activeInHierarchy) init.controllers.Add(b);
    }

    /// <summary>What every level's flight scene runs on: the scene controller, the bomb bay, the shared effects and missiles.</summary>
    internal static void BuildControllers()
    {
        new GameObject("SceneController").AddComponent<SceneController>();
        FlightRangeScene.BuildCombat();
        new GameObject("RuntimeResourcesController").AddComponent<Game.Controllers.RuntimeResourcesController>().typedResources =
        [
            new() { Type = Game.Controllers.RuntimeResourceType.BulletHit, objects = [AirplaneBuilder.BulletHitPrefab] },
            new() { Type = Game.Controllers.RuntimeResourceType.Missile, objects = [Game.Fight.Enemy.EnemyWeaponEffects.FlakMissile] },
        ];
    }

    /// <summary>The mode containers the scenario switch creates: the campaign's controllers, and the tutorial's.</summary>
    public static void RegisterScenarioContainers()
    {
        var store = EngineRuntime.Current.Resources;
        store.Register(ScenarioController.ASSET_PATH + "Company", new Prefab("Company", go =>
        {
            go.AddComponent<LevelDuration>();
            go.AddComponent<DestroyScoreManager>();
            go.AddComponent<DistanceController>();
        }));
        store.Register(ScenarioController.ASSET_PATH + "Tutorial", new Prefab("Tutorial", go =>
        {
            go.AddComponent<Game.Modes.Tutorial.TutorialController>();
        }));
        store.Register(ScenarioController.ASSET_PATH + "Hardmode", new Prefab("Hardmode", _ => { }));
    }

    private static (GameObject, AerodromesInfo) BuildSection(LevelData l, float restY)
    {
        var root = new GameObject("Level_" + l.section);
        root.SetActive(false);
        LevelScenery.Build(root.transform, l);

        BuildStreamer(root, l, static () => LevelLoadController.Instance?.CheckPoint?.Completion.StartPoint());

        var points = new List<Transform>();
        foreach (var a in l.aerodromes)
        {
            var go = Zone(root.transform, "Aerodrome_" + a.point, a.x, a.length);
            var cp = go.AddComponent<CheckPointControl>();
            cp.m_pointNum = a.point;
            cp.m_completion.startPoint = new Vector2(a.x + 30f, restY);
            points.Add(go.transform);
        }
        Transform? repairT = null;
        if (l.repair is { } r)
        {
            var go = Zone(root.transform, "Repair_" + r.point, r.x, r.length);
            var rp = go.AddComponent<RepairPointControl>();
            rp.m_pointNum = r.point;
            rp.m_completion.autoLocate = true;
            rp.m_completion.shiftingPosition = new Vector2(-r.length / 2 + 20f, restY - go.transform.position.Y);
            rp.m_completion.startPoint = new Vector2(r.x + 20f, restY);
            rp.m_completion.m_fuel = 1e6f;
            rp.m_completion.m_restoreAmmunition = true;
            rp.m_completion.m_restoreBomb = true;
            repairT = go.transform;
        }
        var bounds = root.AddComponent<LevelBounds>();
        bounds.minX = l.startX;
        bounds.maxX = l.endX;
        return (root, new AerodromesInfo { checkPoints = points.ToArray(), repair = repairT });
    }

    /// <summary>The streamer of a section's ground pieces, under <paramref name="root"/>; the pieces at <paramref name="startPosition"/> are made at once.</summary>
    internal static RuntimeLoadController BuildStreamer(GameObject root, LevelData l, Func<Vector2?> startPosition)
    {
        var streamGo = new GameObject("Levels", root.transform);
        var streamer = streamGo.AddComponent<RuntimeLoadController>();
        streamer.findAirplane = static () => MainAirplaneController.Instance?.transform;
        streamer.startPosition = startPosition;
        streamer.levelsToLoad = LevelPieces.PieceIndices(l).Select(i => new LoadData
        {
            prefab = LevelPieces.PieceName(l, i),
            obj_name = LevelPieces.PieceName(l, i),
            loadposition = new Vector2(LevelPieces.PieceX(l, i), 0),
            x_load = LevelPieces.PieceX(l, i),
            x_remove = LevelPieces.PieceX(l, i) + l.pieceWidth,
            x_delta = Math.Min(350f, l.pieceWidth * 0.8f),
        }).ToArray();
        return streamer;
    }

    /// <summary>A landing zone over a runway: a trigger with its own game-over checker for a crash inside it.</summary>
    internal static GameObject Zone(Transform parent, string name, float x, float length)
    {
        var go = new GameObject(name, parent);
        go.transform.position = new Vector2(x + length / 2, 7f);
        go.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Static;
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(length, 14f);
        box.isTrigger = true;
        var over = go.AddComponent<AE_GameOver>();
        over.conditions = new AE_GameOver_Conditions { m_checkAirplaneCrashed = true, m_checkPilotAlive = true };
        over.enabled = false;
        return go;
    }

    /// <summary>
    /// The markers of the runway to land on and, above the height the view follows the ground to, of
    /// the ground and the nearest target; set up for the flight's level and start point when it flies.
    /// </summary>
    private static void BuildGroundMarkers(IReadOnlyList<LevelData> levels, Func<float, float> ground)
    {
        var go = new GameObject("GroundMarkers");
        var markers = go.AddComponent<Game.UI.Hud.GroundMarkers>();
        markers.ground = ground;
        markers.Build();
        markers.setup = m =>
        {
            var load = LevelLoadController.Instance;
            int lvl = Math.Clamp(load?.LvlNumber ?? 0, 0, levels.Count - 1);
            var l = levels[lvl];
            m.targetXs = l.targets.Select(t => t.x).ToArray();
            int start = load?.CheckPoint?.PointNum ?? int.MinValue;
            if (LandingAerodrome(l, start) is { } a) { m.runwayFrom = a.x; m.runwayTo = a.x + a.length; }
        };
    }

    /// <summary>The aerodrome a flight from point <paramref name="startPoint"/> lands on: the next one along the level.</summary>
    public static AerodromeData? LandingAerodrome(LevelData l, int startPoint) =>
        l.aerodromes.Where(a => a.point > startPoint).OrderBy(a => a.point).FirstOrDefault();

    /// <summary>Half the height (world units) of the widest view kept for the ground: some 430 m above it stays in the picture.</summary>
    public const float GroundViewSize = 46f;

    /// <summary>Half the airplane's drawn height with its pitch in a climb, world units (the view at rest is the airplane's own size).</summary>
    public static float AirplaneExtent(AirplaneDesign design) => design.CameraSize * 0.22f;

    /// <summary>The flight camera; it knows the level's ground so targets and blasts stay clear of the bottom controls.</summary>
    private static void BuildCamera(AirplaneDesign design, Func<float, float> ground)
    {
        var start = LevelLoadController.Instance?.CheckPoint?.Completion.StartPoint() ?? Vector2.Zero;
        var cam = FlightCameraRig.Build(design, start, float.NegativeInfinity);
        if (cam.GetComponent<CameraHandler>() is { } handler)
        {
            handler.groundHeight = ground;
            // Wide enough to keep the ground and its targets in the picture at the height the levels are flown at.
            handler.maxGroundSize = GroundViewSize;
            // The airplane is framed under the dials and the progress bar at any window shape.
            handler.topBand = LevelProgressBar.TopBandShare;
            handler.airplaneExtent = AirplaneExtent(design);
        }
    }
}

/// <summary>
/// The level's ends: a flight that goes past the first or last piece is over, with the reason
/// said, while the flat ground beyond keeps the airplane from falling.
/// </summary>
public sealed class LevelBounds : Behaviour
{
    public float minX, maxX;
    public const string ReasonKey = "end.leftLevel";
    public const string WarningId = "LevelEnd";
    public const string RoadEndReasonKey = "end.free.roadEnd";
    public const string RoadEndWarningId = "RoadEnd";

    /// <summary>
    /// The far end is the goal, not a mistake (the free flight's long road): flying past it ends the
    /// flight as a success, and the notice before it says the road ends rather than "turn back".
    /// </summary>
    public bool farEndIsGoal;

    protected override void Start() => InvokeRepeating(nameof(Check), 0.5f, 0.5f);

    /// <summary>How far inside an end the "turn back" notice starts, world units (some seconds of flight).</summary>
    public float warnDistance = 250f;

    /// <summary>Times the "turn back" notice was raised this flight.</summary>
    public int Warnings { get; private set; }

    private void Check()
    {
        var c = MainAirplaneController.Instance;
        if (c == null) return;
        float x = c.transform.position.X, vx = c.Speed.X;
        if (x >= minX && x <= maxX)
        {
            // Heading for an end: say so while there is still room to turn; the notice stays up while it holds.
            bool nearStart = x < minX + warnDistance && vx < 0f, nearEnd = x > maxX - warnDistance && vx > 0f;
            if (nearStart || nearEnd)
            {
                Warnings++;
                Game.Controllers.SceneController.Instance?.BtnPressTextManager?.AddText(nearEnd && farEndIsGoal ? RoadEndWarningId : WarningId);
            }
            return;
        }
        CancelInvoke(nameof(Check));
        var over = c.Helper?.gameOverController;
        if (x > maxX && farEndIsGoal) over?.SucceedWithReason(RoadEndReasonKey);
        else over?.FailWithReason(ReasonKey);
    }
}
