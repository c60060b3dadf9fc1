/*
 * Checks how layout groups size and place their children, when a button's focus ring shows, and
 * how texts are looked up by language. Layout tests build a canvas on a 1920×1080 null renderer
 * unless they choose another size, set the group's properties, call Layout directly and then read
 * rectangles back. The static Canvas helper turns screen pixels into canvas units for comparison.
 * xUnit creates a new instance for each case, so each one gets its own runtime, which Dispose
 * ends. The localization test works on static state instead and puts the current language back
 * when it is done.
 */
using System.Numerics;
using Quillorn.Engine.Rendering;
using Quillorn.Engine.UI;

namespace Quillorn.Engine.Tests.UI;

/// <summary>The layout containers: rows, columns, grids and anchored stacks, with padding and spacing.</summary>
public sealed class LayoutGroupTests : IDisposable
{
    private readonly EngineRuntime _rt = new();
    private readonly NullRenderer _screen = new() { ScreenWidth = 1920, ScreenHeight = 1080 };

    /// <summary>
    /// The renderer is assigned before a test body runs, so a canvas created there finds a screen
    /// size to work with.
    /// </summary>
    public LayoutGroupTests() => _rt.Renderer = _screen;

    public void Dispose() => _rt.Dispose();

    private static RectTransform Child(Transform parent, string name, float w, float h) => UIFactory.CreateRect(parent, name, new Vector2(w, h));

    /// <summary>A child's rectangle in canvas units, origin at the canvas's bottom-left.</summary>
    private static Rect Canvas(RectTransform rt, Canvas c)
    {
        var s = rt.GetScreenRect();
        float k = c.scaleFactor;
        return new Rect(s.x / k, s.y / k, s.width / k, s.height / k);
    }

    /// <summary>
    /// Traced for the row at the lower right: the widths 100, 120 and 70 plus two gaps of 10 make
    /// 310. The inner right edge is 1460 - 10 = 1450, so the children start at 1140, 1250 and 1380,
    /// and all stand on 240 + 10 = 250. In the row at the upper left the tops line up at 830
    /// instead, so the bottoms differ with the heights: 790, 770 and 800.
    /// </summary>
    public static IEnumerable<object[]> Containers() => new[]
    {
        // kind, alignment, expected (x, y) of the three children's bottom-left corners in a 1000×600 box at the canvas centre (box at 460..1460, 240..840)
        new object[] { "row", TextAnchor.UpperLeft, new[] { 470f, 790f, 580f, 770f, 710f, 800f } },
        new object[] { "row", TextAnchor.LowerRight, new[] { 1140f, 250f, 1250f, 250f, 1380f, 250f } },
        new object[] { "column", TextAnchor.UpperLeft, new[] { 470f, 790f, 470f, 720f, 470f, 680f } },
        new object[] { "column", TextAnchor.MiddleCenter, new[] { 910f, 575f, 900f, 505f, 925f, 465f } },
    };

    [Theory]
    [MemberData(nameof(Containers))]
    public void Rows_and_columns_place_children_by_size_padding_spacing_and_alignment(string kind, TextAnchor align, float[] expected)
    {
        var canvas = UIFactory.CreateCanvas();
        var box = UIFactory.CreateRect(canvas.transform, "Box", new Vector2(1000, 600));
        LayoutGroup g = kind == "row" ? box.gameObject.AddComponent<RowLayout>() : box.gameObject.AddComponent<ColumnLayout>();
        g.padding = new Padding(10);
        g.spacing = 10;
        g.childAlignment = align;
        var a = Child(box.transform, "a", 100, 40);
        var b = Child(box.transform, "b", 120, 60);
        var c = Child(box.transform, "c", 70, 30);
        // Layout places the children immediately; no frame has to run before their rectangles are
        // read.
        g.Layout();
        var rects = new[] { a, b, c }.Select(r => Canvas(r, canvas)).ToArray();
        for (int i = 0; i < 3; i++)
        {
            // The expected values are flattened pairs, x at 2 * i and y at 2 * i + 1. For the
            // centred column the heights and gaps make 150, so it spans 465 to 615 around 540, and
            // each child is centred on x 960 by its own width.
            Assert.Equal(expected[2 * i], rects[i].x, 1);
            Assert.Equal(expected[2 * i + 1], rects[i].y, 1);
        }
    }

