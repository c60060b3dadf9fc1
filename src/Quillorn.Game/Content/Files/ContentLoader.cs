using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Content.Files;

/// <summary>
/// Reads the game's data files under one assets folder. Three shapes of file are served:
/// one definition per file (<see cref="ReadOne{T}"/>), a folder with one entry per file
/// (<see cref="ReadEach{T}"/>), and a file of named entries (<see cref="ReadNamed{T}"/>).
/// A table added later is one more call of one of these. Every mistake is a
/// <see cref="ContentException"/> naming the file, the entry and the field.
/// </summary>
public sealed class ContentLoader
{
    public const string FileEntry = "(file)";

    private static readonly JsonLoadSettings LoadSettings = new()
    {
        DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Error,
        LineInfoHandling = LineInfoHandling.Load,
        CommentHandling = CommentHandling.Ignore,
    };

    public string AssetsDir { get; }

    public ContentLoader(string assetsDir) => AssetsDir = Path.GetFullPath(assetsDir);

    /// <summary>How a file is named in messages: "assets/airplanes/spad_s7.json".</summary>
    public static string Shown(string relative) => "assets/" + relative.Replace('\\', '/');

    /// <summary>A file that holds one definition; the entry is called <paramref name="entry"/> in messages.</summary>
    public T ReadOne<T>(string relative, string entry) where T : new()
        => new ContentReader(Shown(relative), entry).Read<T>(Parse(relative, entry));

    /// <summary>
    /// Every "*.json" file of a folder, one definition each, in file-name order. The entry is named by
    /// the text of its <paramref name="idField"/>; two files with the same id are a mistake.
    /// <paramref name="check"/> sees each entry with its reader, for checks against other tables.
    /// </summary>
    public List<T> ReadEach<T>(string folder, string idField, Func<T, string> id, Action<T, ContentReader>? check = null) where T : new()
    {
        var dir = Path.Combine(AssetsDir, folder);
        if (!Directory.Exists(dir)) throw new ContentException(Shown(folder), FileEntry, "", "missing folder");
        var list = new List<T>();
        var seen = new Dictionary<string, string>();
        foreach (var path in Directory.GetFiles(dir, "*.json").OrderBy(p => p, StringComparer.Ordinal))
        {
            var relative = Path.Combine(folder, Path.GetFileName(path));
            var tok = Parse(relative, Path.GetFileNameWithoutExtension(path));
            var entry = tok is JObject o && o[idField] is JValue { Type: JTokenType.String } v ? v.Value<string>()! : Path.GetFileNameWithoutExtension(path);
            var reader = new ContentReader(Shown(relative), entry);
            var item = reader.Read<T>(tok);
            check?.Invoke(item, reader);
            var key = id(item);
            if (seen.TryGetValue(key, out var other))
                throw new ContentException(Shown(relative), key, idField, $"duplicate id (also in {other})");
            seen[key] = Shown(relative);
            list.Add(item);
        }
        return list;
    }

    /// <summary>
    /// A file that is one object of named entries, "name": { … }, read in file order; the name is the
    /// entry's id and is handed to <paramref name="named"/>. A name given twice is a mistake.
    /// </summary>
    public List<T> ReadNamed<T>(string relative, Action<T, string>? named = null)
    {
        var tok = Parse(relative, null);
        if (tok is not JObject obj) throw new ContentException(Shown(relative), FileEntry, "", $"must be an object of named entries, got {ContentReader.Describe(tok)}");
        var list = new List<T>();
        foreach (var p in obj.Properties())
        {
            var item = new ContentReader(Shown(relative), p.Name).Read<T>(p.Value);
            named?.Invoke(item, p.Name);
            list.Add(item);
        }
        return list;
    }

    /// <summary>
    /// The file's JSON tree; a missing or unreadable file, or broken JSON, is a mistake of the file.
    /// A field given twice is a mistake of <paramref name="entry"/> (null: of the named entry it is in).
    /// </summary>
    public JToken Parse(string relative, string? entry)
    {
        var shown = Shown(relative);
        string text;
        try { text = File.ReadAllText(Quillorn.Engine.Platform.DataFolders.AssetPath(AssetsDir, relative)); }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new ContentException(shown, FileEntry, "", "missing file");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            throw new ContentException(shown, FileEntry, "", "cannot be read: " + ex.Message);
        }
        try
        {
            using var reader = new JsonTextReader(new StringReader(text)) { FloatParseHandling = FloatParseHandling.Decimal, DateParseHandling = DateParseHandling.None };
            var tok = JToken.ReadFrom(reader, LoadSettings);
            if (reader.Read() && reader.TokenType != JsonToken.Comment)
                throw new JsonReaderException("more text after the end of the JSON value", reader.Path, reader.LineNumber, reader.LinePosition, null);
            return tok;
        }
        catch (JsonReaderException ex)
        {
            throw Broken(shown, entry, ex);
        }
    }

    // Newtonsoft's message ends with "Path 'x', line 3, position 7."; the line says the place once, up front.
    private static ContentException Broken(string shown, string? entry, JsonReaderException ex)
    {
        var msg = ex.Message;
        int cut = msg.IndexOf(" Path '", StringComparison.Ordinal);
        if (cut < 0) cut = msg.IndexOf(", line ", StringComparison.Ordinal);
        if (cut > 0) msg = msg[..cut];
        msg = msg.TrimEnd('.', ' ');
        if (msg.Contains("already exists in the current JSON object", StringComparison.Ordinal))
        {
            // A name given twice: name the entry and the field, as for any other mistake.
            var path = ex.Path ?? "";
            if (entry == null)
            {
                int dot = path.IndexOf('.');
                entry = dot > 0 ? path[..dot] : path.Length > 0 ? path : FileEntry;
                path = dot > 0 ? path[(dot + 1)..] : "";
            }
            return new ContentException(shown, entry, path, $"given twice (line {ex.LineNumber})");
        }
        if (msg.StartsWith("Input string '", StringComparison.Ordinal) && msg.EndsWith("is not a valid decimal", StringComparison.Ordinal))
        {
            // A number too large to hold (1e308): the file is sound JSON, so name the member like any other mistake.
            var path = ex.Path ?? "";
            var number = msg["Input string '".Length..msg.IndexOf('\'', "Input string '".Length)];
            if (entry == null)
            {
                int dot = path.IndexOf('.');
                entry = dot > 0 ? path[..dot] : FileEntry;
                path = dot > 0 ? path[(dot + 1)..] : path;
            }
            return new ContentException(shown, entry, path, $"must be a finite number the game can hold, got {number}");
        }
        return new ContentException(shown, FileEntry, "", $"not valid JSON at line {ex.LineNumber}, column {ex.LinePosition}: {msg}");
    }
}
