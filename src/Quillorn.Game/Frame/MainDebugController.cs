using System.Globalization;
using System.Text;

namespace Frame;

/// <summary>One message of the engine's log stream.</summary>
public readonly record struct DebugData(string LogMsg, string StackTrace, LogType Type)
{
    /// <summary>The record header (local time and level) and the message.</summary>
    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "[{0}:]\n[Message (Type={1}):]\n{2}\n",
            MainDebugController.LocalNow().ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture), Type, LogMsg);
}

/// <summary>
/// Copies the chosen levels of the engine's log stream into "MainDebugger.txt" in the player's data
/// folder, so a player's machine keeps a readable history of errors across sessions. The file only
/// grows; every session starts with a "New Session started" message (written when Log is enabled).
/// </summary>
public class MainDebugController : Singleton<MainDebugController>
{
    public const string FileName = "MainDebugger.txt";

    private static readonly Encoding Utf8NoBom = new UTF8Encoding(false);

    // The file's full path, fixed when the controller is created.
    private static string? _loggerName;

    /// <summary>The wall clock for record headers; the only wall-clock read of this class.</summary>
    internal static Func<DateTime> LocalNow = static () => WallClock.Now;

    /// <summary>Scene setting: each record also carries the stack trace.</summary>
    public bool handleStackTree = true;

    /// <summary>Scene setting: the levels that are written; the others are ignored.</summary>
    public LogType[] enabledTypes = { LogType.Error, LogType.Assert, LogType.Exception, LogType.Warning };

    private bool _reportedFailure;

    /// <summary>Full path of the log file, or null before a controller was created.</summary>
    public static string? LoggerName => _loggerName;

    protected override void Register()
    {
        base.Register();
        _loggerName = Path.Combine(Application.persistentDataPath, FileName);
    }

    // The engine this controller belongs to: one left subscribed after its engine was replaced (a
    // test's, disposed without its objects going away) must not write into the next one's file.
    private EngineRuntime? _owner;

    protected override void OnEnable()
    {
        _owner = EngineRuntime.HasCurrent ? EngineRuntime.Current : null;
        Application.logMessageReceived += HandleLog;
        Debug.Log("New Session started");
    }

    protected override void OnDisable() => Application.logMessageReceived -= HandleLog;

    public void HandleLog(string logString, string stackTrace, LogType type)
    {
        if (_owner != null && (!EngineRuntime.HasCurrent || !ReferenceEquals(EngineRuntime.Current, _owner))) return;
        if (enabledTypes == null || Array.IndexOf(enabledTypes, type) < 0) return;
        // The file is one per process; a controller left from an engine that has ended (no longer the
        // registered one) must not write its records into the next one's file.
        if (!ReferenceEquals(Instance, this)) return;
        var msg = FormatMsg(new DebugData(logString, stackTrace, type));
        try
        {
            SaveMsg(msg);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // A full disk or a missing folder must not stop the game, nor the other log listeners
            // (a failing listener would cut the engine's dispatch short). Say so once, on the console
            // only: logging it would come straight back here.
            if (_reportedFailure) return;
            _reportedFailure = true;
            Console.Error.WriteLine($"[Warning] cannot write the log file '{_loggerName}': {ex.Message}");
        }
    }

    public string FormatMsg(DebugData data) =>
        handleStackTree ? $"{data}[StackTrace:]\n{data.StackTrace}\n" : data.ToString();

    /// <summary>Appends <paramref name="msg"/> to the log file in UTF-8, creating the file when needed.</summary>
    public static void SaveMsg(string msg)
    {
        var path = _loggerName ?? throw new InvalidOperationException("The log file is not set: no MainDebugController was created");
        File.AppendAllText(path, msg, Utf8NoBom);
    }

    internal static void ResetForTests()
    {
        _loggerName = null;
        LocalNow = static () => WallClock.Now;
    }
}
