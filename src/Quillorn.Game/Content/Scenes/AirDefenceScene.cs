using Content.Airplanes;
using Content.Modes;
using Frame;
using Game.Fight.Enemy;
using Game.Fight.Fire;
using Game.Modes.AirDefence;
using Quillorn.Engine.Audio;

namespace Content.Scenes;

/// <summary>
/// The air-defence scene (build index 2): a fixed view over the battery on the ground, the sky the
/// airplanes cross from left to right, the reticle, the mode's controller with its spawner, trigger,
/// charge bar, desktop input and scripted gunner, and the HUD. Everything it is built from comes
/// from assets/modes/airdefence.json.
/// </summary>
public static class AirDefenceScene
{
    public const string ModeObjectName = "AirDefence";

    /// <summary>The HUD of the scene built last (the layout checks and tests look at it).</summary>
    public static AirDefenceHud? Hud { get; private set; }

    /// <summary>The scene's parts, as the last build made them.</summary>
    public static AirDefenceSceneController? Controller { get; private set; }

    /// <summary>Where the scene's airplanes come from; the bot pool of the content's models unless a test sets its own.</summary>
    public static Func<AirDefenceField, Game.Modes.AirFight.IBotSource?> BotSource = static field =>
    {
        var pool = Content.Bots.BotPool.FromContent(GameContent.Current);
        // As many of each model as can be up at once (flying across and falling as wrecks), made with
        // the scene: a later spawn hands one out instead of building an airplane in the middle of the game.
        foreach (var id in field.Airplanes.Distinct()) pool.Prewarm(id, PrewarmEach * field.Airplanes.Count(a => a == id));
        return new AirDefenceBots(pool, field.Heights);
    };

    /// <summary>Airplanes of a model made up front, per time the model stands in the field's list.</summary>
    public const int PrewarmEach = 4;

    public static void Build(Scene scene)
    {
        Game.FlightState.Reset();
        // The scene is a flight of its own: the bots' registries and the hit effects live in its flight object.
        Game.Load.Flight.Begin();
        var field = GameContent.Current.AirDefence;
        RegisterResources();

        var cam = BuildCamera(field);
        BuildGround();
        AirDefenceScenery.Build(field, cam);

        var aimGo = new GameObject("AimPointer");
        aimGo.AddComponent<AimPointer>();
        aimGo.transform.position = new Vector2(0f, field.ViewCentreY);
        AirDefenceScenery.Reticle(aimGo);
        var aim = aimGo.AddComponent<MoveAimSlow>();
        aim.minClamp = field.MinMargin;
        aim.maxClamp = field.MaxMargin;
        aim.divider = field.StickDivider;

        var guns = new AntiaircraftGunController?[field.Guns.Length];
        for (int i = 0; i < guns.Length; i++) guns[i] = BuildGun(field.Guns[i], i);

        var triggerGo = new GameObject("AirplaneIntersectTrigger");
        var trigger = triggerGo.AddComponent<AirplaneIntersectTrigger>();
        trigger.x = field.IntersectX;

        var mode = new GameObject(ModeObjectName);
        var spawner = mode.AddComponent<AirDefenceAirplaneSpawner>();
        spawner.models = field.Airplanes;
        spawner.spawnX = field.SpawnX;
        spawner.heights = field.Heights;
        spawner.wreckSeconds = field.WreckSeconds;
        spawner.timeSpawnCurve = AirFightArena.Curve(field.SpawnEvery);
        spawner.trigger = trigger;
        spawner.bots = BotSource(field);

        var fire = mode.AddComponent<FireEnableController>();
        fire.guns = guns;
        fire.progressBoarders = field.Thresholds;
        fire.t_fullRestore = field.RefillSeconds;
        fire.SetUpGuns();

        var controller = mode.AddComponent(new AirDefenceSceneController
        {
            hp = field.Lives, _airplaneSpawner = spawner, intersectTrigger = trigger,
            pointMenuAtModes = static () => Menu.Settings.MenuLoadParams.LoadPoint = Menu.Settings.MenuLoadParams.MenuLoadPoint.ModeSelect,
        });
        Controller = controller;
        var input = mode.AddComponent<AirDefenceInput>();
        input.aim = aim;
        input.fire = fire;
        input.scene = controller;

        var gunner = mode.AddComponent<AirDefenceGunner>();
        gunner.spawner = spawner;
        gunner.aim = aim;
        gunner.fire = fire;
        gunner.scene = controller;
        gunner.battery = new Vector2(Middle(field), 1.5f);

        var hud = AirDefenceHud.Build(null, field.Thresholds,
            onPause: () => controller.PauseGame(true),
            onContinue: () => controller.PauseGame(false),
            onToMenu: controller.BackToMenu,
            onRetry: PlayAgain);
        Hud = hud;
        fire.readyProgress = hud.Charge;
        controller.hpText = hud.Lives;
        controller.aliveTimeText = hud.Time;
        controller.recordAliveTimeText = hud.Record;
        controller.tutorialPanel = hud.TutorialPanel;
        controller.lastTutorialButton = hud.TutorialButton;
        controller.pauseMenuPanel = hud.PausePanel;
        controller.pauseMenuButton = hud.PauseButton;
        controller.gameOverPanel = hud.EndPanel;
        controller.LoseSound = LoseSound(mode.transform);
        input.stick = hud.Stick;
        input.fireArea = hud.FireArea;
        hud.FireAreaPointer.onDown.AddListener(input.FireAreaDown);
        // The sticks lock their finger with it, so aiming never reads as a swipe.
        Game.UI.Swipe.SwipeController.AddTo(mode.transform);
    }

