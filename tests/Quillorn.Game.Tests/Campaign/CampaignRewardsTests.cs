using Game.Modes.Company;
using static Game.Airplane.Params;

namespace Quillorn.Game.Tests.Campaign;

/// <summary>The campaign's money per airplane: what a distance and a destruction score pay at the authored rates.</summary>
public class CampaignRewardsTests
{
    // 12.5 km and 40 points of destruction in each airplane: its kilometre rate × 12.5 and its score rate × 40.
    [Theory]
    [InlineData(AirplaneType.SPAD_S7, 500, 80)]
    [InlineData(AirplaneType.IL_2, 575, 72)]
    [InlineData(AirplaneType.BF109, 675, 64)]
    [InlineData(AirplaneType.PE2, 775, 60)]
    [InlineData(AirplaneType.JU88, 875, 56)]
    [InlineData(AirplaneType.FW190, 1000, 52)]
    [InlineData(AirplaneType.B29, 1150, 48)]
    [InlineData(AirplaneType.JetFight, 250, 40)]
    public void A_flight_pays_its_airplanes_rates_for_the_distance_and_for_the_kills(AirplaneType airplane, int distanceMoney, int killMoney)
    {
        var r = CampaignRewards.Compute(Content.GameContent.Current.CompanyMoney, airplane, 12.5f, killScore: 40, kills: 3);
        Assert.Equal(distanceMoney, r.DistanceMoney);
        Assert.Equal(killMoney, r.KillMoney);
        Assert.Equal(distanceMoney + killMoney, r.Total);
        Assert.Equal(3, r.Kills);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.02f, 0)]
    [InlineData(-3f, 0)]
    public void Nothing_flown_and_nothing_hit_pays_nothing(float km, int score)
    {
        var r = CampaignRewards.Compute(Content.GameContent.Current.CompanyMoney, AirplaneType.SPAD_S7, km, score, 0);
        Assert.True(r.Total <= 0, $"got {r.Total}");
    }
}
