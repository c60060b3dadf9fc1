using Game.Airplane;
using Game.Airplane.Components;
using Game.Airplane.Controls;
using Game.Airplane.Controls.Wings;
using Game.Airplane.Upgrade;
using Game.Fight.AfterEffect;
using Game.Fight.Armor;
using Game.Load;
using static Game.Airplane.Params;

namespace Content.Airplanes;

/// <summary>What the builder needs of the physics: the body, the wheels and the hull.</summary>
public interface IAirplanePhysics
{
    IFlightBody CreateBody(GameObject root, AirplaneDesign design);
    IGearWheel CreateWheel(GameObject gear, Vector2 localCenter, float radius, GearMaterial material);
    void CreateHull(GameObject root, AirplaneDesign design);
    /// <summary>Makes the second wheel and the belly follow the gear up and down.</summary>
    void LinkGear(GameObject root, IGearWheel gear, IGearWheel secondWheel) { }
    /// <summary>Grows the hull to cover the whole picture, keeping the body's turning inertia as tuned.</summary>
    void FitHullToLook(GameObject root, AirplaneDesign design) { }
}

/// <summary>Draws an airplane's look and animates its propellers (set by the drawing module).</summary>
public interface IAirplaneLook
{
    void Attach(GameObject root, AirplaneDesign design);
    IPropellerAnimator CreatePropeller(GameObject propeller, AirplaneDesign design, int index);
}

/// <summary>
/// Puts an airplane model together as the flight expects it: the controller, assembler and
/// game-over checker on the root with the body; one child per damageable part with its armor;
/// the wing sections and the steered tail surface; the upgrade objects with the model's tables.
/// </summary>
public static class AirplaneBuilder
{
    public static IAirplanePhysics? Physics = new AirplanePhysics();

    public const string FxFire = "FX/Fire", FxFuelExplosion = "FX/FuelExplosion", FxCrashExplosion = "FX/CrashExplosion";

    public const string FxBulletHit = "FX/BulletHit";

    /// <summary>
    /// A hit on armor: a puff of sparks where the round struck. The flight scenes hand it out at run
    /// time; the armors take copies from the hit-effect pool, so a copy hides itself instead of dying.
    /// </summary>
    public static readonly Prefab BulletHitPrefab = new(FxBulletHit, go =>
    {
        // Two looks (a tight white flash of sparks, a wider orange spray) and two ticks of the round
        // striking metal; each showing picks one of each.
        var hit = go.AddComponent<Game.Fight.Fire.BulletHit>();
        var tight = new GameObject("sparks_0", go.transform).AddComponent<ParticleSystem>().ApplyPreset(ParticlePreset.Sparks);
        tight.sortingLayerID = SortingLayer.EffectsId;
        tight.bursts = [new ParticleBurst(0f, 9)];
        tight.startSpeed = new MinMax(2f, 5f);
        var wide = new GameObject("sparks_1", go.transform).AddComponent<ParticleSystem>().ApplyPreset(ParticlePreset.Sparks);
        wide.sortingLayerID = SortingLayer.EffectsId;
        wide.coneAngle = 110f;
        wide.startColorMin = new Color(1f, 0.75f, 0.3f);
        wide.startColorMax = new Color(1f, 0.5f, 0.15f);
        hit.images = [tight.gameObject, wide.gameObject];
        hit.img_pr = [0.6f, 1f];
        var group = AudioMixer.main.FindGroup(AirplaneSound.SoundsGroup);
        var ticks = new GameObject?[2];
        for (int i = 0; i < ticks.Length; i++)
        {
            var tick = new GameObject("tick_" + i, go.transform).AddComponent<AudioSource>();
            tick.clip = SoundBank.main.UiClick;
            tick.pitch = i == 0 ? 1.7f : 1.25f;
            tick.volume = 0.3f;
            tick.outputAudioMixerGroup = group;
            ticks[i] = tick.gameObject;
        }
        hit.audios = ticks;
        hit.aud_pr = [0.5f, 1f];
        go.AddComponent<Game.Fight.Fire.PooledEffect>().life = 0.6f;
    });

