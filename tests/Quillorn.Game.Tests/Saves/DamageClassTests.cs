using Core;
using Managers;
using Newtonsoft.Json.Linq;
using Settings;
using GameSettings = global::Settings.Game.GameSettings;
using AudioSettings = global::Settings.Audio.AudioSettings;
using VersionSettings = global::Settings.Version.VersionSettings;
using ProgressedSave = global::Settings.Samples.ProgressedSave;

namespace Quillorn.Game.Tests.Saves;

/// <summary>
/// Each class of damage a stored text can carry: bad type tags, members of the wrong kind or too
/// large for their type, values out of range and numbers that are not finite. The entry is mended
/// member by member (the backup's value where it has a sound one) and nothing escapes as a crash.
/// </summary>
public class DamageClassTests
{
    private const string V = MainSettingsManager.DEFAULT_VERSION_KEY;
    private const string G = MainSettingsManager.DEFAULT_SETTINGS_KEY;
    private const string A = MainSettingsManager.DEFAULT_AUDIO_SETTINGS_KEY;

    private static string Edit(string json, Action<JObject> edit)
    {
        var tree = JObject.Parse(json);
        edit(tree);
        return tree.ToString(Newtonsoft.Json.Formatting.None);
    }

    private static string Game(int money, float record = 100f, int flights = 10)
    {
        var s = ProgressedSave.Build();
        s.playerInfo!._money = money;
        s.gameModeInfos!.freeModeInfo!._record = record;
        s.statistics!._flightsCount = flights;
        return DataManager.ConvertToJson(s);
    }

    private static readonly string Audio = "{\"$type\":\"Settings.Audio.AudioSettings, Quillorn.Game\",\"soundVolume\":0.25,\"musicVolume\":0.5}";
    private static readonly string Version = DataManager.ConvertToJson(VersionSettings.New);

    private static JToken BadTag(string kind) => kind switch
    {
        "null" => JValue.CreateNull(),
        "object" => new JObject { ["a"] = 1 },
        "array" => new JArray(1, 2),
        "foreign" => "System.IO.FileInfo, System.Private.CoreLib",
        "another class" => "Settings.Game.Models.Statistics, Quillorn.Game",
        _ => throw new ArgumentException(kind),
    };

    public static TheoryData<string, string, bool> TagCases()
    {
        var d = new TheoryData<string, string, bool>();
        foreach (var root in new[] { "version", "game", "game member", "audio" })
            foreach (var kind in new[] { "null", "object", "array", "foreign", "another class" })
                foreach (var inBackup in new[] { false, true })
                    d.Add(root, kind, inBackup);
        return d;
    }

    private static string WithBadTag(string text, string root, string kind) => Edit(text, t =>
    {
        var o = root == "game member" ? (JObject)t["playerInfo"]! : t;
        o["$type"] = BadTag(kind);
    });

    /// <summary>
    /// A bad type tag in a root or a member, in the entry beside a good backup or in the backup of
    /// an unreadable entry: the game starts with the progress, and --print-save reads it too.
    /// </summary>
    [Theory]
    [MemberData(nameof(TagCases))]
    public void A_bad_type_tag_in_any_root_or_its_backup_is_mended_and_never_crashes(string root, string kind, bool inBackup)
    {
        using var f = new SaveFixture(onDisk: true);
        var (key, good) = root switch
        {
            "version" => (V, Version),
            "audio" => (A, Audio),
            _ => (G, Game(200)),
        };
        var bad = WithBadTag(good, root, kind);
        if (key != V) f.Store(V, Version);
        if (key != A) f.Store(A, Audio);
        if (key != G) f.Store(G, Game(200));
        // The backup holds the bad tag under an unreadable entry, or the entry holds it beside a good backup.
        f.Store(key, inBackup ? bad : good);
        f.Store(key, inBackup ? bad : good);
        f.Rt.Prefs.ReplaceKeepingBackup(key, inBackup ? good[..(good.Length / 2)] : bad);
        f.Restart();

        var output = new StringWriter();
        int rc = Quillorn.Tools.SaveInspector.PrintSave(f.Dir!, output, new StringWriter());
        Assert.Equal(1, rc);
        var printed = JObject.Parse(output.ToString());

        f.Start();

        Assert.True(MainSettingsManager.IsInitialized);
        Assert.Equal(200, MainSettingsManager.GameSettings!.playerInfo!.Money);
        Assert.Equal(0.25f, MainSettingsManager.AudioSettings!.soundVolume);
        Assert.Equal(VersionSettings.LAST_VERSION, MainSettingsManager.VersionSettings!.Id);
        Assert.Equal(200, (int)printed.SelectToken("game.playerInfo._money")!);
        if (key != V) Assert.Single(MainSettingsManager.RecoveredCopies);

        // Mended on disk: the next start is clean.
        f.Restart();
        f.Start();
        Assert.Null(MainSettingsManager.RecoveryNotice);
    }

