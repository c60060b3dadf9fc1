/*
 * Puts every airplane marked as retractable in the catalog on the runway, raises its gear and
 * lowers it again. Which collider touches the ground layer, the wheel or the hull, tells how the
 * airplane rests, and the height of its root confirms it. The gear is driven through the static
 * GearComponent.EnableStatus, and each change needs simulated seconds to finish before it is
 * checked.
 */
using Content.Airplanes;
using Content.Scenes;
using Game.Airplane;
using Game.Airplane.Components;
using Game.Airplane.Controls;
using Game.Load;
using Quillorn.Engine;
using static Game.Airplane.Params;

namespace Quillorn.Game.Tests.Flight;

/// <summary>The landing gear on the runway: raised, the airplane lies on its belly; lowered, it stands on its wheels.</summary>
public class GearRetractionTests
{
    /// <summary>
    /// IsTouchingLayers takes a bit mask, so the layer number is turned into a single set bit.
    /// </summary>
    private const int GroundMask = 1 << FlightRangeScene.GroundLayer;

    public static TheoryData<AirplaneType> Retractable => new(AirplaneCatalog.All.Where(s => s.RetractableGear).Select(s => s.Type));

    [Theory]
    [MemberData(nameof(Retractable))]
    public void Raised_gear_sinks_the_airplane_onto_its_belly_and_lowering_stands_it_up_again(AirplaneType type)
    {
        using var rt = FlightFixture.StartOnRange(type, "quillorn-gear-test");
        try
        {
            var root = MainAirplaneController.Instance!.transform;
            var hull = root.GetComponent<PolygonCollider2D>()!;
            var wheel = (ColliderGearWheel)GearComponent.Instance!._collider!;
            rt.RunSeconds(1, 50);
            // The height is taken after a second of settling and serves as the reference for both
            // later positions.
            float standing = root.position.Y;
            Assert.True(wheel.Collider.IsTouchingLayers(GroundMask));
            Assert.False(hull.IsTouchingLayers(GroundMask));

            GearComponent.EnableStatus = GearComponent.GearEnableStatus.Off;
            rt.RunSeconds(3, 50);
            Assert.False(wheel.Collider.IsTouchingLayers(GroundMask));
            Assert.True(hull.IsTouchingLayers(GroundMask), "the belly should lie on the runway");
            Assert.True(root.position.Y < standing - 0.3f, $"sank only from {standing} to {root.position.Y}");
            // The belly slides on the gear's brake material, not on its own grippier hull surface.
            Assert.Equal(wheel.Collider.sharedMaterial!.friction, hull.sharedMaterial!.friction);
            Assert.False(GearComponent.Instance!._collider!.Enabled, "no braking on a raised gear");

            GearComponent.EnableStatus = GearComponent.GearEnableStatus.On;
            rt.RunSeconds(3, 50);
            Assert.True(wheel.Collider.IsTouchingLayers(GroundMask));
            Assert.False(hull.IsTouchingLayers(GroundMask));
            // The 0.1 tolerance is smaller than the 0.3 the airplane had to sink, so a gear that
            // stayed up cannot pass.
            Assert.InRange(root.position.Y, standing - 0.1f, standing + 0.1f);
            // Lowering the gear must also give the hull its own friction back.
            Assert.NotEqual(wheel.Collider.sharedMaterial!.friction, hull.sharedMaterial!.friction);
        }
        finally { FlightFixture.ResetStatics(); }
    }
}
