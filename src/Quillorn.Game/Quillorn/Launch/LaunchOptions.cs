using System.Globalization;
using System.Text;
using AirplaneType = Game.Airplane.Params.AirplaneType;

namespace Quillorn.Launch;

/// <summary>A bad command line; the message is one line and names the flag.</summary>
public sealed class LaunchOptionsException : Exception
{
    public LaunchOptionsException(string message) : base(message) { }
}

/// <summary>
/// The executable's command line. Every flag is optional; a value may follow as the next argument
/// or after '=' ("--frames 600" or "--frames=600"). Numbers are read in the invariant culture.
/// </summary>
public sealed class LaunchOptions
{
    /// <summary>No window and no sound; the clock runs as fast as the machine allows.</summary>
    public bool Headless { get; private set; }
    /// <summary>Stop after this many frames.</summary>
    public int? Frames { get; private set; }
    /// <summary>Stop after this much game time, in seconds.</summary>
    public double? Seconds { get; private set; }
    /// <summary>Write a PNG of the last frame here.</summary>
    public string? Screenshot { get; private set; }
    /// <summary>The player's data folder (preferences, log file) instead of the user's one.</summary>
    public string? DataDir { get; private set; }
    /// <summary>The game-services server's address (--server).</summary>
    public string? Server { get; private set; }
    /// <summary>The folder of the embedded cloud slot (--cloud-dir).</summary>
    public string? CloudDir { get; private set; }
    /// <summary>Open this scene instead of the menu: 0 menu, 1 flight, 2 air defence.</summary>
    public int? Scene { get; private set; }
    public bool Help { get; private set; }
    /// <summary>Print the saved progress and exit.</summary>
    public bool PrintSave { get; private set; }
    /// <summary>Fly this airplane straight away (in the flight scene).</summary>
    public AirplaneType? Fly { get; private set; }
    /// <summary>Throttle of a scripted flight, 0..1.</summary>
    public float? Throttle { get; private set; }
    /// <summary>Stick direction of a scripted flight, degrees: 0 right, 90 up, 180 left, -90 down (-180..180).</summary>
    public float? Stick { get; private set; }
    /// <summary>Seconds of game time before the stick is applied.</summary>
    public float? StickAfter { get; private set; }
    /// <summary>Write a report of the scripted flight here.</summary>
    public string? Report { get; private set; }
    /// <summary>Game seconds a --mode run may take before it ends as a failure.</summary>
    public double? MaxSeconds { get; private set; }
    /// <summary>Seed of the random source.</summary>
    public int? Seed { get; private set; }
    /// <summary>4× multisampling in the window: true on, false off, null chosen by the graphics driver.</summary>
    public bool? Msaa { get; private set; }
    /// <summary>Fly a flight of this mode ("company", "tutorial", "airfight" or "free").</summary>
    public string? Mode { get; private set; }
    /// <summary>The campaign checkpoint to start from, 1…21.</summary>
    public int? Checkpoint { get; private set; }
    /// <summary>The airplane of a mode flight.</summary>
    public AirplaneType? Airplane { get; private set; }
    /// <summary>The scripted pilot flies.</summary>
    public bool Autopilot { get; private set; }
    /// <summary>How the scripted pilot flies an air fight ("novice": seeing late and firing late); null: its own best.</summary>
    public string? Pilot { get; private set; }

    /// <summary>The pilots --pilot names.</summary>
    public static readonly string[] Pilots = ["novice"];
    /// <summary>The scripted player shops in the hangar before the flight (`--shop auto`).</summary>
    public bool ShopAuto { get; private set; }
    /// <summary>With --mode constructor: the main wing's set-up, [offset x, offset y (shares of the sliders' ranges), angle in degrees].</summary>
    public Vector3? Wing { get; private set; }
    /// <summary>With --mode constructor: the rudder's set-up, as <see cref="Wing"/>.</summary>
    public Vector3? Rudder { get; private set; }

    /// <summary>Open the menu on this panel ("start", "modes", "map", "hangar", "shop", "settings" or "constructor").</summary>
    public string? Menu { get; private set; }

    /// <summary>The campaign variant of --mode company ("base", "hard" or "levels").</summary>
    public string? Variant { get; private set; }

    /// <summary>The panels --menu opens.</summary>
    public static readonly string[] MenuPanels = ["start", "modes", "map", "hangar", "shop", "settings", "constructor", "free", "board", "achievements", "cloud"];

    /// <summary>The campaign variants --variant picks.</summary>
    public static readonly string[] Variants = ["base", "hard", "levels"];