    /// <summary>A cloud copy with a malformed tag anywhere is refused as unreadable, never a failure inside the library.</summary>
    [Theory]
    [InlineData("null", false)]
    [InlineData("object", false)]
    [InlineData("array", false)]
    [InlineData("null", true)]
    [InlineData("object", true)]
    [InlineData("array", true)]
    public void A_cloud_copy_with_a_malformed_type_tag_is_refused_not_a_crash(string kind, bool deep)
    {
        using var f = new SaveFixture();
        var doc = JObject.Parse(DataManager.ConvertToJson(new global::Settings.CloudSettings(ProgressedSave.Build(), AudioSettings.New())));
        var o = deep ? (JObject)doc["GameSettings"]!["playerInfo"]! : (JObject)doc["GameSettings"]!;
        o["$type"] = BadTag(kind);
        Assert.Throws<Common.Exceptions.JsonExtendedException>(() => global::Settings.CloudSettings.BuildFromRemote(doc));
        var (valid, settings) = Menu.CloudSaves.CloudSaveUiController.SafeParseData(System.Text.Encoding.UTF8.GetBytes(doc.ToString()));
        Assert.False(valid);
        Assert.Null(settings);
    }

    /// <summary>One member of the wrong kind or too large for its type: only that member comes from the backup.</summary>
    [Theory]
    [InlineData("a text for a count", "\"many\"")]
    [InlineData("an object for a count", "{\"n\":5}")]
    [InlineData("a count beyond 32 bits", "99999999999")]
    [InlineData("a count beyond any integer", "123456789012345678901234567890")]
    [InlineData("a fraction for a count", "12.5")]
    [InlineData("a flag for a count", "true")]
    public void A_wrong_kind_member_beside_a_good_backup_keeps_every_newer_member(string name, string value)
    {
        _ = name;
        using var f = new SaveFixture(onDisk: true);
        f.Store(V, Version);
        f.Store(G, Game(100, record: 50f, flights: 10));
        f.Store(G, Game(100, record: 50f, flights: 10));
        // The newer save: more money and a new free-mode record, and one damaged member.
        var newer = Game(200, record: 75.5f, flights: 11).Replace("\"_flightsCount\":11", "\"_flightsCount\":" + value, StringComparison.Ordinal);
        f.Rt.Prefs.ReplaceKeepingBackup(G, newer);
        f.Restart();

        f.Start();

        var s = MainSettingsManager.GameSettings!;
        Assert.Equal(200, s.playerInfo!.Money);
        Assert.Equal(75.5f, s.gameModeInfos!.freeModeInfo!.Record);
        Assert.Equal(10, s.statistics!.FlightsCount); // the backup's value
        Assert.Contains("statistics", MainSettingsManager.RecoveryNotice);
        Assert.Contains("save before it", MainSettingsManager.RecoveryNotice);
    }

    /// <summary>Every member the table of ranges lists, where a save holds it.</summary>
    public static TheoryData<string, string> RuleCases()
    {
        var d = new TheoryData<string, string>();
        foreach (var r in SavedRanges.Rules) d.Add(r.Root, r.Path);
        return d;
    }

    private static string Normalized(JToken t, bool dictionaryEntry)
    {
        var path = System.Text.RegularExpressions.Regex.Replace(t.Path, @"\[\d+\]", "[*]");
        if (dictionaryEntry && t.Parent is JProperty p) path = path[..^p.Name.Length] + "*";
        return path;
    }

    private static (string Text, Func<string> Fresh) RootOf(string root) => root switch
    {
        SavedRanges.AudioRoot => (Audio, () => DataManager.ConvertToJson(AudioSettings.New())),
        SavedRanges.VersionRoot => (Version, () => DataManager.ConvertToJson(VersionSettings.New)),
        _ => (DataManager.ConvertToJson(ProgressedSave.Build()), () => DataManager.ConvertToJson(GameSettings.New())),
    };

    private static SavedRootRead<object> ReadAs(string root, string text, string? backup) => root switch
    {
        SavedRanges.AudioRoot => Cast(SavedRootReader.Read(text, VersionSettings.LAST_VERSION, backup, AudioSettings.New)),
        SavedRanges.VersionRoot => Cast(SavedRootReader.Read(text, VersionSettings.LAST_VERSION, backup, () => VersionSettings.New)),
        _ => Cast(SavedRootReader.Read(text, VersionSettings.LAST_VERSION, backup, GameSettings.New)),
    };

    private static SavedRootRead<object> Cast<T>(SavedRootRead<T> r) where T : class => new(r.Root, r.Mended, r.MendedFromBackup, r.Failure);

