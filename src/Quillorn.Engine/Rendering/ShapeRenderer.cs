using System.Numerics;
using Quillorn.Engine.Rendering;

namespace Quillorn.Engine;

public enum ShapeKind { Polygon, Circle, Ellipse, RoundedRect, Capsule, Line }

/// <summary>
/// One piece of a procedural sprite, in the local space of its <see cref="ShapeRenderer"/>: a fill,
/// an optional lighter highlight band and an optional outline. The geometry is turned into
/// triangles once, when the shape is made; colours can change freely.
/// </summary>
public sealed class Shape
{
    public ShapeKind kind { get; }
    public Color fill;
    public Color outline;
    /// <summary>Outline width in local units; 0 draws none.</summary>
    public float outlineWidth;
    public Color highlight;
    public bool visible = true;

    /// <summary>The outline ring (or the points of a line), local space.</summary>
    public Vector2[] points { get; }
    internal readonly Vector2[] FillTriangles;
    internal Vector2[] HighlightTriangles = Array.Empty<Vector2>();
    internal readonly bool Closed;
    internal readonly Vector2 BoundsMin, BoundsMax;

    internal Shape(ShapeKind kind, Vector2[] outlinePoints, Color fill, bool closed = true, float lineWidth = 0f)
    {
        this.kind = kind;
        this.fill = fill;
        points = outlinePoints;
        Closed = closed;
        if (closed) FillTriangles = Geometry2D.Triangulate(outlinePoints);
        else { FillTriangles = Array.Empty<Vector2>(); outlineWidth = lineWidth; outline = fill; }
        (BoundsMin, BoundsMax) = Geometry2D.Bounds(outlinePoints);
        float pad = closed ? 0 : lineWidth;
        BoundsMin -= new Vector2(pad); BoundsMax += new Vector2(pad);
    }

    /// <summary>Adds a darker outline.</summary>
    public Shape WithOutline(Color color, float width)
    {
        outline = color;
        outlineWidth = Math.Max(0f, width);
        return this;
    }

    /// <summary>
    /// Adds a lighter band across the upper part of the shape (between <paramref name="from"/> and
    /// <paramref name="to"/> of its height, measured down from the top): the flat style's sheen.
    /// </summary>
    public Shape WithHighlight(Color color, float from = 0.12f, float to = 0.38f)
    {
        if (!Closed) return this;
        highlight = color;
        float h = BoundsMax.Y - BoundsMin.Y;
        float yHi = BoundsMax.Y - h * Math.Clamp(from, 0, 1), yLo = BoundsMax.Y - h * Math.Clamp(to, 0, 1);
        var band = Geometry2D.ClipHalfPlane(points, new Vector2(0, -1), -yHi);
        band = Geometry2D.ClipHalfPlane(band, new Vector2(0, 1), yLo);
        HighlightTriangles = band.Length >= 3 ? Geometry2D.Triangulate(band) : Array.Empty<Vector2>();
        return this;
    }
}

/// <summary>The game's one flat vector style: flat fills, a darker outline, a lighter highlight band.</summary>
public static class FlatStyle
{
    public static float OutlineShade = 0.45f;
    public static float HighlightShade = 0.35f;

    public static Color Darker(Color c, float amount = -1f)
    {
        float k = 1f - (amount < 0 ? OutlineShade : amount);
        return new Color(c.r * k, c.g * k, c.b * k, c.a);
    }

    public static Color Lighter(Color c, float amount = -1f)
    {
        float k = amount < 0 ? HighlightShade : amount;
        return new Color(c.r + (1 - c.r) * k, c.g + (1 - c.g) * k, c.b + (1 - c.b) * k, c.a);
    }

    /// <summary>Gives a shape the house look: darker outline of <paramref name="outlineWidth"/>, optional sheen.</summary>
    public static Shape Styled(this Shape s, float outlineWidth, bool highlight = true)
    {
        s.WithOutline(Darker(s.fill), outlineWidth);
        if (highlight) s.WithHighlight(Lighter(s.fill));
        return s;
    }
}

/// <summary>
/// A procedural sprite: shapes in local space, drawn in order with the transform's drawing
/// matrix (interpolated physics pose included). Each frame the cached triangles are moved into
/// a shared scratch buffer and handed over in one call per shape part, so drawing allocates
/// nothing. Whole sprites outside the view are skipped.
/// </summary>
public class ShapeRenderer : Renderer2D
{
    private readonly List<Shape> _shapes = new(4);
    private static Vector2[] _scratch = new Vector2[512];
    private bool _boundsValid;
    private Vector2 _localCenter;
    private float _localRadius;

