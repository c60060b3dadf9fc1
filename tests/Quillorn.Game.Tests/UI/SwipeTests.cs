/*
 * Checks how touches become taps, swipes and named special swipes, and which grid cells and
 * directions they are given. SwipeFixture builds a controller on a headless 900 × 600 screen and
 * collects what its detector publishes in three lists. Finger and Stroke set the touch state and
 * run frames, and the tests then read the lists. The controller slot, the grid's screen size and
 * FlightLinks are static, so the fixture resets them on both ends. A separate class checks that
 * held fingers allocate nothing.
 */
using Game.UI;
using Game.UI.Swipe;
using Quillorn.Engine;
using Quillorn.Engine.Input;
using Quillorn.TestSupport;
using System.Numerics;

namespace Quillorn.Game.Tests.UI;

/// <summary>A swipe controller in a headless frame, fed finger by finger as a window would feed it.</summary>
internal sealed class SwipeFixture : IDisposable
{
    public readonly EngineRuntime Rt = new(new EngineOptions { Headless = true });
    public readonly ScriptedInput Input = new();
    public readonly SwipeController Controller;
    public readonly List<sendTouchData> Taps = new();
    public readonly List<sendSwipeData> Swipes = new();
    public readonly List<string> Specials = new();

    public SwipeFixture(float minLength = 50f, bool eight = true, bool calc = true, bool taps = true, uint rows = 3, uint cols = 3)
    {
        // A controller left by an earlier case (its engine gone, its object never destroyed) must not keep the slot.
        SwipeController.ResetInstance();
        FlightLinks.Reset();
        Rt.InputBackend = Input;
        Rt.Input.ScreenWidth = 900;
        Rt.Input.ScreenHeight = 600;
        // The grid reads its own static screen size, which has to match the input's 900 × 600.
        // With three rows and columns a cell is then 300 × 200 pixels.
        InputGrid.ScreeSize = (900, 600, 60);
        var go = new GameObject("Swipes");
        Controller = go.AddComponent(new SwipeController
        {
            data = new ControllerData { m_sendTouches = taps, m_calcVectorOnSend = calc, m_useEightDirections = eight, m_min_swipeLength = minLength },
            TouchGrid = new InputGrid(rows, cols),
        });
        // Listeners are attached once AddComponent has returned, because Detector reads the swiper
        // from the finished controller.
        Detector.AddTouchListener(Taps.Add);
        Detector.AddSwipeListener(Swipes.Add);
        Detector.AddSpecialSwipeListener((name, _) => Specials.Add(name));
    }

    public ISwiperDetector Detector => Controller.swiper!;

    /// <summary>
    /// Each call is one frame: the touch state is queued first and the engine consumes it while
    /// running that frame.
    /// </summary>
    public void Finger(int id, Vector2 at, bool down)
    {
        Input.Next = s => s.SetTouch(id, at, down);
        Rt.Frame(1 / 60.0);
    }

    /// <summary>A finger down at <paramref name="from"/>, held a few frames, lifted at <paramref name="to"/>.</summary>
    public void Stroke(Vector2 from, Vector2 to, int id = 1)
    {
        // The finger reaches its end point while still down and is lifted a frame later, so the
        // detector sees the movement before the release.
        Finger(id, from, true);
        Rt.Frame(1 / 60.0);
        Finger(id, to, true);
        Finger(id, to, false);
    }

    public void Dispose()
    {
        // The size is static and would otherwise carry over into tests that build no fixture.
        InputGrid.ScreeSize = default;
        Rt.Dispose();
        SwipeController.ResetInstance();
        FlightLinks.Reset();
    }
}

public sealed class SwipeDetectionTests
{
    // travel in pixels (min 50): a tap below it, a swipe from exactly the minimum on
    [Theory]
    [InlineData(0f, false)]
    [InlineData(49.9f, false)]
    [InlineData(50f, true)]
    [InlineData(300f, true)]
    public void ATouchShorterThanTheMinimumIsATapAndOneAsLongIsASwipe(float travel, bool swipe)
    {
        using var f = new SwipeFixture(minLength: 50f);
        f.Stroke(new Vector2(100, 100), new Vector2(100 + travel, 100));
        Assert.Equal(swipe ? 0 : 1, f.Taps.Count);
        Assert.Equal(swipe ? 1 : 0, f.Swipes.Count);
        // The touch at (100, 100) lies in the first column and, with y counted upwards, in the
        // bottom row: 2 × 3 + 0 = 6.
        if (!swipe) Assert.Equal(6u, f.Taps[0].Cell_ID); // bottom-left cell of 3 × 3
        else Assert.Equal(travel, f.Swipes[0].Length, 3);
    }

