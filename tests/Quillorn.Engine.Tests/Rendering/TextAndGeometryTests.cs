/*
 * Covers helpers that feed the drawing code: the UTF-8 text buffer, the font's list of code
 * points, polygon triangulation and the highlight band of a styled shape. Encoded text is held
 * against .NET's own encoder, and triangles against the area of the polygon they came from. The
 * tests share no state with each other.
 */
using System.Numerics;
using System.Text;
using Quillorn.Engine.Rendering;

namespace Quillorn.Engine.Tests.Rendering;

[Collection(AllocationCounting.Name)]
public sealed class TextAndGeometryTests
{
    [Theory]
    [InlineData("Speed 240 km/h")]
    [InlineData("Высота 1200 м — № 5 × 2 → 30°…")]
    [InlineData("🛩 emoji needs a surrogate pair")]
    [InlineData("")]
    public void EncoderMatchesUtf8AndEndsWithAZero(string text)
    {
        var buf = new Utf8TextBuffer(4);
        // ToArray takes the bytes out before Terminated uses the same buffer again.
        var bytes = buf.Encode(text).ToArray();
        Assert.Equal(Encoding.UTF8.GetBytes(text), bytes);
        ref byte first = ref buf.Terminated(text, out int len);
        // The zero comes directly after the text and is not counted in len; for an empty string it
        // is the very first byte.
        Assert.Equal(0, System.Runtime.CompilerServices.Unsafe.Add(ref first, len));
    }

    [Fact]
    public void BrokenSurrogateIsReplacedNotThrown()
    {
        var buf = new Utf8TextBuffer();
        // A lone high surrogate has no UTF-8 form; EF BF BD is the encoding of U+FFFD, the
        // replacement character.
        var bytes = buf.Encode("a\uD800b").ToArray();
        Assert.Equal(new byte[] { (byte)'a', 0xEF, 0xBF, 0xBD, (byte)'b' }, bytes);
    }

    [Fact]
    public void EncodingHudTextEveryFrameAllocatesNothing()
    {
        var buf = new Utf8TextBuffer();
        Span<char> line = stackalloc char[64];
        "Топливо 100% · 1234 м".AsSpan().CopyTo(line);
        // Encodes all 64 characters once, more than the loop ever needs, so the buffer has grown
        // before measuring starts.
        buf.Encode(line);
        using var allocationWindow = AllocationWindow.Open();
        long before = GC.GetAllocatedBytesForCurrentThread();
        int sum = 0;
        for (int i = 0; i < 10_000; i++)
        {
            // Index 8 is the first digit of "100%", so the text changes on each pass; 21 is the
            // length of the whole line.
            line[8] = (char)('0' + i % 10);
            sum += buf.Encode(line[..21]).Length;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(sum > 0);
    }

    [Fact]
    public void FontCoversTheLettersAndSymbolsTheGameShows()
    {
        var cps = RaylibRenderer.FontCodepoints().ToHashSet();
        foreach (var ch in "AZaz09 ÀÿЁёЖжЯя°№…×←→↑↓€—«»") Assert.Contains(ch, cps);
        Assert.Equal(cps.Count, RaylibRenderer.FontCodepoints().Length); // no duplicates
    }

    /// <summary>
    /// Covers clockwise order, inward corners and a needless point on a straight edge. The L, for
    /// example, has area 1×3 + 2×1 = 5.
    /// </summary>
    public static TheoryData<string, Vector2[]> Polygons => new()
    {
        { "square", new Vector2[] { new(0, 0), new(2, 0), new(2, 2), new(0, 2) } },
        { "clockwise L", new Vector2[] { new(0, 0), new(0, 3), new(1, 3), new(1, 1), new(3, 1), new(3, 0) } },
        { "fuselage with a notch", new Vector2[] { new(-3, 0), new(2, -0.5f), new(3, 0.2f), new(1, 0.6f), new(0.5f, 0.2f), new(0, 0.6f), new(-2.5f, 0.5f) } },
        { "collinear points", new Vector2[] { new(0, 0), new(1, 0), new(2, 0), new(2, 1), new(0, 1) } },
    };

    [Theory]
    [MemberData(nameof(Polygons))]
    public void TriangulationCoversExactlyThePolygon(string name, Vector2[] poly)
    {
        var tris = Geometry2D.Triangulate(poly);
        Assert.True(tris.Length % 3 == 0, name);
        float area = 0;
        // Absolute areas are added, so triangles of opposite winding cannot cancel out. A gap
        // lowers the sum and an overlap raises it: the square must come to 4.
        for (int i = 0; i < tris.Length; i += 3)
            area += MathF.Abs(Geometry2D.SignedArea(tris.AsSpan(i, 3)));
        Assert.Equal(MathF.Abs(Geometry2D.SignedArea(poly)), area, 3);
    }

    [Fact]
    public void HighlightBandLiesInsideTheUpperPartOfTheShape()
    {
        using var rt = new EngineRuntime();
        var sr = new GameObject("wing").AddComponent<ShapeRenderer>();
        var s = sr.AddRoundedRect(Vector2.Zero, new Vector2(4, 1), 0.3f, new Color(0.2f, 0.5f, 0.8f)).Styled(0.05f);
        Assert.True(s.outline.r < s.fill.r && s.highlight.b > s.fill.b);
        var (min, max) = Geometry2D.Bounds(s.HighlightTriangles);
        // The shape is centred on 0 and reaches up to y = 0.5, so the band runs from 0.5 − 0.12 =
        // 0.38 down to 0.5 − 0.38 = 0.12.
        Assert.InRange(max.Y, 0.37f, 0.39f); // 12 % below the top of a shape 1 high
        Assert.InRange(min.Y, 0.11f, 0.13f); // down to 38 %
        Assert.True(min.X >= -2f && max.X <= 2f);
    }
}
