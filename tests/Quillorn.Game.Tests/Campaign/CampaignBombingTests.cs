using Game.ControlPoint;
using Game.Fight.Armor;
using Game.Fight.Bombs;
using Game.Modes.Autopilot;
using Quillorn.Engine;

namespace Quillorn.Game.Tests.Campaign;

/// <summary>The scripted pilot bombs the targets on its way and still lands, out of its own bombs' reach.</summary>
public sealed class CampaignBombingTests : IDisposable
{
    private readonly CampaignFlight _flight = new();

    public void Dispose() => _flight.Dispose();

    [Fact]
    public void The_scripted_pilot_bombs_a_target_on_the_first_leg_out_of_its_own_blasts_reach_and_lands()
    {
        var rt = _flight.Start(checkpoint: 1, reached: 1, autopilot: true, noPointer: true);
        ScriptedPilot.Current!.Engage();
        // The guns on the way may hit it; its own blasts must not (that would be "Lucky one").
        int lucky = 0;
        void Watch(Settings.Game.Models.Achievements.AchievementTypes t) { if (t == Settings.Game.Models.Achievements.AchievementTypes.LuckyOne) lucky++; }
        Managers.AchievementsManager.onUnlockRequested += Watch;
        var aimer = EngineObject.FindObjectsOfType<BombAimer>().Single();
        var targets = EngineObject.FindObjectsOfType<EnemyArmorController>(true);
        int rack = BombController.Instance!.UpgradeData!.Count;
        Assert.True(rack > 0);

        try
        {
            for (int i = 0; i < 240 && !CheckPointControl.NewCheckPointAchieved; i++) rt.RunSeconds(1, 50);
        }
        finally { Managers.AchievementsManager.onUnlockRequested -= Watch; }

        Assert.True(CheckPointControl.NewCheckPointAchieved, "the flight did not reach the next aerodrome");
        Assert.True(aimer.Dropped > 0, "no bomb was let go over the targets");
        Assert.Equal(rack - aimer.Dropped, BombController.Instance!.UpgradeData!.Count);
        Assert.Contains(targets, t => t.isDestroyed);
        Assert.Equal(0, lucky);
    }
}
