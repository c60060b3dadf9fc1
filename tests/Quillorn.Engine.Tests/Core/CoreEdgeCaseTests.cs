/*
 * Covers two edge cases in the order of work within frames: when a coroutine resumes after
 * yielding null, and what happens to a scene load that is overtaken by another. Each test sets
 * everything up before the first frame, then runs a few frames on its own runtime and looks at
 * what was recorded.
 */
using System.Collections;

namespace Quillorn.Engine.Tests.Core;

public sealed class CoreEdgeCaseTests : IDisposable
{
    private readonly EngineRuntime _rt = new();

    public void Dispose() => _rt.Dispose();

    private sealed class FrameRecorder : Behaviour
    {
        public readonly List<int> Frames = new();
        public bool StartInUpdate, StartInStart;
        /// <summary>
        /// Update runs every frame; without this flag it would start a new coroutine each time and
        /// spoil the count of three.
        /// </summary>
        private bool _started;

        private IEnumerator TwoFrames()
        {
            Frames.Add(Time.frameCount);
            yield return null;
            Frames.Add(Time.frameCount);
            yield return null;
            Frames.Add(Time.frameCount);
        }

        protected internal override void Start()
        {
            if (StartInStart) { _started = true; StartCoroutine(TwoFrames()); }
        }

        protected internal override void Update()
        {
            if (StartInUpdate && !_started) { _started = true; StartCoroutine(TwoFrames()); }
        }
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void YieldNullWaitsForTheNextFrameWhereverTheCoroutineStarted(bool inUpdate, bool inStart)
    {
        var r = new GameObject("r").AddComponent(new FrameRecorder { StartInUpdate = inUpdate, StartInStart = inStart });
        _rt.RunFrames(5);
        Assert.Equal(3, r.Frames.Count);
        // If the coroutine were stepped again in the frame that started it, the first two numbers
        // would be equal.
        Assert.Equal(r.Frames[0] + 1, r.Frames[1]);
        Assert.Equal(r.Frames[0] + 2, r.Frames[2]);
    }
}

public sealed class SceneLoadEdgeCaseTests : IDisposable
{
    private readonly EngineRuntime _rt = new();

    public void Dispose() => _rt.Dispose();

    [Fact]
    public void ASecondLoadRequestedBeforeTheFirstRanLeavesNoOperationUnfinished()
    {
        var built = new List<int>();
        _rt.Scenes.Register(0, "A", _ => built.Add(0));
        _rt.Scenes.Register(1, "B", _ => built.Add(1));
        var first = SceneManager.LoadSceneAsync(0);
        // No frame has run yet, so the first load is still pending. Both must run, in the order
        // requested, and the last one decides the active scene.
        var second = SceneManager.LoadSceneAsync(1);
        _rt.RunFrames(3);
        Assert.True(first.isDone);
        Assert.True(second.isDone);
        Assert.Equal(new[] { 0, 1 }, built);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.False(_rt.Scenes.IsLoading);
    }
}
