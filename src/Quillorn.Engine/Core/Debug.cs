using System.Globalization;

namespace Quillorn.Engine;

public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}

/// <summary>
/// The engine's logger. Every message goes to <see cref="Application.logMessageReceived"/>;
/// warnings and worse also go to standard error so a headless run shows what went wrong.
/// </summary>
public static class Debug
{
    /// <summary>Lowest level echoed to the console (Log prints everything).</summary>
    public static LogType ConsoleLevel { get; set; } = LogType.Warning;

    /// <summary>Counts of errors and exceptions since start, for tests and the headless exit code.</summary>
    public static int ErrorCount { get; private set; }

    public static void Log(object? message) => Write(LogType.Log, message?.ToString() ?? "Null", "");
    public static void LogFormat(string format, params object?[] args) => Write(LogType.Log, string.Format(CultureInfo.InvariantCulture, format, args), "");
    public static void LogWarning(object? message) => Write(LogType.Warning, message?.ToString() ?? "Null", "");
    public static void LogError(object? message) => Write(LogType.Error, message?.ToString() ?? "Null", Environment.StackTrace);
    public static void LogErrorFormat(string format, params object?[] args) => Write(LogType.Error, string.Format(CultureInfo.InvariantCulture, format, args), Environment.StackTrace);

    public static void LogException(Exception ex)
    {
        var inner = ex is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : ex;
        var msg = $"{inner.GetType().Name}: {inner.Message}";
        // Wrapped failures (type initializers, JSON errors) are useless without their cause.
        for (var cause = inner.InnerException; cause != null; cause = cause.InnerException)
            msg += $" ---> {cause.GetType().Name}: {cause.Message}";
        Write(LogType.Exception, msg, inner.StackTrace ?? "");
    }

    public static void Assert(bool condition, string? message = null)
    {
        if (!condition) Write(LogType.Assert, message ?? "Assertion failed", Environment.StackTrace);
    }

    private static bool _inDispatch;

    private static void Write(LogType type, string message, string stack)
    {
        if (type is LogType.Error or LogType.Exception or LogType.Assert) ErrorCount++;
        if (Echo(type))
        {
            var w = type == LogType.Log ? Console.Out : Console.Error;
            w.WriteLine($"[{type}] {message}");
            if (type == LogType.Exception && stack.Length > 0) w.WriteLine(stack);
        }
        // A listener that logs must not recurse forever.
        if (_inDispatch) return;
        _inDispatch = true;
        try { Application.RaiseLog(message, stack, type); }
        catch (Exception ex) { Console.Error.WriteLine($"[Exception] log listener failed: {ex.Message}"); }
        finally { _inDispatch = false; }
    }

    private static bool Echo(LogType type) => Rank(type) >= Rank(ConsoleLevel);

    private static int Rank(LogType t) => t switch
    {
        LogType.Log => 0,
        LogType.Warning => 1,
        _ => 2,
    };

    internal static void ResetCounts() => ErrorCount = 0;
}
