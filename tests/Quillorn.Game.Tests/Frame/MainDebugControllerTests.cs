/*
 * Checks the log file that MainDebugController writes into the data folder, byte for byte where
 * the format matters. Each test opens a Session, which is a headless engine with a controller for
 * the chosen levels, sends messages through Debug or straight to HandleLog, and reads the file
 * back. Disposing a Session unhooks its log listener, so sessions must not overlap. The clock is
 * fixed, which makes the timestamps in the expected text exact.
 */
using Quillorn.Engine;
using System.Text;
using Frame;

namespace Quillorn.Game.Tests.Frame;

// These read the process-wide log back whole: any other test's error line would land in it, so
// they run alone, after the others.
[Collection(AllocationCounting.Name)]
public sealed class MainDebugControllerTests : IDisposable
{
    /// <summary>
    /// Header is this moment as the log prints it, so the two constants must be changed together.
    /// </summary>
    private static readonly DateTime At = new(2024, 5, 6, 7, 8, 9);
    private const string Header = "[2024-05-06 07:08:09:]\n";

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quillorn-log-" + Guid.NewGuid().ToString("N"));
    private string LogFile => Path.Combine(_dir, "MainDebugger.txt");

    public MainDebugControllerTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // Also covers the test that has already deleted the folder: DirectoryNotFoundException is
        // an IOException.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>One run of the game: an engine on the data folder with the log controller in its scene.</summary>
    private sealed class Session : FrameTest
    {
        public readonly MainDebugController Controller;

        public Session(string dir, bool stackTrace, params LogType[] levels) : base(new EngineOptions { DataDir = dir })
        {
            // The order matters: the base constructor resets the statics, then the clock is fixed,
            // and only then is the controller added, because its session marker already carries a
            // timestamp.
            MainDebugController.LocalNow = () => At;
            Controller = AddConfigured(new GameObject("MainDebugController"),
                new MainDebugController { handleStackTree = stackTrace, enabledTypes = levels });
        }
    }

    /// <summary>
    /// A missing file reads as empty, so a test can compare contents before anything was logged.
    /// </summary>
    private string ReadLog() => File.Exists(LogFile) ? File.ReadAllText(LogFile, Encoding.UTF8) : "";

    [Fact]
    public void LevelsOutsideTheFilterLeaveTheFileUnchanged()
    {
        // With only Error enabled, even the session marker stays out of the file, since it is a
        // record of type Log.
        using var s = new Session(_dir, false, LogType.Error);
        Assert.Equal(LogFile, MainDebugController.LoggerName);
        Debug.LogError("first");
        var before = ReadLog();

        Debug.Log("plain");
        Debug.LogWarning("warned");
        s.Controller.HandleLog("asserted", "", LogType.Assert);

        Assert.Equal(before, ReadLog());
        Assert.Equal(Header + "[Message (Type=Error):]\nfirst\n", before);
    }

    /// <summary>
    /// An enabled trace is written with its heading even when it is empty, which leaves a blank
    /// line after it; a disabled one is dropped although text was passed.
    /// </summary>
    [Theory]
    [InlineData(true, "", Header + "[Message (Type=Error):]\nboom\n[StackTrace:]\n\n")]
    [InlineData(true, "at A()\nat B()", Header + "[Message (Type=Error):]\nboom\n[StackTrace:]\nat A()\nat B()\n")]
    [InlineData(false, "at A()", Header + "[Message (Type=Error):]\nboom\n")]
    public void RecordsAreFormattedAsWritten(bool stackTrace, string trace, string expected)
    {
        using var s = new Session(_dir, stackTrace, LogType.Error);
        s.Controller.HandleLog("boom", trace, LogType.Error);
        Assert.Equal(expected, ReadLog());
    }

    [Fact]
    public void FileIsUtf8WithoutByteOrderMark()
    {
        using var s = new Session(_dir, false, LogType.Warning);
        Debug.LogWarning("Двигатель горит");
        var bytes = File.ReadAllBytes(LogFile);
        // A UTF-8 byte order mark starts with 0xEF, whereas the file should start with the
        // header's bracket.
        Assert.NotEqual(0xEF, bytes[0]);
        Assert.Contains("Двигатель горит", Encoding.UTF8.GetString(bytes));
    }

    [Fact]
    public void SessionsAppendAndEachBeginsWithItsMarker()
    {
        foreach (var msg in new[] { "first run", "second run" })
        {
            // Disposed at the end of each pass, so the first run has ended before the second opens
            // the same file.
            using var s = new Session(_dir, false, LogType.Log, LogType.Error);
            Debug.LogError(msg);
        }

        var log = ReadLog();
        string Record(string type, string msg) => $"{Header}[Message (Type={type}):]\n{msg}\n";
        Assert.Equal(Record("Log", "New Session started") + Record("Error", "first run")
                   + Record("Log", "New Session started") + Record("Error", "second run"), log);
    }

    [Fact]
    public void FailedAppendNeitherThrowsNorStarvesOtherListeners()
    {
        using var s = new Session(_dir, false, LogType.Error);
        var heard = new List<string>();
        void Listener(string m, string st, LogType t) => heard.Add(m);
        Application.logMessageReceived += Listener;
        try
        {
            Directory.Delete(_dir, true); // the data folder is gone (unplugged drive, cleaned by the user)
            Debug.LogError("lost");
            Assert.Equal(new[] { "lost" }, heard);
            // SaveMsg itself does throw when called directly; only the path through the log event
            // keeps the failure from the caller.
            Assert.Throws<DirectoryNotFoundException>(() => MainDebugController.SaveMsg("direct"));
        }
        finally { Application.logMessageReceived -= Listener; }
    }
}