    /// <summary>Multiplied into every colour (fades, damage flashes).</summary>
    public Color color = Color.White;

    public IReadOnlyList<Shape> shapes => _shapes;

    public Shape Add(Shape s) { _shapes.Add(s); _boundsValid = false; return s; }
    public void Clear() { _shapes.Clear(); _boundsValid = false; }

    public Shape AddPolygon(ReadOnlySpan<Vector2> points, Color fill) => Add(new Shape(ShapeKind.Polygon, points.ToArray(), fill));
    public Shape AddCircle(Vector2 center, float radius, Color fill, int segments = 28) => Add(new Shape(ShapeKind.Circle, Geometry2D.Circle(center, radius, segments), fill));
    public Shape AddEllipse(Vector2 center, Vector2 radii, Color fill, float rotationDeg = 0f, int segments = 32) => Add(new Shape(ShapeKind.Ellipse, Geometry2D.Ellipse(center, radii, segments, rotationDeg), fill));
    public Shape AddRoundedRect(Vector2 center, Vector2 size, float cornerRadius, Color fill, float rotationDeg = 0f) => Add(new Shape(ShapeKind.RoundedRect, Geometry2D.RoundedRect(center, size, cornerRadius, 6, rotationDeg), fill));
    public Shape AddRect(Vector2 center, Vector2 size, Color fill, float rotationDeg = 0f) => Add(new Shape(ShapeKind.RoundedRect, Geometry2D.RoundedRect(center, size, 0f, 1, rotationDeg), fill));
    public Shape AddCapsule(Vector2 a, Vector2 b, float radius, Color fill) => Add(new Shape(ShapeKind.Capsule, Geometry2D.Capsule(a, b, radius), fill));
    public Shape AddLine(ReadOnlySpan<Vector2> points, float width, Color color) => Add(new Shape(ShapeKind.Line, points.ToArray(), color, closed: false, lineWidth: width));

    private void UpdateBounds()
    {
        if (_boundsValid) return;
        _boundsValid = true;
        if (_shapes.Count == 0) { _localCenter = Vector2.Zero; _localRadius = 0; return; }
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var s in _shapes)
        {
            float pad = s.outlineWidth * 0.5f;
            min = Vector2.Min(min, s.BoundsMin - new Vector2(pad));
            max = Vector2.Max(max, s.BoundsMax + new Vector2(pad));
        }
        _localCenter = (min + max) * 0.5f;
        _localRadius = (max - min).Length() * 0.5f;
    }

    private static Span<Vector2> Scratch(int n)
    {
        if (_scratch.Length < n) _scratch = new Vector2[Math.Max(n, _scratch.Length * 2)];
        return _scratch.AsSpan(0, n);
    }

    public override void Draw(IRenderer renderer, Rect view)
    {
        if (_shapes.Count == 0) return;
        var m = transform.RenderMatrix;
        UpdateBounds();
        float scale = MatrixScale(m);
        float maxAxis = MathF.Max(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());
        if (!Overlaps(view, Vector2.Transform(_localCenter, m), _localRadius * maxAxis)) return;
        var tint = color;
        for (int i = 0; i < _shapes.Count; i++)
        {
            var s = _shapes[i];
            if (!s.visible) continue;
            if (s.FillTriangles.Length > 0 && s.fill.a > 0) Emit(renderer, s.FillTriangles, m, s.fill * tint, triangles: true, 0, false);
            if (s.HighlightTriangles.Length > 0 && s.highlight.a > 0) Emit(renderer, s.HighlightTriangles, m, s.highlight * tint, triangles: true, 0, false);
            if (s.outlineWidth > 0 && s.outline.a > 0) Emit(renderer, s.points, m, s.outline * tint, triangles: false, s.outlineWidth * scale, s.Closed);
        }
    }

    private static void Emit(IRenderer r, Vector2[] local, in Matrix3x2 m, Color c, bool triangles, float width, bool closed)
    {
        var buf = Scratch(local.Length);
        for (int i = 0; i < local.Length; i++) buf[i] = Vector2.Transform(local[i], m);
        if (triangles) r.DrawTriangles(buf, c);
        else r.DrawPolyline(buf, width, c, closed);
    }
}