    [Fact]
    public void TapsArePublishedOnlyWhenAskedFor()
    {
        using var f = new SwipeFixture(taps: false);
        // Ten pixels is below the minimum of 50, so this would be a tap if taps were switched on,
        // and it must not turn into a swipe instead.
        f.Stroke(new Vector2(100, 100), new Vector2(110, 100));
        Assert.Empty(f.Taps);
        Assert.Empty(f.Swipes);
    }

    [Fact]
    public void ALockedFingerNeverSwipesEvenWhenItTouchedDownUnlocked()
    {
        using var f = new SwipeFixture();
        f.Finger(3, new Vector2(100, 100), true);
        // The lock arrives between touch-down and release, and the 500-pixel stroke must still be
        // dropped whole, without being downgraded to a tap.
        f.Detector.LockInput(3);
        f.Finger(3, new Vector2(600, 100), true);
        f.Finger(3, new Vector2(600, 100), false);
        Assert.Empty(f.Swipes);
        Assert.Empty(f.Taps);
        // Locked from the start: not even recorded.
        f.Stroke(new Vector2(100, 100), new Vector2(600, 500), id: 3);
        Assert.Empty(f.Swipes);
    }

    [Fact]
    public void TwoLocksNeedTwoUnlocks()
    {
        using var f = new SwipeFixture();
        // Locks are counted for each finger, so two holders can lock the same one and the first to
        // let go does not release it for the other.
        f.Detector.LockInput(2);
        f.Detector.LockInput(2);
        f.Detector.UnlockInput(2);
        f.Stroke(new Vector2(100, 100), new Vector2(600, 100), id: 2);
        Assert.Empty(f.Swipes);
        f.Detector.UnlockInput(2);
        f.Stroke(new Vector2(100, 100), new Vector2(600, 100), id: 2);
        Assert.Single(f.Swipes);
    }

    [Fact]
    public void TheFlightSticksLockTheirFingerThroughTheController()
    {
        using var f = new SwipeFixture();
        // The sticks know only FlightLinks, and the controller forwards its lock calls to the
        // detector, so the same stroke is ignored while locked and counted once unlocked.
        FlightLinks.LockSwipeFinger(0);
        f.Stroke(new Vector2(100, 100), new Vector2(600, 100), id: 0);
        Assert.Empty(f.Swipes);
        FlightLinks.UnlockSwipeFinger(0);
        f.Stroke(new Vector2(100, 100), new Vector2(600, 100), id: 0);
        Assert.Single(f.Swipes);
        // Gone with its scene, it no longer takes the sticks' calls.
        Quillorn.Engine.EngineObject.Destroy(f.Controller.gameObject);
        // The frame lets the destruction take effect before the lock call is tried again.
        f.Rt.Frame(1 / 60.0);
        FlightLinks.LockSwipeFinger(0);
        Assert.Empty(f.Controller.swiper is ScreenTouchSwipeDetector d ? d.input_locklist : new List<int>());
        FlightLinks.Reset();
    }

    [Fact]
    public void AMouseDragIsATouch()
    {
        using var f = new SwipeFixture();
        // Press, drag and release take a frame each. The 300-pixel move to the right is well over
        // the minimum and comes out as one swipe.
        f.Input.Next = s => s.SetMouse(new Vector2(100, 300), true);
        f.Rt.Frame(1 / 60.0);
        f.Input.Next = s => s.SetMouse(new Vector2(400, 300), true);
        f.Rt.Frame(1 / 60.0);
        f.Input.Next = s => s.SetMouse(new Vector2(400, 300), false);
        f.Rt.Frame(1 / 60.0);
        Assert.Equal(SwipeDirection.Rigth, Assert.Single(f.Swipes).swipeDirection);
    }

    [Fact]
    public void WithoutTheVectorASwipeCarriesZerosAndALengthRuleMeasuresItself()
    {
        using var f = new SwipeFixture(calc: false);
        var rule = new Condition();
        rule.SetLength(200f);
        f.Controller.specialSwipes["long"] = rule;
        var short_ = new Condition();
        short_.SetLength(500f);
        f.Controller.specialSwipes["too long"] = short_;
        // The stroke is 300 pixels long. The published Length is 0 because the vector is switched
        // off, yet the 200 rule matches and the 500 rule does not, so the rules must measure the
        // stroke themselves.
        f.Stroke(new Vector2(100, 100), new Vector2(400, 100));
        var s = Assert.Single(f.Swipes);
        Assert.Equal((Vector2.Zero, 0f, 0f, SwipeDirection.Up), (s.direction, s.Length, s.deltaTime, s.swipeDirection));
        Assert.Equal(["long"], f.Specials);
    }

