using Content.Files;
using static Content.Airplanes.Shapes;

namespace Content.Airplanes;

/// <summary>The outline kinds an airplane's look is drawn with.</summary>
public enum LookShape
{
    /// <summary>at: x0, y0, x1, y1.</summary>
    Box,
    /// <summary>at: x, y of each corner (three or more).</summary>
    Poly,
    /// <summary>at: x0, bottom at x0, top at x0, x1, bottom at x1, top at x1.</summary>
    Quad,
    /// <summary>at: centre x, centre y, radius x, radius y.</summary>
    Ellipse,
    /// <summary>The front half of an ellipse (a rounded nose). at: centre x, centre y, radius x, radius y.</summary>
    HalfEllipse,
    /// <summary>A rounded hood standing on a base line. at: centre x, base y, height, half width.</summary>
    Canopy,
    /// <summary>The tail fin. at: x0, x1, base y, height.</summary>
    Fin,
    /// <summary>The tail plane seen edge-on. at: x0, x1, y.</summary>
    Stabiliser,
    /// <summary>A wing seen edge-on. at: x0, x1, y, thickness.</summary>
    Wing,
    /// <summary>A round marking. at: x, y, radius.</summary>
    Roundel,
    /// <summary>Tail cone, body and nose in one. at: tail x, tail top, tail bottom, body start, body end, top, bottom, nose x.</summary>
    Fuselage,
}

/// <summary>One entry of an airplane's look: an outline kind, its numbers, a colour and a drawing order.</summary>
public sealed class LookPiece : IContentChecked
{
    /// <summary>Defaults to the kind's own name for fins, stabilisers, roundels and fuselages.</summary>
    public string? Name;
    [Required] public LookShape Shape;
    [Required] public float[] At = [];
    [Required] public Color Color;
    /// <summary>Drawing order among the pieces; each kind has its usual one.</summary>
    public int? Order;
    /// <summary>Corner count of a round outline.</summary>
    [Within(3, 64)] public int? Segments;

    private static int Numbers(LookShape s) => s switch
    {
        LookShape.Box => 4,
        LookShape.Quad => 6,
        LookShape.Ellipse or LookShape.HalfEllipse or LookShape.Canopy or LookShape.Fin or LookShape.Wing => 4,
        LookShape.Stabiliser or LookShape.Roundel => 3,
        LookShape.Fuselage => 8,
        _ => -1,
    };

    public void Check(ContentCheck check)
    {
        int n = Numbers(Shape);
        if (n < 0) check.Require(At.Length >= 6 && At.Length % 2 == 0, "at", $"a {Shape} needs x, y pairs for three or more corners, got {At.Length} numbers");
        else check.Require(At.Length == n, "at", $"a {Shape} needs {n} numbers, got {At.Length}");
        bool named = Shape is LookShape.Fin or LookShape.Stabiliser or LookShape.Roundel or LookShape.Fuselage;
        check.Require(named || !string.IsNullOrEmpty(Name), "name", "missing");
    }

    public IEnumerable<ShapePart> Parts()
    {
        var a = At;
        switch (Shape)
        {
            case LookShape.Box: yield return Part(Box(a[0], a[1], a[2], a[3]), 0); break;
            case LookShape.Poly: yield return Part(Poly(a), 0); break;
            case LookShape.Quad: yield return Part(Quad(a[0], a[1], a[2], a[3], a[4], a[5]), 0); break;
            case LookShape.Ellipse: yield return Part(Ellipse(a[0], a[1], a[2], a[3], Segments ?? 14), 0); break;
            case LookShape.HalfEllipse: yield return Part(HalfEllipse(a[0], a[1], a[2], a[3], true, Segments ?? 10), 0); break;
            case LookShape.Canopy:
            {
                float cx = a[0], baseY = a[1];
                // A front half-ellipse turned a quarter round, so it stands on the base line.
                var pts = HalfEllipse(cx, baseY, a[2], a[3], true, Segments ?? 10).Select(p => new Vector2(cx - (p.Y - baseY) * 1.0f, baseY + (p.X - cx))).ToArray();
                yield return Part(pts, 2);
                break;
            }
            case LookShape.Fin:
            {
                float x0 = a[0], x1 = a[1], y0 = a[2], h = a[3];
                yield return Part(Poly(x0, y0, x1, y0, x1 + (x0 - x1) * 0.25f, y0 + h, x0 - 0.1f, y0 + h * 0.8f), 0, "Fin");
                break;
            }
            case LookShape.Stabiliser:
            {
                float x0 = a[0], x1 = a[1], y = a[2];
                yield return Part(Poly(x0, y - 0.06f, x1, y - 0.04f, x1, y + 0.04f, x0, y + 0.06f), 3, "Stabiliser");
                break;
            }
            case LookShape.Wing:
            {
                float x0 = a[0], x1 = a[1], y = a[2], t = a[3];
                yield return Part(Poly(x0, y - t * 0.4f, x1, y - t * 0.5f, x1 + 0.15f, y, x1, y + t * 0.5f, x0, y + t * 0.6f), 3);
                break;
            }
            case LookShape.Roundel: yield return Part(Ellipse(a[0], a[1], a[2], a[2], Segments ?? 12), 2, "Marking"); break;
            case LookShape.Fuselage:
            {
                float tail = a[0], tailTop = a[1], tailBottom = a[2], mid0 = a[3], mid1 = a[4], top = a[5], bottom = a[6], nose = a[7];
                yield return new ShapePart("TailCone", Quad(tail, tailBottom, tailTop, mid0, bottom, top), Color, Order ?? 1);
                yield return new ShapePart("Body", Box(mid0, bottom, mid1, top), Color, Order ?? 1);
                yield return new ShapePart("Nose", HalfEllipse(mid1, (top + bottom) / 2, nose - mid1, (top - bottom) / 2, true), Color, Order ?? 1);
                break;
            }
        }
    }

    private ShapePart Part(Vector2[] points, int usualOrder, string? usualName = null)
        => new(Name ?? usualName ?? Shape.ToString(), points, Color, Order ?? usualOrder);
}
