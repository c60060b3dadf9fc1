/*
 * Builds outlines as point arrays and turns polygons into triangle lists, with helpers to clip and
 * measure them. Outlines are implicitly closed: the last point joins the first and is not
 * repeated, and the triangulation, area and clipping code wraps around in the same way. With
 * positive radii the generators run counter-clockwise (y up), while triangulation reads the
 * winding from the signed area and accepts both. No state is kept between calls, and inputs are
 * only read.
 */
using System.Numerics;

namespace Quillorn.Engine.Rendering;

/// <summary>Outline generation, triangulation and clipping for procedural shapes (build time, not per frame).</summary>
public static class Geometry2D
{
    public static Vector2[] Ellipse(Vector2 center, Vector2 radii, int segments = 32, float rotationDeg = 0f)
    {
        segments = Math.Max(6, segments);
        var pts = new Vector2[segments];
        var rot = Matrix3x2.CreateRotation(rotationDeg * MathF.PI / 180f);
        for (int i = 0; i < segments; i++)
        {
            // Divides by the segment count, not one less, so the last point stops one step short
            // of the first: 32 segments step by 11.25 degrees.
            var (s, c) = MathF.SinCos(i * MathF.Tau / segments);
            pts[i] = center + Vector2.Transform(new Vector2(c * radii.X, s * radii.Y), rot);
        }
        return pts;
    }

    public static Vector2[] Circle(Vector2 center, float radius, int segments = 32) => Ellipse(center, new Vector2(radius, radius), segments);

    /// <summary>Rounded rectangle outline; <paramref name="cornerRadius"/> is clamped to half the short side.</summary>
    public static Vector2[] RoundedRect(Vector2 center, Vector2 size, float cornerRadius, int cornerSegments = 6, float rotationDeg = 0f)
    {
        float hx = MathF.Abs(size.X) / 2, hy = MathF.Abs(size.Y) / 2;
        // A 4 by 2 rectangle asked for radius 3 gets 1, which turns its short sides into half
        // circles. A larger radius would push the arc centres past each other.
        float r = Math.Clamp(cornerRadius, 0f, MathF.Min(hx, hy));
        var rot = Matrix3x2.CreateRotation(rotationDeg * MathF.PI / 180f);
        // With no radius each arc would collapse into a pile of equal points, so the four plain
        // corners are returned instead.
        if (r <= 1e-6f)
            return new[] { new Vector2(-hx, -hy), new Vector2(hx, -hy), new Vector2(hx, hy), new Vector2(-hx, hy) }
                .Select(p => center + Vector2.Transform(p, rot)).ToArray();
        int k = Math.Max(1, cornerSegments);
        var pts = new List<Vector2>(4 * (k + 1));
        // Arc centres in the order bottom-right, top-right, top-left, bottom-left. This must match
        // the start angles below, which begin at -90 degrees and advance 90 per corner.
        Vector2[] centers = { new(hx - r, -hy + r), new(hx - r, hy - r), new(-hx + r, hy - r), new(-hx + r, -hy + r) };
        for (int corner = 0; corner < 4; corner++)
        {
            float start = -MathF.PI / 2 + corner * MathF.PI / 2;
            // Both ends of the arc are included, giving k + 1 points per corner (28 for the
            // default 6). The straight sides are simply the gaps between one arc's last point and
            // the next arc's first.
            for (int i = 0; i <= k; i++)
            {
                var (s, c) = MathF.SinCos(start + i * (MathF.PI / 2) / k);
                pts.Add(center + Vector2.Transform(centers[corner] + new Vector2(c * r, s * r), rot));
            }
        }
        return pts.ToArray();
    }

    /// <summary>A stadium from <paramref name="a"/> to <paramref name="b"/> with round ends of <paramref name="radius"/>.</summary>
    public static Vector2[] Capsule(Vector2 a, Vector2 b, float radius, int capSegments = 10)
    {
        var d = b - a;
        // When the ends coincide there is no direction to take; angle 0 still yields two half
        // circles that form a full one.
        float ang = d.LengthSquared() > 1e-12f ? MathF.Atan2(d.Y, d.X) : 0f;
        int k = Math.Max(2, capSegments);
        var pts = new Vector2[2 * (k + 1)];
        for (int i = 0; i <= k; i++)
        {
            // One loop fills both caps: the first half of the array goes around b, the second
            // around a, half a turn later. For a = (0,0), b = (4,0), radius 1 the outline runs
            // (4,-1), (5,0), (4,1), then (0,1), (-1,0), (0,-1).
            float t = ang - MathF.PI / 2 + i * MathF.PI / k;
            pts[i] = b + new Vector2(MathF.Cos(t), MathF.Sin(t)) * radius;
            float u = ang + MathF.PI / 2 + i * MathF.PI / k;
            pts[k + 1 + i] = a + new Vector2(MathF.Cos(u), MathF.Sin(u)) * radius;
        }
        return pts;
    }

