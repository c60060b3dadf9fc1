using Data.Money;
using Game.Load;
using AirplaneType = Game.Airplane.Params.AirplaneType;

namespace Game.Modes.Company;

/// <summary>What a campaign flight earned: money for the kilometres from its start aerodrome and for its destruction score.</summary>
public readonly record struct CampaignReward(float DistanceKm, int DistanceMoney, int Kills, int KillScore, int KillMoney)
{
    public int Total => DistanceMoney + KillMoney;
}

/// <summary>
/// The campaign's rewards, in one place: the airplane's rates (economy/company-money.json) times the
/// distance flown and the destruction score. The end panel asks for them as it opens and credits
/// the total; nothing else computes them.
/// </summary>
public static class CampaignRewards
{
    /// <summary>The reward of <paramref name="distanceKm"/> flown and <paramref name="killScore"/> points of destruction in <paramref name="airplane"/>.</summary>
    public static CampaignReward Compute(CompanyMoneyMultiplier rates, AirplaneType airplane, float distanceKm, int killScore, int kills)
    {
        int i = (int)airplane;
        return new CampaignReward(distanceKm, rates.GetDistanceMoney(i, distanceKm), kills, killScore, rates.GetKillMoney(i, killScore));
    }

    /// <summary>The reward of the flight being flown: its distance from the start aerodrome, its kills, its airplane.</summary>
    public static CampaignReward ForThisFlight(CompanyMoneyMultiplier rates)
    {
        int kills = 0, score = 0;
        if (DestroyScoreManager.Instance is { } ds)
        {
            score = ds.GetDestroyScores(out var counts);
            foreach (var kv in counts) kills += kv.Value;
        }
        return Compute(rates, FlightSession.Flight.Airplane, DistanceKm(), score, kills);
    }

    /// <summary>The flown stretch from this flight's start aerodrome, in kilometres (0 outside a campaign level).</summary>
    public static float DistanceKm()
    {
        var ld = LevelDuration.Instance;
        var lvl = LevelLoadController.Instance;
        float distance = 0f;
        if (ld != null && lvl != null && lvl.LvlNumber > 0)
        {
            int levelIndex = lvl.LvlNumber - 1;
            int startIndex = LevelDuration.GetStartAerodromeIndex(FlightSession.Flight.Checkpoint);
            float start = ld.PointStartDistance(levelIndex, startIndex);
            distance = MathF.Max(0f, ld.PointCurrentDistance(start));
        }
        return distance * Params.DISTANCE_SCALER;
    }
}
