/*
 * Checks which world shapes are drawn, in what order and where, with a RecordingRenderer in place
 * of a window. Box hides a number in the colour of its shape, the runtime draws a frame, and
 * DrawnIds reads the numbers back, so an expected order is a plain list. Sorting layers are static
 * and outlive a test, while the runtime and recorder are new each time. The allocation test swaps
 * the recorder for a NullRenderer.
 */
using System.Numerics;
using Quillorn.Engine.Rendering;

namespace Quillorn.Engine.Tests.Rendering;

[Collection(AllocationCounting.Name)]
public sealed class WorldDrawPassTests : IDisposable
{
    private readonly EngineRuntime _rt = new();
    private readonly RecordingRenderer _rec = new();

    public WorldDrawPassTests()
    {
        // Set before anything is drawn, so that whole frames of the runtime end up in the
        // recorder.
        _rt.Renderer = _rec;
        // A game's own layer between two of the engine's, as the game puts its airplanes.
        SortingLayer.Insert("Airplane", inFrontOf: "Default");
    }

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// The number becomes hundredths of red: 3 is stored as 0.03. Keep it at 100 or below, so that
    /// red stays within 0 to 1.
    /// </summary>
    private static Color Id(int i) => new(i / 100f, 0, 0);

    /// <summary>
    /// Makes a 1 by 1 square centred on the given point. The order of calls matters, since creation
    /// order breaks ties between equal layers and orders.
    /// </summary>
    private ShapeRenderer Box(int id, string layer, int order, Vector2 at = default)
    {
        var go = new GameObject("box" + id);
        go.transform.position = at;
        var sr = go.AddComponent<ShapeRenderer>();
        sr.AddRect(Vector2.Zero, Vector2.One, Id(id));
        sr.sortingLayerName = layer;
        sr.sortingOrder = order;
        return sr;
    }

    /// <summary>
    /// Draws one frame and returns the numbers in drawing order. Only world-space triangle calls
    /// count, and rounding is needed because 0.03 × 100 may come out just under 3 as a float.
    /// </summary>
    private List<int> DrawnIds()
    {
        _rt.Draw();
        return _rec.Calls.Where(c => c.Kind == "triangles" && c.World).Select(c => (int)MathF.Round(c.Color.r * 100)).ToList();
    }

    [Fact]
    public void DrawsByLayerThenOrderThenCreation()
    {
        new GameObject("cam").AddComponent<Camera>();
        Box(1, "Foreground", 0);
        Box(2, "Background", 5);
        Box(3, "Default", 1);
        Box(4, "Background", -2);
        Box(5, "Default", 1);   // ties with 3: created later, drawn later
        Box(6, "Airplane", -100);
        // The layer outranks the order: box 6 with −100 still comes after both Default boxes, and
        // within Background −2 comes before 5.
        Assert.Equal(new[] { 4, 2, 3, 5, 6, 1 }, DrawnIds());
    }

    [Fact]
    public void A_layer_put_between_two_others_keeps_every_earlier_id()
    {
        // The constructor has already inserted this layer, so both calls must return the id it
        // has, not add a second one.
        int airplane = SortingLayer.Insert("Airplane", inFrontOf: "Default");
        Assert.Equal(airplane, SortingLayer.Insert("Airplane", inFrontOf: "Default"));
        Assert.Equal("Effects", SortingLayer.IDToName(SortingLayer.EffectsId));
        Assert.Equal(new[] { "Background", "Default", "Airplane", "Effects", "Foreground" }, SortingLayer.layers.Take(5));
        // The place in the stack is compared through the layer value, not the id, because ids stay
        // fixed when a layer is put in between.
        Assert.True(SortingLayer.GetLayerValueFromID(SortingLayer.DefaultId) < SortingLayer.GetLayerValueFromID(airplane));
        Assert.True(SortingLayer.GetLayerValueFromID(airplane) < SortingLayer.GetLayerValueFromID(SortingLayer.EffectsId));
        // A neighbour that does not exist is an error, not a silent insertion at one end.
        Assert.Throws<ArgumentException>(() => SortingLayer.Insert("Clouds", inFrontOf: "No such layer"));
    }

