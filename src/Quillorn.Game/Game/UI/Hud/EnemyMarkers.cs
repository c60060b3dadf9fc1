using Game.Airplane.Controls;
using Game.Modes.AirFight;
using Game.UI.Kit;
using Quillorn.Engine.UI;
using static Game.UI.Kit.UiKit;

namespace Game.UI.Hud;

/// <summary>
/// Where the air fight's enemies are: an enemy out of the clear middle of the picture (off the screen,
/// or behind the dials at the top or the controls at the foot) gets an arrow on the edge of that
/// middle band, pointing at it, larger the nearer it is, with its distance; an enemy in the clear
/// middle gets its distance written over it. The figures are metres, as the altimeter's are, and are
/// written from buffers, so the markers make no garbage however the enemies move.
/// </summary>
public sealed class EnemyMarkers : Behaviour
{
    public const int Count = 6;

    /// <summary>Metres a world unit counts for, as on the altimeter.</summary>
    public const float Metres = Game.Airplane.Controls.Controllers.Utils.Params.HEIGHT_MULTIPLIER;

    /// <summary>The band kept clear of the HUD, as shares of the screen: below the top, above the foot, in from each side.</summary>
    public const float ClearTop = 0.31f, ClearBottom = 0.37f, ClearSide = 0.06f;

    /// <summary>An enemy this near (world units) gets the largest arrow, one this far or further the smallest.</summary>
    public float nearDistance = 25f, farDistance = 160f;
    public float nearScale = 1.6f, farScale = 0.8f;
    /// <summary>The arrow's side at scale 1, canvas units.</summary>
    public float arrowSize = 46f;

    public Canvas? canvas;
    public RectTransform? area;

    /// <summary>The enemies to mark (the fight's, when there is one).</summary>
    public Func<AirFightAirplaneSpawner?> spawner = static () => AirFightController.Instance?.Spawner;

    private readonly RectTransform?[] _marks = new RectTransform?[Count];
    private readonly Image?[] _arrows = new Image?[Count];
    private readonly RectTransform?[] _plates = new RectTransform?[Count];
    private readonly Text?[] _labels = new Text?[Count];
    private readonly int[] _shownMetres = new int[Count];
    private readonly Vector2[][] _points = new Vector2[Count][];
    private readonly char[] _buffer = new char[16];
    private readonly Vector2[] _at = new Vector2[Count], _step = new Vector2[Count], _aim = new Vector2[Count];

    /// <summary>How far apart two markers stay, canvas units.</summary>
    public const float Spacing = 64f;

    /// <summary>Markers showing now (for tests): arrows at the edge and distance tags.</summary>
    public int ArrowsShown { get; private set; }
    public int TagsShown { get; private set; }

    /// <summary>Marker <paramref name="i"/>: its arrow's centre on the canvas, its size, whether the arrow shows, and its text.</summary>
    public (Vector2 At, float Size, bool Arrow, string Text) Marker(int i) =>
        (_marks[i]!.anchoredPosition, _marks[i]!.sizeDelta.X, _arrows[i]!.enabled, _labels[i]!.text);

    public static EnemyMarkers Build(Transform root)
    {
        var rootRt = root.GetComponent<RectTransform>()!;
        var rt = Node(rootRt, "Enemy markers", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
        var m = rt.gameObject.AddComponent<EnemyMarkers>();
        m.area = rt;
        m.canvas = root.GetComponentInParent<Canvas>();
        for (int i = 0; i < Count; i++)
        {
            var mark = Node(rt, "Marker " + i, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(m.arrowSize, m.arrowSize));
            var arrow = Img(mark, ImageShape.Polygon, new Color(0.9f, 0.18f, 0.12f, 0.95f));
            arrow.outlineWidth = 3f;
            arrow.outlineColor = new Color(0.25f, 0.05f, 0.03f, 1f);
            m._points[i] = new Vector2[3];
            arrow.points = m._points[i];
            var plate = Node(mark, "Distance", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110, 34));
            var bg = Img(plate, ImageShape.RoundedRect, GameTheme.NavyDeep.WithAlpha(0.7f));
            bg.cornerRadius = 8f;
            var label = Txt(plate, "", 24, GameTheme.Cream, TextAnchor.MiddleCenter, bold: true);
            m._marks[i] = mark;
            m._arrows[i] = arrow;
            m._plates[i] = plate;
            m._labels[i] = label;
            m._shownMetres[i] = -1;
            mark.gameObject.SetActive(false);
        }
        rt.gameObject.SetActive(false);
        return m;
    }

