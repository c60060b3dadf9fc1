using System.Runtime;

namespace Quillorn.TestSupport;

/// <summary>
/// A stretch of frames whose allocations a test counts. A thread's allocation count is only a fair
/// measure while no collection is running: a background collection set off by another thread can make
/// the counted thread allocate a few kilobytes it never asked for, once in a few runs. The window first
/// lets every collection finish, then holds collections off until it is disposed.
/// Tests that count allocations also run in their own non-parallel collection, so no other test's
/// garbage can end the window early.
/// </summary>
public sealed class AllocationWindow : IDisposable
{
    /// <summary>Far more than any counted stretch may allocate (they must allocate nothing).</summary>
    private const long Budget = 16L * 1024 * 1024;

    private readonly bool _holding;

    private AllocationWindow(bool holding) => _holding = holding;

    public static AllocationWindow Open()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        bool holding = false;
        try { holding = GC.TryStartNoGCRegion(Budget); }
        catch (InvalidOperationException) { }   // a window is already open
        catch (ArgumentOutOfRangeException) { } // a collector that cannot hold this much: count without holding
        return new AllocationWindow(holding);
    }

    public void Dispose()
    {
        // A stretch that allocated more than the budget has ended the hold itself (and fails its test).
        if (!_holding || GCSettings.LatencyMode != GCLatencyMode.NoGCRegion) return;
        try { GC.EndNoGCRegion(); }
        catch (InvalidOperationException) { }
    }
}
