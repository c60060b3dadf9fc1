using Content.Airplanes;
using Content.Targets;
using Game.Fight.AfterEffect;
using Game.Levels;

namespace Content.Levels;

/// <summary>
/// Builds the streamed pieces of a level from its data: the ground with its collider, runways,
/// lakes, trees and houses, and ground targets, one piece per <see cref="LevelData.pieceWidth"/>.
/// Everything in a piece is placed relative to the piece's left edge.
/// </summary>
public static class LevelPieces
{
    public const int GroundLayer = 8;
    /// <summary>How far the soil reaches down under the ground line.</summary>
    public const float Bedrock = -80f;
    public const float Step = 10f;
    /// <summary>Flat ground added beyond each end of a level, so the ground never runs out.</summary>
    public const int EdgePieces = 2;

    public static string PieceName(LevelData l, int i) => $"{Path.GetFileNameWithoutExtension(l.file)}_{i}";

    /// <summary>Left edge of piece <paramref name="i"/> (negative indices and those past the end are the flat edge pieces).</summary>
    public static float PieceX(LevelData l, int i) => l.startX + i * l.pieceWidth;

    public static IEnumerable<int> PieceIndices(LevelData l)
    {
        for (int i = -EdgePieces; i < l.PieceCount + EdgePieces; i++) yield return i;
    }

    public static float Height(LevelData l, float x) => x < l.startX || x > l.endX ? 0f : l.GroundHeight(x);

    public static Prefab Piece(LevelData l, int i) => new(PieceName(l, i), go => Build(go, l, i));

    private static Color C(string hex) => Color.FromHex(hex);

    private static void Build(GameObject root, LevelData l, int i)
    {
        float x0 = PieceX(l, i), x1 = x0 + l.pieceWidth;
        // A long level changes its look along the way: a piece takes the look of the region it starts in.
        var look = l.LookAt(x0);
        float treeDensity = l.TreeDensityAt(x0), houseDensity = l.HouseDensityAt(x0);
        // The collider: the ground line as one chain over the piece.
        var ground = new GameObject("Ground", root.transform) { layer = GroundLayer, tag = "ground" };
        ground.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Static;
        var pts = new List<Vector2>();
        for (float x = x0; x <= x1 + 0.01f; x += Step) pts.Add(new Vector2(x - x0, Height(l, x)));
        var edge = ground.AddComponent<EdgeCollider2D>();
        edge.points = pts.ToArray();
        edge.sharedMaterial = new PhysicsMaterial2D("Ground", 0.8f, 0f);

        var soil = ground.AddComponent<ShapeRenderer>();
        soil.sortingLayerID = SortingLayer.DefaultId;
        soil.sortingOrder = 0;
        var grass = C(look.grass);
        var grassDark = FlatStyle.Darker(grass, 0.18f);
        var soilC = C(look.soil);
        for (int k = 0; k + 1 < pts.Count; k++)
        {
            var a = pts[k];
            var b = pts[k + 1];
            // Slight overlap hides seams between quads.
            soil.AddPolygon(Shapes.Quad(a.X, Bedrock, a.Y - 1.1f, b.X + 0.05f, Bedrock, b.Y - 1.1f), soilC);
            soil.AddPolygon(Shapes.Quad(a.X, a.Y - 1.2f, a.Y, b.X + 0.05f, b.Y - 1.2f, b.Y), grass);
            soil.AddPolygon(Shapes.Quad(a.X, a.Y - 0.12f, a.Y, b.X + 0.05f, b.Y - 0.12f, b.Y), grassDark);
        }

        var deco = new GameObject("Scenery", root.transform).AddComponent<ShapeRenderer>();
        deco.sortingLayerID = SortingLayer.DefaultId;
        deco.sortingOrder = 1;
        var rng = new SeededRandom(l.seed * 7919 + i * 104729);
        bool winter = look.season == "winter";
        bool autumn = look.season == "autumn";
        var treeC = C(look.trees);
        for (float x = x0; x < x1; x += 5f)
        {
            if (Flat(l, x) || l.IsWater(x)) continue;
            double r = rng.NextDouble();
            if (r < treeDensity * 5) Tree(deco, x - x0, Height(l, x), 0.8f + (float)rng.NextDouble() * 0.9f, treeC, winter, autumn, rng);
            else if (r < (treeDensity + houseDensity) * 5) House(deco, x - x0, Height(l, x), rng, winter);
        }

        bool landing = false;
        foreach (var a in l.aerodromes)
            if (a.x < x1 && a.x + a.length > x0) { Runway(root, deco, a.x - x0, a.length, winter); landing = true; }
        // A runway is a landing surface: the Gravitation modifier's soft landing works on it.
        if (landing) ground.AddComponent<Game.ControlPoint.GravityLockEventer>();
        if (l.repair is { } rep && rep.x < x1 && rep.x + rep.length > x0) RepairStrip(deco, rep.x - x0, rep.length);

        foreach (var w in l.water)
        {
            float f = MathF.Max(w.from, x0), t = MathF.Min(w.to, x1);
            if (t <= f) continue;
            Water(root, f - x0, t - x0, C(look.water));
        }

        // Targets are switched on near the camera (and near a falling bomb) by the piece's activator.
        var targets = new GameObject("Targets", root.transform);
        foreach (var t in l.targets)
            if (t.x >= x0 && t.x < x1) Target(targets, l, t, x0);
        if (targets.transform.childCount > 0)
            root.AddComponent<Game.Load.Activate.RunTimeActivator>().objectContainers =
                [new Game.Load.Activate.ActivateData { Name = "Targets", container = targets.transform, listenerType = Game.Load.Activate.ExternalActivator_TriggerType.Bomb, x_delta = 90f }];

        if (i < 0 || i >= l.PieceCount) FrontLine(deco, x0, x1, i < 0);
    }

