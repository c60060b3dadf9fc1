using static Game.Params;

namespace Game.Load;

/// <summary>
/// What the flight scene needs to know of the flight being started: the mode, the campaign variant
/// and the modifiers. The flight's description comes from the choice (<see cref="FlightChoice"/>)
/// when the flight scene is built; tests and the flight range may set single values over it. The
/// values live in the flight object (<see cref="Flight.Session"/>) and go with it; only the launch's
/// own choices (<see cref="Campaign"/>, <see cref="Autopilot"/>) outlive a flight.
/// </summary>
public static class FlightSession
{
    private static FlightSessionState S => Game.Load.Flight.Current.Session;

    /// <summary>The flight being flown, described from the choice once per flight.</summary>
    public static FlightDescription Flight => S.Description;

    /// <summary>Describes the flight afresh from the choice (a flight scene does this when it is built).</summary>
    public static void Begin() => S.Describe();

    /// <summary>The flight's mode: the description's unless set here.</summary>
    public static GameMode Mode
    {
        get => S.Mode;
        set => S.Mode = value;
    }

    /// <summary>The flight's campaign variant: the description's unless set here.</summary>
    public static CompanyMode CompanyMode
    {
        get => S.CompanyMode;
        set => S.CompanyMode = value;
    }

    /// <summary>Fuel capacity set by the mode's scene controller (0: none).</summary>
    public static float ModeFuelCapacity { get => S.ModeFuelCapacity; set => S.ModeFuelCapacity = value; }

    /// <summary>Tutorial overrides (0: none).</summary>
    public static float TutorialFuelCapacity { get => S.TutorialFuelCapacity; set => S.TutorialFuelCapacity = value; }
    public static float TutorialMass { get => S.TutorialMass; set => S.TutorialMass = value; }
    public static float TutorialPlateHp { get => S.TutorialPlateHp; set => S.TutorialPlateHp = value; }

    public static bool Modifier(GameModifierTypes t) => S.Modifier(t);

    public static void SetModifier(GameModifierTypes t, bool value) => S.SetModifier(t, value);

    /// <summary>The flight scene flies the campaign's levels (set by the start screen and --mode); otherwise the flight range. A choice of the launch, so a flight's end keeps it.</summary>
    public static bool Campaign;

    /// <summary>The scripted pilot takes the controls as soon as the airplane is ready (a choice of the launch).</summary>
    public static bool Autopilot;

    /// <summary>The scripted pilot of an air fight flies as a newcomer would, seeing late and firing late (`--pilot novice`, a choice of the launch).</summary>
    public static bool NovicePilot;

    public static bool IsTutorial => S.IsTutorial;

    /// <summary>Forgets what was set over the description (the flight's end drops it anyway).</summary>
    public static void Reset() => S.Clear();
}

/// <summary>The session of one flight: its description and what was set over it.</summary>
public sealed class FlightSessionState
{
    private FlightDescription? _description;
    private GameMode? _mode;
    private CompanyMode? _companyMode;
    private readonly bool?[] _modifiers = new bool?[6];

    public float ModeFuelCapacity, TutorialFuelCapacity, TutorialMass, TutorialPlateHp;

    /// <summary>The flight, described from the choice on first use.</summary>
    public FlightDescription Description => _description ??= FlightChoice.Describe();

    public void Describe() => _description = FlightChoice.Describe();

    public GameMode Mode
    {
        get => _mode ?? Description.Mode;
        set => _mode = value;
    }

    public CompanyMode CompanyMode
    {
        get => _companyMode ?? Description.CompanyMode;
        set => _companyMode = value;
    }

    public bool IsTutorial => Mode == GameMode.Company && CompanyMode == CompanyMode.Tutorial;

    public bool Modifier(GameModifierTypes t)
    {
        int i = (int)t;
        if (i < 0 || i >= _modifiers.Length) return false;
        if (_modifiers[i] is bool b) return b;
        return Description.Modifier(t);
    }

    public void SetModifier(GameModifierTypes t, bool value) => _modifiers[(int)t] = value;

    public void Clear()
    {
        _description = null;
        _mode = null;
        _companyMode = null;
        Array.Clear(_modifiers);
        ModeFuelCapacity = TutorialFuelCapacity = TutorialMass = TutorialPlateHp = 0;
    }
}
