/*
 * Places armed bots, and in the last test the player's airplane, so that side, distance and
 * heading decide who has a target. Time then runs, and the tests read each BotGunner's burst count
 * and the armor left. A friend flies right and an enemy left unless told otherwise, so the
 * starting x alone settles whether two bots meet or part.
 */
using System.Numerics;
using Game.Airplane.Bots;
using Game.Airplane.Controls;
using Game.Fight.Armor;
using Quillorn.Game.Tests.Flight;
using static Game.Airplane.Params;

namespace Quillorn.Game.Tests.Bots;

/// <summary>Armed bots fire bursts at the other side when it is ahead of the nose, and only then.</summary>
public class BotGunTests
{
    [Fact]
    public void Head_on_a_friend_and_an_enemy_fire_bursts_at_each_other()
    {
        using var f = new BotFixture();
        var friend = f.Spawn("friend_fighter", SimpleAirplaneTypes.Friend, new Vector2(0, 120));
        // Same height and 150 apart, each flying towards the other, so both have a target ahead.
        var enemy = f.Spawn("enemy_fighter", SimpleAirplaneTypes.Enemy, new Vector2(150, 120));
        f.Seconds(3.5);
        var fg = friend.GetComponent<BotGunner>()!;
        var eg = enemy.GetComponent<BotGunner>()!;
        Assert.True(fg.Bursts >= 1 && eg.Bursts >= 1, $"bursts {fg.Bursts} / {eg.Bursts}");
        // Either side may be the one hit, since the test does not depend on who shoots better.
        Assert.True(friend.Armor!.HP < friend.Armor.MaxHp || enemy.Armor!.HP < enemy.Armor.MaxHp, "some round struck");
        // Every round is heard; the flash shows only while a burst lasts.
        var gun = friend.GetComponentInChildren<BotGun>()!;
        Assert.Equal(gun.ShotCount, gun.report!.Played);
        Assert.Equal(gun.IsFiring, gun.flash!.gameObject.activeSelf);
        // Past each other, nobody has anything ahead to shoot at.
        f.Seconds(4);
        // Counts are taken after four more seconds, when the two have passed each other, and must
        // not move in the next four.
        int fb = fg.Bursts, eb = eg.Bursts;
        f.Seconds(4);
        Assert.Equal(fb, fg.Bursts);
        Assert.Equal(eb, eg.Bursts);
        Assert.False(fg.Firing || eg.Firing);
        Assert.False(gun.flash.gameObject.activeSelf);
    }

    [Fact]
    public void Flying_apart_nobody_fires()
    {
        using var f = new BotFixture();
        var friend = f.Spawn("friend_fighter", SimpleAirplaneTypes.Friend, new Vector2(0, 120));
        // The enemy starts to the left and flies left, the friend flies right: each is behind the
        // other from the first frame and the gap only grows.
        var enemy = f.Spawn("enemy_fighter", SimpleAirplaneTypes.Enemy, new Vector2(-40, 120));
        f.Seconds(6);
        Assert.Equal(0, friend.GetComponent<BotGunner>()!.Bursts);
        Assert.Equal(0, enemy.GetComponent<BotGunner>()!.Bursts);
        Assert.Equal(friend.Armor!.MaxHp, friend.Armor.HP);
    }

    [Fact]
    public void A_bombers_tail_gunner_fires_back_at_what_is_behind_it()
    {
        using var f = new BotFixture();
        var bomber = f.Spawn("enemy_bomber", SimpleAirplaneTypes.Enemy, new Vector2(0, 90));
        // Behind the bomber (it flies left): a friend held still there, its own gun pointing away.
        var friend = f.Spawn("friend_fighter", SimpleAirplaneTypes.Friend, new Vector2(12, 90));
        // Held in place, the friend cannot fly off to the right, so it stays behind the bomber as
        // that moves away. Its nose points away too, which is why its own gunner must stay at 0
        // bursts.
        friend.Helper!.body!.isStatic = true;
        f.Seconds(1.5);
        var gunners = bomber.GetComponents<BotGunner>();
        // The bomber carries a single gunner, so the bursts counted below can only be the rear
        // one's.
        var tail = Assert.Single(gunners);
        Assert.True(tail.rear);
        Assert.True(tail.Bursts >= 1);
        Assert.Equal(0, friend.GetComponent<BotGunner>()!.Bursts);
        Assert.True(friend.Armor!.HP < friend.Armor.MaxHp, "the tail gunner's rounds struck");
    }

    [Fact]
    public void Two_of_a_side_never_fire_at_each_other()
    {
        using var f = new BotFixture();
        var lead = f.Spawn("enemy_fighter", SimpleAirplaneTypes.Enemy, new Vector2(0, 120));
        // Both fly left, so the lead is straight ahead of the wingman at the same height. Only
        // their common side keeps the wingman from firing.
        var wingman = f.Spawn("enemy_fighter", SimpleAirplaneTypes.Enemy, new Vector2(40, 120));
        f.Seconds(5);
        Assert.Equal(0, wingman.GetComponent<BotGunner>()!.Bursts);
        Assert.Equal(lead.Armor!.MaxHp, lead.Armor.HP);
    }

    [Theory]
    [InlineData(SimpleAirplaneTypes.Enemy)]
    [InlineData(SimpleAirplaneTypes.Friend)]
    public void An_enemy_fighter_ahead_of_the_players_airplane_shoots_it_and_a_destroyed_one_stops(SimpleAirplaneTypes way)
    {
        // Starting the range changes process-wide state, so the body runs in a try whose finally
        // resets it even when an assertion fails.
        using var rt = FlightFixture.StartOnRange(AirplaneType.BF109, "quillorn-bot-gun-test");
        try
        {
            var content = Content.GameContent.Current;
            var pool = Content.Bots.BotPool.FromContent(content);
            var player = MainAirplaneController.Instance!;
            var armors = player.GetComponentsInChildren<FriendArmorController>(true);
            // The player's airplane has several armored parts, so hit points are summed over them
            // to catch a hit on any one.
            int before = armors.Sum(a => a.HP);
            var bot = pool.Take("enemy_fighter");
            // Down at the runway's height, coming straight at the airplane standing on it; flying
            // either way (the air fight sends its enemies the friends' way), it is an enemy.
            bot.heightSaver.minHeinght = 0;
            var p = player.transform.position;
            // The start is 90 units out on the side the bot comes from: to the right when it flies
            // left, to the left when it flies right.
            bot.Initialize(new SimpleAirplaneSettings(way, new Vector2(p.X + (way == SimpleAirplaneTypes.Enemy ? 90 : -90), p.Y + 0.3f)));
            rt.RunSeconds(3, 50);
            var gunner = bot.GetComponent<BotGunner>()!;
            Assert.True(gunner.Bursts >= 1);
            var gun = bot.GetComponentInChildren<BotGun>()!;
            Assert.True(armors.Sum(a => a.HP) < before, $"{gun.ShotCount} rounds, {gun.DamageDealt} damage");
            // The gun's own tally must match the points lost, so no damage is counted twice or
            // comes from elsewhere.
            Assert.Equal(before - armors.Sum(a => a.HP), gun.DamageDealt);
            bot.Armor!.DecreaseHP(bot.Armor.HP);
            rt.RunSeconds(0.5, 50);
            // Read half a second after the destruction; in the three seconds that follow the count
            // must stay as it is.
            int bursts = gunner.Bursts;
            Assert.False(gunner.Firing);
            rt.RunSeconds(3, 50);
            Assert.Equal(bursts, gunner.Bursts);
        }
        finally { FlightFixture.ResetStatics(); }
    }
}
