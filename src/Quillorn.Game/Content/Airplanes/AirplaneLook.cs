using Game.Fight.Armor;
using Game.Airplane.Components;
using Game.Airplane.Upgrade;
using Game.UI.Controls;

namespace Content.Airplanes;

/// <summary>
/// Draws an airplane in the flat vector style: its silhouette pieces with a darker outline and a
/// light sheen, the landing gear (raised and lowered by its animation triggers), and a propeller
/// disc or jet flame per engine.
/// </summary>
public sealed class AirplaneLook : IAirplaneLook
{
    public void Attach(GameObject root, AirplaneDesign design)
    {
        float outline = design.CameraSize * 0.0045f;
        // The wings are a look of their own, so a wing that goes can take its drawing with it; they
        // keep their place in front of or behind the fuselage by being drawn after or before it.
        // A biplane's upper wing is the far wing's drawing, the rest the near wing's.
        var wings = design.Look.Where(p => IsWing(p) && p.Name != UpperWing).OrderBy(p => p.Order).ToArray();
        var upper = design.Look.Where(p => p.Name == UpperWing).ToArray();
        bool wingsOnTop = wings.Concat(upper).Any(p => p.Order >= 3);
        if (!wingsOnTop) WingPieces(root, wings, upper, outline);
        Pieces(root, "Look", design.Look.Where(p => !IsWing(p)).OrderBy(p => p.Order), outline);
        if (wingsOnTop) WingPieces(root, wings, upper, outline);
        SurfaceDamage(root, design);

        if (design.EngineCount > 1 && !design.Jet) AttachEngines(root, design, outline);

        var gearGo = new GameObject("GearLook", root.transform);
        var gr = gearGo.AddComponent<ShapeRenderer>();
        gr.sortingLayerID = Game.GameLayers.AirplaneSortingLayer;
        gr.sortingOrder = 4;
        var wheel = Shapes.Hex("#2a2a2a");
        var leg = Shapes.Hex("#5b5b5b");
        var g = design.GearPosition;
        gr.AddPolygon(Shapes.Poly(g.X - 0.06f, g.Y, g.X + 0.06f, g.Y, g.X + 0.1f, -0.2f, g.X - 0.1f, -0.2f), leg).Styled(outline, false);
        gr.AddCircle(g, design.WheelRadius, wheel, 20).WithOutline(Shapes.Hex("#111111"), outline);
        gr.AddCircle(g, design.WheelRadius * 0.4f, Shapes.Hex("#9a9a9a"), 12);
        var second = AirplaneBuilder.SecondWheel(design);
        var secondGo = new GameObject("SecondWheelLook", root.transform);
        var sr = secondGo.AddComponent<ShapeRenderer>();
        sr.sortingLayerID = Game.GameLayers.AirplaneSortingLayer;
        sr.sortingOrder = 4;
        sr.AddPolygon(Shapes.Poly(second.X - 0.04f, second.Y, second.X + 0.04f, second.Y, second.X + 0.05f, -0.2f, second.X - 0.05f, -0.2f), leg);
        sr.AddCircle(second, design.TailWheelRadius, wheel, 14);
        // The tail or nose wheel folds away with the main gear.
        gearGo.AddComponent<GearRetractLook>().follower = secondGo.AddComponent<GearRetractLook>();
    }

    /// <summary>The child that draws the wings (of a biplane: the lower one).</summary>
    public const string WingLookName = "WingLook";
    /// <summary>The child that draws a biplane's upper wing.</summary>
    public const string UpperWingLookName = "UpperWingLook";
    private const string UpperWing = "UpperWing";

    private static void WingPieces(GameObject root, ShapePart[] wings, ShapePart[] upper, float outline)
    {
        if (wings.Length > 0) Pieces(root, WingLookName, wings, outline);
        if (upper.Length > 0) Pieces(root, UpperWingLookName, upper, outline);
    }

    private static bool IsWing(ShapePart p) => p.Name.Contains("Wing", StringComparison.Ordinal);

