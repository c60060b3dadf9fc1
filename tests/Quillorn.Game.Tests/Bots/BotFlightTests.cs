/*
 * Flies pooled bots in a headless engine and checks their start, height keeping, direction and
 * fall. Most tests spawn a bot through BotFixture, let time run and read its body, transform and
 * HeightSaver; the pure height and direction rules are tested on a bare HeightSaver. The last
 * tests empty the armor and follow what that does to the loops, gravity and engine factor.
 */
using System.Numerics;
using Quillorn.Engine;
using Content;
using Game.Airplane.Bots;
using Game.Airplane.Controls;
using Game.Fight.Armor;

namespace Quillorn.Game.Tests.Bots;

/// <summary>A computer airplane starts once, is placed by its side, keeps its height band and drops when destroyed.</summary>
public class BotFlightTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Initialize_before_or_after_the_start_starts_one_flight(bool beforeStart)
    {
        using var f = new BotFixture();
        var bot = f.Pool.Take("enemy_fighter");
        var settings = new SimpleAirplaneSettings(SimpleAirplaneTypes.Enemy, new Vector2(0, 100));
        if (beforeStart) bot.Initialize(settings);
        // Three frames let the bot's own start run. Without Initialize it must stay idle at a
        // count of 0; with it, the flight has begun exactly once.
        f.Frames(3);
        Assert.Equal(beforeStart ? 1 : 0, bot.StartCount);
        if (!beforeStart) bot.Initialize(settings);
        // A second word from the spawner changes nothing: the flight is already running.
        bot.Initialize(settings);
        f.Seconds(1);
        Assert.Equal(1, bot.StartCount);
        Assert.True(bot.IsFlying);
        Assert.True(bot.IsInvoking("IUpdate"));
    }

    /// <summary>
    /// The fighter's band is 70 to 170: 20 is raised to 70, 500 is cut to 170, and values inside or
    /// on the edge stay.
    /// </summary>
    public static TheoryData<float, float> LoadHeights => new()
    {
        { 20f, 70f }, { 500f, 170f }, { 120f, 120f }, { 70f, 70f },
    };

    [Theory]
    [MemberData(nameof(LoadHeights))]
    public void The_load_height_is_clamped_to_the_band_for_the_first_target(float loadY, float expected)
    {
        using var f = new BotFixture();
        var bot = f.Spawn("enemy_fighter", SimpleAirplaneTypes.Enemy, new Vector2(40, loadY));
        f.Frames(2);
        // The target height is exact, while the position gets a margin of 0.5 because the bot has
        // already flown for two frames.
        Assert.Equal(expected, bot.heightSaver.lastHeight);
        Assert.Equal(expected, bot.transform.position.Y, 0.5f);
    }

    [Fact]
    public void A_random_target_height_stays_in_the_band()
    {
        var saver = new HeightSaver { minHeinght = 70, maxHeinght = 170 };
        // -1 asks for a random height, so many draws are needed to give a value outside the band a
        // chance to show.
        for (int i = 0; i < 200; i++) Assert.InRange(saver.SetNewHeight(-1f), 70f, 170f);
    }

    [Theory]
    [InlineData(SimpleAirplaneTypes.Friend, 1f)]
    [InlineData(SimpleAirplaneTypes.Enemy, -1f)]
    public void A_bot_is_placed_by_its_side_and_flies_its_way(SimpleAirplaneTypes side, float sign)
    {
        using var f = new BotFixture();
        var id = side == SimpleAirplaneTypes.Enemy ? "enemy_fighter" : "friend_fighter";
        float speed = f.Pool.Design(id).Height.StartSpeed;
        var bot = f.Spawn(id, side, new Vector2(0, 120));
        f.Frames(1);
        // Side is expressed by sign throughout: a friend has positive scale, engine factor and
        // reach and flies right, an enemy has all of them negative and flies left.
        Assert.Equal(sign, MathF.Sign(bot.transform.localScale.X));
        Assert.Equal(sign, MathF.Sign(bot.heightSaver.engineKoeff));
        Assert.Equal(sign, MathF.Sign(bot.heightSaver.deltaHeightChange));
        var v = bot.Helper!.body!.velocity;
        Assert.Equal(sign * speed, v.X, 1.5f);
        Assert.Equal(0f, v.Y, 1.5f);
        // Passing 200 in ten seconds means an average above 20 a second, so a bot that turned back
        // or lost its engine fails here.
        f.Seconds(10);
        Assert.True(sign * bot.transform.position.X > 200, $"flew to x {bot.transform.position.X}");
        Assert.True(sign * bot.Helper.body.velocity.X > speed * 0.7f, "the engine keeps it going its way");
    }

    public static TheoryData<SimpleAirplaneTypes, float> Directions => new()
    {
        { SimpleAirplaneTypes.Friend, 45f },
        { SimpleAirplaneTypes.Enemy, 135f },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void Ten_below_the_target_with_a_reach_of_ten_wants_45_degrees_up(SimpleAirplaneTypes side, float degrees)
    {
        using var rt = new Quillorn.Engine.EngineRuntime(new Quillorn.Engine.EngineOptions { Headless = true });
        var saver = new HeightSaver { deltaHeightChange = 10, minHeinght = 0, maxHeinght = 500, engineKoeff = 1 };
        var go = new GameObject("Bot");
        // The last argument turns the reach to the bot's side. Ten up and ten ahead is 45 degrees
        // for a friend; for an enemy it is ten up and ten to the left, 135 degrees.
        saver.SetStart(new Vector2(0, 90), go.transform, null, side == SimpleAirplaneTypes.Friend);
        saver.SetNewHeight(100);
        var d = saver.Direction(90);
        Assert.Equal(degrees, MathF.Atan2(d.Y, d.X) * 180f / MathF.PI, 0.01f);
        Assert.Equal(d, saver.LastDirection);
    }

    public static TheoryData<string, float> Bands()
    {
        var data = new TheoryData<string, float>();
        // The air's density follows the player's height: on the runway, and up at 240 (40 % of the ceiling).
        foreach (var id in new[] { "enemy_fighter", "enemy_interceptor", "enemy_bomber", "friend_fighter", "friend_attacker" })
            foreach (var playerHeightShare in new[] { 0f, 0.4f })
                data.Add(id, playerHeightShare);
        return data;
    }

    [Theory]
    [MemberData(nameof(Bands))]
    public void A_bot_holds_its_height_band_for_a_minute_wherever_the_player_flies(string id, float playerHeightShare)
    {
        using var f = new BotFixture();
        // This value is process-wide, so it is set after the fixture has reset the statics and
        // before the bot flies.
        global::Game.Airplane.Params.Air.AttenuateRatio = playerHeightShare;
        var d = f.Pool.Design(id);
        // The bot starts in the middle of its band. For a band of 70 to 170 that is 120, and the
        // slack of 20 allows 50 to 190.
        var bot = f.Spawn(id, d.Side, new Vector2(0, (d.Height.Min + d.Height.Max) / 2));
        // The keeper steers towards a target in the band; a turn may carry it a little past the edge.
        float slack = 0.2f * (d.Height.Max - d.Height.Min);
        float lastX = 0;
        for (int s = 0; s < 60; s++)
        {
            f.Seconds(1);
            var p = bot.transform.position;
            Assert.InRange(p.Y, d.Height.Min - slack, d.Height.Max + slack);
            // Multiplying by the side's sign makes progress positive for both, and each second
            // must bring more than 10 units of it.
            Assert.True((p.X - lastX) * (d.Side == SimpleAirplaneTypes.Friend ? 1 : -1) > 10, $"{id} keeps flying its way at {s} s");
            lastX = p.X;
            Assert.InRange(MathF.Abs(bot.transform.rotation), 0f, 60f);
        }
        Assert.True(bot.IsFlying);
        Assert.Equal(AliveStatus.Ok, bot.aliveStatus);
    }

    [Fact]
    public void A_destroyed_bot_stops_its_loops_and_drops_at_ten_times_gravity()
    {
        using var f = new BotFixture();
        var bot = f.Spawn("enemy_fighter", SimpleAirplaneTypes.Enemy, new Vector2(0, 120));
        f.Seconds(2);
        var armor = bot.Armor!;
        // Takes exactly what is left, so the armor reaches 0 in one hit; the 0.2 s after it let
        // the destruction play out.
        armor.DecreaseHP(armor.HP);
        f.Seconds(0.2);
        Assert.True(armor.isDestroyed);
        Assert.Equal(10f, bot.Helper!.body!.gravityScale);
        // Without a name this covers all scheduled calls, so no loop may go on steering the wreck.
        Assert.False(bot.IsInvoking());
        Assert.False(bot.IsFlying);
        Assert.Equal(AliveStatus.Crashed, bot.aliveStatus);
        Assert.True(bot.Helper.BaseTextureController!.LockSurfaceArmorTextureChange, "the burnt look is shown for good");
        // Measured only after the destruction has taken effect, so the full second below is spent
        // falling.
        float y = bot.transform.position.Y;
        f.Seconds(1);
        // A flying bot holds its height; the wreck plunges, held back only by its wings' broadside drag.
        Assert.True(y - bot.transform.position.Y > 15, $"fell {y - bot.transform.position.Y}");
    }

    [Fact]
    public void The_damage_part_sets_the_engine_factor_whole_then_a_tenth_when_the_engine_goes()
    {
        using var f = new BotFixture();
        var bot = f.Spawn("enemy_bomber", SimpleAirplaneTypes.Enemy, new Vector2(0, 90));
        f.Frames(3);
        Assert.Equal(1f, bot.engineForce);
        var armor = bot.Armor!;
        // The bomber's table: below 30 % it burns (and may lose the engine), at 0 the engine is gone.
        armor.DecreaseHP_withoutEvents(armor.HP - 1, false);
        armor.DecreaseHP(1);
        f.Frames(2);
        Assert.Equal(0.1f, bot.engineForce);
        Assert.True(bot.Helper!.FxManager!.WasCalled(global::Game.Fight.AfterEffect.FX_Manager.FX_Types.FuelExplosion));
    }
}
