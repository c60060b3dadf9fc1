/*
 * Builds the still scenery of the air-defence mode out of flat shapes on ShapeRenderer components.
 * Build makes one object per layer through Sprite, and sorting layer and order, not creation
 * order, decide which layer covers which: sky 0, clouds 5, mountains 20 and hills 21 in the
 * background, then the ground in the default layer. Emplacement and Reticle instead add a renderer
 * to an object the caller passes in, at orders that put a pit over the ground and the reticle in
 * the effects layer. Inside one renderer the shapes are added back to front.
 */
using Content.Airplanes;
using Content.Modes;
using Quillorn.Engine.Rendering;

namespace Content.Scenes;

/// <summary>
/// What the air-defence field looks like, in the flat style of the flight range: a sun and clouds in
/// the sky, a far range and nearer hills, the grass with a road and trees, sandbagged emplacements
/// for the guns and the reticle. The view does not move, so each layer is one sprite drawn as it is.
/// </summary>
public static class AirDefenceScenery
{
    private static readonly Color Grass = Shapes.Hex("#7db35a");
    private static readonly Color GrassDark = Shapes.Hex("#5f9446");
    private static readonly Color Soil = Shapes.Hex("#8a6a45");
    private static readonly Color Sand = Shapes.Hex("#b9a072");
    private static readonly Color SandDark = Shapes.Hex("#8f7a52");
    private static readonly Color Steel = Shapes.Hex("#4a5136");

    /// <summary>
    /// Sizes the layers from the field's view height and centre. It keeps no reference to what it
    /// makes, so a second call would add a second set of objects.
    /// </summary>
    public static void Build(AirDefenceField field, Camera cam)
    {
        // Half the width to fill, as a multiple of half the height: a half height of 20 gives 52
        // to each side, enough for a view up to 2.6 times as wide as high.
        float halfW = field.ViewHalfHeight * 2.6f;
        var sky = Sprite("Sky", SortingLayer.BackgroundId, 0);
        sky.AddCircle(new Vector2(halfW * 0.55f, field.ViewCentreY + field.ViewHalfHeight * 0.62f), 9f, Shapes.Hex("#fff6d8").WithAlpha(0.35f), 40);
        sky.AddCircle(new Vector2(halfW * 0.55f, field.ViewCentreY + field.ViewHalfHeight * 0.62f), 5.5f, Shapes.Hex("#fff3b8"), 40);
        // One fixed seed serves clouds, mountains, hills and trees in turn. An extra draw in an
        // early loop changes everything placed after it.
        var rng = new SeededRandom(17);
        var clouds = Sprite("Clouds", SortingLayer.BackgroundId, 5);
        for (int i = 0; i < 14; i++)
        {
            float x = -halfW + (float)rng.NextDouble() * 2 * halfW;
            // Heights run from 30 up to 10 below the top of the view: with the top at 90, from 30
            // to 80.
            float y = 30f + (float)rng.NextDouble() * (field.ViewCentreY + field.ViewHalfHeight - 40f);
            float w = 6f + (float)rng.NextDouble() * 10f;
            var white = Color.White.WithAlpha(0.9f);
            clouds.AddEllipse(new Vector2(x, y), new Vector2(w, w * 0.28f), Shapes.Hex("#e4eef5"), 0, 20);
            clouds.AddEllipse(new Vector2(x - w * 0.3f, y + w * 0.12f), new Vector2(w * 0.45f, w * 0.3f), white, 0, 18);
            clouds.AddEllipse(new Vector2(x + w * 0.25f, y + w * 0.18f), new Vector2(w * 0.38f, w * 0.34f), white, 0, 18);
        }
        var far = Sprite("Mountains", SortingLayer.BackgroundId, 20);
        // A thin strip in the peaks' colour joins their feet where two narrow peaks stand too far
        // apart to touch.
        far.AddPolygon(Shapes.Box(-halfW - 20, -2f, halfW + 20, 0.05f), Shapes.Hex("#9fb4c8"));
        for (float x = -halfW - 20; x < halfW + 20; x += 9f + (float)rng.NextDouble() * 9f)
        {
            float h = 7f + (float)rng.NextDouble() * 12f, w = 8f + (float)rng.NextDouble() * 8f;
            far.AddPolygon(Shapes.Poly(x - w, 0, x + w, 0, x + w * 0.1f, h, x - w * 0.15f, h * 0.97f), Shapes.Hex("#9fb4c8"));
            // The snow starts at 72% of the height, where the peak reaches about 0.37w left and
            // 0.35w right of x, so a cap from -0.28w to 0.27w stays inside the slopes.
            far.AddPolygon(Shapes.Poly(x - w * 0.28f, h * 0.72f, x + w * 0.27f, h * 0.72f, x + w * 0.1f, h, x - w * 0.15f, h * 0.97f), Shapes.Hex("#eef4f8"));
        }
        var hills = Sprite("Hills", SortingLayer.BackgroundId, 21);
        for (float x = -halfW - 20; x < halfW + 20; x += 10f + (float)rng.NextDouble() * 10f)
            hills.AddEllipse(new Vector2(x, 0), new Vector2(9f + (float)rng.NextDouble() * 9f, 2.5f + (float)rng.NextDouble() * 4f), Shapes.Hex("#8fbf7a"), 0, 22);

        var ground = Sprite("Ground", SortingLayer.DefaultId, 0);
        ground.AddPolygon(Shapes.Box(-halfW - 40, -60f, halfW + 40, -1.2f), Soil);
        // Overlaps the soil by 0.05 so no seam shows between them.
        ground.AddPolygon(Shapes.Box(-halfW - 40, -1.25f, halfW + 40, 0), Grass);
        ground.AddPolygon(Shapes.Box(-halfW - 40, -0.15f, halfW + 40, 0), GrassDark);
        // A dirt road behind the battery and a few trees either side of it.
        ground.AddPolygon(Shapes.Box(-halfW - 40, -3.2f, halfW + 40, -2.4f), Shapes.Hex("#a58a5e"));
        for (int i = 0; i < 18; i++)
        {
            float x = -halfW + (float)rng.NextDouble() * 2 * halfW;
            // Keeps the middle clear for the guns, so fewer than 18 trees may stand. A skipped
            // tree uses up one random number, a drawn one two.
            if (MathF.Abs(x) < 26f) continue;
            float s = 1f + (float)rng.NextDouble() * 1.2f;
            ground.AddRect(new Vector2(x, 1.2f * s), new Vector2(0.5f * s, 2.4f * s), Shapes.Hex("#6b4f33"));
            ground.AddEllipse(new Vector2(x, 3.2f * s), new Vector2(1.6f * s, 2.2f * s), Shapes.Hex("#4f8a3d"), 0, 16);
        }
        _ = cam;
    }

