/*
 * Checks how mouse, touch, keyboard and gamepad input reaches widgets: event order, clicks,
 * blocking by groups and covers, canvas order and navigation. Tests place widgets on the inherited
 * Canvas, feed input through the inherited helpers, and read the outcome from click counters,
 * EventLog components or the current EventSystem. Input is fed step by step and stays as set until
 * changed, so a press, a move and a release each need their own step. Touch tests switch the mouse
 * off so that it cannot add events of its own.
 */
using System.Numerics;
using Quillorn.Engine.UI;

namespace Quillorn.Engine.Tests.UI;

public sealed class PointerEventTests : UITestBase
{
    /// <summary>
    /// A point near the bottom-left corner of the screen, clear of the widgets in the tests that
    /// use it.
    /// </summary>
    private static readonly Vector2 Away = new(20, 20);

    [Theory]
    [InlineData(true, true, 1)]    // press and release over the button
    [InlineData(true, false, 0)]   // slide off before letting go
    [InlineData(false, true, 0)]   // press elsewhere, release over it
    public void ClickNeedsPressAndReleaseOverTheButton(bool pressOver, bool releaseOver, int expectedClicks)
    {
        var b = MakeButton("Play", Vector2.Zero);
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        var over = CenterOf(b);
        Frame();
        Click(pressOver ? over : Away, releaseOver ? over : Away);
        // The extra frames would reveal a click that comes late or is repeated.
        Frames(3);
        Assert.Equal(expectedClicks, clicks);
    }

    [Fact]
    public void MousePointerGetsEnterDownUpClickExitInOrder()
    {
        var img = UIFactory.CreateImage(Canvas.transform, "Target", Color.White, new Vector2(200, 200));
        var log = img.gameObject.AddComponent<EventLog>();
        var c = CenterOf(img);
        // Starting away from the image makes the later move onto it produce the "enter", and each
        // following step changes just one thing, so the log shows which event belongs to which
        // step.
        MouseTo(Away, false);
        MouseTo(c, false);
        MouseTo(c, true);
        MouseTo(c, false);
        MouseTo(Away, false);
        Assert.Equal(new[] { "enter", "down", "up", "click", "exit" }, log.Events);
    }

    [Fact]
    public void FingerLiftedLeavesTheWidget()
    {
        var img = UIFactory.CreateImage(Canvas.transform, "Target", Color.White, new Vector2(200, 200));
        var log = img.gameObject.AddComponent<EventLog>();
        Rt.Input.mousePresent = false;
        Finger(3, CenterOf(img), true);
        Frame();
        // A finger does not hover: lifting it ends its stay on the widget, so "exit" follows the
        // click without any move away, unlike with the mouse above.
        Finger(3, CenterOf(img), false);
        Frame();
        Assert.Equal(new[] { "enter", "down", "up", "click", "exit" }, log.Events);
    }

    [Fact]
    public void UpGoesToThePressedObjectEvenWhenReleasedOverAnother()
    {
        var a = UIFactory.CreateImage(Canvas.transform, "A", Color.White, new Vector2(200, 200));
        var b = UIFactory.CreateImage(Canvas.transform, "B", Color.White, new Vector2(200, 200));
        // The images are 200 wide and 400 apart, so they do not overlap and the pointer really
        // leaves A before it reaches B.
        b.GetRectTransform().anchoredPosition = new Vector2(400, 0);
        var la = a.gameObject.AddComponent<EventLog>();
        var lb = b.gameObject.AddComponent<EventLog>();
        MouseTo(CenterOf(a), true);
        MouseTo(CenterOf(b), true);
        // The press belongs to A, so the release goes there as well. B sees only the pointer
        // arriving: no "down", no "up", and no click from a press that began elsewhere.
        MouseTo(CenterOf(b), false);
        // A is draggable, so moving on drags it; the release is A's, and nobody is clicked.
        Assert.Equal(new[] { "enter", "down", "exit", "begindrag", "drag", "up", "enddrag" }, la.Events);
        Assert.Equal(new[] { "enter" }, lb.Events);
    }

