/*
 * Takes the place of a real renderer in tests and turns draw calls into list entries instead of
 * pixels. The recording methods go through Rec, which adds to Calls and Vertices together, so the
 * same index in both lists means the same call. BeginWorld and EndWorld switch the flag stored
 * with each entry, and BeginFrame empties both lists, so a test reads what was drawn since then.
 */
using System.Numerics;
using Quillorn.Engine.Rendering;

namespace Quillorn.Engine.Tests.Rendering;

/// <summary>Remembers what was drawn: the kind of each call, its colour and whether it was in world space.</summary>
internal sealed class RecordingRenderer : IRenderer
{
    public readonly List<(string Kind, Color Color, bool World)> Calls = new();
    /// <summary>
    /// Calls that pass no points, such as circles and lines, still add an empty array, which keeps
    /// the indices in step with Calls.
    /// </summary>
    public readonly List<Vector2[]> Vertices = new();
    /// <summary>
    /// Null until the first BeginWorld; BeginFrame leaves it as it is.
    /// </summary>
    public CameraView? LastView;
    private bool _world;

    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    private void Rec(string kind, Color c, ReadOnlySpan<Vector2> v = default)
    {
        Calls.Add((kind, c, _world));
        // Copied because a span is valid only during the call, and the caller may reuse the memory
        // behind it for the next shape.
        Vertices.Add(v.ToArray());
    }

    public void BeginFrame(Color clear) { Calls.Clear(); Vertices.Clear(); }
    public void EndFrame() { }
    public void BeginWorld(CameraView view) { _world = true; LastView = view; }
    public void EndWorld() => _world = false;
    public void DrawPolygon(ReadOnlySpan<Vector2> points, Color color) => Rec("polygon", color, points);
    public void DrawTriangles(ReadOnlySpan<Vector2> vertices, Color color) => Rec("triangles", color, vertices);
    /// <summary>
    /// Only the first vertex colour is kept; an empty span gives the default colour.
    /// </summary>
    public void DrawTrianglesColored(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<Color> colors) => Rec("colored", colors.IsEmpty ? default : colors[0], vertices);
    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color) => Rec("line", color);
    public void DrawPolyline(ReadOnlySpan<Vector2> points, float thickness, Color color, bool closed) => Rec("polyline", color, points);
    public void DrawCircle(Vector2 center, float radius, Color color) => Rec("circle", color);
    public void DrawRing(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, Color color) => Rec("ring", color);
    public void DrawRect(Rect rect, Color color) => Rec("rect", color);
    public void DrawRectGradientV(Rect rect, Color top, Color bottom) => Rec("gradient", top);
    public void DrawRectRounded(Rect rect, float roundness, Color color) => Rec("rounded", color);
    public void DrawRectOutline(Rect rect, float thickness, Color color) => Rec("outline", color);
    public void DrawText(ReadOnlySpan<char> text, Vector2 position, float fontSize, Color color, bool bold = false) => Rec("text", color);
    /// <summary>
    /// A fixed rule instead of a font: half the size per character, so 10 characters at size 20
    /// measure 100 by 20, bold or not.
    /// </summary>
    public Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize, bool bold = false) => new(text.Length * fontSize / 2, fontSize);
    public ITexture CreateRenderTexture(int width, int height) => new NullRenderer().CreateRenderTexture(width, height);
    public void BeginTextureMode(ITexture target) { }
    public void EndTextureMode() { }
    public void DrawTexture(ITexture texture, Rect source, Rect destination, Color tint) => Rec("texture", tint);
    public void PushScissor(Rect screenRect) { }
    public void PopScissor() { }
    /// <summary>
    /// False tells the caller that no picture was written.
    /// </summary>
    public bool SaveScreenshot(string path) => false;
}
