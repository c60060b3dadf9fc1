using Managers;
using Settings.Game.Models.Achievements;
using Settings.Game.Models.Airplane;
using AirplaneTagName = Game.Airplane.Params.AirplaneTagName;

namespace Menu.Achievements;

/// <summary>
/// How far the player is towards each floor achievement (the achievement list shows it), and the
/// armor share that the armor achievements are measured by. The upgrade shop asks
/// <see cref="AchievementsManager.OnArmorProgress"/> whenever armor is fitted; each start asks again
/// for every airplane owned, so a save from before the achievement existed catches up.
/// </summary>
public static class AchievementProgress
{
    /// <summary>Levels an armor plate can be upgraded by.</summary>
    public const int ARMOR_LEVELS = 5;

    /// <summary>Fitted armor levels of an airplane over the most it can take (0…1).</summary>
    public static float ArmorShare(AirplaneInfo airplane)
    {
        ArgumentNullException.ThrowIfNull(airplane);
        int plates = 0;
        foreach (var d in Content.GameContent.Current.Airplanes)
            if (d.Type == airplane.Type) { plates = d.ArmorPlates; break; }
        if (plates == 0 || airplane.componentsInfo == null) return 0f;
        int sum = 0;
        for (int i = 1; i <= plates; i++)
            sum += Math.Clamp(airplane.componentsInfo[(AirplaneTagName)(-i), PurchasedStatus.AlreadySet], 0, ARMOR_LEVELS);
        return sum / (float)(ARMOR_LEVELS * plates);
    }

    /// <summary>The best armor share among the airplanes the player owns.</summary>
    public static float BestArmorShare()
    {
        float best = 0f;
        var planes = Managers.MainSettingsManager.GameSettings?.airplaneInfos;
        if (planes == null) return 0f;
        foreach (var p in planes)
            if (p != null && p.IsPurchased) best = Math.Max(best, ArmorShare(p));
        return best;
    }

    public static void CatchUp()
    {
        if (Managers.MainSettingsManager.GameSettings == null) return;
        AchievementsManager.OnArmorProgress(BestArmorShare());
    }

    /// <summary>The text key of an achievement kind ("achievement.safeLand.name").</summary>
    public static string TextKey(AchievementTypes type, string part)
    {
        var t = type.ToString();
        return "achievement." + char.ToLowerInvariant(t[0]) + t[1..] + "." + part;
    }

    /// <summary>The figure a floor achievement of this type is measured by, as the player stands now.</summary>
    public static int Current(AchievementTypes type)
    {
        var s = Managers.MainSettingsManager.GameSettings;
        return type switch
        {
            AchievementTypes.HellBent => s?.statistics?.FlightsCount ?? 0,
            AchievementTypes.BlackEye => s?.statistics?.BombsDropped ?? 0,
            AchievementTypes.BetterSafeThanSorry => (int)MathF.Ceiling(BestArmorShare() * 100f - 1e-4f),
            // Heights are not kept between flights: the list shows how many climb levels are done.
            _ => 0,
        };
    }
}
