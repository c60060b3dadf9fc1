using System.Numerics;
using Quillorn.Engine.Rendering;

namespace Quillorn.Engine;

/// <summary>
/// The orthographic side view. <see cref="orthographicSize"/> is half the visible height in world
/// units; the width follows the window's aspect. Screen points use the input convention: pixels,
/// origin bottom-left, y up. The view centre is the camera's drawn position (interpolated when a
/// physics body carries it), so markers placed with these conversions sit on what is drawn.
/// Adding a camera switches on the world pass.
/// </summary>
public sealed class Camera : Behaviour
{
    private float _size = 5f;

    public Color backgroundColor = new(0.53f, 0.75f, 0.92f);

    /// <summary>When set, the background is a vertical gradient from this colour at the top to <see cref="backgroundColor"/> at the bottom (a sky).</summary>
    public Color? backgroundTopColor;

    /// <summary>Half the visible height in world units.</summary>
    public float orthographicSize
    {
        get => _size;
        set
        {
            if (!float.IsFinite(value) || value <= 0) throw new ArgumentOutOfRangeException(nameof(value), "Orthographic size must be a positive number");
            _size = value;
        }
    }

    public bool orthographic => true;

    /// <summary>The camera tagged "MainCamera", else the first enabled one; null when none is active.</summary>
    public static Camera? main => EngineRuntime.HasCurrent ? RenderRegistry.For(EngineRuntime.Current).MainCamera : null;

    public int pixelWidth => Math.Max(1, EngineRuntime.Current.Renderer.ScreenWidth);
    public int pixelHeight => Math.Max(1, EngineRuntime.Current.Renderer.ScreenHeight);
    public float aspect => pixelWidth / (float)pixelHeight;

    /// <summary>World point at the centre of the screen.</summary>
    public Vector2 viewCenter => transform.RenderMatrix.Translation;

    public CameraView View => new(viewCenter, _size);

    /// <summary>The world rectangle on screen.</summary>
    public Rect worldRect
    {
        get
        {
            var c = viewCenter;
            float hw = _size * aspect;
            return new Rect(c.X - hw, c.Y - _size, 2 * hw, 2 * _size);
        }
    }

    private float PixelsPerUnit => pixelHeight / (2f * _size);

    public Vector2 WorldToScreenPoint(Vector2 world)
    {
        float k = PixelsPerUnit;
        var c = viewCenter;
        return new Vector2((world.X - c.X) * k + pixelWidth * 0.5f, (world.Y - c.Y) * k + pixelHeight * 0.5f);
    }

    public Vector2 ScreenToWorldPoint(Vector2 screen)
    {
        float k = PixelsPerUnit;
        var c = viewCenter;
        return new Vector2((screen.X - pixelWidth * 0.5f) / k + c.X, (screen.Y - pixelHeight * 0.5f) / k + c.Y);
    }

    public Vector2 WorldToViewportPoint(Vector2 world)
    {
        var s = WorldToScreenPoint(world);
        return new Vector2(s.X / pixelWidth, s.Y / pixelHeight);
    }

    public Vector2 ViewportToWorldPoint(Vector2 viewport) => ScreenToWorldPoint(new Vector2(viewport.X * pixelWidth, viewport.Y * pixelHeight));

    internal override void OnAttached()
    {
        var rt = EngineRuntime.Current;
        var reg = RenderRegistry.For(rt);
        reg.Cameras.Add(this);
        if (reg.Pass == null)
        {
            reg.Pass = new WorldDrawPass(reg);
            rt.DrawPasses.Add(reg.Pass);
        }
    }

    internal override void OnDetached() => RenderRegistry.For(EngineRuntime.Current).Cameras.Remove(this);
}
