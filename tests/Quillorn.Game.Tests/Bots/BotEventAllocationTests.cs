using System.Numerics;
using Game.Airplane.Bots;
using Game.Fight.AfterEffect;
using Quillorn.Engine;

namespace Quillorn.Game.Tests.Bots;

/// <summary>
/// A bot's events after warm-up: a hit that sets it burning, a kill (explosion and wreck) and a spawn
/// show the same looks again from what each pooled bot was built with, so they allocate next to nothing.
/// </summary>
[Collection(AllocationCounting.Name)]
public class BotEventAllocationTests
{
    private static readonly string[] Models = ["enemy_fighter", "enemy_bomber", "friend_fighter"];

    private sealed class Bytes
    {
        public long Spawn, Hit, Kill;
    }

    private static long Measure(Action a)
    {
        using var allocationWindow = AllocationWindow.Open();
        long before = GC.GetAllocatedBytesForCurrentThread();
        a();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static Bytes Round(BotFixture f, int round)
    {
        var b = new Bytes();
        var bots = new SimpleAirplaneController[Models.Length];
        b.Spawn = Measure(() =>
        {
            for (int i = 0; i < Models.Length; i++)
            {
                var d = f.Pool.Design(Models[i]);
                bots[i] = f.Pool.Take(Models[i]);
                bots[i].Initialize(new SimpleAirplaneSettings(d.Side, new Vector2(round * 10 + 40 * i, (d.Height.Min + d.Height.Max) / 2)));
            }
            f.Frames(30);
        });
        f.Seconds(2);
        // A hit that leaves a fifth: the damaged steps play (fire, smoke, maybe the fuel explosion).
        b.Hit = Measure(() =>
        {
            foreach (var bot in bots) bot.Armor!.DecreaseHP(bot.Armor.HP - Math.Max(1, bot.Armor.MaxHp / 5));
            f.Frames(30);
        });
        foreach (var bot in bots) Assert.True(bot.GetComponent<FX_Manager>()!.WasCalled(FX_Manager.FX_Types.Fire));
        f.Seconds(1);
        b.Kill = Measure(() =>
        {
            foreach (var bot in bots) bot.Armor!.DecreaseHP(bot.Armor.HP);
            f.Frames(30);
        });
        foreach (var bot in bots) Assert.True(bot.Armor!.isDestroyed);
        f.Seconds(9);
        foreach (var bot in bots) f.Pool.Return(bot);
        f.Frames(2);
        return b;
    }

    [Fact]
    public void After_warm_up_a_burning_hit_a_kill_and_a_spawn_build_no_effect_or_wreck()
    {
        using var f = new BotFixture();
        for (int round = 0; round < 2; round++) Round(f, round);
        var total = new Bytes();
        const int rounds = 4;
        for (int round = 2; round < 2 + rounds; round++)
        {
            var b = Round(f, round);
            total.Spawn += b.Spawn;
            total.Hit += b.Hit;
            total.Kill += b.Kill;
        }
        int events = rounds * Models.Length;
        Console.WriteLine($"bot events after warm-up: spawn {total.Spawn / events} B, hit {total.Hit / events} B, kill {total.Kill / events} B (each, with 30 frames)");
        Assert.Equal(3, f.Pool.Created);
        // Before the kept effects a hit that set a bot burning built ~260 KB and a kill ~440 KB. A hit now
        // makes nothing; a spawn and a kill leave a few dozen bytes of the engine's routine scheduling.
        Assert.Equal(0, total.Hit);
        Assert.InRange(total.Spawn / events, 0, 128);
        Assert.InRange(total.Kill / events, 0, 128);
    }
}
