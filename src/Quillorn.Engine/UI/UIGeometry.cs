using System.Numerics;

namespace Quillorn.Engine.UI;

/// <summary>
/// Triangle builders for the shapes the renderer has no call for: radial fills of rectangles,
/// arcs and pie sectors. Everything is written into caller-provided spans (stack buffers), so
/// drawing a dial allocates nothing. Points are in the graphic's local space (y up).
/// </summary>
public static class UIGeometry
{
    /// <summary>Enough vertices for any shape built here.</summary>
    public const int MaxVertices = MaxArcSegments * 6;

    public const int MaxArcSegments = 96;

    /// <summary>Direction (degrees, counter-clockwise from +x, y up) of a radial fill origin: bottom, right, top, left.</summary>
    public static float OriginAngle(int origin360) => (origin360 & 3) switch
    {
        0 => -90f,
        1 => 0f,
        2 => 90f,
        _ => 180f,
    };

    /// <summary>
    /// Triangle fan of a radial fill of a rectangle: the part of the rectangle swept by a ray from
    /// its centre, starting at <paramref name="origin360"/> and turning by <paramref name="amount"/>
    /// of a full turn. The angle is measured in the rectangle's own 0..1 space (as if it were a
    /// square), so the sweep reaches the corners at every eighth whatever the proportions, and
    /// quarters and halves cover exactly that share of the area. Returns the vertex count.
    /// </summary>
    public static int RadialRect(Rect r, float amount, int origin360, bool clockwise, Span<Vector2> tris)
    {
        amount = Math.Clamp(float.IsFinite(amount) ? amount : 0f, 0f, 1f);
        if (amount <= 0) return 0;
        float a0 = OriginAngle(origin360) * MathF.PI / 180f;
        float sweep = amount * MathF.Tau * (clockwise ? -1f : 1f);
        Span<Vector2> boundary = stackalloc Vector2[8];
        int n = 0;
        boundary[n++] = SquarePoint(a0);
        // Corners of the square lie at odd multiples of 45 degrees; include those inside the sweep.
        float step = MathF.PI / 2f;
        float dir = MathF.Sign(sweep);
        float first = dir > 0
            ? MathF.Floor((a0 - MathF.PI / 4) / step) * step + MathF.PI / 4 + step
            : MathF.Ceiling((a0 - MathF.PI / 4) / step) * step + MathF.PI / 4 - step;
        for (float a = first; dir > 0 ? a < a0 + sweep - 1e-5f : a > a0 + sweep + 1e-5f; a += dir * step)
        {
            if (MathF.Abs(a - a0) < 1e-5f) continue;
            boundary[n++] = SquarePoint(a);
            if (n >= 7) break;
        }
        boundary[n++] = SquarePoint(a0 + sweep);

        var c = r.center;
        var half = new Vector2(r.width / 2, r.height / 2);
        int v = 0;
        for (int i = 0; i + 1 < n; i++)
        {
            tris[v++] = c;
            tris[v++] = c + boundary[i] * half;
            tris[v++] = c + boundary[i + 1] * half;
        }
        return v;
    }

    // Where a ray at angle a from the centre leaves the square [-1, 1]².
    private static Vector2 SquarePoint(float a)
    {
        float x = MathF.Cos(a), y = MathF.Sin(a);
        float m = MathF.Max(MathF.Abs(x), MathF.Abs(y));
        return new Vector2(x / m, y / m);
    }

    /// <summary>
    /// Triangles of a ring segment (or a pie sector when <paramref name="inner"/> is 0), starting at
    /// <paramref name="startDeg"/> (counter-clockwise from +x, y up) and sweeping
    /// <paramref name="sweepDeg"/> degrees (negative turns clockwise). Returns the vertex count.
    /// </summary>
    public static int Arc(Vector2 center, float inner, float outer, float startDeg, float sweepDeg, int segments, Span<Vector2> tris)
    {
        if (!float.IsFinite(sweepDeg) || sweepDeg == 0 || outer <= 0) return 0;
        sweepDeg = Math.Clamp(sweepDeg, -360f, 360f);
        inner = Math.Clamp(inner, 0f, outer);
        segments = Math.Clamp(segments, 1, MaxArcSegments);
        int v = 0;
        float a0 = startDeg * MathF.PI / 180f;
        float da = sweepDeg * MathF.PI / 180f / segments;
        var prevO = center + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * outer;
        var prevI = center + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * inner;
        for (int s = 1; s <= segments; s++)
        {
            float a = a0 + da * s;
            var dirV = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var o = center + dirV * outer;
            var i = center + dirV * inner;
            tris[v++] = prevI; tris[v++] = prevO; tris[v++] = o;
            if (inner > 0) { tris[v++] = prevI; tris[v++] = o; tris[v++] = i; }
            prevO = o; prevI = i;
        }
        return v;
    }

    /// <summary>Segments for a sweep drawn at a given pixel radius: smooth but cheap.</summary>
    public static int SegmentsFor(float sweepDeg, float radiusPixels)
    {
        float perTurn = Math.Clamp(radiusPixels * 0.5f, 16f, MaxArcSegments);
        return Math.Clamp((int)MathF.Ceiling(MathF.Abs(sweepDeg) / 360f * perTurn), 1, MaxArcSegments);
    }

    /// <summary>Total area of a triangle list.</summary>
    public static float Area(ReadOnlySpan<Vector2> tris)
    {
        float sum = 0;
        for (int i = 0; i + 2 < tris.Length; i += 3) sum += MathF.Abs(Cross(tris[i + 1] - tris[i], tris[i + 2] - tris[i])) / 2f;
        return sum;
    }

    internal static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// Gives every screen-space (y down) triangle the winding the renderer's backend expects
    /// (counter-clockwise as seen on screen), whatever mirroring the transforms did.
    /// </summary>
    internal static void FixWinding(Span<Vector2> screenTris)
    {
        for (int i = 0; i + 2 < screenTris.Length; i += 3)
        {
            if (Cross(screenTris[i + 1] - screenTris[i], screenTris[i + 2] - screenTris[i]) > 0)
                (screenTris[i + 1], screenTris[i + 2]) = (screenTris[i + 2], screenTris[i + 1]);
        }
    }

    /// <summary>Orders a screen-space convex polygon counter-clockwise as seen on screen.</summary>
    internal static void FixPolygonWinding(Span<Vector2> screenPoly)
    {
        float area = 0;
        for (int i = 0; i < screenPoly.Length; i++) area += Cross(screenPoly[i], screenPoly[(i + 1) % screenPoly.Length]);
        if (area > 0) screenPoly.Reverse();
    }
}
