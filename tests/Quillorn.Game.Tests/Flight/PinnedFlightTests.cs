using Quillorn.Tools;
using static Game.Airplane.Params;

namespace Quillorn.Game.Tests.Flight;

/// <summary>
/// Every airplane's flight is pinned to a hash of its track, frame by frame. Two runs agreeing with
/// each other is not enough: a change that shifts every run alike (a tuning value, a file read a
/// little differently, an order of forces) shows here. When the flight model is changed on purpose,
/// put the new hashes in the table and say so in the commit.
/// </summary>
public class PinnedFlightTests
{
    public static TheoryData<AirplaneType, string> Pinned => new()
    {
        { AirplaneType.SPAD_S7, "568F582417A4A560" },
        { AirplaneType.IL_2, "9B56F9F7D8D7D857" },
        { AirplaneType.BF109, "5B466240881F4045" },
        { AirplaneType.PE2, "D1364FE28A69FE47" },
        { AirplaneType.JU88, "2FE680520D22554D" },
        { AirplaneType.FW190, "2ABCBC47202DE475" },
        { AirplaneType.B29, "76482C28FB04D009" },
        { AirplaneType.JetFight, "44D1A41FDFC2B98D" },
    };

    public static string TrackHash(FlightReportResult r)
    {
        ulong h = 1469598103934665603UL;
        void Mix(float f) { h ^= (uint)BitConverter.SingleToInt32Bits(f); h *= 1099511628211UL; }
        foreach (var p in r.Track) { Mix(p.x); Mix(p.y); Mix(p.angle); Mix(p.speed); }
        return h.ToString("X16", System.Globalization.CultureInfo.InvariantCulture);
    }

    [Theory]
    [MemberData(nameof(Pinned))]
    public void A_fixed_take_off_and_climb_ends_in_its_known_state(AirplaneType type, string hash)
    {
        var r = FlightReport.Run(new FlightReportOptions { Type = type, Seconds = 20, Throttle = 1, Stick = 15, StickAfter = 3, TrackStep = 0.02 });
        Assert.Equal(hash, TrackHash(r));
    }
}
