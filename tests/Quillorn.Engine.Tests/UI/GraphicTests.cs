/*
 * Checks what UI graphics put on screen: partial fills, wrapped and resized text, clipping by a
 * scroll view, and the memory cost of drawing an unchanging UI. The first tests call the fill
 * geometry directly; the others build widgets under the inherited Canvas, run frames and read back
 * what the inherited Screen recorded. Properties therefore have to be set before the frame whose
 * output is asserted. Recorded shapes and text count y down from the top of a 1080-pixel screen,
 * while GetScreenRect and CenterOf count it up, hence the repeated 1080 - y.
 */
using System.Numerics;
using Quillorn.Engine.UI;

namespace Quillorn.Engine.Tests.UI;

/// <summary>
/// Test classes that name the same xUnit collection do not run in parallel with one another, which
/// matters to the allocation measurement at the end of this class.
/// </summary>
[Collection(AllocationCounting.Name)]
public sealed class GraphicTests : UITestBase
{
    /// <summary>
    /// The expected area is amount × 300 × 120, so 0.25 must give 9000 and 0.875 must give 31500,
    /// whichever side the sweep starts from and whichever way it turns.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0, true)]
    [InlineData(0.25f, 1, false)]
    [InlineData(0.125f, 2, true)]
    [InlineData(0.5f, 3, true)]
    [InlineData(0.375f, 0, false)]
    [InlineData(0.875f, 1, true)]
    [InlineData(1f, 1, true)]
    public void RadialFillCoversItsShareOfTheRectangle(float amount, int origin, bool clockwise)
    {
        var r = new Rect(10, 20, 300, 120);   // not square: the share holds in the rectangle's own space
        // The caller supplies the buffer and RadialRect returns how many vertices it wrote, so
        // only tris[..n] may be read.
        Span<Vector2> tris = stackalloc Vector2[UIGeometry.MaxVertices];
        int n = UIGeometry.RadialRect(r, amount, origin, clockwise, tris);
        Assert.Equal(amount * r.width * r.height, UIGeometry.Area(tris[..n]), 1);
        // The right total area could still come from triangles in the wrong place, so each vertex
        // must also lie within the rectangle, give or take float rounding.
        foreach (var p in tris[..n])
        {
            Assert.InRange(p.X, r.xMin - 1e-3f, r.xMax + 1e-3f);
            Assert.InRange(p.Y, r.yMin - 1e-3f, r.yMax + 1e-3f);
        }
    }

    [Fact]
    public void QuarterFromTheBottomClockwiseIsTheLowerLeftQuadrant()
    {
        // Here y points up. The sweep starts at the bottom centre (50, 0), and clockwise from
        // there leads to the left; a quarter turn ends at (0, 50), so neither coordinate may
        // exceed 50.
        var r = new Rect(0, 0, 100, 100);
        Span<Vector2> tris = stackalloc Vector2[UIGeometry.MaxVertices];
        int n = UIGeometry.RadialRect(r, 0.25f, (int)Image.Origin360.Bottom, true, tris);
        foreach (var p in tris[..n]) { Assert.True(p.X <= 50.001f); Assert.True(p.Y <= 50.001f); }
    }

    [Fact]
    public void RadialRingDialDrawsItsShareOnScreen()
    {
        var dial = UIFactory.CreateImage(Canvas.transform, "Dial", Color.Red, new Vector2(200, 200), ImageShape.Ring);
        dial.ringThickness = 40;
        dial.type = Image.Type.Filled;
        dial.fillMethod = Image.FillMethod.Radial360;
        dial.fillOrigin = (int)Image.Origin360.Top;
        dial.fillAmount = 0.25f;
        Frame();
        // Single() is a check too: the dial must arrive as exactly one batch of triangles.
        var tris = Screen.Triangles.Single().Vertices;
        // The size of 200 gives an outer radius of 100, and the thickness of 40 leaves an inner
        // radius of 60. The whole ring is π × 6400, about 20106, so a quarter is about 5027.
        float ring = MathF.PI * (100 * 100 - 60 * 60);
        Assert.InRange(UIGeometry.Area(tris) / (ring / 4), 0.99f, 1.0001f);   // a polygonal arc, just inside the true one
        // Clockwise from the top on screen: the quarter lies to the upper right of the centre (screen y down).
        var c = CenterOf(dial);
        foreach (var p in tris) { Assert.True(p.X >= c.X - 0.01f); Assert.True(p.Y <= 1080 - c.Y + 0.01f); }
        // Winding suits a backend that culls clockwise triangles.
        for (int i = 0; i < tris.Length; i += 3)
            Assert.True((tris[i + 1].X - tris[i].X) * (tris[i + 2].Y - tris[i].Y) - (tris[i + 1].Y - tris[i].Y) * (tris[i + 2].X - tris[i].X) <= 0);
    }

