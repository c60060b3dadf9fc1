/*
 * Runs whole command lines through LaunchOptions.Parse and checks both outcomes. An accepted line
 * is reduced by Describe to one string and compared in full, so a row also fails when an option it
 * did not mention turns up set. A refused line must throw LaunchOptionsException with a one-line
 * message holding the row's fragment. The help text is checked on its own against a list of flags.
 * The tests share no fixture; the one piece of ambient state touched is the current culture, which
 * GoodCommandLines swaps and puts back.
 */
using Quillorn.Engine;
using System.Globalization;
using Quillorn.Launch;

namespace Quillorn.Game.Tests.Frame;

public sealed class LaunchOptionsTests
{
    // Everything a command line set, in one comparable line.
    private static string Describe(LaunchOptions o)
    {
        // The order of the parts is fixed here, not by the command line: "--menu Settings
        // --headless" reads back as "headless menu=settings start=0". A new option needs a line
        // here before the rows can see it. Mode and autopilot are not in the string, so the
        // air-defence rows show the mode through start=2.
        var parts = new List<string>();
        // A null value means the option was not given and is left out, which is how "--msaa auto"
        // reads as plain "start=0" while "--msaa off" still gives "msaa=False". Invariant
        // formatting keeps 2.5 from turning into "2,5" under the German culture set below.
        void Add(string name, object? v) { if (v != null) parts.Add(FormattableString.Invariant($"{name}={v}")); }
        if (o.Help) parts.Add("help");
        if (o.Headless) parts.Add("headless");
        if (o.PrintSave) parts.Add("print-save");
        Add("frames", o.Frames);
        Add("seconds", o.Seconds);
        Add("screenshot", o.Screenshot);
        Add("data-dir", o.DataDir);
        Add("scene", o.Scene);
        Add("fly", o.Fly);
        Add("throttle", o.Throttle);
        Add("stick", o.Stick);
        Add("stick-after", o.StickAfter);
        Add("report", o.Report);
        Add("seed", o.Seed);
        Add("msaa", o.Msaa);
        Add("menu", o.Menu);
        Add("variant", o.Variant);
        // The start scene is written without a condition because it has a value even for an empty
        // line. It follows from the other options: --fly gives 1, --scene 2 gives 2, --mode
        // airdefence gives 2.
        parts.Add($"start={o.StartScene}");
        return string.Join(' ', parts);
    }

    /// <summary>
    /// Rows pair a line with its exact description. They pin that names are matched without regard
    /// to case but come back in one spelling (bf109 gives BF109), that "--name=value" equals
    /// "--name value", that a negative number is taken as a value (--seed -7), and that both ends
    /// of the stick range, -180 and 180, are accepted.
    /// </summary>
    [Theory]
    [InlineData("", "start=0")]
    [InlineData("--headless --frames 600", "headless frames=600 start=0")]
    [InlineData("--seconds 2.5 --screenshot out.png", "seconds=2.5 screenshot=out.png start=0")]
    [InlineData("--seconds 1e1", "seconds=10 start=0")]
    [InlineData("--frames=10 --data-dir=/tmp/q", "frames=10 data-dir=/tmp/q start=0")]
    [InlineData("--menu Settings --headless", "headless menu=settings start=0")]
    [InlineData("--menu=shop --scene 0", "scene=0 menu=shop start=0")]
    [InlineData("--scene 2", "scene=2 start=2")]
    [InlineData("--print-save --data-dir d", "print-save data-dir=d start=0")]
    [InlineData("--fly bf109", "fly=BF109 start=1")]
    [InlineData("--fly IL_2 --scene 1", "scene=1 fly=IL_2 start=1")]
    [InlineData("--fly jetfight --throttle 0.75 --stick -30 --stick-after 1.5 --report r.json --seed -7",
        "fly=JetFight throttle=0.75 stick=-30 stick-after=1.5 report=r.json seed=-7 start=1")]
    [InlineData("--fly B29 --throttle 0 --stick 90 --stick-after 0", "fly=B29 throttle=0 stick=90 stick-after=0 start=1")]
    [InlineData("--fly B29 --stick 180", "fly=B29 stick=180 start=1")]
    [InlineData("--fly B29 --stick -180 --stick-after 20", "fly=B29 stick=-180 stick-after=20 start=1")]
    [InlineData("--msaa on", "msaa=True start=0")]
    [InlineData("--msaa off", "msaa=False start=0")]
    [InlineData("--msaa auto", "start=0")]
    [InlineData("--help", "help start=0")]
    [InlineData("--mode airdefence --autopilot --report r.json", "report=r.json start=2")]
    [InlineData("--mode AirDefence --scene 2", "scene=2 start=2")]
    [InlineData("-h --frames 0 --bogus", "help start=0")] // help wins over a bad line
    public void GoodCommandLines(string line, string expected)
    {
        // Kept so that the finally block can restore it even when the assertion fails; otherwise
        // the German culture would stay on this thread.
        var prev = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE"); // decimal comma must not matter
        try
        {
            // Dropping empty entries turns the empty line into no arguments at all instead of one
            // empty argument. Splitting on blanks also means that no value in these rows can
            // contain a space.
            var args = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(expected, Describe(LaunchOptions.Parse(args)));
        }
        finally { CultureInfo.CurrentCulture = prev; }
    }

