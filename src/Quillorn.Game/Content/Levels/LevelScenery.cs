/*
 * Builds a level's backdrop from its look and seed as flat shapes on parallax layers, and swaps
 * backdrops as the camera travels. LevelScenery.Build makes one set when the level has no regions;
 * otherwise it makes a base set plus one per region and hands them to a LevelRegionSwitcher. The
 * switcher polls the camera's x and activates the matching set, whose OnEnable paints the camera's
 * sky. Its starts and sets arrays are parallel, so they must keep the same order and length.
 */
using Content.Scenes;
using Content.Airplanes;
using Game.Levels;

namespace Content.Levels;

/// <summary>
/// A level's sky and far scenery: the sky colours on the camera while the level is on, a sun or a
/// moon with stars, clouds, a far range and nearer hills that drift slower than the ground.
/// </summary>
public sealed class LevelScenery : Behaviour
{
    public LevelLook look = new();

    /// <summary>
    /// Runs at each activation, which is how a region change recolours the sky.
    /// </summary>
    protected override void OnEnable()
    {
        var cam = Camera.main;
        if (cam == null) return;
        cam.backgroundColor = Color.FromHex(look.skyBottom);
        cam.backgroundTopColor = Color.FromHex(look.skyTop);
    }

    public static void Build(Transform parent, LevelData l)
    {
        if (l.regions.Count == 0)
        {
            BuildLook(parent, "Scenery", l.look, l.seed);
            return;
        }
        // A long level: one set of sky and far scenery per region, the one under the camera switched on.
        var holder = new GameObject("Regions", parent);
        var switcher = holder.AddComponent<LevelRegionSwitcher>();
        // Minus infinity lets the base look match any x left of the first region, so region i sits
        // at index i + 1.
        var starts = new List<float> { float.NegativeInfinity };
        var sets = new List<GameObject> { BuildLook(holder.transform, "Scenery", l.look, l.seed) };
        for (int i = 0; i < l.regions.Count; i++)
        {
            starts.Add(l.regions[i].from);
            sets.Add(BuildLook(holder.transform, "Scenery_" + (l.regions[i].name.Length > 0 ? l.regions[i].name : i.ToString(System.Globalization.CultureInfo.InvariantCulture)), l.regions[i].look, l.seed + i + 1));
        }
        for (int i = 1; i < sets.Count; i++) sets[i].SetActive(false);
        switcher.starts = starts.ToArray();
        switcher.sets = sets.ToArray();
    }

    private static GameObject BuildLook(Transform parent, string name, LevelLook look, int seed)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<LevelScenery>().look = look;
        // One generator feeds the whole set, so the order of draws is part of the picture: turning
        // stars on uses 180 draws (60 times 3) and shifts the clouds and hills for the same seed.
        var rng = new SeededRandom(seed);

        var sky = FlightRangeScenery.Layer("Sun", SortingLayer.BackgroundId, 0, Vector2.One, new Vector2(10f, 5.2f), 0, go.transform);
        bool night = look.timeOfDay == "night";
        sky.AddCircle(Vector2.Zero, night ? 1.4f : 2.6f, Color.FromHex(look.sun).WithAlpha(0.3f), 32);
        sky.AddCircle(Vector2.Zero, night ? 0.9f : 1.6f, Color.FromHex(look.sun), 32);
        if (look.stars)
            for (int i = 0; i < 60; i++)
                sky.AddCircle(new Vector2(-22f + (float)rng.NextDouble() * 44f, -2f + (float)rng.NextDouble() * 10f), 0.04f + (float)rng.NextDouble() * 0.06f, Color.White.WithAlpha(0.8f), 6);

        var cloud = night ? Color.FromHex("#56607a") : look.season == "winter" ? Color.FromHex("#e8edf2") : Color.FromHex("#f4f8fb");
        var clouds = FlightRangeScenery.Layer("Clouds", SortingLayer.BackgroundId, 10, new Vector2(0.2f, 0f), Vector2.Zero, 240f, go.transform);
        for (int i = 0; i < 26; i++)
        {
            float x = -240f + (float)rng.NextDouble() * 480f, y = 20f + (float)rng.NextDouble() * 160f;
            float w = 2.5f + (float)rng.NextDouble() * 5f;
            clouds.AddEllipse(new Vector2(x, y), new Vector2(w, w * 0.28f), FlatStyle.Darker(cloud, 0.05f), 0, 20);
            clouds.AddEllipse(new Vector2(x - w * 0.3f, y + w * 0.12f), new Vector2(w * 0.45f, w * 0.3f), cloud, 0, 18);
            clouds.AddEllipse(new Vector2(x + w * 0.25f, y + w * 0.18f), new Vector2(w * 0.38f, w * 0.34f), cloud, 0, 18);
        }

