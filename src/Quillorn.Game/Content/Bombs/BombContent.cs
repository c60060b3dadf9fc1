using Content.Airplanes;
using Content.Effects;
using Content.Files;
using Game.Fight.Bombs;
using Quillorn.Engine.Audio;

namespace Content.Bombs;

/// <summary>One bomb type as assets/tables/bombs.json gives it: its blast, its look and how it falls.</summary>
public sealed class BombKind : IContentChecked
{
    /// <summary>What the HUD calls it ("50 kg").</summary>
    [Required] public string Title = "";
    /// <summary>Damage at the centre of the blast (times the curve's factor elsewhere).</summary>
    [Above(0)] public int MaxDamage = 100;
    /// <summary>Radius of the blast, world units.</summary>
    [Above(0)] public float Radius = 4f;
    /// <summary>The same damage across the whole blast, no falloff.</summary>
    public bool ConstantDamage;
    /// <summary>Damage factor by distance as a share of the radius: (share, factor) points, shares from 0 to 1 rising.</summary>
    public Vector2[] DamageCurve = [new(0f, 1f), new(1f, 0.25f)];
    /// <summary>The bomb's body, world units.</summary>
    [Above(0)] public float Length = 0.8f, Width = 0.22f;
    [Above(0)] public float Mass = 0.05f;
    public Color Color = Color.FromHex("#4b5138");
    /// <summary>Size of its explosion against the stock one.</summary>
    [Within(0.1, 20)] public float ExplosionSize = 1f;
    /// <summary>How far under the airplane's centre it leaves the rack.</summary>
    [AtLeast(0)] public float DeltaY = 0.9f;
    /// <summary>Degrees the nose turns down every 0.1 s.</summary>
    [Within(0, 90)] public float Torque = 6f;

    public void Check(ContentCheck check)
    {
        check.Require(ConstantDamage || DamageCurve.Length >= 2, "damageCurve", "needs at least 2 points (or constantDamage)");
        for (int i = 0; i < DamageCurve.Length; i++)
        {
            var p = DamageCurve[i];
            check.Require(p.X >= 0 && p.X <= 1, $"damageCurve[{i}]", $"share must be within 0…1, got {p.X}");
            check.Require(p.Y >= 0, $"damageCurve[{i}]", $"factor must be >= 0, got {p.Y}");
            check.Require(i == 0 || p.X > DamageCurve[i - 1].X, $"damageCurve[{i}]", "shares must rise from point to point");
        }
    }

    /// <summary>The falloff as a curve straight from point to point.</summary>
    public AnimationCurve? Curve()
    {
        if (ConstantDamage || DamageCurve.Length < 2) return null;
        var keys = new Keyframe[DamageCurve.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            var p = DamageCurve[i];
            float left = i > 0 ? Slope(DamageCurve[i - 1], p) : 0f;
            float right = i + 1 < keys.Length ? Slope(p, DamageCurve[i + 1]) : 0f;
            keys[i] = new Keyframe(p.X, p.Y, i > 0 ? left : right, i + 1 < keys.Length ? right : left);
        }
        return new AnimationCurve(keys);
    }

    private static float Slope(Vector2 a, Vector2 b) => (b.Y - a.Y) / (b.X - a.X);
}

/// <summary>A rack load: a bomb type and how many.</summary>
public sealed class BombLoad
{
    [Required] public BombTypes Type;
    [Within(0, 100)] public int Count;

    public BombUpgradeData ToData() => new(Type, Count);
}

/// <summary>assets/tables/bombs.json: every bomb type, and the load the nuclear-bombs modifier gives.</summary>
public sealed class BombsTable : IContentChecked
{
    public string Comment = "";
    [Required] public Dictionary<BombTypes, BombKind> Types = new();
    public BombLoad NuclearLoad = new() { Type = BombTypes.Nuclear, Count = 1 };

    public void Check(ContentCheck check)
    {
        foreach (var t in Enum.GetValues<BombTypes>())
            check.Require(Types.ContainsKey(t), $"types.{t}", "missing");
    }
}

