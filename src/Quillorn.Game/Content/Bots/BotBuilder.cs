using Content.Airplanes;
using Game.Airplane.Bots;
using Game.Airplane.Components;
using Game.Airplane.Controls;
using Game.Airplane.Controls.Wings;
using Game.Fight.AfterEffect;
using Game.Fight.Armor;
using Game.Load;

namespace Content.Bots;

/// <summary>
/// Puts a computer airplane together from its model: the body with the controller, assembler and
/// effects on the root; the armor with the outline bullets hit; the one damage part; the wing
/// sections and the steered tail with the bot's stick; and three looks (intact, damaged, burnt).
/// Enemies sit on the enemy layer, friends on the player's side.
/// </summary>
public static class BotBuilder
{
    public const string Folder = "Bots/";
    public const string WreckFighter = "FX/BotWreck", WreckBomber = "FX/BotWreckHeavy";
    public static readonly string[] Wrecks = [WreckFighter, WreckBomber];

    /// <summary>The physics layer of a side.</summary>
    public static int Layer(SimpleAirplaneTypes side) => side == SimpleAirplaneTypes.Enemy ? Game.GameLayers.Enemy : Game.GameLayers.Airplane;

    /// <summary>The model's prefab, as the resource store finds it under "Bots/ID".</summary>
    public static Prefab BotPrefab(BotDesign design) => new(Folder + design.Id, go => Build(go, design));

    /// <summary>Every bot model and the bots' wrecks, for a flight scene's resource store.</summary>
    public static void Register(ResourceStore store, IEnumerable<BotDesign> designs)
    {
        foreach (var d in designs)
        {
            var p = BotPrefab(d);
            store.Register(p.Name, p);
        }
        foreach (var w in WreckPrefabs()) store.Register(w.Name, w);
    }

    /// <summary>What a shot-down airplane trails as it falls: smoke and fire, and one explosion you hear.</summary>
    public static IEnumerable<Prefab> WreckPrefabs()
    {
        yield return new Prefab(WreckFighter, go => Wreck(go, 1f));
        yield return new Prefab(WreckBomber, go => Wreck(go, 1.8f));
    }

    private static void Wreck(GameObject go, float size)
    {
        var boom = new GameObject("Boom", go.transform).AddComponent<ParticleSystem>().ApplyPreset(ParticlePreset.Explosion);
        boom.sortingLayerID = SortingLayer.EffectsId;
        boom.transform.localScale = new Vector2(size, size);
        var smoke = new GameObject("Smoke", go.transform).AddComponent<ParticleSystem>().ApplyPreset(ParticlePreset.Smoke);
        smoke.sortingLayerID = SortingLayer.EffectsId;
        smoke.emissionRate = 30 * size;
        var fire = new GameObject("Flame", go.transform).AddComponent<ParticleSystem>().ApplyPreset(ParticlePreset.Fire);
        fire.sortingLayerID = SortingLayer.EffectsId;
        var sound = go.AddComponent<AudioSource>();
        sound.clip = SoundBank.main.Explosion;
        sound.playOnAwake = true;
        EngineObject.Destroy(go, 8f);
    }