    /// <summary>
    /// The second column is a fragment the message must contain, so a bare flag name only pins
    /// which option is blamed, while a longer text also pins the reason. Rows sit just past the
    /// limits: stick 181 and -180.5, throttle 1.5 and -0.1. 99999999999 does not fit a 32-bit
    /// integer. The later rows hold options that are valid alone but not together.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "--bogus")]
    [InlineData("-x", "-x")]
    [InlineData("stray", "stray")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames --headless", "--frames needs a value")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--frames abc", "--frames")]
    [InlineData("--frames 1.5", "--frames")]
    [InlineData("--frames 99999999999", "--frames")]
    [InlineData("--seconds 0", "--seconds")]
    [InlineData("--seconds -1", "--seconds")]
    [InlineData("--seconds NaN", "--seconds")]
    [InlineData("--seconds Infinity", "--seconds")]
    [InlineData("--seconds 1,5", "--seconds")]
    [InlineData("--scene 3", "--scene")]
    [InlineData("--scene -1", "--scene")]
    [InlineData("--screenshot", "--screenshot needs a value")]
    [InlineData("--data-dir=", "--data-dir needs a value")]
    [InlineData("--seed x", "--seed")]
    [InlineData("--msaa 4", "--msaa")]
    [InlineData("--msaa", "--msaa needs a value")]
    [InlineData("--msaa on --headless", "--msaa sets the window's multisampling: a --headless run has no window")]
    [InlineData("--headless --msaa=auto", "a --headless run has no window")]
    [InlineData("--help=1", "--help takes no value")]
    [InlineData("-h=yes", "-h takes no value")]
    [InlineData("--headless --help=", "--help takes no value")]
    [InlineData("--max-seconds 60", "--max-seconds needs --mode")]
    [InlineData("--mode free --max-seconds 0", "--max-seconds")]
    [InlineData("--mode free --max-seconds NaN", "--max-seconds")]
    [InlineData("--data-dir caf\uFFFD", "--data-dir: the path 'caf\uFFFD' holds bytes that are not valid UTF-8")]
    [InlineData("--fly B29 --report r\uFFFD.json", "--report: the path")]
    [InlineData("--screenshot \uFFFD.png", "not valid UTF-8")]
    [InlineData("--fly Spitfire", "--fly")]
    [InlineData("--fly 3", "--fly")]
    [InlineData("--fly B29 --throttle 1.5", "--throttle")]
    [InlineData("--fly B29 --throttle -0.1", "--throttle")]
    [InlineData("--fly B29 --stick 181", "--stick")]
    [InlineData("--fly B29 --stick -180.5", "--stick")]
    [InlineData("--fly B29 --stick 10 --stick-after -1", "--stick-after")]
    [InlineData("--report r.txt", "--report needs --fly")]
    [InlineData("--throttle 0.5", "--throttle needs --fly")]
    [InlineData("--fly B29 --stick-after 2", "--stick-after needs --stick")]
    [InlineData("--fly B29 --scene 0", "--scene 0")]
    [InlineData("--frames 5 --seconds 1", "--frames and --seconds")]
    [InlineData("--headless --headless", "--headless is given more than once")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--headless --screenshot out.png", "--screenshot needs a window")]
    [InlineData("--stick 10", "--stick needs --fly")]
    [InlineData("--mode airdefence --scene 1", "--mode airdefence plays in the air-defence scene (2)")]
    [InlineData("--mode airdefence --throttle 1", "--throttle has no airplane to set in air defence")]
    [InlineData("--mode airdefence --stick 90", "--stick has no airplane to point in air defence")]
    [InlineData("--mode airdefence --airplane BF109", "--airplane has no airplane to choose in air defence")]
    [InlineData("--mode airfight --scene 2", "--mode flies in the flight scene (1)")]
    [InlineData("--print-save --fly B29", "--print-save only prints the saves and exits: --fly would do nothing")]
    [InlineData("--menu garage", "--menu needs a menu panel (start, modes, map, hangar, shop, settings, constructor")]
    [InlineData("--menu map --mode free", "--menu opens the menu: leave out --fly, --mode and --scene")]
    [InlineData("--menu map --scene 1", "--menu opens the menu")]
    [InlineData("--variant hard", "--variant needs --mode company")]
    [InlineData("--mode free --variant levels", "--variant needs --mode company")]
    [InlineData("--mode company --variant easy", "--variant needs a campaign variant (base, hard, levels), got 'easy'")]
    [InlineData("--print-save --headless --frames 5", "--headless, --frames would do nothing")]
    public void BadCommandLines(string line, string expectedInMessage)
    {
        var args = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // Throws accepts exactly this exception type, so a FormatException or OverflowException
        // leaking out of number parsing fails the row.
        var ex = Assert.Throws<LaunchOptionsException>(() => LaunchOptions.Parse(args));
        Assert.Contains(expectedInMessage, ex.Message);
        // The message has to stay on one line, even where it quotes the user's own value.
        Assert.DoesNotContain('\n', ex.Message);
    }

    [Fact]
    public void HelpListsEveryFlagOnItsOwnLine()
    {
        var lines = LaunchOptions.HelpText.Split('\n');
        // The blank or comma after the name is part of the match: without it "--stick" would also
        // find the "--stick-after" line and Single would fail on two hits. A flag added to the
        // parser is checked only once it is added to this list.
        foreach (var flag in new[] { "--headless", "--frames", "--seconds", "--screenshot", "--data-dir", "--scene", "--help",
                     "--print-save", "--fly", "--throttle", "--stick", "--stick-after", "--report", "--seed" })
            Assert.Single(lines, l => l.TrimStart().StartsWith(flag + " ", StringComparison.Ordinal) || l.TrimStart().StartsWith(flag + ",", StringComparison.Ordinal));
    }
}
