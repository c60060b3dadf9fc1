/*
 * Keeps one progress record per game mode and decides which of two players' progress is further
 * along. CompareTo walks both CompareCollection sequences in step, and the first unequal pair
 * settles the result, so the yield order is the ranking. Reordering or inserting a yield changes
 * which save wins.
 */
using Menu.CloudSaves.Utils;
using Newtonsoft.Json;

namespace Settings.Game.Models.Modes;

/// <summary>Progress in every game mode; ordered by how far the player got.</summary>
public class GameModeInfos : IComparable<GameModeInfos>
{
    public CompanyModeInfo? companyModeInfo;
    public HardCompanyModeInfo? hardModeCompanyInfo;
    public AntiAircraftModeInfo? antiAircraftModeInfo;
    public ConstructorModeInfo? constructorModeInfo;
    public AirFightModeInfo? airFightModeInfo;
    public FreeModeInfo? freeModeInfo;

    public static GameModeInfos New() => new()
    {
        companyModeInfo = CompanyModeInfo.New(),
        hardModeCompanyInfo = HardCompanyModeInfo.New(),
        antiAircraftModeInfo = AntiAircraftModeInfo.New(),
        constructorModeInfo = ConstructorModeInfo.New(),
        airFightModeInfo = AirFightModeInfo.New(),
        freeModeInfo = FreeModeInfo.New(),
    };

    /// <summary>The values compared, most significant first; a missing record counts as nothing done.</summary>
    [JsonIgnore]
    public IEnumerable<double> CompareCollection
    {
        get
        {
            yield return companyModeInfo?.checkpointNumber ?? 0;
            yield return companyModeInfo?._tutorialCheckpointNumber ?? 0;
            yield return freeModeInfo?._record ?? 0f;
            yield return antiAircraftModeInfo?._record ?? 0;
            yield return airFightModeInfo?._record ?? 0;
            yield return freeModeInfo?.MissionsCompletedCount ?? 0;
        }
    }

    public int CompareTo(GameModeInfos? other)
    {
        if (other is null) return 1;
        using var a = CompareCollection.GetEnumerator();
        using var b = other.CompareCollection.GetEnumerator();
        int i = 0;
        while (a.MoveNext() && b.MoveNext())
        {
            // Math.Sign narrows the result to -1, 0 or 1 for the cast in the log. With checkpoints
            // 5 and 5 but tutorial checkpoints 1 and 0, the loop ends at i = 1 and returns 1.
            int r = Math.Sign(a.Current.CompareTo(b.Current));
            if (r != 0)
            {
                Debug.Log($"GameModeInfos[{i}]: Compare result {(SettingsCompareResult)r}");
                return r;
            }
            i++;
        }
        // Zero means equal in the compared values only; the hard campaign and the constructor
        // placement take no part.
        return 0;
    }
}
