using static Game.Airplane.Params;

namespace Game.Airplane.Upgrade;

/// <summary>
/// The one place the flight reads which upgrade level is fitted on an airplane. The saved player
/// models answer it; without them every slot is at level 0.
/// </summary>
public static class UpgradeLevels
{
    public static Func<AirplaneType, AirplaneTagName, int> SlotLevel = SavedSlotLevel;
    public static Func<AirplaneType, AdditionalComponents, int> AdditionalLevel = SavedAdditionalLevel;
    /// <summary>The ammunition level of one gun slot (the saves keep it per gun).</summary>
    public static Func<AirplaneType, AirplaneTagName, int> AmmunitionLevel = SavedAmmunitionLevel;

    /// <summary>The fitted level stored in the player's airplane record (0 before the saves are loaded).</summary>
    public static int SavedSlotLevel(AirplaneType airplane, AirplaneTagName slot)
    {
        if (Managers.MainSettingsManager.GameSettings == null) return 0;
        return Settings.Game.Models.Airplane.AirplaneInfo.Get(airplane).Components[slot, Settings.Game.Models.Airplane.PurchasedStatus.AlreadySet];
    }

    public static int SavedAdditionalLevel(AirplaneType airplane, AdditionalComponents component)
    {
        if (Managers.MainSettingsManager.GameSettings == null) return 0;
        return Settings.Game.Models.Airplane.AirplaneInfo.Get(airplane).AddComponents[component, Settings.Game.Models.Airplane.PurchasedStatus.AlreadySet];
    }

    public static int SavedAmmunitionLevel(AirplaneType airplane, AirplaneTagName gun)
    {
        if (Managers.MainSettingsManager.GameSettings == null) return 0;
        return Settings.Game.Models.Airplane.AirplaneInfo.Get(airplane).Components.GetAmmunitionValue(gun, Settings.Game.Models.Airplane.PurchasedStatus.AlreadySet);
    }

    public static int GetAmmunition(AirplaneType airplane, AirplaneTagName gun)
    {
        try { return AmmunitionLevel(airplane, gun); }
        catch (Exception ex) { Debug.LogException(ex); return 0; }
    }

    public static int Get(AirplaneType airplane, AirplaneTagName slot)
    {
        try { return SlotLevel(airplane, slot); }
        catch (Exception ex) { Debug.LogException(ex); return 0; }
    }

    public static int Get(AirplaneType airplane, AdditionalComponents component)
    {
        try { return AdditionalLevel(airplane, component); }
        catch (Exception ex) { Debug.LogException(ex); return 0; }
    }

    public static void Reset()
    {
        SlotLevel = SavedSlotLevel;
        AdditionalLevel = SavedAdditionalLevel;
        AmmunitionLevel = SavedAmmunitionLevel;
    }

    /// <summary>Entry <paramref name="level"/> of a per-level table, or the empty record out of range.</summary>
    public static T At<T>(T[]? data, int level) where T : new()
        => data != null && level >= 0 && level < data.Length && data[level] != null ? data[level] : new T();
}
