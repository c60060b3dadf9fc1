using Content.Airplanes;
using Quillorn.Engine.Rendering;
using Quillorn.Engine.UI;
using AirplaneType = Game.Airplane.Params.AirplaneType;

namespace Menu.Hangar;

/// <summary>
/// The airplane drawn large in the hangar: the very look the flight builds from the airplane's file
/// (fuselage, wings, engines, gear, propellers), kept far from anything else and drawn over the
/// panel into a box of it, at whatever scale fits the window. Only while the panel is open, and not
/// over the panel's own pop-ups.
/// </summary>
public sealed class HangarStage : Behaviour, IDrawPass
{
    private readonly Dictionary<AirplaneType, (GameObject Look, Rect Bounds, Renderer2D[] Parts)> _looks = new();
    private AirplaneType? _shown;
    private float _shake;
    private GameObject? _holder;

    /// <summary>The panel box the airplane is fitted into.</summary>
    public RectTransform? Box;

    /// <summary>Set while a pop-up covers the panel: the airplane is not drawn over it.</summary>
    public bool Covered;

    /// <summary>Where the looks stand in the world: far from anything a flight camera could see.</summary>
    public static readonly Vector2 Place = new(-50000f, -50000f);

    // Over the panel's plate (the interface is drawn at 100).
    public int Order => 150;

    public bool CoversScreen => false;

    public AirplaneType? Shown => _shown;

    /// <summary>The shown airplane's drawing and its bounds (around its own origin), for tests.</summary>
    internal GameObject? ShownLook => _shown is { } t && _looks.TryGetValue(t, out var l) ? l.Look : null;
    internal Rect? ShownBounds => _shown is { } t && _looks.TryGetValue(t, out var l) ? l.Bounds : null;

    protected override void OnEnable()
    {
        EngineRuntime.Current.DrawPasses.Add(this);
        _holder?.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (EngineRuntime.HasCurrent) EngineRuntime.Current.DrawPasses.Remove(this);
        // The drawings live outside the panel, so they are hidden with it by hand.
        if (_holder is { IsDestroyed: false } h) h.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_holder is { IsDestroyed: false } h) Destroy(h);
        _holder = null;
    }

    protected override void Update() => _shake = Math.Max(0, _shake - Time.unscaledDeltaTime);

    public void Show(AirplaneType type)
    {
        if (_shown == type) return;
        if (_shown is { } old && _looks.TryGetValue(old, out var was)) was.Look.SetActive(false);
        if (!_looks.TryGetValue(type, out var look)) _looks[type] = look = Build(type);
        look.Look.SetActive(true);
        _shown = type;
    }

    /// <summary>The feedback of a switch: a shake of the airplane for "Wrong" (not available), none for "Correct".</summary>
    public void Pulse(bool correct) => _shake = correct ? 0f : 0.35f;

    private (GameObject, Rect, Renderer2D[]) Build(AirplaneType type)
    {
        var design = AirplaneCatalog.Get(type);
        // Not under the panel: the canvas scales with the window, and a drawing under it would move
        // and grow with every new window size, away from where the view looks.
        _holder ??= new GameObject("Hangar looks");
        var root = new GameObject("Hangar " + type, _holder.transform);
        root.transform.position = Place;
        // As it stands on the runway: nose up at its rest angle, both wheels on the floor.
        root.transform.localRotation = AirplaneBuilder.RestPose(design, 0f).Rotation;
        AirplaneBuilder.Look?.Attach(root, design);
        if (AirplaneBuilder.Look != null)
            for (int i = 0; i < design.EngineCount; i++)
            {
                var prop = new GameObject("Propeller" + i, root.transform);
                prop.transform.localPosition = design.EnginePositions[i] + new Vector2(design.Jet ? -0.4f : design.PropellerOffset, 0);
                AirplaneBuilder.Look.CreatePropeller(prop, design, i);
            }
        // The box of what is drawn (pieces shown now: not the damage overlays), in the airplane's axes.
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var r in root.GetComponentsInChildren<ShapeRenderer>(false))
            foreach (var shape in r.shapes)
            {
                if (!shape.visible) continue;
                foreach (var p in shape.points)
                {
                    var at = r.transform.TransformPoint(p) - Place;
                    min = Vector2.Min(min, at);
                    max = Vector2.Max(max, at);
                }
            }
        if (min.X > max.X) { min = new Vector2(-1, -1); max = new Vector2(1, 1); }
        // Back to front as the flight sorts them; pieces of one order keep the order they were made in.
        var parts = root.GetComponentsInChildren<Renderer2D>(true).Select((r, i) => (r, i)).OrderBy(x => x.r.sortingOrder).ThenBy(x => x.i).Select(x => x.r).ToArray();
        return (root, Rect.MinMax(min.X, min.Y, max.X, max.Y), parts);
    }

    /// <summary>The world view that puts the shown airplane into its box on a screen of <paramref name="w"/>×<paramref name="h"/> pixels.</summary>
    public CameraView? View(int w, int h)
    {
        if (_shown is not { } type || Box == null || !_looks.TryGetValue(type, out var look)) return null;
        var box = Box.GetScreenRect();
        var b = look.Bounds;
        if (box.width <= 1 || box.height <= 1 || b.width <= 0 || b.height <= 0) return null;
        float k = MathF.Min(box.width / b.width, box.height / b.height) * 0.92f;
        // Centred across the box, the wheels on its bottom edge (the hangar floor).
        var centre = new Vector2(
            Place.X + b.center.X - (box.center.X - w * 0.5f) / k,
            Place.Y + b.yMin - (box.yMin - h * 0.5f) / k);
        if (_shake > 0) centre.X += MathF.Sin(_shake * 60f) * b.width * 0.02f * (_shake / 0.35f);
        return new CameraView(centre, h / (2f * k));
    }

    public void Draw(IRenderer renderer)
    {
        if (Covered || _shown is not { } type || !_looks.TryGetValue(type, out var look)) return;
        if (View(renderer.ScreenWidth, renderer.ScreenHeight) is not { } view) return;
        float hw = view.HalfHeight * Math.Max(1, renderer.ScreenWidth) / Math.Max(1, renderer.ScreenHeight);
        var rect = new Rect(view.Center.X - hw, view.Center.Y - view.HalfHeight, 2 * hw, 2 * view.HalfHeight);
        renderer.BeginWorld(view);
        try
        {
            foreach (var r in look.Parts)
                if (!r.IsDestroyed && r.isActiveAndEnabled) r.Draw(renderer, rect);
        }
        finally { renderer.EndWorld(); }
    }
}