    /// <summary>The airplane effects for the resource store: burning engine, fuel explosion, crash.</summary>
    public static IEnumerable<Prefab> EffectPrefabs()
    {
        yield return new Prefab(FxFire, go =>
        {
            var smoke = new GameObject("Smoke", go.transform).AddComponent<ParticleSystem>().ApplyPreset(ParticlePreset.Smoke);
            smoke.sortingLayerID = SortingLayer.EffectsId;
            smoke.emissionRate = 30;
            var fire = new GameObject("Flame", go.transform).AddComponent<ParticleSystem>().ApplyPreset(ParticlePreset.Fire);
            fire.sortingLayerID = SortingLayer.EffectsId;
        });
        // A repair point's reload: a short shower of sparks on the airplane.
        yield return new Prefab(Game.Airplane.Components.ResourceCompletion.RefillEffect, go =>
        {
            var sparks = go.AddComponent<ParticleSystem>().ApplyPreset(ParticlePreset.Sparks);
            sparks.sortingLayerID = SortingLayer.EffectsId;
            EngineObject.Destroy(go, 2f);
        });
        yield return BulletHitPrefab;
        // An empty gun's dry click: short, dull, once per press.
        yield return new Prefab(PairGunMachineComponents.EmptySoundAsset, go =>
        {
            var click = go.AddComponent<AudioSource>();
            click.clip = SoundBank.main.UiClick;
            click.pitch = 0.55f;
            click.volume = 0.8f;
            click.outputAudioMixerGroup = AudioMixer.main.FindGroup(AirplaneSound.SoundsGroup);
            EngineObject.Destroy(go, 0.5f);
        });
        yield return new Prefab(Game.Fight.Fire.TrackRenderer.ObjectsFolder + Game.Fight.Fire.TrackRenderer.DefaultTemplate,
            go => Game.Fight.Fire.TrackRenderer.BuildTemplate(go));
        foreach (var name in new[] { FxFuelExplosion, FxCrashExplosion })
            yield return new Prefab(name, go =>
            {
                var boom = go.AddComponent<ParticleSystem>().ApplyPreset(ParticlePreset.Explosion);
                boom.sortingLayerID = SortingLayer.EffectsId;
                EngineObject.Destroy(go, 3f);
            });
        foreach (var p in CrashEffects.Prefabs()) yield return p;
    }
    public static IAirplaneLook? Look = new AirplaneLook();
    /// <summary>Gives the airplane its engine and wind sounds (null: a silent airplane).</summary>
    public static Action<GameObject, AirplaneDesign, EngineSoundValue>? Sound = AirplaneSound.Attach;

    /// <summary>The airplane's prefab, as the loader finds it under "Airplanes/NAME".</summary>
    public static Prefab AirplanePrefab(AirplaneDesign design) => new(design.Type.ToString(), go => Build(go, design));

    /// <summary>The damage-model view: one picture per armor.</summary>
    public static Prefab DamageModelPrefab(AirplaneDesign design) => new(design.Type + "_DamageModel", go => BuildDamageModel(go, design));

    public static AE_HitOnHP[] Copy(AE_HitOnHP[] table) => table.Select(t => t.Clone()).ToArray();

    /// <summary>All armor slots of the model, in hierarchy order.</summary>
    public static List<AirplaneTagName> ArmorSlots(AirplaneDesign design)
    {
        var list = new List<AirplaneTagName>();
        for (int i = 0; i < design.EngineCount; i++) list.Add(AirplaneTagName.Engine0 + i);
        for (int i = 0; i < design.EngineCount; i++) list.Add(AirplaneTagName.Propeller0 + i);
        list.AddRange([AirplaneTagName.WingLeft, AirplaneTagName.WingRight, AirplaneTagName.RudderLeft, AirplaneTagName.RudderRight,
            AirplaneTagName.ElevatorControl, AirplaneTagName.GearFront, AirplaneTagName.Pilot, AirplaneTagName.FuelTank]);
        list.AddRange(design.Guns);
        for (int i = 1; i <= design.ArmorPlates; i++) list.Add((AirplaneTagName)(-i));
        return list;
    }

    public static void BuildDamageModel(GameObject root, AirplaneDesign design)
    {
        foreach (var tag in ArmorSlots(design))
        {
            var v = new GameObject("Picture_" + tag, root.transform).AddComponent<GameModelArmorVisual>();
            v._tag_name = tag;
        }
    }

