/*
 * Runs the engine's hosts from tests: HeadlessHost through its frame, time and quit endings, and
 * WindowHost just far enough to see it refuse a missing display. xUnit builds the class anew for
 * each test case, so each one gets a fresh EngineRuntime, which Dispose closes. The outcome is
 * read from the returned result, from a script that counts its updates, or from the runtime's
 * Quitting event.
 */
using Quillorn.Engine.Hosting;
using Quillorn.Engine.Rendering;

namespace Quillorn.Engine.Tests.Rendering;

[Collection(OneWindowAtATime.Name)] // sets DISPLAY for the whole process
public sealed class HeadlessHostTests : IDisposable
{
    private readonly EngineRuntime _rt = new();

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// Counts from the script's side, so the frame number a host reports can be checked against the
    /// updates that really ran.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int Updates;
        public bool Disabled;
        protected internal override void Update() => Updates++;
        protected internal override void OnDisable() => Disabled = true;
    }

    /// <summary>
    /// A frame is 1/60 s of simulated time, so 2.0 s gives 120 frames, and 0.5 s gives 30, long
    /// before 500. Zero frames is a real limit, not "no limit": the run ends without one Update.
    /// </summary>
    [Theory]
    [InlineData(10, null, 10, HostStopReason.FrameLimit)]
    [InlineData(null, 2.0, 120, HostStopReason.TimeLimit)]
    [InlineData(500, 0.5, 30, HostStopReason.TimeLimit)]
    [InlineData(5, 10.0, 5, HostStopReason.FrameLimit)]
    [InlineData(0, null, 0, HostStopReason.FrameLimit)]
    public void StopsAtTheFirstLimitReached(int? frames, double? seconds, int expectedFrames, HostStopReason reason)
    {
        var c = new GameObject("c").AddComponent<Counter>();
        var r = HeadlessHost.Run(_rt, new HostOptions { MaxFrames = frames, MaxSeconds = seconds, HandleSignals = false });
        Assert.Equal(expectedFrames, r.Frames);
        Assert.Equal(reason, r.Reason);
        Assert.Equal(expectedFrames, c.Updates);
        Assert.Equal(expectedFrames / 60.0, r.Seconds, 6);
    }

    [Fact]
    public void SecondsCountEvenWhileTheGameIsPausedAndQuitEndsTheRunGracefully()
    {
        var c = new GameObject("c").AddComponent<Counter>();
        bool quitting = false;
        _rt.Quitting += () => quitting = true;
        var seen = new List<int>();
        var r = HeadlessHost.Run(_rt, new HostOptions
        {
            MaxSeconds = 100,
            HandleSignals = false,
            FrameHook = (rt, n) =>
            {
                seen.Add(n);
                // A time scale of 0 stops game time but not the host's frames, so the quit at
                // frame 40 is still reached.
                if (n == 3) Time.timeScale = 0;
                // The hook counts from 0 and the frame that asks to quit is still finished, hence
                // 41 frames.
                if (n == 40) Application.Quit();
            },
        });
        Assert.Equal(HostStopReason.QuitRequested, r.Reason);
        Assert.Equal(41, r.Frames);
        Assert.Equal(Enumerable.Range(0, 41), seen);
        Assert.True(quitting);
        Assert.True(c.Disabled); // scripts see the close as being disabled, so saves run
        Assert.False(r.ScreenshotSaved);
        Assert.IsType<NullRenderer>(_rt.Renderer);
        Assert.Equal(41, ((NullRenderer)_rt.Renderer).FramesDrawn);
    }

    [Theory]
    [InlineData("frames")]
    [InlineData("quit")]
    [InlineData("throw")]
    public void EveryWayOutTellsTheQuittingListenersOnce(string way)
    {
        // A counter rather than a flag, so that a second notification fails the test too.
        int quitting = 0;
        _rt.Quitting += () => quitting++;
        var o = new HostOptions
        {
            MaxFrames = 20,
            HandleSignals = false,
            FrameHook = (rt, n) =>
            {
                // For "frames" neither condition holds and the run ends at MaxFrames.
                if (n == 5 && way == "quit") Application.Quit();
                if (n == 5 && way == "throw") throw new InvalidOperationException("a script broke the loop");
            },
        };
        // The exception must still reach the caller; catching it here lets the count be checked
        // afterwards.
        if (way == "throw") Assert.Throws<InvalidOperationException>(() => HeadlessHost.Run(_rt, o));
        else HeadlessHost.Run(_rt, o);
        Assert.Equal(1, quitting);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":4711")] // named, but nobody listens there: the window library would crash outright
    public void WindowHostExplainsAMissingDisplay(string? display)
    {
        if (!OperatingSystem.IsLinux()) return;
        var saved = (Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            // Null removes the variable, so a Wayland session on the developer's machine cannot
            // stand in for the missing X display.
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            var ex = Assert.Throws<NoDisplayException>(() => WindowHost.Run(_rt, new HostOptions { MaxFrames = 1 }));
            Assert.Contains("no display", ex.Message);
            Assert.Contains("--headless runs the game without one", ex.Message);
            Assert.DoesNotContain("\n", ex.Message);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", saved.Item1);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", saved.Item2);
        }
    }
}
