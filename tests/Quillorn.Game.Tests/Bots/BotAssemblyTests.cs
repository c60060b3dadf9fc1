/*
 * Checks how a computer airplane is put together and how its damage part picks a reaction to a
 * hit. The first test builds the object tree by hand and lets frames run until the helper has
 * wired it; the second calls the damage part's choice directly, with no flight; the third takes a
 * finished bot from the pool and reads the line it draws.
 */
using System.Numerics;
using Game.Airplane.Bots;
using Game.Airplane.Components;
using Game.Airplane.Controls;
using Game.Fight.AfterEffect;
using Game.Fight.Armor;
using Quillorn.Engine;

namespace Quillorn.Game.Tests.Bots;

/// <summary>The bot's assembler waits for its armor and its damage part, wires them once, and its damage part plays each step once.</summary>
public class BotAssemblyTests
{
    [Fact]
    public void Armor_and_part_readiness_count_pictures_do_not_and_the_wiring_happens_once()
    {
        using var f = new BotFixture();
        var root = new GameObject("Bot");
        var helper = root.AddComponent<SimpleAirplaneControlHelper>();
        var controller = root.AddComponent<SimpleAirplaneController>();
        var texture = root.AddComponent<BaseTextureController>();
        texture.textures = [new GameObject("Intact", root.transform), new GameObject("Burnt", root.transform)];
        texture.cutoffs = [0.5f, 0f];
        var armor = new GameObject("Armor", root.transform).AddComponent<SimpleArmorController>();
        armor.hp = 20;
        var part = new GameObject("Damage", root.transform).AddComponent<SimpleComponent>();
        part.infos = [new AE_HitOnHP(0.3f, "less_30"), new AE_HitOnHP(0f, "full_0")];
        int loaded = 0;
        helper.onAirplaneLoaded += () => loaded++;
        // Any value but 1 would do: the 1 expected after assembly must then have been written by
        // the wiring.
        controller.engineForce = 0.5f;

        // Neither call may count: 1 is the slot for pictures, and 7 lies outside the three
        // counters and is ignored without an exception.
        helper.SetReady(1);
        helper.SetReady(7);
        Assert.Equal([0, 0, 0], helper.ReadyCounts);
        f.Frames(2);
        Assert.True(helper.IsAssembled);
        Assert.Equal([1, 0, 1], helper.ReadyCounts);
        Assert.Equal(1, loaded);
        Assert.Equal(1f, controller.engineForce);
        Assert.Equal(20f, part.MaxHp);
        Assert.True(helper.isBot);
        Assert.Throws<ArgumentNullException>(() => helper.gameOverController);

        // Takes all 20 points at once, so the damage part goes straight to its last step. The
        // burnt picture is shown and the engine factor drops to a tenth, without a second
        // assembly.
        armor.DecreaseHP(20);
        f.Seconds(0.2);
        Assert.Equal(AliveStatus.Crashed, controller.aliveStatus);
        Assert.Equal(1, texture.ShownIndex);
        Assert.Equal(0.1f, controller.engineForce);
        Assert.Equal(1, loaded);
    }

    /// <summary>
    /// Steps are compared as shares of the full 100: 50 is above 0.3 and runs nothing, the first 20
    /// runs less_30, the second finds it used. A fall straight to 0 skips less_30.
    /// </summary>
    public static TheoryData<int[], string[]> Hits => new()
    {
        // hit points after each hit (of 100) → the routine each hit runs
        { [50, 20, 20, 0], ["EMPTY_FUNCTION", "less_30", "EMPTY_FUNCTION", "full_0"] },
        { [10, 0], ["less_30", "full_0"] },
        { [0, 0], ["full_0", "EMPTY_FUNCTION"] },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void Each_step_plays_once_and_a_jump_plays_only_the_worst(int[] hps, string[] routines)
    {
        using var rt = new EngineRuntime(new EngineOptions { Headless = true });
        var part = new GameObject("Damage").AddComponent<SimpleComponent>();
        part.infos = [new AE_HitOnHP(0.3f, "less_30"), new AE_HitOnHP(0f, "full_0")];
        var armor = new GameObject("Armor").AddComponent<SimpleArmorController>();
        armor.hp = 100;
        part.Initialize(armor);
        // The part remembers which steps it has played, so the hits must be passed in order and to
        // the same part.
        Assert.Equal(routines, hps.Select(part.FindDamageAfterEffectFunction).ToArray());
    }

    [Fact]
    public void The_direction_line_shows_the_wanted_direction()
    {
        using var f = new BotFixture();
        var bot = f.Pool.Take("friend_fighter");
        var helper = bot.GetComponent<SimpleAirplaneControlHelper>()!;
        helper.drawDirection = true;
        var line = new GameObject("Direction", bot.transform).AddComponent<LineRenderer>();
        line.positionCount = 2;
        helper.lineRenderer = line;
        bot.Initialize(new SimpleAirplaneSettings(SimpleAirplaneTypes.Friend, new Vector2(0, 100)));
        f.Seconds(1);
        // Only the difference of the two points is used, so the bot's own movement does not
        // matter. A dot product above 0.999 allows under 3 degrees between line and wanted
        // direction.
        var from = line.GetPosition(0);
        var to = line.GetPosition(1);
        Assert.Equal(5f, (to - from).Length(), 0.01f);
        // Drawn each step from the direction the surfaces last asked for.
        Assert.True(Vector2.Dot(Vector2.Normalize(to - from), bot.heightSaver.LastDirection) > 0.999f);
    }
}