    private static void Pieces(GameObject root, string name, IEnumerable<ShapePart> parts, float outline)
    {
        var look = new GameObject(name, root.transform);
        var r = look.AddComponent<ShapeRenderer>();
        r.sortingLayerID = Game.GameLayers.AirplaneSortingLayer;
        r.sortingOrder = 5;
        foreach (var part in parts)
        {
            var s = r.AddPolygon(part.Points, part.Color);
            bool detail = part.Name is "Marking" or "Star" or "StarBar" or "Cross" or "CrossBar" or "CanopyFrame" or "GlazingFrame" or "NoseFrame";
            if (!detail) s.Styled(outline, highlight: part.Order is 1 or 2);
        }
    }

    /// <summary>
    /// The surface looks the texture controller switches by the armor plates left: intact (nothing
    /// over the paint), damaged (holes and scorch marks), wrecked (more of them, torn panels).
    /// </summary>
    private static void SurfaceDamage(GameObject root, AirplaneDesign design)
    {
        var hull = AirplaneBuilder.LookOutline(design);
        float minX = hull.Min(p => p.X), maxX = hull.Max(p => p.X);
        float span = maxX - minX;
        var scorch = Shapes.Hex("#1d1a17").WithAlpha(0.75f);
        var hole = Shapes.Hex("#0b0b0b");
        var torn = Shapes.Hex("#5a5650");
        var intact = new GameObject("Surface0", root.transform);
        var damaged = Overlay(root, "Surface1");
        var wrecked = Overlay(root, "Surface2");
        float r = MathF.Max(0.08f, span * 0.012f);
        // Marks at fixed shares of the fuselage: the same airplane always tears the same way.
        float[] at = [0.18f, 0.33f, 0.47f, 0.61f, 0.74f];
        for (int i = 0; i < at.Length; i++)
        {
            var c = new Vector2(minX + span * at[i], (i % 2 == 0 ? 0.05f : -0.12f));
            if (i % 2 == 0) damaged.AddEllipse(c, new Vector2(r * 2.2f, r * 1.3f), scorch, 15f * i);
            damaged.AddCircle(c + new Vector2(r * 1.5f, r * 0.4f), r * 0.45f, hole, 8);
            wrecked.AddEllipse(c, new Vector2(r * 3.2f, r * 1.8f), scorch, 20f * i);
            wrecked.AddCircle(c + new Vector2(r * 1.5f, r * 0.4f), r * 0.6f, hole, 8);
            wrecked.AddCircle(c - new Vector2(r * 1.8f, r * 0.3f), r * 0.5f, hole, 8);
            if (i % 2 == 1) wrecked.AddPolygon(Shapes.Poly(c.X - r * 2, c.Y + r, c.X + r * 2.5f, c.Y + r * 0.4f, c.X + r, c.Y - r * 1.6f), torn);
        }
        damaged.gameObject.SetActive(false);
        wrecked.gameObject.SetActive(false);
        var textures = root.GetComponent<BaseTextureController>();
        if (textures != null) textures.textures = [intact, damaged.gameObject, wrecked.gameObject];
    }

    private static ShapeRenderer Overlay(GameObject root, string name)
    {
        var r = new GameObject(name, root.transform).AddComponent<ShapeRenderer>();
        r.sortingLayerID = Game.GameLayers.AirplaneSortingLayer;
        r.sortingOrder = 7;
        return r;
    }

    /// <summary>
    /// Engines on the far wing (the second half of the list) are drawn behind the fuselage; the
    /// near ones in front of it. A single engine sits in the nose.
    /// </summary>
    public static bool OnFarWing(AirplaneDesign design, int index) => design.EngineCount > 1 && index >= design.EngineCount / 2;

    /// <summary>One nacelle per engine, where the airplane's data put the engine (on the wing), its propeller in front.</summary>
    private static void AttachEngines(GameObject root, AirplaneDesign design, float outline)
    {
        for (int i = 0; i < design.EngineCount; i++)
        {
            var p = design.EnginePositions[i];
            bool far = OnFarWing(design, i);
            var go = new GameObject("Engine" + i + "Look", root.transform);
            var r = go.AddComponent<ShapeRenderer>();
            r.sortingLayerID = Game.GameLayers.AirplaneSortingLayer;
            // Near engines over the wing and fuselage, far ones behind the fuselage.
            r.sortingOrder = far ? 0 : 6;
            var color = FlatStyle.Darker(NacelleColor(design), far ? 0.35f : 0.12f);
            r.AddPolygon(Nacelle(p, design.PropellerOffset), color).Styled(outline, highlight: !far);
            r.AddPolygon(Shapes.Box(p.X - 0.05f, p.Y - 0.2f, p.X + 0.08f, p.Y + 0.2f), FlatStyle.Darker(color, 0.3f));
        }
    }

