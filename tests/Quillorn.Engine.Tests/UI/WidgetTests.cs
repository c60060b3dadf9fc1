/*
 * Drives sliders, toggles, a dropdown and scroll views with simulated mouse frames and checks the
 * values, events and positions that result. Apart from SliderValueIsClamped, which only sets a
 * property, the tests build a widget on the base class's canvas, run a frame, and then feed the
 * mouse at screen points worked out from the widget's own rectangles. Each MouseTo is one frame
 * and a Click is two, so the order of these calls is the timeline of the gesture.
 */
using System.Numerics;
using Quillorn.Engine.UI;

namespace Quillorn.Engine.Tests.UI;

public sealed class WidgetTests : UITestBase
{
    /// <summary>Screen point at a share of the slider's handle track (the track the value is measured on).</summary>
    private static Vector2 TrackPoint(Slider s, float share)
    {
        // A share outside 0 to 1 gives a point past the track's end: 1.8 lies 0.8 of the width
        // beyond the right edge.
        var r = s.handleRect!.parentRect!.GetScreenRect();
        return new Vector2(r.xMin + r.width * share, r.center.Y);
    }

    [Theory]
    [InlineData(0f, 1f, false, 0.75f, 0.75f)]
    [InlineData(0f, 10f, true, 0.33f, 3f)]      // whole numbers round
    [InlineData(0f, 10f, true, 0.36f, 4f)]
    [InlineData(-5f, 5f, false, 1.8f, 5f)]      // dragged past the end: clamped
    [InlineData(-5f, 5f, false, -0.5f, -5f)]
    public void DraggingSetsTheValue(float min, float max, bool whole, float share, float expected)
    {
        var s = UIFactory.CreateSlider(Canvas.transform, "S", min, max, min);
        s.wholeNumbers = whole;
        var values = new List<float>();
        s.onValueChanged.AddListener(values.Add);
        Frame();
        // The drag passes 0.1 and 0.5 first, so the value changes even where the goal equals the
        // start: in the last row it leaves -5 and comes back to it, and values is not empty.
        MouseTo(TrackPoint(s, 0.1f), true);
        MouseTo(TrackPoint(s, 0.5f), true);
        MouseTo(TrackPoint(s, share), true);
        MouseTo(TrackPoint(s, share), false);
        // Expected is min + share * (max - min), then rounded or clamped: 0.36 of 0 to 10 is 3.6
        // and becomes 4; 1.8 of -5 to 5 is 13 and becomes 5.
        Assert.Equal(expected, s.value, 3);
        Assert.Equal(expected, values[^1], 3);
        Assert.All(values, v => Assert.InRange(v, min, max));
        // The fill follows the value.
        Assert.Equal(s.normalizedValue, s.fillRect!.anchorMax.X, 3);
    }

    [Fact]
    public void ReversedSliderAndClickOnTrack()
    {
        var s = UIFactory.CreateSlider(Canvas.transform, "S", 0, 100, 0);
        s.direction = Slider.Direction.RightToLeft;
        Frame();
        Click(TrackPoint(s, 0.25f));
        // The value grows from the right edge, so a click at 0.25 from the left is 0.75 of the way
        // along: 75 of 100.
        Assert.Equal(75f, s.value, 2);
    }

    [Theory]
    [InlineData(0f, 1f, false, 2f, 1f)]
    [InlineData(0f, 1f, false, float.NaN, 0.5f)]   // nonsense is ignored, the value stays
    [InlineData(1f, 3f, true, 2.4f, 2f)]
    public void SliderValueIsClamped(float min, float max, bool whole, float set, float expected)
    {
        // The NaN row expects this starting value of 0.5 back, which shows that the assignment
        // changed nothing.
        var s = UIFactory.CreateSlider(Canvas.transform, "S", min, max, 0.5f);
        s.wholeNumbers = whole;
        s.value = set;
        Assert.Equal(expected, s.value, 4);
    }

    [Theory]
    [InlineData(false, new[] { 1 }, new[] { false, true, false })]
    [InlineData(false, new[] { 1, 1 }, new[] { false, true, false })]     // the last one on cannot be clicked off
    [InlineData(true, new[] { 1, 1 }, new[] { false, false, false })]     // unless the group allows it
    [InlineData(false, new[] { 2, 0 }, new[] { true, false, false })]
    public void ToggleGroupKeepsOneOn(bool allowOff, int[] clicks, bool[] expected)
    {
        var groupGo = UIFactory.CreateRect(Canvas.transform, "Group", new Vector2(600, 400));
        var group = groupGo.gameObject.AddComponent<ToggleGroup>();
        group.allowSwitchOff = allowOff;
        var toggles = new Toggle[3];
        var changes = new int[3];
        for (int i = 0; i < 3; i++)
        {
            toggles[i] = UIFactory.CreateToggle(groupGo.transform, "T" + i, "Option " + i, group, isOn: i == 0);
            toggles[i].GetRectTransform().anchoredPosition = new Vector2(0, 120 - i * 120);
            // A for loop shares one i between its lambdas, and i is 3 by the time a click fires;
            // the copy gives each listener its own valid index.
            int k = i;
            toggles[i].onValueChanged.AddListener(_ => changes[k]++);
        }
        Frame();
        foreach (var c in clicks) Click(CenterOf(toggles[c]));
        Assert.Equal(expected, toggles.Select(t => t.isOn).ToArray());
        // At most one, not exactly one, because the row with allowSwitchOff ends with none on.
        Assert.True(toggles.Count(t => t.isOn) <= 1);
        Assert.All(toggles, t => Assert.Equal(t.isOn ? 1f : 0f, t.graphic!.crossFadeAlpha));
    }

