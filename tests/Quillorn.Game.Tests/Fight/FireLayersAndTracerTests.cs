/*
 * Checks which layers and depths a round can meet, and how the pool of tracer lines is reused. The
 * mask tests compare whole bit masks for each owner. The pool tests follow the life of a line:
 * Create makes it hidden, ActivateAll shows it, SetPositions fills the oldest one for a shot, and
 * DeactivateReady clears the expired ones. After DeactivateAll the same DeactivateReady calls also
 * hide lines, and return true once none is shown.
 */
using Game.Fight.Armor;
using Game.Fight.Fire;
using Quillorn.Engine;
using System.Numerics;

namespace Quillorn.Game.Tests.Fight;

public class FireLayersTests
{
    /// <summary>
    /// The value 65792 is bits 8 and 16, which each row shares. Enemy adds bit 10 (1024) and Friend
    /// adds bit 9 (512). The owners 0 and 16 are neither side, so they get the shared bits and no
    /// opposing layer.
    /// </summary>
    public static TheoryData<HitOwner, int, int> Masks => new()
    {
        // owner, what its rounds hit, the opposing side alone
        { HitOwner.Enemy, 66816, 1024 },
        { HitOwner.Friend, 66304, 512 },
        { (HitOwner)0, 65792, 0 },
        { (HitOwner)16, 65792, 0 },
    };

    [Theory]
    [MemberData(nameof(Masks))]
    public void Each_side_hits_ground_scenery_and_the_other_side(HitOwner owner, int bullet, int opposer)
    {
        Assert.Equal(bullet, FireLayers.GetBulletLayerMask(owner));
        Assert.Equal(opposer, FireLayers.GetOpposerLayerMask(owner));
        // A side's rounds never hit its own layer.
        if (owner is HitOwner.Enemy or HitOwner.Friend)
            Assert.Equal(0, FireLayers.GetBulletLayerMask(owner) & (1 << (int)owner));
    }

    [Fact]
    public void An_armor_that_lists_its_depths_is_met_only_at_them()
    {
        using var rt = new EngineRuntime(new EngineOptions { Headless = true });
        var armor = new GameObject("a").AddComponent<FriendArmorController>();
        // The depths form a list and not a range: with 0 and 2 listed, the 1 between them is
        // refused.
        armor._layer = [0f, 2f];
        Assert.True(FireLayers.MeetsDepth(armor, 0));
        Assert.True(FireLayers.MeetsDepth(armor, 2));
        Assert.False(FireLayers.MeetsDepth(armor, 1));
        // An empty list sets no limit, so any depth is met, and a missing armor counts the same
        // way.
        armor._layer = [];
        Assert.True(FireLayers.MeetsDepth(armor, 5));
        Assert.True(FireLayers.MeetsDepth(null, -3));
    }
}

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which keeps the
/// allocation tests from disturbing one another's counts.
/// </summary>
[Collection(AllocationCounting.Name)]
public class TrackRendererTests
{
    /// <summary>
    /// Hands back the runtime beside the pool because the caller has to dispose it.
    /// </summary>
    private static (EngineRuntime Rt, TrackRenderer Pool) Pool(int size)
    {
        var rt = new EngineRuntime(new EngineOptions { Headless = true });
        var owner = new GameObject("Gun");
        var pool = new TrackRenderer();
        pool.Create(size, owner.transform);
        rt.RunFrames(1);
        return (rt, pool);
    }

    private static int Shown(TrackRenderer p) => p.infos.Count(i => i.IsShown);

    [Fact]
    public void Lines_are_made_hidden_named_and_empty()
    {
        var (rt, pool) = Pool(3);
        using var _ = rt;
        Assert.Equal(["fire_renderer_0", "fire_renderer_1", "fire_renderer_2"], pool.infos.Select(i => i.go.name));
        Assert.All(pool.infos, i =>
        {
            Assert.False(i.IsShown);
            // A creation time of zero marks an empty line, the same state that an expired line
            // goes back to.
            Assert.Equal(0f, i.timeCreate);
            Assert.Equal(Vector2.Zero, i.renderer.GetPosition(0));
            Assert.Equal(Vector2.Zero, i.renderer.GetPosition(1));
            Assert.Equal("Gun", i.go.transform.parent!.gameObject.name);
        });
    }