    /// <summary>The modes a flight can be started in from the command line.</summary>
    public static readonly string[] Modes = ["company", "tutorial", "airfight", "free", "airdefence", "constructor"];

    /// <summary>The scene to open: the one asked for, the flight scene for --fly or --mode, else the menu.</summary>
    public int StartScene => Scene ?? (Mode == "airdefence" ? 2 : Fly.HasValue || Mode != null ? 1 : 0);

    /// <summary>Every flag, one line each.</summary>
    public static string HelpText => _helpText ??= BuildHelp();
    private static string? _helpText;

    /// <summary>What to print after the message of a bad command line.</summary>
    public const string HelpHint = "Use --help to list the options.";

    private static readonly (string Flag, string Value, string Text)[] Flags =
    {
        ("--headless", "", "run with no window and no sound, as fast as the machine allows"),
        ("--frames", "N", "stop after N frames (N >= 1)"),
        ("--seconds", "S", "stop after S seconds of game time (S > 0)"),
        ("--screenshot", "FILE", "write a PNG of the last frame to FILE (window only)"),
        ("--data-dir", "DIR", "keep the player's data (saves, log file) in DIR"),
        ("--scene", "N", "open scene N instead of the menu: 0 menu, 1 flight, 2 air defence"),
        ("--print-save", "", "print the saved progress and exit (only reads; with --data-dir at most)"),
        ("--fly", "TYPE", "fly airplane TYPE straight away in the flight scene (" + string.Join(", ", Enum.GetNames<AirplaneType>()) + ")"),
        ("--mode", "MODE", "fly the campaign (company), the tutorial (tutorial), an air fight (airfight) or free mode (free), man the battery of air defence (airdefence), or test-fly the constructor's set-up (constructor), straight away"),
        ("--wing", "DX,DY,ANGLE", "with --mode constructor: the main wing's set-up as the editor saves it (offsets as shares of the sliders' ranges, angle in degrees)"),
        ("--rudder", "DX,DY,ANGLE", "with --mode constructor: the rudder's set-up, as --wing"),
        ("--variant", "V", "with --mode company: the campaign variant, base (default), hard or levels (level selection)"),
        ("--menu", "PANEL", "open the menu on PANEL: start, modes, map, hangar, shop, settings, constructor, free, board, achievements or cloud"),
        ("--checkpoint", "N", "with --mode company: start at checkpoint N (1..21, at most the saved one)"),
        ("--airplane", "TYPE", "with --mode: the airplane to fly (as --fly; default the newest bought one)"),
        ("--autopilot", "", "with --mode: the scripted pilot flies (to the next airfield, or fights in an air fight; key O switches it in flight), or the scripted gunner aims and fires in air defence"),
        ("--pilot", "novice", "with --mode airfight --autopilot: the scripted pilot fights as a newcomer would, seeing the enemy late and firing late"),
        ("--shop", "auto", "with --mode: before the flight the scripted player buys the newly unlocked airplane and the upgrades that raise the rating most per coin, then flies the newest airplane owned"),
        ("--throttle", "T", "throttle of a --fly or --mode flight, 0..1"),
        ("--stick", "DEG", "stick direction of a --fly or --mode flight in degrees, -180..180 (0 right, 90 up, 180 left)"),
        ("--stick-after", "S2", "apply the --stick direction after S2 seconds of game time (S2 >= 0)"),
        ("--report", "FILE", "write a JSON report of the --fly or --mode flight to FILE (headless or in the window)"),
        ("--max-seconds", "S", "with --mode: end the run as a failure when the flight has not ended after S seconds of game time (default 7200)"),
        ("--server", "URL", "use the game-services server at URL (sign-in, cloud slot, distance board, achievements); without it this computer's own services serve"),
        ("--cloud-dir", "DIR", "keep this computer's cloud slot in DIR (for example a folder a sync tool shares between computers)"),
        ("--seed", "N", "seed of the random source (a whole number)"),
        ("--msaa", "on|off|auto", "4x multisampling in the window (auto: on with a graphics card, off on a software renderer)"),
        ("--help, -h", "", "show this help and exit"),
    };

