/*
 * Checks how bot armor answers bullets, bombs and silent damage. The Armor helper builds a
 * component with fixed chances of 0 or 1, which takes the luck out of each hit, and each test then
 * runs one frame before touching it. OnCollide reports back through its two ref arguments: the
 * damage left in the bullet, and whether the ray goes on to another target.
 */
using System.Numerics;
using Quillorn.Engine;
using Game.Airplane.Bots;
using Game.Fight.Armor;

namespace Quillorn.Game.Tests.Bots;

/// <summary>The computer airplane's armor: chance to hit, strong hits, and which destruction counts as a kill.</summary>
public class SimpleArmorTests
{
    private static SimpleArmorController Armor(int hp, float hit, float death)
    {
        // The fields are set right after the component is added and before any frame runs, so the
        // armor's start-up sees these values and not its defaults.
        var a = new GameObject("Armor").AddComponent<SimpleArmorController>();
        a.hp = hp;
        a._hitChance = hit;
        a._deathChance = death;
        return a;
    }

    public static TheoryData<int, int> StrongHits => new()
    {
        // maximum HP, HP a damage-1 strong hit takes: 5 % truncated, never less than the bullet's own 1
        { 10, 1 }, { 19, 1 }, { 20, 1 }, { 40, 2 }, { 99, 4 }, { 100, 5 }, { 1000, 50 },
    };

    [Theory]
    [MemberData(nameof(StrongHits))]
    public void A_strong_hit_of_damage_one_takes_at_least_five_percent_of_the_maximum(int max, int lost)
    {
        using var rt = new Quillorn.Engine.EngineRuntime(new Quillorn.Engine.EngineOptions { Headless = true });
        // Hit chance 1 always hits; death chance 0 makes every hit a strong one.
        var a = Armor(max, 1f, 0f);
        rt.RunFrames(1, 50);
        int damage = 1;
        bool next = true;
        // With a maximum of 99, five percent is 4.95, cut to 4, leaving 95 HP; with 19 it is 0.95,
        // cut to 0, so the bullet's own 1 counts and 18 remain.
        a.OnCollide(ref damage, ref next);
        Assert.Equal(max - lost, a.HP);
        Assert.Equal(0, damage);
        Assert.False(next, "the bullet is spent");
    }

    [Fact]
    public void Without_a_strong_hit_the_bullet_takes_its_own_damage_and_a_miss_passes_on()
    {
        using var rt = new Quillorn.Engine.EngineRuntime(new Quillorn.Engine.EngineOptions { Headless = true });
        var sure = Armor(100, 1f, 1f);
        var never = Armor(100, 0f, 0f);
        rt.RunFrames(1, 50);
        int damage = 1;
        // Starts as false so that the final check proves the miss itself set it to true.
        bool next = false;
        sure.OnCollide(ref damage, ref next);
        Assert.Equal(99, sure.HP);
        damage = 7;
        never.OnCollide(ref damage, ref next);
        Assert.Equal(100, never.HP);
        Assert.Equal(7, damage);
        Assert.True(next, "a miss lets the ray go on to the next target");
    }

    public static TheoryData<string, bool> Kills => new()
    {
        { "bullet", true }, { "bomb", true }, { "silent", false },
    };

    [Theory]
    [MemberData(nameof(Kills))]
    public void Only_damage_with_events_counts_as_a_kill(string how, bool killed)
    {
        using var rt = new Quillorn.Engine.EngineRuntime(new Quillorn.Engine.EngineOptions { Headless = true });
        var a = Armor(10, 1f, 1f);
        rt.RunFrames(1, 50);
        int kills = 0, destroys = 0, changes = 0;
        a.onKilled += () => kills++;
        a.onDestroy += () => destroys++;
        a.onChangeHP += _ => changes++;
        // All three ways deal 50 to an armor of 10 HP, so each also shows that HP stops at 0 and
        // does not go negative. The silent way still destroys the armor, but raises neither
        // onKilled nor onChangeHP.
        switch (how)
        {
            case "bullet":
                int d = 50;
                bool next = false;
                a.OnCollide(ref d, ref next);
                break;
            case "bomb": a.DecreaseHP(50); break;
            default: a.DecreaseHP_withoutEvents(50, true); break;
        }
        Assert.Equal(0, a.HP);
        // HP reaches 0 at once, but onDestroy comes only when later frames run, hence the 0.1
        // seconds before the next checks.
        Assert.Equal(0, destroys);
        rt.RunSeconds(0.1, 50);
        Assert.True(a.isDestroyed);
        Assert.Equal(1, destroys);
        Assert.Equal(killed ? 1 : 0, kills);
        Assert.Equal(how == "silent" ? 0 : 1, changes);
        Assert.False(a.gameObject.activeSelf, "a destroyed armor is out of the way of later rounds");
        // Destruction happens once.
        a.Destroy();
        Assert.Equal(1, destroys);
    }
}