    /// <summary>Where the airplane rests on flat ground at <paramref name="groundY"/>: rotation and root position.</summary>
    public static (Vector2 Position, float Rotation) RestPose(AirplaneDesign design, float groundY)
    {
        float a = design.RestAngle * MathF.PI / 180f;
        var rot = Matrix3x2.CreateRotation(a);
        var main = Vector2.Transform(design.GearPosition, rot);
        float lowest = main.Y - design.WheelRadius;
        var second = Vector2.Transform(SecondWheel(design), rot);
        lowest = MathF.Min(lowest, second.Y - design.TailWheelRadius);
        return (new Vector2(0, groundY - lowest + 0.005f), design.RestAngle);
    }

    /// <summary>The tail (or nose) wheel, placed so the airplane sits at its rest angle.</summary>
    public static Vector2 SecondWheel(AirplaneDesign design)
    {
        float bottom = design.GearPosition.Y - design.WheelRadius;
        float x = design.TailWheelPosition.X;
        float y = bottom + (design.GearPosition.X - x) * MathF.Tan(design.RestAngle * MathF.PI / 180f) + design.TailWheelRadius;
        return new Vector2(x, y);
    }

    public static void Build(GameObject root, AirplaneDesign design)
    {
        root.name = "Airplane";
        root.tag = Game.Params.TagInfo.airplane;
        var slots = ArmorSlots(design);
        int plates = design.ArmorPlates;

        Physics?.CreateBody(root, design);
        Physics?.CreateHull(root, design);
        var helper = root.AddComponent<MainAirplaneControlHelper>();
        // The aiming aid: shown and hidden by the player's option.
        var aim = new GameObject("Aim", root.transform);
        aim.AddComponent<Game.UI.Hud.AimAid>();
        aim.SetActive(false);
        helper.aimObject = aim;
        helper._armorSettings = new ArmorComponentsAmmount((short)slots.Count, (short)slots.Count, (short)(slots.Count - plates));
        var gameOver = root.AddComponent<AE_GameOver>();
        gameOver.enabled = false;
        // Effects come up on the airplane itself: fire at the first engine, explosions at the centre.
        PrefabInfo Fx(string path, Vector2 at) => new() { fullName = path, TransformInfo = new LoadTransform { parent = root.transform, position = at } };
        root.AddComponent<FX_Manager>().effects = [Fx(FxFire, design.EnginePositions[0]), Fx(FxFuelExplosion, new Vector2(0.8f, 0.1f)), Fx(FxCrashExplosion, Vector2.Zero)];
        root.AddComponent<BaseTextureController>().cutoffs = [0.6f, 0.25f, 0f];
        var sound = root.AddComponent<EngineSoundValue>();
        sound.b_jet = design.Jet;
        Sound?.Invoke(root, design, sound);
        var controller = root.AddComponent<MainAirplaneController>();
        // The altimeter reads 0 with the wheels on the runway, not the height of the airplane's middle.
        controller.groundClearance = RestPose(design, 0f).Position.Y;
        root.AddComponent<HalfRoll>();
        CrashEffects.Attach(root);

        BuildUpgrades(new GameObject("Upgrades", root.transform), design);
        Look?.Attach(root, design);

        for (int i = 0; i < design.EngineCount; i++)
        {
            var pos = design.EnginePositions[i];
            Part<EngineComponent>(root, AirplaneTagName.Engine0 + i, pos, design.EngineHp, design.EngineTable);
            var prop = Part<PropellerComponent>(root, AirplaneTagName.Propeller0 + i, pos + new Vector2(design.Jet ? -0.4f : design.PropellerOffset, 0), design.PropellerHp, design.PropellerTable);
            if (Look != null)
            {
                var pu = root.GetComponentInChildren<PropellerUpgrade>(true)!;
                pu.animators = [.. pu.animators, Look.CreatePropeller(prop.gameObject, design, i)];
            }
        }
        var farWing = Part<WingComponent>(root, AirplaneTagName.WingLeft, design.WingPosition + new Vector2(0, 0.02f), design.WingHp, AirplaneCatalog.WingTable);
        var nearWing = Part<WingComponent>(root, AirplaneTagName.WingRight, design.WingPosition, design.WingHp, AirplaneCatalog.WingTable);
        WingGoes(root, farWing, root.transform.Find(AirplaneLook.UpperWingLookName)?.gameObject);
        WingGoes(root, nearWing, root.transform.Find(AirplaneLook.WingLookName)?.gameObject);
        Part<RudderComponent>(root, AirplaneTagName.RudderLeft, design.TailPosition, design.RudderHp, AirplaneCatalog.RudderTable);
        Part<RudderComponent>(root, AirplaneTagName.RudderRight, design.TailPosition, design.RudderHp, AirplaneCatalog.RudderTable);
        Part<ElevatorControlComponent>(root, AirplaneTagName.ElevatorControl, (design.TailPosition + design.WingPosition) / 2, design.ElevatorHp, AirplaneCatalog.ElevatorTable);
        var gear = Part<GearComponent>(root, AirplaneTagName.GearFront, design.GearPosition, 80, AirplaneCatalog.GearTable);
        gear.gearMaterials = [new GearMaterial(0.04f), new GearMaterial(design.BrakeFrictionByLevel[0])];
        gear.animator = root.GetComponentInChildren<GearRetractLook>(true);
        if (Physics != null)
        {
            gear._collider = Physics.CreateWheel(gear.gameObject, Vector2.Zero, design.WheelRadius, gear.gearMaterials[1]);
            var tailWheel = new GameObject(design.TailWheelPosition.X < design.GearPosition.X ? "TailWheel" : "NoseWheel", root.transform);
            tailWheel.transform.localPosition = SecondWheel(design);
            var second = Physics.CreateWheel(tailWheel, Vector2.Zero, design.TailWheelRadius, new GearMaterial(0.04f));
            Physics.LinkGear(root, gear._collider, second);
        }
        Part<PilotComponent>(root, AirplaneTagName.Pilot, new Vector2(-0.2f, 0.5f), design.PilotHp, AirplaneCatalog.PilotTable);
        var tank = Part<FuelTankComponent>(root, AirplaneTagName.FuelTank, new Vector2(0.8f, 0.1f), 80, AirplaneCatalog.FuelTable);
        tank._priorityDecresement = 1;
        foreach (var g in design.Guns)
        {
            var gun = Part<GunMachineComponent>(root, g, new Vector2(1.2f, g >= AirplaneTagName.Canon0 ? -0.3f : 0.3f), design.GunHp, AirplaneCatalog.GunTable);
            Guns(gun, design);
        }
        for (int i = 1; i <= plates; i++)
        {
            var plate = new GameObject("Armor" + i, root.transform);
            plate.transform.localPosition = new Vector2(-2.5f + 5f * i / (plates + 1), 0);
            var a = plate.AddComponent<FriendArmorController>();
            a._tag_name = (AirplaneTagName)(-i);
            a._health_points = design.PlateHp;
            HitArea(plate, a._tag_name);
        }

        // The wing and tail levels fitted: a bigger span gives the main wing more lift and the tail more authority.
        float wingLift = LevelStep(design.WingLiftSteps, UpgradeLevels.Get(design.Type, AirplaneTagName.WingLeft));
        float tailStep = LevelStep(design.TailSteps, UpgradeLevels.Get(design.Type, AirplaneTagName.RudderLeft));
        WingAssembly.Build(root, new WingLayout(design.WingSections, design.WingPosition, Span(design.WingSize, wingLift), Span(design.FlapSize, wingLift),
            design.TailPosition, Span(design.TailSize, tailStep)));
        Physics?.FitHullToLook(root, design);
    }