    /// <summary>The same scene again, from the end panel.</summary>
    public static void PlayAgain()
    {
        Game.Controllers.SceneController.PausedGame = false;
        SceneLoader.LoadScene(SceneLoader.SceneOrder.Airdefence, null);
    }

    private static float Middle(AirDefenceField field)
    {
        float lo = float.MaxValue, hi = float.MinValue;
        foreach (var g in field.Guns) { lo = MathF.Min(lo, g.X); hi = MathF.Max(hi, g.X); }
        return (lo + hi) / 2f;
    }

    private static void RegisterResources()
    {
        var store = EngineRuntime.Current.Resources;
        foreach (var fx in AirplaneBuilder.EffectPrefabs()) store.Register(fx.Name, fx);
        foreach (var fx in Content.Effects.CombatEffects.Prefabs()) store.Register(fx.Name, fx);
        Content.Bots.BotBuilder.Register(store, GameContent.Current.Bots);
    }

    private static Camera BuildCamera(AirDefenceField field)
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = field.ViewHalfHeight;
        cam.backgroundColor = field.Look.SkyBottom;
        cam.backgroundTopColor = field.Look.SkyTop;
        camGo.transform.position = new Vector2(0f, field.ViewCentreY);
        // The shells' bursts shake the view a little, as in a flight.
        var shakerGo = new GameObject(EnemyWeaponEffects.CameraShakerName, camGo.transform);
        shakerGo.AddComponent<Game.Cameras.FixedCameraShaker>();
        return cam;
    }

    // The wrecks fall onto it; nothing else touches it.
    private static void BuildGround()
    {
        var ground = new GameObject("Ground") { layer = Game.GameLayers.Ground, tag = "ground" };
        ground.transform.position = new Vector2(0f, -5f);
        ground.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Static;
        var box = ground.AddComponent<BoxCollider2D>();
        box.size = new Vector2(2000f, 10f);
        box.sharedMaterial = new PhysicsMaterial2D("Ground", 0.8f, 0f);
    }

    /// <summary>One gun of the battery: its emplacement, a barrel that turns to the reticle, and the shells of its entry.</summary>
    private static AntiaircraftGunController BuildGun(AirDefenceGun g, int index)
    {
        var host = new GameObject("Gun" + index);
        host.transform.position = new Vector2(g.X, 0f);
        AirDefenceScenery.Emplacement(host, g);
        var root = new GameObject(EnemyWeapons.WeaponName, host.transform);
        root.transform.localPosition = new Vector2(0f, 1.4f);
        var gun = root.AddComponent<AntiaircraftGunController>();
        var pivot = new GameObject(AntiaircraftGunController.PivotName, root.transform);
        pivot.transform.localRotation = 90f;
        EnemyWeaponEffects.Barrel(pivot, g.Barrel.X, g.Barrel.Y);
        gun._pivot = pivot.transform;
        gun._b_trackTarget = true;
        gun._takeAim = root.AddComponent<TakeAim_AimPointer>();
        gun.updatePivotRotation = true;
        gun.shootOnStart = false;
        // Single shots on the trigger, never a timed stream.
        gun._shootDeltaTime = 0f;
        gun.baseAngle = 90f;
        gun.dispersionLength = g.DistanceSpread;
        gun.dispersionAngle = g.AngleSpread;
        gun.missileResource.ObjectName = EnemyWeaponEffects.FlakMissileName;
        gun.missileResource.Resource = EnemyWeaponEffects.FlakMissile;
        gun.randomFxSounds = EnemyWeaponEffects.Reports(root, EnemyWeaponSounds.Main.FlakShots, 0.6f);
        gun.fxResource = EnemyWeaponEffects.Muzzle(pivot.transform, new Vector2(g.Barrel.X + 0.2f, 0f));
        int rays = g.Shrapnel, damage = g.Damage;
        float radius = g.BurstRadius;
        gun.onMissileMade += m =>
        {
            if (m.GetComponent<FlakShrapnel>() is not { } s) return;
            s.owner = HitOwner.Friend;
            s.SetUp(rays, radius, damage, damage);
        };
        return gun;
    }

    /// <summary>A low falling tone, played by switching its object off and on again.</summary>
    private static GameObject LoseSound(Transform parent)
    {
        var go = new GameObject("LoseSound", parent);
        go.SetActive(false);
        var src = go.AddComponent<AudioSource>();
        src.playOnAwake = true;
        src.outputAudioMixerGroup = AudioMixer.main.FindGroup(Content.Airplanes.AirplaneSound.SoundsGroup);
        src.clip = LoseClip.For(EngineRuntime.Current).Clip;
        src.volume = 0.8f;
        return go;
    }

    private sealed class LoseClip
    {
        private static float[]? _samples;
        public ISoundClip Clip { get; }

        private LoseClip(IAudioBackend backend) => Clip = backend.CreateClip("AirDefenceLose", Samples(), SoundSynth.SampleRate);

        public static LoseClip For(EngineRuntime rt) => rt.GetService(() => new LoseClip(rt.Audio));

        // A buzzer that slides down: an airplane got through.
        private static float[] Samples()
        {
            if (_samples != null) return _samples;
            const float seconds = 0.55f;
            int n = (int)(SoundSynth.SampleRate * seconds);
            var s = new float[n];
            float phase = 0f;
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)SoundSynth.SampleRate;
                float hz = 420f - 260f * t / seconds;
                phase += MathF.Tau * hz / SoundSynth.SampleRate;
                float env = MathF.Min(1f, t / 0.02f) * (1f - t / seconds);
                s[i] = (MathF.Sin(phase) > 0 ? 0.5f : -0.5f) * env * 0.6f + MathF.Sin(phase * 0.5f) * env * 0.3f;
            }
            return _samples = s;
        }
    }
}
