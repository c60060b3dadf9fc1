/*
 * Exercises the reading of damaged saves at two levels: whole game starts through SaveFixture and
 * MainSettingsManager, and single calls to SavedRootReader.Read. Most starts follow the same
 * order: store texts, restart, start, then look at the settings, the notice and the copies kept on
 * disk. The amount of money serves as a marker that tells which text a player record came from.
 * Further tests cover a disk that refuses writes and a cloud document with missing parts.
 */
using Core;
using Managers;
using Newtonsoft.Json.Linq;
using Quillorn.Engine.Storage;
using GameSettings = global::Settings.Game.GameSettings;
using AudioSettings = global::Settings.Audio.AudioSettings;
using VersionSettings = global::Settings.Version.VersionSettings;
using ProgressedSave = global::Settings.Samples.ProgressedSave;
using AirplaneInfo = global::Settings.Game.Models.Airplane.AirplaneInfo;
using AirplaneType = global::Game.Airplane.Params.AirplaneType;

namespace Quillorn.Game.Tests.Saves;

/// <summary>
/// A damaged game root beside a good backup: the progress comes back from the backup (or is mended
/// member by member), the damaged text is kept as a copy, the player is told once, and the backup
/// is never pushed out by a bad or a fresh text.
/// </summary>
public class BackupRecoveryTests
{
    private const string V = MainSettingsManager.DEFAULT_VERSION_KEY;
    private const string G = MainSettingsManager.DEFAULT_SETTINGS_KEY;

    /// <summary>
    /// Saves built here differ only in money, so 100 or 200 in a loaded game names its source.
    /// </summary>
    private static string Save(int money)
    {
        var s = ProgressedSave.Build();
        s.playerInfo!.Money = money;
        return DataManager.ConvertToJson(s);
    }

    /// <summary>
    /// Goes through a parsed tree, so the result is still valid JSON and only the chosen member is
    /// wrong. Written without indentation, like the text it came from.
    /// </summary>
    private static string Edit(string json, Action<JObject> edit)
    {
        var tree = JObject.Parse(json);
        edit(tree);
        return tree.ToString(Newtonsoft.Json.Formatting.None);
    }

    /// <summary>
    /// Older is stored first and so ends up as the backup; Last is the text that gets damaged.
    /// </summary>
    private static readonly string Older = Save(100), Last = Save(200);

    /// <summary>Damaged entry → the money the game starts with, and what the notice says.</summary>
    public static TheoryData<string, string, int, string> Damaged => new()
    {
        { "empty", "", 100, "save before it" },
        { "blank", " \n\t ", 100, "save before it" },
        { "null", "null", 100, "save before it" },
        { "bare reference", "{\"$ref\":\"1\"}", 100, "save before it" },
        { "no members", "{}", 100, "save before it" },
        { "truncated", Last[..(Last.Length / 2)], 100, "save before it" },
        { "cut at the end", Last[..^1], 100, "save before it" },
        { "misspelt player record", Last.Replace("\"playerInfo\"", "\"playerlnfo\""), 100, "player record" },
        { "player record null", Edit(Last, t => t["playerInfo"] = JValue.CreateNull()), 100, "player record" },
        { "empty airplane list", Edit(Last, t => t["airplaneInfos"] = new JArray()), 200, "(airplanes and their upgrades)" },
        { "an airplane in another's place", Edit(Last, t => t["airplaneInfos"]![3]!["_type"] = 0), 200, "(airplanes and their upgrades)" },
        { "statistics of the wrong kind", Edit(Last, t => t["statistics"] = "lots"), 200, "(statistics)" },
        { "a negative air-fight record", Edit(Last, t => t["gameModeInfos"]!["airFightModeInfo"]!["_record"] = -7), 200, "(progress in the game modes)" },
        { "a negative air-defence record", Edit(Last, t => t["gameModeInfos"]!["antiAircraftModeInfo"]!["_record"] = -1.5), 200, "(progress in the game modes)" },
    };