    /// <summary>A gun's sandbagged pit and mount, drawn on its object.</summary>
    public static void Emplacement(GameObject host, AirDefenceGun g)
    {
        var r = host.AddComponent<ShapeRenderer>();
        r.sortingLayerID = SortingLayer.DefaultId;
        r.sortingOrder = 2;
        // The pit widens with the barrel's X: 3 gives 4.4, and bags at -4.4, -2.2, 0, 2.2 and 4.4.
        float w = 3.2f + g.Barrel.X * 0.4f;
        for (int i = 0; i < 5; i++)
        {
            float x = -w + i * (w / 2f);
            r.AddEllipse(new Vector2(x, 0.45f), new Vector2(w / 3.4f, 0.5f), i % 2 == 0 ? Sand : SandDark, 0, 14);
        }
        // The upper two bags sit over the dark ones of the lower row, at half of w either side.
        r.AddEllipse(new Vector2(-w * 0.5f, 1.05f), new Vector2(w / 3.2f, 0.45f), Sand, 0, 14);
        r.AddEllipse(new Vector2(w * 0.5f, 1.05f), new Vector2(w / 3.2f, 0.45f), Sand, 0, 14);
        r.AddPolygon(Shapes.Poly(-0.9f, 0.4f, 0.9f, 0.4f, 0.45f, 1.55f, -0.45f, 1.55f), Steel);
        r.AddCircle(new Vector2(0f, 1.4f), 0.55f, Shapes.Hex("#3c4130"), 14);
    }

    /// <summary>The reticle: a ring, a cross with a gap in the middle, drawn over everything but the HUD.</summary>
    public static void Reticle(GameObject go)
    {
        var r = go.AddComponent<ShapeRenderer>();
        r.sortingLayerID = SortingLayer.EffectsId;
        r.sortingOrder = 50;
        var red = Shapes.Hex("#e8361c");
        var ring = Geometry2D.Circle(Vector2.Zero, 3.2f, 40);
        // One point more than the ring, repeating the first, so the line closes.
        var closed = new Vector2[ring.Length + 1];
        ring.CopyTo(closed, 0);
        closed[^1] = ring[0];
        r.AddLine(closed, 0.28f, red);
        // The arms run from 1.2 to 5, crossing the ring at 3.2 and leaving the centre open around
        // the dot.
        r.AddLine([new Vector2(-5f, 0), new Vector2(-1.2f, 0)], 0.24f, red);
        r.AddLine([new Vector2(1.2f, 0), new Vector2(5f, 0)], 0.24f, red);
        r.AddLine([new Vector2(0, -5f), new Vector2(0, -1.2f)], 0.24f, red);
        r.AddLine([new Vector2(0, 1.2f), new Vector2(0, 5f)], 0.24f, red);
        r.AddCircle(Vector2.Zero, 0.3f, red, 10);
    }

    private static ShapeRenderer Sprite(string name, int layer, int order)
    {
        var r = new GameObject(name).AddComponent<ShapeRenderer>();
        r.sortingLayerID = layer;
        r.sortingOrder = order;
        return r;
    }
}