    /// <summary>The factor of a per-level step table at <paramref name="level"/> (the last one past its end, 1 below 0).</summary>
    public static float LevelStep(float[] steps, int level) => level <= 0 || steps.Length == 0 ? 1f : steps[Math.Min(level, steps.Length - 1)];

    // A surface's size with its span grown; level 0 keeps the very same numbers.
    private static Vector3 Span(Vector3 size, float factor) => factor == 1f ? size : new Vector3(size.X, size.Y, size.Z * factor);

    /// <summary>
    /// The outline the hull must cover so that no drawn part goes into the ground: the design's hull
    /// and every piece of the picture (the engines' nacelles too), but not the gear, which folds away.
    /// </summary>
    public static Vector2[] LookOutline(AirplaneDesign design)
    {
        var pts = new List<Vector2>(design.Hull);
        foreach (var part in design.Look)
            if (!part.Name.StartsWith("Gear", StringComparison.Ordinal)) pts.AddRange(part.Points);
        if (design.EngineCount > 1 && !design.Jet)
            for (int i = 0; i < design.EngineCount; i++) pts.AddRange(AirplaneLook.Nacelle(design.EnginePositions[i], design.PropellerOffset));
        return ConvexHull(pts);
    }

    /// <summary>Convex hull, counter-clockwise (monotone chain).</summary>
    public static Vector2[] ConvexHull(List<Vector2> points)
    {
        var p = points.Distinct().OrderBy(v => v.X).ThenBy(v => v.Y).ToList();
        if (p.Count < 3) return p.ToArray();
        static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
        var h = new Vector2[p.Count * 2];
        int k = 0;
        foreach (var v in p)
        {
            while (k >= 2 && Cross(h[k - 2], h[k - 1], v) <= 0) k--;
            h[k++] = v;
        }
        for (int i = p.Count - 2, t = k + 1; i >= 0; i--)
        {
            while (k >= t && Cross(h[k - 2], h[k - 1], p[i]) <= 0) k--;
            h[k++] = p[i];
        }
        return h[..(k - 1)];
    }

