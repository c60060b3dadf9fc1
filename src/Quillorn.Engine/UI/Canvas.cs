using System.Numerics;

namespace Quillorn.Engine.UI;

public enum RenderMode { ScreenSpaceOverlay = 0 }

/// <summary>
/// The root of a user-interface tree, drawn over the game view. A root canvas covers the window:
/// its rectangle is the screen measured in canvas units (the window size divided by the scale
/// factor of its <see cref="CanvasScaler"/>, or of a default 1920×1080 scaler), and its transform
/// maps canvas units to screen pixels with the origin bottom-left, so world space under a canvas is
/// screen space. Canvases draw in ascending <see cref="sortingOrder"/>; a canvas nested in another
/// one is drawn as part of its parent's tree.
/// </summary>
public sealed class Canvas : Behaviour
{
    private RectTransform? _rt;
    private CanvasScaler? _scaler;
    private int _sortingOrder;

    public RenderMode renderMode { get; set; } = RenderMode.ScreenSpaceOverlay;

    /// <summary>Higher orders draw later (on top) and receive pointers first.</summary>
    public int sortingOrder { get => _sortingOrder; set => _sortingOrder = value; }

    /// <summary>Screen pixels per canvas unit, as of the last layout.</summary>
    public float scaleFactor { get; private set; } = 1f;

    public RectTransform rectTransform => _rt ??= gameObject.GetRectTransform();

    /// <summary>True when no canvas sits above this one.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c && c.enabled) return false;
            return true;
        }
    }

    public Canvas rootCanvas
    {
        get
        {
            Canvas result = this;
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c) result = c;
            return result;
        }
    }

    /// <summary>Size of the canvas in canvas units (1920×1080 on a 16:9 window with the default scaler).</summary>
    public Vector2 size => rectTransform.rect.size;

    internal override void OnAttached()
    {
        _rt = gameObject.GetRectTransform();
        _rt.canvasOnObject = this;
    }

    internal override void OnDetached()
    {
        if (_rt is not null && ReferenceEquals(_rt.canvasOnObject, this)) _rt.canvasOnObject = null;
        UIDrawPass.TryGet()?.Unregister(this);
    }

    protected internal override void OnEnable()
    {
        UIDrawPass.For(EngineRuntime.Current).Register(this);
        _ = EventSystem.current;
    }

    protected internal override void OnDisable() => UIDrawPass.TryGet()?.Unregister(this);

    /// <summary>Fits the canvas to the window; called by the layout before it reads the root rectangle.</summary>
    internal void SyncScreen(RectTransform rt)
    {
        var renderer = EngineRuntime.Current.Renderer;
        int w = Math.Max(1, renderer.ScreenWidth), h = Math.Max(1, renderer.ScreenHeight);
        if (_scaler is null || _scaler.IsDestroyed) _scaler = gameObject.GetComponent<CanvasScaler>();
        float s = _scaler is not null && _scaler.enabled ? _scaler.ComputeScale(w, h) : CanvasScaler.ScaleFor(w, h, CanvasScaler.DefaultReference, 0.5f);
        if (!float.IsFinite(s) || s <= 0) s = 1;
        scaleFactor = s;
        rt.SetCanvasSize(new Vector2(w / s, h / s));

        var t = transform;
        var center = new Vector2(w * 0.5f, h * 0.5f);
        if (t.parent == null)
        {
            if (t.localPosition != center) t.localPosition = center;
            if (t.localScale != new Vector2(s, s)) t.localScale = new Vector2(s, s);
            if (t.localRotation != 0) t.localRotation = 0;
        }
        else
        {
            // An overlay canvas ignores whatever container it was built under.
            var ps = t.parent.lossyScale;
            var want = new Vector2(ps.X != 0 ? s / ps.X : s, ps.Y != 0 ? s / ps.Y : s);
            if (t.localScale != want) t.localScale = want;
            if (Vector2.DistanceSquared(t.position, center) > 1e-6f) t.position = center;
        }
    }
}

/// <summary>How a canvas scales with the window.</summary>
public sealed class CanvasScaler : Behaviour
{
    public enum ScaleMode { ConstantPixelSize = 0, ScaleWithScreenSize = 1 }

    /// <summary>
    /// How the reference meets the window: <see cref="MatchWidthOrHeight"/> blends the two scales;
    /// <see cref="Expand"/> takes the smaller, so the whole reference rectangle is always on screen
    /// and a taller or wider window only adds room at the sides.
    /// </summary>
    public enum ScreenMatchMode { MatchWidthOrHeight = 0, Expand = 1 }

    public ScreenMatchMode screenMatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    internal static readonly Vector2 DefaultReference = new(1920, 1080);

    private float _match = 0.5f;
    private Vector2 _reference = DefaultReference;
    private float _scaleFactor = 1f;

    public ScaleMode uiScaleMode { get; set; } = ScaleMode.ScaleWithScreenSize;

    /// <summary>The screen size the layout is designed for.</summary>
    public Vector2 referenceResolution
    {
        get => _reference;
        set => _reference = value.X > 0 && value.Y > 0 && float.IsFinite(value.X) && float.IsFinite(value.Y) ? value : _reference;
    }

    /// <summary>0 scales with the window width, 1 with its height, between blends them (on a log scale).</summary>
    public float matchWidthOrHeight { get => _match; set => _match = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _match; }

    /// <summary>Scale of the constant-pixel-size mode.</summary>
    public float scaleFactor { get => _scaleFactor; set => _scaleFactor = float.IsFinite(value) && value > 0 ? value : _scaleFactor; }

    public float ComputeScale(int screenWidth, int screenHeight) =>
        uiScaleMode == ScaleMode.ConstantPixelSize ? _scaleFactor
        : screenMatchMode == ScreenMatchMode.Expand ? MathF.Min(screenWidth / _reference.X, screenHeight / _reference.Y)
        : ScaleFor(screenWidth, screenHeight, _reference, _match);

    internal static float ScaleFor(int w, int h, Vector2 reference, float match)
    {
        float logW = MathF.Log2(w / reference.X);
        float logH = MathF.Log2(h / reference.Y);
        return MathF.Pow(2, logW + (logH - logW) * match);
    }
}

/// <summary>
/// Fades and switches off a whole subtree: alpha multiplies down through nested groups, and
/// interactable / blocksRaycasts are and-ed, unless a group ignores its parents.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    public float alpha { get => _alpha; set => _alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _alpha; }
    public bool interactable { get; set; } = true;
    public bool blocksRaycasts { get; set; } = true;
    public bool ignoreParentGroups { get; set; }

    /// <summary>The combined effect of every group from <paramref name="t"/> up to the root.</summary>
    public static void Resolve(Transform t, out float alpha, out bool interactable, out bool blocksRaycasts)
    {
        alpha = 1f; interactable = true; blocksRaycasts = true;
        for (var cur = t; cur != null; cur = cur.parent)
        {
            var comps = cur.gameObject.Components;
            bool stop = false;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || g.IsDestroyed || !g.enabled) continue;
                alpha *= g._alpha;
                interactable &= g.interactable;
                blocksRaycasts &= g.blocksRaycasts;
                if (g.ignoreParentGroups) stop = true;
            }
            if (stop) break;
        }
    }

    public static bool AllowsInteraction(Transform t)
    {
        Resolve(t, out _, out bool i, out _);
        return i;
    }
}

/// <summary>Clips the drawing and the pointer hits of its children to its own rectangle (scroll views).</summary>
public sealed class RectMask2D : Behaviour
{
}
