/*
 * Moves each Behaviour through its states, recorded in flags on the behaviour itself: Awoken,
 * EnabledCalled, InLists and Started. An added component is either deferred by an open batch or
 * goes through TryAwake to DoEnable, which enters it in the per-frame lists and queues its Start.
 * EngineRuntime.Frame then calls RunStarts ahead of the update passes, and Run calls only
 * behaviours that are both enabled and started. Destruction just marks a component; Compact takes
 * it out of the lists at the end of the frame, when no pass is walking them.
 */
namespace Quillorn.Engine;

/// <summary>
/// Drives behaviour callbacks. Awake/OnEnable run when a component is added to an active object,
/// unless a batch is open (building a scene or a prefab), in which case they run when the batch
/// closes, so scripts can find their siblings in Awake. Every callback is guarded: a failure is
/// logged and the other scripts and the next frame go on.
/// </summary>
public sealed class Lifecycle
{
    private readonly List<Behaviour> _update = new(256);
    private readonly List<Behaviour> _fixed = new(64);
    private readonly List<Behaviour> _late = new(64);
    /// <summary>
    /// May hold a behaviour twice, when it is disabled and enabled again before its Start;
    /// RunStarts drops the second entry by its Started flag.
    /// </summary>
    private readonly Queue<Behaviour> _start = new();
    private readonly List<Component> _deferred = new();
    private int _batchDepth;
    private bool _dirty;

    public int UpdateCount => _update.Count;

    /// <summary>Opens a batch: Awake/OnEnable of components added meanwhile wait for <see cref="EndBatch"/>.</summary>
    public void BeginBatch() => _batchDepth++;

    public void EndBatch()
    {
        if (_batchDepth == 0) throw new InvalidOperationException("EndBatch without BeginBatch");
        // Batches nest, and only the outermost close wakes components: with depth 2 the first
        // EndBatch leaves 1 and returns.
        if (--_batchDepth > 0) return;
        for (int i = 0; i < _deferred.Count; i++)
        {
            var c = _deferred[i];
            if (c.IsDestroyed) continue;
            if (c is Behaviour b) TryAwake(b);
            else if (c.gameObject.activeInHierarchy) SetActive(c, true);
        }
        _deferred.Clear();
    }

    internal void OnComponentAdded(Component c)
    {
        // Has to be set before TryAwake, because DoEnable reads it to choose the lists.
        if (c is Behaviour b) b.Callbacks = BehaviourIntrospection.For(b.GetType());
        if (_batchDepth > 0) { _deferred.Add(c); return; }
        if (c is Behaviour bb) TryAwake(bb);
        else if (c.gameObject.activeInHierarchy) SetActive(c, true);
    }

    private void TryAwake(Behaviour b)
    {
        if (b.Awoken || b.IsDestroyed || !b.gameObject.activeInHierarchy) return;
        // Set before the call, so an Awake that toggles enabled or the active flag cannot run
        // Awake again.
        b.Awoken = true;
        Call(b, static x => x.Awake());
        if (b.IsDestroyed || b.DestroyPending) return;
        // Checked afresh, since Awake may have switched off the behaviour or its object. Awake
        // itself runs even when enabled is false.
        if (b.enabled && b.gameObject.activeInHierarchy) DoEnable(b);
    }

    private void DoEnable(Behaviour b)
    {
        if (b.EnabledCalled) return;
        b.EnabledCalled = true;
        // Entered once only; disabling leaves the entry in place and Run skips it, so enabling
        // again keeps the old position in the call order.
        if (!b.InLists)
        {
            b.InLists = true;
            if ((b.Callbacks & BehaviourCallbacks.Update) != 0) _update.Add(b);
            if ((b.Callbacks & BehaviourCallbacks.FixedUpdate) != 0) _fixed.Add(b);
            if ((b.Callbacks & BehaviourCallbacks.LateUpdate) != 0) _late.Add(b);
        }
        Call(b, static x => x.OnEnable());
        if (!b.Started) _start.Enqueue(b);
    }

