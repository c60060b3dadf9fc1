using Quillorn.Engine;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Quillorn.Engine.Tests.Core;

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

    [Fact]
    public void FailingUpdateDoesNotStopOthers()
    {
        new GameObject("t").AddComponent<Thrower>();
        var u = new GameObject("u").AddComponent<Updater>();
        _rt.RunFrames(3);
        Assert.Equal(3, u.Updates);
    }
}
