using System.Runtime.CompilerServices;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Settings.Game.Models.Airplane.Components;

namespace Core;

/// <summary>Writes a 2D vector as {"x":…,"y":…} with no type tag; reads missing members as 0.</summary>
public sealed class Vector2Converter : JsonConverter<Vector2>
{
    public override void WriteJson(JsonWriter writer, Vector2 value, JsonSerializer serializer)
    {
        writer.WriteStartObject();
        writer.WritePropertyName("x");
        writer.WriteValue(value.X);
        writer.WritePropertyName("y");
        writer.WriteValue(value.Y);
        writer.WriteEndObject();
    }

    public override Vector2 ReadJson(JsonReader reader, Type objectType, Vector2 existingValue, bool hasExistingValue, JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.Null) return default;
        if (reader.TokenType != JsonToken.StartObject)
            throw new JsonSerializationException($"Expected an object with \"x\" and \"y\" for a 2D vector, found {reader.TokenType} at '{reader.Path}'");
        // Loading the whole object leaves the reader on its closing brace, where Json.NET expects
        // a converter to stop; members besides x and y are ignored.
        var obj = JObject.Load(reader);
        return new Vector2(Component(obj, "x", reader), Component(obj, "y", reader));
    }

    private static float Component(JObject obj, string name, JsonReader reader)
    {
        var t = obj[name];
        if (t == null || t.Type == JTokenType.Null) return 0f;
        // Whole numbers pass too, so {"x":3} reads as (3, 0), but a quoted "3" is refused rather
        // than converted.
        if (t.Type is not (JTokenType.Float or JTokenType.Integer))
            throw new JsonSerializationException($"2D vector member \"{name}\" is not a number at '{reader.Path}'");
        return t.Value<float>();
    }
}

/// <summary>Writes a hash set as a plain array of its elements.</summary>
public sealed class HashSetConverter : JsonConverter
{
    /// <summary>
    /// The definition must be HashSet&lt;&gt; itself, so a class derived from it does not match.
    /// </summary>
    public override bool CanConvert(Type objectType) =>
        objectType.IsGenericType && objectType.GetGenericTypeDefinition() == typeof(HashSet<>);

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        if (value == null) { writer.WriteNull(); return; }
        writer.WriteStartArray();
        // Elements go back through the serializer, so its converters and type tags apply to them
        // too.
        foreach (var item in (System.Collections.IEnumerable)value) serializer.Serialize(writer, item);
        writer.WriteEndArray();
    }

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.Null) return null;
        var element = objectType.GetGenericArguments()[0];
        var list = serializer.Deserialize(reader, typeof(List<>).MakeGenericType(element));
        // The set's constructor takes the list as a sequence and drops repeats: [1,1,2] gives two
        // elements.
        return Activator.CreateInstance(objectType, list);
    }
}

/// <summary>
/// Writes an item level exactly as the default writer does ({"$type":…,"Tag":n,"Value":n}), from
/// a tag text built once: a full save holds some seven hundred of them, and the default writer
/// builds the tag text and boxes both numbers for each. Reading is left to the default reader.
/// </summary>
public sealed class TagValueWriter<T> : JsonConverter<TagValue<T>> where T : struct, Enum
{
    private readonly string _tag;

    public TagValueWriter()
    {
        SavedTypesBinder.Instance.BindToName(typeof(TagValue<T>), out var module, out var name);
        _tag = name + ", " + module;
    }

    public override bool CanRead => false;

    public override void WriteJson(JsonWriter writer, TagValue<T>? value, JsonSerializer serializer)
    {
        if (value == null) { writer.WriteNull(); return; }
        var tag = value.Tag;
        writer.WriteStartObject();
        writer.WritePropertyName("$type");
        writer.WriteValue(_tag);
        writer.WritePropertyName("Tag");
        writer.WriteValue(Unsafe.As<T, int>(ref tag));
        writer.WritePropertyName("Value");
        writer.WriteValue(value.Value);
        writer.WriteEndObject();
    }

    public override TagValue<T> ReadJson(JsonReader reader, Type objectType, TagValue<T>? existingValue, bool hasExistingValue, JsonSerializer serializer) =>
        throw new NotSupportedException("Item levels are read by the default reader");
}
