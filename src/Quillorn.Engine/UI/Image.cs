/*
 * Draws a coloured shape, or a texture, into the object's rectangle and hit-tests pointers against
 * it. Draw reads the current settings on each call and takes one of several paths: a bordered
 * rounded plate, the whole shape, a radial sweep built from triangles, or a bar. On all but the
 * bordered path the outline goes on last, over the fill. Sizes are worked out in local units from
 * the cached rectangle and only then mapped to pixels through the draw context, whose mapping also
 * flips y.
 */
using System.Numerics;
using Quillorn.Engine.Rendering;

namespace Quillorn.Engine.UI;

/// <summary>The outline an image fills its rectangle with.</summary>
public enum ImageShape
{
    Rectangle = 0,
    /// <summary>Rectangle with corners of <see cref="Image.cornerRadius"/> canvas units.</summary>
    RoundedRect = 1,
    /// <summary>Circle of the rectangle's smaller side.</summary>
    Circle = 2,
    /// <summary>Ring of the rectangle's smaller side, <see cref="Image.ringThickness"/> wide.</summary>
    Ring = 3,
    /// <summary>Convex polygon through <see cref="Image.points"/>, given in 0..1 of the rectangle.</summary>
    Polygon = 4,
}

/// <summary>
/// A flat-coloured shape (or a texture) filling its rectangle. Filled images draw only part of
/// the shape: a horizontal or vertical bar, or a radial sweep for dials and heat gauges.
/// </summary>
public sealed class Image : Graphic
{
    public enum Type { Simple = 0, Filled = 3 }
    public enum FillMethod { Horizontal = 0, Vertical = 1, Radial360 = 4 }
    public enum OriginHorizontal { Left = 0, Right = 1 }
    public enum OriginVertical { Bottom = 0, Top = 1 }
    /// <summary>
    /// The same integer means different sides depending on the fill method: 1 is right for a
    /// horizontal fill, top for a vertical one and right again for a radial one. Changing
    /// fillMethod therefore calls for a look at fillOrigin too.
    /// </summary>
    public enum Origin360 { Bottom = 0, Right = 1, Top = 2, Left = 3 }

    /// <summary>
    /// Written only through its property, which clamps to 0..1 and keeps the old value when given
    /// NaN or infinity, so the drawing code uses it unchecked. The two lengths below are guarded
    /// the same way, but only against going below zero.
    /// </summary>
    private float _fillAmount = 1f;
    private float _cornerRadius = 12f;
    private float _ringThickness = 10f;

    public ImageShape shape { get; set; } = ImageShape.Rectangle;
    public Type type { get; set; } = Type.Simple;
    public FillMethod fillMethod { get; set; } = FillMethod.Radial360;

    /// <summary>0..1 of the shape shown when <see cref="type"/> is Filled.</summary>
    public float fillAmount { get => _fillAmount; set { if (float.IsFinite(value)) _fillAmount = Math.Clamp(value, 0f, 1f); } }

    /// <summary>Where the fill starts: <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/> or <see cref="Origin360"/> as an int.</summary>
    public int fillOrigin { get; set; }

    public bool fillClockwise { get; set; } = true;

    public float cornerRadius { get => _cornerRadius; set { if (float.IsFinite(value)) _cornerRadius = MathF.Max(0, value); } }
    public float ringThickness { get => _ringThickness; set { if (float.IsFinite(value)) _ringThickness = MathF.Max(0, value); } }

    /// <summary>Corners of a polygon shape in 0..1 of the rectangle (0,0 = lower left).</summary>
    public Vector2[]? points { get; set; }

    /// <summary>Outline width in canvas units; 0 draws none.</summary>
    public float outlineWidth { get; set; }
    public Color outlineColor { get; set; } = Color.Black;

    /// <summary>Optional picture drawn into the rectangle (rectangle shape, simple type), tinted by the colour.</summary>
    public ITexture? texture { get; set; }

    /// <summary>Source rectangle in texture pixels; empty means the whole texture.</summary>
    public Rect textureRect { get; set; }

    /// <summary>
    /// Circles and rings are both tested as a full disc, so the hole of a ring also takes the
    /// pointer. In a 100 by 60 rectangle the radius is 30, and a point 40 right of the centre
    /// misses. The other shapes accept their whole rectangle, and the fill amount plays no part.
    /// </summary>
    public override bool Raycast(Vector2 localPoint)
    {
        var r = rectTransform.CachedRect;
        if (!r.Contains(localPoint)) return false;
        if (shape is ImageShape.Circle or ImageShape.Ring)
        {
            float rad = MathF.Min(r.width, r.height) / 2;
            return Vector2.DistanceSquared(localPoint, r.center) <= rad * rad;
        }
        return true;
    }

