using Game.Modes.AirFight;
using Quillorn.Game.Tests.Campaign;

namespace Quillorn.Game.Tests.AirFight;

/// <summary>
/// A whole air fight after its build, saving in the background as the game does: enemies built with the
/// scene, hit effects and explosions from their pools, a new airplane's named routines sharing their type's
/// delegates. Once the first seconds are flown, half a minute of fighting — spawns, bursts, hits, kills,
/// wrecks falling and bots going back to the pool — leaves every frame without garbage but a few: the
/// statistics the kills gathered being saved (their text is still built on the game's thread) and a few
/// events of a hundred bytes or so.
/// </summary>
[Collection(AllocationCounting.Name)]
public sealed class WholeAirFightAllocationTests
{
    [Fact]
    public void Half_a_minute_of_a_steady_air_fight_allocates_in_a_handful_of_frames_only()
    {
        using var flight = new CampaignFlight { BackgroundSaves = true };
        var options = new Quillorn.Tools.ModeFlightOptions { Mode = "airfight", Autopilot = true, Airplane = global::Game.Airplane.Params.AirplaneType.BF109 };
        var rt = flight.Start(0, 0, mode: "airfight", autopilot: true, noPointer: true,
            beforeLoad: () =>
            {
                Assert.Null(Quillorn.Tools.ModeFlight.Prepare(options));
                Quillorn.Tools.ModeFlight.Attach(options);
            });
        var c = AirFightController.Instance!;
        // The take-off, the first enemies and the first kills: what is made once is made here.
        rt.RunSeconds(25, 50);
        int kills = c.CurrentKillValue;
        const int Frames = 1500;
        var perFrame = new long[Frames];
        using (AllocationWindow.Open())
        {
            for (int i = 0; i < Frames; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                rt.RunFrames(1, 50);
                perFrame[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }
        Assert.False(c.TimeEnded);
        Assert.True(c.CurrentKillValue > kills, $"no kill in the measured half minute ({kills} before it)");
        var allocating = perFrame.Where(b => b > 0).OrderDescending().ToArray();
        // A frame a save's text is built in, and the one after it, may allocate; the events' frames (a spawn, a kill,
        // a wreck's splash) a few hundred bytes together. A frame-by-frame cost would show in hundreds of frames.
        Assert.True(allocating.Length <= 16, $"{allocating.Length} of {Frames} frames allocated: {string.Join(", ", allocating)}");
        Assert.True(allocating.Skip(2).Sum() <= 4096, $"frames allocated {string.Join(", ", allocating)} bytes");
    }
}
