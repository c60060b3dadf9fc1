/*
 * Checks the rectangle arithmetic of the UI: anchors, offsets, pivots, canvas scaling, and
 * conversions between local, screen and world points. The canvas tests use a screen size on the
 * null renderer, place rectangles, and read rect in canvas units or GetScreenRect in pixels, with
 * y pointing up in both. Some run a frame so the canvas takes up a new screen size; others read
 * straight after a change to show that values follow without one. Each test case has its own
 * runtime, created with the instance and ended by Dispose.
 */
using System.Numerics;
using Quillorn.Engine.Rendering;
using Quillorn.Engine.UI;

namespace Quillorn.Engine.Tests.UI;

public sealed class LayoutTests : IDisposable
{
    private readonly EngineRuntime _rt = new();
    private readonly NullRenderer _screen = new() { ScreenWidth = 1920, ScreenHeight = 1080 };

    public LayoutTests() => _rt.Renderer = _screen;

    public void Dispose() => _rt.Dispose();

    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1280, 720, 2f / 3f)]
    [InlineData(3840, 2160, 2f)]
    public void TopRightAnchoredRectStaysInTheCornerAndScales(int w, int h, float scale)
    {
        _screen.ScreenWidth = w;
        _screen.ScreenHeight = h;
        var canvas = UIFactory.CreateCanvas();
        var rt = UIFactory.CreateRect(canvas.transform, "Pause");
        // Anchor and pivot are both the top-right corner, so the offset of -20 runs from the
        // canvas corner to the rectangle's own corner. At 1280×720 the scale is 2/3, which puts
        // the right edge at 1280 - 13.33 and makes the width 133.33.
        rt.Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-20, -20), new Vector2(200, 100));
        _rt.Frame(1 / 60.0, draw: true);

        var r = rt.GetScreenRect();
        Assert.Equal(scale, canvas.scaleFactor, 4);
        Assert.Equal(w - 20 * scale, r.xMax, 2);
        Assert.Equal(h - 20 * scale, r.yMax, 2);
        Assert.Equal(200 * scale, r.width, 2);
        Assert.Equal(100 * scale, r.height, 2);
        // The transform's world position is the pivot on screen.
        Assert.Equal(new Vector2(r.xMax, r.yMax), rt.transform.position);
    }

    [Fact]
    public void WindowResizeRelaysOutStretchedChildren()
    {
        var canvas = UIFactory.CreateCanvas();
        var bar = UIFactory.CreateRect(canvas.transform, "Bar");
        // The anchors span the full width at the bottom, so sizeDelta.X is added to the parent's
        // width and not a width by itself: 1920 - 40 = 1880. The vertical anchors coincide, so
        // there the 80 is the actual height.
        bar.SetAnchors(new Vector2(0, 0), new Vector2(1, 0));
        bar.pivot = new Vector2(0.5f, 0);
        bar.sizeDelta = new Vector2(-40, 80);
        bar.anchoredPosition = Vector2.Zero;
        _screen.ScreenWidth = 1920; _screen.ScreenHeight = 1080;
        Assert.Equal(1880f, bar.rect.width, 2);
        // A wider window at the same height: match 0.5 keeps some height, the canvas gets wider in units.
        _screen.ScreenWidth = 2560; _screen.ScreenHeight = 1080;
        _rt.Frame(1 / 60.0, draw: true);
        // The factor is read back instead of being predicted; whatever its value, the bar must
        // leave 20 canvas units free on each side.
        float s = canvas.scaleFactor;
        Assert.Equal(2560 / s - 40, bar.rect.width, 2);
        var r = bar.GetScreenRect();
        Assert.Equal(20 * s, r.xMin, 2);
        Assert.Equal(2560 - 20 * s, r.xMax, 2);
    }

    [Fact]
    public void OffsetsStretchAndResizeWithTheParent()
    {
        var canvas = UIFactory.CreateCanvas();
        var panel = UIFactory.CreateRect(canvas.transform, "Panel", new Vector2(800, 600));
        var inner = UIFactory.CreateRect(panel.transform, "Inner");
        // The arguments are the left, bottom, right and top margins. The size is 800 - 40 by 600 -
        // 60, and rect counts from the central pivot, so it starts at -380, -270. Margins on the
        // right and top appear as a negative offsetMax.
        inner.Stretch(10, 20, 30, 40);
        Assert.Equal(new Rect(-380, -270, 760, 540), inner.rect);
        Assert.Equal(new Vector2(10, 20), inner.offsetMin);
        Assert.Equal(new Vector2(-30, -40), inner.offsetMax);
        panel.sizeDelta = new Vector2(1000, 600);
        // Children follow at once, transforms included.
        Assert.Equal(960f, inner.rect.width, 3);
        // The panel is centred at (960, 540). The right and top margins are each 20 larger than
        // those opposite, which shifts the centre of the inner rectangle by 10 to the left and 10
        // down.
        Assert.Equal(new Vector2(960 - 10, 540 - 10), inner.transform.position);
        // Setting one corner must leave the other where it is, so the size changes: only the left
        // margin remains, and 1000 - 10 is 990.
        inner.offsetMax = new Vector2(0, 0);
        Assert.Equal(new Vector2(10, 20), inner.offsetMin);
        Assert.Equal(990f, inner.rect.width, 3);
    }

    [Fact]
    public void MovingTheTransformMovesTheAnchoredPosition()
    {
        var canvas = UIFactory.CreateCanvas();
        var knob = UIFactory.CreateRect(canvas.transform, "Knob", new Vector2(50, 50));
        knob.anchoredPosition = new Vector2(10, 10);
        knob.transform.localPosition += new Vector2(5, -3);
        Assert.Equal(new Vector2(15, 7), knob.anchoredPosition);
        // Reparenting is picked up on the next read.
        var other = UIFactory.CreateRect(canvas.transform, "Other", new Vector2(200, 200));
        other.anchoredPosition = new Vector2(300, 0);
        // With false the local placement is kept rather than the world position, so (15, 7) now
        // counts from the centre of the new parent, which lies 300 to the right of the canvas
        // centre.
        knob.transform.SetParent(other.transform, false);
        Assert.Equal(new Vector2(960 + 300 + 15, 540 + 7), knob.position);
    }

    /// <summary>
    /// The cases combine negative and half-turn rotations, scales above and below 1, and pivots
    /// away from the middle. They include points inside the 120×80 child, such as (5, 0) with the
    /// pivot at its left edge, and one far outside at (500, 500).
    /// </summary>
    public static TheoryData<float, float, float, float, float> Frames => new()
    {
        // parent rotation, parent scale, pivot x, local x, local y
        { 0f, 1f, 0.5f, 12f, -40f },
        { 30f, 1f, 0f, 5f, 0f },
        { -75f, 1.7f, 1f, -90f, 33f },
        { 180f, 0.4f, 0.25f, 500f, 500f },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void ScreenToLocalRoundTrips(float rotation, float scale, float pivotX, float lx, float ly)
    {
        _screen.ScreenWidth = 1280; _screen.ScreenHeight = 720;
        var canvas = UIFactory.CreateCanvas();
        var parent = UIFactory.CreateRect(canvas.transform, "Parent", new Vector2(400, 300));
        parent.anchoredPosition = new Vector2(-200, 100);
        parent.localRotation = rotation;
        parent.localScale = new Vector2(scale, scale);
        var rt = UIFactory.CreateRect(parent.transform, "Child", new Vector2(120, 80));
        rt.pivot = new Vector2(pivotX, 0.5f);
        var local = new Vector2(lx, ly);
        var screen = RectTransformUtility.LocalToScreenPoint(rt, local);
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, screen, null, out var back));
        Assert.Equal(local.X, back.X, 2);
        Assert.Equal(local.Y, back.Y, 2);
        // The hit test on the screen point must agree with a plain test in local space, even when
        // the parent is rotated and scaled.
        Assert.Equal(rt.rect.Contains(local), RectTransformUtility.RectangleContainsScreenPoint(rt, screen));
    }

    [Fact]
    public void WorldCameraPointsMapToScreenPixelsAndBack()
    {
        // The view's 10 is half the visible height: 540 pixels over 10 units gives 54 pixels per
        // unit. A point 5 units right and 5 up from the view's centre therefore lands at (1230,
        // 810).
        var view = new Quillorn.Engine.Rendering.CameraView(new Vector2(100, 50), 10);
        var p = RectTransformUtility.WorldToScreenPoint(view, new Vector2(105, 55), 1920, 1080);
        Assert.Equal(new Vector2(960 + 5 * 54, 540 + 5 * 54), p);
        Assert.Equal(new Vector2(105, 55), RectTransformUtility.ScreenToWorldPoint(view, p, 1920, 1080));
    }
}
