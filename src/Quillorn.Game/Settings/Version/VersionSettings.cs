/*
 * Carries the format number of stored data under the JSON key Id; each read of New builds an
 * object holding LAST_VERSION.
 */
using Newtonsoft.Json;

namespace Settings.Version;

/// <summary>The format version of the stored data.</summary>
public class VersionSettings
{
    public const int LAST_VERSION = 109;
    public const string JSON_CLASS_NAME = "VersionSettings";
    public const string JSON_VALUE_NAME = "Id";

    [JsonProperty("Id")]
    public int Id;

    public static VersionSettings New => new() { Id = LAST_VERSION };
}
