using System.Globalization;
using Common.Exceptions;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Quillorn.Engine.Storage;

namespace Core;

/// <summary>
/// The JSON store of the saved roots: one text per preference-store key. Every text begins each
/// object with a "$type" tag (restricted to the saved-data classes by <see cref="SavedTypesBinder"/>),
/// writes enumerations as integers and floats in their shortest round-trip form.
/// </summary>
public static class DataManager
{
    public static readonly JsonSerializerSettings SerializerSettings = new()
    {
        TypeNameHandling = TypeNameHandling.Objects,
        SerializationBinder = SavedTypesBinder.Instance,
        // Strings stay strings: our date texts and service ids must never be re-read as dates.
        DateParseHandling = DateParseHandling.None,
        Converters =
        {
            new Vector2Converter(), new HashSetConverter(),
            new TagValueWriter<global::Game.Airplane.Params.AirplaneTagName>(), new TagValueWriter<global::Game.Airplane.Params.AdditionalComponents>(),
        },
    };

    public static readonly JsonMergeSettings MergeSettings = new()
    {
        MergeArrayHandling = MergeArrayHandling.Merge,
        MergeNullValueHandling = MergeNullValueHandling.Ignore,
    };

    public static readonly JsonSerializer DefaultSerializer = JsonSerializer.Create(SerializerSettings);

    private static readonly JsonLoadSettings TreeLoadSettings = new() { DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Replace };

    public static string ConvertToJson<T>(T data) => ConvertToJson(data, Formatting.None);

    public static string ConvertToJson<T>(T data, Formatting formatting)
    {
        string? json = null;
        // A null root would be stored as "null" and read back as fresh data: refuse it.
        if (data != null)
        {
            try { json = JsonConvert.SerializeObject(data, typeof(T), formatting, SerializerSettings); }
            catch (JsonException ex) { throw new JsonExtendedException(JsonOperation.Serialize, $"With [{typeof(T).Name}] type error: {ex.Message}", ex); }
        }
        if (string.IsNullOrEmpty(json)) throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Отсутствуют данные типа {0}", typeof(T).Name));
        return json;
    }

    public static void Save<T>(T data, string saveKey) => PlayerPrefs.SetString(saveKey, ConvertToJson(data));

    public static string? GetJsonStringSettings(string saveKey) =>
        PlayerPrefs.HasKey(saveKey) ? EngineRuntime.Current.Prefs.GetString(saveKey) : null;

    public static T? Load<T>(string saveKey) where T : class => FromJson<T>(GetJsonStringSettings(saveKey));

    public static JObject? Load(string saveKey) => ParseTree(GetJsonStringSettings(saveKey));

    public static void Clear(string saveKey) => PlayerPrefs.DeleteKey(saveKey);

    /// <summary>A stored text as an object of T; null for a null or empty text.</summary>
    public static T? FromJson<T>(string? text) where T : class
    {
        if (string.IsNullOrEmpty(text)) return null;
        try { return JsonConvert.DeserializeObject<T>(text, SerializerSettings); }
        catch (JsonException ex) { throw new JsonExtendedException(JsonOperation.Deserialize, $"With [{typeof(T).Name}] type error: {ex.Message}", ex); }
        catch (Exception ex) when (ex is NullReferenceException or InvalidCastException or FormatException or OverflowException or ArgumentException or InvalidOperationException)
        {
            throw new JsonExtendedException(JsonOperation.Deserialize, $"With [{typeof(T).Name}] type error: {ex.Message}", ex);
        }
    }

    /// <summary>A stored text as a JSON object tree; null for a null or empty text.</summary>
    public static JObject? ParseTree(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None };
            var tree = JObject.Load(reader, TreeLoadSettings);
            if (reader.Read() && reader.TokenType != JsonToken.Comment)
                throw new JsonReaderException("Additional text found in JSON string after finishing reading the object");
            return tree;
        }
        catch (JsonException ex) { throw new JsonExtendedException(JsonOperation.Deserialize, $"Row load exception: {ex.Message}", ex); }
    }

    /// <summary>An object as a JSON tree under the store's settings (tags included).</summary>
    public static JObject ToTree(object data) => JObject.FromObject(data, DefaultSerializer);

    /// <summary>A JSON tree back into an object of T under the store's settings.</summary>
    public static T FromTree<T>(JToken tree) where T : class
    {
        try { return tree.ToObject<T>(DefaultSerializer) ?? throw new JsonSerializationException($"The document holds no {typeof(T).Name}"); }
        catch (JsonException ex) { throw new JsonExtendedException(JsonOperation.Deserialize, $"With [{typeof(T).Name}] type error: {ex.Message}", ex); }
        // A tag that is null, an object or a list (and the like) fails inside the library itself:
        // still a text that cannot be read, never a crash of whoever reads a cloud copy.
        catch (Exception ex) when (ex is NullReferenceException or InvalidCastException or FormatException or OverflowException or ArgumentException or InvalidOperationException)
        {
            throw new JsonExtendedException(JsonOperation.Deserialize, $"With [{typeof(T).Name}] type error: {ex.Message}", ex);
        }
    }

    /// <summary>
    /// Reads a root stored at <paramref name="version"/>. The current version is read as it stands;
    /// any other is merged onto fresh defaults, so members added since keep their fresh values.
    /// </summary>
    public static T LoadVersioned<T>(int version, string? text, Func<T> fresh) where T : class
    {
        if (version == global::Settings.Version.VersionSettings.LAST_VERSION) return FromJson<T>(text) ?? fresh();
        var stored = ParseTree(text);
        var tree = ToTree(fresh());
        if (stored != null) tree.Merge(stored, MergeSettings);
        return FromTree<T>(tree);
    }
}
