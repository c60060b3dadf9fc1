using Quillorn.Engine;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Quillorn.Engine.Tests.Core;

[Collection(AllocationCounting.Name)]
public sealed class SchedulerTests : IDisposable
{
    private readonly EngineRuntime _rt = new();

    public void Dispose() => _rt.Dispose();

    private sealed class Counter : Behaviour
    {
        public int Ticks;
        public int Other;
        public void Tick() => Ticks++;
        public void OtherTick() => Other++;
    }

    /// <summary>
    /// Running as many frames as the frame rate covers one second, and 1 / 0.02 gives 50 ticks
    /// whether a frame holds several steps or, at 144 fps, often none.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void RepeatingRoutineRunsOncePerStepAtAnyFrameRate(int fps)
    {
        var c = new GameObject("c").AddComponent<Counter>();
        c.InvokeRepeating(nameof(Counter.Tick), 0.02f, 0.02f);
        _rt.RunFrames(fps, fps);
        Assert.Equal(50, c.Ticks);
    }

    /// <summary>A script that restarts its routines each time it is switched on, as a shooter does.</summary>
    private sealed class Restarter : Behaviour
    {
        public int Ticks, Shots;
        private Action? _tick, _shot;

        protected internal override void OnEnable()
        {
            // Delegates are built once and reused; creating them on each enable would allocate and
            // fail the zero-byte check.
            _tick ??= () => Ticks++;
            _shot ??= () => Shots++;
            InvokeRepeating("Tick", _tick, 0f, 0.02f);
            Invoke("Shot", _shot, 0.05f);
        }

        protected internal override void OnDisable() => CancelInvoke();
    }

    /// <summary>
    /// A cycle is five frames on (0.1 s, long enough for the 0.05 s shot) and two off. It ends by
    /// enabling, so the next cycle's spell is already scheduled when it begins.
    /// </summary>
    [Fact]
    public void RoutinesStoppedAndStartedAgainAllocateNothingOnceWarm()
    {
        var r = new GameObject("r").AddComponent<Restarter>();
        void Cycle()
        {
            _rt.RunFrames(5, 50);
            r.enabled = false;
            _rt.RunFrames(2, 50);
            r.enabled = true;
        }
        for (int i = 0; i < 5; i++) Cycle();
        int warm = r.Ticks;
        Cycle();
        int perSpell = r.Ticks - warm;
        int ticks = r.Ticks, shots = r.Shots;
        // Opened before the first byte reading, so whatever opening it allocates on this thread
        // stays out of the difference.
        using var allocationWindow = AllocationWindow.Open();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Cycle();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // And they still run as they should: the same ticks and one shot in each switched-on spell.
        Assert.InRange(perSpell, 5, 6);
        Assert.Equal(ticks + 100 * perSpell, r.Ticks);
        Assert.Equal(shots + 100, r.Shots);
    }

    [Fact]
    public void A_routine_that_cancels_itself_and_starts_again_keeps_running()
    {
        var c = new GameObject("c").AddComponent<Counter>();
        int runs = 0;
        Action? again = null;
        // Declared before it is assigned because the lambda passes itself back to the scheduler.
        // Cancelling from inside the running callback must not also drop the entry added right
        // after.
        again = () =>
        {
            runs++;
            c.CancelInvoke("Again");
            c.InvokeRepeating("Again", again!, 0.02f, 0.02f);
        };
        c.InvokeRepeating("Again", again, 0.02f, 0.02f);
        _rt.RunFrames(50, 50);
        Assert.InRange(runs, 48, 50);
        Assert.True(c.IsInvoking("Again"));
    }

    /// <summary>
    /// Two runs of 30 frames make one second, hence 50 ticks for the routine left alone, while the
    /// cancelled one stays at its halfway count.
    /// </summary>
    [Fact]
    public void CancelByNameStopsOnlyThatRoutine()
    {
        var c = new GameObject("c").AddComponent<Counter>();
        c.InvokeRepeating(nameof(Counter.Tick), 0.02f, 0.02f);
        c.InvokeRepeating(nameof(Counter.OtherTick), 0.02f, 0.02f);
        _rt.RunFrames(30);
        c.CancelInvoke(nameof(Counter.Tick));
        int at = c.Ticks;
        _rt.RunFrames(30);
        Assert.Equal(at, c.Ticks);
        Assert.Equal(50, c.Other);
        Assert.False(c.IsInvoking(nameof(Counter.Tick)));
        Assert.True(c.IsInvoking(nameof(Counter.OtherTick)));
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    private sealed class Updater : Behaviour
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    /// <summary>
    /// The throwing script is created first, and the other must still get one update in each of the
    /// three frames.
    /// </summary>
    [Fact]
    public void FailingUpdateDoesNotStopOthers()
    {
        new GameObject("t").AddComponent<Thrower>();
        var u = new GameObject("u").AddComponent<Updater>();
        _rt.RunFrames(3);
        Assert.Equal(3, u.Updates);
    }

    /// <summary>
    /// Repeating routines of two periods, one of them starting late, and one-off delays, all due at
    /// shared instants: each step runs what is due in due order, ties in the order they were (re)queued,
    /// whichever kind of routine they are. The pinned flights rest on this order.
    /// </summary>
    [Fact]
    public void Routines_of_every_kind_run_in_due_order_with_ties_in_queueing_order()
    {
        var log = new List<string>();
        var c = new GameObject("c").AddComponent<Counter>();
        void Note(string what) => log.Add($"{_rt.Clock.FixedTimeUs / 1000}:{what}");
        c.InvokeRepeating("A", () => Note("A"), 0.02f, 0.02f);   // due 20, then 40, 60 …
        c.Invoke("B", () => Note("B"), 0.02f);                    // due 20, once
        c.InvokeRepeating("C", () => Note("C"), 0.06f, 0.02f);   // due 60: A's requeues go in before it
        c.InvokeRepeating("D", () => Note("D"), 0.01f, 0.04f);   // due 10, 50, 90
        c.Invoke("E", () => Note("E"), 0.04f);                    // due 40, queued before A's second turn
        _rt.RunFrames(3, 50);
        Assert.Equal(new[] { "20:D", "20:A", "20:B", "40:E", "40:A", "60:D", "60:C", "60:A" }, log);
    }

    /// <summary>A pooled airplane's scripts start their named routines for the first time mid-fight: once the script type has been seen, that makes nothing.</summary>
    [Fact]
    public void A_new_instance_invoking_a_named_method_its_type_already_used_allocates_nothing()
    {
        var first = new GameObject("first").AddComponent<Counter>();
        first.InvokeRepeating(nameof(Counter.Tick), 0f, 0.02f);
        first.Invoke(nameof(Counter.OtherTick), 0.04f);
        _rt.RunFrames(10, 50);
        // The scheduler's own pools hold entries for a second owner (as they do after the first airplanes of a fight).
        var warm = new GameObject("warm").AddComponent<Counter>();
        warm.InvokeRepeating(nameof(Counter.Tick), 0f, 0.02f);
        warm.Invoke(nameof(Counter.OtherTick), 0.5f);
        _rt.RunFrames(2, 50);
        warm.CancelInvoke();
        _rt.RunFrames(30, 50);
        var later = new GameObject("later").AddComponent<Counter>();
        _rt.RunFrames(2, 50);
        using (AllocationWindow.Open())
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            later.InvokeRepeating(nameof(Counter.Tick), 0f, 0.02f);
            later.Invoke(nameof(Counter.OtherTick), 0.04f);
            _rt.RunFrames(10, 50);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.InRange(later.Ticks, 9, 11);
        Assert.Equal(1, later.Other);
    }
}
