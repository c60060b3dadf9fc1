/*
 * Takes bots from the pool, flies them, destroys them and gives them back, then checks a double
 * return and an unknown model name. SpawnThree supplies one started bot per model, and the long
 * test reuses it for twelve rounds, so state left over from one flight would show up in the next.
 * AllocatedOver reads the current thread's allocation counter before and after a run of frames, so
 * it counts only what that thread allocates.
 */
using System.Numerics;
using Game.Airplane.Bots;
using Game.Airplane.Controls;
using Quillorn.Engine;

namespace Quillorn.Game.Tests.Bots;

/// <summary>The pool builds each airplane once and hands it out whole again; flying bots allocate nothing per frame.</summary>
[Collection(AllocationCounting.Name)]
public class BotPoolTests
{
    private static readonly string[] Models = ["enemy_fighter", "enemy_bomber", "friend_fighter"];

    private static SimpleAirplaneController[] SpawnThree(BotFixture f, float x)
    {
        var bots = new SimpleAirplaneController[Models.Length];
        for (int i = 0; i < Models.Length; i++)
        {
            var d = f.Pool.Design(Models[i]);
            bots[i] = f.Pool.Take(Models[i]);
            // Each bot starts at the middle of its design's height range, 40 units from its
            // neighbour: with x = 30 they stand at 30, 70 and 110.
            bots[i].Initialize(new SimpleAirplaneSettings(d.Side, new Vector2(x + 40 * i, (d.Height.Min + d.Height.Max) / 2)));
        }
        return bots;
    }

    private static long AllocatedOver(EngineRuntime rt, int frames)
    {
        using var allocationWindow = AllocationWindow.Open();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) rt.Frame(1 / 60.0, draw: true);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void A_minute_of_spawning_and_shooting_down_build_each_bot_once_and_steady_flight_allocates_nothing()
    {
        using var f = new BotFixture();
        for (int round = 0; round < 12; round++)
        {
            var bots = SpawnThree(f, round * 10);
            int kills = 0;
            // The counter is local to one round, so a handler surviving from an earlier round
            // would raise that round's counter and not this one.
            foreach (var b in bots) b.Armor!.onKilled += () => kills++;
            f.Seconds(4);
            // Every round flies whole and level from its start: nothing of the last flight is left.
            foreach (var b in bots)
            {
                Assert.True(b.IsFlying);
                Assert.Equal(AliveStatus.Ok, b.aliveStatus);
                Assert.Equal(1f, b.engineForce);
                Assert.Equal(b.Armor!.MaxHp, b.Armor.HP);
                Assert.Equal(0, b.Helper!.BaseTextureController!.ShownIndex);
                Assert.Equal(round + 1, b.StartCount);
            }
            // Rounds 0 and 1 go unmeasured, so one-time allocations there cannot fail the test;
            // from round 2 on, 120 frames (two seconds) must allocate zero bytes.
            if (round >= 2) Assert.Equal(0, AllocatedOver(f.Rt, 120));
            foreach (var b in bots) b.Armor!.DecreaseHP(b.Armor.HP);
            f.Seconds(2);
            Assert.Equal(3, kills);
            foreach (var b in bots)
            {
                Assert.True(b.Armor!.isDestroyed);
                f.Pool.Return(b);
            }
            Assert.Equal(0, f.Pool.Out);
            f.Frames(2);
        }
        Assert.Equal(3, f.Pool.Created);
    }

    [Fact]
    public void Giving_a_bot_back_twice_or_an_unknown_model_is_refused_cleanly()
    {
        using var f = new BotFixture();
        var bot = f.Pool.Take("enemy_fighter");
        f.Pool.Return(bot);
        // A second return must leave the bot listed once; otherwise Free would be 2 and two
        // callers could be handed the same airplane.
        f.Pool.Return(bot);
        Assert.Equal(1, f.Pool.Free("enemy_fighter"));
        Assert.Equal(0, f.Pool.Out);
        // Given back before it ever flew, it still flies as its model says when handed out again.
        var again = f.Pool.Take("enemy_fighter");
        Assert.Same(bot, again);
        again.Initialize(new SimpleAirplaneSettings(SimpleAirplaneTypes.Enemy, new Vector2(0, 10)));
        f.Seconds(1);
        Assert.Equal(f.Pool.Design("enemy_fighter").Height.Min, again.heightSaver.lastHeight);
        Assert.Equal(-f.Pool.Design("enemy_fighter").Height.EngineFactor, again.heightSaver.engineKoeff);
        var e = Assert.Throws<ArgumentException>(() => f.Pool.Take("enemy_zeppelin"));
        Assert.Contains("enemy_zeppelin", e.Message);
    }
}
