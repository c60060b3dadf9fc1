using System.Globalization;
using Game.Fight.Fire;
using static Game.Airplane.Params;

namespace Game.Airplane.Upgrade;

/// <summary>
/// The airplane's gun tables: machine guns and cannons by upgrade level, and their belts by
/// ammunition level. The gun pairs live on this object too.
/// </summary>
public class FireUpgrade : Behaviour
{
    public FireUpgradeData[] m_GunMachine_Data = [];
    public FireUpgradeData[] m_Canon_Data = [];
    public FireAmmunitionUpgradeData[] m_GunMachine_AmmunitionData = [];
    public FireAmmunitionUpgradeData[] m_Canon_AmmunitionData = [];

    public static bool IsMachineGun(AirplaneTagName tag) => tag >= AirplaneTagName.GunMachine0 && tag <= AirplaneTagName.GunMachine3;
    public static bool IsCanon(AirplaneTagName tag) => tag >= AirplaneTagName.Canon0 && tag <= AirplaneTagName.Canon3;

    /// <summary>The gun fitted in <paramref name="component"/> at its saved level; a level past the table is no gun.</summary>
    public FireUpgradeData GetData(AirplaneType airplane, AirplaneTagName component)
    {
        var table = IsMachineGun(component) ? m_GunMachine_Data
            : IsCanon(component) ? m_Canon_Data
            : throw NotAGun(component);
        int level = UpgradeLevels.Get(airplane, component);
        return level >= 0 && level < table.Length ? table[level] : FireUpgradeData.Empty;
    }

    /// <summary>A fresh belt of the gun in <paramref name="component"/> at its saved ammunition level (0 / 0 past the table).</summary>
    public FireAmmunitionUpgradeData GetAmmunitionData(AirplaneType airplane, AirplaneTagName component)
    {
        var table = IsMachineGun(component) ? m_GunMachine_AmmunitionData
            : IsCanon(component) ? m_Canon_AmmunitionData
            : throw NotAGun(component);
        int level = UpgradeLevels.GetAmmunition(airplane, component);
        return level >= 0 && level < table.Length && table[level] != null
            ? new FireAmmunitionUpgradeData(table[level])
            : FireAmmunitionUpgradeData.Empty;
    }

    private static InvalidOperationException NotAGun(AirplaneTagName tag) =>
        new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Can't get GunUpgradeData by ComponentTag [{0}]", tag));
}
