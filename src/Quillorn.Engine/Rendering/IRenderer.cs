using System.Numerics;

namespace Quillorn.Engine.Rendering;

/// <summary>
/// Orthographic view of the world: the world point at the centre of the screen and the half
/// height of the view in world units (like an orthographic camera's size). World y points up.
/// </summary>
public readonly record struct CameraView(Vector2 Center, float HalfHeight);

/// <summary>A texture owned by a renderer backend (render targets, generated images, font atlases).</summary>
public interface ITexture : IDisposable
{
    int Width { get; }
    int Height { get; }
}

/// <summary>
/// The drawing surface. Two spaces: screen space (pixels, origin top-left, y down) by default,
/// and world space (world units, y up) between <see cref="BeginWorld"/> and <see cref="EndWorld"/>.
/// Text goes through <see cref="ReadOnlySpan{T}"/> so a HUD number can be drawn from a stack
/// buffer without allocating.
/// </summary>
public interface IRenderer
{
    int ScreenWidth { get; }
    int ScreenHeight { get; }

    /// <summary>Starts a frame cleared to <paramref name="clear"/>; a fully transparent colour leaves the buffer as it is (the first pass paints all of it).</summary>
    void BeginFrame(Color clear);
    void EndFrame();

    void BeginWorld(CameraView view);
    void EndWorld();

    /// <summary>Convex polygon, filled.</summary>
    void DrawPolygon(ReadOnlySpan<Vector2> points, Color color);

    /// <summary>A list of triangles (three vertices each), filled with one colour.</summary>
    void DrawTriangles(ReadOnlySpan<Vector2> vertices, Color color);

    void DrawLine(Vector2 a, Vector2 b, float thickness, Color color);
    void DrawPolyline(ReadOnlySpan<Vector2> points, float thickness, Color color, bool closed);
    void DrawCircle(Vector2 center, float radius, Color color);

    /// <summary>A ring or ring segment; angles in degrees, counter-clockwise from +x in the current space's convention.</summary>
    void DrawRing(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, Color color);

    void DrawRect(Rect rect, Color color);
    void DrawRectGradientV(Rect rect, Color top, Color bottom);
    void DrawRectRounded(Rect rect, float roundness, Color color);
    void DrawRectOutline(Rect rect, float thickness, Color color);

    /// <summary>Text at a top-left position, in pixels of font size (screen space).</summary>
    void DrawText(ReadOnlySpan<char> text, Vector2 position, float fontSize, Color color, bool bold = false);
    Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize, bool bold = false);

    ITexture CreateRenderTexture(int width, int height);
    void BeginTextureMode(ITexture target);
    void EndTextureMode();
    void DrawTexture(ITexture texture, Rect source, Rect destination, Color tint);

    /// <summary>Clips drawing to a screen rectangle until the matching pop.</summary>
    void PushScissor(Rect screenRect);
    void PopScissor();

    /// <summary>Writes the last drawn frame to a PNG file; false when the backend cannot.</summary>
    bool SaveScreenshot(string path);

    // Later additions carry default bodies so every existing implementation keeps compiling.

    /// <summary>Triangles with a colour per vertex (gradients along lines, particles fading out).</summary>
    void DrawTrianglesColored(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<Color> colors)
    {
        int n = Math.Min(vertices.Length, colors.Length);
        for (int i = 0; i + 2 < n; i += 3) DrawTriangles(vertices.Slice(i, 3), colors[i]);
    }

    /// <summary>Fills the current target (the screen or a render texture) with one colour.</summary>
    void Clear(Color color) { }

    /// <summary>A texture from RGBA pixels, row by row from the top (generated images).</summary>
    ITexture CreateTexture(int width, int height, ReadOnlySpan<Color> pixels) => CreateRenderTexture(width, height);
}

/// <summary>One layer of the frame (world, effects, user interface), drawn in ascending order.</summary>
public interface IDrawPass
{
    int Order { get; }
    void Draw(IRenderer renderer);

    /// <summary>
    /// True when the pass paints every pixel with opaque colour (a full-screen sky); drawn first,
    /// it spares the frame its clear, one full-screen fill less for a software rasteriser.
    /// </summary>
    bool CoversScreen => false;
}

public sealed class DrawPassList
{
    private readonly List<IDrawPass> _passes = new();

    public void Add(IDrawPass pass)
    {
        if (_passes.Contains(pass)) return;
        _passes.Add(pass);
        _passes.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    public void Remove(IDrawPass pass) => _passes.Remove(pass);

    public IReadOnlyList<IDrawPass> Passes => _passes;

    /// <summary>Whether the first pass paints the whole screen, so the frame needs no clear.</summary>
    internal bool FirstCoversScreen => _passes.Count > 0 && _passes[0].CoversScreen;

    internal void DrawAll(IRenderer r)
    {
        for (int i = 0; i < _passes.Count; i++)
        {
            try { _passes[i].Draw(r); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
    }
}

/// <summary>Draws nothing, counts calls; the headless host and tests use it.</summary>
public sealed class NullRenderer : IRenderer
{
    private sealed class NullTexture(int w, int h) : ITexture
    {
        public int Width { get; } = w;
        public int Height { get; } = h;
        public void Dispose() { }
    }

    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public int PrimitiveCount { get; private set; }
    public int TextCount { get; private set; }
    public int FramesDrawn { get; private set; }

    public void BeginFrame(Color clear) { PrimitiveCount = 0; TextCount = 0; }
    public void EndFrame() => FramesDrawn++;
    public void BeginWorld(CameraView view) { }
    public void EndWorld() { }
    public void DrawPolygon(ReadOnlySpan<Vector2> points, Color color) => PrimitiveCount++;
    public void DrawTriangles(ReadOnlySpan<Vector2> vertices, Color color) => PrimitiveCount++;
    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color) => PrimitiveCount++;
    public void DrawPolyline(ReadOnlySpan<Vector2> points, float thickness, Color color, bool closed) => PrimitiveCount++;
    public void DrawCircle(Vector2 center, float radius, Color color) => PrimitiveCount++;
    public void DrawRing(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, Color color) => PrimitiveCount++;
    public void DrawRect(Rect rect, Color color) => PrimitiveCount++;
    public void DrawRectGradientV(Rect rect, Color top, Color bottom) => PrimitiveCount++;
    public void DrawRectRounded(Rect rect, float roundness, Color color) => PrimitiveCount++;
    public void DrawRectOutline(Rect rect, float thickness, Color color) => PrimitiveCount++;
    public void DrawText(ReadOnlySpan<char> text, Vector2 position, float fontSize, Color color, bool bold = false) => TextCount++;

    // A rough fixed-width measure so layouts are testable without a font.
    public Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize, bool bold = false) => new(text.Length * fontSize * 0.55f, fontSize);

    public ITexture CreateRenderTexture(int width, int height) => new NullTexture(width, height);
    public void BeginTextureMode(ITexture target) { }
    public void EndTextureMode() { }
    public void DrawTexture(ITexture texture, Rect source, Rect destination, Color tint) => PrimitiveCount++;
    public void PushScissor(Rect screenRect) { }
    public void PopScissor() { }
    public bool SaveScreenshot(string path) => false;
}
