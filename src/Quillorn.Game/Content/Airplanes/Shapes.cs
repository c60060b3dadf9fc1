/*
 * Turns a few numbers into new arrays of outline corners, which run counter-clockwise for positive
 * sizes, except that Poly keeps the caller's order.
 */
namespace Content.Airplanes;

/// <summary>Small helpers for convex outline pieces.</summary>
public static class Shapes
{
    public static Vector2[] Ellipse(float cx, float cy, float rx, float ry, int n = 14)
    {
        var p = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            // Dividing by n leaves the last corner one step short of the first: n = 12 gives 0° to
            // 330°.
            float a = i * MathF.Tau / n;
            p[i] = new Vector2(cx + rx * MathF.Cos(a), cy + ry * MathF.Sin(a));
        }
        return p;
    }

    /// <summary>Half an ellipse on the +x side (a rounded nose) or the −x side.</summary>
    public static Vector2[] HalfEllipse(float cx, float cy, float rx, float ry, bool front, int n = 10)
    {
        // Both ends count, so n steps need n + 1 points, from bottom to top.
        var p = new Vector2[n + 1];
        for (int i = 0; i <= n; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / n;
            float x = rx * MathF.Cos(a);
            p[i] = new Vector2(cx + (front ? x : -x), cy + ry * MathF.Sin(a));
        }
        // Mirroring x turned the order clockwise; reversing restores it.
        if (!front) Array.Reverse(p);
        return p;
    }

    public static Vector2[] Quad(float x0, float y0b, float y0t, float x1, float y1b, float y1t) =>
        [new(x0, y0b), new(x1, y1b), new(x1, y1t), new(x0, y0t)];

    public static Vector2[] Box(float x0, float y0, float x1, float y1) => [new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1)];

    public static Vector2[] Poly(params float[] xy)
    {
        // Integer division drops an unpaired last number: 7 numbers give 3 corners.
        var p = new Vector2[xy.Length / 2];
        for (int i = 0; i < p.Length; i++) p[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return p;
    }

    public static Color Hex(string hex) => Color.FromHex(hex);
}
