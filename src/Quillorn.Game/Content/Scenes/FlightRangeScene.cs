using Content.Airplanes;
using Frame;
using Game.Load;
using Game.UI;
using Game.UI.Controls;
using static Game.Airplane.Params;

namespace Content.Scenes;

/// <summary>
/// The flight range: flat ground without end (streamed in pieces around the camera) with a long runway, the chosen airplane at rest at its start,
/// sky and horizon, and a camera that follows the airplane. The HUD with the flight controls is
/// built beside it (<see cref="BuildWithHud"/>, or the flight scene's own HUD).
/// </summary>
public static class FlightRangeScene
{
    /// <summary>Layer of the ground and the runway.</summary>
    public const int GroundLayer = Game.GameLayers.Ground;
    public const float GroundY = 0f;
    public const float RunwayStart = -40f;
    public const float RunwayLength = 900f;
    /// <summary>
    /// Width of the ground's collider. It moves along under the camera in whole steps of a
    /// quarter of this, so the ground never ends, whichever way the flight goes.
    /// </summary>
    public const float GroundLength = 8000f;

    /// <summary>Set by the drawing module: sky, horizon, hills, runway marks and the follow camera.</summary>
    public static Action<Scene>? BuildScenery = FlightRangeScenery.Build;

    public static void Build(Scene scene)
    {
        Game.Load.FlightSession.Begin();
        RegisterAirplanes();
        // Its end clears what the flight left in the static registries.
        new GameObject("SceneController").AddComponent<Game.Controllers.SceneController>();
        new GameObject("SetTargetFPS").AddComponent<SetTargetFPS>();
        BuildCombat();
        new GameObject("RuntimeResourcesController").AddComponent<Game.Controllers.RuntimeResourcesController>().typedResources =
        [
            new() { Type = Game.Controllers.RuntimeResourceType.BulletHit, objects = [AirplaneBuilder.BulletHitPrefab] },
        ];
        BuildGround();
        BuildStartZone();
        BuildScenery?.Invoke(scene);

        var loaderGo = new GameObject("AirplaneLoadController");
        var loader = loaderGo.AddComponent<AirplaneLoadController>();
        loader.settings = AirplaneCatalog.All.Select(s => new AirplaneLoadController.AirplanePrefubs
        {
            planeType = s.Type,
            airplane = new PrefabInfo { fullName = AirplanePath(s.Type), TransformInfo = new LoadTransform { queaternion = new LoadQuaternion(s.RestAngle) } },
            damagemodel = new PrefabInfo { fullName = DamageModelPath(s.Type) },
        }).ToArray();
        var design = AirplaneCatalog.Get(AirplaneLoadController.Airplane);
        loader.startPoint = AirplaneBuilder.RestPose(design, GroundY).Position;
        var init = loaderGo.AddComponent<Initializer>();
        init.controllers.Add(loader);
    }

    /// <summary>The flight range with the flight HUD and its controls over it.</summary>
    public static void BuildWithHud(Scene scene)
    {
        Build(scene);
        FlightHud.Build();
    }

    public static string AirplanePath(AirplaneType t) => "Airplanes/" + t;
    public static string DamageModelPath(AirplaneType t) => "Airplanes/" + t + "_DamageModel";

    /// <summary>Puts every airplane model and its damage-model view into the resource store.</summary>
    public static void RegisterAirplanes()
    {
        var store = EngineRuntime.Current.Resources;
        foreach (var s in AirplaneCatalog.All)
        {
            store.Register(AirplanePath(s.Type), AirplaneBuilder.AirplanePrefab(s));
            store.Register(DamageModelPath(s.Type), AirplaneBuilder.DamageModelPrefab(s));
        }
        foreach (var fx in AirplaneBuilder.EffectPrefabs()) store.Register(fx.Name, fx);
        foreach (var fx in Content.Effects.CombatEffects.Prefabs()) store.Register(fx.Name, fx);
        // The computer airplanes and their wrecks, for the modes that fly them.
        Bots.BotBuilder.Register(store, GameContent.Current.Bots);
    }

    /// <summary>What every flight scene fights with: the bomb bay with the bomb types of the game's tables.</summary>
    public static void BuildCombat() => Content.Bombs.BombContent.BuildController(Content.GameContent.Current.Bombs);

    /// <summary>The start of the runway is a control point: standing there does not end the flight.</summary>
    private static void BuildStartZone()
    {
        var zone = new GameObject("StartPoint");
        zone.transform.position = new Vector2(RunwayStart + 50f, GroundY + 8f);
        zone.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Static;
        var box = zone.AddComponent<BoxCollider2D>();
        box.size = new Vector2(100f, 16f);
        box.isTrigger = true;
        zone.AddComponent<Game.ControlPoint.NullPointControl>();
    }

    private static void BuildGround()
    {
        var ground = new GameObject("Ground") { layer = GroundLayer, tag = "ground" };
        ground.transform.position = new Vector2(RunwayStart + RunwayLength / 2, GroundY - 5f);
        var rb = ground.AddComponent<Rigidbody2D>();
        rb.bodyType = RigidbodyType2D.Static;
        var box = ground.AddComponent<BoxCollider2D>();
        box.size = new Vector2(GroundLength, 10f);
        box.sharedMaterial = new PhysicsMaterial2D("Ground", 0.8f, 0f);
        // The airplane, not the camera: after a jump (a restart at a checkpoint) the camera glides
        // after it, and the airplane must never wait for the ground.
        var follow = ground.AddComponent<FollowAlongX>();
        follow.step = GroundLength / 4;
        follow.find = static () => Game.Airplane.Controls.MainAirplaneController.Instance?.transform;
    }
}
