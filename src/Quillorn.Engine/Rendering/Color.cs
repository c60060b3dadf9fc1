/*
 * Holds two immutable value types, a float colour and an axis-aligned rectangle. Colours come in
 * from hex text or bytes by dividing by 255 and go back out through the rounded byte properties.
 * Nothing clamps a channel on construction or multiplication, so values outside 0..1 survive until
 * those byte properties cut them off. The rectangle stores only its minimum corner and size, and
 * works out the other corner, centre and hit test on demand.
 */
namespace Quillorn.Engine;

/// <summary>An RGBA colour with float channels in 0..1.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    /// <summary>From "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        // Parsed from a span: a colour read while drawing must not leave garbage behind.
        var h = hex.AsSpan().TrimStart('#');
        // The length test must come first: it guarantees that the slices below stay inside the
        // text.
        if ((h.Length != 6 && h.Length != 8)
            || !byte.TryParse(h[..2], System.Globalization.NumberStyles.AllowHexSpecifier, null, out var r)
            || !byte.TryParse(h[2..4], System.Globalization.NumberStyles.AllowHexSpecifier, null, out var g)
            || !byte.TryParse(h[4..6], System.Globalization.NumberStyles.AllowHexSpecifier, null, out var b))
            throw new FormatException($"Bad colour '{hex}'");
        // Six digits mean opaque. "#FF8000" gives r = 1, g = 128/255 (about 0.502), b = 0, a = 1.
        byte a = 255;
        if (h.Length == 8 && !byte.TryParse(h[6..8], System.Globalization.NumberStyles.AllowHexSpecifier, null, out a))
            throw new FormatException($"Bad colour '{hex}'");
        return new Color(r / 255f, g / 255f, b / 255f, a / 255f);
    }

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public Color WithAlpha(float alpha) => this with { a = alpha };

    public static Color Lerp(Color x, Color y, float t)
    {
        // Limits t, so the result never runs past either end colour.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    /// <summary>
    /// Rounding makes a byte survive the trip through FromBytes and back; the clamp stops an
    /// overbright 1.2 (306) from wrapping in the cast.
    /// </summary>
    public byte R8 => (byte)Math.Clamp((int)MathF.Round(r * 255f), 0, 255);
    public byte G8 => (byte)Math.Clamp((int)MathF.Round(g * 255f), 0, 255);
    public byte B8 => (byte)Math.Clamp((int)MathF.Round(b * 255f), 0, 255);
    public byte A8 => (byte)Math.Clamp((int)MathF.Round(a * 255f), 0, 255);
}

/// <summary>An axis-aligned rectangle: x, y of its minimum corner, width and height.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public System.Numerics.Vector2 center => new(x + width / 2, y + height / 2);
    public System.Numerics.Vector2 size => new(width, height);
    public System.Numerics.Vector2 min => new(x, y);
    public System.Numerics.Vector2 max => new(x + width, y + height);
    /// <summary>
    /// All four edges count as inside, so a point on a border shared by two rectangles is in both.
    /// A negative width or height contains nothing.
    /// </summary>
    public bool Contains(System.Numerics.Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
    public static Rect MinMax(float x0, float y0, float x1, float y1) => new(x0, y0, x1 - x0, y1 - y0);
}
