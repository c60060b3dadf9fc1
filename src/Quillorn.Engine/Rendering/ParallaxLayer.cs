using System.Numerics;

namespace Quillorn.Engine;

/// <summary>
/// A scenery layer that follows the camera by a fraction: 0 stays put in the world, 1 rides with
/// the camera (a sky that never moves), 0.3 is a far range of hills. With a repeat width the
/// layer jumps by whole repeats to stay around the camera, so two copies of a strip of scenery
/// cover an endless flight.
/// </summary>
public sealed class ParallaxLayer : Behaviour
{
    private bool _hasOrigin;

    /// <summary>Share of the camera's movement the layer copies, per axis.</summary>
    public Vector2 factor = new(0.5f, 0f);

    /// <summary>Where the layer sits when the camera is at the world origin.</summary>
    public Vector2 origin;

    /// <summary>Width after which the layer repeats (0: no repeat).</summary>
    public float repeatWidth;

    internal override void OnAttached() => RenderRegistry.For(EngineRuntime.Current).Parallax.Add(this);

    internal override void OnDetached() => RenderRegistry.For(EngineRuntime.Current).Parallax.Remove(this);

    protected internal override void Awake()
    {
        if (!_hasOrigin) { origin = transform.position; _hasOrigin = true; }
    }

    /// <summary>Sets the origin explicitly (instead of the position the layer had when it woke).</summary>
    public void SetOrigin(Vector2 o) { origin = o; _hasOrigin = true; }

    /// <summary>The layer's position for a camera centred at <paramref name="cameraCenter"/>.</summary>
    public Vector2 PositionFor(Vector2 cameraCenter)
    {
        var p = origin + cameraCenter * factor;
        if (repeatWidth > 0 && float.IsFinite(repeatWidth))
            p.X += MathF.Round((cameraCenter.X - p.X) / repeatWidth) * repeatWidth;
        return p;
    }

    internal void Follow(Vector2 cameraCenter)
    {
        var p = PositionFor(cameraCenter);
        if (transform.position != p) transform.position = p;
    }
}