/// <summary>
/// Builds the bombs from their table: the bomb prefab of each type (body, look, whistle and its
/// hidden blast), its explosion, and the flight scene's bomb bay that keeps them.
/// </summary>
public static class BombContent
{
    /// <summary>The bomb bay of a flight scene, with every type's bomb and explosion.</summary>
    public static BombController BuildController(BombsTable table)
    {
        var c = new GameObject("BombController").AddComponent<BombController>();
        var types = Enum.GetValues<BombTypes>();
        c.bombs = new Prefab?[types.Length];
        c.bombExplosions = new Prefab?[types.Length];
        c.blastRadius = new float[types.Length];
        foreach (var t in types)
        {
            if (!table.Types.TryGetValue(t, out var kind)) continue;
            c.bombs[(int)t] = BombPrefab(t, kind);
            c.bombExplosions[(int)t] = CombatEffects.ExplosionOfSize(kind.ExplosionSize);
            c.blastRadius[(int)t] = kind.Radius;
        }
        c.nuclearUpgrade = table.NuclearLoad.ToData();
        // The whistle is synthesised with the bay: the first bomb dropped reuses it instead of making it.
        _ = CombatEffects.Whistle();
        return c;
    }

    public static Prefab BombPrefab(BombTypes type, BombKind kind) => new("Bomb" + type, go => BuildBomb(go, type, kind));

    private static void BuildBomb(GameObject go, BombTypes type, BombKind kind)
    {
        go.tag = BombBase.BombTag;
        go.layer = Game.GameLayers.Bomb;
        // Drawn nose along −x: turned 180° it points forward and turns down from there.
        go.transform.rotation = 180f;
        var rb = go.AddComponent<Rigidbody2D>();
        rb.mass = kind.Mass;
        rb.freezeRotation = true;
        rb.interpolation = RigidbodyInterpolation2D.Interpolate;
        rb.collisionDetectionMode = CollisionDetectionMode2D.Continuous;
        var body = go.AddComponent<CapsuleCollider2D>();
        body.direction = CapsuleDirection2D.Horizontal;
        body.size = new Vector2(kind.Length, kind.Width);
        var look = BuildLook(go, kind);
        BombBase bomb = type == BombTypes._25 ? go.AddComponent<Bomb25>() : go.AddComponent<BombBase>();
        bomb.look = look;
        bomb.deltaY = kind.DeltaY;
        bomb.torque = kind.Torque;
        bomb.mass = kind.Mass;

        var whistle = go.AddComponent<AudioSource>();
        whistle.clip = CombatEffects.Whistle();
        whistle.playOnAwake = true;
        whistle.volume = 0.35f;
        whistle.outputAudioMixerGroup = AudioMixer.main.FindGroup(AirplaneSound.SoundsGroup);

        var area = new GameObject("DamageArea", go.transform) { layer = Game.GameLayers.Trigger };
        var circle = area.AddComponent<CircleCollider2D>();
        circle.radius = kind.Radius;
        circle.isTrigger = true;
        var dmg = area.AddComponent<BombDmgController>();
        dmg.m_maxDMG = kind.MaxDamage;
        dmg.m_b_constantDMG = kind.ConstantDamage;
        dmg.nonCocnstantDMG = kind.Curve();
        area.SetActive(false);
        bomb.dmg_collider = area;
    }

    private static Transform BuildLook(GameObject go, BombKind kind)
    {
        var r = new GameObject("Look", go.transform).AddComponent<ShapeRenderer>();
        r.sortingLayerID = Game.GameLayers.AirplaneSortingLayer;
        r.sortingOrder = 2;
        float l = kind.Length, w = kind.Width;
        var dark = Color.Lerp(kind.Color, Color.Black, 0.45f);
        // Tail fins at +x, the rounded nose at −x.
        r.AddPolygon(Shapes.Poly(l * 0.28f, 0, l * 0.55f, w * 0.95f, l * 0.6f, w * 0.95f, l * 0.5f, 0), dark);
        r.AddPolygon(Shapes.Poly(l * 0.28f, 0, l * 0.5f, 0, l * 0.6f, -w * 0.95f, l * 0.55f, -w * 0.95f), dark);
        r.AddCapsule(new Vector2(-l * 0.5f + w * 0.5f, 0), new Vector2(l * 0.35f, 0), w * 0.5f, kind.Color);
        r.AddRect(new Vector2(-l * 0.12f, 0), new Vector2(l * 0.05f, w * 0.98f), dark);
        return r.transform;
    }
}
