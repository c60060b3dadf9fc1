using Game.Modes.AirFight;
using Quillorn.Game.Tests.Campaign;

namespace Quillorn.Game.Tests.AirFight;

/// <summary>
/// A whole air fight after its build: enemies built with the scene, hit effects and explosions from their
/// pools, the named routines of a new airplane sharing their type's delegates. Once the first seconds are
/// flown, half a minute of fighting — spawns, bursts, hits, kills, wrecks falling and bots going back to the
/// pool — makes no garbage.
/// </summary>
[Collection(AllocationCounting.Name)]
public sealed class WholeAirFightAllocationTests
{
    [Fact]
    public void Half_a_minute_of_a_steady_air_fight_allocates_nothing()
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
        long bytes;
        using (AllocationWindow.Open())
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sb = new System.Text.StringBuilder();
            for (int i = 0; i < 1500; i++)
            {
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                int k0 = c.CurrentKillValue;
                rt.RunFrames(1, 50);
                long d = GC.GetAllocatedBytesForCurrentThread() - b0;
                if (d > 0 && sb.Length < 3000) sb.Append(System.Globalization.CultureInfo.InvariantCulture, $"f{i}:{d}B k{k0}->{c.CurrentKillValue}; ");
            }
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes > 0) Assert.Fail(sb.ToString());
        }
        Assert.False(c.TimeEnded);
        Assert.True(c.CurrentKillValue > kills, $"no kill in the measured half minute ({kills} before it)");
        Assert.Equal(0, bytes);
    }
}
