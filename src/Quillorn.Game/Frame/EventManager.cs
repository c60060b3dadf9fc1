namespace Frame;

public enum EventType
{
    SettingsLoaded = 0,
    HangarAirplaneInfo = 1,
    HangarAirplaneSwitch = 2,
    GameEnd = 3,
}

/// <summary>
/// The process-wide event bus. Handlers of one event run in the order they were added; adding the
/// same handler twice keeps two entries. A failing handler stops the raise and its failure reaches
/// the raiser. The handler list may not change while its event is being raised: such a change is
/// refused with a failure, which ends the raise.
/// </summary>
public static class EventManager
{
    private static readonly Dictionary<EventType, List<Action<object[]>>> _handlers = new();

    // How deep each event is being raised right now (a handler may raise its own event again).
    private static readonly Dictionary<EventType, int> _raising = new();

    public static void AddHandler(EventType type, Action<object[]> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        ThrowIfRaising(type);
        if (_handlers.TryGetValue(type, out var list)) list.Add(handler);
        else _handlers[type] = new List<Action<object[]>> { handler };
    }

    public static void RemoveHandler(EventType type, Action<object[]> handler)
    {
        if (!_handlers.TryGetValue(type, out var list)) return;
        ThrowIfRaising(type);
        // Delegates compare equal when they name the same method on the same target.
        int i = list.IndexOf(handler);
        if (i >= 0) list.RemoveAt(i);
    }

    /// <summary>Calls every handler of <paramref name="type"/> with the same <paramref name="args"/>; nothing happens without a list.</summary>
    public static void RaiseEvent(EventType type, params object[] args)
    {
        if (!_handlers.TryGetValue(type, out var list)) return;
        _raising.TryGetValue(type, out int depth);
        _raising[type] = depth + 1;
        try
        {
            for (int i = 0; i < list.Count; i++) list[i](args);
        }
        finally
        {
            if (depth == 0) _raising.Remove(type);
            else _raising[type] = depth;
        }
    }

    /// <summary>Number of handlers of an event (-1 when it has no list).</summary>
    public static int HandlerCount(EventType type) => _handlers.TryGetValue(type, out var l) ? l.Count : -1;

    private static void ThrowIfRaising(EventType type)
    {
        if (_raising.ContainsKey(type))
            throw new InvalidOperationException($"Handlers of {type} cannot change while it is being raised");
    }

    /// <summary>Forgets every handler; only tests use it, the game never clears the bus.</summary>
    internal static void ResetForTests() { _handlers.Clear(); _raising.Clear(); }
}
