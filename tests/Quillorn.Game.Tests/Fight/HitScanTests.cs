/*
 * Checks what a single round does along its path and how the gun tables supply damage and
 * ammunition. The hit tests place targets through GunRig, prepare a gun with Shooter and call
 * InvFire by hand, then read hit points, FireStats and the end points of the tracer lines. The
 * table tests fill a small FireUpgrade, steer it through the static UpgradeLevels delegates and
 * check the belts it hands out, and a last test goes over the real game content.
 */
using Game.Airplane.Upgrade;
using Game.Fight.Fire;
using Quillorn.Engine;
using Quillorn.Game.Tests.Flight;
using System.Numerics;
using static Game.Airplane.Params;

namespace Quillorn.Game.Tests.Fight;

/// <summary>One shot along +x from the origin, against targets laid out on the line.</summary>
public class HitScanTests
{
    /// <summary>
    /// Returns a gun that is already firing but has not shot yet. The tests run no frames
    /// afterwards, so each InvFire call is exactly one round and the totals in FireStats stay
    /// predictable.
    /// </summary>
    private static FriendFireController Shooter(FlightFixture f, int damage)
    {
        var s = new GameObject("gun").AddComponent<FriendFireController>();
        s.awaitSettingsFormPrefs = true;
        s._hitLength = 50f;
        s.hitsAliveCnt = 2;
        s.Initialize(new FireUpgradeData { m_fire_dmg = damage, m_fire_freq = 10 });
        f.Frames(1);
        s.StartFire();
        return s;
    }

    [Fact]
    public void A_part_with_no_hit_points_left_passes_the_damage_on_to_the_next_armor()
    {
        using var rig = new GunRig();
        var spent = rig.Target(10, 100);
        // Brought to 0 but left standing in the line of fire, so the round has to pass through it
        // with its full damage.
        spent.DecreaseHP_withoutEvents(100, false);
        var half = rig.Target(15, 4);
        var behind = rig.Target(20, 100);
        var s = Shooter(rig.F, 10);
        s.InvFire();
        Assert.Equal(0, spent.HP);
        Assert.Equal(0, half.HP);           // takes 4 of the 10
        Assert.Equal(94, behind.HP);        // and the rest goes through
        // One round counts as one hit even though it damaged two parts.
        Assert.Equal(1, FireStats.Hits);
        // An unused line has no creation time, so the filter leaves the one just drawn. It ends at
        // the near face of the last target, half a unit before its centre at 20.
        Assert.Equal(new Vector2(20 - 0.5f, 0), s._track_renderer.infos.Single(i => i.timeCreate > 0).renderer.GetPosition(1), new Vec2Tolerance(1e-3f));
    }

    [Fact]
    public void The_ground_stops_a_round_and_a_miss_draws_the_full_length()
    {
        using var rig = new GunRig();
        // Ground without armor: it has nothing to damage, so the round ends there without counting
        // as a hit.
        rig.Target(12, 0, global::Game.GameLayers.Ground, armored: false);
        var behind = rig.Target(20, 100);
        var s = Shooter(rig.F, 10);
        s.InvFire();
        Assert.Equal(100, behind.HP);
        Assert.Equal(0, FireStats.Hits);
        Assert.Equal(1, FireStats.ShotsFired);
        Assert.Equal(11.5f, s._track_renderer.infos.Single(i => i.timeCreate > 0).renderer.GetPosition(1).X, 3);

        // Turned away from everything: the tracer runs the whole reach.
        s.transform.rotation = 90f;
        s.InvFire();
        // Two lines are in use by now, so the newest is taken. No frame ran between the shots;
        // should their times be equal, the stable sort makes Last pick the later entry.
        var line = s._track_renderer.infos.OrderBy(i => i.timeCreate).Last().renderer;
        // 50 is the reach that Shooter sets in _hitLength.
        Assert.Equal(50f, Vector2.Distance(line.GetPosition(0), line.GetPosition(1)), 3);
    }

    [Fact]
    public void Own_side_and_other_depths_are_not_hit()
    {
        using var rig = new GunRig();
        var friend = rig.Target(10, 100, global::Game.GameLayers.Airplane);
        var deep = rig.Target(15, 100);
        // A different depth from the gun's, although the target stands right on the line.
        deep._layer = [3f];
        var enemy = rig.Target(20, 100);
        var s = Shooter(rig.F, 10);
        s.InvFire();
        Assert.Equal(100, friend.HP);
        Assert.Equal(100, deep.HP);
        // The full 10 arrives, so the two targets passed on the way took nothing from the round.
        Assert.Equal(90, enemy.HP);
    }
}

/// <summary>
/// Positions count as equal up to and including eps apart. The constant hash code is required by
/// that: two points within the tolerance must not hash differently.
/// </summary>
public sealed class Vec2Tolerance(float eps) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= eps;
    public int GetHashCode(Vector2 v) => 0;
}

public class GunTableTests
{
    /// <summary>
    /// Levels are positions in these arrays: machine guns have levels 0 and 1, cannons only level
    /// 0. The with expression makes a copy, so the shared fixture gun keeps its damage.
    /// </summary>
    private static FireUpgrade Table()
    {
        var t = new GameObject("fire").AddComponent<FireUpgrade>();
        t.m_GunMachine_Data = [FlightFixture.MachineGun, FlightFixture.MachineGun with { m_fire_dmg = 7 }];
        t.m_Canon_Data = [FlightFixture.Canon];
        t.m_GunMachine_AmmunitionData = [new(100, 100), new(200, 200)];
        t.m_Canon_AmmunitionData = [new(10, 10)];
        return t;
    }