    private static string BuildHelp()
    {
        var sb = new StringBuilder();
        sb.Append("Usage: Quillorn [options]\n");
        foreach (var (flag, value, text) in Flags)
        {
            var left = value.Length > 0 ? $"{flag} {value}" : flag;
            sb.Append("  ").Append(left.PadRight(20)).Append(' ').Append(text).Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>Reads a command line; throws <see cref="LaunchOptionsException"/> for a bad one.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        // Help wins over everything else, so "--help" always works, even on an otherwise bad line.
        foreach (var a in args)
            if (a.StartsWith("--help=", StringComparison.Ordinal) || a.StartsWith("-h=", StringComparison.Ordinal))
                throw new LaunchOptionsException($"{a[..a.IndexOf('=')]} takes no value");
        foreach (var a in args)
            if (a is "--help" or "-h")
                return new LaunchOptions { Help = true };

        var o = new LaunchOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string flag = arg;
            string? inline = null;
            if (arg.StartsWith("--", StringComparison.Ordinal))
            {
                int eq = arg.IndexOf('=');
                if (eq > 2) { flag = arg[..eq]; inline = arg[(eq + 1)..]; }
            }
            else if (arg.StartsWith('-'))
            {
                throw new LaunchOptionsException($"unknown option '{arg}'");
            }
            else
            {
                throw new LaunchOptionsException($"unexpected argument '{arg}': options start with --");
            }

            if (!IsKnown(flag)) throw new LaunchOptionsException($"unknown option '{flag}'");
            if (!seen.Add(flag)) throw new LaunchOptionsException($"{flag} is given more than once");
            o._given.Add(flag);

            string Value()
            {
                if (inline != null)
                {
                    if (inline.Length == 0) throw new LaunchOptionsException($"{flag} needs a value");
                    return inline;
                }
                // A following flag is not a value; a negative number (e.g. "--stick -30") is.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
                    throw new LaunchOptionsException($"{flag} needs a value");
                return args[++i];
            }

            void NoValue()
            {
                if (inline != null) throw new LaunchOptionsException($"{flag} takes no value");
            }

            switch (flag)
            {
                case "--headless": NoValue(); o.Headless = true; break;
                case "--print-save": NoValue(); o.PrintSave = true; break;
                case "--frames": o.Frames = ParseInt(flag, Value(), 1, int.MaxValue, "a whole number of at least 1"); break;
                case "--seconds": o.Seconds = ParseDouble(flag, Value(), 0, double.MaxValue, false, "a number of seconds above 0"); break;
                case "--screenshot": o.Screenshot = ParsePath(flag, Value()); break;
                case "--data-dir": o.DataDir = ParsePath(flag, Value()); break;
                case "--max-seconds": o.MaxSeconds = ParseDouble(flag, Value(), 0, double.MaxValue, false, "a number of seconds above 0"); break;
                case "--server":
                    o.Server = Value();
                    if (Services.ServerClient.CheckAddress(o.Server) is { } bad) throw new LaunchOptionsException(bad);
                    break;
                case "--cloud-dir": o.CloudDir = ParsePath(flag, Value()); break;
                case "--scene": o.Scene = ParseInt(flag, Value(), 0, 2, "0 (menu), 1 (flight) or 2 (air defence)"); break;
                case "--fly": o.Fly = ParseAirplane(flag, Value()); break;
                case "--throttle": o.Throttle = (float)ParseDouble(flag, Value(), 0, 1, true, "a number from 0 to 1"); break;
                case "--stick": o.Stick = (float)ParseDouble(flag, Value(), -180, 180, true, "a direction in degrees from -180 to 180 (0 right, 90 up, 180 left)"); break;
                case "--stick-after": o.StickAfter = (float)ParseDouble(flag, Value(), 0, float.MaxValue, true, "a number of seconds of at least 0"); break;
                case "--report": o.Report = ParsePath(flag, Value()); break;
                case "--mode": o.Mode = ParseMode(flag, Value()); break;
                case "--menu": o.Menu = ParseWord(flag, Value(), MenuPanels, "a menu panel"); break;
                case "--variant": o.Variant = ParseWord(flag, Value(), Variants, "a campaign variant"); break;
                case "--checkpoint": o.Checkpoint = ParseInt(flag, Value(), 1, 21, "a checkpoint number from 1 to 21"); break;
                case "--airplane": o.Airplane = ParseAirplane(flag, Value()); break;
                case "--autopilot": NoValue(); o.Autopilot = true; break;
                case "--pilot": o.Pilot = ParseWord(flag, Value(), Pilots, "a pilot"); break;
                case "--wing": o.Wing = ParseSetUp(flag, Value()); break;
                case "--rudder": o.Rudder = ParseSetUp(flag, Value()); break;
                case "--shop":
                    o.ShopAuto = Value() is var shop && shop == "auto" ? true : throw new LaunchOptionsException($"--shop takes auto (the scripted player shops), not '{shop}'");
                    break;
                case "--seed": o.Seed = ParseInt(flag, Value(), int.MinValue, int.MaxValue, "a whole number"); break;
                case "--msaa":
                    o.Msaa = Value() switch
                    {
                        "on" => true,
                        "off" => false,
                        "auto" => null,
                        var v => throw new LaunchOptionsException($"--msaa takes on, off or auto, not '{v}'"),
                    };
                    break;
            }
        }

        o.Validate();
        return o;
    }

