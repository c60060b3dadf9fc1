using static Game.Params;

namespace Game.Load;

/// <summary>
/// What the flight scene needs to know of the flight being started: the mode, the campaign variant
/// and the modifiers. The flight's description comes from the choice (<see cref="FlightChoice"/>)
/// when the flight scene is built; tests and the flight range may set single values over it.
/// </summary>
public static class FlightSession
{
    private static FlightDescription? _flight;
    private static GameMode? _mode;
    private static readonly bool?[] _modifiers = new bool?[6];

    /// <summary>The flight being flown, described from the choice once per flight.</summary>
    public static FlightDescription Flight => _flight ??= FlightChoice.Describe();

    /// <summary>Describes the flight afresh from the choice (a flight scene does this when it is built).</summary>
    public static void Begin() => _flight = FlightChoice.Describe();

    /// <summary>The flight's mode: the description's unless set here.</summary>
    public static GameMode Mode
    {
        get => _mode ?? Flight.Mode;
        set => _mode = value;
    }

    private static CompanyMode? _companyMode;

    /// <summary>The flight's campaign variant: the description's unless set here.</summary>
    public static CompanyMode CompanyMode
    {
        get => _companyMode ?? Flight.CompanyMode;
        set => _companyMode = value;
    }

    /// <summary>Fuel capacity set by the mode's scene controller (0: none).</summary>
    public static float ModeFuelCapacity;
    /// <summary>Tutorial overrides (0: none).</summary>
    public static float TutorialFuelCapacity, TutorialMass, TutorialPlateHp;

    public static bool Modifier(GameModifierTypes t)
    {
        int i = (int)t;
        if (i < 0 || i >= _modifiers.Length) return false;
        if (_modifiers[i] is bool b) return b;
        return Flight.Modifier(t);
    }

    public static void SetModifier(GameModifierTypes t, bool value) => _modifiers[(int)t] = value;

    /// <summary>The flight scene flies the campaign's levels (set by the start screen and --mode); otherwise the flight range. A choice of the launch, so a flight's reset keeps it.</summary>
    public static bool Campaign;

    /// <summary>The scripted pilot takes the controls as soon as the airplane is ready.</summary>
    public static bool Autopilot;

    public static bool IsTutorial => Mode == GameMode.Company && CompanyMode == CompanyMode.Tutorial;

    public static void Reset()
    {
        _flight = null;
        _mode = null;
        _companyMode = null;
        Array.Clear(_modifiers);
        ModeFuelCapacity = TutorialFuelCapacity = TutorialMass = TutorialPlateHp = 0;
    }
}
