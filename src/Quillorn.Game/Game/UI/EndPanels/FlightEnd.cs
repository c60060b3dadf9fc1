using Frame;
using static Game.Params;

namespace Game.UI.EndPanels;

/// <summary>
/// How a flight ended, as the game-end event carries it: the end panel's type, the success flag and
/// up to three things to run on the way (the mode's record saver, what the panel runs before it
/// opens, what it runs after). On the event bus it travels as its positional list
/// (<see cref="ToArgs"/>: [0] end type, [1] success, [2..4] callbacks); every listener reads it back
/// through <see cref="From"/>, so the list's order is written in this one place.
/// </summary>
public sealed record FlightEnd(object EndType, bool Success, Action? First = null, Action? Second = null, Action? Third = null)
{
    /// <summary>Raises the game-end event with this end.</summary>
    public void Raise() => EventManager.RaiseEvent(EventType.GameEnd, ToArgs());

    public object[] ToArgs() => [EndType, Success, First!, Second!, Third!];

    /// <summary>The end an event's list carries; a callback slot holding anything but an action is a wrong call and fails.</summary>
    public static FlightEnd From(object[] args)
    {
        if (args.Length == 0) throw new ArgumentException("The game-end event carries no end type");
        bool success = args.Length > 1 && (bool)args[1];
        return new FlightEnd(args[0], success, Callback(args, 2), Callback(args, 3), Callback(args, 4));
    }

    /// <summary>The end panel's type: a raiser that only knows the flight's mode gets the panel rule's type for it.</summary>
    public GameEndPanel.GameEndType PanelType => EndType switch
    {
        GameEndPanel.GameEndType t => t,
        GameMode m => GameEndPanel.GetType(m, Success),
        var other => (GameEndPanel.GameEndType)other,
    };

    // Absent or empty stays absent.
    private static Action? Callback(object[] args, int index) => index < args.Length ? (Action?)args[index] : null;
}
