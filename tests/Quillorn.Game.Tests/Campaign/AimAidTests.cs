using Game.Airplane;
using Game.Airplane.Controls;
using Game.Fight.Bombs;
using Game.Modes.Autopilot;
using Game.UI.Controls;
using Game.UI.Hud;
using Managers;
using Quillorn.Engine;
using System.Numerics;
using Xunit;

namespace Quillorn.Game.Tests.Campaign;

/// <summary>
/// The aiming aid follows the saved option, draws the guns' line out to their reach, and its cross
/// stands where a bomb let go at that moment really lands, over the level's hills.
/// </summary>
public sealed class AimAidTests : IDisposable
{
    private readonly CampaignFlight _flight = new();

    public void Dispose() => _flight.Dispose();

    [Fact]
    public void The_cross_marks_where_the_bomb_lands_and_the_option_shows_and_hides_the_aid()
    {
        var rt = _flight.Start(checkpoint: 1, reached: 1, autopilot: true, noPointer: true,
            beforeLoad: () => MainSettingsManager.GameSettings!.playerInfo!.IsAimActive = true);
        var aid = MainAirplaneController.Instance!.GetComponentInChildren<AimAid>(true)!;
        Assert.True(aid.isActiveAndEnabled);
        // The pilot's own bomb aimer stays off: the test lets the bomb go.
        EngineObject.Destroy(EngineObject.FindObjectOfType<BombAimer>()!);
        ScriptedPilot.Current!.Engage();
        rt.RunSeconds(35, 50);
        Assert.True(aid.CrossShown);
        Assert.True(aid.Reach > 10f);
        var predicted = aid.BombPoint;
        InputControl.Instance!.Bomb_Click();
        var bomb = EngineObject.FindObjectsOfType<BombBase>().Single(b => !b.Exploded);
        Vector2 last = bomb.transform.position;
        for (int i = 0; i < 50 * 20 && bomb && !bomb.Exploded; i++)
        {
            last = bomb.transform.position;
            rt.Frame(0.02);
        }
        Assert.True(MathF.Abs(last.X - predicted.X) < 4f, $"the bomb landed at x {last.X:0.0}, the cross stood at {predicted.X:0.0}");
        Assert.True(MathF.Abs(last.Y - predicted.Y) < 3f, $"the bomb landed at y {last.Y:0.0}, the cross at {predicted.Y:0.0}");

        MainSettingsManager.GameSettings!.playerInfo!.IsAimActive = false;
        rt.Frame(0.02);
        Assert.False(aid.gameObject.activeSelf);
        Assert.False(aid.CrossShown);
    }
}
