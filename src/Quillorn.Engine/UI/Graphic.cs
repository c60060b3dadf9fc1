using System.Numerics;
using Quillorn.Engine.Rendering;

namespace Quillorn.Engine.UI;

/// <summary>Something that can tint a graphic from outside (a selectable's colour transition).</summary>
internal interface ITintSource
{
    Color CurrentTint { get; }
}

/// <summary>
/// Base of everything drawn on a canvas. A graphic has a colour, may receive pointers
/// (<see cref="raycastTarget"/>), and draws into its object's rectangle. There are no materials:
/// the look is flat colour, with alpha from the colour times any canvas groups above.
/// </summary>
public abstract class Graphic : Behaviour
{
    private RectTransform? _rt;
    private Color _color = Color.White;
    internal ITintSource? tintSource;
    internal float crossFadeAlpha = 1f;

    public Color color { get => _color; set => _color = value; }

    /// <summary>When false, pointers pass through this graphic to whatever lies below.</summary>
    public bool raycastTarget { get; set; } = true;

    public RectTransform rectTransform => _rt is { IsDestroyed: false } ? _rt : (_rt = gameObject.GetRectTransform());

    /// <summary>The canvas this graphic is drawn on (the outermost one above it).</summary>
    public Canvas? canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = transform; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c) found = c;
            return found;
        }
    }

    internal override void OnAttached() => _rt = gameObject.GetRectTransform();

    /// <summary>Sets the extra alpha at once (kept for scripts written against fading widgets).</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) => crossFadeAlpha = float.IsFinite(alpha) ? Math.Clamp(alpha, 0f, 1f) : 1f;

    // Layout and meshes are rebuilt on demand, so these are no-ops kept for familiar call sites.
    public void SetAllDirty() { }
    public void SetVerticesDirty() { }
    public void SetLayoutDirty() { }

    /// <summary>Does a point in this graphic's local space hit it? Rectangles by default.</summary>
    public virtual bool Raycast(Vector2 localPoint) => rectTransform.CachedRect.Contains(localPoint);

    internal Color ResolveColor(float groupAlpha)
    {
        var c = _color;
        if (tintSource is { } ts) c *= ts.CurrentTint;
        return c with { a = Math.Clamp(c.a * groupAlpha * crossFadeAlpha, 0f, 1f) };
    }

    internal abstract void Draw(in UIDrawContext ctx);
}

/// <summary>What a graphic needs to draw itself: the renderer, its local-to-screen mapping and the inherited alpha.</summary>
internal readonly struct UIDrawContext
{
    public readonly IRenderer Renderer;
    public readonly UIDrawPass Pass;
    /// <summary>Local units to world (screen pixels, origin bottom-left, y up).</summary>
    public readonly Matrix3x2 World;
    public readonly float ScreenHeight;
    public readonly float Alpha;

    public UIDrawContext(IRenderer renderer, UIDrawPass pass, Matrix3x2 world, float screenHeight, float alpha)
    {
        Renderer = renderer; Pass = pass; World = world; ScreenHeight = screenHeight; Alpha = alpha;
    }

    /// <summary>Local point to renderer screen space (pixels, origin top-left, y down).</summary>
    public Vector2 ToScreen(Vector2 local)
    {
        var w = Vector2.Transform(local, World);
        return new Vector2(w.X, ScreenHeight - w.Y);
    }

    /// <summary>No rotation or mirroring: rectangles stay rectangles and text can be drawn as is.</summary>
    public bool AxisAligned => MathF.Abs(World.M12) < 1e-4f && MathF.Abs(World.M21) < 1e-4f && World.M11 > 0 && World.M22 > 0;

    /// <summary>Pixels per local unit (the vertical scale, which fonts follow).</summary>
    public float Scale => MathF.Sqrt(World.M21 * World.M21 + World.M22 * World.M22);

    /// <summary>Screen bounding box (y down) of a local rectangle.</summary>
    public Rect ScreenRect(Rect local)
    {
        var a = ToScreen(new Vector2(local.xMin, local.yMin));
        var b = ToScreen(new Vector2(local.xMax, local.yMax));
        var c = ToScreen(new Vector2(local.xMin, local.yMax));
        var d = ToScreen(new Vector2(local.xMax, local.yMin));
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return Rect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>Maps local points to screen points in place.</summary>
    public void ToScreen(Span<Vector2> points)
    {
        for (int i = 0; i < points.Length; i++) points[i] = ToScreen(points[i]);
    }
}