    /// <summary>
    /// How flags go together: each rule names its flag, says when it applies and what must then
    /// hold, and gives the one line a broken rule prints. A new flag adds its rules here.
    /// </summary>
    private static readonly (string Flag, Func<LaunchOptions, bool> Given, Func<LaunchOptions, bool> Holds, Func<LaunchOptions, string> Message)[] Rules =
    {
        ("--frames", o => o.Frames.HasValue, o => !o.Seconds.HasValue, _ => "--frames and --seconds cannot be used together: give one way to stop"),
        ("--fly", o => o.Fly.HasValue, o => o.Scene is null or 1, o => $"--fly flies in the flight scene (1), but --scene {o.Scene} was given"),
        ("--fly", o => o.Fly.HasValue, o => o.Mode == null, _ => "--fly and --mode cannot be used together: --fly is the flight range, --mode a flight of a game mode"),
        ("--mode", o => o.Mode != null && o.Mode != "airdefence", o => o.Scene is null or 1, o => $"--mode flies in the flight scene (1), but --scene {o.Scene} was given"),
        ("--mode", o => o.Mode == "airdefence", o => o.Scene is null or 2, o => $"--mode airdefence plays in the air-defence scene (2), but --scene {o.Scene} was given"),
        ("--throttle", o => o.Throttle.HasValue, o => o.Mode != "airdefence", _ => "--throttle has no airplane to set in air defence: the player mans the guns"),
        ("--stick", o => o.Stick.HasValue, o => o.Mode != "airdefence", _ => "--stick has no airplane to point in air defence: the player mans the guns"),
        ("--airplane", o => o.Airplane.HasValue, o => o.Mode != "airdefence", _ => "--airplane has no airplane to choose in air defence: the player mans the guns"),
        ("--report", o => o.Report != null, o => o.Flight, _ => "--report needs --fly or --mode: only a flight is reported"),
        ("--throttle", o => o.Throttle.HasValue, o => o.Flight, _ => "--throttle needs --fly or --mode: it sets the throttle of that flight"),
        ("--stick", o => o.Stick.HasValue, o => o.Flight, _ => "--stick needs --fly or --mode: it points the stick of that flight"),
        ("--stick-after", o => o.StickAfter.HasValue, o => o.Flight, _ => "--stick-after needs --fly or --mode"),
        ("--variant", o => o.Variant != null, o => o.Mode == "company", _ => "--variant needs --mode company: it picks the campaign's variant"),
        ("--menu", o => o.Menu != null, o => o.Scene is null or 0 && !o.Flight, _ => "--menu opens the menu: leave out --fly, --mode and --scene"),
        ("--checkpoint", o => o.Checkpoint.HasValue, o => o.Mode == "company",
            o => o.Mode == null ? "--checkpoint needs --mode company" : "--checkpoint needs --mode company: the tutorial starts at its own beginning"),
        ("--airplane", o => o.Airplane.HasValue, o => o.Mode != null, _ => "--airplane needs --mode (the flight range takes the airplane with --fly)"),
        ("--wing", o => o.Wing.HasValue, o => o.Mode == "constructor", _ => "--wing needs --mode constructor: it places the constructor's main wing"),
        ("--rudder", o => o.Rudder.HasValue, o => o.Mode == "constructor", _ => "--rudder needs --mode constructor: it places the constructor's rudder"),
        ("--airplane", o => o.Airplane.HasValue, o => o.Mode != "constructor", _ => "--airplane: the constructor test-flies its own airplane"),
        ("--autopilot", o => o.Autopilot, o => o.Mode != null, _ => "--autopilot needs --mode: the scripted pilot flies from aerodrome to aerodrome"),
        ("--autopilot", o => o.Autopilot, o => !o.Throttle.HasValue && !o.Stick.HasValue, _ => "--autopilot flies by itself: leave out --throttle and --stick"),
        ("--pilot", o => o.Pilot != null, o => o.Autopilot && o.Mode == "airfight", _ => "--pilot needs --mode airfight --autopilot: it slows the scripted pilot of an air fight"),
        ("--shop", o => o.ShopAuto, o => o.Mode != null, _ => "--shop needs --mode: the scripted player shops before that flight"),
        ("--stick-after", o => o.StickAfter.HasValue, o => o.Stick.HasValue, _ => "--stick-after needs --stick: it says when the stick is applied"),
        ("--screenshot", o => o.Screenshot != null, o => !o.Headless, _ => "--screenshot needs a window: a --headless run draws no picture"),
        ("--msaa", o => o.Given.Contains("--msaa"), o => !o.Headless, _ => "--msaa sets the window's multisampling: a --headless run has no window"),
        ("--max-seconds", o => o.MaxSeconds.HasValue, o => o.Mode != null, _ => "--max-seconds needs --mode: it limits the game time of that flight"),
        ("--print-save", o => o.PrintSave, o => o.Given.All(f => f is "--print-save" or "--data-dir"),
            o => $"--print-save only prints the saves and exits: {string.Join(", ", o.Given.Where(f => f is not ("--print-save" or "--data-dir")))} would do nothing with it"),
    };

