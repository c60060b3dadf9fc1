using Game.Airplane;
using Game.Airplane.Controls;
using Game.Fight.Armor;
using Game.UI.Kit;
using Quillorn.Engine.UI;
using static Game.UI.Kit.UiKit;

namespace Game.UI.Hud;

/// <summary>
/// Markers over the flight view for what lies on the ground: the runway to land on (over it once it
/// is near, at the picture's edge while it is out of sight), and, when the airplane is higher than the
/// view can follow the ground, the ground itself (with the height above it) and the nearest live
/// target, both at the lower edge of the picture just above the controls. Placed after the camera
/// every frame; the numbers go through a buffer, so a steady flight makes no garbage.
/// </summary>
public sealed class GroundMarkers : Behaviour
{
    /// <summary>The ground height at an x.</summary>
    public Func<float, float> ground = static _ => 0f;
    /// <summary>World x of the level's ground targets.</summary>
    public float[] targetXs = [];
    /// <summary>The runway to land on, world x from and to (NaN: none).</summary>
    public float runwayFrom = float.NaN, runwayTo = float.NaN;
    /// <summary>How near (world units) the runway must be for its marker to show.</summary>
    public float runwayNear = 900f;
    /// <summary>How far (world units) a target is looked for.</summary>
    public float targetReach = 500f;
    /// <summary>Share of the picture's height, from its foot, the bottom controls cover: edge markers sit just above.</summary>
    public float controlsLine = 0.36f;
    /// <summary>Ground below this share of the picture's height counts as out of sight (under the controls or below the picture).</summary>
    public float hiddenLine = 0.12f;


    public static readonly Color RunwayGreen = Color.FromBytes(0x8C, 0xE0, 0x52);
    /// <summary>Sets the markers up for the flight once the level and the start point are known.</summary>
    public Action<GroundMarkers>? setup;
    private bool _setUp;
    private string _groundWord = "";

    private RectTransform? _canvas;
    private Marker _runway, _ground, _target, _bomb;
    private readonly char[] _buf = new char[16];
    private long _shownMetres = long.MinValue;
    private readonly List<Collider2D> _found = new(4);
    private float _targetX = float.NaN, _nextLook;

    /// <summary>Where the runway marker stands now, in 0..1 of the picture (NaN: hidden).</summary>
    public Vector2 RunwayViewport { get; private set; } = new(float.NaN);
    public bool GroundShown => _ground.Root != null && _ground.Root.gameObject.activeSelf;
    public bool TargetShown => _target.Root != null && _target.Root.gameObject.activeSelf;
    public bool BombShown => _bomb.Root != null && _bomb.Root.gameObject.activeSelf;
    public bool RunwayShown => _runway.Root != null && _runway.Root.gameObject.activeSelf;

    private struct Marker
    {
        public RectTransform? Root;
        public RectTransform? Arrow;
        public Text? Label;
    }

    public void Build()
    {
        var canvas = UIFactory.CreateCanvas("GroundMarkers", sortingOrder: 4);
        canvas.transform.SetParent(transform, false);
        _canvas = canvas.rectTransform;
        _runway = Make("runway", RunwayGreen, Tr("hud.runway"));
        _ground = Make("ground", GameTheme.Cream, Tr("hud.ground"));
        _target = Make("target", GameTheme.Brick, Tr("hud.target"));
        _bomb = Make("bomb fall", GameTheme.Orange, Tr("hud.bombFall"));
    }

