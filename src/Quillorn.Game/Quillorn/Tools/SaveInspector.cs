using Core;
using Managers;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Quillorn.Engine.Storage;
using Settings.Audio;
using Settings.Version;
using GameSettings = Settings.Game.GameSettings;

namespace Quillorn.Tools;

/// <summary>Prints the stored roots of a data folder, read the way the game reads them.</summary>
public static class SaveInspector
{
    /// <summary>
    /// Writes {"version":…,"game":…,"audio":…} as indented JSON (null for a root never stored).
    /// Returns 0, or 1 when the folder has no store or a root cannot be read (the reason goes to <paramref name="error"/>).
    /// </summary>
    public static int PrintSave(string dataDir, TextWriter output, TextWriter error)
    {
        var prefsDir = Path.Combine(dataDir, "prefs");
        if (!Directory.Exists(prefsDir))
        {
            error.WriteLine($"No saved data in '{dataDir}' (no preference store folder '{prefsDir}').");
            return 1;
        }
        PreferenceStore store;
        try { store = new PreferenceStore(dataDir); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"Cannot open the saved data in '{dataDir}': {ex.Message}");
            return 1;
        }

        int rc = 0;
        var result = new JObject();
        int version = 0;
        var versionRoot = Read(store, MainSettingsManager.DEFAULT_VERSION_KEY, "version", t => DataManager.FromJson<VersionSettings>(t), error, ref rc);
        if (versionRoot is VersionSettings v) version = v.Id;
        result["version"] = ToTree(versionRoot);
        result["game"] = ToTree(Read(store, MainSettingsManager.DEFAULT_SETTINGS_KEY, "game",
            t => DataManager.LoadVersioned<GameSettings>(version, t, GameSettings.New), error, ref rc));
        result["audio"] = ToTree(Read(store, MainSettingsManager.DEFAULT_AUDIO_SETTINGS_KEY, "audio",
            t => DataManager.LoadVersioned<AudioSettings>(version, t, AudioSettings.New), error, ref rc));

        using (var writer = new JsonTextWriter(output) { Formatting = Formatting.Indented, CloseOutput = false })
            result.WriteTo(writer);
        output.WriteLine();
        return rc;
    }

    private static object? Read(PreferenceStore store, string key, string name, Func<string, object?> parse, TextWriter error, ref int rc)
    {
        string? text;
        try { text = store.GetString(key); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"Cannot read the {name} root (key '{key}'): {ex.Message}");
            rc = 1;
            return null;
        }
        if (text == null) return null;
        try { return parse(text); }
        catch (Exception ex)
        {
            error.WriteLine($"The {name} root (key '{key}') cannot be read: {ex.Message}");
            rc = 1;
            return null;
        }
    }

    private static JToken ToTree(object? root) => root == null ? JValue.CreateNull() : DataManager.ToTree(root);
}
