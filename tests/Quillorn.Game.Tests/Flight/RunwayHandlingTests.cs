using Quillorn.Tools;
using static Game.Airplane.Params;

namespace Quillorn.Game.Tests.Flight;

/// <summary>
/// A player opens the throttle bit by bit, not all at once. Whatever the throttle, an airplane on
/// the runway must stay on its wheels: tipped onto its nose it could never take off again.
/// </summary>
public sealed class RunwayHandlingTests
{
    public static TheoryData<AirplaneType, float> Cases()
    {
        var data = new TheoryData<AirplaneType, float>();
        foreach (var t in Enum.GetValues<AirplaneType>())
            foreach (var throttle in new[] { 0.3f, 0.6f, 1f })
                data.Add(t, throttle);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void NoAirplaneTipsOntoItsNoseAtAnyThrottle(AirplaneType type, float throttle)
    {
        var r = FlightReport.Run(new FlightReportOptions { Type = type, Seconds = 12, Throttle = throttle, TrackStep = 0.25 });
        foreach (var p in r.Track)
            if (p.y < 3f) Assert.True(p.angle > -12f, $"{type} at throttle {throttle}: nose down at {p.angle:F1}° on the runway at {p.t:F2} s");
    }
}