    [Fact]
    public void TwoFingersHoldTwoWidgetsAtOnce()
    {
        Rt.Input.mousePresent = false;
        var stick = UIFactory.CreateImage(Canvas.transform, "Stick", Color.White, new Vector2(300, 300));
        stick.GetRectTransform().anchoredPosition = new Vector2(-600, -200);
        var fire = MakeButton("Fire", new Vector2(600, -200));
        var stickLog = stick.gameObject.AddComponent<EventLog>();
        int fired = 0;
        fire.onClick.AddListener(() => fired++);
        var fireLog = fire.gameObject.AddComponent<EventLog>();

        Finger(1, CenterOf(stick), true);
        Finger(2, CenterOf(fire), true);
        // The move is 50 pixels long and stays within the 300-wide stick, so the finger drags
        // without leaving the widget.
        Finger(1, CenterOf(stick) + new Vector2(40, 30), true);   // the stick finger moves while fire is held
        Assert.Contains("down", stickLog.Events);
        Assert.Contains("down", fireLog.Events);
        Assert.DoesNotContain("up", stickLog.Events);

        Finger(2, CenterOf(fire), false);
        // The click must be counted when the second finger lifts, while the first is still down;
        // each finger needs its own pressed object for that.
        Assert.Equal(1, fired);
        Assert.DoesNotContain("up", stickLog.Events);
        Assert.True(EventSystem.current.IsPointerOverUI(1));

        Finger(1, CenterOf(stick), false);
        // Moving the stick finger added drag events, which are filtered out here. What remains is
        // the sequence of a plain tap, so a drag that ends on the same widget still counts as a
        // click.
        Assert.Equal(new[] { "enter", "down", "up", "click", "exit" }, stickLog.Events.Where(e => e != "drag" && e != "begindrag" && e != "enddrag"));
    }

    [Theory]
    [InlineData(true, true, 1, 0)]    // a plain group: the front button takes it
    [InlineData(false, true, 0, 1)]   // the group lets pointers through to the button behind
    [InlineData(true, false, 0, 0)]   // hit but not interactable: swallowed, no click
    public void CanvasGroupBlocksRaycastsAndInteractable(bool blocks, bool interactable, int frontClicks, int backClicks)
    {
        // This button is created first and lies behind the panel at the same centre, so one click
        // position tests both buttons.
        var back = MakeButton("Back", Vector2.Zero);
        var panel = UIFactory.CreateRect(Canvas.transform, "Panel", new Vector2(600, 600));
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = blocks;
        group.interactable = interactable;
        var front = MakeButton("Front", Vector2.Zero, panel.transform);
        int f = 0, bk = 0;
        front.onClick.AddListener(() => f++);
        back.onClick.AddListener(() => bk++);
        Frame();
        Click(CenterOf(front));
        Assert.Equal(frontClicks, f);
        Assert.Equal(backClicks, bk);
        // Letting pointers through does not by itself disable the front button: IsInteractable
        // depends on the interactable flag alone, whatever blocksRaycasts says.
        Assert.Equal(interactable, front.IsInteractable());
    }

    [Fact]
    public void NestedGroupsMultiplyAlphaAndAndTheFlags()
    {
        var outer = UIFactory.CreateRect(Canvas.transform, "Outer", new Vector2(800, 800));
        var g1 = outer.gameObject.AddComponent<CanvasGroup>();
        g1.alpha = 0.5f;
        g1.interactable = false;
        var inner = UIFactory.CreateRect(outer.transform, "Inner", new Vector2(600, 600));
        var g2 = inner.gameObject.AddComponent<CanvasGroup>();
        g2.alpha = 0.5f;
        g2.interactable = true;
        var img = UIFactory.CreateImage(inner.transform, "Img", new Color(1, 1, 1, 0.8f), new Vector2(100, 100));
        var button = img.gameObject.AddComponent<Button>();
        // Without a transition the button does not tint the image, so the recorded colour reflects
        // the groups alone.
        button.transition = Selectable.Transition.None;
        Frame();
        // The alphas multiply: 0.5 × 0.5 × 0.8 = 0.2. The flags combine so that one false is
        // enough, and the outer group therefore disables the button.
        Assert.Equal(0.2f, Screen.Rects.Single().Color.a, 4);
        Assert.False(button.IsInteractable());
        // From here only the inner group counts, which gives 0.5 × 0.8 = 0.4 and makes the button
        // interactable again.
        g2.ignoreParentGroups = true;
        Frame();
        Assert.Equal(0.4f, Screen.Rects.Single().Color.a, 4);
        Assert.True(button.IsInteractable());
    }