        var farC = Color.FromHex(look.farHills);
        // Without a snow colour the default has zero alpha, which the mountain loop reads as no
        // caps.
        var snow = look.snowCaps.Length > 0 ? Color.FromHex(look.snowCaps) : default;
        // Both ranges sit on the horizon when the camera stands at a runway (its height there is about 4).
        const float camY = 4f;
        // The offset cancels the vertical factor at camera height 4: -2.1 + 4 * 0.9 = 1.5.
        var far = FlightRangeScenery.Layer("FarRange", SortingLayer.BackgroundId, 20, new Vector2(0.92f, 0.9f), new Vector2(0, 1.5f - camY * 0.9f), 300f, go.transform);
        far.AddPolygon(Shapes.Box(-300f, -80f, 300f, 0.05f), farC);
        // Peaks step less than 8 units and each reaches at least 4 to either side, so neighbouring
        // bases leave no gap.
        for (float x = -300f; x < 300f; x += 4f + (float)rng.NextDouble() * 4f)
        {
            float h = 4f + (float)rng.NextDouble() * 6f, w = 4f + (float)rng.NextDouble() * 4f;
            far.AddPolygon(Shapes.Poly(x - w, 0, x + w, 0, x + w * 0.1f, h, x - w * 0.15f, h * 0.97f), farC);
            // The cap shares the peak's two summit points; its lower corners at 72% height stay
            // inside the slopes, which are there about 0.37w left and 0.35w right of x.
            if (snow.a > 0) far.AddPolygon(Shapes.Poly(x - w * 0.28f, h * 0.72f, x + w * 0.27f, h * 0.72f, x + w * 0.1f, h, x - w * 0.15f, h * 0.97f), snow);
        }
        var nearC = Color.FromHex(look.nearHills);
        var near = FlightRangeScenery.Layer("Hills", SortingLayer.BackgroundId, 21, new Vector2(0.7f, 0.75f), new Vector2(0, 0.6f - camY * 0.75f), 200f, go.transform);
        near.AddPolygon(Shapes.Box(-200f, -80f, 200f, 0.05f), nearC);
        for (float x = -200f; x < 200f; x += 7f + (float)rng.NextDouble() * 8f)
            near.AddEllipse(new Vector2(x, 0), new Vector2(6f + (float)rng.NextDouble() * 7f, 1.5f + (float)rng.NextDouble() * 2.5f), nearC, 0, 20);
        return go;
    }
}

/// <summary>Switches on the scenery of the region the camera is over (checked four times a second).</summary>
public sealed class LevelRegionSwitcher : Behaviour
{
    /// <summary>Where each set's region starts, ascending; the first is minus infinity.</summary>
    public float[] starts = [];
    public GameObject[] sets = [];
    /// <summary>
    /// -1 matches no index, so the first check that finds a camera and sets always applies its
    /// choice.
    /// </summary>
    private int _shown = -1;
    private Action? _check;

    public int Shown => _shown;

    protected override void OnEnable()
    {
        _check ??= Check;
        Check();
        InvokeRepeating("RegionCheck", _check, 0.25f, 0.25f);
    }

    protected override void OnDisable() => CancelInvoke("RegionCheck");

    public static int IndexAt(float[] starts, float x)
    {
        int k = 0;
        // The last start at or below x wins, hence the ascending order: with starts of minus
        // infinity, 500 and 1200, x = 500 gives 1 and x = 1300 gives 2.
        for (int i = 0; i < starts.Length; i++) if (starts[i] <= x) k = i;
        return k;
    }

    private void Check()
    {
        var cam = Camera.main;
        if (cam == null || sets.Length == 0) return;
        int k = IndexAt(starts, cam.transform.position.X);
        if (k == _shown) return;
        _shown = k;
        // The others go off before the chosen set comes on, so two skies are not left showing
        // together.
        for (int i = 0; i < sets.Length; i++) if (i != k) sets[i].SetActive(false);
        sets[k].SetActive(true);
    }
}
