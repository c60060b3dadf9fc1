using Content.Airplanes;
using Game.Cameras;
using Game.Load;

namespace Content.Scenes;

/// <summary>
/// What the flight range looks like: a sky that darkens upwards with a sun, clouds at fixed
/// heights, a far mountain range that keeps the horizon in view, nearer hills, the grass, the
/// runway with its marks and buildings, and the camera that follows the airplane.
/// </summary>
public static class FlightRangeScenery
{
    private static readonly Color Grass = Shapes.Hex("#7db35a");
    private static readonly Color GrassDark = Shapes.Hex("#5f9446");
    private static readonly Color Soil = Shapes.Hex("#8a6a45");
    private static readonly Color Asphalt = Shapes.Hex("#55585c");

    public static void Build(Scene scene)
    {
        var design = AirplaneCatalog.Get(AirplaneLoadController.Airplane);
        var start = AirplaneBuilder.RestPose(design, FlightRangeScene.GroundY).Position;

        var cam = FlightCameraRig.Build(design, start, FlightRangeScene.GroundY);
        cam.backgroundColor = Shapes.Hex("#cfe8f5");
        cam.backgroundTopColor = Shapes.Hex("#4f8fd0");
        var camStart = cam.transform.position;

        Sun(camStart);
        Clouds();
        Mountains(camStart);
        Hills(camStart);
        Ground();
        Runway();
    }

    /// <summary>A parallax layer of background shapes, the way the range and the campaign levels draw their sky and hills.</summary>
    internal static ShapeRenderer Layer(string name, int sortingLayer, int order, Vector2 factor, Vector2 origin, float repeat, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        var p = go.AddComponent<ParallaxLayer>();
        p.factor = factor;
        p.repeatWidth = repeat;
        p.SetOrigin(origin);
        go.transform.position = origin;
        var r = go.AddComponent<ShapeRenderer>();
        r.sortingLayerID = sortingLayer;
        r.sortingOrder = order;
        return r;
    }

    private static void Sun(Vector2 camStart)
    {
        var r = Layer("Sun", SortingLayer.BackgroundId, 0, Vector2.One, new Vector2(11f, 5.5f), 0);
        r.AddCircle(Vector2.Zero, 2.6f, Shapes.Hex("#fff6d8").WithAlpha(0.35f), 32);
        r.AddCircle(Vector2.Zero, 1.6f, Shapes.Hex("#fff3b8"), 32);
        _ = camStart;
    }

    private static void Clouds()
    {
        var rng = new SeededRandom(7);
        // Two strips: low puffy clouds drift slowly, high ones nearly stand still. Each strip is cut
        // into pieces so that only the clouds near the view are drawn.
        foreach (var (order, fx, minY, maxY, scale) in new[] { (1, 0.15f, 10f, 110f, 1f), (2, 0.35f, 45f, 300f, 1.4f) })
        {
            const float repeat = 240f, piece = 40f;
            var layer = Layer("Clouds" + order, SortingLayer.BackgroundId, 10 + order, new Vector2(fx, 0f), Vector2.Zero, repeat);
            for (float x0 = -repeat; x0 < repeat; x0 += piece)
            {
                var go = new GameObject("CloudPiece", layer.transform);
                var r = go.AddComponent<ShapeRenderer>();
                r.sortingLayerID = SortingLayer.BackgroundId;
                r.sortingOrder = 10 + order;
                for (int i = 0; i < 5; i++)
                {
                    float x = x0 + (float)rng.NextDouble() * piece;
                    float y = minY + (float)rng.NextDouble() * (maxY - minY);
                    float w = (2.5f + (float)rng.NextDouble() * 4.5f) * scale;
                    var white = Color.White.WithAlpha(0.93f);
                    r.AddEllipse(new Vector2(x, y), new Vector2(w, w * 0.28f), Shapes.Hex("#e4eef5"), 0, 20);
                    r.AddEllipse(new Vector2(x - w * 0.3f, y + w * 0.12f), new Vector2(w * 0.45f, w * 0.3f), white, 0, 18);
                    r.AddEllipse(new Vector2(x + w * 0.25f, y + w * 0.18f), new Vector2(w * 0.38f, w * 0.34f), white, 0, 18);
                }
            }
        }
    }

    // Wide layers are cut into pieces of this width, each its own sprite: only the pieces in view
    // are sent to the rasteriser, instead of a whole repeat's worth of shapes every frame.
    private const float LayerPiece = 50f;

    /// <summary>A child sprite of a layer, for the layer's strip from x0 on.</summary>
    private static ShapeRenderer Piece(ShapeRenderer layer, string name)
    {
        var go = new GameObject(name, layer.transform);
        var r = go.AddComponent<ShapeRenderer>();
        r.sortingLayerID = layer.sortingLayerID;
        r.sortingOrder = layer.sortingOrder;
        return r;
    }

