/*
 * Flies an airplane for eight seconds, then calls the flight's recurring routines directly,
 * outside the engine's frames, and requires the thread's allocation counter to stand still. The
 * order matters: the delegates are collected and run once before the counter is first read, so
 * neither their creation nor first-call work is counted.
 */
using System.Reflection;
using Content.Scenes;
using Game.Airplane;
using Game.Airplane.Components;
using Game.Airplane.Controls;
using Game.Airplane.Upgrade;
using Game.Load;
using Game.UI.Controls;
using Quillorn.Engine;
using static Game.Airplane.Params;

namespace Quillorn.Game.Tests.Flight;

/// <summary>Steady flight must not feed the garbage collector.</summary>
[Collection(AllocationCounting.Name)]
public class SteadyFlightAllocationTests
{
    /// <summary>
    /// Binds a parameterless method, private or public, to its object. Reflection is paid for here,
    /// once, so the measured calls are plain delegate calls. The name is looked up at run time:
    /// after a rename GetMethod returns null and the test fails here. A private method declared in
    /// a base class is not found either.
    /// </summary>
    private static Action Routine(object target, string name) =>
        target.GetType().GetMethod(name, BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)!.CreateDelegate<Action>(target);

    [Theory]
    [InlineData(AirplaneType.SPAD_S7)]
    [InlineData(AirplaneType.BF109)]
    [InlineData(AirplaneType.B29)]
    public void Every_flight_loop_allocates_nothing_in_steady_flight(AirplaneType type)
    {
        using var rt = FlightFixture.StartOnRange(type, "quillorn-alloc-test");
        try
        {
            FlightFixture.FullThrottle();
            rt.RunSeconds(8, 50);
            var ctl = MainAirplaneController.Instance!;
            Assert.True(ctl.Height > 5, "the airplane should be flying");

            var helper = ctl.Helper!;
            var loops = new List<Action>
            {
                Routine(ctl, "IrUpdate"), Routine(ctl, "IrUpdateShowUi"), Routine(ctl, "SpeedNullUpdate"),
                Routine(helper, "TryUnlockAchievements"), Routine(helper.FuelUpgrade!, "_Update"),
                PropellerComponent.ValueRewrite,
            };
            // The number of wing surfaces depends on the airplane, and each adds two routines.
            foreach (var w in ctl.GetComponentsInChildren<WingController>())
            {
                loops.Add(Routine(w, "IUpdate"));
                loops.Add(Routine(w, "UpdateControl"));
            }
            // One uncounted pass gets JIT compilation and lazily built caches out of the way.
            foreach (var l in loops) l();
            using var allocationWindow = AllocationWindow.Open();
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Enumerating a List uses a struct enumerator, so the measuring loop adds no bytes of
            // its own. With 200 passes, an allocation made on only one pass in a hundred still
            // shows.
            for (int i = 0; i < 200; i++) foreach (var l in loops) l();
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        finally { FlightFixture.ResetStatics(); }
    }
}
