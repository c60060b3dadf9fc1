using Core;
using Managers;
using Menu.CloudSaves.Utils;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Settings.Audio;
using Settings.Version;
using GameSettings = Settings.Game.GameSettings;

namespace Settings;

/// <summary>
/// The cloud document: the three roots and the moment it was built. Two documents are ordered by
/// how far the player got (statistics first, then mode progress), never by their time stamps.
/// </summary>
public class CloudSettings : IComparable<CloudSettings>
{
    [JsonProperty("VersionSettings")]
    public VersionSettings? VersionSettings { get; private set; }

    [JsonProperty("GameSettings")]
    public GameSettings? GameSettings { get; private set; }

    [JsonProperty("AudioSettings")]
    public AudioSettings? AudioSettings { get; private set; }

    /// <summary>Build time as a binary UTC date-time (bit 62 set, then 100 ns ticks since 0001-01-01).</summary>
    [JsonProperty("DateSave")]
    public long DateSave { get; private set; }

    /// <summary>The last document built from a cloud copy, or null.</summary>
    public static CloudSettings? LastLoaded { get; set; }

    public CloudSettings() { }

    public CloudSettings(GameSettings gameSettings, AudioSettings audioSettings)
    {
        GameSettings = gameSettings;
        AudioSettings = audioSettings;
        VersionSettings = VersionSettings.New;
        DateSave = DateTime.SpecifyKind(SystemTime.UtcNow(), DateTimeKind.Utc).ToBinary();
    }

    public static CloudSettings New() => new(GameSettings.New(), AudioSettings.New());

    public static CloudSettings BuildFromLocal() => new(MainSettingsManager.GameSettings!, MainSettingsManager.AudioSettings!);

    public static CloudSettings BuildFromRemote(JObject tree)
    {
        CloudSettings result;
        if (Extensions.GetSettingsVersion(tree) == VersionSettings.LAST_VERSION)
        {
            result = DataManager.FromTree<CloudSettings>(tree);
        }
        else
        {
            var merged = DataManager.ToTree(New());
            merged.Merge(tree, DataManager.MergeSettings);
            result = DataManager.FromTree<CloudSettings>(merged);
            result.VersionSettings ??= VersionSettings.New;
            result.VersionSettings.Id = VersionSettings.LAST_VERSION;
        }
        LastLoaded = result;
        return result;
    }

    public int CompareTo(CloudSettings? other)
    {
        if (other is null) return 1;
        int r = CompareParts(GameSettings?.statistics, other.GameSettings?.statistics);
        if (r != 0)
        {
            Debug.Log("Compare statistic result: '" + (SettingsCompareResult)r + "'");
            return r;
        }
        r = CompareParts(GameSettings?.gameModeInfos, other.GameSettings?.gameModeInfos);
        if (r != 0)
        {
            Debug.Log("Compare gameModeInfos result: '" + (SettingsCompareResult)r + "'");
            return r;
        }
        Debug.Log("Final compare result: '" + SettingsCompareResult.Equals + "'");
        return 0;
    }

    // A save that lacks a part entirely is behind one that has it.
    private static int CompareParts<T>(T? a, T? b) where T : class, IComparable<T>
    {
        if (a == null) return b == null ? 0 : -1;
        if (b == null) return 1;
        return Math.Sign(a.CompareTo(b));
    }
}
