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
/// the raiser. The handler list may not change while its event is being raised.
/// </summary>
public static class EventManager
{
    private static readonly Dictionary<EventType, List<Action<object[]>>> _handlers = new();
    private static readonly HashSet<EventType> _raising = new();

    public static void AddHandler(EventType type, Action<object[]> handler)
    {
        if (_raising.Contains(type)) throw new InvalidOperationException($"Handlers of {type} cannot change while it is being raised");
        if (_handlers.TryGetValue(type, out var list)) list.Add(handler);
        else _handlers[type] = new List<Action<object[]>> { handler };
    }

    public static void RemoveHandler(EventType type, Action<object[]> handler)
    {
        if (!_handlers.TryGetValue(type, out var list)) return;
        if (_raising.Contains(type)) throw new InvalidOperationException($"Handlers of {type} cannot change while it is being raised");
        // Delegates compare equal when they name the same method on the same target.
        int i = list.IndexOf(handler);
        if (i >= 0) list.RemoveAt(i);
    }

    public static void RaiseEvent(EventType type, params object[] args)
    {
        if (!_handlers.TryGetValue(type, out var list)) return;
        _raising.Add(type);
        try
        {
            for (int i = 0; i < list.Count; i++) list[i](args);
        }
        finally { _raising.Remove(type); }
    }

    /// <summary>Number of handlers of an event (-1 when it has no list).</summary>
    public static int HandlerCount(EventType type) => _handlers.TryGetValue(type, out var l) ? l.Count : -1;

    /// <summary>Forgets every handler; only tests use it, the game never clears the bus.</summary>
    internal static void ResetForTests() { _handlers.Clear(); _raising.Clear(); }
}