    private Marker Make(string name, Color color, string label)
    {
        var root = UIFactory.CreateRect(_canvas!.transform, name, new Vector2(220, 120));
        root.Place(Vector2.Zero, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(220, 120));
        var arrow = Node(root, "arrow", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(46, 34));
        var img = Img(arrow, ImageShape.Polygon, color);
        // Points down: at what it marks.
        img.points = [new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 0)];
        img.outlineWidth = 2f;
        img.outlineColor = GameTheme.Navy;
        var text = Txt(Node(root, "label", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(220, 40)), label, 26, color, TextAnchor.MiddleCenter, true);
        root.gameObject.SetActive(false);
        return new Marker { Root = root, Arrow = arrow, Label = text };
    }

    protected override void LateUpdate()
    {
        var cam = Camera.main;
        var plane = MainAirplaneController.Instance;

        if (!_setUp) { _setUp = true; setup?.Invoke(this); _groundWord = Tr("hud.ground"); }
        if (_canvas == null || cam == null || plane == null || !MainAirplaneControlHelper.IsLoaded) { Hide(); return; }
        var size = _canvas.rect.size;
        var view = cam.worldRect;
        var p = plane.transform.position;
        // The picture's usable foot: above the bottom controls.
        float footY = view.yMin + view.height * controlsLine;

        // The runway: over its touchdown point when near; held inside the picture when out of sight.
        if (float.IsFinite(runwayFrom) && MathF.Abs((runwayFrom + runwayTo) / 2 - p.X) < runwayNear)
        {
            float x = runwayFrom + (runwayTo - runwayFrom) * 0.2f;
            var at = new Vector2(x, ground(x) + 2f);
            RunwayViewport = Place(ref _runway, cam, view, at, footY, size);
        }
        else { Show(_runway, false); RunwayViewport = new Vector2(float.NaN); }

        float g = ground(p.X);
        // Out of sight: under the picture, or down among the bottom controls.
        float hiddenY = view.yMin + view.height * hiddenLine;
        bool groundOut = g < hiddenY;
        if (groundOut)
        {
            Place(ref _ground, cam, view, new Vector2(p.X, g), footY, size);
            long metres = HudNumber.Round((p.Y - g) * 11f);
            if (metres != _shownMetres && _ground.Label != null)
            {
                _shownMetres = metres;
                var label = _groundWord;
                int n;
                label.AsSpan().CopyTo(_buf);
                n = Math.Min(label.Length, _buf.Length - 8);
                _buf[n++] = ' ';
                if (metres.TryFormat(_buf.AsSpan(n, _buf.Length - n - 2), out int w, default, System.Globalization.CultureInfo.InvariantCulture)) n += w;
                _buf[n++] = ' ';
                _buf[n++] = 'm';
                _ground.Label.SetText(_buf.AsSpan(0, n));
            }
        }
        else Show(_ground, false);

        // The nearest live target, when it stands below the picture's foot.
        if (Time.time >= _nextLook)
        {
            _nextLook = Time.time + 0.25f;
            _targetX = NearestTarget(p.X);
        }
        if (groundOut && float.IsFinite(_targetX) && ground(_targetX) < hiddenY)
            Place(ref _target, cam, view, new Vector2(_targetX, ground(_targetX)), footY, size);
        else Show(_target, false);

        // The aiming aid's bomb point, when it falls outside the picture or behind the controls at its edges.
        var aid = AimAid.Shown;
        var b = aid != null && aid.isActiveAndEnabled ? aid.BombPoint : new Vector2(float.NaN);
        bool bombOut = float.IsFinite(b.X) && (b.X > view.xMax - view.width * 0.15f || b.X < view.xMin + view.width * 0.15f || b.Y < view.yMin + view.height * hiddenLine);
        // A row above the others: at the edge it would stand on the runway's marker.
        if (bombOut) Place(ref _bomb, cam, view, b, footY + view.height * 0.1f, size);
        else Show(_bomb, false);
    }

    private float NearestTarget(float x)
    {
        float best = float.NaN, bestD = targetReach;
        foreach (float tx in targetXs)
        {
            float d = MathF.Abs(tx - x);
            if (d >= bestD) continue;
            _found.Clear();
            Physics2D.OverlapCircle(new Vector2(tx, ground(tx) + 1f), 3f, _found, 1 << GameLayers.Enemy);
            bool live = false;
            foreach (var c in _found)
                if (c.GetComponent<ISimpleArmor>() is { isDestroyed: false }) { live = true; break; }
            if (!live) continue;
            best = tx;
            bestD = d;
        }
        return best;
    }

    // At the world point, or at the picture's edge (above the controls) in its direction when it is out of sight.
    private static Vector2 Place(ref Marker m, Camera cam, Rect view, Vector2 world, float footY, Vector2 canvas)
    {
        if (m.Root == null) return new Vector2(float.NaN);
        // Inside the picture, clear of the armament panels and the throttle at the right-hand edge.
        float x = Math.Clamp(world.X, view.xMin + view.width * 0.06f, view.xMax - view.width * 0.2f);
        float y = Math.Clamp(world.Y, footY, MathF.Max(footY, view.yMax - view.height * 0.3f));
        var vp = cam.WorldToViewportPoint(new Vector2(x, y));
        m.Root.anchoredPosition = new Vector2(vp.X * canvas.X, vp.Y * canvas.Y);
        Show(m, true);
        return vp;
    }

    private static void Show(Marker m, bool on)
    {
        if (m.Root != null && m.Root.gameObject.activeSelf != on) m.Root.gameObject.SetActive(on);
    }

    private void Hide()
    {
        Show(_bomb, false);
        Show(_runway, false);
        Show(_ground, false);
        Show(_target, false);
    }
}