    [Fact]
    public void HigherSortingOrderCanvasDrawsLastAndTakesThePointer()
    {
        // This canvas is given order 5 and holds a button at the same spot as the one on the base
        // canvas, so the sorting order has to settle both drawing and clicks.
        var top = UIFactory.CreateCanvas("Top", sortingOrder: 5);
        var low = MakeButton("Low", Vector2.Zero);
        var high = MakeButton("High", Vector2.Zero, top.transform);
        ((Image)low.targetGraphic!).color = Color.Red;
        ((Image)high.targetGraphic!).color = Color.Blue;
        // State tints would change the two colours by which the rectangles are told apart below.
        low.transition = high.transition = Selectable.Transition.None;
        int l = 0, h = 0;
        low.onClick.AddListener(() => l++);
        high.onClick.AddListener(() => h++);
        Frame();
        Assert.Equal(Color.Blue, Screen.Rects.Last(r => r.Color == Color.Red || r.Color == Color.Blue).Color);
        Click(CenterOf(high));
        Assert.Equal((0, 1), (l, h));
        // A disabled canvas must drop out of hit testing too, so the same point now reaches the
        // lower button.
        top.enabled = false;
        Click(CenterOf(low));
        Assert.Equal((1, 1), (l, h));
    }

    [Fact]
    public void PointerOverUiIsPerPointer()
    {
        var b = MakeButton("B", Vector2.Zero);
        Rt.Input.mousePresent = false;
        // Both touches arrive in the same frame, one on the button and one off it, so a single
        // shared answer for all pointers would fail one of the checks.
        Frame(s => { s.SetTouch(1, CenterOf(b), true); s.SetTouch(2, Away, true); });
        var es = EventSystem.current;
        Assert.True(es.IsPointerOverUI(1));
        Assert.False(es.IsPointerOverUI(2));
        // An id with no pointer behind it yields false, not an error.
        Assert.False(es.IsPointerOverUI(7));
    }

    [Fact]
    public void DisabledRaycastTargetLetsPointersThrough()
    {
        var back = MakeButton("Back", Vector2.Zero);
        // The cover is created later and so lies in front. It has no click handler, yet an image
        // catches pointers by default, and the click must not fall through to the button.
        var cover = UIFactory.CreateImage(Canvas.transform, "Cover", Color.Black, new Vector2(1000, 1000));
        int n = 0;
        back.onClick.AddListener(() => n++);
        Frame();
        Click(CenterOf(back));
        Assert.Equal(0, n);
        cover.raycastTarget = false;
        Click(CenterOf(back));
        Assert.Equal(1, n);
    }

    private sealed class ThrowingHandler : Behaviour, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData e) => throw new InvalidOperationException("broken script");
    }

    [Fact]
    public void FailingHandlerOnTheButtonDoesNotStopItsClick()
    {
        var b = MakeButton("B", Vector2.Zero);
        // The button and this handler sit on the same object and are due the same click. The
        // exception must neither escape from Click nor keep the button's listener from running.
        b.gameObject.AddComponent<ThrowingHandler>();
        int n = 0;
        b.onClick.AddListener(() => n++);
        Frame();
        Click(CenterOf(b));
        Assert.Equal(1, n);
    }

    [Fact]
    public void KeyboardNavigationMovesAndSubmits()
    {
        // A, B and C form a column from top to bottom, and Right lies beside B, so each direction
        // pressed below has one clear neighbour.
        var a = MakeButton("A", new Vector2(0, 200));
        var b = MakeButton("B", new Vector2(0, 0));
        var c = MakeButton("C", new Vector2(0, -200));
        var right = MakeButton("Right", new Vector2(500, 0));
        var clicked = new List<string>();
        foreach (var x in new[] { a, b, c, right }) { var name = x.name; x.onClick.AddListener(() => clicked.Add(name)); }
        var es = EventSystem.current;
        Frame();
        Frame(s => s.SetKey(Input.Key.Down, true));      // nothing selected: starts at the top
        Assert.Same(a.gameObject, es.currentSelectedGameObject);
        // The key is released for a frame before it is pressed again, so that the second press
        // counts as a new one.
        Frame(s => s.SetKey(Input.Key.Down, false));
        Frame(s => s.SetKey(Input.Key.Down, true));
        Assert.Same(b.gameObject, es.currentSelectedGameObject);
        Frame(s => s.SetKey(Input.Key.Down, false));
        Frame(s => s.SetKey(Input.Key.Right, true));
        Assert.Same(right.gameObject, es.currentSelectedGameObject);
        Frame(s => s.SetKey(Input.Key.Right, false));
        // Left on the pad leads from Right back to B, so keys and gamepad move the same selection.
        Frame(s => { s.SetGamepad(true); s.SetGamepadButton(Input.GamepadButton.DpadLeft, true); });
        Assert.Same(b.gameObject, es.currentSelectedGameObject);
        Frame(s => s.SetKey(Input.Key.Enter, true));
        // Only the selected button is submitted; the ones passed on the way must not have clicked.
        // Submitting also leaves B selected.
        Assert.Equal(new[] { "B" }, clicked);
        Assert.Equal(Selectable.SelectionState.Selected, b.currentSelectionState);
    }
}