    private static T Part<T>(GameObject root, AirplaneTagName tag, Vector2 localPosition, int hp, AE_HitOnHP[] table) where T : BaseComponent, new()
    {
        var go = new GameObject(tag.ToString(), root.transform);
        go.transform.localPosition = localPosition;
        var c = go.AddComponent<T>();
        c._component_tag = tag;
        c.infos = Copy(table);
        var armorGo = new GameObject(tag + "_Armor", go.transform);
        var armor = armorGo.AddComponent<FriendArmorController>();
        armor._tag_name = tag;
        armor._health_points = hp;
        HitArea(armorGo, tag);
        return c;
    }

    /// <summary>
    /// A destroyed wing breaks off: it falls away as debris, and takes its drawing with it: the near
    /// wing the wing's, the far one a biplane's upper wing (otherwise it is behind the fuselage).
    /// </summary>
    private static void WingGoes(GameObject root, WingComponent wing, GameObject? drawing)
    {
        var armor = wing.GetComponentInChildren<FriendArmorController>(true);
        if (armor == null) return;
        armor._destroyPref = PrefabInfo.Path(Content.Effects.CombatEffects.WingDebris);
        if (drawing == null) return;
        armor.m_textureOverrideInfo = new TextureOverrideInfo { b_isUsable = true };
        armor.m_textureOverrideInfo.m_destroyInfo.Add(new TextureOverrideInfo.DestroyInfo { m_objects = [drawing] });
        _ = root;
    }

    /// <summary>
    /// Where rounds and blasts find a part: a trigger on the player's side (it adds no mass and
    /// pushes nothing), sized by the kind of part.
    /// </summary>
    private static void HitArea(GameObject armor, AirplaneTagName tag)
    {
        armor.layer = Game.GameLayers.Airplane;
        if (Physics == null) return;
        if (tag is AirplaneTagName.WingLeft or AirplaneTagName.WingRight || tag < 0)
        {
            var box = armor.AddComponent<BoxCollider2D>();
            box.size = tag < 0 ? new Vector2(1.6f, 0.7f) : new Vector2(2.2f, 0.35f);
            box.isTrigger = true;
            return;
        }
        var circle = armor.AddComponent<CircleCollider2D>();
        circle.radius = tag switch
        {
            >= AirplaneTagName.Engine0 and <= AirplaneTagName.Engine3 => 0.5f,
            >= AirplaneTagName.Propeller0 and <= AirplaneTagName.Propeller3 => 0.45f,
            AirplaneTagName.RudderLeft or AirplaneTagName.RudderRight or AirplaneTagName.ElevatorControl => 0.45f,
            AirplaneTagName.FuelTank => 0.4f,
            AirplaneTagName.GearFront => 0.3f,
            _ => 0.3f,
        };
        circle.isTrigger = true;
        // Not kept through the body's box (Collider2D.queriedThroughBody) yet: a long campaign flight under flak
        // took other damage with it (fast shells are swept against trigger fixtures, and a box is not swept as
        // its parts are), and the damage each part takes must stay as it is.
    }