    /// <summary>A strip of peaks from x0 to x1 standing on y=0, on a foot of the same colour reaching far below.</summary>
    private static void Range(ShapeRenderer layer, SeededRandom rng, float x0, float x1, float minH, float maxH, float width, Color color, Color snow)
    {
        float x = x0;
        for (float p0 = x0; p0 < x1; p0 += LayerPiece)
        {
            float p1 = MathF.Min(p0 + LayerPiece, x1);
            var r = Piece(layer, "MountainPiece");
            // The range's foot reaches far down in the range's own colour: climbing, the far layer
            // rises faster than the hills in front of it, and a paler foot showed as a haze band
            // over the trees and hills.
            r.AddPolygon(Shapes.Box(p0, -80f, p1 + 0.05f, 0.05f), color);
            for (; x < p1; x += width * (0.5f + (float)rng.NextDouble() * 0.5f))
            {
                float h = minH + (float)rng.NextDouble() * (maxH - minH);
                float w = width * (0.7f + (float)rng.NextDouble() * 0.6f);
                r.AddPolygon(Shapes.Poly(x - w, 0, x + w, 0, x + w * 0.1f, h, x - w * 0.15f, h * 0.97f), color);
                if (snow.a > 0) r.AddPolygon(Shapes.Poly(x - w * 0.28f, h * 0.72f, x + w * 0.27f, h * 0.72f, x + w * 0.1f, h, x - w * 0.15f, h * 0.97f), snow);
            }
        }
    }

    private static void Mountains(Vector2 camStart)
    {
        const float repeat = 300f;
        var f = new Vector2(0.92f, 0.9f);
        var r = Layer("Mountains", SortingLayer.BackgroundId, 20, f, new Vector2(0, FlightRangeScene.GroundY + 1.5f - camStart.Y * f.Y), repeat);
        Range(r, new SeededRandom(3), -repeat, repeat, 4f, 9f, 6f, Shapes.Hex("#9fb4c8"), Shapes.Hex("#eef4f8"));
    }

    private static void Hills(Vector2 camStart)
    {
        const float repeat = 200f;
        var f = new Vector2(0.7f, 0.75f);
        var layer = Layer("Hills", SortingLayer.BackgroundId, 21, f, new Vector2(0, FlightRangeScene.GroundY + 0.6f - camStart.Y * f.Y), repeat);
        var rng = new SeededRandom(5);
        var c = Shapes.Hex("#8fbf7a");
        float x = -repeat;
        for (float p0 = -repeat; p0 < repeat; p0 += LayerPiece)
        {
            float p1 = MathF.Min(p0 + LayerPiece, repeat);
            var r = Piece(layer, "HillPiece");
            r.AddPolygon(Shapes.Box(p0, -80f, p1 + 0.05f, 0.05f), c);
            for (; x < p1; x += 7f + (float)rng.NextDouble() * 8f)
            {
                float w = 6f + (float)rng.NextDouble() * 7f;
                r.AddEllipse(new Vector2(x, 0), new Vector2(w, 1.5f + (float)rng.NextDouble() * 2.5f), c, 0, 20);
            }
        }
    }

    /// <summary>Width of one streamed piece of ground.</summary>
    public const float GroundPiece = 120f;

    // Pieces away from the runway take one of a few looks, so the pooled pieces can be reused
    // wherever the flight goes and crossing into a new piece builds nothing.
    private const int GroundLooks = 7;

    private static void Ground()
    {
        var pools = new Dictionary<int, Stack<GameObject>>();
        var streamer = new GameObject("GroundStreamer").AddComponent<PieceStreamer>();
        streamer.pieceWidth = GroundPiece;
        streamer.origin = FlightRangeScene.RunwayStart;
        streamer.create = i =>
        {
            int key = LookOf(i);
            if (pools.TryGetValue(key, out var pool) && pool.Count > 0)
            {
                var go = pool.Pop();
                go.transform.position = new Vector2(FlightRangeScene.RunwayStart + i * GroundPiece, FlightRangeScene.GroundY);
                go.SetActive(true);
                return go;
            }
            return GroundPieceObject(i, key);
        };
        streamer.release = (i, go) =>
        {
            go.SetActive(false);
            int key = LookOf(i);
            if (!pools.TryGetValue(key, out var pool)) pools[key] = pool = new Stack<GameObject>(2);
            pool.Push(go);
        };
        // Every look built up front: the runway's own pieces, one of each shared look.
        for (int i = -2; i * GroundPiece < FlightRangeScene.RunwayLength + GroundPiece; i++)
            if (NearRunway(i)) streamer.release(i, GroundPieceObject(i, LookOf(i)));
        for (int look = 0; look < GroundLooks; look++)
        {
            int i = -GroundLooks * 4 + look;
            streamer.release(i, GroundPieceObject(i, LookOf(i)));
        }
    }

    private static bool NearRunway(int piece)
    {
        float x = FlightRangeScene.RunwayStart + piece * GroundPiece;
        return x + GroundPiece > FlightRangeScene.RunwayStart - 30 && x < FlightRangeScene.RunwayStart + FlightRangeScene.RunwayLength + 30;
    }

    // The runway's pieces are their own; the others share the looks.
    private static int LookOf(int piece) => NearRunway(piece) ? GroundLooks + piece : ((piece % GroundLooks) + GroundLooks) % GroundLooks;

