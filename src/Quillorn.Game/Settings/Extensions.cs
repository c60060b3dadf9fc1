/*
 * Reads the format version from a cloud document tree, which CloudSettings.BuildFromRemote
 * compares with LAST_VERSION to choose between reading the tree directly and merging it over fresh
 * defaults.
 */
using Newtonsoft.Json.Linq;
using Settings.Version;

namespace Settings;

public static class Extensions
{
    /// <summary>The format version inside a cloud document tree.</summary>
    public static int GetSettingsVersion(JToken tree)
    {
        try
        {
            var token = tree.SelectToken($"$.{VersionSettings.JSON_CLASS_NAME}.{VersionSettings.JSON_VALUE_NAME}");
            if (token == null) throw new InvalidCastException("Unable to cast Version value \"NO KEY AT JSON\" to Int32");
            // A quoted number such as "3" is a String token and is refused here, not converted.
            if (token.Type != JTokenType.Integer) throw new InvalidCastException($"Unable to cast Version value \"{token}\" to Int32");
            return (int)token;
        }
        catch (Exception ex)
        {
            Debug.LogError(ex.Message);
            throw;
        }
    }
}
