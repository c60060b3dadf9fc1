/*
 * Runs scripted flights through FlightReport and judges them by what comes back: the track of
 * samples, the take-off time, heights, speeds and the final status. Some tests read the result in
 * memory, others call the overload that writes a JSON file and returns an exit code. The last test
 * hands the same kind of script to the headless host as a frame hook, so there the test itself
 * owns the engine and has to dispose it and reset the statics.
 */
using System.Text.Json.Nodes;
using Quillorn.Tools;
using Xunit.Abstractions;
using static Game.Airplane.Params;

namespace Quillorn.Game.Tests.Flight;

/// <summary>Whole flights of every model on the flight range, headless.</summary>
public class FlightReportTests(ITestOutputHelper output)
{
    /// <summary>
    /// The list is taken from the enum, so a newly added model is flown by these theories without a
    /// change here.
    /// </summary>
    public static TheoryData<AirplaneType> Types => new(Enum.GetValues<AirplaneType>());

    [Theory]
    [MemberData(nameof(Types))]
    public void Full_throttle_and_stick_at_15_takes_off_climbs_past_100_and_stays_up(AirplaneType type)
    {
        var r = FlightReport.Run(new FlightReportOptions { Type = type, Seconds = 60, Throttle = 1, Stick = 15, StickAfter = 3 });
        output.WriteLine($"{type}: take-off {r.AirborneAt:0.00} s, height 100 at {r.Height100At:0.0} s, top speed {r.MaxSpeed:0.0}, max height {r.MaxHeight:0.0}");
        // This has to hold before the track is checked: with a null take-off time the filter p.t >
        // r.AirborneAt + 2 is false for each sample, and All would pass on an empty sequence.
        Assert.NotNull(r.AirborneAt);
        Assert.True(r.AirborneAt <= 25, $"took off at {r.AirborneAt}");
        Assert.NotNull(r.Height100At);
        Assert.True(r.Height100At <= 60, $"height 100 at {r.Height100At}");
        Assert.Equal(0, r.GroundTouchesAfterAirborne);
        // Heights are above the wheels at rest (the altimeter's zero), so 3.5 is well clear of the runway.
        Assert.True(r.Track.Where(p => p.t > r.AirborneAt + 2).All(p => p.y > 3.5f), "came back down to the ground");
        Assert.Equal("Ok", r.AliveStatus);
        Assert.False(r.GameFailed);
        Assert.True(r.Fuel > 0);
    }

    [Theory]
    [MemberData(nameof(Types))]
    public void Closed_throttle_stays_at_rest_on_the_runway(AirplaneType type)
    {
        // The stick still goes to 15 after 3 s, so the test also shows that the stick alone moves
        // nothing without thrust.
        var r = FlightReport.Run(new FlightReportOptions { Type = type, Seconds = 10, Throttle = 0, Stick = 15, StickAfter = 3 });
        Assert.Null(r.AirborneAt);
        Assert.True(r.MaxSpeed < 0.5f, $"moved at {r.MaxSpeed}");
        var first = r.Track[0];
        var last = r.Track[^1];
        Assert.InRange(last.x - first.x, -0.2f, 0.2f);
        Assert.InRange(last.y - first.y, -0.1f, 0.1f);
        Assert.False(r.GameFailed); // the runway start is a control point: waiting there is allowed
    }

    [Theory]
    [MemberData(nameof(Types))]
    public void Once_climbing_the_stick_at_zero_settles_into_level_flight(AirplaneType type)
    {
        // Climb out at full throttle, then stick to the horizon and cruise power.
        var r = FlightReport.Run(new FlightReportOptions
        {
            Type = type, Seconds = 55, Throttle = 1, Stick = 15, StickAfter = 3,
            StickChanges = [(10.0, 0f)], ThrottleChanges = [(10.0, 0.7f)],
        });
        // The controls change at 10 s, which leaves 15 s to settle before the window opens.
        var window = r.Track.Where(p => p.t >= 25 && p.t <= 55).ToList();
        output.WriteLine($"{type}: nose {window.Min(p => p.angle):0.0}…{window.Max(p => p.angle):0.0}°, height {window.Min(p => p.y):0}…{window.Max(p => p.y):0}");
        // Samples are 0.5 s apart and both ends count, so (55 - 25) / 0.5 + 1 = 61. The count also
        // keeps the two checks below from passing on an empty or shortened track.
        Assert.Equal(61, window.Count);
        Assert.All(window, p => Assert.InRange(p.angle, -5f, 5f));
        Assert.All(window, p => Assert.True(p.y > 20));
    }