    private static bool Flat(LevelData l, float x)
    {
        foreach (var a in l.aerodromes) if (x > a.x - 30 && x < a.x + a.length + 30) return true;
        if (l.repair is { } r && x > r.x - 30 && x < r.x + r.length + 30) return true;
        return false;
    }

    private static void Tree(ShapeRenderer r, float x, float y, float s, Color c, bool winter, bool autumn, SeededRandom rng)
    {
        r.AddPolygon(Shapes.Box(x - 0.12f * s, y - 0.2f, x + 0.12f * s, y + 1.2f * s), Color.FromHex("#6b4a2b"));
        if (rng.NextDouble() < 0.5)
        {
            // A fir: two stacked triangles.
            r.AddPolygon(Shapes.Poly(x - 1.1f * s, y + 0.8f * s, x + 1.1f * s, y + 0.8f * s, x, y + 2.6f * s), c).Styled(0.05f, true);
            r.AddPolygon(Shapes.Poly(x - 0.8f * s, y + 1.7f * s, x + 0.8f * s, y + 1.7f * s, x, y + 3.3f * s), FlatStyle.Lighter(c, 0.08f)).Styled(0.05f, true);
            if (winter) r.AddPolygon(Shapes.Poly(x - 0.35f * s, y + 2.6f * s, x + 0.35f * s, y + 2.6f * s, x, y + 3.3f * s), Color.FromHex("#f4f8fb"));
            return;
        }
        var crown = autumn && rng.NextDouble() < 0.6 ? Color.FromHex(rng.NextDouble() < 0.5 ? "#d9822b" : "#c7452e") : c;
        if (winter) crown = Color.FromHex("#8a7e70");
        r.AddEllipse(new Vector2(x, y + 1.9f * s), new Vector2(0.9f * s, 1.1f * s), crown, 0, 16).Styled(0.05f, true);
    }

    private static void House(ShapeRenderer r, float x, float y, SeededRandom rng, bool winter)
    {
        float w = 2.4f + (float)rng.NextDouble() * 2f, h = 1.8f + (float)rng.NextDouble();
        var wall = Color.FromHex(rng.NextDouble() < 0.5 ? "#e3d3b4" : "#cdb79a");
        r.AddPolygon(Shapes.Box(x, y - 0.3f, x + w, y + h), wall).Styled(0.05f, true);
        r.AddPolygon(Shapes.Poly(x - 0.3f, y + h, x + w + 0.3f, y + h, x + w / 2, y + h + 1.3f), winter ? Color.FromHex("#f4f8fb") : Color.FromHex("#a4452f")).Styled(0.05f, false);
        r.AddPolygon(Shapes.Box(x + w * 0.35f, y + h * 0.35f, x + w * 0.6f, y + h * 0.7f), Color.FromHex("#5a7894"));
    }

