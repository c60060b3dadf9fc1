namespace Quillorn.Engine.UI;

/// <summary>
/// A list of parameterless callbacks, like a button's click. Listeners live in a copy-on-write
/// array: adding or removing allocates, raising never does, and a listener added while the event
/// is being raised runs from the next raise on. A listener that throws is logged and the rest
/// still run, so one broken menu script cannot swallow a click for everybody else.
/// </summary>
public class UIEvent
{
    private Action[] _listeners = Array.Empty<Action>();

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action[_listeners.Length + 1];
        Array.Copy(_listeners, next, _listeners.Length);
        next[^1] = listener;
        _listeners = next;
    }

    /// <summary>Removes every registration of <paramref name="listener"/>.</summary>
    public void RemoveListener(Action listener) => _listeners = ListenerArrays.Without(_listeners, listener);

    public void RemoveAllListeners() => _listeners = Array.Empty<Action>();

    public void Invoke()
    {
        var snapshot = _listeners;
        for (int i = 0; i < snapshot.Length; i++)
        {
            try { snapshot[i](); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
    }
}

/// <summary>A list of callbacks taking one argument (a toggle's new state, a slider's value).</summary>
public class UIEvent<T>
{
    private Action<T>[] _listeners = Array.Empty<Action<T>>();

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action<T>[_listeners.Length + 1];
        Array.Copy(_listeners, next, _listeners.Length);
        next[^1] = listener;
        _listeners = next;
    }

    public void RemoveListener(Action<T> listener) => _listeners = ListenerArrays.Without(_listeners, listener);

    public void RemoveAllListeners() => _listeners = Array.Empty<Action<T>>();

    public void Invoke(T value)
    {
        var snapshot = _listeners;
        for (int i = 0; i < snapshot.Length; i++)
        {
            try { snapshot[i](value); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
    }
}

internal static class ListenerArrays
{
    public static TDelegate[] Without<TDelegate>(TDelegate[] list, TDelegate item) where TDelegate : Delegate
    {
        int keep = 0;
        for (int i = 0; i < list.Length; i++) if (!list[i].Equals(item)) keep++;
        if (keep == list.Length) return list;
        if (keep == 0) return Array.Empty<TDelegate>();
        var next = new TDelegate[keep];
        int j = 0;
        for (int i = 0; i < list.Length; i++) if (!list[i].Equals(item)) next[j++] = list[i];
        return next;
    }
}