    private static Color NacelleColor(AirplaneDesign design)
    {
        foreach (var part in design.Look) if (part.Name is "Body") return part.Color;
        return design.Look.Length > 0 ? design.Look[0].Color : Shapes.Hex("#777777");
    }

    /// <summary>An engine nacelle in side view: a rounded cowling at the engine, tapering back over the wing.</summary>
    public static Vector2[] Nacelle(Vector2 engine, float propellerOffset)
    {
        float front = engine.X + MathF.Max(0.05f, propellerOffset - 0.08f);
        float back = engine.X - 1.5f;
        float h = 0.3f;
        return Shapes.Poly(back, engine.Y - 0.08f, engine.X - 0.4f, engine.Y - h, front - 0.1f, engine.Y - h * 0.9f, front, engine.Y - h * 0.4f,
            front, engine.Y + h * 0.4f, front - 0.1f, engine.Y + h * 0.9f, engine.X - 0.4f, engine.Y + h, back, engine.Y + 0.08f);
    }

    public IPropellerAnimator CreatePropeller(GameObject propeller, AirplaneDesign design, int index)
    {
        var go = new GameObject(design.Jet ? "Exhaust" : "Spinner", propeller.transform);
        bool far = OnFarWing(design, index) && !design.Jet;
        if (design.Jet)
        {
            var flame = go.AddComponent<ShapeRenderer>();
            flame.sortingLayerID = Game.GameLayers.AirplaneSortingLayer;
            flame.sortingOrder = 3;
            flame.AddEllipse(new Vector2(-0.9f, 0), new Vector2(1.0f, 0.22f), Shapes.Hex("#ff8a1f").WithAlpha(0.85f), 0, 20);
            flame.AddEllipse(new Vector2(-0.6f, 0), new Vector2(0.6f, 0.12f), Shapes.Hex("#fff1a8"), 0, 16);
            go.transform.localPosition = new Vector2(-0.9f, 0);
            return go.AddComponent<JetExhaust>();
        }
        var hub = go.AddComponent<ShapeRenderer>();
        hub.sortingLayerID = Game.GameLayers.AirplaneSortingLayer;
        hub.sortingOrder = far ? 0 : 8;
        var hubColor = far ? FlatStyle.Darker(design.PropellerColor, 0.3f) : Shapes.Hex("#d8d2c4");
        hub.AddPolygon(Shapes.HalfEllipse(0, 0, 0.32f, 0.2f, true, 8), hubColor).Styled(design.CameraSize * 0.004f, false);
        var disc = new GameObject("Disc", go.transform);
        var dr = disc.AddComponent<ShapeRenderer>();
        dr.sortingLayerID = Game.GameLayers.AirplaneSortingLayer;
        dr.sortingOrder = far ? -1 : 7;
        dr.AddEllipse(new Vector2(0.05f, 0), new Vector2(0.07f, design.PropellerRadius), design.PropellerColor.WithAlpha(0.22f), 0, 20);
        var blade = new GameObject("Blade", go.transform);
        var br = blade.AddComponent<ShapeRenderer>();
        br.sortingLayerID = Game.GameLayers.AirplaneSortingLayer;
        br.sortingOrder = far ? -1 : 9;
        br.AddEllipse(new Vector2(0.05f, 0), new Vector2(0.06f, design.PropellerRadius), design.PropellerColor, 0, 16);
        var spin = go.AddComponent<PropellerSpin>();
        spin.Blade = blade.transform;
        spin.Disc = dr;
        spin.Phase = index * 0.7f;
        return spin;
    }
}

