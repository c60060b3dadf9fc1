/*
 * Checks how a display that cannot give an OpenGL window is recognised and explained, at three
 * levels. GlxProblem is fed made-up facts; WindowStartGuard sorts the window library's log lines
 * into fatal and harmless ones and folds them into one message; and a real Xvfb started without
 * GLX takes the whole path through WindowHost.Run. OwnXServer starts and ends that server, and
 * XvfbFact skips the test where no Xvfb is found.
 */
using System.Diagnostics;
using Quillorn.Engine.Hosting;

namespace Quillorn.Engine.Tests.Rendering;

public sealed class OpenGlVerdictTests
{
    /// <summary>
    /// Rows with several faults fix the order of the checks: extension, library, version, then
    /// window configs, and the first fault is the one reported. GLX 1.3 passes and 1.2 does not; a
    /// single config is enough.
    /// </summary>
    public static TheoryData<bool, bool, int, int, int, string?> Cases => new()
    {
        // extension, GL library, GLX major.minor, window configs → what the player is told (null: the window may open)
        { true, true, 1, 4, 12, null },
        { true, true, 1, 3, 1, null },
        { false, false, 0, 0, 0, "no GLX extension" },
        { false, true, 0, 0, 0, "no GLX extension" }, // the server decides first: a library cannot help it
        { true, false, 0, 0, 0, "no OpenGL library" },
        { true, true, 1, 2, 8, "too old (GLX 1.2" },
        { true, true, 0, 0, 0, "too old (GLX 0.0" }, // the version query itself refused
        { true, true, 1, 4, 0, "no OpenGL format a window can use" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TellsWhyTheDisplayCannotGiveAWindowOpenGl(bool extension, bool glLibrary, int major, int minor, int configs, string? expected)
    {
        var why = X11Connection.GlxProblem(new X11Connection.GlxFacts(extension, glLibrary, major, minor, configs));
        if (expected == null) Assert.Null(why);
        else Assert.Contains(expected, why);
    }
}

/// <summary>Runs only where an X server can be started for the test (Xvfb on PATH, Linux).</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    /// <summary>
    /// xUnit reports a test as skipped when Skip is set. The system is asked first, so PATH is
    /// searched only on Linux.
    /// </summary>
    public XvfbFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || OwnXServer.Executable() == null) Skip = "Xvfb is not installed";
    }
}

/// <summary>An Xvfb of the test's own on a display number the server picks itself; killed on dispose.</summary>
public sealed class OwnXServer : IDisposable
{
    private readonly Process _server;

    public string Display { get; }

    /// <summary>
    /// Goes through the PATH folders in order and returns the first existing file named Xvfb, or
    /// null. An unset PATH counts as empty.
    /// </summary>
    public static string? Executable() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, "Xvfb")).FirstOrDefault(File.Exists);

    /// <summary>
    /// Returns only after the server has reported its number, so Display can be used at once. Needs
    /// an Xvfb on PATH, which XvfbFact makes sure of; extraArgs follow the fixed arguments.
    /// </summary>
    public OwnXServer(params string[] extraArgs)
    {
        // Descriptor 1, passed to -displayfd below, is standard output, so that stream has to be
        // redirected for the number to be read. Redirection in turn needs UseShellExecute off.
        var psi = new ProcessStartInfo(Executable()!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // -displayfd: the server takes the first free display and writes its number once it accepts clients.
        foreach (var a in new[] { "-displayfd", "1", "-nolisten", "tcp", "-screen", "0", "640x480x24" }.Concat(extraArgs)) psi.ArgumentList.Add(a);
        _server = Process.Start(psi)!;
        _server.ErrorDataReceived += (_, _) => { };
        // Error output is drained and dropped: a redirected pipe that nobody empties fills up, and
        // the server would then block while writing to it.
        _server.BeginErrorReadLine();
        try
        {
            // Waits at most 60 s, then throws a TimeoutException. A server that ends early closes
            // the stream, which reads as null and is caught by the next check.
            var line = _server.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60)).GetAwaiter().GetResult();
            if (string.IsNullOrWhiteSpace(line)) throw new InvalidOperationException("Xvfb ended before it took a display");
            // A reported "7" becomes ":7", the form DISPLAY takes.
            Display = ":" + line.Trim();
        }
        catch
        {
            // A constructor that throws leaves the caller nothing to dispose, so the started
            // process has to be ended here.
            Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        try
        {
            if (!_server.HasExited) _server.Kill();
            // Kill returns before the process is gone; waiting makes sure it has ended when
            // Dispose returns.
            _server.WaitForExit();
        }
        catch (InvalidOperationException) { }
        _server.Dispose();
    }
}

