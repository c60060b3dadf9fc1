namespace Content.Scenes;

/// <summary>
/// What the flight range looks like: a sky that darkens with height, a low sun, far mountains,
/// near hills and clouds that drift past at their own depth (parallax), the grass, the runway with
/// its markings, a hangar, a tower and trees along the field — and the camera that follows the
/// airplane. Flat fills with a darker outline, the same poster style as the menu.
/// </summary>
public static class RangeScenery
{
    public static readonly Color SkyLow = Color.FromHex("#9CC7E4");
    public static readonly Color SkyHigh = Color.FromHex("#2B4C7E");
    public static readonly Color Mountain = Color.FromHex("#7C93A8");
    public static readonly Color Hill = Color.FromHex("#5E8A5A");
    public static readonly Color Grass = Color.FromHex("#6E9B4E");
    public static readonly Color GrassDark = Color.FromHex("#557A3B");
    public static readonly Color Tarmac = Color.FromHex("#4A4E55");
    public static readonly Color Marking = Color.FromHex("#F3EBDD");
    public static readonly Color Cloud = Color.FromHex("#F6F1E7");
    public static readonly Color Sun = Color.FromHex("#FFF1C9");
    public static readonly Color Wood = Color.FromHex("#8A5A3C");
    public static readonly Color Roof = Color.FromHex("#B8452E");
    public static readonly Color Leaf = Color.FromHex("#3F6B3A");

    public static void Build(Scene scene)
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.backgroundColor = SkyLow;
        cam.backgroundTopColor = SkyHigh;
        cam.orthographicSize = FollowCamera.NearSize;
        camGo.transform.position = new Vector2(0, FollowCamera.NearSize * 0.6f);
        camGo.AddComponent<FollowCamera>();

