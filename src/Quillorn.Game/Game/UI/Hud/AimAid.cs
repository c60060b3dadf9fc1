using Game.Airplane;
using Game.Airplane.Components;
using Game.Airplane.Controls;
using Game.Fight.Bombs;
using Game.Modes.Autopilot;

namespace Game.UI.Hud;

/// <summary>
/// The aiming aid (the player's saved option): a dashed line along the guns out to their reach, and a
/// cross on the ground where a bomb let go now would land (the airplane's speed and gravity, as the
/// bomb falls). It is the airplane's aim object, shown and hidden with the option; the line and the
/// cross are world objects of their own, placed every frame after the airplane is drawn, so the
/// airplane's half-roll (a mirror image) never turns them over.
/// </summary>
public sealed class AimAid : Behaviour
{
    /// <summary>The guns' reach when no gun tells it (world units).</summary>
    public float defaultReach = 60f;
    /// <summary>The ground height at an x (the level's; the scripted pilot's view of it by default).</summary>
    public Func<float, float> ground = static x => ScriptedPilot.Ground(x);

    private GameObject? _line, _cross;

    /// <summary>The aid shown now, if any (the HUD holds its bomb point at the picture's edge when it is out of sight).</summary>
    public static AimAid? Shown { get; private set; }
    private float _reach = float.NaN;

    /// <summary>Where the cross stands now (NaN: hidden), and the guns' line length; for tests.</summary>
    public Vector2 BombPoint { get; private set; } = new(float.NaN);
    public float Reach => _reach;
    public bool CrossShown => _cross != null && _cross.activeSelf;

    protected override void OnEnable()
    {
        _line?.SetActive(true);
        Shown = this;
    }

    protected override void OnDisable()
    {
        if (ReferenceEquals(Shown, this)) Shown = null;
        _line?.SetActive(false);
        _cross?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_line != null) Destroy(_line);
        if (_cross != null) Destroy(_cross);
    }

    private void Build(float reach)
    {
        _reach = reach;
        _line = new GameObject("AimLine");
        var line = _line.AddComponent<ShapeRenderer>();
        line.sortingLayerID = SortingLayer.EffectsId;
        line.sortingOrder = 5;
        var c = new Color(1f, 0.95f, 0.7f, 0.7f);
        // Dashes from a little ahead of the nose out to the reach.
        for (float x = 3f; x < reach; x += 3f) line.AddPolygon(Box(x, -0.09f, MathF.Min(x + 1.6f, reach), 0.09f), c);
        _cross = new GameObject("AimBombCross");
        var cross = _cross.AddComponent<ShapeRenderer>();
        cross.sortingLayerID = SortingLayer.ForegroundId;
        cross.sortingOrder = 5;
        var red = new Color(0.95f, 0.3f, 0.15f, 0.9f);
        cross.AddPolygon(Box(-1.6f, -0.14f, 1.6f, 0.14f), red);
        cross.AddPolygon(Box(-0.14f, -1.6f, 0.14f, 1.6f), red);
        cross.AddCircle(Vector2.Zero, 1.1f, red.WithAlpha(0.25f));
        _cross.SetActive(false);
    }

    private static Vector2[] Box(float x0, float y0, float x1, float y1) => [new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1)];

    protected override void LateUpdate()
    {
        var plane = MainAirplaneController.Instance;
        var body = MainAirplaneControlHelper.Instance?.body;
        if (plane == null || body == null || !MainAirplaneControlHelper.IsLoaded) return;
        if (!float.IsFinite(_reach))
        {
            float reach = defaultReach;
            foreach (var g in GunMachineComponent.Instances)
                if (g != null && g.FireController != null) { reach = g.FireController.HitLength; break; }
            Build(reach);
        }
        var at = plane.transform.RenderMatrix.Translation;
        var nose = plane.transform.right;
        _line!.transform.position = at;
        _line.transform.rotation = MathF.Atan2(nose.Y, nose.X) * 180f / MathF.PI;
        // As thick on screen in a wide view as in a close one.
        float k = MathF.Max(1f, (Camera.main?.orthographicSize ?? 12f) / 12f);
        _line.transform.localScale = new Vector2(1f, k);
        _cross!.transform.localScale = new Vector2(k, k);

        // The cross only while there is a bomb to drop and ground under the fall.
        bool bombs = BombController.Instance?.UpgradeData is { Count: > 0 };
        // From where the rack lets a bomb go: under the airplane's body, at its speed.
        var start = plane.transform.position - new Vector2(0, 1f);
        float g0 = ground(start.X);
        if (bombs && start.Y - g0 > 0.5f)
        {
            var (x, _) = BombAimer.Impact(start, body.velocity, g0);
            // A second look with the ground where it lands, for hills along the way.
            (x, _) = BombAimer.Impact(start, body.velocity, ground(x));
            BombPoint = new Vector2(x, ground(x) + 0.3f);
            _cross!.transform.position = BombPoint;
            if (!_cross.activeSelf) _cross.SetActive(true);
        }
        else
        {
            BombPoint = new Vector2(float.NaN);
            if (_cross != null && _cross.activeSelf) _cross.SetActive(false);
        }
    }
}