    [Fact]
    public void DropdownChoiceSetsValueAndCloses()
    {
        var dd = UIFactory.CreateDropdown(Canvas.transform, "Difficulty", new[] { "Easy", "Normal", "Hard" });
        var picked = new List<int>();
        dd.onValueChanged.AddListener(picked.Add);
        Frame();
        Assert.Equal("Easy", dd.captionText!.text);

        Click(CenterOf(dd));
        Assert.True(dd.IsExpanded);
        Assert.Equal(3, dd.items.Count);
        Click(CenterOf(dd.items[2]));
        Frame();
        Assert.False(dd.IsExpanded);
        Assert.Equal(2, dd.value);
        Assert.Equal("Hard", dd.captionText.text);
        Assert.Equal(new[] { 2 }, picked);

        // An outside click only closes it.
        Click(CenterOf(dd));
        Assert.True(dd.IsExpanded);
        Click(new Vector2(40, 40));
        Frame();
        Assert.False(dd.IsExpanded);
        Assert.Equal(2, dd.value);
        // Still the one entry from the choice above: closing without choosing raises no change
        // event.
        Assert.Single(picked);
        Assert.Null(GameObject.Find("Blocker"));
    }

    /// <summary>
    /// Content 1000 high in a view 300 high leaves 700 to scroll, the limit the tests below use;
    /// anchoredPosition.Y runs from 0 at the top to 700 at the bottom.
    /// </summary>
    private ScrollRect MakeScroll(ScrollRect.MovementType type)
    {
        var sr = UIFactory.CreateScrollView(Canvas.transform, "Scroll", new Vector2(400, 300), new Vector2(400, 1000));
        sr.horizontal = false;
        sr.movementType = type;
        // Something to press inside the content: drags start on items, not only on the background.
        var item = UIFactory.CreateImage(sr.content!.transform, "Item", Color.White, new Vector2(400, 1000));
        item.GetRectTransform().Stretch();
        return sr;
    }

    [Theory]
    [InlineData(ScrollRect.MovementType.Clamped, 2000f)]
    [InlineData(ScrollRect.MovementType.Clamped, -2000f)]
    [InlineData(ScrollRect.MovementType.Elastic, 2000f)]
    [InlineData(ScrollRect.MovementType.Elastic, -2000f)]
    public void ScrollRectEndsUpWithinItsContent(ScrollRect.MovementType type, float dragPixels)
    {
        var sr = MakeScroll(type);
        Frame();
        var c = CenterOf(sr);
        Assert.Equal(1f, sr.verticalNormalizedPosition, 3);   // starts at the top
        MouseTo(c, true);
        // Ten steps of dragPixels / 20, so 100 pixels each for 2000, ending 1000 from the press:
        // further than the 700 there is to scroll.
        for (int i = 1; i <= 10; i++) MouseTo(c + new Vector2(0, dragPixels * i / 10f / 2f), true);
        if (type == ScrollRect.MovementType.Clamped)
            Assert.InRange(sr.content!.anchoredPosition.Y, -0.01f, 700.01f);
        MouseTo(c + new Vector2(0, dragPixels / 2), false);
        // Elastic is not checked during the drag; these two seconds of frames let it settle before
        // its position is tested.
        Frames(120);
        float y = sr.content!.anchoredPosition.Y;
        Assert.InRange(y, -0.5f, 700.5f);
        Assert.Equal(dragPixels > 0 ? 0f : 1f, sr.verticalNormalizedPosition, 2);
    }

    [Fact]
    public void MouseWheelAndNormalizedPositionMoveTheContent()
    {
        var sr = MakeScroll(ScrollRect.MovementType.Clamped);
        Frame();
        sr.verticalNormalizedPosition = 0.5f;
        // Half of the 700 there is to scroll.
        Assert.Equal(350f, sr.content!.anchoredPosition.Y, 2);
        Assert.Equal(0.5f, sr.verticalNormalizedPosition, 3);
        MouseTo(CenterOf(sr), false);
        Frame(s => s.SetMouse(CenterOf(sr), false, wheel: -1));   // wheel towards the player scrolls down
        Assert.Equal(350f + sr.scrollSensitivity, sr.content.anchoredPosition.Y, 2);
        // Thirty more notches carry the content to its limit of 700 and must not push it past.
        for (int i = 0; i < 30; i++) Frame(s => s.SetMouse(CenterOf(sr), false, wheel: -1));
        Assert.Equal(700f, sr.content.anchoredPosition.Y, 2);
    }

    [Fact]
    public void DraggingTheScrollViewDoesNotClickTheItemUnderTheFinger()
    {
        var sr = MakeScroll(ScrollRect.MovementType.Clamped);
        var b = MakeButton("Item", Vector2.Zero, sr.content!.transform);
        b.GetRectTransform().SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        // Anchored to the content's top edge and 150 below it, the button lies within the 300-high
        // view while the scroll is at the top, so the press can hit it.
        b.GetRectTransform().anchoredPosition = new Vector2(0, -150);
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        Frame();
        var p = CenterOf(b);
        MouseTo(p, true);
        MouseTo(p + new Vector2(0, 60), true);
        MouseTo(p + new Vector2(0, 60), false);
        Assert.Equal(0, clicks);
        Assert.True(sr.content.anchoredPosition.Y > 0);
        // The button has moved with the content, so its centre is read again. This plain click
        // proves that the button does respond, and that the zero above comes from the drag.
        var q = CenterOf(b);
        Click(q);
        Assert.Equal(1, clicks);
    }
}
