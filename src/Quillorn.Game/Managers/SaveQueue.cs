namespace Managers;

/// <summary>
/// The roots marked changed and waiting for the end of the frame, each at most once. A root is
/// saved because a model marked it, never because its text was built to find out. Changes that
/// come often during a flight (a bomb dropped, a landing, a kill) are gathered instead: they are
/// written with the next save of their root, when the flight ends, or at the latest
/// <see cref="GATHER_SECONDS"/> of game time after the first of them.
/// </summary>
internal sealed class SaveQueue
{
    /// <summary>The longest a gathered change waits for its save, in game seconds.</summary>
    public const float GATHER_SECONDS = 5f;

    private readonly Queue<Type> _queue = new();
    private readonly List<Type> _gathered = new();
    private float _gatheredSince = -1f;

    public int Count => _queue.Count;

    /// <summary>Queues <paramref name="root"/>; false when it was queued already.</summary>
    public bool Request(Type root)
    {
        if (_queue.Contains(root)) return false;
        _queue.Enqueue(root);
        _gathered.Remove(root);
        if (_gathered.Count == 0) _gatheredSince = -1f;
        Debug.Log("Save of type '" + root.Name + "' Enqueued");
        return true;
    }

    /// <summary>Gathers a change of <paramref name="root"/> to be saved a little later (see the class notes).</summary>
    public void Gather(Type root, float now)
    {
        if (_queue.Contains(root) || _gathered.Contains(root)) return;
        _gathered.Add(root);
        if (_gatheredSince < 0) _gatheredSince = now;
    }

    /// <summary>Queues every gathered change now (the flight ended, the game quits).</summary>
    public void RequestGathered()
    {
        while (_gathered.Count > 0) Request(_gathered[^1]);
        _gatheredSince = -1f;
    }

    /// <summary>The gathered changes are written by a save of everything: nothing left to queue.</summary>
    public void ForgetGathered()
    {
        _gathered.Clear();
        _gatheredSince = -1f;
    }

    /// <summary>Queues the gathered changes whose time has come.</summary>
    public void RequestDue(float now)
    {
        if (_gatheredSince >= 0 && now - _gatheredSince >= GATHER_SECONDS) RequestGathered();
    }

    /// <summary>Takes the oldest queued root.</summary>
    public bool TryDequeue(out Type root)
    {
        if (_queue.Count == 0) { root = typeof(void); return false; }
        root = _queue.Dequeue();
        Debug.Log("Save of type '" + root.Name + "' Dequeued");
        return true;
    }

    public void Clear()
    {
        _queue.Clear();
        _gathered.Clear();
        _gatheredSince = -1f;
    }
}
