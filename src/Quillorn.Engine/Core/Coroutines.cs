using System.Collections;

namespace Quillorn.Engine;

/// <summary>Something a coroutine can yield to wait on.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits this many seconds of game time (paused by a time scale of 0).</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits this many seconds of unscaled time.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes on the first frame the condition holds.</summary>
public sealed class WaitUntil(Func<bool> predicate) : YieldInstruction
{
    public Func<bool> Predicate { get; } = predicate;
}

/// <summary>Resumes on the first frame the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> predicate) : YieldInstruction
{
    public Func<bool> Predicate { get; } = predicate;
}

/// <summary>Resumes at the end of this frame, after LateUpdate.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction { }

/// <summary>A running coroutine; yield it from another coroutine to wait for it to finish.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal Behaviour? Owner;
    internal readonly Stack<IEnumerator> Stack = new();
    internal long WaitUntilUs = -1;
    internal long WaitUntilUnscaledUs = -1;
    internal Func<bool>? Condition;
    internal bool ConditionValue;
    internal bool WaitEndOfFrame;
    // A plain yield resumes no earlier than this frame, so one started before the coroutine walk
    // (in Start or Update) still waits a whole frame.
    internal int ResumeFrame;
    internal Coroutine? WaitFor;
    public bool IsDone { get; internal set; }
}

/// <summary>Steps coroutines after Update each frame; a failing coroutine is logged and stopped.</summary>
public sealed class CoroutineRunner
{
    private readonly List<Coroutine> _running = new();
    private readonly Clock _clock;

    internal CoroutineRunner(Clock clock) => _clock = clock;

    public int Count => _running.Count;

    internal Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var c = new Coroutine { Owner = owner };
        c.Stack.Push(routine);
        // Like the engines we mimic, a coroutine runs up to its first yield at once.
        Advance(c);
        if (!c.IsDone) _running.Add(c);
        return c;
    }

    internal void Stop(Coroutine c) => c.IsDone = true;

    internal void StopAll(Behaviour owner)
    {
        foreach (var c in _running) if (ReferenceEquals(c.Owner, owner)) c.IsDone = true;
    }

    internal void Tick(bool endOfFrame)
    {
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _running[i];
            if (c.IsDone) continue;
            var owner = c.Owner!;
            if (owner.IsDestroyed || !owner.gameObject.activeInHierarchy) { c.IsDone = true; continue; }
            if (endOfFrame != c.WaitEndOfFrame) continue;
            if (!Ready(c)) continue;
            Advance(c);
        }
        _running.RemoveAll(static c => c.IsDone);
    }

    private bool Ready(Coroutine c)
    {
        if (_clock.FrameCount < c.ResumeFrame) return false;
        if (c.WaitUntilUs >= 0 && _clock.TimeUs < c.WaitUntilUs) return false;
        if (c.WaitUntilUnscaledUs >= 0 && _clock.UnscaledTimeUs < c.WaitUntilUnscaledUs) return false;
        if (c.WaitFor != null && !c.WaitFor.IsDone) return false;
        if (c.Condition != null)
        {
            bool v;
            try { v = c.Condition(); }
            catch (Exception ex) { Debug.LogException(ex); c.IsDone = true; return false; }
            if (v != c.ConditionValue) return false;
        }
        return true;
    }

    private void Advance(Coroutine c)
    {
        c.WaitUntilUs = -1; c.WaitUntilUnscaledUs = -1; c.Condition = null; c.WaitEndOfFrame = false; c.WaitFor = null; c.ResumeFrame = 0;
        while (c.Stack.Count > 0)
        {
            var top = c.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                Debug.LogException(ex);
                c.IsDone = true;
                return;
            }
            if (c.IsDone) return;
            if (!moved) { c.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case null: c.ResumeFrame = _clock.FrameCount + 1; return;
                case WaitForSeconds w: c.WaitUntilUs = _clock.TimeUs + Clock.ToUs(w.Seconds); return;
                case WaitForSecondsRealtime w: c.WaitUntilUnscaledUs = _clock.UnscaledTimeUs + Clock.ToUs(w.Seconds); return;
                case WaitUntil w:
                    c.Condition = w.Predicate; c.ConditionValue = true;
                    return;
                case WaitWhile w:
                    c.Condition = w.Predicate; c.ConditionValue = false;
                    return;
                case WaitForEndOfFrame: c.WaitEndOfFrame = true; return;
                case Coroutine other: if (other.IsDone) continue; c.WaitFor = other; return;
                case IEnumerator nested: c.Stack.Push(nested); continue;
                case AsyncOperationBase op: c.Condition = () => op.isDone; c.ConditionValue = true; if (op.isDone) continue; return;
                default: c.ResumeFrame = _clock.FrameCount + 1; return; // any other value waits one frame
            }
        }
        c.IsDone = true;
    }

    internal void Clear() { foreach (var c in _running) c.IsDone = true; _running.Clear(); }
}
