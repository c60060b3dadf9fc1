using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Quillorn.Engine.Rendering;

/// <summary>
/// The window backend of <see cref="IRenderer"/>.
///
/// Every shape — polygons, lines, circles, rings, rounded rectangles, gradients — is tessellated
/// here and sent to rlgl as plain triangles with the default white texture. Raylib starts a new
/// draw call whenever the primitive mode or the texture changes, so keeping all shapes in one
/// mode means a frame of scenery, bodies and effects is one or two draw calls; only text
/// (one atlas per font weight) and cached textures break the batch.
///
/// World space is a transform done here on the CPU: a point (x, y) of the world becomes
/// ((x - cx)·k + W/2, H/2 - (y - cy)·k) with k pixels per world unit, so the camera's y axis
/// points up while raylib's stays down. Widths and radii are scaled by k. Backface culling is
/// switched off so the winding flip of that mirror never hides a triangle.
///
/// Text is encoded into one reusable UTF-8 buffer and handed to the pointer overload of the
/// binding, so drawing a line of text allocates nothing.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    /// <summary>Pixel height the glyphs are rasterised at; drawn sizes scale from it.</summary>
    public const int FontAtlasSize = 64;

    private Font _regular;
    private Font _bold;
    private bool _ownFonts;
    private readonly Utf8TextBuffer _text = new(512);

    private bool _inFrame;
    private RaylibTexture? _target;

    private bool _world;
    private Vector2 _center;
    private float _ppu = 1f;
    private float _halfW, _halfH;

    private Rect[] _scissors = new Rect[8];
    private int _scissorCount;

    private Vector2[] _scratch = new Vector2[256];
    private Vector2[] _offsets = new Vector2[256];
    private readonly List<RaylibTexture> _textures = new();
    private bool _disposed;

    /// <summary>When set, the next <see cref="EndFrame"/> writes its picture there before presenting it.</summary>
    public string? ScreenshotBeforePresent { get; set; }

    /// <summary>Result of the last screenshot written by <see cref="EndFrame"/>.</summary>
    public bool LastScreenshotSaved { get; private set; }

    /// <summary>Why the last screenshot was not written (the caller tells the player); null after a good one.</summary>
    public string? LastScreenshotError { get; private set; }

    public RaylibRenderer(string? assetsDir)
    {
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The renderer needs an open window");
        LoadFonts(assetsDir);
        Rlgl.DisableBackfaceCulling();
    }

    public int ScreenWidth => _target?.Width ?? Raylib.GetScreenWidth();
    public int ScreenHeight => _target?.Height ?? Raylib.GetScreenHeight();

    // ---- fonts ----------------------------------------------------------------------------

    /// <summary>Basic Latin, Latin-1, Cyrillic and the symbols the HUD and menus use.</summary>
    internal static int[] FontCodepoints()
    {
        var cps = new List<int>(720);
        for (int c = 0x20; c <= 0x7E; c++) cps.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) cps.Add(c);
        for (int c = 0x400; c <= 0x4FF; c++) cps.Add(c);
        for (int c = 0x2010; c <= 0x2027; c++) cps.Add(c);     // dashes, quotes, bullet, ellipsis
        for (int c = 0x2190; c <= 0x21FF; c++) cps.Add(c);     // arrows
        int[] extra =
        {
            0x2030, 0x2039, 0x203A, 0x20AC, 0x20BD, 0x2116, 0x2122, 0x2212, 0x2215, 0x221E, 0x2248, 0x2260,
            0x2264, 0x2265, 0x25A0, 0x25A1, 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x25CB, 0x25CF, 0x2605, 0x2606,
            0x2713, 0x2714, 0x2717, 0x2718,
        };
        cps.AddRange(extra);
        return cps.ToArray();
    }

    private void LoadFonts(string? assetsDir)
    {
        var def = Raylib.GetFontDefault();
        _regular = def;
        _bold = def;
        if (assetsDir == null)
        {
            Debug.LogWarning("No assets folder: text uses the built-in font, which has no Cyrillic");
            return;
        }
        var cps = FontCodepoints();
        // A few tall combining marks trip raylib's size warning; it is harmless, keep the console quiet.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var reg = LoadFont(Path.Combine(assetsDir, "fonts", "DejaVuSans.ttf"), cps);
        var bold = LoadFont(Path.Combine(assetsDir, "fonts", "DejaVuSans-Bold.ttf"), cps);
        if (reg is { } r) { _regular = r; _ownFonts = true; }
        _bold = bold ?? _regular;
        if (bold != null) _ownFonts = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    }

    private Font? LoadFont(string path, int[] codepoints)
    {
        if (!File.Exists(path))
        {
            Debug.LogWarning($"Font '{path}' is missing: text falls back to another font");
            return null;
        }
        Font f;
        fixed (int* cp = codepoints)
        fixed (byte* p = &_text.Terminated(path, out _))
            f = Raylib.LoadFontEx((sbyte*)p, FontAtlasSize, cp, codepoints.Length);
        if (f.Texture.Id == 0 || f.GlyphCount == 0)
        {
            Debug.LogWarning($"Font '{path}' could not be read: text falls back to another font");
            return null;
        }
        // Mipmaps keep small HUD text crisp when it is drawn well below the atlas size.
        Raylib.GenTextureMipmaps(&f.Texture);
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        return f;
    }

    public int FontTextureId(bool bold) => (int)(bold ? _bold : _regular).Texture.Id;

    // ---- frame ----------------------------------------------------------------------------

    public void BeginFrame(Color clear)
    {
        if (_inFrame) return;
        _inFrame = true;
        Raylib.BeginDrawing();
        if (clear.a > 0) Raylib.ClearBackground(C(clear));
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableColorBlend();
        _blending = true;
        _bigFill = ScreenWidth * (float)ScreenHeight / 16f;
        _world = false;
        _scissorCount = 0;
    }

    public void EndFrame()
    {
        if (!_inFrame) return;
        if (_scissorCount > 0) { _scissorCount = 0; Raylib.EndScissorMode(); }
        if (_target != null) EndTextureMode();
        Translucent(); // leave raylib's state as it expects it
        if (ScreenshotBeforePresent is { } path)
        {
            ScreenshotBeforePresent = null;
            LastScreenshotSaved = SaveScreenshot(path);
        }
        _inFrame = false;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        LastPresentSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalSeconds;
    }

    /// <summary>
    /// How long the last frame's hand-over took: the batch flush, the rasteriser finishing the
    /// frame and the swap (and any frame-rate wait). Benchmarks split the frame time with it.
    /// </summary>
    public double LastPresentSeconds { get; private set; }

    public void BeginWorld(CameraView view)
    {
        float hh = view.HalfHeight > 1e-6f && float.IsFinite(view.HalfHeight) ? view.HalfHeight : 1f;
        _world = true;
        _center = view.Center;
        _halfW = ScreenWidth * 0.5f;
        _halfH = ScreenHeight * 0.5f;
        _ppu = _halfH / hh;
    }

    public void EndWorld() => _world = false;

    public void Clear(Color color) => Raylib.ClearBackground(C(color));

    // ---- conversions ------------------------------------------------------------------------

    private static RColor C(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    private Vector2 P(Vector2 v) => _world ? new Vector2((v.X - _center.X) * _ppu + _halfW, _halfH - (v.Y - _center.Y) * _ppu) : v;

    private float S(float len) => _world ? len * _ppu : len;

    private Span<Vector2> Scratch(int n)
    {
        if (_scratch.Length < n) _scratch = new Vector2[Math.Max(n, _scratch.Length * 2)];
        return _scratch.AsSpan(0, n);
    }

    // Blending costs a software rasteriser a read and a mix for every pixel, about a quarter of the
    // menu's frame. An opaque colour blended over anything gives itself, so large opaque fills (sky,
    // ground, the ranges' feet) are drawn with blending off; translucent shapes, text and textures
    // switch it back on. Each switch ends the current batch, so small opaque shapes never switch.
    private bool _blending = true;
    private float _bigFill = float.MaxValue;

    private void Translucent()
    {
        if (_blending) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        _blending = true;
    }

    private void Opaque()
    {
        if (!_blending) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        _blending = false;
    }

    /// <summary>Picks the blend state for a fill of <paramref name="c"/> covering about <paramref name="areaPx"/> pixels.</summary>
    private void ForFill(Color c, float areaPx)
    {
        if (c.A8 < 255) Translucent();
        else if (areaPx >= _bigFill) Opaque();
    }

    private static float BoxArea(ReadOnlySpan<Vector2> s)
    {
        if (s.IsEmpty) return 0f;
        Vector2 min = s[0], max = s[0];
        for (int i = 1; i < s.Length; i++) { min = Vector2.Min(min, s[i]); max = Vector2.Max(max, s[i]); }
        var d = max - min;
        return d.X * d.Y;
    }

    private void BeginTriangles(Color c, float areaPx = 0f)
    {
        ForFill(c, areaPx);
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.Color4ub(c.R8, c.G8, c.B8, c.A8);
    }

    private static void V(Vector2 p) => Rlgl.Vertex2f(p.X, p.Y);

    private static void Tri(Vector2 a, Vector2 b, Vector2 c) { V(a); V(b); V(c); }

    private static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d) { V(a); V(b); V(c); V(a); V(c); V(d); }

    private static int CircleSegments(float radiusPx, float sweepDeg = 360f)
    {
        int full = Math.Clamp((int)(radiusPx * 0.8f) + 10, 10, 96);
        return Math.Max(2, (int)MathF.Ceiling(full * Math.Abs(sweepDeg) / 360f));
    }

    // ---- shapes -----------------------------------------------------------------------------

    public void DrawPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        if (points.Length < 3 || color.a <= 0) return;
        var s = Scratch(points.Length);
        for (int i = 0; i < points.Length; i++) s[i] = P(points[i]);
        BeginTriangles(color, BoxArea(s));
        for (int i = 1; i < s.Length - 1; i++) Tri(s[0], s[i], s[i + 1]);
        Rlgl.End();
    }

    public void DrawTriangles(ReadOnlySpan<Vector2> vertices, Color color)
    {
        int n = vertices.Length - vertices.Length % 3;
        if (n == 0 || color.a <= 0) return;
        var s = Scratch(n);
        for (int i = 0; i < n; i++) s[i] = P(vertices[i]);
        BeginTriangles(color, BoxArea(s));
        for (int i = 0; i < n; i++) V(s[i]);
        Rlgl.End();
    }

    public void DrawTrianglesColored(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<Color> colors)
    {
        int n = Math.Min(vertices.Length, colors.Length);
        n -= n % 3;
        if (n == 0) return;
        Translucent(); // particles and fades: mostly see-through, and small
        Rlgl.Begin((int)DrawMode.Triangles);
        for (int i = 0; i < n; i++)
        {
            var c = colors[i];
            Rlgl.Color4ub(c.R8, c.G8, c.B8, c.A8);
            V(P(vertices[i]));
        }
        Rlgl.End();
    }

    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color)
    {
        if (color.a <= 0) return;
        var pa = P(a); var pb = P(b);
        var d = pb - pa;
        float len = d.Length();
        if (len < 1e-4f) return;
        float half = MathF.Max(S(thickness), 1f) * 0.5f;
        var n = new Vector2(-d.Y, d.X) / len * half;
        BeginTriangles(color);
        Quad(pa + n, pa - n, pb - n, pb + n);
        Rlgl.End();
    }

    public void DrawPolyline(ReadOnlySpan<Vector2> points, float thickness, Color color, bool closed)
    {
        int count = points.Length;
        if (count < 2 || color.a <= 0) return;
        if (count == 2) { DrawLine(points[0], points[1], thickness, color); return; }
        var s = Scratch(count);
        for (int i = 0; i < count; i++) s[i] = P(points[i]);
        float half = MathF.Max(S(thickness), 1f) * 0.5f;
        if (_offsets.Length < count) _offsets = new Vector2[Math.Max(count, _offsets.Length * 2)];
        var off = _offsets.AsSpan(0, count);
        PolylineOffsets(s, off, half, closed);
        BeginTriangles(color);
        int segs = closed ? count : count - 1;
        for (int i = 0; i < segs; i++)
        {
            int j = (i + 1) % count;
            Quad(s[i] + off[i], s[i] - off[i], s[j] - off[j], s[j] + off[j]);
        }
        Rlgl.End();
    }

    /// <summary>Miter offsets per vertex (half width along the corner bisector), limited so sharp corners do not spike.</summary>
    internal static void PolylineOffsets(ReadOnlySpan<Vector2> s, Span<Vector2> off, float half, bool closed)
    {
        int count = s.Length;
        for (int i = 0; i < count; i++)
        {
            bool hasPrev = closed || i > 0, hasNext = closed || i < count - 1;
            var nPrev = hasPrev ? SegmentNormal(s[(i - 1 + count) % count], s[i]) : Vector2.Zero;
            var nNext = hasNext ? SegmentNormal(s[i], s[(i + 1) % count]) : Vector2.Zero;
            if (nPrev == Vector2.Zero) nPrev = nNext;
            if (nNext == Vector2.Zero) nNext = nPrev;
            var m = nPrev + nNext;
            float ml = m.Length();
            if (ml < 1e-5f) { off[i] = nNext * half; continue; }
            m /= ml;
            float cos = Vector2.Dot(m, nNext);
            float len = half / MathF.Max(cos, 0.5f); // at most twice the half width
            off[i] = m * len;
        }
    }

    private static Vector2 SegmentNormal(Vector2 a, Vector2 b)
    {
        var d = b - a;
        float l = d.Length();
        return l < 1e-5f ? Vector2.Zero : new Vector2(-d.Y / l, d.X / l);
    }

    public void DrawCircle(Vector2 center, float radius, Color color)
    {
        if (radius <= 0 || color.a <= 0) return;
        var c = P(center);
        float r = S(radius);
        int segs = CircleSegments(r);
        float step = MathF.Tau / segs;
        BeginTriangles(color, MathF.PI * r * r);
        var prev = c + new Vector2(r, 0);
        for (int i = 1; i <= segs; i++)
        {
            var (sn, cs) = MathF.SinCos(i * step);
            var cur = c + new Vector2(cs * r, sn * r);
            Tri(c, prev, cur);
            prev = cur;
        }
        Rlgl.End();
    }

    public void DrawRing(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, Color color)
    {
        if (outerRadius <= 0 || color.a <= 0 || startDeg == endDeg) return;
        innerRadius = Math.Clamp(innerRadius, 0, outerRadius);
        float sweep = Math.Clamp(endDeg - startDeg, -360f, 360f);
        int segs = CircleSegments(S(outerRadius), sweep);
        float a0 = startDeg * MathF.PI / 180f, step = sweep * MathF.PI / 180f / segs;
        BeginTriangles(color);
        var (s0, c0) = MathF.SinCos(a0);
        var pi = P(center + new Vector2(c0, s0) * innerRadius);
        var po = P(center + new Vector2(c0, s0) * outerRadius);
        for (int i = 1; i <= segs; i++)
        {
            var (sn, cs) = MathF.SinCos(a0 + i * step);
            var ni = P(center + new Vector2(cs, sn) * innerRadius);
            var no = P(center + new Vector2(cs, sn) * outerRadius);
            Quad(pi, po, no, ni);
            pi = ni; po = no;
        }
        Rlgl.End();
    }

    public void DrawRect(Rect rect, Color color)
    {
        if (color.a <= 0 || rect.width == 0 || rect.height == 0) return;
        BeginTriangles(color, MathF.Abs(S(rect.width) * S(rect.height)));
        Quad(P(new(rect.xMin, rect.yMin)), P(new(rect.xMax, rect.yMin)), P(new(rect.xMax, rect.yMax)), P(new(rect.xMin, rect.yMax)));
        Rlgl.End();
    }

    public void DrawRectGradientV(Rect rect, Color top, Color bottom)
    {
        if (rect.width == 0 || rect.height == 0) return;
        // "Top" is what the viewer sees on top: the small y on screen, the large y in the world.
        float yTop = _world ? rect.yMax : rect.yMin, yBottom = _world ? rect.yMin : rect.yMax;
        var tl = P(new(rect.xMin, yTop)); var tr = P(new(rect.xMax, yTop));
        var bl = P(new(rect.xMin, yBottom)); var br = P(new(rect.xMax, yBottom));
        ForFill(top.A8 < bottom.A8 ? top : bottom, MathF.Abs(S(rect.width) * S(rect.height)));
        Rlgl.Begin((int)DrawMode.Triangles);
        Col(top); V(tl); Col(bottom); V(bl); V(br);
        Col(top); V(tl); Col(bottom); V(br); Col(top); V(tr);
        Rlgl.End();
    }

    private static void Col(Color c) => Rlgl.Color4ub(c.R8, c.G8, c.B8, c.A8);

    public void DrawRectRounded(Rect rect, float roundness, Color color)
    {
        if (color.a <= 0 || rect.width <= 0 || rect.height <= 0) return;
        float r = Math.Clamp(roundness, 0f, 1f) * MathF.Min(rect.width, rect.height) * 0.5f;
        if (r <= 0) { DrawRect(rect, color); return; }
        int k = Math.Clamp(CircleSegments(S(r)) / 4, 2, 16);
        var pts = Scratch(4 * (k + 1));
        int n = 0;
        // Corner centres counter-clockwise starting bottom-right in y-up terms; the winding does not matter.
        Span<Vector2> centers = stackalloc Vector2[4]
        {
            new(rect.xMax - r, rect.yMin + r), new(rect.xMax - r, rect.yMax - r),
            new(rect.xMin + r, rect.yMax - r), new(rect.xMin + r, rect.yMin + r),
        };
        for (int corner = 0; corner < 4; corner++)
        {
            float start = -MathF.PI / 2 + corner * MathF.PI / 2;
            for (int i = 0; i <= k; i++)
            {
                var (sn, cs) = MathF.SinCos(start + i * (MathF.PI / 2) / k);
                pts[n++] = P(centers[corner] + new Vector2(cs * r, sn * r));
            }
        }
        var mid = P(rect.center);
        BeginTriangles(color, MathF.Abs(S(rect.width) * S(rect.height)));
        for (int i = 0; i < n; i++) Tri(mid, pts[i], pts[(i + 1) % n]);
        Rlgl.End();
    }

    public void DrawRectOutline(Rect rect, float thickness, Color color)
    {
        if (color.a <= 0 || thickness <= 0) return;
        float t = MathF.Min(thickness, MathF.Min(rect.width, rect.height) * 0.5f);
        // Drawn inside the rectangle, like a border.
        DrawRect(new Rect(rect.x, rect.y, rect.width, t), color);
        DrawRect(new Rect(rect.x, rect.yMax - t, rect.width, t), color);
        DrawRect(new Rect(rect.x, rect.y + t, t, rect.height - 2 * t), color);
        DrawRect(new Rect(rect.xMax - t, rect.y + t, t, rect.height - 2 * t), color);
    }

    // ---- text -----------------------------------------------------------------------------

    public void DrawText(ReadOnlySpan<char> text, Vector2 position, float fontSize, Color color, bool bold = false)
    {
        if (text.IsEmpty || color.a <= 0 || fontSize <= 0) return;
        var font = bold ? _bold : _regular;
        var p = P(position);
        float size = S(fontSize);
        // Whole pixels keep filtered glyphs sharp.
        p = new Vector2(MathF.Round(p.X), MathF.Round(p.Y));
        Raylib.SetTextLineSpacing((int)(size * 0.18f));
        Translucent();
        fixed (byte* s = &_text.Terminated(text, out _))
            Raylib.DrawTextEx(font, (sbyte*)s, p, size, 0f, C(color));
    }

    public Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize, bool bold = false)
    {
        if (text.IsEmpty || fontSize <= 0) return new Vector2(0, fontSize > 0 ? fontSize : 0);
        var font = bold ? _bold : _regular;
        Raylib.SetTextLineSpacing((int)(fontSize * 0.18f));
        fixed (byte* s = &_text.Terminated(text, out _))
            return Raylib.MeasureTextEx(font, (sbyte*)s, fontSize, 0f);
    }

    // ---- textures -------------------------------------------------------------------------

    private sealed class RaylibTexture : ITexture
    {
        public Texture2D Texture;
        public RenderTexture2D Target;
        public bool IsRenderTarget;
        public bool Disposed;
        public RaylibRenderer Owner = null!;
        public int Width => Texture.Width;
        public int Height => Texture.Height;

        public void Dispose()
        {
            if (Disposed) return;
            Disposed = true;
            Owner._textures.Remove(this);
            if (Owner._disposed || !Raylib.IsWindowReady()) return;
            if (IsRenderTarget) Raylib.UnloadRenderTexture(Target);
            else Raylib.UnloadTexture(Texture);
        }
    }

    public ITexture CreateRenderTexture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Render texture size must be positive");
        var rt = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        var t = new RaylibTexture { Texture = rt.Texture, Target = rt, IsRenderTarget = true, Owner = this };
        _textures.Add(t);
        // A fresh target holds whatever the driver left there; start from transparent.
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        Raylib.EndTextureMode();
        if (_target != null) Raylib.BeginTextureMode(_target.Target);
        return t;
    }

    /// <summary>A texture from RGBA pixels, row by row from the top.</summary>
    public ITexture CreateTexture(int width, int height, ReadOnlySpan<Color> pixels)
    {
        if (width <= 0 || height <= 0 || pixels.Length < width * height) throw new ArgumentException("Texture pixels do not match its size");
        var bytes = new byte[width * height * 4];
        for (int i = 0; i < width * height; i++)
        {
            var c = pixels[i];
            bytes[i * 4] = c.R8; bytes[i * 4 + 1] = c.G8; bytes[i * 4 + 2] = c.B8; bytes[i * 4 + 3] = c.A8;
        }
        Texture2D tex;
        fixed (byte* data = bytes)
        {
            var img = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        var t = new RaylibTexture { Texture = tex, Owner = this };
        _textures.Add(t);
        return t;
    }

    public void BeginTextureMode(ITexture target)
    {
        if (target is not RaylibTexture { IsRenderTarget: true, Disposed: false } t) throw new ArgumentException("Not a render texture of this renderer", nameof(target));
        _target = t;
        Raylib.BeginTextureMode(t.Target);
        Rlgl.DisableBackfaceCulling();
        _world = false;
    }

    public void EndTextureMode()
    {
        if (_target == null) return;
        _target = null;
        Raylib.EndTextureMode();
        _world = false;
    }

    public void DrawTexture(ITexture texture, Rect source, Rect destination, Color tint)
    {
        if (texture is not RaylibTexture { Disposed: false } t) return;
        var src = new Rectangle(source.x, source.y, source.width, source.height);
        // Render targets are stored bottom row first; flip so callers think in top-down image rows.
        if (t.IsRenderTarget) src = new Rectangle(source.x, t.Height - source.y - source.height, source.width, -source.height);
        Rectangle dst;
        if (_world)
        {
            var tl = P(new Vector2(destination.xMin, destination.yMax));
            var br = P(new Vector2(destination.xMax, destination.yMin));
            dst = new Rectangle(tl.X, tl.Y, br.X - tl.X, br.Y - tl.Y);
        }
        else dst = new Rectangle(destination.x, destination.y, destination.width, destination.height);
        Translucent();
        Raylib.DrawTexturePro(t.Texture, src, dst, Vector2.Zero, 0f, C(tint));
    }

    // ---- clipping -------------------------------------------------------------------------

    public void PushScissor(Rect screenRect)
    {
        var r = screenRect;
        if (_scissorCount > 0)
        {
            var top = _scissors[_scissorCount - 1];
            float x0 = MathF.Max(top.xMin, r.xMin), y0 = MathF.Max(top.yMin, r.yMin);
            float x1 = MathF.Min(top.xMax, r.xMax), y1 = MathF.Min(top.yMax, r.yMax);
            r = new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        }
        if (_scissorCount == _scissors.Length) Array.Resize(ref _scissors, _scissors.Length * 2);
        _scissors[_scissorCount++] = r;
        ApplyScissor(r);
    }

    public void PopScissor()
    {
        if (_scissorCount == 0) return;
        _scissorCount--;
        if (_scissorCount > 0) ApplyScissor(_scissors[_scissorCount - 1]);
        else Raylib.EndScissorMode();
    }

    private static void ApplyScissor(Rect r) =>
        Raylib.BeginScissorMode((int)MathF.Floor(r.x), (int)MathF.Floor(r.y), (int)MathF.Ceiling(r.width), (int)MathF.Ceiling(r.height));

    // ---- screenshots ----------------------------------------------------------------------

    /// <summary>
    /// Writes the picture in the window's buffer as PNG. Inside a frame it is what has been drawn
    /// so far; the hosts capture the final frame through <see cref="ScreenshotBeforePresent"/>.
    /// </summary>
    public bool SaveScreenshot(string path)
    {
        LastScreenshotError = "the picture could not be read back from the window";
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (_target != null) return false;
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            try
            {
                int size = 0;
                byte* png;
                fixed (byte* ext = ".png\0"u8) png = Raylib.ExportImageToMemory(img, (sbyte*)ext, &size);
                if (png == null || size <= 0) return false;
                try
                {
                    using var f = new FileStream(full, FileMode.Create, FileAccess.Write);
                    f.Write(new ReadOnlySpan<byte>(png, size));
                }
                finally { Raylib.MemFree(png); }
                LastScreenshotError = null;
                return true;
            }
            finally { Raylib.UnloadImage(img); }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            LastScreenshotError = ex.Message;
            return false;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        if (Raylib.IsWindowReady())
        {
            foreach (var t in _textures.ToArray()) t.Dispose();
            if (_ownFonts)
            {
                var def = Raylib.GetFontDefault();
                if (_regular.Texture.Id != def.Texture.Id) Raylib.UnloadFont(_regular);
                if (_bold.Texture.Id != def.Texture.Id && _bold.Texture.Id != _regular.Texture.Id) Raylib.UnloadFont(_bold);
            }
        }
        _disposed = true;
    }
}
