/*
 * Looks up airplane designs and part damage tables in GameContent.Current on each access and keeps
 * no copy, so GameContent.Current must be in place before the first call.
 */
using Game.Fight.AfterEffect;
using static Game.Airplane.Params;

namespace Content.Airplanes;

/// <summary>
/// The eight airplane models and the damage tables of their parts, as assets/airplanes and
/// assets/tables/damage.json give them.
/// </summary>
public static class AirplaneCatalog
{
    public static IReadOnlyList<AirplaneDesign> All => GameContent.Current.Airplanes;

    public static AirplaneDesign Get(AirplaneType type)
    {
        // The first design of the type wins; with no match the caller gets an exception, not null.
        foreach (var s in All) if (s.Type == type) return s;
        throw new ArgumentOutOfRangeException(nameof(type), $"No airplane model {type}");
    }

    /// <summary>
    /// Engine and propeller tables have no property below, because each design names its own in
    /// EngineDamage and PropellerDamage.
    /// </summary>
    private static AE_HitOnHP[] Table(string name) => GameContent.Current.Damage[name];

    public static AE_HitOnHP[] WingTable => Table("wing");
    public static AE_HitOnHP[] RudderTable => Table("rudder");
    public static AE_HitOnHP[] ElevatorTable => Table("elevator");
    public static AE_HitOnHP[] FuelTable => Table("fuelTank");
    public static AE_HitOnHP[] GearTable => Table("gear");
    public static AE_HitOnHP[] PilotTable => Table("pilot");
    public static AE_HitOnHP[] GunTable => Table("gun");
}
