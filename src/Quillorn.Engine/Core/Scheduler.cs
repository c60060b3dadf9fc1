namespace Quillorn.Engine;

/// <summary>
/// Named delayed and repeating routines. Due routines run inside the fixed step whose end time has
/// reached them, in due-time order (ties in scheduling order), before the physics step. Repeating
/// routines keep their phase (next = due + period), so a 0.02 s routine runs once per step at any
/// frame rate. Steady state allocates nothing: a repeating entry is requeued, and the entries of
/// finished and cancelled routines (and the owners' lists) go back to pools, so a script that
/// stops and restarts its routines each time it is switched off and on allocates nothing either.
/// </summary>
public sealed class Scheduler
{
    internal sealed class Entry
    {
        public Behaviour Owner = null!;
        public string Name = "";
        public Action Action = null!;
        public long DueUs;
        public long PeriodUs;
        public bool Repeating;
        public bool Cancelled;
        public long Seq;
    }

    // Ordered by (due, seq). A plain comparer of the two numbers: the default tuple comparer goes through
    // two generic comparers per comparison, and the queue is walked several times every step.
    private sealed class DueOrder : IComparer<(long Due, long Seq)>
    {
        public static readonly DueOrder Instance = new();

        public int Compare((long Due, long Seq) a, (long Due, long Seq) b)
            => a.Due != b.Due ? (a.Due < b.Due ? -1 : 1) : a.Seq.CompareTo(b.Seq);
    }

    private readonly PriorityQueue<Entry, (long, long)> _queue = new(DueOrder.Instance);
    private readonly Dictionary<Behaviour, List<Entry>> _byOwner = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<Entry> _freeEntries = new();
    private readonly Stack<List<Entry>> _freeLists = new();
    private readonly Clock _clock;
    private long _seq;
    private bool _running;

    internal Scheduler(Clock clock) => _clock = clock;

    public int PendingCount => _queue.Count;

    internal void Schedule(Behaviour owner, string name, Action action, float delay, float period, bool repeating)
    {
        if (owner.IsDestroyed) return;
        if (delay < 0 || !float.IsFinite(delay)) delay = 0;
        long periodUs = repeating ? Clock.ToUs(period) : 0;
        if (repeating && periodUs <= 0) throw new ArgumentOutOfRangeException(nameof(period), "A repeating routine needs a period above zero");
        long due = _clock.NowUs + Clock.ToUs(delay);
        // A zero-delay routine scheduled from inside a routine waits for the next step, never the same walk.
        if (_running && due <= _clock.FixedTimeUs) due = _clock.FixedTimeUs + 1;
        var e = _freeEntries.Count > 0 ? _freeEntries.Pop() : new Entry();
        e.Owner = owner;
        e.Name = name;
        e.Action = action;
        e.DueUs = due;
        e.PeriodUs = periodUs;
        e.Repeating = repeating;
        e.Cancelled = false;
        e.Seq = _seq++;
        if (!_byOwner.TryGetValue(owner, out var list)) _byOwner[owner] = list = _freeLists.Count > 0 ? _freeLists.Pop() : new List<Entry>(2);
        list.Add(e);
        _queue.Enqueue(e, (e.DueUs, e.Seq));
    }

    // A cancelled entry stays in the queue until its turn comes; it is recycled then, never before.
    internal void Cancel(Behaviour owner, string name)
    {
        if (!_byOwner.TryGetValue(owner, out var list)) return;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i].Name != name) continue;
            list[i].Cancelled = true;
            list.RemoveAt(i);
        }
        if (list.Count == 0) ReleaseList(owner, list);
    }

    internal void CancelAll(Behaviour owner)
    {
        if (!_byOwner.TryGetValue(owner, out var list)) return;
        foreach (var e in list) e.Cancelled = true;
        ReleaseList(owner, list);
    }

    private void ReleaseList(Behaviour owner, List<Entry> list)
    {
        _byOwner.Remove(owner);
        list.Clear();
        _freeLists.Push(list);
    }

    private void Recycle(Entry e)
    {
        e.Owner = null!;
        e.Action = null!;
        e.Name = "";
        _freeEntries.Push(e);
    }

    internal bool IsScheduled(Behaviour owner, string? name)
    {
        if (!_byOwner.TryGetValue(owner, out var list)) return false;
        if (name == null) return list.Count > 0;
        foreach (var e in list) if (e.Name == name) return true;
        return false;
    }

    /// <summary>Runs every routine due at or before <paramref name="untilUs"/>.</summary>
    internal void RunDue(long untilUs)
    {
        _running = true;
        try
        {
            while (_queue.TryPeek(out var e, out var p) && p.Item1 <= untilUs)
            {
                _queue.Dequeue();
                if (e.Cancelled) { Recycle(e); continue; }
                var owner = e.Owner;
                if (owner.IsDestroyed) { e.Cancelled = true; Forget(e); Recycle(e); continue; }
                bool active = owner.gameObject.activeInHierarchy;
                if (active)
                {
                    try { e.Action(); }
                    catch (Exception ex) { Debug.LogException(ex); }
                }
                if (e.Cancelled) { Recycle(e); continue; }
                if (e.Repeating && !owner.IsDestroyed)
                {
                    e.DueUs += e.PeriodUs;
                    e.Seq = _seq++;
                    _queue.Enqueue(e, (e.DueUs, e.Seq));
                }
                else
                {
                    e.Cancelled = true;
                    Forget(e);
                    Recycle(e);
                }
            }
        }
        finally { _running = false; }
    }

    private void Forget(Entry e)
    {
        if (_byOwner.TryGetValue(e.Owner, out var list))
        {
            list.Remove(e);
            if (list.Count == 0) ReleaseList(e.Owner, list);
        }
    }

    internal void Clear()
    {
        foreach (var list in _byOwner.Values) foreach (var e in list) e.Cancelled = true;
        _byOwner.Clear();
        _queue.Clear();
    }
}
