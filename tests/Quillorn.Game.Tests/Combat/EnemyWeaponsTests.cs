/*
 * Attaches weapons to a ground target by id and checks when they fire and when they hold their
 * fire. Each test makes a host, calls EnemyWeapons.Attach, hands an airplane to the weapon's gate,
 * then runs the engine and looks at the shooter. The gate's target has to be set before the frames
 * run, since it is the airplane's distance that switches the shooter on and off. The tests move
 * the airplane by hand.
 */
using Game.Fight.Armor;
using Game.Fight.Enemy;
using Quillorn.Engine;
using System.Numerics;

namespace Quillorn.Game.Tests.Combat;

/// <summary>The weapons ground targets carry, built from their table entries.</summary>
public sealed class EnemyWeaponsTests : EnemyFireFixture
{
    /// <summary>
    /// Each id is paired with the class that does its shooting; the two flak ids share one class.
    /// </summary>
    public static TheoryData<string, string> Shipped => new()
    {
        { "mgNest", nameof(EnemyFireController) },
        { "aaMachineGun", nameof(AntiaircraftFireContoller) },
        { "aaFlak", nameof(AntiaircraftGunController) },
        { "aaFlakBarrage", nameof(AntiaircraftGunController) },
    };

    private static GameObject Host(Vector2 at)
    {
        var go = new GameObject("Target_gun") { layer = global::Game.GameLayers.Enemy };
        go.transform.position = at;
        return go;
    }

    /// <summary>
    /// The body is kinematic, so the airplane hangs where a test puts it, and its armor records
    /// hits.
    /// </summary>
    private static GameObject Plane(Vector2 at)
    {
        var go = new GameObject("Airplane") { layer = global::Game.GameLayers.Airplane };
        go.transform.position = at;
        var rb = go.AddComponent<Rigidbody2D>();
        rb.bodyType = RigidbodyType2D.Kinematic;
        go.AddComponent<BoxCollider2D>().size = new Vector2(4f, 1f);
        go.AddComponent<RecordingArmor>();
        return go;
    }

    [Theory]
    [MemberData(nameof(Shipped))]
    public void Every_shipped_weapon_builds_its_shooter_and_opens_fire_only_within_reach(string id, string shooter)
    {
        var host = Host(Vector2.Zero);
        var weapon = EnemyWeapons.Attach(host, id)!;
        Assert.Equal(EnemyWeapons.WeaponName, weapon.name);
        Assert.Same(host.transform, weapon.transform.parent);
        // The shooter may sit on a child of the weapon. Single also fails the test if a weapon
        // were built with two shooters of the same class.
        var fire = weapon.GetComponentsInChildren<Behaviour>().Single(b => b.GetType().Name == shooter);
        var gate = weapon.GetComponent<EnemyWeaponGate>()!;
        // Straight above the host and 30 units past the reach, so two seconds must pass without
        // the shooter being enabled.
        var plane = Plane(new Vector2(0f, gate.reach + 30f));
        gate.target = plane.transform;
        TakeAim_OnComponentLinear.SetTarget(plane);
        Run(2);
        Assert.False(fire.enabled);

        plane.transform.position = new Vector2(10f, 30f);
        Run(4);
        Assert.True(fire.enabled);
        // Ray shooters count shots and flak guns keep shells, so each kind proves its fire in its
        // own way; another type counts as not firing.
        bool firing = fire switch
        {
            EnemyRayShooter r => r.IsFiring && r.ShotCount > 0,
            AntiaircraftGunController g => g.IsFiring && g.Missiles.Count > 0,
            _ => false,
        };
        Assert.True(firing, $"{id} should be firing");

        plane.transform.position = new Vector2(0f, gate.reach + 30f);
        Run(1);
        Assert.False(fire.enabled);
        Assert.False(fire is EnemyRayShooter { IsFiring: true } or AntiaircraftGunController { IsFiring: true });
    }

    [Fact]
    public void A_destroyed_target_s_weapon_falls_silent_for_good()
    {
        var host = Host(Vector2.Zero);
        var target = host.AddComponent<EnemyArmorController>();
        var weapon = EnemyWeapons.Attach(host, "mgNest")!;
        var gate = weapon.GetComponent<EnemyWeaponGate>()!;
        gate.target = Plane(new Vector2(5f, 20f)).transform;
        Run(1);
        var nest = weapon.GetComponentInChildren<EnemyFireController>()!;
        Assert.True(nest.IsFiring);
        target.Destroy();
        Run(1);
        // The count is taken after the weapon has fallen silent. The airplane has not moved, so
        // three more seconds would add shots if the gate could reopen.
        int shots = nest.ShotCount;
        Assert.False(nest.IsFiring);
        Run(3);
        Assert.Equal(shots, nest.ShotCount);
    }

    [Fact]
    public void An_unknown_weapon_id_builds_nothing_and_says_so()
    {
        var host = Host(Vector2.Zero);
        // The error count is a running total, so it is compared with its value just before the
        // call.
        int errors = Debug.ErrorCount;
        Assert.Null(EnemyWeapons.Attach(host, "railgun"));
        Assert.Equal(errors + 1, Debug.ErrorCount);
        Assert.Empty(host.transform.Children);
        Assert.False(EnemyWeapons.IsKnown("railgun"));
        Assert.True(EnemyWeapons.IsKnown("aaFlak"));
    }

    [Fact]
    public void A_machine_gun_nest_hits_an_airplane_that_hangs_over_it()
    {
        var host = Host(Vector2.Zero);
        var weapon = EnemyWeapons.Attach(host, "mgNest")!;
        var plane = Plane(new Vector2(3f, 18f));
        weapon.GetComponent<EnemyWeaponGate>()!.target = plane.transform;
        // The gate and the aim mark each hold their own reference to the airplane, so both are
        // set.
        weapon.GetComponent<MarkedObjectMovement>()!._airplane = plane.transform;
        Run(6);
        Assert.True(plane.GetComponent<RecordingArmor>()!.Hits.Count > 0);
    }
}
