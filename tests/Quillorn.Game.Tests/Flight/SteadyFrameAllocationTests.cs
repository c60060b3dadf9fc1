/*
 * Runs complete drawn frames and requires the thread's allocation counter not to move, once in the
 * menu and once for airplanes taxiing. Both tests first run uncounted frames to settle, then open
 * an allocation window, read the counter, run the measured frames and read it again. The taxi test
 * also proves that the airplane really rolled and that new ground was streamed in, since a parked
 * airplane would pass without testing anything.
 */
using Frame;
using Game.Airplane.Controls;
using Game.UI.Controls;
using Quillorn.Engine;
using static Game.Airplane.Params;

namespace Quillorn.Game.Tests.Flight;

/// <summary>
/// Whole frames — update, physics and drawing — allocate nothing once they are steady: in the
/// menu, and with the airplane rolling on its wheels along the runway, where the contact and
/// continuous-collision paths run every step.
/// </summary>
[Collection(AllocationCounting.Name)]
public class SteadyFrameAllocationTests
{
    /// <summary>
    /// The window is opened before the first reading, so its own cost is left out. The counter
    /// covers the calling thread only: work done on other threads is not measured.
    /// </summary>
    private static long AllocatedOver(EngineRuntime rt, int frames)
    {
        using var allocationWindow = AllocationWindow.Open();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) rt.Frame(1 / 60.0, draw: true);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void A_steady_menu_frame_allocates_nothing()
    {
        var dir = Path.Combine(Path.GetTempPath(), "quillorn-menu-alloc-" + Guid.NewGuid().ToString("N"));
        EventManager.ResetForTests();
        StartUp.StartScreenTests.ResetSingletons();
        var rt = new EngineRuntime(new EngineOptions { DataDir = dir });
        try
        {
            GameApp.Boot(rt);
            rt.Scenes.LoadSceneAsync(GameApp.MenuScene);
            // Two simulated seconds to settle, then five that are measured.
            for (int i = 0; i < 120; i++) rt.Frame(1 / 60.0, draw: true);
            Assert.Equal(0, AllocatedOver(rt, 300));
        }
        finally
        {
            rt.NotifyQuitting();
            rt.Dispose();
            StartUp.StartScreenTests.ResetSingletons();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData(AirplaneType.SPAD_S7)]
    [InlineData(AirplaneType.BF109)]
    [InlineData(AirplaneType.B29)]
    public void Taxiing_on_the_runway_allocates_nothing(AirplaneType type)
    {
        using var rt = FlightFixture.StartOnRange(type, "quillorn-roll-alloc");
        try
        {
            var input = InputControl.Instance!;
            var ctl = MainAirplaneController.Instance!;
            input.Break_StatusChange();
            // A taxi at about 8 units a second: throttle open below it, closed above it.
            void Taxi(int frames)
            {
                for (int i = 0; i < frames; i++)
                {
                    // A plain on-off governor: at 7.9 units a second the throttle is 0.6, at 8 it
                    // is 0. This keeps the airplane rolling without gathering speed for a
                    // take-off. Slider and Module are set alike on each frame.
                    float t = ctl.Speed.Length() < 8f ? 0.6f : 0f;
                    RadialSlider.EngineValue = t;
                    input.Module = t;
                    rt.Frame(1 / 60.0, draw: true);
                }
            }
            // Five seconds to gather speed and settle on the wheels. The height and the live
            // pieces of ground read after it are what the end of the run is compared with.
            Taxi(300);
            float height = ctl.Height;
            var streamer = GameObject.Find("GroundStreamer")!.GetComponent<PieceStreamer>()!;
            var pieces = streamer.LiveRange;
            using var allocationWindow = AllocationWindow.Open();
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Twenty simulated seconds, about 160 units at 8 units a second. Taxi is called
            // directly and never turned into a delegate, so its captured variables need no heap
            // object.
            Taxi(1200); // long enough to roll into the next piece of ground
            // Read before the checks, because the interpolated message below is built even when
            // the check passes and would count as allocated bytes.
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // A changed range proves that ground streaming took place inside the measured stretch.
            Assert.NotEqual(pieces, streamer.LiveRange);
            Assert.True(ctl.Speed.Length() > 4f && MathF.Abs(ctl.Height - height) < 0.05f,
                $"the airplane should roll on its wheels (speed {ctl.Speed.Length():F2}, height {height:F2} -> {ctl.Height:F2})");
            Assert.Equal(0, bytes);
        }
        finally { FlightFixture.ResetStatics(); }
    }
}
