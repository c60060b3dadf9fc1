/*
 * Restocks the player's airplane through Invoke: fuel is added on each call, ammunition and bombs
 * only when their flags are set. The StartPoint overloads separately answer where the airplane
 * begins.
 */
using Game.Airplane.Upgrade;

namespace Game.Airplane.Components;

/// <summary>What a stop at a repair point restores, and where the airplane starts from.</summary>
public sealed class ResourceCompletion
{
    public bool autoLocate;
    public Vector2 shiftingPosition;
    public Vector2 startPoint;
    /// <summary>Fuel to add.</summary>
    public float m_fuel;
    public bool m_restoreAmmunition;
    public bool m_restoreBomb;

    public const string RefillEffect = "FX/Refill_Reload";

    public void Invoke()
    {
        FillUpFuel();
        RestoreAmmunition();
        RestoreBomb();
    }

    public void FillUpFuel()
    {
        var fuel = MainAirplaneControlHelper.Instance?.FuelUpgrade;
        fuel?.IStopUpdate();
        // The level is read before and after filling because the gauge is given both. Fuel
        // updates, stopped above, resume through the callback handed to PublishRefuel, or at once
        // when it returns false; without either they would stay stopped.
        float c = FuelTankComponent.ActiveCapacityAtAll;
        FuelTankComponent.FillUp(m_fuel);
        float d = FuelTankComponent.ActiveCapacityAtAll;
        if (!Game.Load.Flight.Current.Gauges.PublishRefuel(FuelTankComponent.GaugeFraction(d), () => fuel?.IStartUpdate(), FuelTankComponent.GaugeFraction(c)))
            fuel?.IStartUpdate();
    }

    public void RestoreAmmunition()
    {
        if (!m_restoreAmmunition) return;
        GunMachineComponent.RestoreAllAmmunition();
        var at = MainAirplaneControlHelper.Instance?.transform;
        Game.Load.AsyncLoader.LoadAndInstantiate(new Game.Load.PrefabInfo { fullName = RefillEffect, TransformInfo = new Game.Load.LoadTransform { parent = at } });
    }

    public void RestoreBomb()
    {
        if (m_restoreBomb) MainAirplaneControlHelper.Instance?.BombUpgrade?.RestoreBombs();
    }

    public Vector2 StartPoint() => startPoint;

    /// <summary>
    /// With autoLocate, center (100, 20) and shift (-5, 3) give (95, 23); without it center is
    /// ignored.
    /// </summary>
    public Vector2 StartPoint(Vector2 center) => autoLocate ? center + shiftingPosition : startPoint;
}
