using Quillorn.Engine.UI;
using Content.Airplanes;
using AirplaneType = global::Game.Airplane.Params.AirplaneType;

namespace Menu.Hangar;

/// <summary>
/// The airplane drawn large in the hangar: the very look the flight builds from the airplane's file
/// (fuselage, wings, engines, gear, propellers), put far from anything else and shown through a
/// camera of its own that fits it into a box of the panel. Only while the panel is open.
/// </summary>
public sealed class HangarStage : Behaviour
{
    private readonly Dictionary<AirplaneType, (GameObject Look, Rect Bounds)> _looks = new();
    private Camera _camera = null!;
    private AirplaneType? _shown;

    /// <summary>The panel box the airplane is fitted into.</summary>
    public RectTransform? Box;

    /// <summary>Where the looks stand in the world: far from the menu's nothing, so nothing else is in view.</summary>
    public static readonly Vector2 Place = new(-50000f, -50000f);

    public AirplaneType? Shown => _shown;

    protected override void Awake()
    {
        var cam = new GameObject("HangarCamera", transform);
        _camera = cam.AddComponent<Camera>();
        // Clear: the menu's sky and the panel's plate show round the airplane.
        _camera.backgroundColor = new Color(0, 0, 0, 0);
        _camera.backgroundTopColor = null;
    }

    public void Show(AirplaneType type)
    {
        if (_shown == type) return;
        if (_shown is { } old && _looks.TryGetValue(old, out var was)) was.Look.SetActive(false);
        if (!_looks.TryGetValue(type, out var look)) _looks[type] = look = Build(type);
        look.Look.SetActive(true);
        _shown = type;
        Fit();
    }

    private (GameObject, Rect) Build(AirplaneType type)
    {
        var design = AirplaneCatalog.Get(type);
        var root = new GameObject("Hangar " + type, transform);
        root.transform.position = Place;
        AirplaneBuilder.Look?.Attach(root, design);
        if (AirplaneBuilder.Look != null)
            for (int i = 0; i < design.EngineCount; i++)
            {
                var prop = new GameObject("Propeller" + i, root.transform);
                prop.transform.localPosition = design.EnginePositions[i] + new Vector2(design.Jet ? -0.4f : design.PropellerOffset, 0);
                AirplaneBuilder.Look.CreatePropeller(prop, design, i);
            }
        var outline = AirplaneBuilder.LookOutline(design);
        float minX = outline.Min(p => p.X), maxX = outline.Max(p => p.X);
        // The gear hangs below the hull; leave room for the wheels.
        float minY = Math.Min(outline.Min(p => p.Y), design.GearPosition.Y - design.WheelRadius), maxY = outline.Max(p => p.Y);
        return (root, Rect.MinMax(minX, minY, maxX, maxY));
    }

    private float _shake;

    /// <summary>The feedback of a switch: a shake of the airplane for "Wrong" (not available), nothing more for "Correct".</summary>
    public void Pulse(bool correct) => _shake = correct ? 0f : 0.35f;

    protected override void LateUpdate()
    {
        Fit();
        if (_shake <= 0) return;
        _shake = Math.Max(0, _shake - Time.unscaledDeltaTime);
        float k = _camera.orthographicSize * 0.02f;
        _camera.transform.position += new Vector2(MathF.Sin(_shake * 60f) * k * (_shake / 0.35f), 0);
    }

    /// <summary>Sets the camera so the shown airplane fills its box, whatever the window's size.</summary>
    public void Fit()
    {
        if (_shown is not { } type || Box == null || !_looks.TryGetValue(type, out var look)) return;
        var box = Box.GetScreenRect();
        int w = _camera.pixelWidth, h = _camera.pixelHeight;
        var b = look.Bounds;
        if (box.width <= 1 || box.height <= 1 || b.width <= 0 || b.height <= 0) return;
        float k = MathF.Min(box.width / b.width, box.height / b.height) * 0.92f;
        _camera.orthographicSize = h / (2f * k);
        var centre = Place + b.center;
        var offset = (box.center - new Vector2(w * 0.5f, h * 0.5f)) / k;
        _camera.transform.position = centre - offset;
    }
}
