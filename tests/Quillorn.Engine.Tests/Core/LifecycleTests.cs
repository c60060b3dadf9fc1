/*
 * Drives the runtime frame by frame and checks the order and timing of callbacks, destruction,
 * coroutines and repeated calls, along with lookups and transforms. Probe components write their
 * callbacks to a shared log, while other helpers keep steps or counts of their own. What matters
 * throughout is which effects come at once and which wait: Awake and OnEnable run inside
 * AddComponent on an active object, Start waits for a frame, and Destroy takes effect at the end
 * of one.
 */
using System.Collections;
using System.Numerics;
using Quillorn.Engine;

namespace Quillorn.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly EngineRuntime _rt = new();
    /// <summary>
    /// Static so that the nested Probe can reach it. xUnit runs the tests of one class one after
    /// another, and the constructor empties the log before each.
    /// </summary>
    private static readonly List<string> Log = new();

    public LifecycleTests() => Log.Clear();

    public void Dispose() => _rt.Dispose();

    private sealed class Probe : Behaviour
    {
        public string Id = "";
        protected internal override void Awake() => Log.Add(Id + ".Awake");
        protected internal override void OnEnable() => Log.Add(Id + ".OnEnable");
        protected internal override void Start() => Log.Add(Id + ".Start");
        protected internal override void Update() => Log.Add(Id + ".Update");
        protected internal override void LateUpdate() => Log.Add(Id + ".LateUpdate");
        protected internal override void OnDisable() => Log.Add(Id + ".OnDisable");
        protected internal override void OnDestroy() => Log.Add(Id + ".OnDestroy");
    }

    /// <summary>
    /// Finds its sibling only if the Probe is already on the object when Awake runs.
    /// </summary>
    private sealed class SiblingFinder : Behaviour
    {
        public Probe? Found;
        protected internal override void Awake() => Found = GetComponent<Probe>();
    }

    [Fact]
    public void CallbacksRunInLifecycleOrder()
    {
        var go = new GameObject("a");
        var p = go.AddComponent(new Probe { Id = "a" });
        _rt.Frame(1 / 60.0);
        // Switching off and on calls OnDisable and OnEnable straight away, but neither Awake nor
        // Start a second time, as the expected log shows.
        p.enabled = false;
        p.enabled = true;
        EngineObject.Destroy(go);
        Assert.True(go); // still alive until the end of the frame
        _rt.Frame(1 / 60.0);
        Assert.False(go);
        // The variable still holds a reference; a destroyed object compares equal to null, just as
        // it converts to false.
        Assert.True(go == null);
        Assert.Equal(new[]
        {
            "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate",
            "a.OnDisable", "a.OnEnable", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy",
        }, Log);
    }

    [Fact]
    public void InactiveObjectDefersAwakeUntilActivated()
    {
        var go = new GameObject("a");
        // This must come before AddComponent, which would otherwise run Awake on the spot.
        go.SetActive(false);
        go.AddComponent(new Probe { Id = "a" });
        _rt.Frame(1 / 60.0);
        Assert.Empty(Log);
        go.SetActive(true);
        // Start is not in the log yet, since it waits for the next frame.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Log);
    }

    [Fact]
    public void DeactivatingParentDisablesChildren()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.transform);
        child.AddComponent(new Probe { Id = "c" });
        Log.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "c.OnDisable" }, Log);
        // The child's own flag stays true, so it comes back when its parent does; only its state
        // in the hierarchy follows the parent.
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);
    }

    [Fact]
    public void PrefabRunsAwakeAfterTheWholeHierarchyExists()
    {
        var prefab = new Prefab("plane", go =>
        {
            // Added before the Probe on purpose: if Awake ran during this call, the finder would
            // see no Probe and Found would stay null.
            go.AddComponent<SiblingFinder>();
            go.AddComponent(new Probe { Id = "p" });
        });
        var inst = prefab.Instantiate();
        Assert.NotNull(inst.GetComponent<SiblingFinder>()!.Found);
    }

    [Fact]
    public void DelayedDestroyWaitsForGameTime()
    {
        var go = new GameObject("a");
        EngineObject.Destroy(go, 0.5f);
        _rt.RunFrames(20); // 0.33 s
        Assert.True(go);
        _rt.RunFrames(15); // 0.58 s
        Assert.False(go);
    }

    [Fact]
    public void LookupsInChildrenAndParents()
    {
        var root = new GameObject("root");
        var mid = new GameObject("mid", root.transform);
        var leaf = new GameObject("leaf", mid.transform);
        var p = leaf.AddComponent(new Probe { Id = "x" });
        root.tag = "airplane";
        Assert.Same(p, root.GetComponentInChildren<Probe>());
        Assert.Null(root.GetComponent<Probe>());
        var f = root.AddComponent<SiblingFinder>();
        Assert.Same(f, leaf.GetComponentInParent<SiblingFinder>());
        Assert.Same(leaf, GameObject.Find("leaf"));
        Assert.Same(root, GameObject.FindWithTag("airplane"));
        Assert.Same(leaf.transform, root.transform.Find("mid/leaf"));
        mid.SetActive(false);
        // The leaf itself was not switched off, but it is inactive through its parent, so the
        // search skips it unless told to include inactive objects.
        Assert.Null(root.GetComponentInChildren<Probe>());
        Assert.Same(p, root.GetComponentInChildren<Probe>(includeInactive: true));
    }

    private sealed class Routines : Behaviour
    {
        public readonly List<string> Steps = new();
        public bool Flag;

        /// <summary>
        /// Each yield uses another kind of wait, and the step after it is recorded only when that
        /// wait is over, so Steps shows how far the routine got.
        /// </summary>
        public IEnumerator Run()
        {
            Steps.Add("start");
            yield return null;
            Steps.Add("frame");
            yield return new WaitForSeconds(0.5f);
            Steps.Add("seconds");
            yield return new WaitUntil(() => Flag);
            Steps.Add("until");
            yield return new WaitForEndOfFrame();
            Steps.Add("eof");
            yield return Inner();
            Steps.Add("done");
        }

        private IEnumerator Inner()
        {
            Steps.Add("inner");
            yield return null;
        }

        public IEnumerator Fails()
        {
            yield return null;
            throw new InvalidOperationException("coroutine failure");
        }
    }

    [Fact]
    public void CoroutineWaitsForFramesSecondsConditionsAndNesting()
    {
        var r = new GameObject("r").AddComponent<Routines>();
        r.StartCoroutine(r.Run());
        // StartCoroutine runs the body up to its first yield at once, before any frame.
        Assert.Equal(new[] { "start" }, r.Steps);
        _rt.Frame(1 / 60.0);
        Assert.Equal(new[] { "start", "frame" }, r.Steps);
        // The wait is 0.5 s: 20 frames are only 0.33 s, and 15 more bring it to 0.58 s.
        _rt.RunFrames(20);
        Assert.Equal(2, r.Steps.Count);
        _rt.RunFrames(15);
        Assert.Equal(3, r.Steps.Count);
        // With Flag still false, no number of frames ends the WaitUntil.
        _rt.RunFrames(5);
        Assert.Equal(3, r.Steps.Count);
        r.Flag = true;
        _rt.RunFrames(3);
        Assert.Equal(new[] { "start", "frame", "seconds", "until", "eof", "inner", "done" }, r.Steps);
    }

    [Fact]
    public void FailingCoroutineIsLoggedAndStopped()
    {
        var r = new GameObject("r").AddComponent<Routines>();
        int errors = Debug.ErrorCount;
        r.StartCoroutine(r.Fails());
        _rt.RunFrames(3);
        // Exactly one error over three frames: the routine is dropped when it throws, and the
        // exception doesn't escape from the frame.
        Assert.Equal(errors + 1, Debug.ErrorCount);
        Assert.Equal(0, _rt.Coroutines.Count);
    }

    [Fact]
    public void TimeScaleZeroPausesRoutinesAndTimedWaits()
    {
        var go = new GameObject("a");
        var b = go.AddComponent<Counter>();
        b.InvokeRepeating(nameof(Counter.Tick), 0, 0.02f);
        _rt.RunFrames(30);
        int before = b.Ticks;
        // Frames go on but game time stands still, so 60 of them must bring no tick.
        Time.timeScale = 0;
        _rt.RunFrames(60);
        Assert.Equal(before, b.Ticks);
        Time.timeScale = 1;
        _rt.RunFrames(30);
        Assert.True(b.Ticks > before);
    }

    [Fact]
    public void LongFrameIsCappedSoTheWorldNeverJumps()
    {
        var b = new GameObject("a").AddComponent<Counter>();
        b.InvokeRepeating(nameof(Counter.Tick), 0.02f, 0.02f);
        _rt.Frame(3.0); // a three second stall
        // 0.1 s holds five ticks of 0.02 s; the full three seconds would have given 150.
        Assert.Equal(5, b.Ticks); // capped at 0.1 s
    }

    private sealed class Counter : Behaviour
    {
        public int Ticks;
        public void Tick() => Ticks++;
    }

    [Fact]
    public void RoutinesOfDestroyedObjectsStop()
    {
        var go = new GameObject("a");
        var b = go.AddComponent<Counter>();
        b.InvokeRepeating(nameof(Counter.Tick), 0, 0.02f);
        _rt.RunFrames(6);
        EngineObject.Destroy(go);
        _rt.Frame(1 / 60.0);
        // The object lives to the end of the frame just run, so a tick may still fall in it. The
        // count is therefore read only now.
        int at = b.Ticks;
        _rt.RunFrames(10);
        Assert.Equal(at, b.Ticks);
    }

    [Fact]
    public void EndOfFrameHandlersRunAfterLateUpdate()
    {
        var go = new GameObject("a");
        go.AddComponent(new Probe { Id = "a" });
        _rt.EndOfFrame += () => Log.Add("eof");
        _rt.Frame(1 / 60.0);
        Assert.Equal("eof", Log[^1]);
        Assert.Equal("a.LateUpdate", Log[^2]);
    }

    [Fact]
    public void MirroredParentFlipsDirectionsAndRoundTripsPoints()
    {
        var parent = new GameObject("p");
        parent.transform.localScale = new Vector2(-1, 1);
        parent.transform.position = new Vector2(10, 0);
        var child = new GameObject("c", parent.transform);
        child.transform.localPosition = new Vector2(2, 1);
        // The parent's mirror turns the local (2, 1) into (-2, 1), and its position adds (10, 0),
        // giving (8, 1).
        Assert.Equal(new Vector2(8, 1), child.transform.position);
        Assert.Equal(-1, child.transform.right.X, 5);
        var back = child.transform.InverseTransformPoint(child.transform.TransformPoint(new Vector2(3, -4)));
        Assert.Equal(3, back.X, 4);
        Assert.Equal(-4, back.Y, 4);
        // An angle set in world space has to read back unchanged, although the mirrored parent
        // reverses the sense of turning.
        child.transform.rotation = 30;
        Assert.Equal(30, child.transform.rotation, 4);
    }

    [Fact]
    public void NaNIsRefusedByTransforms()
    {
        var go = new GameObject("a");
        // The assignment itself throws, so a NaN is caught where it is set and not later in the
        // children's positions.
        Assert.Throws<ArgumentException>(() => go.transform.position = new Vector2(float.NaN, 0));
    }
}
