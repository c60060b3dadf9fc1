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

    /// <summary>Ammunition and bombs are restored by their own systems.</summary>
    public static event Action? onRestoreAmmunition;
    public static event Action? onRestoreBomb;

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
        float c = FuelTankComponent.ActiveCapacityAtAll;
        FuelTankComponent.FillUp(m_fuel);
        float d = FuelTankComponent.ActiveCapacityAtAll;
        const float full = FuelTankVolumeNewUpgradeData.ABSOLUTE_SIZE;
        var ui = UIController.Instance;
        if (ui != null) ui.Fuel_SetOnStart(d / full, () => fuel?.IStartUpdate(), c / full);
        else fuel?.IStartUpdate();
    }

    public void RestoreAmmunition()
    {
        if (m_restoreAmmunition) onRestoreAmmunition?.Invoke();
    }

    public void RestoreBomb()
    {
        if (m_restoreBomb) onRestoreBomb?.Invoke();
    }

    public Vector2 StartPoint() => startPoint;

    public Vector2 StartPoint(Vector2 center) => autoLocate ? center + shiftingPosition : startPoint;
}
