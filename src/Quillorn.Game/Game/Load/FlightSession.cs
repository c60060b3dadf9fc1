using static Game.Params;

namespace Game.Load;

/// <summary>
/// What the flight scene needs to know of the flight being started: the mode, the campaign variant
/// and the modifiers. The menu's load parameters fill it; until then tests and the flight range set it.
/// </summary>
public static class FlightSession
{
    public static GameMode Mode = GameMode.Company;
    public static CompanyMode CompanyMode = CompanyMode.Base;
    public static readonly bool[] Modifiers = new bool[6];

    /// <summary>Fuel capacity set by the mode's scene controller (0: none).</summary>
    public static float ModeFuelCapacity;
    /// <summary>Tutorial overrides (0: none).</summary>
    public static float TutorialFuelCapacity, TutorialMass, TutorialPlateHp;

    public static bool Modifier(GameModifierTypes t) => Modifiers[(int)t];

    public static bool IsTutorial => Mode == GameMode.Company && CompanyMode == CompanyMode.Tutorial;

    public static void Reset()
    {
        Mode = GameMode.Company;
        CompanyMode = CompanyMode.Base;
        Array.Clear(Modifiers);
        ModeFuelCapacity = TutorialFuelCapacity = TutorialMass = TutorialPlateHp = 0;
    }
}
