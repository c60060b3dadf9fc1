using AirplaneType = Game.Airplane.Params.AirplaneType;

namespace Data.Money;

/// <summary>The campaign's rewards, one entry per airplane type: money per kilometre and per point of destruction score.</summary>
public sealed class CompanyMoneyMultiplier
{
    public const string File = "economy/company-money.json";

    public float[] DistanceMultipliers = new float[Enum.GetValues<AirplaneType>().Length];
    public float[] KillScoreMultipliers = new float[Enum.GetValues<AirplaneType>().Length];

    public int GetDistanceMoney(int index, float distance) => (int)MathF.Floor(DistanceMultipliers[index] * distance);

    public int GetKillMoney(int index, int killScore) => (int)MathF.Floor(KillScoreMultipliers[index] * killScore);

    /// <summary>The loaded table, or the one in <paramref name="assetsDir"/> when the loaded one pays nothing.</summary>
    public static CompanyMoneyMultiplier ForThisRun(string assetsDir) =>
        global::Content.GameContent.Current.CompanyMoney is { } loaded && loaded.DistanceMultipliers.Any(v => v > 0) ? loaded : Load(assetsDir);

    /// <summary>The table from assets/economy/company-money.json, as the content loader read and checked it at start.</summary>
    public static CompanyMoneyMultiplier Load(string assetsDir)
    {
        var current = Content.GameContent.Current;
        return string.Equals(Path.GetFullPath(assetsDir), current.AssetsDir, StringComparison.Ordinal)
            ? current.CompanyMoney
            : Content.GameContent.Load(assetsDir).CompanyMoney;
    }
}