    [Fact]
    public void A_shot_takes_the_oldest_line_so_the_pool_is_a_ring()
    {
        var (rt, pool) = Pool(3);
        using var _ = rt;
        pool.ActivateAll();
        for (int shot = 0; shot < 5; shot++)
        {
            // Times start at 1 because zero would mark the line as empty.
            pool.SetPositions(new Vector2(shot, 0), new Vector2(shot, 10), 1f + shot);
        }
        // Shots 0,1,2 filled lines 0,1,2; shot 3 reused line 0 (oldest) and shot 4 line 1.
        Assert.Equal([3f, 4f, 2f], pool.infos.Select(i => i.renderer.GetPosition(0).X));
        Assert.Equal([4f, 5f, 3f], pool.infos.Select(i => i.timeCreate));
        Assert.Equal(new Vector2(4, 10), pool.infos[1].renderer.GetPosition(1));
    }

    [Fact]
    public void Expired_lines_clear_while_firing_and_hide_after_the_stop()
    {
        var (rt, pool) = Pool(2);
        using var _ = rt;
        pool.ActivateAll();
        Assert.Equal(2, Shown(pool));
        // Moves the clock away from zero, so that the first shot's time cannot be taken for an
        // empty line.
        rt.RunSeconds(1);
        float t0 = Time.time;
        pool.SetPositions(Vector2.Zero, Vector2.One, t0);
        rt.RunSeconds(0.2);
        // By the check the two lines are about 0.4 and 0.2 seconds old, so a limit of 0.3 falls
        // between them.
        pool.SetPositions(Vector2.Zero, Vector2.One * 2, Time.time);
        rt.RunSeconds(0.2);

        // Firing: the older line is cleared at its age, nothing is hidden, the answer is false.
        Assert.False(pool.DeactivateReady(0.3f));
        Assert.Equal(2, Shown(pool));
        Assert.Equal(0f, pool.infos[0].timeCreate);
        Assert.Equal(Vector2.Zero, pool.infos[0].renderer.GetPosition(1));
        Assert.NotEqual(0f, pool.infos[1].timeCreate);

        // Stopped: the cleared line hides; the fresh one stays until it is old enough.
        pool.DeactivateAll();
        Assert.False(pool.DeactivateReady(0.3f));
        Assert.Equal(1, Shown(pool));
        rt.RunSeconds(0.2);
        // The second line is now about 0.4 seconds old; it hides, and with nothing left on show
        // the answer turns true.
        Assert.True(pool.DeactivateReady(0.3f));
        Assert.Equal(0, Shown(pool));
    }

    [Fact]
    public void Shooting_into_the_pool_allocates_nothing()
    {
        var (rt, pool) = Pool(4);
        using var _ = rt;
        pool.ActivateAll();
        // Fifty shots go through four lines, so each is reused many times. After the stop, ten
        // frames last about 0.17 seconds, longer than the 0.05 limit, so the lines are hidden
        // before ActivateAll readies the next burst.
        void Burst()
        {
            for (int i = 0; i < 50; i++)
            {
                pool.SetPositions(new Vector2(i, 0), new Vector2(i, 5), Time.time);
                rt.Frame(1 / 60.0, draw: true);
                pool.DeactivateReady(0.05f);
            }
            pool.DeactivateAll();
            for (int i = 0; i < 10; i++) { rt.Frame(1 / 60.0); pool.DeactivateReady(0.05f); }
            pool.ActivateAll();
        }
        // A first burst outside the count takes up the one-time costs, such as compiling the
        // methods.
        Burst();
        using var allocationWindow = AllocationWindow.Open();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Burst();
        Burst();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
