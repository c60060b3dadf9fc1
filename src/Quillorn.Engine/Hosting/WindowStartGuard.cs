using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quillorn.Engine.Hosting;

/// <summary>
/// Catches the window library's own report that it could not start. Raylib does not stop when
/// its window system fails: it logs the failure and goes on to use the window that is not there,
/// and the process dies in native code (a segmentation fault, or on a loaded machine a crash
/// handler that never finishes). Its log is the last place the game can act, so while a window is
/// being opened the window library's messages are held back, and on the failure the game prints
/// one line and ends with the no-display exit code. Outside an opening, messages print as raylib
/// prints them.
/// </summary>
internal static class WindowStartGuard
{
    /// <summary>The exit code of a game that could not get a window: the same as for no display.</summary>
    public const int ExitCode = 2;

    private static readonly object Gate = new();
    private static readonly List<string> Held = [];
    private static bool _installed, _opening;
    private static string _display = "";

    // GLFW's codes for "this display cannot give the window what it needs": no window system, no
    // OpenGL API, no context of the version asked, no pixel format. Other errors (65544, a
    // platform error) can be passing remarks, so they do not end the start.
    private static readonly int[] FatalGlfwErrors = [65542, 65543, 65545, 65550];

    /// <summary>
    /// The messages after which raylib carries on with a window that does not exist: GLFW's own
    /// error arrives first, and the crash follows before raylib gets to say it failed.
    /// </summary>
    internal static bool IsFatalStartFailure(string message)
    {
        if (message.StartsWith("GLFW: Failed to initialize GLFW", StringComparison.Ordinal)
            || message.StartsWith("GLFW: Failed to initialize Window", StringComparison.Ordinal)) return true;
        const string error = "GLFW: Error: ";
        if (!message.StartsWith(error, StringComparison.Ordinal)) return false;
        var rest = message.AsSpan(error.Length);
        int end = rest.IndexOf(' ');
        return int.TryParse(end < 0 ? rest : rest[..end], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int code)
            && FatalGlfwErrors.Contains(code);
    }

    /// <summary>The one line told for a failed start; <paramref name="held"/> are the window library's messages up to the failure.</summary>
    internal static string FailureLine(string display, IReadOnlyList<string> held)
    {
        // The window system's own error says most ("X11: Failed to open display :5", "GLX: Failed to create context: GLXBadFBConfig").
        const string description = "Description: ";
        string cause = "the window library could not start";
        foreach (var m in held)
        {
            int at = m.IndexOf(description, StringComparison.Ordinal);
            if (m.Contains("GLFW: Error:", StringComparison.Ordinal) && at >= 0) cause = m[(at + description.Length)..].Trim();
        }
        var where = display.Length > 0 ? $"display '{display}'" : "this display";
        return $"cannot open a window on {where}: the display refused it or offers no OpenGL 3.3 ({cause}); --headless runs the game without one";
    }

    public static unsafe void Begin(string display)
    {
        lock (Gate)
        {
            if (!_installed)
            {
                Raylib.SetTraceLogCallback(&OnMessage);
                _installed = true;
            }
            Held.Clear();
            _display = display;
            _opening = true;
        }
    }

    /// <summary>The window is open: what was held back is printed as usual.</summary>
    public static void End()
    {
        string[] held;
        lock (Gate)
        {
            _opening = false;
            held = [.. Held];
            Held.Clear();
        }
        foreach (var line in held) Console.WriteLine(line);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void OnMessage(int level, sbyte* text, sbyte* args)
    {
        string message;
        try { message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args); }
        catch (Exception) { return; } // a message that cannot be read is not worth a crash
        var line = $"{LevelName(level)}: {message}";
        string? failure = null;
        bool print;
        lock (Gate)
        {
            print = !_opening;
            if (_opening)
            {
                Held.Add(line);
                if (IsFatalStartFailure(message)) failure = FailureLine(_display, Held);
            }
        }
        if (failure != null)
        {
            Console.Error.WriteLine($"quillorn: {failure}");
            Environment.Exit(ExitCode);
        }
        if (print) Console.WriteLine(line);
        if (level == (int)TraceLogLevel.Fatal) Environment.Exit(1); // raylib would end the process itself
    }

    private static string LevelName(int level) => (TraceLogLevel)level switch
    {
        TraceLogLevel.Trace => "TRACE",
        TraceLogLevel.Debug => "DEBUG",
        TraceLogLevel.Info => "INFO",
        TraceLogLevel.Warning => "WARNING",
        TraceLogLevel.Error => "ERROR",
        TraceLogLevel.Fatal => "FATAL",
        _ => "LOG",
    };
}