    [Fact]
    public void AGridRuleNeedsItsStartAndFinishCells()
    {
        using var f = new SwipeFixture();
        var rule = new Condition();
        rule.SetCellDependences(new Dictionary<uint, uint[]> { [6] = [2, 8] }); // bottom-left to top-right or bottom-right
        f.Controller.specialSwipes["across"] = rule;
        f.Stroke(new Vector2(50, 50), new Vector2(850, 550));  // 6 → 2
        f.Stroke(new Vector2(50, 50), new Vector2(850, 50));   // 6 → 8
        f.Stroke(new Vector2(50, 50), new Vector2(450, 300));  // 6 → 4
        f.Stroke(new Vector2(450, 300), new Vector2(850, 550)); // 4 → 2: no entry for 4
        // Rules do not filter ordinary swipes: all four strokes are published, and only the two
        // that match the rule also raise its name.
        Assert.Equal(4, f.Swipes.Count);
        Assert.Equal(["across", "across"], f.Specials);
        Assert.True(f.Swipes[0].deltaTime > 0f);
    }

    // x, y (pixels on 900 × 600) → cell of a 3 × 3 grid, top-left 0
    [Theory]
    [InlineData(0f, 599f, 0u)]
    [InlineData(899f, 0f, 8u)]
    [InlineData(450f, 300f, 4u)]
    [InlineData(899f, 599f, 2u)]
    [InlineData(900f, 0f, 8u)]   // the far edge stays in the last cell
    [InlineData(0f, 600f, 0u)]
    public void CellsAreNumberedRowByRowFromTheTopLeft(float x, float y, uint cell)
    {
        using var f = new SwipeFixture();
        Assert.Equal(cell, f.Controller.TouchGrid.Cell_ID(new Vector2(x, y)));
        // The row and column form must agree with the pixel form: cell 8 is row 8 / 3 = 2 and
        // column 8 % 3 = 2.
        Assert.Equal(cell, f.Controller.TouchGrid.Cell_ID(cell / 3, cell % 3));
    }

    [Fact]
    public void AnEmptyGridFailsAtTheFirstTouch()
    {
        // Building the controller with no rows succeeds; the exception comes only when a cell is
        // looked up.
        using var f = new SwipeFixture(rows: 0);
        var ex = Assert.Throws<InvalidOperationException>(() => f.Controller.TouchGrid.Cell_ID(new Vector2(10, 10)));
        Assert.Equal("Input Grid is not filled! [0;3]", ex.Message);
    }

    // angle in degrees from screen right → class with eight and with four directions
    [Theory]
    [InlineData(90f, SwipeDirection.Up, SwipeDirection.Up)]
    [InlineData(135f, SwipeDirection.UpLeft, SwipeDirection.Up)]
    [InlineData(45f, SwipeDirection.UpRight, SwipeDirection.Up)]
    [InlineData(0f, SwipeDirection.Rigth, SwipeDirection.Rigth)]
    [InlineData(-30f, SwipeDirection.DownRight, SwipeDirection.Rigth)]
    [InlineData(-90f, SwipeDirection.Down, SwipeDirection.Down)]
    [InlineData(-140f, SwipeDirection.DownLeft, SwipeDirection.Left)]
    [InlineData(180f, SwipeDirection.Left, SwipeDirection.Left)]
    [InlineData(-170f, SwipeDirection.Left, SwipeDirection.Left)]
    public void DirectionsFallIntoTheirBands(float degrees, SwipeDirection eight, SwipeDirection four)
    {
        // The angle becomes a unit vector, so only direction matters. For example, 45° gives about
        // (0.71, 0.71), which is UpRight among eight directions and Up among four.
        var v = new Vector2(MathF.Cos(degrees * MathF.PI / 180f), MathF.Sin(degrees * MathF.PI / 180f));
        Assert.Equal(eight, Extensions.GetSwipeDirection(v, true));
        Assert.Equal(four, Extensions.GetSwipeDirection(v, false));
    }
}

/// <summary>
/// Tests in one xUnit collection do not run side by side, which keeps other members of this
/// collection out of the measurement.
/// </summary>
[Collection(AllocationCounting.Name)]
public sealed class SwipeAllocationTests
{
    [Fact]
    public void HeldAndIdleFingersCostNothingPerFrame()
    {
        using var f = new SwipeFixture();
        // The first run through the code pays for compilation and for lists growing, which would
        // otherwise be counted below.
        f.Stroke(new Vector2(100, 100), new Vector2(600, 100)); // warm the paths once
        f.Finger(1, new Vector2(100, 100), true);
        f.Finger(2, new Vector2(300, 100), true);
        f.Detector.LockInput(2);
        using var window = AllocationWindow.Open();
        // The counter covers the current thread only, the one that runs the frames. One finger is
        // held free and one locked, so both paths are measured over 300 frames.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) f.Rt.Frame(1 / 60.0);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
