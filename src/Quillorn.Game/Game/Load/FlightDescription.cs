using static Game.Airplane.Params;
using static Game.Params;

namespace Game.Load;

/// <summary>
/// What one flight is: its mode, the campaign variant and start checkpoint, the airplane and the modifiers. The menu's side builds it from its
/// game-load parameters (<c>GameLoadParams.Describe</c>, the one place that turns the menu's choice
/// into a flight); the flight, the frame and the saved models read this and never the menu's objects.
/// </summary>
public sealed class FlightDescription
{
    public const int ModifierCount = 6;

    private readonly bool[] _modifiers = new bool[ModifierCount];

    public GameMode Mode { get; init; } = GameMode.Company;
    public CompanyMode CompanyMode { get; init; } = CompanyMode.Base;
    /// <summary>The campaign checkpoint the flight starts from.</summary>
    public int Checkpoint { get; init; } = 1;
    public AirplaneType Airplane { get; init; } = AirplaneType.SPAD_S7;

    /// <summary>The modifier flags, indexed by <see cref="GameModifierTypes"/>; missing flags are off.</summary>
    public IReadOnlyList<bool> Modifiers
    {
        get => _modifiers;
        init
        {
            for (int i = 0; i < ModifierCount; i++) _modifiers[i] = i < value.Count && value[i];
        }
    }

    public bool Modifier(GameModifierTypes t) => (int)t is >= 0 and < ModifierCount && _modifiers[(int)t];

    /// <summary>The flight when nobody chose one (a flight scene started on its own): the campaign in the first airplane.</summary>
    public static readonly FlightDescription Default = new();
}

/// <summary>Where the flight's choice is made; the menu's game-load parameters are one.</summary>
public interface IFlightChoice
{
    /// <summary>False once this choice has been replaced or closed.</summary>
    bool IsCurrent { get; }

    /// <summary>The flight the choice stands for now.</summary>
    FlightDescription Describe();

    /// <summary>A player option that changes the next flight (jet fighter, nuclear bombs).</summary>
    void SetModifier(GameModifierTypes type, bool value);

    /// <summary>A checkpoint reached in flight: a restart of the flight begins there.</summary>
    void SetCheckpoint(int checkpoint);

    /// <summary>The airplane the next flight is chosen with (an end panel picks a newly opened one).</summary>
    void ChooseAirplane(AirplaneType airplane);

    /// <summary>The campaign variant and checkpoint the next flight starts from (the won tutorial leads into the campaign).</summary>
    void ChooseCampaign(CompanyMode mode, int checkpoint);
}

/// <summary>
/// The flight's way to the choice: the game-load parameters register here when they start, so
/// nothing below the menu needs to know the menu. Without a choice a flight is
/// <see cref="FlightDescription.Default"/> and options wait for the menu.
/// </summary>
public static class FlightChoice
{
    private static IFlightChoice? _choice;

    public static void Use(IFlightChoice choice) => _choice = choice;

    /// <summary>Forgets <paramref name="choice"/> if it is the registered one.</summary>
    public static void Forget(IFlightChoice choice)
    {
        if (ReferenceEquals(_choice, choice)) _choice = null;
    }

    // A choice that was replaced or whose scene object is gone no longer counts.
    private static IFlightChoice? Live => _choice is { IsCurrent: true } ? _choice : null;

    public static FlightDescription Describe() => Live?.Describe() ?? FlightDescription.Default;

    public static void SetModifier(GameModifierTypes type, bool value) => Live?.SetModifier(type, value);

    public static void SetCheckpoint(int checkpoint) => Live?.SetCheckpoint(checkpoint);

    public static void ChooseAirplane(AirplaneType airplane) => Live?.ChooseAirplane(airplane);

    public static void ChooseCampaign(CompanyMode mode, int checkpoint) => Live?.ChooseCampaign(mode, checkpoint);
}