    /// <summary>
    /// Money shows how much was lost. With a misspelt player record the rest of Last is readable,
    /// but money lives in that record, so it comes from the backup as 100. With an empty airplane
    /// list the player record is intact and 200 stays.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_game_root_beside_a_good_backup_keeps_the_progress_and_the_backup(string name, string damaged, int money, string noticeNames)
    {
        // The name only labels the row in the test results.
        _ = name;
        using var f = new SaveFixture(onDisk: true);
        f.Store(V, DataManager.ConvertToJson(VersionSettings.New));
        f.Store(G, Older);
        // The second store moves Older into the backup slot, which the checks on GetBackup below
        // rely on.
        f.Store(G, Last);
        // Swaps the current text without touching the backup. An ordinary store would push Last
        // into the backup slot, and the expected 100 would become 200.
        f.Rt.Prefs.ReplaceKeepingBackup(G, damaged);
        f.Restart();

        f.Start();

        var s = MainSettingsManager.GameSettings!;
        Assert.Equal(money, s.playerInfo!.Money);
        // Mending must give a full list in which each type finds its own record, not just a list
        // that is no longer empty.
        Assert.Equal(GameSettings.PROPELLER_AIRPLANES_COUNT, s.airplaneInfos!.Length);
        foreach (var type in Enum.GetValues<AirplaneType>()) Assert.Equal(type, AirplaneInfo.Get(type).Type);
        Assert.NotNull(s.statistics);
        // Splitting on line breaks and asking for a single part proves that one damaged root gives
        // one line of notice.
        var notice = Assert.Single(MainSettingsManager.RecoveryNotice!.Split('\n'));
        Assert.Contains("game progress", notice);
        Assert.Contains(noticeNames, notice);
        var copy = Assert.Single(MainSettingsManager.RecoveredCopies);
        Assert.Contains(copy, notice);
        // The copy must match the damaged text exactly, blanks included, so nothing the player had
        // is thrown away.
        Assert.Equal(damaged, File.ReadAllText(copy));
        Assert.Equal(Older, f.Rt.Prefs.GetBackup(G)); // the last good save is still the backup
        Assert.DoesNotContain(f.Logs, l => l.Contains("   at ")); // no stack trace for the player
        Assert.DoesNotContain("Exception", notice);

        // Told once; the mended entry is on disk, so the next start is clean and the same.
        MainSettingsManager.MarkRecoveryNoticeShown();
        f.Restart();
        f.Start();
        Assert.Null(MainSettingsManager.RecoveryNotice);
        Assert.Equal(money, MainSettingsManager.GameSettings!.playerInfo!.Money);
        Assert.Equal(Older, f.Rt.Prefs.GetBackup(G));

        // Playing on: the backup becomes the good (mended) text, never the damaged one.
        MainSettingsManager.GameSettings!.playerInfo!.Money = money + 1;
        f.Rt.RunFrames(1);
        // The changed money makes the frame save again, and that save moves the text before it
        // into the backup. For a row that started with 100, the current text now holds 101 and the
        // backup 100.
        var backup = f.Rt.Prefs.GetBackup(G)!;
        Assert.Equal(money, DataManager.FromJson<GameSettings>(backup)!.playerInfo!.Money);
    }

    /// <summary>A record below zero: the backup's record when it has a sound one, else nothing flown yet.</summary>
    [Theory]
    [InlineData(48, 3725)]
    [InlineData(-3, 0)]
    [InlineData(null, 0)]
    public void A_negative_record_is_read_as_the_backup_record_or_zero(int? backupAirFight, int airDefenceWant)
    {
        // Both records are spoiled, so each has to be mended on its own; everything else in Last
        // stays valid.
        var damaged = Edit(Last, t =>
        {
            t["gameModeInfos"]!["airFightModeInfo"]!["_record"] = -7;
            t["gameModeInfos"]!["antiAircraftModeInfo"]!["_record"] = -100;
        });
        // The value 48 stands for Older as it is, whose records are 48 and 3725. Another number is
        // written into both records of the backup, so -3 makes the backup useless for them as well
        // and both fall to 0. With null there is no backup to ask.
        string? backup = backupAirFight switch
        {
            null => null,
            48 => Older,
            int r => Edit(Older, t => { t["gameModeInfos"]!["airFightModeInfo"]!["_record"] = r; t["gameModeInfos"]!["antiAircraftModeInfo"]!["_record"] = r; }),
        };
        // Calls the reader directly, with no game start. The last argument supplies starting
        // values for what neither text can give.
        var read = SavedRootReader.Read(damaged, VersionSettings.LAST_VERSION, backup, GameSettings.New);
        var modes = read.Root!.gameModeInfos!;
        Assert.Equal(Math.Max(0, backupAirFight ?? 0), modes.airFightModeInfo!.Record);
        Assert.Equal(airDefenceWant, modes.antiAircraftModeInfo!.Record);
        // One entry for each negative record, and none for members that were sound.
        Assert.Equal(2, read.Mended.Count);
        Assert.Equal(200, read.Root.playerInfo!.Money); // the rest of the save is kept
    }

    /// <summary>
    /// Two unreadable texts are stored in turn, so the cut one becomes the backup and the empty one
    /// is current. Both must survive as copies, the current text first, since either might still be
    /// of use to the player.
    /// </summary>
    [Fact]
    public void Without_a_readable_backup_the_game_starts_fresh_and_keeps_both_texts()
    {
        using var f = new SaveFixture(onDisk: true);
        f.Store(V, DataManager.ConvertToJson(VersionSettings.New));
        f.Store(G, "{\"$type\":\"Settings.Game.GameSettings, Quillorn.Game\",\"playerInfo\":{");
        f.Store(G, "");
        f.Restart();

        f.Start();

        Assert.Equal(0, MainSettingsManager.GameSettings!.playerInfo!.Money);
        Assert.Contains("no readable backup", MainSettingsManager.RecoveryNotice);
        Assert.Equal(2, MainSettingsManager.RecoveredCopies.Count);
        Assert.Equal(new[] { "", "{\"$type\":\"Settings.Game.GameSettings, Quillorn.Game\",\"playerInfo\":{" },
            MainSettingsManager.RecoveredCopies.Select(File.ReadAllText));
    }