    private void DoDisable(Behaviour b)
    {
        // Pairs the callbacks: a behaviour that never had OnEnable, or has already had OnDisable,
        // gets no further OnDisable.
        if (!b.EnabledCalled) return;
        b.EnabledCalled = false;
        Call(b, static x => x.OnDisable());
    }

    internal void OnEnabledChanged(Behaviour b)
    {
        if (_batchDepth > 0 && !b.Awoken) return;
        if (b.enabled)
        {
            if (!b.Awoken) TryAwake(b);
            else if (b.gameObject.activeInHierarchy) DoEnable(b);
        }
        else DoDisable(b);
    }

    internal void OnHierarchyActiveChanged(GameObject go, bool active)
    {
        // The Contains check stops a component added in this same batch from being queued twice.
        // Switching off is not deferred, even while a batch is open.
        if (_batchDepth > 0 && active) { foreach (var c in go.Components) if (!_deferred.Contains(c)) _deferred.Add(c); }
        else
        {
            var comps = go.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.IsDestroyed) continue;
                if (c is Behaviour b)
                {
                    if (active) { if (!b.Awoken) TryAwake(b); else if (b.enabled) DoEnable(b); }
                    else DoDisable(b);
                }
                else SetActive(c, active);
            }
        }
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            // A child whose own flag is off was inactive before and stays so; its subtree sees no
            // change.
            if (child.activeSelf) OnHierarchyActiveChanged(child, active);
        }
    }

    internal void RunStarts()
    {
        // Runs until the queue is empty, so behaviours enabled by a Start get their own Start in
        // the same call.
        while (_start.Count > 0)
        {
            var b = _start.Dequeue();
            // A disabled behaviour loses its place here without being started; DoEnable queues it
            // again later.
            if (b.IsDestroyed || b.Started || !b.EnabledCalled) continue;
            b.Started = true;
            Call(b, static x => x.Start());
        }
    }

    internal void RunUpdate() => Run(_update, 0);
    internal void RunFixedUpdate() => Run(_fixed, 1);
    internal void RunLateUpdate() => Run(_late, 2);

    private void Run(List<Behaviour> list, int which)
    {
        // The count is fixed up front, so behaviours added by a callback wait for the next pass.
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (b.IsDestroyed) { _dirty = true; continue; }
            if (!b.EnabledCalled || !b.Started) continue;
            try
            {
                switch (which)
                {
                    case 0: b.Update(); break;
                    case 1: b.FixedUpdate(); break;
                    default: b.LateUpdate(); break;
                }
            }
            catch (Exception ex) { Debug.LogException(ex); }
        }
    }

    /// <summary>Destroys a component now: OnDisable, OnDestroy, then it is gone.</summary>
    internal void DestroyComponent(Component c, Scheduler scheduler, CoroutineRunner coroutines)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            DoDisable(b);
            if (b.Awoken) Call(b, static x => x.OnDestroy());
            // Comes after OnDisable and OnDestroy, so routines started in those callbacks are
            // cancelled too.
            scheduler.CancelAll(b);
            coroutines.StopAll(b);
        }
        Guard(c.OnDetached);
        // Set last: while the callbacks above run, the component does not yet compare equal to
        // null.
        c.IsDestroyed = true;
        _dirty = true;
    }

    internal void Compact()
    {
        if (!_dirty) return;
        _dirty = false;
        _update.RemoveAll(static b => b.IsDestroyed);
        _fixed.RemoveAll(static b => b.IsDestroyed);
        _late.RemoveAll(static b => b.IsDestroyed);
    }

    internal void Clear()
    {
        _update.Clear(); _fixed.Clear(); _late.Clear(); _start.Clear(); _deferred.Clear();
        _batchDepth = 0;
    }

    private static void Call(Behaviour b, Action<Behaviour> a)
    {
        try { a(b); }
        catch (Exception ex) { Debug.LogException(ex); }
    }

    // No closure: switching a HUD zone on and off must not make garbage.
    private static void SetActive(Component c, bool active)
    {
        try { c.OnActiveChanged(active); }
        catch (Exception ex) { Debug.LogException(ex); }
    }

    private static void Guard(Action a)
    {
        try { a(); }
        catch (Exception ex) { Debug.LogException(ex); }
    }
}
