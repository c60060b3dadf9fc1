using Quillorn.Engine.Rendering;

namespace Menu;

/// <summary>
/// The menu's painted sky: a dawn gradient, a low sun, two ranges of hills on the horizon, drifting
/// clouds and a biplane crossing far away. Drawn in screen space, scaled from a 1920×1080 layout,
/// in the same flat poster style as the flight scenes. Allocates nothing per frame.
/// </summary>
public sealed class MenuBackdrop : Behaviour, IDrawPass
{
    public int Order => -10;

    // Sky, hills and the ground below them cover the whole screen.
    public bool CoversScreen => true;

    public static readonly Color SkyTop = Color.FromHex("#1B2A49");
    public static readonly Color SkyMid = Color.FromHex("#3E5C8A");
    public static readonly Color SkyLow = Color.FromHex("#E9B872");
    public static readonly Color Sun = Color.FromHex("#F6E7C1");
    public static readonly Color HillFar = Color.FromHex("#566E7A");
    public static readonly Color HillNear = Color.FromHex("#2F4A3A");
    public static readonly Color Cloud = Color.FromHex("#F3EBDD");
    private static readonly Color FarPlane = SkyTop.WithAlpha(0.8f);

    private readonly Vector2[] _poly = new Vector2[64];

    // Cloud heights as a share of the screen: above the title and low over the hills, never across the title.
    private static readonly float[] CloudRows = { 0.05f, 0.44f, 0.38f, 0.50f, 0.07f };
    private float _t;

    protected override void OnEnable() => EngineRuntime.Current.DrawPasses.Add(this);
    protected override void OnDisable() => EngineRuntime.Current.DrawPasses.Remove(this);
    protected override void Update() => _t += Time.unscaledDeltaTime;

    public void Draw(IRenderer r)
    {
        float w = r.ScreenWidth, h = r.ScreenHeight;
        float s = h / 1080f;
        float horizon = h * 0.68f;
        r.DrawRectGradientV(new Rect(0, 0, w, horizon * 0.55f), SkyTop, SkyMid);
        r.DrawRectGradientV(new Rect(0, horizon * 0.55f - 1, w, horizon * 0.45f + 2), SkyMid, SkyLow);

        // Sun with a soft halo sitting on the horizon.
        var sun = new Vector2(w * 0.72f, horizon - 40 * s);
        r.DrawCircle(sun, 150 * s, Sun.WithAlpha(0.12f));
        r.DrawCircle(sun, 110 * s, Sun.WithAlpha(0.25f));
        r.DrawCircle(sun, 78 * s, Sun);

        for (int i = 0; i < CloudRows.Length; i++)
        {
            float speed = 12 + i * 7;
            float x = ((i * 517 + _t * speed * s) % (w + 500 * s)) - 250 * s;
            DrawCloud(r, new Vector2(x, h * CloudRows[i]), (0.6f + 0.15f * (i % 3)) * s);
        }

        DrawHills(r, w, horizon, s, 140, 0.0031f, 1.7f, HillFar);
        r.DrawRect(new Rect(0, horizon, w, 60 * s), HillFar);
        // A biplane far off, crossing the sky.
        float px = ((_t * 40 * s) % (w + 300 * s)) - 150 * s;
        DrawTinyPlane(r, new Vector2(px, h * 0.30f + MathF.Sin(_t * 0.8f) * 8 * s), s);
        DrawHills(r, w, horizon + 40 * s, s, 90, 0.0052f, 0.4f, HillNear);
        r.DrawRect(new Rect(0, horizon + 40 * s, w, h - horizon), HillNear);
    }

    private void DrawHills(IRenderer r, float w, float baseY, float s, float amp, float freq, float phase, Color c)
    {
        // A band of quads along the ridge; each is convex so the fan fill is exact.
        const int n = 48;
        float step = w / n;
        for (int i = 0; i < n; i++)
        {
            float x0 = i * step, x1 = x0 + step + 1;
            float y0 = baseY - Ridge(x0 / s, amp, freq, phase) * s;
            float y1 = baseY - Ridge(x1 / s, amp, freq, phase) * s;
            _poly[0] = new Vector2(x0, baseY + 2);
            _poly[1] = new Vector2(x1, baseY + 2);
            _poly[2] = new Vector2(x1, y1);
            _poly[3] = new Vector2(x0, y0);
            r.DrawPolygon(_poly.AsSpan(0, 4), c);
        }
    }

    private static float Ridge(float x, float amp, float freq, float phase) =>
        amp * (0.55f + 0.3f * MathF.Sin(x * freq + phase) + 0.15f * MathF.Sin(x * freq * 2.7f + phase * 3));

    private static void DrawCloud(IRenderer r, Vector2 p, float s)
    {
        r.DrawCircle(p + new Vector2(0, 0) * s, 48 * s, Cloud);
        r.DrawCircle(p + new Vector2(55, 12) * s, 38 * s, Cloud);
        r.DrawCircle(p + new Vector2(-55, 14) * s, 34 * s, Cloud);
        r.DrawRectRounded(new Rect(p.X - 90 * s, p.Y + 5 * s, 180 * s, 44 * s), 1f, Cloud);
    }

    private void DrawTinyPlane(IRenderer r, Vector2 p, float s)
    {
        var c = FarPlane;
        r.DrawRectRounded(new Rect(p.X - 30 * s, p.Y - 5 * s, 60 * s, 10 * s), 1f, c);
        r.DrawRect(new Rect(p.X - 8 * s, p.Y - 16 * s, 22 * s, 4 * s), c);
        r.DrawRect(new Rect(p.X - 8 * s, p.Y + 6 * s, 22 * s, 4 * s), c);
        _poly[0] = new Vector2(p.X - 30 * s, p.Y - 3 * s);
        _poly[1] = new Vector2(p.X - 40 * s, p.Y - 16 * s);
        _poly[2] = new Vector2(p.X - 34 * s, p.Y - 16 * s);
        _poly[3] = new Vector2(p.X - 24 * s, p.Y - 3 * s);
        r.DrawPolygon(_poly.AsSpan(0, 4), c);
    }
}