    public static void Build(GameObject root, BotDesign design)
    {
        root.name = design.Id;
        int layer = Layer(design.Side);
        root.layer = layer;

        var rb = root.AddComponent<Rigidbody2D>();
        rb.mass = design.Mass;
        rb.angularDrag = design.AngularDrag;
        rb.drag = 0f;
        rb.interpolation = RigidbodyInterpolation2D.Interpolate;
        rb.centerOfMass = Vector2.Zero;
        root.AddComponent<RigidbodyFlightBody>();

        var helper = root.AddComponent<SimpleAirplaneControlHelper>();
        helper.drawDirection = design.DrawDirection;
        if (design.DrawDirection)
        {
            var line = new GameObject("Direction", root.transform).AddComponent<LineRenderer>();
            line.positionCount = 2;
            line.startWidth = line.endWidth = 0.08f;
            line.color = Color.FromHex("#ffe14d");
            helper.lineRenderer = line;
        }
        PrefabInfo Fx(string path, Vector2 at) => new() { fullName = path, TransformInfo = new LoadTransform { parent = root.transform, position = at } };
        root.AddComponent<FX_Manager>().effects =
        [
            Fx(AirplaneBuilder.FxFire, design.EnginePositions[0]), Fx(AirplaneBuilder.FxFuelExplosion, Vector2.Zero), Fx(AirplaneBuilder.FxCrashExplosion, Vector2.Zero),
        ];
        var controller = root.AddComponent<SimpleAirplaneController>();
        controller.heightSaver = design.Height.ToSaver();
        helper.airplaneController = controller;

        var looks = BotLook.Attach(root, design);
        var texture = root.AddComponent<BaseTextureController>();
        texture.textures = looks;
        texture.cutoffs = [0.5f, 0.2f, 0f];

        var armorGo = new GameObject("Armor", root.transform) { layer = layer };
        var hull = armorGo.AddComponent<PolygonCollider2D>();
        hull.points = design.Hull.Length >= 3 ? design.Hull : AirplaneBuilder.ConvexHull(design.Look.SelectMany(p => p.Points).ToList());
        // Rounds find it by ray; other airplanes and the ground pass through a living one.
        hull.isTrigger = true;
        var armor = armorGo.AddComponent<SimpleArmorController>();
        armor.hp = design.Hp;
        armor._hitChance = design.HitChance;
        armor._deathChance = design.DeathChance;
        armor._deathStroke = design.DeathStroke;
        armor._destroyPref = PrefabInfo.Path(design.Wreck);

        var damage = new GameObject("Damage", root.transform).AddComponent<SimpleComponent>();
        damage.infos = AirplaneBuilder.Copy(design.DamageTable);
        damage.propellerAnimators = BotLook.Propellers(root, design);

        // A bot flies by its own stick on each surface, and has no flaps.
        WingAssembly.Build(root, new WingLayout(design.WingSections, design.WingPosition, design.WingSize, null, design.TailPosition, design.TailSize),
            static s => s.AddComponent<BotWingInput>());

        if (design.Gun is { } g) AttachGun(root, design.Side, g);
        if (design.TailGun is { } tg) AttachGun(root, design.Side, tg, rear: true);

        // The turning inertia of the outline, whatever the trigger's own mass share.
        rb.inertia = design.Mass * Inertia(hull.points);
    }

    /// <summary>A gun along the nose (or over the tail) and the gunner who fires it in bursts at targets in its cone.</summary>
    public static BotGun AttachGun(GameObject root, SimpleAirplaneTypes side, BotGunDesign g, bool rear = false)
    {
        var go = new GameObject(rear ? "TailGun" : "Gun", root.transform);
        go.transform.localPosition = g.Position;
        if (rear) go.transform.localRotation = 180f;
        var gun = go.AddComponent<BotGun>();
        gun.owner = side == SimpleAirplaneTypes.Enemy ? Game.Fight.Fire.HitOwner.Enemy : Game.Fight.Fire.HitOwner.Friend;
        gun._damage = g.Damage;
        gun.hardModeDamage = g.HardDamage;
        gun._hitLength = g.Range;
        gun._hitDeltaTime = g.Interval;
        gun.dispersionAngle = new Vector2(-g.Dispersion, g.Dispersion);
        gun._bulletType = Game.Fight.Fire.BulletType.Tracing;
        gun.hitsAliveCnt = 3;
        gun.timehitAlive = 0.12f;
        gun.flash = Game.Fight.Fire.MuzzleFlash.Build(new GameObject("MuzzleFlash", go.transform), 0.7f);
        gun.report = Game.Fight.Fire.ShotSound.Build(go, cannon: false, volume: 0.25f);
        var gunner = root.AddComponent<BotGunner>();
        gunner.gun = gun;
        gunner.range = g.FireRange;
        gunner.aheadAngle = g.AheadAngle;
        gunner.burstSeconds = g.Burst;
        gunner.pauseSeconds = g.Pause;
        gunner.dispersion = g.Dispersion;
        gunner.rear = rear;
        gun._takeAim = gunner;
        gun._b_trackTarget = false;
        return gun;
    }

    /// <summary>Turning inertia per unit mass of a convex outline about the origin (a plate of even thickness).</summary>
    public static float Inertia(Vector2[] outline)
    {
        float area = 0, i = 0;
        for (int k = 0; k < outline.Length; k++)
        {
            var a = outline[k];
            var b = outline[(k + 1) % outline.Length];
            float cross = a.X * b.Y - b.X * a.Y;
            area += cross;
            i += cross * (Vector2.Dot(a, a) + Vector2.Dot(a, b) + Vector2.Dot(b, b));
        }
        return area != 0 ? MathF.Abs(i / (6f * area)) : 1f;
    }
}
