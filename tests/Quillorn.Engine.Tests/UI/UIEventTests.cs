/*
 * Checks how UIEvent and UIEvent<int> call their listeners when one of them throws or changes the
 * list in the middle of a call. xUnit builds a new instance of the class for each test, so each
 * test gets its own EngineRuntime, which Dispose shuts down afterwards.
 */
using Quillorn.Engine.UI;

namespace Quillorn.Engine.Tests.UI;

public sealed class UIEventTests : IDisposable
{
    private readonly EngineRuntime _rt = new();

    public void Dispose() => _rt.Dispose();

    [Fact]
    public void FailingListenerIsLoggedAndTheOthersStillRun()
    {
        var calls = new List<string>();
        var plain = new UIEvent();
        plain.AddListener(() => calls.Add("a"));
        plain.AddListener(() => throw new InvalidOperationException("listener failed"));
        plain.AddListener(() => calls.Add("c"));
        var typed = new UIEvent<int>();
        typed.AddListener(v => calls.Add("x" + v));
        typed.AddListener(_ => throw new InvalidOperationException("listener failed"));
        typed.AddListener(v => calls.Add("z" + v));
        var logged = new List<string>();
        // The event is static, so the handler comes off in the finally block even when Invoke
        // throws; otherwise it would outlive the test.
        Application.logMessageReceived += OnLog;
        try
        {
            plain.Invoke();
            typed.Invoke(7);
        }
        finally { Application.logMessageReceived -= OnLog; }
        Assert.Equal(new[] { "a", "c", "x7", "z7" }, calls);
        Assert.Equal(2, logged.Count(m => m.Contains("listener failed")));

        void OnLog(string message, string stack, LogType type) => logged.Add(message);
    }

    [Fact]
    public void ListenersChangedDuringInvokeApplyFromTheNextInvoke()
    {
        var e = new UIEvent();
        int a = 0, late = 0;
        Action lateListener = () => late++;
        Action first = null!;
        // The first Invoke runs only this listener, giving (1, 0); the second runs only
        // lateListener, giving (1, 1).
        first = () => { a++; e.AddListener(lateListener); e.RemoveListener(first); };
        e.AddListener(first);
        e.Invoke();
        Assert.Equal((1, 0), (a, late));
        e.Invoke();
        Assert.Equal((1, 1), (a, late));
        e.RemoveAllListeners();
        e.Invoke();
        Assert.Equal(0, e.ListenerCount);
    }
}
