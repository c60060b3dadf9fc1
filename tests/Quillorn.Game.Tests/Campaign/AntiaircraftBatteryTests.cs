/*
 * Flies the scripted pilot from checkpoint 1 past three ground guns placed in its path, and
 * compares the airplane's hit points before and after. Firing and hitting are asserted separately,
 * so a failure tells whether the guns stayed silent or missed.
 */
using Game.Airplane.Controls;
using Game.Fight.Armor;
using Game.Fight.Enemy;
using Game.Modes.Autopilot;
using Quillorn.Engine;
using System.Numerics;

namespace Quillorn.Game.Tests.Campaign;

/// <summary>A campaign flight past anti-aircraft guns: the guns open fire and the airplane is hit.</summary>
public sealed class AntiaircraftBatteryTests : IDisposable
{
    private readonly CampaignFlight _flight = new();

    public void Dispose() => _flight.Dispose();

    /// <summary>
    /// Sums the HP of every armor part, inactive ones included, so a part being switched off does
    /// not by itself look like damage.
    /// </summary>
    private static int HitPoints(GameObject airplane) =>
        airplane.GetComponentsInChildren<FriendArmorController>(true).Sum(a => a.HP);

    [Fact]
    public void A_campaign_flight_over_an_anti_aircraft_battery_takes_damage()
    {
        var rt = _flight.Start(checkpoint: 1, reached: 1, autopilot: true, noPointer: true);
        ScriptedPilot.Current!.Engage();
        var plane = MainAirplaneController.Instance!.gameObject;
        int before = HitPoints(plane);

        // A battery on the way: a flak gun, an anti-aircraft machine gun and a nest, on the ground ahead.
        var guns = new List<GameObject>();
        float x0 = plane.transform.position.X + 500f;
        foreach (var (id, dx) in new[] { ("aaFlak", 0f), ("aaMachineGun", 40f), ("mgNest", 80f) })
        {
            var host = new GameObject("Battery_" + id) { layer = global::Game.GameLayers.Enemy };
            // Each gun takes the ground height at its own x, since the terrain need not be level
            // across the 80 units.
            host.transform.position = new Vector2(x0 + dx, ScriptedPilot.Ground(x0 + dx));
            guns.Add(EnemyWeapons.Attach(host, id)!);
        }

        var shooters = guns.SelectMany(g => g.GetComponentsInChildren<Behaviour>(true)).ToList();
        int fired = 0;
        // Stops at the first loss of hit points, or after 60 simulated seconds.
        for (int i = 0; i < 60 && HitPoints(plane) == before; i++)
        {
            rt.RunSeconds(1, 50);
            // A running total read afresh each second, not added up, since the shooters keep their
            // own counts.
            fired = shooters.OfType<EnemyRayShooter>().Sum(s => s.ShotCount) + shooters.OfType<AntiaircraftGunController>().Sum(g => g.Missiles.Count);
        }
        Assert.True(fired > 0, $"the battery never opened fire ({before} -> {HitPoints(plane)}, at x {plane.transform.position.X - x0:0}, height {plane.transform.position.Y:0})");
        Assert.True(HitPoints(plane) < before, $"the airplane flew past {fired} shots unhurt");
    }
}
