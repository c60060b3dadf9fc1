/*
 * Takes a BF109 up from the runway, removes all hit points from its first engine and checks that
 * thrust stops, fire appears and the damage message is set. The airplane is reached through static
 * instances, so the flight starts through FlightFixture and ends with a reset of the statics.
 */
using Content.Scenes;
using Game.Airplane;
using Game.Airplane.Components;
using Game.Airplane.Controls;
using Game.Fight.Armor;
using Game.Load;
using Game.UI.Controls;
using Quillorn.Engine;
using static Game.Airplane.Params;

namespace Quillorn.Game.Tests.Flight;

/// <summary>The flight range with a whole airplane: damage in flight.</summary>
public class FlightRangeTests
{
    [Fact]
    public void A_destroyed_engine_in_flight_locks_its_pair_sets_it_burning_and_cuts_the_thrust()
    {
        using var rt = FlightFixture.StartOnRange(AirplaneType.BF109, "quillorn-range-test");
        try
        {
            FlightFixture.FullThrottle();
            rt.RunSeconds(8, 50);
            var ctl = MainAirplaneController.Instance!;
            Assert.True(ctl.Height > 20, "the airplane should be flying");

            var engine = EngineComponent.Instances[0];
            // Taking exactly the hit points that are left brings the armor to zero whatever its
            // maximum is.
            engine.Armor!.DecreaseHP(engine.Armor.HP);
            rt.RunSeconds(1, 50);
            Assert.True(engine.ThrustForceLocked);
            Assert.True(PropellerComponent.Instances[0].ThrustForceLocked);
            Assert.Equal(0f, PropellerComponent.TractiveEffortValue);
            Assert.NotNull(ctl.transform.Find("FX/Fire") ?? ctl.GetComponentsInChildren<ParticleSystem>().FirstOrDefault()?.transform);
            Assert.Equal("EngineDestroyed", AirplaneMessages.LastDamageText);
            var v0 = ctl.Speed.Length();
            rt.RunSeconds(3, 50);
            // Gravity can still change the speed without thrust, so a rise of less than 0.5 over
            // these 3 s is accepted.
            Assert.True(ctl.Speed.Length() < v0 + 0.5f, "a dead engine must not pull");
        }
        finally { FlightFixture.ResetStatics(); }
    }
}