    private static void Runway(GameObject root, ShapeRenderer r, float x, float length, bool winter)
    {
        var asphalt = Color.FromHex(winter ? "#6d7278" : "#55585c");
        r.AddPolygon(Shapes.Box(x, -0.35f, x + length, 0.02f), asphalt);
        for (float d = x + 10f; d < x + length - 10f; d += 12f) r.AddPolygon(Shapes.Box(d, -0.2f, d + 5f, -0.08f), Color.FromHex("#f2f2f2"));
        for (int k = 0; k < 3; k++)
        {
            r.AddPolygon(Shapes.Box(x + 2 + k * 1.1f, -0.3f, x + 2.6f + k * 1.1f, -0.03f), Color.White);
            r.AddPolygon(Shapes.Box(x + length - 5 + k * 1.1f, -0.3f, x + length - 4.4f + k * 1.1f, -0.03f), Color.White);
        }
        // Hangar, tower and windsock before the runway's start.
        float hx = x - 26f;
        r.AddPolygon(Shapes.Box(hx, -0.2f, hx + 14f, 4.5f), Color.FromHex("#a8a196")).Styled(0.06f, true);
        r.AddEllipse(new Vector2(hx + 7f, 4.5f), new Vector2(7f, 1.8f), Color.FromHex("#8d867b"), 0, 24).Styled(0.06f, false);
        r.AddPolygon(Shapes.Box(hx + 3f, -0.2f, hx + 11f, 3.4f), Color.FromHex("#3d3a36"));
        float tx = x + length + 8f;
        r.AddPolygon(Shapes.Box(tx, -0.2f, tx + 1.6f, 6f), Color.FromHex("#d9d2c3")).Styled(0.06f, true);
        r.AddPolygon(Shapes.Box(tx - 0.5f, 6f, tx + 2.1f, 7.4f), Color.FromHex("#7fb4d6")).Styled(0.06f, false);
        float wx = x + 30f;
        r.AddPolygon(Shapes.Box(wx, 0, wx + 0.1f, 3.2f), Color.FromHex("#777777"));
        r.AddPolygon(Shapes.Poly(wx + 0.1f, 3.2f, wx + 1.6f, 2.95f, wx + 1.6f, 2.6f, wx + 0.1f, 2.6f), Color.FromHex("#f07a24"));
        _ = root;
    }

    private static void RepairStrip(ShapeRenderer r, float x, float length)
    {
        r.AddPolygon(Shapes.Box(x, -0.3f, x + length, 0.02f), Color.FromHex("#8c7b5a"));
        float tx = x + length / 2;
        r.AddPolygon(Shapes.Box(tx - 3f, -0.2f, tx + 3f, 2.4f), Color.FromHex("#6f7d4f")).Styled(0.05f, true);
        r.AddPolygon(Shapes.Box(tx - 0.9f, 0.7f, tx + 0.9f, 1.1f), Color.White);
        r.AddPolygon(Shapes.Box(tx - 0.2f, 0.0f, tx + 0.2f, 1.8f), Color.White);
        r.AddPolygon(Shapes.Box(x + 6f, -0.2f, x + 7.5f, 1.6f), Color.FromHex("#c23b2b")).Styled(0.05f, true);
    }

    private static void Water(GameObject root, float from, float to, Color c)
    {
        var go = new GameObject("Water", root.transform) { layer = AE_OnTriggerWithWater.WaterLayer };
        go.transform.localPosition = new Vector2((from + to) / 2, -3.5f);
        go.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Static;
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(to - from, 4f);
        box.isTrigger = true;
        var r = go.AddComponent<ShapeRenderer>();
        r.sortingLayerID = SortingLayer.ForegroundId;
        r.sortingOrder = 0;
        float hw = (to - from) / 2;
        r.AddPolygon(Shapes.Box(-hw, -10f, hw, 1.9f), c.WithAlpha(0.85f));
        r.AddPolygon(Shapes.Box(-hw, 1.7f, hw, 1.95f), FlatStyle.Lighter(c, 0.3f));
    }

    /// <summary>Where a target of that width stands: its foot on the lowest ground under it, so no corner floats.</summary>
    public static float TargetFoot(LevelData l, float x, float width)
    {
        float y = Height(l, x);
        for (float d = -width / 2; d <= width / 2 + 0.01f; d += width / 4) y = MathF.Min(y, Height(l, x + d));
        return y;
    }

    /// <summary>The kinds of target the levels name; the game's own unless a test sets its own.</summary>
    public static Func<IReadOnlyDictionary<string, TargetKind>> TargetKinds = static () => Content.GameContent.Current.Targets;

    // The content check refused unknown kinds at start; one that slips through is left out, not a crash.
    private static void Target(GameObject root, LevelData l, TargetData t, float x0)
    {
        if (!TargetKinds().TryGetValue(t.kind, out var kind))
        {
            Debug.LogWarning($"{l.file}: no kind of target '{t.kind}'");
            return;
        }
        TargetBuilder.Build(root.transform, kind, new Vector2(t.x - x0, TargetFoot(l, t.x, kind.Size.X)));
    }

    private static void FrontLine(ShapeRenderer r, float x0, float x1, bool left)
    {
        // Barbed wire and barriers: the end of the level, beyond which the flight is over.
        float w = x1 - x0;
        float bx = left ? w - 12f : 12f;
        for (int k = 0; k < 6; k++)
        {
            float x = bx + (left ? -k * 3f : k * 3f);
            r.AddPolygon(Shapes.Poly(x - 0.8f, 0, x + 0.8f, 0, x + 0.15f, 1.6f, x - 0.15f, 1.6f), Color.FromHex("#5b4a3a"));
            r.AddLine([new Vector2(x - 1.5f, 1.1f), new Vector2(x + 1.5f, 1.1f)], 0.08f, Color.FromHex("#3a3a3a"));
        }
    }
}
