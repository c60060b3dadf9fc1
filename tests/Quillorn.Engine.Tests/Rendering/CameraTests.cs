/*
 * Checks the camera's conversions between world, screen and viewport, the choice of the main
 * camera, and the limits on the view size. Screen and viewport points start at the bottom left
 * with y going up, and viewport coordinates run from 0 to 1. Conversions depend on the renderer's
 * screen size, so the first test installs a renderer of a known size before it uses the camera.
 */
using System.Numerics;
using Quillorn.Engine.Rendering;

namespace Quillorn.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly EngineRuntime _rt = new();

    public void Dispose() => _rt.Dispose();

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void WorldScreenAndViewportConversionsAgreeAndRoundTrip(int w, int h)
    {
        _rt.Renderer = new NullRenderer { ScreenWidth = w, ScreenHeight = h };
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.orthographicSize = 8;
        // With a half height of 8 the view spans y 27 to 43. The half width is 8 · w / h, about
        // 14.22 for both sizes, so the left edge is near x = 105.78.
        cam.transform.position = new Vector2(120, 35);

        // The centre of the view is the middle of the screen; the top edge is orthographicSize above it.
        Assert.Equal(new Vector2(w / 2f, h / 2f), cam.WorldToScreenPoint(new Vector2(120, 35)));
        AssertNear(new Vector2(w / 2f, h), cam.WorldToScreenPoint(new Vector2(120, 43)));
        AssertNear(new Vector2(0, 0), cam.WorldToScreenPoint(new Vector2(120 - 8f * w / h, 27)));
        AssertNear(new Vector2(1, 1), cam.WorldToViewportPoint(new Vector2(120 + 8f * w / h, 43)));

        // The last point lies outside the screen, which shows that conversions extend past the
        // edges and don't clamp.
        foreach (var p in new[] { new Vector2(0, 0), new Vector2(w, h), new Vector2(17.5f, 600.25f), new Vector2(-40, 2 * h) })
        {
            AssertNear(p, cam.WorldToScreenPoint(cam.ScreenToWorldPoint(p)));
            var vp = new Vector2(p.X / w, p.Y / h);
            AssertNear(cam.ScreenToWorldPoint(p), cam.ViewportToWorldPoint(vp));
        }
        var world = cam.worldRect;
        Assert.Equal(16f * w / h, world.width, 3);
        Assert.Equal(16f, world.height, 3);
    }

    [Fact]
    public void MainCameraPrefersTheTaggedOneAndIgnoresDisabledOnes()
    {
        var a = new GameObject("a").AddComponent<Camera>();
        var b = new GameObject("b").AddComponent<Camera>();
        // With no tagged camera, the one created first is chosen.
        Assert.Same(a, Camera.main);
        b.gameObject.tag = "MainCamera";
        Assert.Same(b, Camera.main);
        b.enabled = false;
        Assert.Same(a, Camera.main);
        // Destroyed at once, not at the end of a frame, so the next line already sees it gone; b
        // still exists but is disabled.
        EngineObject.DestroyImmediate(a.gameObject);
        Assert.Null(Camera.main);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void RejectsAViewSizeThatIsNotPositive(float size)
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        Assert.Throws<ArgumentOutOfRangeException>(() => cam.orthographicSize = size);
        // A refused value must leave the default of 5 in place.
        Assert.Equal(5f, cam.orthographicSize);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        // Allows for float rounding at coordinates up to 2160. A NaN result fails, because its
        // distance is not below the limit.
        Assert.True(Vector2.Distance(expected, actual) < 1e-2f, $"expected {expected}, got {actual}");
    }
}
