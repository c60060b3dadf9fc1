using Frame;
using Game.Airplane;
using Game.Airplane.Controls;
using Game.Load;
using Game.Modes.Autopilot;
using Managers;
using Quillorn.Engine;
using Quillorn.Game.Tests.Flight;
using Xunit;

namespace Quillorn.Game.Tests.Campaign;

/// <summary>
/// Cruise in a level makes no garbage: a long headless run must not pause for collections. The pieces
/// of the level are built once with the scene and only switched on and off, so every frame, those where
/// a piece comes or goes included, must allocate nothing.
/// </summary>
[Collection(AllocationCounting.Name)]
public sealed class CampaignCruiseAllocationTests : IDisposable
{
    private readonly CampaignFlight _flight = new();

    public void Dispose() => _flight.Dispose();

    /// <summary>Which pieces are live, as one number (no garbage to compute).</summary>
    private static long LiveSignature(RuntimeLoadController streamer)
    {
        long sig = 0;
        var pieces = streamer.levelsToLoad;
        for (int i = 0; i < pieces.Length; i++)
            if (pieces[i].isExisted) sig = sig * 31 + i + 1;
        return sig;
    }

    [Fact]
    public void Cruise_in_a_level_allocates_nothing_on_any_frame()
    {
        var rt = _flight.Start(checkpoint: 19, reached: 19, autopilot: true, noPointer: true);
        ScriptedPilot.Current!.Engage();
        var streamer = EngineObject.FindObjectOfType<RuntimeLoadController>()!;

        // Take off and climb to cruise (40 s), then 30 s of cruise in the 0.1 s frames headless runs use.
        for (int i = 0; i < 40 * 50; i++) rt.Frame(0.02);
        Assert.Contains(ScriptedPilot.Current!.CurrentPhase, new[] { ScriptedPilot.Phase.Climb, ScriptedPilot.Phase.Cruise });
        const int Frames = 300;
        var bytes = new long[Frames];
        var sigs = new long[Frames + 1];
        sigs[0] = LiveSignature(streamer);
        using var allocationWindow = AllocationWindow.Open();
        long prev = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++)
        {
            rt.Frame(0.1);
            long now = GC.GetAllocatedBytesForCurrentThread();
            bytes[i] = now - prev;
            sigs[i + 1] = LiveSignature(streamer);
            prev = GC.GetAllocatedBytesForCurrentThread();
        }
        Assert.False(global::Game.Controllers.SceneController.AlreadyFinished);

        var offenders = new List<string>();
        int changes = 0;
        for (int i = 0; i < Frames; i++)
        {
            if (sigs[i] != sigs[i + 1]) changes++;
            if (bytes[i] != 0) offenders.Add($"frame {i}: {bytes[i]} bytes{(sigs[i] != sigs[i + 1] ? " (piece change)" : "")}");
        }
        // Pieces change every 7–16 s here: the window must cross some, or it shows nothing about them.
        Assert.True(changes >= 2, $"only {changes} changes of the live pieces in {Frames} frames");
        Assert.Empty(offenders);
    }
}
