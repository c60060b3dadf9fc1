namespace Quillorn.Engine;

/// <summary>
/// Named delayed and repeating routines. Due routines run inside the fixed step whose end time has
/// reached them, in due-time order (ties in scheduling order), before the physics step. Repeating
/// routines keep their phase (next = due + period), so a 0.02 s routine runs once per step at any
/// frame rate. Steady state allocates nothing: a repeating entry is requeued, and the entries of
/// finished and cancelled routines (and the owners' lists) go back to pools, so a script that
/// stops and restarts its routines each time it is switched off and on allocates nothing either.
///
/// Where the entries wait: one-off delays in a heap, repeating routines in one lane per period. A
/// lane is a ring kept in (due, seq) order; a routine that has just run goes back with a due one
/// period on and the newest seq, which in a lane of one period is nearly always its tail, so the
/// steady cost of a repeating routine is an append instead of a heap's dequeue and enqueue. Each
/// walk takes the earliest head of the heap and the lanes, so routines run in exactly the order one
/// heap of everything gave (the pinned flights depend on that order).
/// </summary>
public sealed class Scheduler
{
    internal sealed class Entry
    {
        public Behaviour Owner = null!;
        public string Name = "";
        public Action? Action;
        /// <summary>A named method: one delegate per script type, called with the owner.</summary>
        public Action<Behaviour>? Named;
        public long DueUs;
        public long PeriodUs;
        public bool Repeating;
        public bool Cancelled;
        public long Seq;
        public Lane? Lane;
    }

    /// <summary>The repeating routines of one period, in (due, seq) order, in a growable ring.</summary>
    internal sealed class Lane
    {
        public readonly long PeriodUs;
        private Entry[] _items = new Entry[16];
        private int _head;

        public Lane(long periodUs) => PeriodUs = periodUs;

        public int Count { get; private set; }

        public Entry Peek() => _items[_head];

        public Entry Pop()
        {
            var e = _items[_head];
            _items[_head] = null!;
            _head = (_head + 1) & (_items.Length - 1);
            Count--;
            return e;
        }

        /// <summary>Puts the entry in its place, looking from the tail, where a requeued routine belongs.</summary>
        public void Insert(Entry e)
        {
            if (Count == _items.Length) Grow();
            int mask = _items.Length - 1;
            int i = Count;
            while (i > 0)
            {
                var before = _items[(_head + i - 1) & mask];
                if (!Later(before, e)) break;
                _items[(_head + i) & mask] = before;
                i--;
            }
            _items[(_head + i) & mask] = e;
            Count++;
        }

        public void Clear()
        {
            Array.Clear(_items);
            _head = 0;
            Count = 0;
        }

        private void Grow()
        {
            var bigger = new Entry[_items.Length * 2];
            for (int i = 0; i < Count; i++) bigger[i] = _items[(_head + i) & (_items.Length - 1)];
            _items = bigger;
            _head = 0;
        }
    }

    private static bool Later(Entry a, Entry b) => a.DueUs != b.DueUs ? a.DueUs > b.DueUs : a.Seq > b.Seq;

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
    private readonly List<Lane> _lanes = new(4);
    private readonly Clock _clock;
    private long _seq;
    private bool _running;

    internal Scheduler(Clock clock) => _clock = clock;

    public int PendingCount
    {
        get
        {
            int n = _queue.Count;
            foreach (var lane in _lanes) n += lane.Count;
            return n;
        }
    }

    private Lane LaneFor(long periodUs)
    {
        foreach (var lane in _lanes) if (lane.PeriodUs == periodUs) return lane;
        var made = new Lane(periodUs);
        _lanes.Add(made);
        return made;
    }

    private void Enqueue(Entry e)
    {
        if (e.Lane != null) e.Lane.Insert(e);
        else _queue.Enqueue(e, (e.DueUs, e.Seq));
    }

    internal void Schedule(Behaviour owner, string name, Action action, float delay, float period, bool repeating)
        => Schedule(owner, name, action, null, delay, period, repeating);

    internal void Schedule(Behaviour owner, string name, Action<Behaviour> named, float delay, float period, bool repeating)
        => Schedule(owner, name, null, named, delay, period, repeating);

    private void Schedule(Behaviour owner, string name, Action? action, Action<Behaviour>? named, float delay, float period, bool repeating)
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
        e.Named = named;
        e.DueUs = due;
        e.PeriodUs = periodUs;
        e.Repeating = repeating;
        e.Cancelled = false;
        e.Seq = _seq++;
        e.Lane = repeating ? LaneFor(periodUs) : null;
        if (!_byOwner.TryGetValue(owner, out var list)) _byOwner[owner] = list = _freeLists.Count > 0 ? _freeLists.Pop() : new List<Entry>(2);
        list.Add(e);
        Enqueue(e);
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
        e.Action = null;
        e.Named = null;
        e.Name = "";
        e.Lane = null;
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
            while (true)
            {
                // The earliest of the heap's head and the lanes' heads.
                Entry? e = _queue.TryPeek(out var q, out _) ? q : null;
                Lane? from = null;
                for (int i = 0; i < _lanes.Count; i++)
                {
                    var lane = _lanes[i];
                    if (lane.Count == 0) continue;
                    var head = lane.Peek();
                    if (e == null || Later(e, head)) { e = head; from = lane; }
                }
                if (e == null || e.DueUs > untilUs) break;
                if (from != null) from.Pop();
                else _queue.Dequeue();
                if (e.Cancelled) { Recycle(e); continue; }
                var owner = e.Owner;
                if (owner.IsDestroyed) { e.Cancelled = true; Forget(e); Recycle(e); continue; }
                bool active = owner.gameObject.activeInHierarchy;
                if (active)
                {
                    try
                    {
                        if (e.Named != null) e.Named(owner);
                        else e.Action!();
                    }
                    catch (Exception ex) { Debug.LogException(ex); }
                }
                if (e.Cancelled) { Recycle(e); continue; }
                if (e.Repeating && !owner.IsDestroyed)
                {
                    e.DueUs += e.PeriodUs;
                    e.Seq = _seq++;
                    Enqueue(e);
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
        foreach (var lane in _lanes) lane.Clear();
    }
}
