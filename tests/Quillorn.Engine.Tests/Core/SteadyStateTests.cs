/*
 * Checks that a warmed-up engine runs without managed allocations and that equal inputs give equal
 * runs. The allocation tests share one pattern: build a scene, run it until one-time costs are
 * paid, open an AllocationWindow, then compare the current thread's allocated bytes before and
 * after the same work. The warm-up has to come first, or compilation and growing buffers would be
 * counted.
 */
using Quillorn.Engine;

namespace Quillorn.Engine.Tests.Core;

[Collection(AllocationCounting.Name)]
public sealed class SteadyStateTests : IDisposable
{
    private readonly EngineRuntime _rt = new();

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// Takes part in Update, LateUpdate, FixedUpdate and a named repeating routine, so a steady
    /// frame passes through each of these dispatch paths.
    /// </summary>
    private sealed class Busy : Behaviour
    {
        public int N;
        public void Tick() => N++;
        protected internal override void Update() => N++;
        protected internal override void LateUpdate() => N++;
        protected internal override void FixedUpdate() => N++;
    }

    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        for (int i = 0; i < 50; i++)
        {
            var b = new GameObject("b" + i).AddComponent<Busy>();
            b.InvokeRepeating(nameof(Busy.Tick), 0.02f, 0.02f);
        }
        _rt.RunFrames(120); // warm up: JIT, queue capacity
        using var allocationWindow = AllocationWindow.Open();
        long before = GC.GetAllocatedBytesForCurrentThread();
        _rt.RunFrames(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void SameInputsGiveTheSameRun()
    {
        // Each call builds and disposes its own runtime with the same seed, so the second run
        // starts afresh.
        static long Run()
        {
            using var rt = new EngineRuntime(new EngineOptions { Seed = 7 });
            long sum = 0;
            var b = new GameObject("b").AddComponent<Busy>();
            // Multiplying by 31 makes the sum depend on order as well as values: 5 then 6 gives
            // 161, 6 then 5 gives 191. A shifted step time or a different random draw changes it
            // too.
            b.InvokeRepeating("r", () => sum = sum * 31 + (long)(Rng.value * 1000) + rt.Clock.FixedTimeUs, 0.02f, 0.02f);
            rt.RunFrames(300, 144);
            return sum;
        }
        Assert.Equal(Run(), Run());
    }
}

[Collection(AllocationCounting.Name)]
public sealed class ActivationAllocationTests : IDisposable
{
    private readonly EngineRuntime _rt = new();

    public void Dispose() => _rt.Dispose();

    private sealed class Plain : Behaviour { }

    [Fact]
    public void TogglingAnObjectWithScriptsAndEngineComponentsAllocatesNothing()
    {
        var go = new GameObject("zone");
        go.AddComponent<Plain>();
        new GameObject("child", go.transform).AddComponent<Plain>();
        go.AddComponent<Quillorn.Engine.UI.RectTransform>();
        // Same body as the measured loop, so what toggling sets up once is paid for here.
        for (int i = 0; i < 10; i++) { go.SetActive(false); go.SetActive(true); _rt.Frame(1 / 60.0); }
        using var allocationWindow = AllocationWindow.Open();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) { go.SetActive(false); go.SetActive(true); _rt.Frame(1 / 60.0); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// A type of its own, so the lookup by type has exactly one match in the scene.
    /// </summary>
    private sealed class Bay : Behaviour { }

    /// <summary>A script that looks a part of the flight up (a repair point finding the bomb bay) walks the scenes without garbage.</summary>
    [Fact]
    public void Looking_objects_up_by_type_name_or_tag_allocates_nothing_once_warm()
    {
        var root = new GameObject("root");
        for (int i = 0; i < 20; i++)
        {
            var child = new GameObject("child" + i, root.transform);
            for (int k = 0; k < 3; k++) _ = new GameObject("leaf" + k, child.transform);
        }
        // Sits under the last of 20 children, after that child's three leaves, so a walk in
        // hierarchy order passes the other objects under root first.
        var bay = new GameObject("bay", root.transform.GetChild(19)) { tag = "Bay" }.AddComponent<Bay>();
        EngineObject.DontDestroyOnLoad(new GameObject("kept"));
        _rt.RunFrames(2);
        Assert.Same(bay, EngineObject.FindObjectOfType<Bay>());
        using var allocationWindow = AllocationWindow.Open();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Results are kept and compared only after the byte count is read, so the identity checks
        // stay out of the measurement.
        Bay? found = null;
        GameObject? named = null, tagged = null;
        for (int i = 0; i < 100; i++)
        {
            found = EngineObject.FindObjectOfType<Bay>();
            named = GameObject.Find("bay");
            tagged = GameObject.FindWithTag("Bay");
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(bay, found);
        Assert.Same(bay.gameObject, named);
        Assert.Same(bay.gameObject, tagged);
    }
}
