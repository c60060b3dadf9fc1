/*
 * Answers two questions about a point in a shape's body space: whether a circle around it touches
 * the shape, and how far it lies from the shape. Both public methods switch on the concrete shape
 * type and reduce everything except circles to point-to-segment distances through the same private
 * helper. Only chains read the child index, which picks one edge. No state is kept, and the caller
 * must have mapped the point into body space already.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;
using AShape = nkast.Aether.Physics2D.Collision.Shapes.Shape;

namespace Quillorn.Engine;

/// <summary>Small exact tests of a circle against one child of an Aether shape, in the shape's body space.</summary>
internal static class ShapeGeometry
{
    public static bool CircleOverlaps(AShape shape, int child, AVec2 c, float r)
    {
        switch (shape)
        {
            case CircleShape circle:
            {
                float rr = r + circle.Radius;
                return DistSq(c, circle.Position) <= rr * rr;
            }
            case PolygonShape poly:
            {
                var v = poly.Vertices;
                var n = poly.Normals;
                // Largest signed distance from the centre to the edge lines; zero or less means it
                // is behind them all. This relies on a convex outline with outward normals, where
                // normal i belongs to the edge starting at vertex i.
                float sep = float.MinValue;
                for (int i = 0; i < v.Count; i++)
                    sep = MathF.Max(sep, Dot(n[i], Sub(c, v[i])));
                if (sep <= 0) return true; // the centre is inside
                float rr = r + poly.Radius;
                // A positive separation can fall short of the true distance near a corner: for a
                // square from (0,0) to (1,1) and centre (4,5) it is 4, but the corner is 5 away.
                // So the edges themselves are measured.
                for (int i = 0; i < v.Count; i++)
                    if (SegmentDistSq(c, v[i], v[(i + 1) % v.Count]) <= rr * rr) return true;
                return false;
            }
            case EdgeShape edge:
            {
                float rr = r + edge.Radius;
                return SegmentDistSq(c, edge.Vertex1, edge.Vertex2) <= rr * rr;
            }
            case ChainShape chain:
            {
                var v = chain.Vertices;
                // Child i joins vertices i and i + 1, so four vertices give children 0 to 2.
                if (child < 0 || child + 1 >= v.Count) return false;
                float rr = r + chain.Radius;
                return SegmentDistSq(c, v[child], v[child + 1]) <= rr * rr;
            }
            default:
                return false;
        }
    }

    /// <summary>Distance from <paramref name="c"/> to one child of the shape (0 inside), in body space.</summary>
    public static float PointDistance(AShape shape, int child, AVec2 c)
    {
        switch (shape)
        {
            case CircleShape circle:
                return MathF.Max(0f, MathF.Sqrt(DistSq(c, circle.Position)) - circle.Radius);
            case PolygonShape poly:
            {
                var v = poly.Vertices;
                var n = poly.Normals;
                float sep = float.MinValue;
                for (int i = 0; i < v.Count; i++)
                    sep = MathF.Max(sep, Dot(n[i], Sub(c, v[i])));
                if (sep <= 0) return 0f;
                // Stays squared during the search, so one root at the end is enough.
                float best = float.MaxValue;
                for (int i = 0; i < v.Count; i++)
                    best = MathF.Min(best, SegmentDistSq(c, v[i], v[(i + 1) % v.Count]));
                return MathF.Sqrt(best); // the polygon's skin is the solver's, not part of the outline
            }
            case EdgeShape edge:
                return MathF.Max(0f, MathF.Sqrt(SegmentDistSq(c, edge.Vertex1, edge.Vertex2)) - edge.Radius);
            case ChainShape chain:
            {
                var v = chain.Vertices;
                // An invalid child reports the largest float, as an unhandled shape does, so it
                // cannot win a search for the nearest.
                if (child < 0 || child + 1 >= v.Count) return float.MaxValue;
                return MathF.Max(0f, MathF.Sqrt(SegmentDistSq(c, v[child], v[child + 1])) - chain.Radius);
            }
            default:
                return float.MaxValue;
        }
    }

    private static AVec2 Sub(AVec2 a, AVec2 b) => new(a.X - b.X, a.Y - b.Y);
    private static float Dot(AVec2 a, AVec2 b) => a.X * b.X + a.Y * b.Y;
    private static float DistSq(AVec2 a, AVec2 b) { var d = Sub(a, b); return Dot(d, d); }

    private static float SegmentDistSq(AVec2 p, AVec2 a, AVec2 b)
    {
        var ab = Sub(b, a);
        float len2 = Dot(ab, ab);
        // Clamping keeps the closest point on the segment: p (3,4) against (0,0)-(2,0) gives 1.5,
        // clamped to 1, so the squared distance is 17. A zero-length segment counts as point a,
        // avoiding a division by zero.
        float t = len2 > 0 ? Math.Clamp(Dot(Sub(p, a), ab) / len2, 0f, 1f) : 0f;
        var q = new AVec2(a.X + ab.X * t, a.Y + ab.Y * t);
        return DistSq(p, q);
    }
}
