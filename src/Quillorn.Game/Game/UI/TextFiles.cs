using System.Text.Json;

namespace Game.UI;

/// <summary>
/// Reads the texts a player sees from assets/text/en.json and ru.json (flat objects, key → text)
/// into the engine's localisation. A missing or damaged file costs its texts (the keys then read
/// as themselves) and one warning line, never the flight.
/// </summary>
public static class TextFiles
{
    public static readonly (string File, string Language)[] Files = [("en.json", Localization.English), ("ru.json", Localization.Russian)];

    private static string? _loadedFrom;

    /// <summary>Loads both files once per assets folder; the engine's folder when none is given.</summary>
    public static void Load(string? assetsDir = null)
    {
        assetsDir ??= EngineRuntime.HasCurrent ? EngineRuntime.Current.AssetsDir : Quillorn.Engine.Platform.DataFolders.FindAssets();
        if (_loadedFrom == assetsDir) return;
        _loadedFrom = assetsDir;
        foreach (var (file, language) in Files)
        {
            var path = Path.Combine(assetsDir, "text", file);
            if (Read(path) is { } texts) Localization.AddTexts(language, texts);
        }
    }

    /// <summary>The texts of one file, or null (with a warning) when it cannot be read.</summary>
    public static Dictionary<string, string>? Read(string path)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the file is not one object of key → text");
            var texts = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.String) texts[p.Name] = p.Value.GetString()!;
            return texts;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            Debug.LogWarning($"{path}: texts not loaded: {ex.Message}");
            return null;
        }
    }

    /// <summary>The key of an airplane message ("GearOn" → "message.GearOn").</summary>
    public static string MessageKey(string id) => "message." + id;
}