    protected override void LateUpdate()
    {
        int arrows = 0, tags = 0, i = 0;
        var s = spawner();
        var cam = Camera.main;
        var player = MainAirplaneController.Instance;
        if (s != null && cam != null && player != null && canvas != null)
        {
            Vector2 from = player.transform.position;
            foreach (var enemy in s.Enemies)
            {
                if (i >= Count) break;
                if (enemy == null || enemy.gameObject == null || !enemy.gameObject.activeInHierarchy) continue;
                if (Show(i++, cam, enemy.position, from)) arrows++;
                else tags++;
            }
        }
        // Enemies flying together would put their markers on one another: each later one steps aside
        // along the band's edge until it is clear of those before it.
        int shown = i;
        for (int j = 1; j < shown; j++)
        {
            for (int tries = 0; tries < Count; tries++)
            {
                bool clear = true;
                for (int k = 0; k < j; k++)
                    if (Vector2.DistanceSquared(_at[k], _at[j]) < Spacing * Spacing) { clear = false; break; }
                if (clear) break;
                _at[j] += _step[j] * Spacing;
            }
            _marks[j]!.anchoredPosition = _at[j];
        }
        for (; i < Count; i++)
            if (_marks[i] is { } m && m.gameObject.activeSelf) m.gameObject.SetActive(false);
        ArrowsShown = arrows;
        TagsShown = tags;
    }

    // Places marker i for an enemy at `world`; true when it shows as an arrow at the band's edge.
    private bool Show(int i, Camera cam, Vector2 world, Vector2 from)
    {
        var mark = _marks[i]!;
        if (!mark.gameObject.activeSelf) mark.gameObject.SetActive(true);
        float w = cam.pixelWidth, h = cam.pixelHeight;
        var screen = cam.WorldToScreenPoint(world);
        float x0 = ClearSide * w, x1 = (1f - ClearSide) * w, y0 = ClearBottom * h, y1 = (1f - ClearTop) * h;
        bool inside = screen.X >= x0 && screen.X <= x1 && screen.Y >= y0 && screen.Y <= y1;
        float distance = Vector2.Distance(world, from);
        float k = Math.Clamp((distance - nearDistance) / MathF.Max(farDistance - nearDistance, 1f), 0f, 1f);
        float size = arrowSize * (nearScale + (farScale - nearScale) * k);
        var arrow = _arrows[i]!;
        var plate = _plates[i]!;
        Vector2 at;
        if (inside)
        {
            // In the clear middle it shows itself: only its distance, just over it.
            arrow.enabled = false;
            at = RectTransformUtility.ScreenToCanvasPoint(canvas!, screen + new Vector2(0f, 34f * h / 720f));
            plate.anchoredPosition = Vector2.Zero;
        }
        else
        {
            // On the band's edge, on the line from its middle to the enemy.
            var c = new Vector2((x0 + x1) / 2f, (y0 + y1) / 2f);
            var d = screen - c;
            float tx = MathF.Abs(d.X) > 1e-3f ? (x1 - x0) / 2f / MathF.Abs(d.X) : float.MaxValue;
            float ty = MathF.Abs(d.Y) > 1e-3f ? (y1 - y0) / 2f / MathF.Abs(d.Y) : float.MaxValue;
            float t = MathF.Min(tx, ty);
            if (!float.IsFinite(t) || t > 1e6f) t = 0f;
            at = RectTransformUtility.ScreenToCanvasPoint(canvas!, c + d * t);
            var dir = d.LengthSquared() > 1e-6f ? Vector2.Normalize(d) : Vector2.UnitX;
            Aim(i, dir);
            _aim[i] = dir;
            arrow.enabled = true;
            // The distance sits on the inner side of the arrow, towards the middle of the picture.
            plate.anchoredPosition = -dir * (size * 0.5f + 34f);
        }
        mark.anchoredPosition = at;
        _at[i] = at;
        // Along the band's edge (across the direction to the enemy), or down for a tag in the picture.
        _step[i] = inside ? -Vector2.UnitY : new Vector2(-_aim[i].Y, _aim[i].X);
        mark.sizeDelta = new Vector2(size, size);
        Write(i, distance);
        return !inside;
    }

    // A triangle in the marker's box, its tip towards `dir`.
    private void Aim(int i, Vector2 dir)
    {
        var p = _points[i];
        var c = new Vector2(0.5f, 0.5f);
        var side = new Vector2(-dir.Y, dir.X);
        p[0] = c + dir * 0.5f;
        p[1] = c - dir * 0.4f + side * 0.38f;
        p[2] = c - dir * 0.4f - side * 0.38f;
    }

    // "480 m": the distance in the altimeter's metres to the nearest ten, written only when it changes.
    private void Write(int i, float distance)
    {
        int metres = (int)MathF.Round(distance * Metres / 10f) * 10;
        if (metres == _shownMetres[i]) return;
        _shownMetres[i] = metres;
        if (!metres.TryFormat(_buffer, out int n, default, System.Globalization.CultureInfo.InvariantCulture)) return;
        _buffer[n] = ' ';
        _buffer[n + 1] = 'm';
        _labels[i]!.SetText(_buffer.AsSpan(0, n + 2));
    }
}