    internal override void Draw(in UIDrawContext ctx)
    {
        var col = ResolveColor(ctx.Alpha);
        var r = rectTransform.CachedRect;
        if (r.width <= 0 || r.height <= 0) return;
        // A Filled image at exactly 1 counts as unfilled, so it takes the plain shape path,
        // texture included.
        bool filled = type == Type.Filled && _fillAmount < 1f;
        if (type == Type.Filled && _fillAmount <= 0f) { DrawOutline(ctx, r); return; }
        // This path paints border and plate together and returns early, otherwise the outline
        // would be drawn a second time.
        if (!filled && shape == ImageShape.RoundedRect && outlineWidth > 0 && ctx.AxisAligned)
        {
            DrawBorderedRounded(ctx, r, col);
            return;
        }
        // A fully transparent fill is skipped, yet the outline still follows because it has its
        // own colour and alpha.
        if (col.a > 0)
        {
            if (!filled) DrawShape(ctx, r, col);
            else if (fillMethod == FillMethod.Radial360) DrawRadial(ctx, r, col);
            else DrawBar(ctx, r, col);
        }
        DrawOutline(ctx, r);
    }

    private void DrawShape(in UIDrawContext ctx, Rect r, Color col)
    {
        var ren = ctx.Renderer;
        float scale = ctx.Scale;
        switch (shape)
        {
            case ImageShape.Rectangle:
                if (ctx.AxisAligned)
                {
                    var sr = ctx.ScreenRect(r);
                    if (texture != null)
                    {
                        var src = textureRect.width > 0 && textureRect.height > 0 ? textureRect : new Rect(0, 0, texture.Width, texture.Height);
                        ren.DrawTexture(texture, src, sr, col);
                    }
                    else ren.DrawRect(sr, col);
                }
                else DrawQuad(ctx, r, col);
                break;
            case ImageShape.RoundedRect:
                if (ctx.AxisAligned)
                {
                    ren.DrawRectRounded(ctx.ScreenRect(r), Roundness(r, _cornerRadius), col);
                }
                else DrawQuad(ctx, r, col);
                break;
            case ImageShape.Circle:
            {
                float rad = MathF.Min(r.width, r.height) / 2;
                ren.DrawCircle(ctx.ToScreen(r.center), rad * scale, col);
                break;
            }
            case ImageShape.Ring:
            {
                float outer = MathF.Min(r.width, r.height) / 2;
                // A thickness beyond the radius clamps the hole to zero and gives a full disc.
                // With a 100 by 80 rectangle, thickness 10 and scale 2, the radii are 60 and 80
                // pixels.
                ren.DrawRing(ctx.ToScreen(r.center), MathF.Max(0, outer - _ringThickness) * scale, outer * scale, 0, 360, col);
                break;
            }
            case ImageShape.Polygon:
            {
                var pts = points;
                if (pts == null || pts.Length < 3) break;
                // The cap bounds the stack allocation; corners after the 64th are ignored.
                int n = Math.Min(pts.Length, 64);
                Span<Vector2> poly = stackalloc Vector2[n];
                for (int i = 0; i < n; i++) poly[i] = ctx.ToScreen(new Vector2(r.x + pts[i].X * r.width, r.y + pts[i].Y * r.height));
                // Must run after the mapping, since the y flip reverses the order of the corners.
                UIGeometry.FixPolygonWinding(poly);
                ren.DrawPolygon(poly, col);
                break;
            }
        }
    }

    // The renderer has no rounded outline: lay the border colour under a rounded plate inset by the width.
    private void DrawBorderedRounded(in UIDrawContext ctx, Rect r, Color col)
    {
        // Built without ResolveColor, so a selectable's tint changes the fill but not the border.
        var oc = outlineColor with { a = outlineColor.a * ctx.Alpha * crossFadeAlpha };
        // Capping at half the shorter side keeps the inset from going negative. A 100 by 40 plate
        // with width 30 gets 20, leaving no inner height, so only the border colour is drawn.
        float w = MathF.Min(outlineWidth, MathF.Min(r.width, r.height) / 2);
        if (oc.a > 0) ctx.Renderer.DrawRectRounded(ctx.ScreenRect(r), Roundness(r, _cornerRadius), oc);
        var inner = new Rect(r.x + w, r.y + w, r.width - 2 * w, r.height - 2 * w);
        // The inner radius shrinks by the border width so that both curves share a centre: radius
        // 12 with width 3 gives 9.
        if (col.a > 0 && inner.width > 0 && inner.height > 0)
            ctx.Renderer.DrawRectRounded(ctx.ScreenRect(inner), Roundness(inner, MathF.Max(0, _cornerRadius - w)), col);
    }

    /// <summary>
    /// Turns a radius into a fraction of half the shorter side: radius 12 on a 200 by 60 rectangle
    /// gives 24 / 60 = 0.4, and 30 or more gives 1. A side of zero returns 0 and avoids the
    /// division.
    /// </summary>
    private static float Roundness(Rect r, float radius)
    {
        float minSide = MathF.Min(r.width, r.height);
        return minSide > 0 ? Math.Clamp(2 * radius / minSide, 0f, 1f) : 0f;
    }

