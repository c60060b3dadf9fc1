using System.Numerics;

namespace Quillorn.Engine.UI;

/// <summary>
/// The rectangle of a user-interface object, laid out against its parent's rectangle by anchors
/// and a pivot. It sits next to the object's <see cref="Transform"/>: the tree, the rotation and
/// the scale are the transform's, and the layout writes the transform's local position (the pivot
/// relative to the parent's pivot), so <c>transform.position</c> of a UI object is its pivot in
/// screen pixels (origin bottom-left, y up) on an overlay canvas. Moving the transform by hand
/// moves the anchored position with it.
///
/// Units are canvas units, y up. Layout is cached: a rectangle is recomputed only when one of its
/// own values, its parent or its parent's rectangle changed (a version number per rectangle tells
/// children their parent moved on), so a static screen costs no layout work and no allocation.
/// </summary>
public sealed class RectTransform : Component
{
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Edge { Left = 0, Right = 1, Top = 2, Bottom = 3 }

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);

    // Cached layout.
    private Rect _rect;
    private bool _dirty = true;
    private bool _hasWritten;
    private Vector2 _writtenLocal;
    private bool _seenParentValid;
    private Transform? _seenParent;
    private RectTransform? _seenParentRect;
    private int _seenParentVersion;
    private int _version;

    /// <summary>Set when a canvas lives on this object; a root canvas sizes and places its own rectangle.</summary>
    internal Canvas? canvasOnObject;

    internal int Version => _version;

    public Vector2 anchorMin { get => _anchorMin; set { Guard(value); if (_anchorMin == value) return; _anchorMin = value; Changed(); } }
    public Vector2 anchorMax { get => _anchorMax; set { Guard(value); if (_anchorMax == value) return; _anchorMax = value; Changed(); } }
    public Vector2 pivot { get => _pivot; set { Guard(value); if (_pivot == value) return; _pivot = value; Changed(); } }
    public Vector2 sizeDelta { get => _sizeDelta; set { Guard(value); if (_sizeDelta == value) return; _sizeDelta = value; Changed(); } }

    /// <summary>Position of the pivot relative to the anchor reference point, in the parent's units.</summary>
    public Vector2 anchoredPosition
    {
        get { Refresh(); return _anchoredPosition; }
        set { Guard(value); Refresh(); if (_anchoredPosition == value) return; _anchoredPosition = value; Changed(); }
    }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - _sizeDelta * _pivot;
        set
        {
            Guard(value);
            var offset = value - (anchoredPosition - _sizeDelta * _pivot);
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            Changed();
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            Guard(value);
            var offset = value - (anchoredPosition + _sizeDelta * (Vector2.One - _pivot));
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            Changed();
        }
    }

    /// <summary>The rectangle in local units, relative to the pivot (x, y of the lower-left corner).</summary>
    public Rect rect { get { Refresh(); return _rect; } }

    /// <summary>The rectangle as last laid out, without a freshness check (draw and raycast walks refresh on the way down).</summary>
    internal Rect CachedRect => _rect;

    public Vector2 localPosition { get { Refresh(); return transform.localPosition; } set => transform.localPosition = value; }
    public Vector2 position { get { Refresh(); return transform.position; } set => transform.position = value; }
    public float localRotation { get => transform.localRotation; set => transform.localRotation = value; }
    public Vector2 localScale { get => transform.localScale; set => transform.localScale = value; }

    public RectTransform? parentRect => transform.parent?.gameObject.GetComponent<RectTransform>();

    /// <summary>Both anchors at once (saves a layout pass and an odd intermediate state).</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        Guard(min); Guard(max);
        _anchorMin = min; _anchorMax = max;
        Changed();
    }

    /// <summary>Stretches over the parent with the given insets (left/bottom, right/top).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        Refresh();
        _anchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
        Changed();
    }

    /// <summary>Places the rectangle with all anchors at one parent point (0..1), sized and offset in canvas units.</summary>
    public void Place(Vector2 anchor, Vector2 pivotPoint, Vector2 offset, Vector2 size)
    {
        Guard(anchor); Guard(pivotPoint); Guard(offset); Guard(size);
        _anchorMin = anchor; _anchorMax = anchor; _pivot = pivotPoint; _sizeDelta = size;
        Refresh();
        _anchoredPosition = offset;
        Changed();
    }

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentSize();
        var s = _sizeDelta;
        int i = (int)axis;
        float span = i == 0 ? parentSize.X * (_anchorMax.X - _anchorMin.X) : parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        if (i == 0) s.X = size - span; else s.Y = size - span;
        sizeDelta = s;
    }

    /// <summary>Anchors to one edge of the parent, inset from it and sized along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool end = edge is Edge.Top or Edge.Right;
        float anchor = end ? 1 : 0;
        Refresh();
        var amin = _anchorMin; var amax = _anchorMax; var sd = _sizeDelta; var ap = _anchoredPosition;
        if (axis == 0) { amin.X = amax.X = anchor; sd.X = size; ap.X = (end ? -inset - size * (1 - _pivot.X) : inset + size * _pivot.X); }
        else { amin.Y = amax.Y = anchor; sd.Y = size; ap.Y = (end ? -inset - size * (1 - _pivot.Y) : inset + size * _pivot.Y); }
        _anchorMin = amin; _anchorMax = amax; _sizeDelta = sd; _anchoredPosition = ap;
        Changed();
    }

    /// <summary>The four corners in world space (screen pixels on an overlay canvas): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Need room for four corners", nameof(corners));
        Refresh();
        var m = transform.LocalToWorld;
        var r = _rect;
        corners[0] = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
    }

    public void GetWorldCorners(Vector2[] corners) => GetWorldCorners(corners.AsSpan());

    /// <summary>The four corners in the object's local space, same order as <see cref="GetWorldCorners(Span{Vector2})"/>.</summary>
    public void GetLocalCorners(Span<Vector2> corners)
    {
        var r = rect;
        corners[0] = new Vector2(r.xMin, r.yMin);
        corners[1] = new Vector2(r.xMin, r.yMax);
        corners[2] = new Vector2(r.xMax, r.yMax);
        corners[3] = new Vector2(r.xMax, r.yMin);
    }

    /// <summary>The bounding box on screen, in pixels with the origin bottom-left and y up (like touches).</summary>
    public Rect GetScreenRect()
    {
        Span<Vector2> c = stackalloc Vector2[4];
        GetWorldCorners(c);
        float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return Rect.MinMax(x0, y0, x1, y1);
    }

    public Rect screenRect => GetScreenRect();

    // ---- layout ---------------------------------------------------------------------------

    private static void Guard(Vector2 v)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) throw new ArgumentException("Rect transform values must be finite");
    }

    private void Changed()
    {
        _dirty = true;
        Refresh();
    }

    private Vector2 ParentSize()
    {
        var p = parentRect;
        return p != null ? p.rect.size : Vector2.Zero;
    }

    /// <summary>Brings this rectangle and its ancestors up to date.</summary>
    internal void Refresh()
    {
        if (IsDestroyed) return;
        var p = transform.parent;
        var prt = p?.gameObject.GetComponent<RectTransform>();
        if (prt != null) prt.Refresh();
        RefreshSelf(prt);
    }

    /// <summary>Brings this rectangle up to date, its parent rectangle being current already.</summary>
    internal void RefreshSelf(RectTransform? prt)
    {
        var t = transform;
        bool driven = prt is null && canvasOnObject is not null && !canvasOnObject.IsDestroyed;
        if (driven) canvasOnObject!.SyncScreen(this);
        if (!_seenParentValid || !ReferenceEquals(t.parent, _seenParent)) _dirty = true;
        if (!ReferenceEquals(prt, _seenParentRect) || (prt is not null && prt._version != _seenParentVersion)) _dirty = true;
        if (!driven && _hasWritten)
        {
            var lp = t.localPosition;
            if (lp != _writtenLocal)
            {
                // Somebody moved the transform itself: keep that move.
                _anchoredPosition += lp - _writtenLocal;
                _writtenLocal = lp;
                _dirty = true;
            }
        }
        if (!_dirty) return;
        _dirty = false;
        _seenParentValid = true;
        _seenParent = t.parent;
        _seenParentRect = prt;
        _seenParentVersion = prt?._version ?? 0;

        Rect pr = prt is not null ? prt._rect : default;
        var size = new Vector2(pr.width, pr.height) * (_anchorMax - _anchorMin) + _sizeDelta;
        var newRect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        bool changed = newRect != _rect;
        if (changed) { _rect = newRect; _version++; }

        if (!driven)
        {
            var anchorRef = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
            var local = new Vector2(pr.x, pr.y) + new Vector2(pr.width, pr.height) * anchorRef + _anchoredPosition;
            _writtenLocal = local;
            _hasWritten = true;
            if (t.localPosition != local) t.localPosition = local;
        }

        if (!changed) return;
        // Children hang off this rectangle: keep their transforms current now, not at the next frame.
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject.GetComponent<RectTransform>();
            child?.RefreshSelf(this);
        }
    }

    /// <summary>Used by a root canvas: its rectangle is the screen in canvas units, centred on its pivot.</summary>
    internal void SetCanvasSize(Vector2 size)
    {
        if (_sizeDelta == size && _anchorMin == new Vector2(0.5f) && _anchorMax == new Vector2(0.5f) && _pivot == new Vector2(0.5f)) return;
        _anchorMin = _anchorMax = _pivot = new Vector2(0.5f);
        _anchoredPosition = Vector2.Zero;
        _sizeDelta = size;
        _dirty = true;
    }
}

/// <summary>Shortcuts for UI code.</summary>
public static class RectTransformExtensions
{
    /// <summary>The object's rectangle, added if it has none.</summary>
    public static RectTransform GetRectTransform(this GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    public static RectTransform GetRectTransform(this Component c) => c.gameObject.GetRectTransform();
}
