using Newtonsoft.Json.Linq;

namespace Services;

/// <summary>
/// Which game services this run uses: the embedded default (files on this computer) unless a server
/// is named, by <c>--server URL</c> or by the "server" member of <c>&lt;data&gt;/services.json</c>.
/// The embedded cloud slot's folder comes the same way (<c>--cloud-dir</c>, "cloudDir"), and "accountKey"
/// signs this computer in as a player who already has a key from the server (another computer's).
/// </summary>
public static class GameServices
{
    public const string SETTINGS_FILE = "services.json";

    /// <summary>From the command line; wins over the settings file.</summary>
    public static string? ServerUrl { get; set; }

    /// <summary>From the command line; wins over the settings file.</summary>
    public static string? CloudDir { get; set; }

    private static IGameServicesClient? _client;
    private static string? _clientFolder;

    /// <summary>Builds a client other than the default (tests, tools).</summary>
    public static Func<string?, IGameServicesClient>? Factory { get; set; }

    /// <summary>The data folder the preference store lives in, or null in memory.</summary>
    public static string? DataFolder
    {
        get
        {
            if (!EngineRuntime.HasCurrent) return null;
            var prefs = EngineRuntime.Current.Prefs.Folder;
            return prefs == null ? null : Path.GetDirectoryName(Path.GetFullPath(prefs));
        }
    }

    /// <summary>By default the cloud slot sits beside the data folder: "quillorn" has "quillorn-cloud" next to it.</summary>
    public static string DefaultCloudFolder(string dataFolder)
    {
        var full = Path.GetFullPath(dataFolder).TrimEnd(Path.DirectorySeparatorChar);
        return full + "-cloud";
    }

    /// <summary>The client of this data folder, made on first use.</summary>
    public static IGameServicesClient Client
    {
        get
        {
            var folder = DataFolder;
            if (_client != null && _clientFolder == folder) return _client;
            (_client as IDisposable)?.Dispose();
            _clientFolder = folder;
            _client = Factory != null ? Factory(folder) : Create(folder);
            Debug.Log($"[GameServices]: using {_client.Where}");
            return _client;
        }
    }

    /// <summary>The embedded default of this folder, or a server client that falls back on it.</summary>
    public static IGameServicesClient Create(string? dataFolder)
    {
        var (server, cloud, accountKey) = ReadSettings(dataFolder);
        server = ServerUrl ?? server;
        cloud = CloudDir ?? cloud;
        var embedded = new EmbeddedGameServices(dataFolder, cloud);
        if (server == null) return embedded;
        if (ServerClient.TryParseAddress(server, out var uri, out var why))
            return new ServerClient(uri, dataFolder, embedded) { AccountKey = accountKey };
        Debug.LogWarning($"The game-services server '{server}' is not usable ({why}); this computer's services serve instead");
        return embedded;
    }

    /// <summary>The optional settings file; anything but two short strings in it is ignored.</summary>
    private static (string? Server, string? CloudDir, string? AccountKey) ReadSettings(string? dataFolder)
    {
        if (dataFolder == null) return (null, null, null);
        var path = Path.Combine(dataFolder, SETTINGS_FILE);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > 16 * 1024) return (null, null, null);
            var root = Json.Parse(File.ReadAllText(path)) as JObject;
            static string? Str(JObject? o, string key) => o?[key] is JValue { Type: JTokenType.String } v && ((string)v!).Length is > 0 and < 1024 ? (string)v! : null;
            return (Str(root, "server"), Str(root, "cloudDir"), Str(root, "accountKey"));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or Newtonsoft.Json.JsonException)
        {
            Debug.LogWarning($"{path} cannot be read and is ignored: {ex.Message}");
            return (null, null, null);
        }
    }

    /// <summary>Forgets the client and the flags (tests).</summary>
    internal static void ResetForTests()
    {
        (_client as IDisposable)?.Dispose();
        _client = null;
        _clientFolder = null;
        ServerUrl = null;
        CloudDir = null;
        Factory = null;
    }
}