        SunLayer();
        Strip("Mountains", new Vector2(0.9f, 0.85f), -2000, 900f, 6f, 3f, Mountain, -4f, 4);
        Clouds();
        Strip("Hills", new Vector2(0.6f, 0.5f), -1000, 520f, 4f, 2.2f, Hill, -3f, 7);
        Ground();
        Runway();
        Buildings();
        Trees();
    }

    private static ShapeRenderer Layer(string name, string sortingLayer, int order)
    {
        var go = new GameObject(name);
        var r = go.AddComponent<ShapeRenderer>();
        r.sortingLayerName = sortingLayer;
        r.sortingOrder = order;
        return r;
    }

    private static void SunLayer()
    {
        var r = Layer("Sun", "Background", -100);
        r.AddCircle(new Vector2(0, 0), 3.4f, Sun.WithAlpha(0.25f), 40);
        r.AddCircle(new Vector2(0, 0), 2.3f, Sun, 40);
        var p = r.gameObject.AddComponent<ParallaxLayer>();
        p.factor = new Vector2(1f, 1f); // rides with the camera: the sun never comes closer
        p.SetOrigin(new Vector2(13, 6));
    }

    /// <summary>
    /// A ridge strip two repeats wide whose outline repeats every <paramref name="period"/>, so one
    /// strip that hops by whole periods always covers the screen.
    /// </summary>
    private static void Strip(string name, Vector2 factor, int order, float period, float height, float amp, Color c, float baseY, int bumps)
    {
        var r = Layer(name, "Background", order);
        const int n = 96;
        var pts = new Vector2[n + 3];
        for (int i = 0; i <= n; i++)
        {
            float x = -period + 2 * period * i / n;
            float k = MathF.Tau / period;
            float y = height + amp * (0.5f * MathF.Sin(k * bumps * x) + 0.3f * MathF.Sin(k * (bumps * 2 + 1) * x + 1.3f) + 0.2f * MathF.Sin(k * x * 1 + 0.4f));
            pts[i] = new Vector2(x, y);
        }
        pts[n + 1] = new Vector2(period, -400);
        pts[n + 2] = new Vector2(-period, -400);
        r.AddPolygon(pts, c).WithOutline(FlatStyle.Darker(c, 0.15f), 0.35f);
        var p = r.gameObject.AddComponent<ParallaxLayer>();
        p.factor = factor;
        p.repeatWidth = period;
        p.SetOrigin(new Vector2(0, baseY));
    }

    private static void Clouds()
    {
        const float period = 700f;
        var r = Layer("Clouds", "Background", -1500);
        var rnd = new System.Random(7);
        for (int i = 0; i < 14; i++)
        {
            float x = (float)rnd.NextDouble() * period;
            float y = 14f + (float)rnd.NextDouble() * 120f;
            float s = 1.2f + (float)rnd.NextDouble() * 1.6f;
            for (int copy = -1; copy <= 0; copy++) Puff(r, new Vector2(x + copy * period, y), s);
        }
        var p = r.gameObject.AddComponent<ParallaxLayer>();
        p.factor = new Vector2(0.75f, 0.55f);
        p.repeatWidth = period;
        p.SetOrigin(Vector2.Zero);
    }

    private static void Puff(ShapeRenderer r, Vector2 c, float s)
    {
        r.AddRoundedRect(c + new Vector2(0, -0.2f) * s, new Vector2(4.2f, 1.2f) * s, 0.6f * s, Cloud);
        r.AddCircle(c + new Vector2(-1.1f, 0.3f) * s, 0.9f * s, Cloud, 20);
        r.AddCircle(c + new Vector2(0.2f, 0.7f) * s, 1.2f * s, Cloud, 20);
        r.AddCircle(c + new Vector2(1.3f, 0.25f) * s, 0.8f * s, Cloud, 20);
    }

    private static void Ground()
    {
        float y = FlightRangeScene.GroundY;
        var r = Layer("Grass", "Default", -50);
        float x0 = -2000f, x1 = FlightRangeScene.GroundLength - 2000f;
        // Bands of grass: a few long rectangles cull well and keep the frame light.
        const float chunk = 400f;
        for (float x = x0; x < x1; x += chunk)
        {
            r.AddRect(new Vector2(x + chunk / 2, y - 20f), new Vector2(chunk + 0.5f, 40f), Grass);
            r.AddRect(new Vector2(x + chunk / 2, y - 0.15f), new Vector2(chunk + 0.5f, 0.3f), GrassDark);
        }
    }

    private static void Runway()
    {
        float y = FlightRangeScene.GroundY;
        float start = FlightRangeScene.RunwayStart, len = FlightRangeScene.RunwayLength;
        var r = Layer("Runway", "Default", -40);
        r.AddRect(new Vector2(start + len / 2, y - 0.2f), new Vector2(len, 0.4f), Tarmac);
        for (float x = start + 10; x < start + len - 10; x += 14f)
            r.AddRect(new Vector2(x, y - 0.12f), new Vector2(6f, 0.1f), Marking);
        // Threshold bars at both ends.
        for (int i = 0; i < 4; i++)
        {
            r.AddRect(new Vector2(start + 2 + i * 1.2f, y - 0.12f), new Vector2(0.6f, 0.14f), Marking);
            r.AddRect(new Vector2(start + len - 2 - i * 1.2f, y - 0.12f), new Vector2(0.6f, 0.14f), Marking);
        }
    }

    private static void Buildings()
    {
        float y = FlightRangeScene.GroundY;
        var r = Layer("Airfield", "Background", -20);
        // Hangar behind the start of the runway.
        var hangar = new Vector2(-28f, y);
        r.AddRect(hangar + new Vector2(0, 3.2f), new Vector2(16f, 6.4f), Color.FromHex("#C9B48A")).WithOutline(FlatStyle.Darker(Color.FromHex("#C9B48A")), 0.25f);
        r.AddPolygon(new[] { hangar + new Vector2(-8.6f, 6.2f), hangar + new Vector2(8.6f, 6.2f), hangar + new Vector2(0, 9.6f) }, Roof).WithOutline(FlatStyle.Darker(Roof), 0.25f);
        r.AddRect(hangar + new Vector2(0, 2.4f), new Vector2(9f, 4.8f), Color.FromHex("#5B4A3A"));
        // Control tower.
        var tower = new Vector2(40f, y);
        r.AddRect(tower + new Vector2(0, 4f), new Vector2(3f, 8f), Color.FromHex("#D8CDB4")).WithOutline(FlatStyle.Darker(Color.FromHex("#D8CDB4")), 0.2f);
        r.AddRect(tower + new Vector2(0, 8.8f), new Vector2(4.4f, 1.8f), Color.FromHex("#3B5E7A")).WithOutline(FlatStyle.Darker(Color.FromHex("#3B5E7A")), 0.2f);
        r.AddRect(tower + new Vector2(0, 9.95f), new Vector2(5f, 0.5f), Roof);
        // Windsock on a pole.
        var pole = new Vector2(70f, y);
        r.AddRect(pole + new Vector2(0, 2.5f), new Vector2(0.15f, 5f), Color.FromHex("#888888"));
        r.AddPolygon(new[] { pole + new Vector2(0.1f, 4.9f), pole + new Vector2(2.6f, 4.55f), pole + new Vector2(2.6f, 4.15f), pole + new Vector2(0.1f, 4.0f) }, Color.FromHex("#E8702A"));
    }

    private static void Trees()
    {
        float y = FlightRangeScene.GroundY;
        var rnd = new System.Random(11);
        // Trees by the field and past the end of the runway; each cluster is one renderer so it culls as a unit.
        for (float x = -200f; x < 6000f; x += 60f)
        {
            if (x > FlightRangeScene.RunwayStart - 12 && x < FlightRangeScene.RunwayStart + FlightRangeScene.RunwayLength + 12 && rnd.Next(3) != 0) continue;
            var r = Layer("Trees", "Background", -10);
            int count = 1 + rnd.Next(3);
            for (int i = 0; i < count; i++)
            {
                float tx = x + (float)rnd.NextDouble() * 30f;
                float h = 2.5f + (float)rnd.NextDouble() * 2.5f;
                r.AddRect(new Vector2(tx, y + h * 0.25f), new Vector2(0.35f, h * 0.5f), Wood);
                r.AddEllipse(new Vector2(tx, y + h * 0.65f), new Vector2(h * 0.35f, h * 0.42f), Leaf).WithOutline(FlatStyle.Darker(Leaf), 0.15f);
            }
        }
    }
}

