using System.Numerics;
using Quillorn.Engine.Rendering;

namespace Quillorn.Engine;

/// <summary>
/// Base of everything the world pass draws (shapes, lines, particles). A renderer takes part while
/// it is enabled and its object is active in the hierarchy; the order is sorting layer, then
/// <see cref="sortingOrder"/>, then creation order, so equal keys never flicker.
/// </summary>
public abstract class Renderer2D : Behaviour
{
    private int _layerId = SortingLayer.DefaultId;
    private int _order;
    private RenderRegistry? _registry;
    internal long Sequence;

    public int sortingLayerID
    {
        get => _layerId;
        set { _layerId = SortingLayer.IsValid(value) ? value : SortingLayer.DefaultId; _registry?.MarkDirty(); }
    }

    public string sortingLayerName
    {
        get => SortingLayer.IDToName(_layerId);
        set { _layerId = SortingLayer.NameToID(value); _registry?.MarkDirty(); }
    }

    public int sortingOrder
    {
        get => _order;
        set { if (_order == value) return; _order = value; _registry?.MarkDirty(); }
    }

    internal override void OnAttached()
    {
        _registry = RenderRegistry.For(EngineRuntime.Current);
        _registry.Add(this);
    }

    internal override void OnDetached() => _registry?.Remove(this);

    /// <summary>Draws in world space; <paramref name="view"/> is the visible world rectangle, for culling.</summary>
    public abstract void Draw(IRenderer renderer, Rect view);

    /// <summary>Rough scale of a matrix, for widths: the square root of its area factor.</summary>
    protected static float MatrixScale(in Matrix3x2 m) => MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));

    protected static bool Overlaps(Rect view, Vector2 center, float radius) =>
        center.X + radius >= view.xMin && center.X - radius <= view.xMax && center.Y + radius >= view.yMin && center.Y - radius <= view.yMax;
}

/// <summary>The per-engine lists the world pass draws from: renderers, cameras, parallax layers.</summary>
internal sealed class RenderRegistry
{
    public readonly List<Renderer2D> Renderers = new(256);
    public readonly List<Camera> Cameras = new(2);
    public readonly List<ParallaxLayer> Parallax = new(8);
    private long _sequence;
    private bool _dirty;
    public WorldDrawPass? Pass;

    public static RenderRegistry For(EngineRuntime rt) => rt.GetService(static () => new RenderRegistry());

    public void MarkDirty() => _dirty = true;

    public void Add(Renderer2D r)
    {
        r.Sequence = ++_sequence;
        Renderers.Add(r);
        _dirty = true;
    }

    public void Remove(Renderer2D r)
    {
        Renderers.Remove(r);
    }

    public void SortIfDirty()
    {
        if (!_dirty) return;
        _dirty = false;
        Renderers.Sort(DrawOrder.Instance);
    }

    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            for (int i = 0; i < Cameras.Count; i++)
            {
                var c = Cameras[i];
                if (c.IsDestroyed || !c.isActiveAndEnabled) continue;
                if (c.gameObject.tag == "MainCamera") return c;
                first ??= c;
            }
            return first;
        }
    }

    private sealed class DrawOrder : IComparer<Renderer2D>
    {
        public static readonly DrawOrder Instance = new();
        public int Compare(Renderer2D? a, Renderer2D? b)
        {
            int c = SortingLayer.GetLayerValueFromID(a!.sortingLayerID).CompareTo(SortingLayer.GetLayerValueFromID(b!.sortingLayerID));
            if (c != 0) return c;
            c = a.sortingOrder.CompareTo(b.sortingOrder);
            return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
        }
    }
}