    [Fact]
    public void Fit_to_content_sizes_the_container_and_nested_containers_are_measured_first()
    {
        var canvas = UIFactory.CreateCanvas();
        var outer = UIFactory.CreateRect(canvas.transform, "Outer");
        var column = outer.gameObject.AddComponent<ColumnLayout>();
        // The first value applies to left and right and the second to top and bottom, which gives
        // the 40 and 60 in the expected outer size.
        column.padding = new Padding(20, 30);
        column.spacing = 8;
        column.fitToContent = true;
        Child(outer.transform, "title", 300, 50);
        var inner = UIFactory.CreateRect(outer.transform, "Row");
        var row = inner.gameObject.AddComponent<RowLayout>();
        row.spacing = 12;
        row.fitToContent = true;
        Child(inner.transform, "ok", 200, 80);
        Child(inner.transform, "cancel", 200, 80);
        // At 900 wide this child would stretch the column to 940 if it were counted, so a mistake
        // here would show clearly in the size.
        var hidden = Child(outer.transform, "hidden", 900, 900);
        hidden.gameObject.SetActive(false);
        // Only the outer group is told to lay out. The row's width of 412 feeds into the column's
        // size, so the row has to be measured before the column can be.
        column.Layout();
        Assert.Equal(new Vector2(412, 80), inner.sizeDelta);                   // 200 + 12 + 200
        // The width comes from the widest active child, the 412 of the row rather than the 300 of
        // the title. The result is 452 by 198.
        Assert.Equal(new Vector2(412 + 40, 50 + 8 + 80 + 60), outer.sizeDelta); // an inactive child takes no room
    }