    /// <summary>
    /// Only one text is stored, so there is no backup and the missing member can come only from
    /// GameSettings.New.
    /// </summary>
    [Fact]
    public void A_member_missing_with_no_backup_gets_its_starting_value_and_the_rest_is_kept()
    {
        using var f = new SaveFixture(onDisk: true);
        f.Store(V, DataManager.ConvertToJson(VersionSettings.New));
        f.Store(G, Edit(Last, t => t.Remove("achievementsInfo")));
        f.Restart();

        f.Start();

        var s = MainSettingsManager.GameSettings!;
        Assert.Equal(200, s.playerInfo!.Money);
        // The two objects are separate instances, so they are compared by the text of their JSON
        // trees.
        Assert.Equal(DataManager.ToTree(GameSettings.New().achievementsInfo!).ToString(), DataManager.ToTree(s.achievementsInfo!).ToString());
        Assert.Contains("(achievements)", MainSettingsManager.RecoveryNotice);
        Assert.Contains("starting values", MainSettingsManager.RecoveryNotice);
    }

    /// <summary>
    /// The two ends of a save's life: nothing done yet, and progress in many places. A check that
    /// is too strict for either would mend a healthy save.
    /// </summary>
    public static TheoryData<string, string> GoodTexts => new()
    {
        { "fresh game", DataManager.ConvertToJson(GameSettings.New()) },
        { "progressed game", Last },
    };

    [Theory]
    [MemberData(nameof(GoodTexts))]
    public void A_save_the_game_wrote_itself_needs_no_mending(string name, string text)
    {
        _ = name;
        // Older is offered as a backup on purpose: a sound text must not take anything from it.
        var read = SavedRootReader.Read(text, VersionSettings.LAST_VERSION, Older, GameSettings.New);
        // On failure the message lists the members that were mended needlessly.
        Assert.True(read.Clean, string.Join(", ", read.Mended));
        // The audio and version roots go through the same reader, here with no backup to lean on.
        Assert.True(SavedRootReader.Read(DataManager.ConvertToJson(AudioSettings.New()), VersionSettings.LAST_VERSION, null, AudioSettings.New).Clean);
        Assert.True(SavedRootReader.Read(DataManager.ConvertToJson(VersionSettings.New), VersionSettings.LAST_VERSION, null, () => VersionSettings.New).Clean);
    }

    [Fact]
    public void A_failing_disk_at_quit_is_told_once_and_loses_nothing_saved_before()
    {
        using var f = new SaveFixture(onDisk: true);
        f.Start();
        MainSettingsManager.GameSettings!.playerInfo!.Money = 50;
        f.Rt.RunFrames(1);
        Assert.Null(MainSettingsManager.SaveFailure);

        // From here on each write fails as on a full disk; the save holding 50 is already written.
        f.Rt.Prefs.WriteFault = (_, _) => throw new IOException("No space left on device");
        // A new amount in each frame gives the game a reason to save each time, so the single log
        // line checked below shows that repeated failures are not reported again.
        for (int i = 0; i < 20; i++)
        {
            MainSettingsManager.GameSettings!.playerInfo!.Money = 51 + i;
            f.Rt.RunFrames(1);
        }
        f.Rt.NotifyQuitting();

        Assert.Contains("No space left on device", MainSettingsManager.SaveFailure);
        Assert.Single(f.Logs, l => l.StartsWith("Could not save", StringComparison.Ordinal));
        // A failed write must not leave its temporary file behind.
        Assert.Empty(Directory.GetFiles(Path.Combine(f.Dir!, "prefs"), "*" + AtomicFile.TempSuffix));
        f.Restart();
        f.Start();
        Assert.Equal(50, MainSettingsManager.GameSettings!.playerInfo!.Money);
    }

    [Fact]
    public void A_cloud_copy_with_holes_is_mended_from_the_local_save_before_the_game_uses_it()
    {
        using var f = new SaveFixture(onDisk: true);
        f.Start();
        MainSettingsManager.GameSettings!.playerInfo!.Money = 77;
        f.Rt.RunFrames(1);
        var remote = global::Settings.CloudSettings.New();
        // Two kinds of hole: a member that is null and a list that is present but empty.
        remote.GameSettings!.playerInfo = null;
        remote.GameSettings.airplaneInfos = [];

        MainSettingsManager.RewriteLocal(remote);

        var s = MainSettingsManager.GameSettings!;
        // A fresh game has no money, so 77 proves that the player record came from the local save
        // and not from starting values.
        Assert.Equal(77, s.playerInfo!.Money);
        Assert.Equal(GameSettings.PROPELLER_AIRPLANES_COUNT, s.airplaneInfos!.Length);
        foreach (var type in Enum.GetValues<AirplaneType>()) Assert.Equal(type, AirplaneInfo.Get(type).Type);
    }
}
