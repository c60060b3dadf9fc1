/*
 * Flies a full airplane on the range and fires its guns through the HUD's fire button. The first
 * class warms everything up, then compares the thread's allocated bytes before and after a minute
 * of drawn frames, and makes sure that the guns really fired and hit meanwhile. The second
 * compares the text on the gun panels with the rounds left in each unit. Guns, counters and
 * controls are reached through static members, so each test resets them in a finally block.
 */
using Game.Airplane.Components;
using Game.Airplane.Controls;
using Game.Fight.Armor;
using Game.Fight.Fire;
using Game.UI.Controls;
using Quillorn.Engine;
using Quillorn.Game.Tests.Flight;
using static Game.Airplane.Params;

namespace Quillorn.Game.Tests.Fight;

/// <summary>
/// A minute of firing — shots, rounds counted on the HUD, tracers, sparks on a target, flashes and
/// reports — allocates nothing once warm: whole frames, drawn, with the airplane flying.
/// </summary>
[Collection(AllocationCounting.Name)]
public class FiringAllocationTests
{
    [Theory]
    [InlineData(AirplaneType.FW190)]   // two pairs, cannons among them
    [InlineData(AirplaneType.BF109)]   // three single guns
    public void A_minute_of_firing_allocates_nothing_per_frame(AirplaneType type)
    {
        using var rt = FlightFixture.StartOnRange(type, "quillorn-fire-alloc");
        try
        {
            FlightFixture.FullThrottle();
            rt.RunSeconds(6, 60);
            var ctl = MainAirplaneController.Instance!;
            Assert.True(ctl.Height > 3, "the airplane should be flying");
            // Belts long enough for the minute, so every shot changes the panel.
            foreach (var g in GunMachineComponent.Instances)
                g.UpgradeAmmunitionData.m_maxCount = g.UpgradeAmmunitionData.m_Count = 100_000;

            // A target that keeps its place ahead of the guns.
            var target = new GameObject("Target") { layer = global::Game.GameLayers.Enemy };
            var body = target.AddComponent<Rigidbody2D>();
            // A kinematic body is not pushed by forces, so it stays where Frames puts it.
            body.bodyType = RigidbodyType2D.Kinematic;
            // Only the position follows the airplane, so the box stays upright; it reaches 15
            // units above and below its centre to catch rounds fired at an angle.
            target.AddComponent<BoxCollider2D>().size = new System.Numerics.Vector2(2f, 30f);
            var armor = target.AddComponent<FriendArmorController>();
            // About 1.07 billion points, so a minute of hits cannot destroy the target and end the
            // sparks early.
            armor._health_points = int.MaxValue / 2;
            // Puts the target 25 units ahead along the airplane's own axis before each frame, so
            // it stays in the line of fire as the airplane moves and turns.
            void Frames(int n)
            {
                for (int i = 0; i < n; i++)
                {
                    var t = ctl.transform;
                    body.position = t.position + t.right * 25f;
                    rt.Frame(1 / 60.0, draw: true);
                }
            }

            var input = InputControl.Instance!;
            input.FirePointerDown();
            // Two seconds with the button held bring shots, tracers and sparks into use before
            // counting starts. The button is not released, so firing runs on into the measured
            // minute.
            Frames(120);
            Assert.All(PairGunMachineComponents.Instances, p => Assert.Equal(PairGunMachineComponents.FireEnableStatus.On, p.FireStatus));
            // These counters keep running from the warm-up, so the start values are taken here and
            // only differences are checked.
            int shots = FireStats.ShotsFired, hits = FireStats.Hits, sparks = HitEffects.Shown;
            using var allocationWindow = AllocationWindow.Open();
            long before = GC.GetAllocatedBytesForCurrentThread();
            // 3600 frames at 60 a second make the minute.
            Frames(60 * 60);
            // Read before the checks, because building their message strings allocates too.
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            int fired = FireStats.ShotsFired - shots;
            // More than 1200 shots, or 20 a second, are required; without this a gun that fell
            // silent would pass as free of allocations.
            Assert.True(fired > 60 * 20, $"the guns should fire all minute ({fired} shots)");
            Assert.True(FireStats.Hits - hits > fired / 2, $"most rounds should strike the target ({FireStats.Hits - hits} of {fired})");
            Assert.Equal(FireStats.Hits - hits, HitEffects.Shown - sparks);   // every hit sparked
            Assert.Equal(0, bytes);
        }
        finally { FlightFixture.ResetStatics(); }
    }
}

/// <summary>The guns of a real airplane model on the range, through the HUD and the fire button.</summary>
public class RangeGunTests
{
    [Fact]
    public void The_panels_name_each_unit_and_count_its_rounds_down_as_it_fires()
    {
        using var rt = FlightFixture.StartOnRange(AirplaneType.BF109, "quillorn-range-guns");
        try
        {
            var ui = global::Game.UI.UIController.Instance!;
            // Locked panels show no gun. The rest must stand in the same order as the pair
            // instances, since both lists are compared by index.
            var shown = ui.fireInfos.Where(f => !f.isLocked).ToList();
            Assert.Equal(["1xMG 17", "1xMG 17", "1xMG FF"], shown.Select(f => f.typeText));
            var belts = PairGunMachineComponents.Instances.Select(p => p.Components[0].UpgradeAmmunitionData.m_maxCount).ToList();
            // The invariant culture keeps the expected text the same on machines with other
            // regional settings.
            Assert.Equal(belts.Select(b => b.ToString(System.Globalization.CultureInfo.InvariantCulture)), shown.Select(f => f.ammountText));

            InputControl.Instance!.FirePointerDown();
            rt.RunSeconds(2, 60);
            InputControl.Instance.FirePointerUp();
            // Two more frames after the release let the panels catch up with the last shots before
            // text and count are compared.
            rt.RunFrames(2, 60);
            for (int i = 0; i < shown.Count; i++)
            {
                int left = PairGunMachineComponents.Instances[i].Components[0].UpgradeAmmunitionData.Count;
                Assert.True(left < belts[i], $"unit {i} should have fired");
                Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), shown[i].ammountText);
            }
            Assert.True(FireStats.ShotsFired > 0);
        }
        finally { FlightFixture.ResetStatics(); }
    }
}