/// <summary>
/// Eases after the airplane: looks a little ahead along its flight, keeps the ground in the lower
/// part of the view near the field, and widens the view as the speed grows.
/// </summary>
public sealed class FollowCamera : Behaviour
{
    public const float NearSize = 13f;
    public const float FarSize = 22f;

    public Transform? target;
    public float followRate = 4.5f;
    public float zoomRate = 1.2f;

    private Camera? _camera;
    private Rigidbody2D? _body;

    protected override void Awake() => _camera = GetComponent<Camera>();

    protected override void LateUpdate()
    {
        if (target == null)
        {
            var found = GameObject.FindWithTag(global::Game.Params.TagInfo.airplane);
            if (found == null) return;
            target = found.transform;
            _body = found.GetComponent<Rigidbody2D>();
            transform.position = Desired(target.RenderMatrix.Translation, Vector2.Zero, _camera!.orthographicSize);
        }
        float dt = Time.deltaTime;
        if (dt <= 0) return;
        var v = _body != null ? _body.velocity : Vector2.Zero;
        float speed = v.Length();
        float size = _camera!.orthographicSize;
        float wanted = NearSize + (FarSize - NearSize) * Math.Clamp(speed / 30f, 0f, 1f);
        size += (wanted - size) * (1f - MathF.Exp(-dt * zoomRate));
        _camera.orthographicSize = size;
        var desired = Desired(target.RenderMatrix.Translation, v, size);
        var p = transform.position;
        transform.position = p + (desired - p) * (1f - MathF.Exp(-dt * followRate));
    }

    private static Vector2 Desired(Vector2 at, Vector2 velocity, float size)
    {
        var lead = velocity * 0.35f;
        if (lead.Length() > size * 0.5f) lead = Vector2.Normalize(lead) * size * 0.5f;
        var d = at + lead + new Vector2(0, 1.5f);
        // Near the ground keep the horizon low in the picture instead of showing half a screen of soil.
        float minY = FlightRangeScene.GroundY + size * 0.62f;
        if (d.Y < minY) d.Y = minY;
        return d;
    }
}