[Trait("Category", "window")]
[Collection(OneWindowAtATime.Name)] // sets DISPLAY for the whole process
public sealed class NoOpenGlDisplayTests : IDisposable
{
    private readonly EngineRuntime _rt = new();

    public void Dispose() => _rt.Dispose();

    [XvfbFact]
    public void ADisplayWithoutGlxIsRefusedInOneLineBeforeAnyWindowIsTried()
    {
        var saved = (Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        // Disposed when the method ends, after the finally block has put the old DISPLAY back, so
        // the variable no longer points at this server when it is killed.
        using var server = new OwnXServer("-extension", "GLX");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", server.Display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            // Before the check, the window library crashed the whole process here.
            var ex = Assert.Throws<NoDisplayException>(() => WindowHost.Run(_rt, new HostOptions { MaxFrames = 1, Audio = false, HandleSignals = false }));
            // Compared in full: the display's name, the verdict on its GLX support and the way out
            // must all fit in one line.
            Assert.Equal($"cannot open a window on display '{server.Display}': the display offers no OpenGL (its X server has no GLX extension); --headless runs the game without one", ex.Message);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", saved.Item1);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", saved.Item2);
        }
    }
}

public sealed class WindowStartGuardTests
{
    /// <summary>
    /// Both the source and the kind of message count. Code 65544 is let through although its
    /// neighbours are fatal, 6554 shows that part of a code does not match, and the AUDIO line
    /// shows that "Failed to initialize" alone is not enough.
    /// </summary>
    [Theory]
    [InlineData("GLFW: Error: 65550 Description: X11: Failed to open display :793", true)] // a display gone between the check and the window
    [InlineData("GLFW: Error: 65542 Description: GLX: GLX extension not found", true)]
    [InlineData("GLFW: Error: 65543 Description: GLX: Failed to create context: GLXBadFBConfig", true)]
    [InlineData("GLFW: Error: 65545 Description: GLX: Failed to find a suitable GLXFBConfig", true)]
    [InlineData("GLFW: Failed to initialize GLFW", true)]
    [InlineData("GLFW: Failed to initialize Window", true)]
    [InlineData("GLFW: Error: 65544 Description: X11: Failed to query keyboard layout", false)] // a passing remark
    [InlineData("GLFW: Error: 6554 Description: something", false)]
    [InlineData("GLFW: Error: x Description: something", false)]
    [InlineData("AUDIO: Failed to initialize playback device", false)]
    [InlineData("GLFW: Failed to get monitor", false)]
    public void OnlyTheFailuresRaylibWouldCrashAfterEndTheStart(string message, bool fatal) =>
        Assert.Equal(fatal, WindowStartGuard.IsFatalStartFailure(message));

    /// <summary>
    /// The reason is the text after "Description: " in the held lines. Where no line has one, a
    /// general phrase takes its place, and an empty display name becomes "this display".
    /// </summary>
    [Theory]
    [InlineData(":793", new[] { "WARNING: GLFW: Error: 65550 Description: X11: Failed to open display :793", "WARNING: GLFW: Failed to initialize GLFW" },
        "cannot open a window on display ':793': the display refused it or offers no OpenGL 3.3 (X11: Failed to open display :793); --headless runs the game without one")]
    [InlineData("", new[] { "WARNING: GLFW: Failed to initialize GLFW" },
        "cannot open a window on this display: the display refused it or offers no OpenGL 3.3 (the window library could not start); --headless runs the game without one")]
    public void TheFailureIsOneLineNamingTheDisplayAndTheWindowSystemsReason(string display, string[] held, string expected) =>
        Assert.Equal(expected, WindowStartGuard.FailureLine(display, held));
}
