using Quillorn.Engine.Rendering;

namespace Quillorn.Engine;

/// <summary>
/// Draws the world as the main camera sees it: the background colour, then every active
/// <see cref="Renderer2D"/> back to front. The list is kept by the renderers themselves and
/// sorted only when something joined or changed its order, so a steady frame allocates nothing.
/// Parallax layers are placed here, against the very view that is drawn, so they never lag a
/// camera that moved late in the frame.
/// </summary>
public sealed class WorldDrawPass : IDrawPass
{
    private readonly RenderRegistry _registry;

    internal WorldDrawPass(RenderRegistry registry) => _registry = registry;

    public int Order => 0;

    public bool CoversScreen
    {
        get
        {
            var cam = _registry.MainCamera;
            if (cam == null || cam.backgroundColor.a < 1f) return false;
            return cam.backgroundTopColor is not { } top || top.a >= 1f;
        }
    }

    public void Draw(IRenderer renderer)
    {
        var cam = _registry.MainCamera;
        if (cam == null) return;
        var view = cam.View;
        var bg = cam.backgroundColor;
        var screen = new Rect(0, 0, renderer.ScreenWidth, renderer.ScreenHeight);
        if (cam.backgroundTopColor is { } top) renderer.DrawRectGradientV(screen, top, bg);
        else if (bg.a > 0) renderer.DrawRect(screen, bg);

        var parallax = _registry.Parallax;
        for (int i = 0; i < parallax.Count; i++)
        {
            var p = parallax[i];
            if (!p.IsDestroyed && p.isActiveAndEnabled) p.Follow(view.Center);
        }

        float hh = view.HalfHeight;
        float hw = hh * Math.Max(1, renderer.ScreenWidth) / Math.Max(1, renderer.ScreenHeight);
        var rect = new Rect(view.Center.X - hw, view.Center.Y - hh, 2 * hw, 2 * hh);

        _registry.SortIfDirty();
        var list = _registry.Renderers;
        renderer.BeginWorld(view);
        try
        {
            for (int i = 0; i < list.Count; i++)
            {
                var r = list[i];
                if (r.IsDestroyed || !r.isActiveAndEnabled) continue;
                try { r.Draw(renderer, rect); }
                catch (Exception ex) { Debug.LogException(ex); }
            }
        }
        finally { renderer.EndWorld(); }
    }
}
