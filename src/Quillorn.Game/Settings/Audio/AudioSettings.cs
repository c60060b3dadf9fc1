/*
 * Holds the player's sound and music volumes as a stored root, with both at full for a new player.
 */
using Core;
using Newtonsoft.Json;
using Settings.Interfaces;

namespace Settings.Audio;

/// <summary>The two player volumes, linear from 0.0001 to 1.</summary>
public class AudioSettings : IRootSettings
{
    /// <summary>
    /// Json.NET throws when this member is missing or null, so an incomplete root is not silently
    /// read as volume 0.
    /// </summary>
    [JsonProperty(Required = Required.Always)]
    public float soundVolume;

    [JsonProperty(Required = Required.Always)]
    public float musicVolume;

    public static AudioSettings New() => new() { soundVolume = 1f, musicVolume = 1f };

    public static AudioSettings Load(int version, string settingsKey) =>
        DataManager.LoadVersioned(version, DataManager.GetJsonStringSettings(settingsKey), New);
}