    public static void BuildUpgrades(GameObject go, AirplaneDesign s)
    {
        go.AddComponent<EngineUpgrade>().m_data = s.EngineForceByLevel.Select((f, i) => new EngineUpgradeData
        {
            m_koeff_force = ForceCurve.Robust(f),
            m_fuelUsage = s.EngineFuelUseByLevel[Math.Min(i, s.EngineFuelUseByLevel.Length - 1)],
        }).ToArray();
        go.AddComponent<PropellerUpgrade>().m_data = s.PropellerForceByLevel.Select(f => new PropellerUpgradeData { curve_koeff_force = ForceCurve.Robust(f) }).ToArray();
        var fuel = go.AddComponent<FuelUpgrade>();
        fuel.m_data = s.FuelTankHpByLevel.Select(h => new FuelArmorUpgradeData { m_maxHP = h }).ToArray();
        fuel.m_volume_data = s.FuelCapacityByLevel.Select(c => new FuelTankVolumeNewUpgradeData { m_max_size = c }).ToArray();
        go.AddComponent<GearUpgrade>().m_data = s.GearHpByLevel.Select((h, i) => new GearUpgradeData
        {
            m_maxHP = h,
            m_break_material = new GearMaterial(s.BrakeFrictionByLevel[Math.Min(i, s.BrakeFrictionByLevel.Length - 1)]),
        }).ToArray();
        go.AddComponent<LightWeightMaterialsUpgrade>().m_data = s.MassByLevel.Select(m => new LightWeightMaterialsUpgradeData { m_mass = m }).ToArray();
        go.AddComponent<SurfaceArmorUpgrade>().m_data = s.PlateHpByLevel.Select(h => new SurfaceArmorUpgradeData { m_maxHP = h }).ToArray();
        go.AddComponent<BombUpgrade>().m_data = s.BombRack.Select(l => l.ToData()).ToArray();
        var fire = go.AddComponent<FireUpgrade>();
        if (GameContent.Current.Guns.TryGetValue(s.Type, out var guns))
        {
            if (guns.MachineGun is { } mg) { fire.m_GunMachine_Data = mg.Levels(); fire.m_GunMachine_AmmunitionData = mg.Belts(); }
            if (guns.Canon is { } c) { fire.m_Canon_Data = c.Levels(); fire.m_Canon_AmmunitionData = c.Belts(); }
        }
    }

    /// <summary>Where a gun's rounds leave it, ahead of the gun along the airplane's axis.</summary>
    public static readonly Vector2 MuzzleOffset = new(0.8f, 0f);

    /// <summary>
    /// A gun's working parts: the shooter under its armor (so it goes when the gun is shot away), its
    /// muzzle flash and its shot report. Kind, spread and reach come from the airplane's gun table.
    /// </summary>
    private static void Guns(GunMachineComponent gun, AirplaneDesign design)
    {
        var set = GameContent.Current.Guns.TryGetValue(design.Type, out var g)
            ? (FireUpgrade.IsCanon(gun.ComponentTag) ? g.Canon : g.MachineGun)
            : null;
        var armor = gun.GetComponentInChildren<FriendArmorController>(true)!;
        var muzzle = new GameObject("Muzzle", armor.transform);
        muzzle.transform.localPosition = MuzzleOffset;
        var shooter = muzzle.AddComponent<Game.Fight.Fire.FriendFireController>();
        shooter._tag_name = gun.ComponentTag;
        shooter.awaitSettingsFormPrefs = true;
        shooter.hitsAliveCnt = 3;
        shooter.timehitAlive = 0.06f;
        shooter._bulletType = Game.Fight.Fire.BulletType.Tracing;
        if (set != null)
        {
            shooter.dispersionAngle = new Vector2(set.Spread[0], set.Spread[1]);
            shooter._hitLength = set.Range;
        }
        bool heavy = FireUpgrade.IsCanon(gun.ComponentTag) || (set != null && set.Damage[0] >= 20);
        var flash = new GameObject("MuzzleFlash", gun.transform);
        flash.transform.localPosition = MuzzleOffset;
        Game.Fight.Fire.MuzzleFlash.Build(flash, heavy ? 0.9f : 0.6f);
        gun.fireAnimator = flash;
        var sound = new GameObject("ShotSound", gun.transform);
        Game.Fight.Fire.ShotSound.Build(sound, heavy);
        gun.fireAudioSource = sound;
    }
}
