using Quillorn.Engine.Rendering;
using Quillorn.Engine.UI;

namespace Game.UI;

/// <summary>
/// Draws effects over the HUD: a particle camera renders the effects placed under it into an
/// off-screen image, and a UI image shows that picture. Keep the camera and its effects away from
/// where the flight camera looks, so the world does not show them a second time.
/// The particle camera is only a view here; it is switched off so it never becomes the main camera.
/// </summary>
public class ParticleOverUItexture : Behaviour
{
    /// <summary>The camera that sees the effects; the camera on this object when not assigned.</summary>
    public Camera? particlesCamera;

    /// <summary>Size of the off-screen image, pixels.</summary>
    public Vector2 imageResolution = new(256, 256);

    /// <summary>Depth of the off-screen image's depth buffer, bits (a flat 2D picture needs none, kept for the record).</summary>
    public int depthBits = 32;

    /// <summary>The UI image that shows the picture.</summary>
    public Image? targetImage;

    /// <summary>The off-screen image, once the first frame has been drawn.</summary>
    public ITexture? Texture => _texture;

    private readonly List<Renderer2D> _effects = new();
    private ITexture? _texture;
    private Pass? _pass;

    /// <summary>Between the world (0) and the user interface (100).</summary>
    public const int DrawOrder = 90;

    private sealed class Pass(ParticleOverUItexture owner) : IDrawPass
    {
        public int Order => DrawOrder;
        public void Draw(IRenderer renderer) => owner.Render(renderer);
    }

    protected override void Start()
    {
        particlesCamera ??= GetComponent<Camera>();
        if (particlesCamera != null) particlesCamera.enabled = false;
        RefreshEffects();
        _pass = new Pass(this);
        EngineRuntime.Current.DrawPasses.Add(_pass);
    }

    /// <summary>Collects the effects under the camera again (after adding or removing some).</summary>
    public void RefreshEffects()
    {
        _effects.Clear();
        if (particlesCamera != null) _effects.AddRange(particlesCamera.GetComponentsInChildren<Renderer2D>(true));
    }

    private void Render(IRenderer renderer)
    {
        if (!isActiveAndEnabled || particlesCamera == null || targetImage == null) return;
        if (_texture == null)
        {
            int w = Math.Max(1, (int)imageResolution.X), h = Math.Max(1, (int)imageResolution.Y);
            _texture = renderer.CreateRenderTexture(w, h);
        }
        targetImage.texture = _texture;
        var view = particlesCamera.View;
        float hh = view.HalfHeight, hw = hh * _texture.Width / Math.Max(1, _texture.Height);
        var rect = new Rect(view.Center.X - hw, view.Center.Y - hh, 2 * hw, 2 * hh);
        renderer.BeginTextureMode(_texture);
        try
        {
            renderer.Clear(Color.Clear);
            renderer.BeginWorld(view);
            for (int i = 0; i < _effects.Count; i++)
            {
                var r = _effects[i];
                if (r.IsDestroyed || !r.isActiveAndEnabled) continue;
                r.Draw(renderer, rect);
            }
        }
        finally
        {
            renderer.EndWorld();
            renderer.EndTextureMode();
        }
    }

    protected override void OnDestroy()
    {
        if (_pass != null && EngineRuntime.HasCurrent) EngineRuntime.Current.DrawPasses.Remove(_pass);
        _texture?.Dispose();
        _texture = null;
        if (targetImage != null) targetImage.texture = null;
    }
}
