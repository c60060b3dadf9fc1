/*
 * Checks that feeding touches and the mouse into the input state allocates no managed memory. A
 * warm-up first takes the one-time costs, then the thread's allocated bytes are compared across
 * 1000 frames.
 */
using System.Numerics;
using Quillorn.Engine.Input;

namespace Quillorn.Engine.Tests.Core;

[Collection(AllocationCounting.Name)]
public sealed class InputStateTests : IDisposable
{
    private readonly EngineRuntime _rt = new();

    public void Dispose() => _rt.Dispose();

    // What a backend does every frame with two fingers down and the mouse held.
    private void FeedFrame(int i)
    {
        var s = _rt.Input;
        s.BeginFrame();
        s.SetTouch(1, new Vector2(100 + i % 7, 200), true);
        s.SetTouch(2, new Vector2(300, 200 + i % 5), true);
        s.SetMouse(new Vector2(50 + i % 3, 60), left: true);
    }

    [Fact]
    public void FeedingTouchesAndMouseEveryFrameAllocatesNothing()
    {
        for (int i = 0; i < 100; i++) FeedFrame(i); // warm up
        using var allocationWindow = AllocationWindow.Open();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) FeedFrame(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The held mouse counts as a touch beside the two fingers.
        Assert.Equal(3, _rt.Input.touchCount);
    }
}