    /// <summary>One piece of ground in its own space: soil, grass and trees, placed at piece <paramref name="index"/>.</summary>
    private static GameObject GroundPieceObject(int index, int look)
    {
        var go = new GameObject("GroundPiece");
        go.transform.position = new Vector2(FlightRangeScene.RunwayStart + index * GroundPiece, FlightRangeScene.GroundY);
        var r = go.AddComponent<ShapeRenderer>();
        r.sortingLayerID = SortingLayer.DefaultId;
        r.sortingOrder = 0;
        const float w = GroundPiece + 0.5f; // a little overlap hides the seam between pieces
        r.AddPolygon(Shapes.Box(0, -40f, w, -1.2f), Soil);
        r.AddPolygon(Shapes.Box(0, -1.25f, w, 0), Grass);
        r.AddPolygon(Shapes.Box(0, -0.12f, w, 0), GrassDark);
        var rng = new SeededRandom(11 + look * 7919);
        bool runway = NearRunway(index);
        float x0 = FlightRangeScene.RunwayStart + index * GroundPiece;
        int n = runway ? 1 : 5;
        for (int i = 0; i < n; i++)
        {
            float tx = (float)rng.NextDouble() * GroundPiece;
            float s = 0.8f + (float)rng.NextDouble() * 0.8f;
            if (runway && x0 + tx > FlightRangeScene.RunwayStart - 20 && x0 + tx < FlightRangeScene.RunwayStart + FlightRangeScene.RunwayLength + 20) continue;
            Tree(r, tx, 0, s);
        }
        return go;
    }

    private static void Tree(ShapeRenderer r, float x, float y, float s)
    {
        r.AddPolygon(Shapes.Box(x - 0.12f * s, y, x + 0.12f * s, y + 1.2f * s), Shapes.Hex("#6b4a2b"));
        r.AddEllipse(new Vector2(x, y + 1.9f * s), new Vector2(0.9f * s, 1.1f * s), Shapes.Hex("#3f7f3a"), 0, 16).Styled(0.05f, true);
    }

    private static void Runway()
    {
        float y = FlightRangeScene.GroundY;
        float x0 = FlightRangeScene.RunwayStart, x1 = x0 + FlightRangeScene.RunwayLength;
        const float chunk = 100f;
        for (float x = x0; x < x1; x += chunk)
        {
            var go = new GameObject("Runway");
            var r = go.AddComponent<ShapeRenderer>();
            r.sortingLayerID = SortingLayer.DefaultId;
            r.sortingOrder = 1;
            float xe = MathF.Min(x + chunk + 0.2f, x1);
            r.AddPolygon(Shapes.Box(x, y - 0.35f, xe, y + 0.02f), Asphalt);
            for (float d = x + 2f; d < xe - 3f; d += 8f) r.AddPolygon(Shapes.Box(d, y - 0.2f, d + 4f, y - 0.08f), Shapes.Hex("#f2f2f2"));
        }
        var marks = new GameObject("RunwayEnds").AddComponent<ShapeRenderer>();
        marks.sortingLayerID = SortingLayer.DefaultId;
        marks.sortingOrder = 2;
        foreach (float e in new[] { x0 + 1f, x1 - 4f })
            for (int i = 0; i < 3; i++) marks.AddPolygon(Shapes.Box(e + i * 1.1f, y - 0.3f, e + i * 1.1f + 0.6f, y - 0.03f), Color.White);

        // The airfield: a hangar, a tower and a windsock behind the start.
        var field = new GameObject("Airfield").AddComponent<ShapeRenderer>();
        field.sortingLayerID = SortingLayer.DefaultId;
        field.sortingOrder = 0;
        float hx = x0 + 8f;
        field.AddPolygon(Shapes.Box(hx, y, hx + 14f, y + 4.5f), Shapes.Hex("#a8a196")).Styled(0.06f, true);
        field.AddEllipse(new Vector2(hx + 7f, y + 4.5f), new Vector2(7f, 1.8f), Shapes.Hex("#8d867b"), 0, 24).Styled(0.06f, false);
        field.AddPolygon(Shapes.Box(hx + 3f, y, hx + 11f, y + 3.4f), Shapes.Hex("#3d3a36"));
        float tx = hx + 19f;
        field.AddPolygon(Shapes.Box(tx, y, tx + 1.6f, y + 6f), Shapes.Hex("#d9d2c3")).Styled(0.06f, true);
        field.AddPolygon(Shapes.Box(tx - 0.5f, y + 6f, tx + 2.1f, y + 7.4f), Shapes.Hex("#7fb4d6")).Styled(0.06f, false);
        float wx = tx + 6f;
        field.AddPolygon(Shapes.Box(wx, y, wx + 0.1f, y + 3.2f), Shapes.Hex("#777777"));
        field.AddPolygon(Shapes.Poly(wx + 0.1f, y + 3.2f, wx + 1.6f, y + 2.95f, wx + 1.6f, y + 2.6f, wx + 0.1f, y + 2.6f), Shapes.Hex("#f07a24"));
    }
}
