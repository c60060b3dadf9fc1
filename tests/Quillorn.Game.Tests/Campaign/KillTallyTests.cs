/*
 * Feeds two kills, one second apart, to a DestroyScoreManager and checks the numbers it sends
 * through the static ShowScore delegate, then its total and counts.
 */
using Game.Fight;
using Game.Modes.Company;
using Quillorn.Engine;
using Quillorn.Game.Tests.Flight;
using Xunit;

namespace Quillorn.Game.Tests.Campaign;

public sealed class KillTallyTests : IDisposable
{
    /// <summary>
    /// Read while the test object is built, before the test swaps in its own list, so Dispose can
    /// put the earlier delegate back.
    /// </summary>
    private readonly Action<int> _show = DestroyScoreManager.ShowScore;

    public void Dispose()
    {
        DestroyScoreManager.ShowScore = _show;
        FlightFixture.ResetStatics();
    }

    [Fact]
    public void Kills_close_together_add_up_on_the_label_and_the_score_is_score_times_count()
    {
        FlightFixture.ResetStatics();
        using var rt = new EngineRuntime(new EngineOptions { Headless = true, DataDir = Path.Combine(Path.GetTempPath(), "quillorn-kills-" + Guid.NewGuid().ToString("N")) });
        var shown = new List<int>();
        DestroyScoreManager.ShowScore = shown.Add;
        var m = new GameObject("Score").AddComponent<DestroyScoreManager>();
        m.Initialize();
        m.IncreaseDestroyScore(EnemyTags.Device, 10);
        rt.RunSeconds(1, 50);
        m.IncreaseDestroyScore(EnemyTags.Device, 10);
        // Ends 3.5 s after the first kill but 2.5 s after the second; the next second passes 4 s,
        // when the label clears.
        rt.RunSeconds(2.5, 50);
        Assert.Equal([10, 20], shown); // not cleared yet: the second kill restarted the 3 s
        rt.RunSeconds(1, 50);
        Assert.Equal([10, 20, -1], shown);
        Assert.Equal(40, m.GetDestroyScores(out var counts)); // (10 + 10) × 2
        Assert.Equal(2, counts[EnemyTags.Device]);
        Assert.Equal(2, m.KillCount);
    }
}
