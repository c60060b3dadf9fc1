/*
 * Covers the visible and audible side of a hit: how a random draw selects a look, how the pool of
 * hit effects reuses its copies, and how the small random and delayed effect components behave.
 * The draw rule is tested as a pure function through BulletHit.Pick, while the rest runs in a
 * headless EngineRuntime. Effects are started through the static HitEffects and then examined as
 * scene objects, so the test resets HitEffects when it is done.
 */
using Game.Fight.Fire;
using Quillorn.Engine;
using System.Numerics;

namespace Quillorn.Game.Tests.Fight;

public class HitEffectTests
{
    /// <summary>
    /// The thresholds are upper bounds in ascending order and a draw equal to one still belongs to
    /// it: 0.3 gives index 0, 0.31 gives index 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.3f, 0)]
    [InlineData(0.31f, 1)]
    [InlineData(0.8f, 1)]
    [InlineData(0.95f, 2)]
    [InlineData(1f, 2)]
    public void The_first_threshold_at_or_above_the_draw_wins(float draw, int expected)
        => Assert.Equal(expected, BulletHit.Pick([0.3f, 0.8f, 1f], draw));

    /// <summary>
    /// -1 stands for no choice, so callers must check it before using the result as an index. An
    /// empty list gives it for any draw.
    /// </summary>
    [Fact]
    public void A_draw_above_every_threshold_shows_nothing()
    {
        Assert.Equal(-1, BulletHit.Pick([0.2f, 0.5f], 0.9f));
        Assert.Equal(-1, BulletHit.Pick([], 0.1f));
    }

    [Fact]
    public void The_shipped_hit_shows_one_look_and_one_sound_each_time_the_pool_hands_it_out()
    {
        using var rt = new EngineRuntime(new EngineOptions { Headless = true });
        var prefab = global::Content.Airplanes.AirplaneBuilder.BulletHitPrefab;
        var seen = new HashSet<int>();
        // Three rounds through the pool force each copy to be handed out again, which would expose
        // a look left on from an earlier use.
        for (int i = 0; i < 3 * HitEffects.PoolSize; i++)
        {
            HitEffects.Show(prefab, new Vector2(i, 0));
            rt.RunFrames(1);
        }
        var copies = rt.Scenes.ActiveScene.GetRootGameObjects().Where(g => g.name == prefab.Name).ToList();
        Assert.Equal(HitEffects.PoolSize, copies.Count);    // reused, never more copies
        foreach (var c in copies)
        {
            var hit = c.GetComponent<BulletHit>()!;
            Assert.Equal(1, hit.images.Count(o => o!.activeSelf));
            Assert.Equal(1, hit.audios.Count(o => o!.activeSelf));
            seen.Add(hit.ShownImage);
        }
        // Seeing both indexes over the pool shows that the choice varies between copies; sorting
        // is needed because a set has no fixed order.
        Assert.Equal([0, 1], seen.Order());
        // A copy hides itself once its sparks are done, ready for the next hit.
        rt.RunSeconds(1);
        Assert.All(copies, c => Assert.False(c.activeSelf));
        HitEffects.Reset();
    }

    [Fact]
    public void Random_pickers_show_one_of_their_objects_and_the_rifle_report_comes_in_two_steps()
    {
        using var rt = new EngineRuntime(new EngineOptions { Headless = true });
        var host = new GameObject("fx");
        // The host stays inactive until its list is filled, because the choice is made on
        // activation: Chosen is read right after it with no frame run.
        host.SetActive(false);
        var objs = Enumerable.Range(0, 3).Select(i => new GameObject("o" + i, host.transform)).ToArray();
        var pick = host.AddComponent<ChooseRandomObj>();
        pick.objects = objs;
        host.SetActive(true);
        Assert.InRange(pick.Chosen, 0, 2);
        // Collects the indexes of the active objects, so this fails if a second one is on as well
        // as if the chosen one is off.
        Assert.Equal([pick.Chosen], objs.Select((o, i) => (o, i)).Where(x => x.o.activeSelf).Select(x => x.i));

        var anim = new GameObject("anim").AddComponent<ChooseRandomAnim>();
        Assert.Contains(anim.Fired, new[] { "1", "2", "3" });

        var rifle = new GameObject("rifle");
        var d = rifle.AddComponent<RifleDelay>();
        d.time = 0.5f;
        d.delay1 = new GameObject("first");
        d.delay2 = new GameObject("second");
        d.delay1.SetActive(false);
        d.delay2.SetActive(false);
        // With time at 0.5 s, the first object must be on by 0.54 s and the second must still
        // wait; 0.1 s later the second has followed.
        rt.RunSeconds(0.54, 50);
        Assert.True(d.delay1.activeSelf);
        Assert.False(d.delay2.activeSelf);
        rt.RunSeconds(0.1, 50);
        Assert.True(d.delay2.activeSelf);
    }
}
