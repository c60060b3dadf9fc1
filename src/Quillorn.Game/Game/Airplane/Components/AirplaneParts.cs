using Game.Load;

namespace Game.Airplane.Components;

/// <summary>
/// What the player airplane's parts share in one flight: each part class's registry of live parts
/// (<see cref="Of{T}"/>) and the aggregates the flight model reads (boost, thrust share, lift and
/// elevator condition, fuel, pilot, gear). It lives in the flight object and goes with it, so the
/// next flight's parts start whole. The parts' static names (<c>EngineComponent.Instances</c>,
/// <c>WingComponent.AirfoilLiftValue</c>, <c>GearComponent.EnableStatus</c>…) read through to it.
/// </summary>
public sealed class AirplaneParts
{
    /// <summary>The current flight's parts.</summary>
    public static AirplaneParts Current => Flight.Current.State<AirplaneParts>();

    /// <summary>The live parts of one class, in the order they came (the assembly sorts some).</summary>
    public static List<T> Of<T>() where T : class => Flight.Current.State<List<T>>();

    public float BoostEffortValue = 1f;
    public float PropellerTractiveEffortValue = 1f;
    public ushort FuelTractiveEffortValue = 1;
    public float WingLiftValue = 1f;
    public float RudderLiftValue = 1f;
    public float ElevatorTractiveEffortValue = 1f;

    public PilotComponent? Pilot;
    public bool PilotAlive = true;
    public short PilotControlValue = 1;

    public GearComponent? Gear;
    public GearComponent.GearAliveStatus GearAlive = GearComponent.GearAliveStatus.Normal;
    public GearComponent.GearEnableStatus GearEnable = GearComponent.GearEnableStatus.On;
    public GearComponent.BreakStatus GearBrake = GearComponent.BreakStatus.Active;

    /// <summary>Empty-gun clicks played in this flight.</summary>
    public int EmptyClicks;
}
