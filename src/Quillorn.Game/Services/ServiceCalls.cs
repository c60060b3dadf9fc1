using System.Collections.Concurrent;

namespace Services;

/// <summary>
/// Runs service requests off the main thread and hands their answers back to it: answers wait in a
/// queue that the frame empties at its end, so a request never holds up a frame and every handler
/// runs on the main thread, one at a time, like any other game callback. Requests to the embedded
/// default (files) run where they are made; their answers still wait for the frame's end.
/// </summary>
public static class ServiceCalls
{
    private static readonly ConcurrentQueue<Action> _answers = new();
    private static readonly List<Task> _running = new();

    /// <summary>Requests not answered yet (counted until their answer is queued).</summary>
    public static int Pending
    {
        get { lock (_running) { _running.RemoveAll(t => t.IsCompleted); return _running.Count; } }
    }

    /// <summary>Starts <paramref name="work"/>; <paramref name="done"/> gets its result on the main thread, <paramref name="failed"/> its failure.</summary>
    public static void Run<T>(IGameServicesClient client, Func<CancellationToken, Task<T>> work, Action<T> done, Action<Exception>? failed = null)
    {
        ArgumentNullException.ThrowIfNull(client);
        ArgumentNullException.ThrowIfNull(work);
        Hook();
        void Complete(Task<T> t)
        {
            if (t.IsCompletedSuccessfully)
            {
                var r = t.Result;
                _answers.Enqueue(() => done(r));
                return;
            }
            var ex = t.Exception?.GetBaseException() ?? new OperationCanceledException("the request was cancelled");
            _answers.Enqueue(() =>
            {
                if (failed != null) failed(ex);
                else Debug.LogWarning($"Game services: {ex.Message}");
            });
        }
        Task<T> task;
        try { task = client.IsLocal ? work(CancellationToken.None) : Task.Run(() => work(CancellationToken.None)); }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            task = Task.FromException<T>(ex);
        }
        if (task.IsCompleted)
        {
            Complete(task);
            return;
        }
        // The answer is queued by whichever thread finishes the request, as it finishes.
        var queued = task.ContinueWith(Complete, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        lock (_running) _running.Add(queued);
    }

    internal static int Queued => _answers.Count;

    /// <summary>Runs the answers that have arrived; the frame calls it at its end.</summary>
    public static void Pump()
    {
        // Only those already there: an answer's handler may start a request whose answer belongs to the next frame.
        int n = _answers.Count;
        while (n-- > 0 && _answers.TryDequeue(out var a))
        {
            try { a(); }
            catch (Exception ex) when (ex is not OutOfMemoryException) { Debug.LogException(ex); }
        }
    }

    /// <summary>Waits until every request started so far has its answer queued (tests and tools; never the game's frame).</summary>
    public static bool WaitIdle(TimeSpan timeout)
    {
        Task[] tasks;
        lock (_running) tasks = _running.Where(t => !t.IsCompleted).ToArray();
        return tasks.Length == 0 || Task.WaitAll(tasks, timeout);
    }

    /// <summary>Marks an engine whose frame end empties the queue (one per engine, kept by the engine itself).</summary>
    private sealed class PumpHook;

    private static void Hook()
    {
        if (!EngineRuntime.HasCurrent) return;
        var rt = EngineRuntime.Current;
        rt.GetService(() =>
        {
            rt.EndOfFrame += Pump;
            return new PumpHook();
        });
    }

    /// <summary>Drops queued answers and the frame hook (tests).</summary>
    internal static void ResetForTests()
    {
        while (_answers.TryDequeue(out _)) { }
    }
}