    /// <summary>
    /// Each rule of the table: a sound sample keeps it everywhere; its breaking value put in one place
    /// is mended (from the backup when that is sound, else from the fresh default) and the rest is kept.
    /// </summary>
    [Theory]
    [MemberData(nameof(RuleCases))]
    public void Each_range_rule_is_kept_by_the_sample_and_a_breaking_value_is_mended(string root, string path)
    {
        using var f = new SaveFixture();
        var rule = SavedRanges.For(root, path)!;
        bool dictionary = path.EndsWith(".*", StringComparison.Ordinal);
        var (text, _) = RootOf(root);
        var tree = JObject.Parse(text);
        var places = tree.Descendants().OfType<JValue>().Where(v => v.Parent is not JProperty { Name: "$type" } && Normalized(v, dictionary) == path).ToList();
        Assert.NotEmpty(places);
        Assert.All(places, v => Assert.True(rule.Holds(v), $"{v.Path} = {v} breaks: {rule.Meaning}"));

        var place = places[^1];
        var where = place.Path;
        var before = place.DeepClone();
        place.Replace(rule.Breaking.DeepClone());
        var damaged = tree.ToString(Newtonsoft.Json.Formatting.None);

        foreach (var backup in new[] { text, null })
        {
            var read = ReadAs(root, damaged, backup);
            Assert.NotNull(read.Root);
            Assert.Contains(read.Mended, m => m == where || where.StartsWith(m, StringComparison.Ordinal));
            var again = DataManager.ToTree(read.Root!);
            var now = again.SelectToken(where);
            if (now is JValue { Type: not JTokenType.Null } nv) Assert.True(rule.Holds(nv), $"{where} = {nv} after mending breaks: {rule.Meaning}");
            if (backup != null && now is JValue { Type: not JTokenType.Null }) Assert.True(JToken.DeepEquals(before, now) || ((float?)SavedRanges.Number((JValue)before) == (float?)SavedRanges.Number((JValue)now)), $"{where}: {now}, the backup had {before}");
            // The mended text is sound: read again, it needs nothing.
            Assert.Empty(ReadAs(root, DataManager.ConvertToJson(read.Root!), null).Mended);
        }
    }

    [Fact]
    public void Fresh_roots_keep_every_rule()
    {
        foreach (var (text, root) in new[] { (DataManager.ConvertToJson(GameSettings.New()), SavedRanges.GameRoot), (DataManager.ConvertToJson(AudioSettings.New()), SavedRanges.AudioRoot) })
            Assert.Empty(ReadAs(root, text, null).Mended);
    }

    [Theory]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("-Infinity")]
    [InlineData("1e400")]
    public void A_number_that_is_not_finite_never_reaches_either_copy(string bad)
    {
        using var f = new SaveFixture(onDisk: true);
        f.Store(V, Version);
        var good = Game(100);
        f.Store(G, good);
        f.Store(G, good);
        var expected = DataManager.FromJson<GameSettings>(good)!.statistics!.TotalDistance;
        var tree = JObject.Parse(Game(200));
        tree["statistics"]!["_totalDistance"] = new JRaw(bad);
        f.Rt.Prefs.ReplaceKeepingBackup(G, tree.ToString(Newtonsoft.Json.Formatting.None));
        f.Restart();

        f.Start();
        var s = MainSettingsManager.GameSettings!;
        Assert.Equal(expected, s.statistics!.TotalDistance);
        Assert.Equal(200, s.playerInfo!.Money);

        // Nor can the game put one there while it runs, by the setter or behind it.
        s.statistics.TotalDistance = float.NaN;
        s.gameModeInfos!.freeModeInfo!.Record = float.PositiveInfinity;
        f.Rt.RunFrames(1);
        s.statistics._totalDistance = float.NaN;
        s.playerInfo.Money = 201;
        f.Rt.RunFrames(1);
        s.playerInfo.Money = 202;
        f.Rt.RunFrames(1);
        f.Restart();
        foreach (var copy in new[] { f.Rt.Prefs.GetString(G)!, f.Rt.Prefs.GetBackup(G)! })
        {
            Assert.DoesNotContain("NaN", copy);
            Assert.DoesNotContain("Infinity", copy);
        }
        f.Start();
        Assert.Null(MainSettingsManager.RecoveryNotice);
        Assert.Equal(202, MainSettingsManager.GameSettings!.playerInfo!.Money);
    }

    [Theory]
    [InlineData(int.MaxValue - 10, 91, int.MaxValue)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(1000, 91, 1091)]
    public void Money_stops_at_its_limit_instead_of_overflowing(int before, int pay, int after)
    {
        using var f = new SaveFixture();
        f.Start();
        Menu.Settings.Money.MoneyUpdateSource.CurrentAmount = before;
        Menu.Settings.Money.MoneyUpdateSource.IncreaseMoney(pay);
        Assert.Equal(after, Menu.Settings.Money.MoneyUpdateSource.CurrentAmount);
        Assert.Equal(after, MainSettingsManager.GameSettings!.playerInfo!.Money);
    }
}
