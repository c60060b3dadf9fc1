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
        // Only looking: a running game may be writing here, so nothing is created or cleaned up.
        if (Unreachable(prefsDir) is { } why)
        {
            error.WriteLine($"Cannot read the saved data in '{dataDir}': {why}");
            return 1;
        }
        if (!Directory.Exists(prefsDir))
        {
            error.WriteLine($"No saved data in '{dataDir}' (no preference store folder '{prefsDir}').");
            return 1;
        }
        var store = PreferenceStore.OpenReadOnly(dataDir);

        int rc = 0;
        var result = new JObject();
        int version = 0;
        var versionRoot = Read(store, MainSettingsManager.DEFAULT_VERSION_KEY, "version", VersionSettings.LAST_VERSION, () => VersionSettings.New, error, ref rc);
        if (versionRoot != null) version = versionRoot.Id;
        result["version"] = ToTree(versionRoot);
        result["game"] = ToTree(Read(store, MainSettingsManager.DEFAULT_SETTINGS_KEY, "game", version, GameSettings.New, error, ref rc));
        result["audio"] = ToTree(Read(store, MainSettingsManager.DEFAULT_AUDIO_SETTINGS_KEY, "audio", version, AudioSettings.New, error, ref rc));

        using (var writer = new JsonTextWriter(output) { Formatting = Formatting.Indented, CloseOutput = false })
            result.WriteTo(writer);
        output.WriteLine();
        return rc;
    }

    /// <summary>
    /// Why <paramref name="dir"/> cannot be looked into (a folder on the way the user may not enter, a
    /// link that leads nowhere, a file in its place), or null when it can, or when nothing is there.
    /// </summary>
    private static string? Unreachable(string dir)
    {
        try
        {
            if (Directory.Exists(dir))
            {
                _ = Directory.EnumerateFileSystemEntries(dir).Any();
                return null;
            }
            _ = File.GetAttributes(dir); // something other than a folder is there
            return $"'{dir}' is not a folder";
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException) { return null; }
        catch (Exception ex) when (ex is UnauthorizedAccessException or IOException) { return ex.Message; }
    }

    /// <summary>
    /// One root as the game would take it: mended where members are missing, or from its backup
    /// when the entry cannot be read. A damaged entry is reported and makes the exit code 1.
    /// </summary>
    private static T? Read<T>(PreferenceStore store, string key, string name, int version, Func<T> fresh, TextWriter error, ref int rc) where T : class
    {
        string? text, backup = null;
        try
        {
            text = store.GetString(key);
            if (text != null) backup = store.GetBackup(key);
        }
        catch (UnreadableEntryException ex)
        {
            // Not a save text (a folder, a runaway file): shown from its backup, as the game will take it.
            rc = 1;
            string? bak = null;
            try { bak = store.GetBackup(key); }
            catch (Exception bex) when (bex is IOException or UnauthorizedAccessException) { }
            var restored = bak == null ? null : SavedRootReader.Read(bak, version, null, fresh).Root;
            error.WriteLine(restored != null
                ? $"The {name} root (key '{key}') cannot be read ({ex.Message}); shown from its backup, as the game will take it."
                : $"The {name} root (key '{key}') cannot be read ({ex.Message}) and has no readable backup.");
            return restored;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"Cannot read the {name} root (key '{key}'): {ex.Message}");
            rc = 1;
            return null;
        }
        if (text == null) return null;
        var read = SavedRootReader.Read(text, version, backup, fresh);
        if (read.Clean) return read.Root;
        rc = 1;
        if (read.Root != null)
        {
            error.WriteLine($"The {name} root (key '{key}') lacks {string.Join(", ", read.Mended.Take(4))}{(read.Mended.Count > 4 ? " and more" : "")}; shown mended, as the game will take it.");
            return read.Root;
        }
        var fromBackup = backup == null ? null : SavedRootReader.Read(backup, version, null, fresh).Root;
        error.WriteLine(fromBackup != null
            ? $"The {name} root (key '{key}') cannot be read ({read.Failure}); shown from its backup, as the game will take it."
            : $"The {name} root (key '{key}') cannot be read ({read.Failure}) and has no readable backup.");
        return fromBackup;
    }

    private static JToken ToTree(object? root) => root == null ? JValue.CreateNull() : DataManager.ToTree(root);
}