    [Fact]
    public void The_report_file_has_the_figures_and_a_track_every_half_second()
    {
        var path = Path.Combine(Path.GetTempPath(), "quillorn-report-test", "bf109.json");
        // This overload returns only an exit code, so the figures have to be read back from the
        // file.
        int code = FlightReport.Run(AirplaneType.BF109, 6, 1f, 15f, 3, path);
        Assert.Equal(0, code);
        var json = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        foreach (var key in new[] { "maxHeight", "finalHeight", "maxSpeed", "finalSpeed", "airborneAt", "aliveStatus", "fuel", "track" })
            Assert.True(json.ContainsKey(key), key);
        var track = json["track"]!.AsArray();
        // Six seconds at two samples a second give 12, and the sample at time 0 makes 13.
        Assert.Equal(13, track.Count);
        Assert.Equal(0.5, (double)track[1]!["t"]!, 3);
        Assert.Equal("Ok", (string)json["aliveStatus"]!);
    }

    [Theory]
    [InlineData(2.5, "airborne at 2.5 s")]
    [InlineData(null, "never airborne")]
    public void A_headless_report_run_says_in_one_line_where_the_report_went(double? airborne, string part)
    {
        // A result filled in by hand needs no flight. The height 412.34 must come out as 412.3,
        // and a null take-off time must select the "never airborne" wording.
        var r = new FlightReportResult { Type = AirplaneType.SPAD_S7, Seconds = 60, AirborneAt = airborne, MaxHeight = 412.34f, FinalSpeed = 51.25f, AliveStatus = "Ok" };
        var line = FlightReport.SummaryLine(r, "out/r.json");
        Assert.StartsWith("quillorn: report written to 'out/r.json': SPAD_S7, 60 s, ", line, StringComparison.Ordinal);
        Assert.Contains(part, line, StringComparison.Ordinal);
        Assert.Contains("max height 412.3", line, StringComparison.Ordinal);
        Assert.EndsWith(", Ok", line, StringComparison.Ordinal);
        Assert.DoesNotContain("\n", line, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each case spoils one value: throttle above 1, throttle below 0, a stick of 190, and a length
    /// that is not a number. NaN compares false with every number, so a check such as seconds &lt;=
    /// 0 alone would let it through.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 15f, 10.0)]
    [InlineData(-0.1f, 15f, 10.0)]
    [InlineData(1f, 190f, 10.0)]
    [InlineData(1f, 15f, double.NaN)]
    public void Bad_flight_options_are_refused(float throttle, float stick, double seconds)
    {
        var path = Path.Combine(Path.GetTempPath(), "quillorn-report-test", "bad.json");
        // A file left by an earlier run would fail the last check even if this run wrote nothing.
        if (File.Exists(path)) File.Delete(path);
        Assert.Equal(2, FlightReport.Run(AirplaneType.SPAD_S7, seconds, throttle, stick, 3, path));
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void The_same_flight_twice_ends_in_the_same_state()
    {
        var o = new FlightReportOptions { Type = AirplaneType.FW190, Seconds = 12, Throttle = 1, Stick = 20, StickAfter = 2 };
        var a = FlightReport.Run(o);
        var b = FlightReport.Run(o);
        // The tracks are compared sample by sample with no tolerance, so state carried over from
        // the first flight into the second shows up here.
        Assert.Equal(a.Track, b.Track);
    }

    [Fact]
    public void The_scripted_controls_fly_a_flight_in_the_game_host_too()
    {
        // What --fly with --throttle/--stick (and --report) does in the window or headless without a
        // report: the host's frame hook flies it, instead of the flags being ignored.
        var rt = FlightFixture.StartOnRange(AirplaneType.BF109, "quillorn-scripted-host");
        try
        {
            var scripted = new ScriptedFlight(new FlightReportOptions { Type = AirplaneType.BF109, Throttle = 1, Stick = 15, StickAfter = 2 });
            // The hook is the only link between the script and this engine, so the controls and
            // the recorded samples both depend on it being called.
            Quillorn.Engine.Hosting.HeadlessHost.Run(rt, new Quillorn.Engine.Hosting.HostOptions { MaxSeconds = 8, FrameHook = scripted.BeforeFrame, HandleSignals = false, HeadlessDraw = false });
            var r = scripted.Recorder!.Result();
            output.WriteLine($"take-off {r.AirborneAt:0.00} s, height {r.FinalHeight:0.0}, after {r.Seconds:0.00} s");
            Assert.NotNull(r.AirborneAt);
            Assert.True(r.FinalHeight > 10, $"height {r.FinalHeight}");
            Assert.InRange(r.Seconds, 7.5, 8.0);
        }
        finally
        {
            // The engine goes first, so nothing it does while shutting down can remain in the
            // statics after the reset.
            rt.Dispose();
            FlightFixture.ResetStatics();
        }
    }
}