    [Fact]
    public void ReordersWhenOrderChangesAndSkipsHiddenRenderers()
    {
        new GameObject("cam").AddComponent<Camera>();
        var a = Box(1, "Default", 0);
        var b = Box(2, "Default", 1);
        var c = Box(3, "Default", 2);
        Assert.Equal(new[] { 1, 2, 3 }, DrawnIds());

        a.sortingOrder = 10;
        b.enabled = false;
        Assert.Equal(new[] { 3, 1 }, DrawnIds());

        c.gameObject.SetActive(false);
        b.enabled = true;
        EngineObject.Destroy(a.gameObject);
        // A frame runs after Destroy, so the object may be removed during that frame rather than
        // at once.
        _rt.RunFrames(1);
        Assert.Equal(new[] { 2 }, DrawnIds());
    }

    [Fact]
    public void NothingIsDrawnWithoutAnActiveCameraAndOffscreenShapesAreCulled()
    {
        Box(1, "Default", 0);
        Assert.Empty(DrawnIds());

        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.orthographicSize = 5;
        // With the camera at 0 the view ends near x = 8.9, so this box is drawn only after the
        // camera has moved to it.
        Box(2, "Default", 0, new Vector2(100, 0)); // far right of a 17.8 × 10 view
        Assert.Equal(new[] { 1 }, DrawnIds());
        cam.transform.position = new Vector2(100, 0);
        Assert.Equal(new[] { 2 }, DrawnIds());
        // A disabled camera counts as none, although its object still exists.
        cam.enabled = false;
        Assert.Empty(DrawnIds());
    }

    [Fact]
    public void ShapesFollowTheirTransform()
    {
        new GameObject("cam").AddComponent<Camera>();
        var s = Box(1, "Default", 0, new Vector2(3, 2));
        s.transform.localScale = new Vector2(2, 2);
        _rt.Draw();
        // Calls and Vertices share their indices, so the position of the call also finds its
        // points.
        var verts = _rec.Vertices[_rec.Calls.FindIndex(c => c.Kind == "triangles")];
        var (min, max) = Geometry2D.Bounds(verts);
        // Scaled by 2, the unit square reaches 1 to each side of (3, 2): from (2, 1) to (4, 3).
        Assert.Equal(new Vector2(2, 1), min);
        Assert.Equal(new Vector2(4, 3), max);
    }

    [Fact]
    public void SteadyWorldFrameAllocatesNothing()
    {
        // The recorder copies vertices on each call and would itself show up in the measurement.
        _rt.Renderer = new NullRenderer();
        new GameObject("cam").AddComponent<Camera>();
        for (int i = 0; i < 50; i++)
        {
            // Ten columns by five rows, alternating between two layers with orders 0 to 6, so that
            // sorting has real work to do.
            var sr = Box(i, i % 2 == 0 ? "Default" : "Airplane", i % 7, new Vector2(i % 10 - 5, i / 10 - 2));
            sr.shapes[0].Styled(0.05f);
        }
        var line = new GameObject("tracer").AddComponent<LineRenderer>();
        line.SetPositions(new[] { new Vector2(-3, 0), new Vector2(0, 1), new Vector2(3, 0) });
        line.endColor = Color.Clear;
        var smoke = new GameObject("smoke").AddComponent<ParticleSystem>();
        smoke.ApplyPreset(ParticlePreset.Smoke);
        // Only this pass is measured, not the rest of the runtime's frame.
        var pass = _rt.DrawPasses.Passes.OfType<WorldDrawPass>().Single();
        _rt.RunFrames(60);
        // After 60 frames of simulation, a few draws let buffers reach their size before counting
        // starts.
        for (int i = 0; i < 5; i++) pass.Draw(_rt.Renderer);

        using var allocationWindow = AllocationWindow.Open();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) pass.Draw(_rt.Renderer);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
