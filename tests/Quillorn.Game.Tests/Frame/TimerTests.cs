/*
 * Drives a countdown timer through simulated frames and checks both its value and how often it
 * tells its listeners. The constructor builds one timer for each test and counts its update, end
 * and tick events in three fields. A test then gives a start value with Initialize, may switch
 * IsRunning or call AddTime, and lets time pass through Rt, which comes from the base class.
 * Initialize and AddTime work without a running loop; ticks need IsRunning.
 */
using Quillorn.Engine;
using Timer = Common.Timer;

namespace Quillorn.Game.Tests.Frame;

public sealed class TimerTests : FrameTest
{
    private readonly Timer _timer;
    private int _updates, _ends, _ticks;

    public TimerTests()
    {
        _timer = new GameObject("clock").AddComponent<Timer>();
        _timer.onValueUpdate += _ => _updates++;
        _timer.onTimeEnd += () => _ends++;
        _timer.onTimeTick += _ => _ticks++;
    }

    /// <summary>
    /// The timer's value is a DateTime counted from Timer.Zero, so Secs(7) stands for seven seconds
    /// left.
    /// </summary>
    private static DateTime Secs(int s) => Timer.Zero.AddSeconds(s);

    [Theory]
    [InlineData(0)]
    [InlineData(-5)] // below zero is zero, not a date-time failure
    public void InitializeAtOrBelowZeroEndsAtOnce(int start)
    {
        _timer.Initialize(start);
        Assert.Equal((1, 1), (_updates, _ends));
        Assert.Equal(Timer.Zero, _timer.Value);
    }

    [Fact]
    public void AddTimeMovesTheValueAndStopsAtZero()
    {
        _timer.Initialize(3);
        _timer.AddTime(4);
        Assert.Equal(Secs(7), _timer.Value);
        Assert.Equal(0, _ends);
        _timer.AddTime(-10);
        Assert.Equal(Timer.Zero, _timer.Value);
        // Initialize, +4 and -10 give one update each. 3 + 4 - 10 would be -3, so the value is
        // held at zero and the end is raised once.
        Assert.Equal((3, 1), (_updates, _ends));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ThreeSecondCountdownTicksThreeTimes(bool stopOnTimeEnd)
    {
        _timer.stopOnTimeEnd = stopOnTimeEnd;
        _timer.Initialize(3);
        _timer.IsRunning = true;

        Rt.Frame(Time.fixedDeltaTime);
        Assert.Equal(1, _ticks); // the first tick comes with the first step
        Assert.Equal(Secs(2), _timer.Value);

        Rt.RunSeconds(6);
        Assert.Equal(3, _ticks); // ticks at zero change nothing and raise nothing
        Assert.Equal(1, _ends);
        Assert.Equal(Timer.Zero, _timer.Value);
        Assert.Equal(!stopOnTimeEnd, _timer.IsRunning);
        Assert.Equal(!stopOnTimeEnd, _timer.IsInvoking("Tick"));
    }

    [Fact]
    public void StoppedAtZeroStaysStoppedAfterAddTime()
    {
        _timer.stopOnTimeEnd = true;
        _timer.Initialize(1);
        _timer.IsRunning = true;
        Rt.RunSeconds(2);
        Assert.False(_timer.IsRunning);

        _timer.AddTime(5);
        Rt.RunSeconds(3);
        // All 5 seconds are still there: reaching zero cleared IsRunning, and adding time does not
        // set it again.
        Assert.Equal(Secs(5), _timer.Value);
        Assert.Equal(1, _ticks);
        Assert.False(_timer.IsRunning);
    }

    [Fact]
    public void StartingTwiceRunsOneLoopAndStoppingCancelsIt()
    {
        _timer.Initialize(10);
        _timer.IsRunning = true;
        // The second start must not add a loop: two loops would give about six ticks below, not
        // three.
        _timer.IsRunning = true;
        Rt.RunSeconds(2.5); // ticks at about 0, 1 and 2 s
        Assert.Equal(3, _ticks);
        Assert.Equal(Secs(7), _timer.Value);

        _timer.IsRunning = false;
        Rt.RunSeconds(3);
        Assert.Equal(3, _ticks);
        Assert.False(_timer.IsInvoking("Tick"));
    }
}
