using System.Text.RegularExpressions;
using Quillorn.Engine.Platform;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Quillorn;

/// <summary>A text file that cannot be used; the message names the file, the place and the problem in one line.</summary>
public sealed class GameTextsException(string message) : Exception(message);

/// <summary>
/// The texts a player reads, in English and Russian, from assets/text/en.json and ru.json: flat
/// JSON objects of key → text. Keys are dotted lowerCamel ("pause.continue"); the airplane's and
/// the HUD's message ids keep their own spelling after "message." ("message.GearOn"). The game
/// registers both languages with the engine at boot; English is the fallback.
/// </summary>
public static partial class GameTexts
{
    public const string English = "English";
    public const string Russian = "Russian";

    /// <summary>The shipped languages: name, culture code, file under assets/.</summary>
    public static readonly (string Name, string Culture, string File)[] Files =
    {
        (English, "en", "text/en.json"),
        (Russian, "ru", "text/ru.json"),
    };

    private static string? _loadedFrom;

    [GeneratedRegex(@"^[a-z][A-Za-z0-9]*(\.[a-z0-9][A-Za-z0-9]*)+$|^message\.[A-Za-z][A-Za-z0-9_]*$")]
    private static partial Regex KeyStyle();

    /// <summary>True for a key in the house style.</summary>
    public static bool IsWellFormedKey(string key) => KeyStyle().IsMatch(key);

    /// <summary>Reads both files from <paramref name="assetsDir"/> and registers them; throws <see cref="GameTextsException"/> on a bad file.</summary>
    public static void Register(string assetsDir)
    {
        var tables = new List<(string Name, string Culture, Dictionary<string, string> Texts)>();
        foreach (var (name, culture, file) in Files)
        {
            string path = Path.Combine(assetsDir, file);
            string json;
            try { json = File.ReadAllText(path); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                throw new GameTextsException($"{file}: cannot be read: {ex.Message}");
            }
            var texts = Parse(file, json);
            // An area of the game may keep its texts in a file of its own, text/<area>.<culture>.json,
            // so that two areas never edit the same file; a key may be given once in all of them.
            var dir = Path.Combine(assetsDir, "text");
            foreach (var extra in Directory.Exists(dir) ? Directory.GetFiles(dir, "*." + culture + ".json").Order(StringComparer.Ordinal).ToArray() : [])
            {
                string rel = "text/" + Path.GetFileName(extra);
                string more;
                try { more = File.ReadAllText(extra); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    throw new GameTextsException($"{rel}: cannot be read: {ex.Message}");
                }
                foreach (var (k, v) in Parse(rel, more))
                    if (!texts.TryAdd(k, v)) throw new GameTextsException($"{rel}: key '{k}': already given in another text file");
            }
            tables.Add((name, culture, texts));
        }
        // Only once every file has read cleanly: a bad file leaves the texts as they were.
        foreach (var (name, culture, texts) in tables) Localization.RegisterLanguage(name, culture, texts);
        _loadedFrom = assetsDir;
    }

    /// <summary>Registers the shipped texts unless they already are (hosts call <see cref="Register"/> at boot; tests call this).</summary>
    public static void EnsureRegistered()
    {
        if (_loadedFrom != null) return;
        Register(DataFolders.FindAssets());
    }

    /// <summary>Reads one text file: a flat object of well-formed keys to strings.</summary>
    public static Dictionary<string, string> Parse(string file, string json)
    {
        JToken root;
        try
        {
            using var reader = new JsonTextReader(new StringReader(json)) { DateParseHandling = DateParseHandling.None };
            root = JToken.ReadFrom(reader, new JsonLoadSettings { DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Error });
            if (reader.Read()) throw new JsonReaderException($"more after the end of the object (line {reader.LineNumber}, position {reader.LinePosition})");
        }
        catch (JsonReaderException ex)
        {
            throw new GameTextsException($"{file}: not valid JSON: {ex.Message}");
        }
        if (root is not JObject obj) throw new GameTextsException($"{file}: must be one object of key to text, found {root.Type}");
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var prop in obj.Properties())
        {
            var where = $"{file}: line {((IJsonLineInfo)prop).LineNumber}: key '{prop.Name}'";
            if (!IsWellFormedKey(prop.Name)) throw new GameTextsException($"{where}: not a dotted lowerCamel key (like \"pause.continue\" or \"message.GearOn\")");
            if (prop.Value.Type != JTokenType.String) throw new GameTextsException($"{where}: the text must be a string, found {prop.Value.Type}");
            var text = (string)prop.Value!;
            if (string.IsNullOrWhiteSpace(text)) throw new GameTextsException($"{where}: the text is empty");
            texts[prop.Name] = text;
        }
        return texts;
    }
}