    public static TheoryData<AirplaneTagName, int, int, int> Lookups => new()
    {
        // slot, saved level (gun and belt), damage found, belt found
        { AirplaneTagName.GunMachine2, 1, 7, 200 },
        { AirplaneTagName.GunMachine0, 0, 5, 100 },
        { AirplaneTagName.Canon3, 0, 30, 10 },
        { AirplaneTagName.Canon0, 1, 0, 0 },        // past the table: no gun, no rounds
        { AirplaneTagName.GunMachine1, -1, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void The_saved_levels_choose_the_gun_and_its_belt(AirplaneTagName slot, int level, int damage, int belt)
    {
        using var f = new FlightFixture();
        // Any other airplane or slot gets level 99, which lies outside the table, so a lookup that
        // asks for the wrong one cannot find the expected gun by luck.
        UpgradeLevels.SlotLevel = (a, t) => a == AirplaneType.FW190 && t == slot ? level : 99;
        UpgradeLevels.AmmunitionLevel = (a, t) => a == AirplaneType.FW190 && t == slot ? level : 99;
        var t = Table();
        var data = t.GetData(AirplaneType.FW190, slot);
        Assert.Equal(damage, data.m_fire_dmg);
        Assert.Equal(damage == 0, data.IsEmpty);
        var a = t.GetAmmunitionData(AirplaneType.FW190, slot);
        Assert.Equal(belt, a.m_maxCount);
        Assert.Equal(belt, a.Count);
        // A belt with no table entry comes back locked at 0 instead of null or an exception.
        Assert.Equal(belt == 0, a.Locked);
        // A fresh copy: using rounds never drains the table.
        a.Decrease(1);
        Assert.Equal(belt, t.GetAmmunitionData(AirplaneType.FW190, slot).Count);
    }

    [Theory]
    [InlineData(AirplaneTagName.Engine0)]
    [InlineData(AirplaneTagName.Armor1)]
    public void A_slot_that_is_not_a_gun_fails_the_lookup(AirplaneTagName slot)
    {
        using var f = new FlightFixture();
        var t = Table();
        // The message names the slot asked for, which is what tells a maintainer which part was
        // passed by mistake.
        Assert.Equal($"Can't get GunUpgradeData by ComponentTag [{slot}]", Assert.Throws<InvalidOperationException>(() => t.GetData(AirplaneType.BF109, slot)).Message);
        Assert.Throws<InvalidOperationException>(() => t.GetAmmunitionData(AirplaneType.BF109, slot));
    }

    [Fact]
    public void A_belt_notifies_down_to_zero_and_never_below()
    {
        var belt = new FireAmmunitionUpgradeData(3, 3);
        var heard = new List<int>();
        belt.onCountUpdate += heard.Add;
        // The return value tells whether the belt is empty after the call. From 3, taking 1 leaves
        // 2 and gives false; taking 2 leaves 0 and gives true.
        Assert.False(belt.Decrease(1));
        Assert.True(belt.Decrease(2));
        Assert.True(belt.Decrease(1));      // already empty: stays 0, nobody hears a negative count
        Assert.Equal([2, 0], heard);
        Assert.Equal(0, belt.Count);
        belt.Restore();
        Assert.True(belt.Destroy());
        // Restore announces the full 3 and Destroy announces 0; the call on the empty belt added
        // no entry.
        Assert.Equal([2, 0, 3, 0], heard);
        // A copy takes over the current count as well as the maximum, so copying a used belt does
        // not refill it.
        var copy = new FireAmmunitionUpgradeData(belt);
        Assert.Equal((3, 0), (copy.m_maxCount, copy.Count));
        Assert.Equal(int.MaxValue, FireAmmunitionUpgradeData.Infinity.Count);
        Assert.True(FireAmmunitionUpgradeData.Empty.Locked);
    }

    [Fact]
    public void Every_airplane_has_its_own_guns_and_a_gun_for_every_slot()
    {
        var content = global::Content.GameContent.Current;
        foreach (var a in content.Airplanes)
        {
            if (a.Guns.Length == 0) continue;
            var g = content.Guns[a.Type];
            foreach (var slot in a.Guns)
            {
                // The slot decides which of the airplane's two gun sets must exist; an airplane
                // without cannon slots is not asked for a cannon.
                var set = FireUpgrade.IsCanon(slot) ? g.Canon : g.MachineGun;
                Assert.NotNull(set);
                Assert.True(set!.Levels().Length >= 4, $"{a.Type}: four upgrade levels");
            }
        }
        // Rifle-calibre guns on the old fighter, cannons on the heavy ones.
        Assert.True(content.Guns[AirplaneType.SPAD_S7].MachineGun!.Damage[0] < 8);
        Assert.True(content.Guns[AirplaneType.FW190].Canon!.Damage[0] >= 20);
        Assert.True(content.Guns[AirplaneType.JetFight].MachineGun!.Damage[0] >= 20);
        // Equal counts mean no two airplanes share a machine gun name. It also needs a machine gun
        // in each entry, since a missing one would throw here.
        Assert.Equal(content.Guns.Count, content.Guns.Values.Select(g => g.MachineGun!.Name).Distinct().Count());
    }
}