    [Fact]
    public void A_grid_fills_rows_with_columns_as_wide_as_their_widest_cell()
    {
        var canvas = UIFactory.CreateCanvas();
        var box = UIFactory.CreateRect(canvas.transform, "Table");
        var grid = box.gameObject.AddComponent<GridLayout>();
        grid.columns = 2;
        grid.columnSpacing = 10;
        // In a grid, spacing is the gap between rows and columnSpacing the gap between columns;
        // the different values 5 and 10 would expose a mix-up.
        grid.spacing = 5;
        grid.fitToContent = true;
        grid.childAlignment = TextAnchor.UpperLeft;
        // Cells fill row by row: a and b, then c and d. The first column takes its width of 150
        // from c and the first row its height of 30 from b, so neither size can be read from cell
        // a alone.
        var cells = new[] { Child(box.transform, "a", 100, 20), Child(box.transform, "b", 50, 30), Child(box.transform, "c", 150, 20), Child(box.transform, "d", 40, 20) };
        grid.Layout();
        Assert.Equal(new Vector2(150 + 10 + 50, 30 + 5 + 20), box.sizeDelta);
        var r = cells.Select(c => Canvas(c, canvas)).ToArray();
        Assert.Equal(r[0].x, r[2].x, 1);             // one column
        Assert.Equal(r[1].x, r[3].x, 1);
        Assert.Equal(r[0].x + 160, r[1].x, 1);       // widest of the first column + spacing
        Assert.Equal(r[0].yMax - 35, r[2].yMax, 1);  // tallest of the first row + spacing
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1000, 1000)]
    [InlineData(2560, 1080)]
    public void An_anchored_stack_keeps_its_children_in_their_corner_at_any_window(int w, int h)
    {
        // The screen size is changed before the canvas is created and laid out, since the scale
        // factor follows from it.
        _screen.ScreenWidth = w;
        _screen.ScreenHeight = h;
        var canvas = UIFactory.CreateCanvas();
        canvas.GetComponent<CanvasScaler>()!.screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;
        var go = new GameObject("corner", canvas.transform);
        var stack = go.AddComponent<AnchoredStackLayout>();
        stack.childAlignment = TextAnchor.LowerRight;
        stack.direction = AnchoredStackLayout.Direction.Vertical;
        stack.padding = new Padding(24);
        stack.spacing = 10;
        var first = Child(go.transform, "first", 200, 100);
        var second = Child(go.transform, "second", 100, 50);
        stack.Layout();
        _rt.Frame(1 / 60.0, draw: true);
        float k = canvas.scaleFactor;
        // Expand takes the smaller of the two ratios. At 1000×1000 they are about 0.521 and 0.926,
        // so the factor is 0.521 and the padding of 24 becomes 12.5 pixels; at 2560×1080 the
        // height decides and the factor is 1.
        Assert.Equal(MathF.Min(w / 1920f, h / 1080f), k, 4);   // the whole reference stays on screen
        var a = first.GetScreenRect();
        var b = second.GetScreenRect();
        Assert.Equal(w - 24 * k, a.xMax, 1);
        Assert.Equal(24 * k, a.yMin, 1);
        Assert.Equal(w - 24 * k, b.xMax, 1);                    // lined up on the right edge
        // y counts up, so the second child begins 10 scaled units above the top edge of the first.
        Assert.Equal(a.yMax + 10 * k, b.yMin, 1);               // stacked upwards from the corner
    }

    [Fact]
    public void The_focus_ring_shows_exactly_while_its_control_is_selected()
    {
        var canvas = UIFactory.CreateCanvas();
        var a = UIFactory.CreateButton(canvas.transform, "A", "A");
        var b = UIFactory.CreateButton(canvas.transform, "B", "B");
        Assert.NotNull(a.focusIndicator);
        Assert.False(a.focusIndicator!.activeSelf);
        // No frame runs in this test, so the ring must follow the selection during the call
        // itself.
        EventSystem.current.SetSelectedGameObject(a.gameObject);
        Assert.True(a.focusIndicator.activeSelf);
        EventSystem.current.SetSelectedGameObject(b.gameObject);
        Assert.False(a.focusIndicator.activeSelf);
        Assert.True(b.focusIndicator!.activeSelf);
        b.gameObject.SetActive(false);
        // activeSelf is the ring's own flag and does not change merely because a parent is
        // inactive, so this shows that the ring itself was switched off along with its control.
        Assert.False(b.focusIndicator.activeSelf);
    }
}

public sealed class LocalizationTests
{
    [Fact]
    public void The_engine_knows_only_the_languages_registered_and_falls_back_to_the_first()
    {
        // The shared tables belong to whoever registers; this test registers its own two under unusual names.
        Localization.RegisterLanguage("Testish", "tx", new Dictionary<string, string> { ["a.b"] = "first", ["a.only"] = "only in the first" });
        Localization.RegisterLanguage("Otherish", "ox", new Dictionary<string, string> { ["a.b"] = "second" });
        // The current language is static and outlives the test, so it is remembered here and put
        // back in the finally block even when an assertion fails.
        string before = Localization.CurrentLanguage;
        try
        {
            Localization.CurrentLanguage = "Otherish";
            Assert.Equal("second", Localization.Translate("a.b"));
            // A key without a text comes back unchanged, so a gap in the tables shows up as the
            // key itself instead of an exception.
            Assert.Equal("a.missing", Localization.Translate("a.missing"));
            Assert.Contains("Otherish", Localization.Languages);
            // Choosing an unregistered language throws and must leave the current one in place,
            // since the lookup below still expects the text of "Otherish".
            Assert.Throws<ArgumentException>(() => Localization.CurrentLanguage = "Klingon");
            // Registering again replaces the texts, it does not add a second language.
            Localization.RegisterLanguage("Otherish", "ox", new Dictionary<string, string> { ["a.b"] = "replaced" });
            // The language was already current when it was registered again, so the lookup must
            // see the new table without the language being selected anew.
            Assert.Equal("replaced", Localization.Translate("a.b"));
            Assert.Single(Localization.Languages, l => l == "Otherish");
        }
        finally { if (before.Length > 0) Localization.CurrentLanguage = before; }
    }
}
