using System.Numerics;
using Quillorn.Engine.Rendering;

namespace Quillorn.Engine.UI;

/// <summary>
/// Draws the user interface after the world: every enabled root canvas in ascending sorting
/// order (ties in the order they were enabled), each tree parents first and siblings in order,
/// so later siblings lie on top. Canvas groups multiply alpha down the tree and
/// <see cref="RectMask2D"/> clips its children with the renderer's scissor. One per engine, added
/// by the first canvas that is enabled. Walking the tree allocates nothing.
/// </summary>
public sealed class UIDrawPass : IDrawPass
{
    private readonly List<Canvas> _canvases = new();
    private readonly Rect[] _clips = new Rect[16];
    private int _clipDepth;
    private IRenderer? _renderer;
    private float _screenHeight;

    public int Order => 100;

    /// <summary>Canvases registered with the pass, in drawing order after the last sort.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal static UIDrawPass For(EngineRuntime rt) => rt.GetService(() =>
    {
        var pass = new UIDrawPass();
        rt.DrawPasses.Add(pass);
        return pass;
    });

    internal static UIDrawPass? TryGet() => EngineRuntime.HasCurrent ? EngineRuntime.Current.TryGetService<UIDrawPass>() : null;

    internal void Register(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    /// <summary>Stable insertion sort by sorting order: no allocation, and equal orders keep their order.</summary>
    internal void SortCanvases()
    {
        for (int i = _canvases.Count - 1; i >= 0; i--)
            if (_canvases[i].IsDestroyed) _canvases.RemoveAt(i);
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].sortingOrder > c.sortingOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    internal static bool IsDrawable(Canvas c) => !c.IsDestroyed && c.isActiveAndEnabled && c.isRootCanvas;

    public void Draw(IRenderer renderer)
    {
        _renderer = renderer;
        _screenHeight = renderer.ScreenHeight;
        _clipDepth = 0;
        SortCanvases();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!IsDrawable(c)) continue;
            var rt = c.rectTransform;
            rt.Refresh();
            var parentWorld = c.transform.parent?.LocalToWorld ?? Matrix3x2.Identity;
            try { DrawNode(c.transform, rt, parentWorld, 1f); }
            catch (Exception ex) { Debug.LogException(ex); }
            while (_clipDepth > 0) PopClip();
        }
        _renderer = null;
    }

    private void DrawNode(Transform t, RectTransform? rt, Matrix3x2 parentWorld, float alpha)
    {
        var go = t.gameObject;
        var world = t.LocalMatrix * parentWorld;
        var comps = go.Components;
        bool clip = false;
        // Groups and masks on this object apply to everything on it.
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp.IsDestroyed) continue;
            if (comp is CanvasGroup g && g.enabled) alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
            else if (rt != null && ((comp is RectMask2D m && m.enabled) || (comp is ScrollRect sr && sr.ClipsSelf))) clip = true;
        }
        if (alpha <= 0.001f) return;

        var ctx = new UIDrawContext(_renderer!, this, world, _screenHeight, alpha);
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic gr && !gr.IsDestroyed && gr.enabled)
            {
                try { gr.Draw(ctx); }
                catch (Exception ex) { Debug.LogException(ex); }
            }
        }

        if (clip && !PushClip(ctx.ScreenRect(rt!.CachedRect))) return;
        int n = t.childCount;
        for (int i = 0; i < n; i++)
        {
            var child = t.GetChild(i);
            if (!child.gameObject.activeSelf) continue;
            var crt = child.gameObject.GetComponent<RectTransform>();
            crt?.RefreshSelf(rt);
            DrawNode(child, crt, world, alpha);
        }
        if (clip) PopClip();
    }

    /// <summary>Narrows drawing to a screen rectangle (y down) within the current clip; false when nothing is left.</summary>
    internal bool PushClip(Rect screenRect)
    {
        if (_renderer == null) return false;
        if (_clipDepth > 0)
        {
            var top = _clips[_clipDepth - 1];
            float x0 = MathF.Max(top.xMin, screenRect.xMin), y0 = MathF.Max(top.yMin, screenRect.yMin);
            float x1 = MathF.Min(top.xMax, screenRect.xMax), y1 = MathF.Min(top.yMax, screenRect.yMax);
            screenRect = Rect.MinMax(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
        }
        if (screenRect.width <= 0 || screenRect.height <= 0) return false;
        if (_clipDepth >= _clips.Length) return false;
        _clips[_clipDepth++] = screenRect;
        _renderer.PushScissor(screenRect);
        return true;
    }

    internal void PopClip()
    {
        if (_clipDepth == 0) return;
        _clipDepth--;
        _renderer?.PopScissor();
    }
}
