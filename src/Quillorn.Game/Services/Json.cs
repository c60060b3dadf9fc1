using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Services;

/// <summary>Reads outside JSON as plain values: dates stay strings, and nesting is bounded.</summary>
public static class Json
{
    public static JToken Parse(string text)
    {
        using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None, MaxDepth = 64 };
        var token = JToken.ReadFrom(reader);
        if (reader.Read() && reader.TokenType != JsonToken.Comment) throw new JsonReaderException("Additional text found after the JSON value");
        return token;
    }
}
