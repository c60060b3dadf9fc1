/*
 * Works out the airplane's fuel use and tank size, burns the fuel in flight, and holds the level
 * tables for tanks, gear, body mass and surface plates. StartBurning waits until the airplane is
 * assembled, adds up the engines' use, then has the burn step started, directly or through the
 * gauge. MainAirplaneControlHelper stops that step on a pause and starts it again on the unpause.
 * For tank volume, mass and plates, a non-zero value from the flight session can replace the
 * table's.
 */
using System.Collections;
using Frame;
using Game.Airplane.Components;
using Game.Load;
using static Game.Airplane.Params;
using static Game.Params;

namespace Game.Airplane.Upgrade;

public sealed class FuelArmorUpgradeData
{
    /// <summary>A tank's hit points.</summary>
    public int m_maxHP;
}

public sealed class FuelTankVolumeNewUpgradeData
{
    /// <summary>The capacity shown as a full gauge.</summary>
    public const float ABSOLUTE_SIZE = 12000f;
    /// <summary>A tank's capacity.</summary>
    public float m_max_size;
}

/// <summary>Burns the fuel every 0.02 s in proportion to the throttle and drives the fuel gauge.</summary>
public class FuelUpgrade : Behaviour, IUpdatable
{
    public FuelArmorUpgradeData[] m_data = [];
    public FuelTankVolumeNewUpgradeData[] m_volume_data = [];
    /// <summary>Fuel taken per 0.02 s step at full throttle.</summary>
    public float _fuelUsage;
    private bool _running;

    public bool IsBurning => _running;

    /// <summary>
    /// Takes no slot: the level saved under FuelTank gives the hit points whichever tank is asking.
    /// </summary>
    public int GetData(AirplaneType airplane) => UpgradeLevels.At(m_data, UpgradeLevels.Get(airplane, AirplaneTagName.FuelTank)).m_maxHP;

    public float GetAddData(AirplaneType airplane)
    {
        int level = UpgradeLevels.Get(airplane, AdditionalComponents.FuelTankVolume);
        float fromTable = UpgradeLevels.At(m_volume_data, level).m_max_size;
        var mode = FlightSession.Mode;
        if (mode is GameMode.Free or GameMode.Constructor or GameMode.Airfight)
        {
            float r = FlightSession.ModeFuelCapacity;
            // A mode capacity of 0 counts as not set and falls back to the upgrade table.
            if (r == 0) r = fromTable;
            Debug.Log($"FuelAmount: {r}");
            return r;
        }
        if (FlightSession.IsTutorial && FlightSession.TutorialFuelCapacity != 0) return FlightSession.TutorialFuelCapacity;
        return fromTable;
    }

    protected override void Start() => StartCoroutine(StartBurning());

    private IEnumerator StartBurning()
    {
        // Until the engines are summed below, a burn step takes no fuel.
        _fuelUsage = 0;
        yield return MainAirplaneControlHelper.LoadAwait;
        float usage = 0;
        // Two engines using 0.5 each give 1 per step; at half throttle that is 0.5 a step, or 25 a
        // second over 50 steps.
        foreach (var e in EngineComponent.Instances) usage += e.FuelUsage;
        _fuelUsage = usage;
        float to = FuelTankComponent.GaugeFraction(FuelTankComponent.ActiveCapacityAtAll);
        // With a gauge to show it, the burn starts once the needle has swept up.
        if (!Game.Load.Flight.Current.Gauges.PublishRefuel(to, IStartUpdate, 0f)) IStartUpdate();
    }

    public void IStartUpdate()
    {
        // The unpause and the gauge can both ask for a start; a second repeating call would burn
        // fuel twice as fast.
        if (_running) return;
        _running = true;
        InvokeRepeating(nameof(_Update), 0f, 0.02f);
    }

    public void IStopUpdate()
    {
        _running = false;
        CancelInvoke(nameof(_Update));
    }

    private void _Update()
    {
        var input = Game.Load.Flight.Current.Input;
        // Without an input the throttle counts as 0: no fuel is used, but the gauge is still
        // refreshed.
        float throttle = input != null ? input.Module : 0f;
        FuelTankComponent.DecreaseActiveCapacityAtAll(_fuelUsage * throttle);
        Game.Load.Flight.Current.Gauges.PublishFuel(FuelTankComponent.GaugeFraction(FuelTankComponent.ActiveCapacityAtAll));
    }
}

public sealed class GearUpgradeData
{
    public int m_maxHP;
    public GearMaterial? m_break_material;
}

public class GearUpgrade : Behaviour
{
    public GearUpgradeData[] m_data = [];

    public GearUpgradeData GetData(AirplaneType airplane) => UpgradeLevels.At(m_data, UpgradeLevels.Get(airplane, AirplaneTagName.GearFront));
}

public sealed class LightWeightMaterialsUpgradeData
{
    /// <summary>The airplane body's mass.</summary>
    public float m_mass;
}

public class LightWeightMaterialsUpgrade : Behaviour
{
    public LightWeightMaterialsUpgradeData[] m_data = [];

    public float GetData(AirplaneType airplane)
    {
        // A tutorial mass of 0 counts as not set, and the upgrade level decides.
        if (FlightSession.IsTutorial && FlightSession.TutorialMass != 0) return FlightSession.TutorialMass;
        return UpgradeLevels.At(m_data, UpgradeLevels.Get(airplane, AdditionalComponents.LightWeightMaterials)).m_mass;
    }
}

public sealed class SurfaceArmorUpgradeData
{
    public int m_maxHP;
}

public class SurfaceArmorUpgrade : Behaviour
{
    public SurfaceArmorUpgradeData[] m_data = [];

    public int GetData(AirplaneType airplane, AirplaneTagName slot)
    {
        // The cast drops any fraction, so 120.7 becomes 120. The result is what the assembly gives
        // the plate as its starting hit points.
        if (FlightSession.IsTutorial && FlightSession.TutorialPlateHp != 0) return (int)FlightSession.TutorialPlateHp;
        return UpgradeLevels.At(m_data, UpgradeLevels.Get(airplane, slot)).m_maxHP;
    }
}

