/*
 * Applies what one stop grants: Invoke adds the fuel, then refills guns and bombs if their flags
 * are set, reaching the airplane through static components and its singleton helper. The
 * StartPoint overloads only work out a position and change nothing.
 */
using Game.Airplane.Upgrade;
using Game.UI;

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
        // Fuel updates stay stopped while the tank is filled. With a UI they resume only from the
        // callback given to the gauge, which also receives the fractions before and after filling;
        // without one they resume at once.
        fuel?.IStopUpdate();
        float c = FuelTankComponent.ActiveCapacityAtAll;
        FuelTankComponent.FillUp(m_fuel);
        float d = FuelTankComponent.ActiveCapacityAtAll;
        var ui = UIController.Instance;
        if (ui != null) ui.Fuel_SetOnStart(FuelTankComponent.GaugeFraction(d), () => fuel?.IStartUpdate(), FuelTankComponent.GaugeFraction(c));
        else fuel?.IStartUpdate();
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
    /// With autoLocate, a center of (100, 5) and a shift of (-20, 0) give (80, 5); without it
    /// center is ignored.
    /// </summary>
    public Vector2 StartPoint(Vector2 center) => autoLocate ? center + shiftingPosition : startPoint;
}