    /// <summary>
    /// Maps each corner separately, so rotation and mirroring survive where ScreenRect would give
    /// only a bounding box. Rotated rounded rectangles come here too and get square corners.
    /// </summary>
    private static void DrawQuad(in UIDrawContext ctx, Rect r, Color col)
    {
        Span<Vector2> q = stackalloc Vector2[4];
        q[0] = ctx.ToScreen(new Vector2(r.xMin, r.yMin));
        q[1] = ctx.ToScreen(new Vector2(r.xMax, r.yMin));
        q[2] = ctx.ToScreen(new Vector2(r.xMax, r.yMax));
        q[3] = ctx.ToScreen(new Vector2(r.xMin, r.yMax));
        UIGeometry.FixPolygonWinding(q);
        ctx.Renderer.DrawPolygon(q, col);
    }

    /// <summary>The part of the rectangle a horizontal or vertical fill shows, in local units.</summary>
    public Rect GetBarFillRect()
    {
        var r = rectTransform.rect;
        return BarRect(r);
    }

    /// <summary>
    /// Any method but Horizontal is treated as vertical, and any origin but Right or Top starts at
    /// the left or bottom. A width of 200 filled to 0.25 from the right gives a 50 wide strip
    /// starting at 150.
    /// </summary>
    private Rect BarRect(Rect r)
    {
        if (fillMethod == FillMethod.Horizontal)
        {
            float w = r.width * _fillAmount;
            return fillOrigin == (int)OriginHorizontal.Right ? new Rect(r.xMax - w, r.y, w, r.height) : new Rect(r.x, r.y, w, r.height);
        }
        float h = r.height * _fillAmount;
        return fillOrigin == (int)OriginVertical.Top ? new Rect(r.x, r.yMax - h, r.width, h) : new Rect(r.x, r.y, r.width, h);
    }

    private void DrawBar(in UIDrawContext ctx, Rect r, Color col)
    {
        var part = BarRect(r);
        if (shape == ImageShape.Rectangle) { DrawShape(ctx, part, col); return; }
        // Other shapes keep their outline and are cut by a scissor.
        if (!ctx.Pass.PushClip(ctx.ScreenRect(part))) return;
        // Draws with the full rectangle, not the part, so corners and radii keep their size. The
        // pop below must run only after a successful push.
        DrawShape(ctx, r, col);
        ctx.Pass.PopClip();
    }

    private void DrawRadial(in UIDrawContext ctx, Rect r, Color col)
    {
        Span<Vector2> tris = stackalloc Vector2[UIGeometry.MaxVertices];
        int n;
        if (shape is ImageShape.Circle or ImageShape.Ring)
        {
            float outer = MathF.Min(r.width, r.height) / 2;
            float inner = shape == ImageShape.Ring ? MathF.Max(0, outer - _ringThickness) : 0f;
            // Angles grow counter-clockwise while y points up, so a clockwise quarter fill sweeps
            // -90 degrees.
            float sweep = _fillAmount * 360f * (fillClockwise ? -1f : 1f);
            n = UIGeometry.Arc(r.center, inner, outer, UIGeometry.OriginAngle(fillOrigin), sweep, UIGeometry.SegmentsFor(sweep, outer * ctx.Scale), tris);
        }
        else n = UIGeometry.RadialRect(r, _fillAmount, fillOrigin, fillClockwise, tris);
        if (n == 0) return;
        // A slice over the same memory, so the next two calls change the vertices in place;
        // winding is settled last because the mapping can reverse it.
        var used = tris[..n];
        ctx.ToScreen(used);
        UIGeometry.FixWinding(used);
        ctx.Renderer.DrawTriangles(used, col);
    }

    /// <summary>
    /// Traces the whole shape even when the fill shows only part of it, so a gauge keeps its frame
    /// at zero.
    /// </summary>
    private void DrawOutline(in UIDrawContext ctx, Rect r)
    {
        if (outlineWidth <= 0) return;
        var oc = outlineColor with { a = outlineColor.a * ctx.Alpha * crossFadeAlpha };
        if (oc.a <= 0) return;
        float px = outlineWidth * ctx.Scale;
        var ren = ctx.Renderer;
        switch (shape)
        {
            case ImageShape.Circle:
            case ImageShape.Ring:
            {
                float outer = MathF.Min(r.width, r.height) / 2 * ctx.Scale;
                // The stroke grows inwards from the edge: an 80 unit side at scale 2 with width 3
                // gives radii 74 and 80.
                ren.DrawRing(ctx.ToScreen(r.center), MathF.Max(0, outer - px), outer, 0, 360, oc);
                break;
            }
            // With fewer than three points the guard fails and the default case outlines the
            // rectangle instead.
            case ImageShape.Polygon when points is { Length: >= 3 } pts:
            {
                int n = Math.Min(pts.Length, 64);
                Span<Vector2> poly = stackalloc Vector2[n];
                for (int i = 0; i < n; i++) poly[i] = ctx.ToScreen(new Vector2(r.x + pts[i].X * r.width, r.y + pts[i].Y * r.height));
                ren.DrawPolyline(poly, px, oc, true);
                break;
            }
            default:
                ren.DrawRectOutline(ctx.ScreenRect(r), px, oc);
                break;
        }
    }
}
