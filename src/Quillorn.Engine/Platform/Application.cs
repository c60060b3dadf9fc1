using System.Diagnostics;

namespace Quillorn.Engine;

/// <summary>The application object: data folder, quitting, opening addresses, the log event.</summary>
public static class Application
{
    private static EngineRuntime? _rt;
    private static string? _memFolder;

    /// <summary>(message, stack trace, level) for every log message.</summary>
    public static event Action<string, string, LogType>? logMessageReceived;

    public static string productName => "Quillorn";
    public static string version => typeof(Application).Assembly.GetName().Version?.ToString(3) ?? "0.1.0";
    public static bool isHeadless => _rt?.Options.Headless ?? true;
    public static int targetFrameRate { get; set; } = 60;

    /// <summary>Addresses asked to be opened (kept for tests and headless runs, where nothing is launched).</summary>
    public static List<string> OpenedUrls { get; } = new();

    /// <summary>The folder for the player's data: --data-dir, the user's data folder, or a scratch folder in tests.</summary>
    public static string persistentDataPath
    {
        get
        {
            if (_rt?.Options.DataDir is { } d) return d;
            if (_memFolder == null)
            {
                _memFolder = Path.Combine(Path.GetTempPath(), $"quillorn-scratch-{Environment.ProcessId}");
                Directory.CreateDirectory(_memFolder);
            }
            return _memFolder;
        }
    }

    internal static void Attach(EngineRuntime rt) => _rt = rt;
    internal static void Detach(EngineRuntime rt) { if (ReferenceEquals(_rt, rt)) _rt = null; }

    internal static void RaiseLog(string message, string stack, LogType type) => logMessageReceived?.Invoke(message, stack, type);

    public static void Quit() => _rt?.RequestQuit();

    /// <summary>Opens a web address in the user's browser. Only http and https addresses are opened.</summary>
    public static bool OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Debug.LogWarning($"Refused to open '{url}': only web addresses are opened");
            return false;
        }
        OpenedUrls.Add(uri.AbsoluteUri);
        if (isHeadless) return true;
        try
        {
            var psi = new ProcessStartInfo { UseShellExecute = false };
            if (OperatingSystem.IsWindows()) { psi.FileName = "explorer"; }
            else if (OperatingSystem.IsMacOS()) { psi.FileName = "open"; }
            else { psi.FileName = "xdg-open"; }
            psi.ArgumentList.Add(uri.AbsoluteUri);
            Process.Start(psi)?.Dispose();
            return true;
        }
        catch (Exception ex)
        {
            Debug.LogWarning($"Could not open '{uri.AbsoluteUri}': {ex.Message}");
            return false;
        }
    }
}