    /// <summary>
    /// The expected x and y are measured from the bar's own top-left corner. A horizontal fill of
    /// 0.3 is 60 of 200 wide; with origin 1 it hugs the right end and so starts at 200 - 60 = 140.
    /// </summary>
    [Theory]
    [InlineData(Image.FillMethod.Horizontal, 0, 0.3f, 0f, 0f, 60f, 100f)]
    [InlineData(Image.FillMethod.Horizontal, 1, 0.3f, 140f, 0f, 60f, 100f)]
    [InlineData(Image.FillMethod.Vertical, 0, 0.5f, 0f, 50f, 200f, 50f)]   // from the bottom: the lower half (screen y down)
    public void BarFillDrawsThePartOfTheRectangle(Image.FillMethod method, int origin, float amount, float x, float y, float w, float h)
    {
        var bar = UIFactory.CreateImage(Canvas.transform, "Heat", Color.Red, new Vector2(200, 100));
        // Anchor, pivot and position are all zero, which puts the bar in the bottom-left corner of
        // the canvas, so x needs no offset in the checks.
        bar.GetRectTransform().Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(200, 100));
        bar.type = Image.Type.Filled;
        bar.fillMethod = method;
        bar.fillOrigin = origin;
        bar.fillAmount = amount;
        Frame();
        var r = Screen.Rects.Single().Rect;
        Assert.Equal(x, r.x, 3);
        // The bar is 100 high and stands on the bottom edge, so its top is at 980 on screen; the
        // vertical half fill starts 50 below that, at 1030.
        Assert.Equal(1080 - 100 + y, r.y, 3);
        Assert.Equal(w, r.width, 3);
        Assert.Equal(h, r.height, 3);
    }

    [Fact]
    public void TextWrapsAlignsAndKeepsAtLeastOneLine()
    {
        var t = UIFactory.CreateText(Canvas.transform, "T", "Signal flares ready for takeoff", 20, TextAnchor.UpperRight, Color.Black, new Vector2(150, 200));
        Frame();
        // 10 px per character at size 20: "Signal" "flares" "ready for" "takeoff" fit 15 characters a line.
        var lines = Screen.Texts.Select(x => x.Text).ToArray();
        Assert.Equal(new[] { "Signal flares", "ready for", "takeoff" }, lines);
        var box = t.rectTransform.GetScreenRect();
        // Position.X is the left end of a line, so adding 10 px per character gives its right end,
        // which must meet the box edge on each line. "Signal flares" is 130 px wide and so starts
        // 20 px in from the left.
        Assert.All(Screen.Texts, x => Assert.Equal(box.xMax, x.Position.X + x.Text.Length * 10, 2));
        Assert.Equal(1080 - box.yMax, Screen.Texts[0].Position.Y, 2);

        t.rectTransform.sizeDelta = new Vector2(150, 5);   // far too low: still shows the first line
        Frame();
        Assert.Equal(new[] { "Signal flares" }, Screen.Texts.Select(x => x.Text));
    }

    /// <summary>
    /// A word that is too wide first moves to a line of its own, so "at" stands alone although "at
    /// /data/" would fit. "/data/prefs/" takes 12 characters, and the file name would make it 21.
    /// The folder part of the second path is exactly 15 long, which still fits.
    /// </summary>
    [Theory]
    // 15 characters a line; a word wider than that is broken after a path separator where one fits.
    [InlineData("at /data/prefs/game.json", new[] { "at", "/data/prefs/", "game.json" })]
    [InlineData(@"C:\games\saves\game.json", new[] { @"C:\games\saves\", "game.json" })]
    [InlineData("Supercalifragilistic", new[] { "Supercalifragil", "istic" })] // no separator: between characters
    public void A_word_too_wide_breaks_after_a_path_separator(string text, string[] expected)
    {
        UIFactory.CreateText(Canvas.transform, "T", text, 20, TextAnchor.UpperLeft, Color.Black, new Vector2(150, 400));
        Frame();
        Assert.Equal(expected, Screen.Texts.Select(x => x.Text).ToArray());
    }

    [Fact]
    public void BestFitShrinksUntilTheTextFits()
    {
        // The size asked for is 40 but the result is 50, so best fit also enlarges text, up to the
        // maximum of 60. At 50 a character is 25 px wide, and 8 × 25 fills the width of 200
        // exactly.
        var t = UIFactory.CreateText(Canvas.transform, "T", "ALTITUDE", 40, TextAnchor.MiddleCenter, Color.Black, new Vector2(200, 60));
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 10;
        t.resizeTextMaxSize = 60;
        Frame();
        // 8 characters × size/2 must fit 200: size 50 at most; the height 60 allows 60.
        Assert.Equal(50, t.cachedFontSize);
        Assert.Equal(50f, Screen.Texts.Single().Size);
    }

    [Fact]
    public void UnchangedTextIsNotLaidOutAgain()
    {
        var t = UIFactory.CreateText(Canvas.transform, "Speed", " 120", 40);
        Frame();
        // The number of measuring calls stands in for layout work: if it does not rise, no text
        // was laid out again.
        int measured = Screen.MeasureCalls;
        Frames(10);
        // Equal content given as a string and then as a span must both count as no change;
        // comparing references alone would not achieve that for the span.
        t.text = " 120";
        t.SetText(" 120".AsSpan());
        Frames(10);
        Assert.Equal(measured, Screen.MeasureCalls);
        // One changed character has to trigger a new layout, and text set through a span must read
        // back through the text property as well as reach the screen.
        t.SetText(" 121".AsSpan());
        Frame();
        Assert.True(Screen.MeasureCalls > measured);
        Assert.Equal(" 121", t.text);
        Assert.Equal(" 121", Screen.Texts.Single().Text);
    }

    [Fact]
    public void ScrollViewportClipsItsContentWithTheScissor()
    {
        var sr = UIFactory.CreateScrollView(Canvas.transform, "List", new Vector2(400, 300), new Vector2(400, 1000));
        var row = UIFactory.CreateImage(sr.content!.transform, "Row", Color.White, new Vector2(400, 100));
        Frame();
        var clip = Screen.Scissors.Single();
        var view = sr.viewport!.GetScreenRect();
        Assert.Equal(new Rect(view.x, 1080 - view.yMax, view.width, view.height), clip);
        // The row hangs below the viewport: pointers there do not reach it.
        var rowCenter = CenterOf(row);
        Assert.False(view.Contains(rowCenter));
        // The scissor only limits drawing, so hit testing has to respect the viewport separately;
        // otherwise a row scrolled out of sight could still be pressed.
        Assert.False(EventSystem.current.Raycast(rowCenter, out _));
        // At the halfway position the middle of the 1000-high content, where the row sits, meets
        // the middle of the 300-high viewport. The raycast follows without a frame in between, so
        // the new position must take effect at once.
        sr.verticalNormalizedPosition = 0.5f;
        Assert.True(EventSystem.current.Raycast(CenterOf(row), out var hit));
        Assert.Same(row, hit.graphic);
    }

    [Fact]
    public void StaticUiDrawsAndDispatchesWithoutAllocating()
    {
        var panel = UIFactory.CreateImage(Canvas.transform, "Panel", UIStyle.Current.Surface, new Vector2(1200, 800), ImageShape.RoundedRect);
        UIStyle.ApplyPanel(panel);
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0.9f;
        MakeButton("Fly", new Vector2(0, 200), panel.transform);
        MakeButton("Hangar", new Vector2(0, 50), panel.transform);
        UIFactory.CreateToggle(panel.transform, "Sound", "Sound", isOn: true).GetRectTransform().anchoredPosition = new Vector2(0, -80);
        UIFactory.CreateSlider(panel.transform, "Volume", 0, 1, 0.6f).GetRectTransform().anchoredPosition = new Vector2(0, -180);
        var dial = UIFactory.CreateImage(Canvas.transform, "Speed", UIStyle.Current.Accent, new Vector2(220, 220), ImageShape.Ring);
        dial.type = Image.Type.Filled;
        dial.fillAmount = 0.4f;
        var heat = UIFactory.CreateImage(Canvas.transform, "Heat", UIStyle.Current.Danger, new Vector2(300, 30));
        heat.type = Image.Type.Filled;
        heat.fillMethod = Image.FillMethod.Horizontal;
        heat.fillAmount = 0.3f;
        UIFactory.CreateText(Canvas.transform, "Long", "A label long enough to wrap over a few lines of the box", 30, size: new Vector2(300, 200));
        var sr = UIFactory.CreateScrollView(Canvas.transform, "List", new Vector2(400, 300), new Vector2(400, 1000));
        sr.GetRectTransform().anchoredPosition = new Vector2(600, 0);
        // Recording is switched off so that storing draw calls does not add allocations of its own
        // to the measurement.
        Screen.Recording = false;
        Rt.Input.mousePresent = true;
        // The screen centre is (960, 540) and "Fly" sits 200 above it, at y 740, so the pointer
        // rests on that button and hover handling is part of the measured work.
        MouseTo(new Vector2(960, 760), false);   // hovering over a button
        // These frames let one-time costs, such as compiling methods and filling caches, fall
        // before the first reading.
        for (int i = 0; i < 120; i++) Frame();
        using var allocationWindow = AllocationWindow.Open();
        // The counter covers the current thread only. It is read after the window is opened, so
        // that opening it is not counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The limit is exactly zero over 600 frames, so even one small object, boxed value or
        // closure created per frame would fail the test.
        for (int i = 0; i < 600; i++) Rt.Frame(1.0 / 60, draw: true);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