/// <summary>
/// A propeller in side view: the blade's visible length follows the cosine of its turn; at speed
/// a faint disc takes over. "Start" spins it up, "Stop" winds it down.
/// </summary>
public sealed class PropellerSpin : Behaviour, IPropellerAnimator
{
    public Transform? Blade;
    public ShapeRenderer? Disc;
    public float Phase;
    /// <summary>Turns per second at full spin (drawn, not physical: kept below the frame rate's aliasing).</summary>
    public float MaxRate = 9.3f;
    private float _rate;
    private float _angle;
    private bool _running;

    public bool Running => _running;
    public float Rate => _rate;

    public void SetTrigger(string name)
    {
        if (name == "Start") _running = true;
        else if (name == "Stop") _running = false;
    }

    public void ResetTrigger(string name) { }

    protected override void Start() => _angle = Phase;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        float throttle = InputControl.Instance?.Module ?? 0f;
        float target = _running ? MaxRate * (0.55f + 0.45f * throttle) : 0f;
        // Spin-up is quick, wind-down slow, as a real propeller.
        float k = target > _rate ? 2.5f : 0.7f;
        _rate += (target - _rate) * (1f - MathF.Exp(-k * dt));
        _angle += _rate * dt * MathF.Tau;
        if (_angle > MathF.Tau * 100) _angle -= MathF.Tau * 100;
        if (Blade != null)
        {
            float c = MathF.Cos(_angle);
            Blade.localScale = new Vector2(1f, MathF.Abs(c) < 0.06f ? 0.06f : c);
        }
        if (Disc != null && Disc.shapes.Count > 0) Disc.shapes[0].visible = _rate > 2f;
    }
}

/// <summary>The jet's flame: grows with the throttle and flickers; "Stop" puts it out.</summary>
public sealed class JetExhaust : Behaviour, IPropellerAnimator
{
    private bool _running;
    private float _size;
    private ShapeRenderer? _flame;

    public bool Running => _running;

    public void SetTrigger(string name)
    {
        if (name == "Start") _running = true;
        else if (name == "Stop") _running = false;
    }

    public void ResetTrigger(string name) { }

    protected override void Awake() => _flame = GetComponent<ShapeRenderer>();

    protected override void Update()
    {
        float throttle = InputControl.Instance?.Module ?? 0f;
        float target = _running ? 0.35f + 0.9f * throttle : 0f;
        _size += (target - _size) * (1f - MathF.Exp(-6f * Time.deltaTime));
        float flicker = 1f + 0.08f * MathF.Sin(Time.time * 47f) + 0.05f * MathF.Sin(Time.time * 83f);
        float s = MathF.Max(0.001f, _size * flicker);
        transform.localScale = new Vector2(s, 0.6f + 0.4f * s);
        if (_flame != null) _flame.enabled = _size > 0.02f;
    }
}

/// <summary>The gear's raise and lower animation: the wheels fold into the wing and out again.</summary>
public sealed class GearRetractLook : Behaviour, ITriggerAnimator, Game.Airplane.Controls.IRollLook
{
    private float _target = 1f;
    private float _shown = 1f;
    private float _roll = 1f;

    /// <summary>Another wheel's look that goes up and down with this one.</summary>
    public GearRetractLook? follower;

    /// <summary>The half-roll's turn of the drawing (1 upright, -1 belly up); the wheels fold in either way.</summary>
    public float Roll
    {
        get => _roll;
        set { _roll = value; Apply(); }
    }

    public void SetTrigger(string name)
    {
        if (name == "Off") _target = 0f;
        else if (name == "On") _target = 1f;
        follower?.SetTrigger(name);
    }

    public void ResetTrigger(string name) { }

    protected override void Update()
    {
        if (_shown == _target) return;
        float step = Time.deltaTime * 1.6f;
        _shown = _target > _shown ? MathF.Min(_target, _shown + step) : MathF.Max(_target, _shown - step);
        Apply();
    }

    private void Apply()
    {
        transform.localScale = new Vector2(1f, MathF.Max(0.001f, _shown) * _roll);
        var r = GetComponent<ShapeRenderer>();
        if (r != null) r.enabled = _shown > 0.02f;
    }
}