    /// <summary>A flight is asked for (the flight range with --fly, or a game mode with --mode).</summary>
    private bool Flight => Fly.HasValue || Mode != null;

    /// <summary>The flags on the command line, in their order.</summary>
    public IReadOnlyList<string> Given => _given;
    private readonly List<string> _given = new();

    /// <summary>A flight flown by the command line (throttle, stick or a report given with --fly).</summary>
    public bool ScriptedFlight => Fly.HasValue && (Throttle.HasValue || Stick.HasValue || Report != null);

    private void Validate()
    {
        foreach (var (_, given, holds, message) in Rules)
            if (given(this) && !holds(this)) throw new LaunchOptionsException(message(this));
    }

    private static bool IsKnown(string flag)
    {
        foreach (var f in Flags)
            if (f.Flag == flag) return true;
        return false;
    }

    private static int ParseInt(string flag, string text, int min, int max, string expected)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) || v < min || v > max)
            throw new LaunchOptionsException($"{flag} needs {expected}, got '{text}'");
        return v;
    }

    private static double ParseDouble(string flag, string text, double min, double max, bool minInclusive, string expected)
    {
        if (!double.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent,
                CultureInfo.InvariantCulture, out double v)
            || !double.IsFinite(v) || v > max || (minInclusive ? v < min : v <= min))
            throw new LaunchOptionsException($"{flag} needs {expected}, got '{text}'");
        return v;
    }

    private static string ParseWord(string flag, string text, string[] words, string what)
    {
        foreach (var m in words)
            if (string.Equals(m, text, StringComparison.OrdinalIgnoreCase)) return m;
        throw new LaunchOptionsException($"{flag} needs {what} ({string.Join(", ", words)}), got '{text}'");
    }

    /// <summary>
    /// A path from the command line. Bytes that are not UTF-8 reach us as U+FFFD, and a path made
    /// of those would name another file or folder than the one meant: refused.
    /// </summary>
    public static string ParsePath(string flag, string text)
    {
        if (HoldsUndecodableBytes(text))
            throw new LaunchOptionsException($"{flag}: the path '{text}' holds bytes that are not valid UTF-8; give a path in UTF-8");
        return text;
    }

    /// <summary>True when a text decoded from the system holds bytes that were not UTF-8 (each one became U+FFFD).</summary>
    public static bool HoldsUndecodableBytes(string text) => text.Contains('\uFFFD', StringComparison.Ordinal);

    private static string ParseMode(string flag, string text)
    {
        foreach (var m in Modes)
            if (string.Equals(m, text, StringComparison.OrdinalIgnoreCase)) return m;
        throw new LaunchOptionsException($"{flag} needs a mode ({string.Join(", ", Modes)}), got '{text}'");
    }

    // "DX,DY,ANGLE": three numbers; whether they fit the sliders is for the constructor to say.
    private static Vector3 ParseSetUp(string flag, string text)
    {
        var parts = text.Split(',');
        var v = new float[3];
        if (parts.Length == 3)
        {
            bool ok = true;
            for (int i = 0; i < 3 && ok; i++)
                ok = float.TryParse(parts[i].Trim(), NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out v[i]) && float.IsFinite(v[i]);
            if (ok) return new Vector3(v[0], v[1], v[2]);
        }
        throw new LaunchOptionsException($"{flag} needs three numbers DX,DY,ANGLE (e.g. -0.3,0,8.71), got '{text}'");
    }

    private static AirplaneType ParseAirplane(string flag, string text)
    {
        // Names only: Enum.TryParse would also take "3" or "99".
        foreach (var name in Enum.GetNames<AirplaneType>())
            if (string.Equals(name, text, StringComparison.OrdinalIgnoreCase))
                return Enum.Parse<AirplaneType>(name);
        throw new LaunchOptionsException($"{flag} needs an airplane type ({string.Join(", ", Enum.GetNames<AirplaneType>())}), got '{text}'");
    }
}