    /// <summary>
    /// Shoelace sum with j trailing i by one, starting at the last point to include the closing
    /// edge. Positive means counter-clockwise with y up; fewer than three points give 0.
    /// </summary>
    public static float SignedArea(ReadOnlySpan<Vector2> p)
    {
        float a = 0;
        for (int i = 0, j = p.Length - 1; i < p.Length; j = i++) a += p[j].X * p[i].Y - p[i].X * p[j].Y;
        return a * 0.5f;
    }

    /// <summary>Ear-clipping triangulation of a simple polygon (either winding); three vertices per triangle.</summary>
    public static Vector2[] Triangulate(ReadOnlySpan<Vector2> polygon)
    {
        int n = polygon.Length;
        if (n < 3) return Array.Empty<Vector2>();
        var idx = new List<int>(n);
        bool ccw = SignedArea(polygon) >= 0;
        // Clockwise input is walked backwards, so that a convex corner has a positive cross
        // product in the loop below.
        for (int i = 0; i < n; i++) idx.Add(ccw ? i : n - 1 - i);
        var tris = new List<Vector2>((n - 2) * 3);
        int guard = 0;
        while (idx.Count > 3 && guard++ < n * n)
        {
            bool clipped = false;
            for (int i = 0; i < idx.Count; i++)
            {
                int ia = idx[(i - 1 + idx.Count) % idx.Count], ib = idx[i], ic = idx[(i + 1) % idx.Count];
                Vector2 a = polygon[ia], b = polygon[ib], c = polygon[ic];
                float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
                // The cross product is twice the corner's signed area: positive is convex,
                // negative reflex, and near zero flat.
                if (cross <= 1e-9f)
                {
                    // A flat or duplicate point is removed without emitting a triangle, so the
                    // result can hold fewer than n - 2 triangles.
                    if (MathF.Abs(cross) <= 1e-9f) { idx.RemoveAt(i); clipped = true; break; } // collinear: drop the middle point
                    continue; // reflex
                }
                bool inside = false;
                // A convex corner is an ear only if no other remaining vertex lies in its
                // triangle; otherwise cutting it would cover area outside the polygon.
                for (int j = 0; j < idx.Count && !inside; j++)
                {
                    int ij = idx[j];
                    if (ij == ia || ij == ib || ij == ic) continue;
                    inside = InTriangle(polygon[ij], a, b, c);
                }
                if (inside) continue;
                tris.Add(a); tris.Add(b); tris.Add(c);
                idx.RemoveAt(i);
                clipped = true;
                // The neighbours have changed, so the search restarts from the shortened list.
                break;
            }
            if (!clipped) break; // not simple; fan the rest
        }
        // Also emits the final triangle in the normal case, when exactly three indices remain. A
        // square thus gives one ear plus this one: six vertices.
        if (idx.Count >= 3)
            for (int i = 1; i < idx.Count - 1; i++) { tris.Add(polygon[idx[0]]); tris.Add(polygon[idx[i]]); tris.Add(polygon[idx[i + 1]]); }
        return tris.ToArray();
    }

    /// <summary>
    /// Tests which side of each edge p is on. Mixed signs mean outside; a zero counts for neither
    /// side, so points on an edge are inside, whichever way the triangle winds.
    /// </summary>
    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = (p.X - b.X) * (a.Y - b.Y) - (a.X - b.X) * (p.Y - b.Y);
        float d2 = (p.X - c.X) * (b.Y - c.Y) - (b.X - c.X) * (p.Y - c.Y);
        float d3 = (p.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (p.Y - a.Y);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    /// <summary>Keeps the part of a polygon where dot(p, normal) ≥ offset (Sutherland–Hodgman).</summary>
    public static Vector2[] ClipHalfPlane(ReadOnlySpan<Vector2> poly, Vector2 normal, float offset)
    {
        var outPts = new List<Vector2>(poly.Length + 2);
        for (int i = 0; i < poly.Length; i++)
        {
            var cur = poly[i];
            var prev = poly[(i - 1 + poly.Length) % poly.Length];
            // Signed distances from the cut line, scaled by the length of the normal. That scale
            // cancels in the crossing ratio, but offset must use the same scale.
            float dc = Vector2.Dot(cur, normal) - offset, dp = Vector2.Dot(prev, normal) - offset;
            if (dc >= 0)
            {
                // Entering the kept side: the crossing goes in before the current point to
                // preserve order. With dp = -1 and dc = 3 the ratio is 0.25, a quarter of the way
                // from prev. The signs differ, so the divisor is not zero.
                if (dp < 0) outPts.Add(prev + (cur - prev) * (dp / (dp - dc)));
                outPts.Add(cur);
            }
            else if (dp >= 0) outPts.Add(prev + (cur - prev) * (dp / (dp - dc)));
        }
        // Empty when every point lies on the removed side.
        return outPts.ToArray();
    }

    public static (Vector2 Min, Vector2 Max) Bounds(ReadOnlySpan<Vector2> p)
    {
        // No points give a zero box at the origin, the same result as a single point there.
        if (p.IsEmpty) return (Vector2.Zero, Vector2.Zero);
        Vector2 min = p[0], max = p[0];
        foreach (var v in p) { min = Vector2.Min(min, v); max = Vector2.Max(max, v); }
        return (min, max);
    }
}
