/*
 * Puts a folder or an oversized file where the store keeps the game settings entry, with or
 * without a .bak beside it, and checks that start-up moves the obstacle aside unchanged and loads
 * the backup or fresh data. The obstacle is written straight to disk under a running engine, so
 * Restart has to come before Start for a new engine to meet it. A second restart then shows that
 * the entry saves and loads again with no notice.
 */
using Core;
using Quillorn.Engine;
using Managers;
using GameSettings = global::Settings.Game.GameSettings;
using VersionSettings = global::Settings.Version.VersionSettings;

namespace Quillorn.Game.Tests.Saves;

/// <summary>Something that is not a save text in an entry's place: moved aside whole, and the backup used.</summary>
public class EntryStateRecoveryTests
{
    private const string G = MainSettingsManager.DEFAULT_SETTINGS_KEY;

    /// <summary>
    /// The name is k_, the key's UTF-8 bytes in uppercase hex, then .pref, so a key "AB" would give
    /// k_4142.pref. It must match the store's own naming, or the obstacle would lie where nothing
    /// looks.
    /// </summary>
    private static string EntryPath(string dir) => Path.Combine(dir, "prefs",
        "k_" + Convert.ToHexString(System.Text.Encoding.UTF8.GetBytes(G)) + ".pref");

    private static string Save(int money)
    {
        var s = GameSettings.New();
        s.playerInfo!._money = money;
        return DataManager.ConvertToJson(s);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void A_folder_or_an_oversized_file_in_place_of_the_game_entry_is_moved_aside_and_the_backup_taken(bool folder, bool withBackup)
    {
        using var f = new SaveFixture(onDisk: true);
        f.Store(MainSettingsManager.DEFAULT_VERSION_KEY, DataManager.ConvertToJson(VersionSettings.New));
        var entry = EntryPath(f.Dir!);
        if (withBackup) File.WriteAllText(entry + ".bak", Save(321));
        if (folder)
        {
            Directory.CreateDirectory(entry);
            File.WriteAllText(Path.Combine(entry, "inside.txt"), "keep me");
        }
        else
        {
            // Far beyond any real save: never read into memory whole.
            using var fs = new FileStream(entry, FileMode.Create);
            fs.SetLength(Quillorn.Engine.Storage.PreferenceStore.MaxEntryBytes + 1);
        }
        f.Restart();

        f.Start();

        Assert.True(MainSettingsManager.IsInitialized);
        var notice = MainSettingsManager.RecoveryNotice!;
        Assert.Contains(withBackup ? "from its backup" : "fresh data", notice);
        // 321 can only come from the .bak, since neither obstacle holds a save; 0 is the money of
        // fresh settings.
        Assert.Equal(withBackup ? 321 : 0, MainSettingsManager.GameSettings!.playerInfo!.Money);
        var copy = Assert.Single(MainSettingsManager.RecoveredCopies);
        Assert.Contains(copy, notice);
        if (folder) Assert.Equal("keep me", File.ReadAllText(Path.Combine(copy, "inside.txt")));
        else Assert.Equal(Quillorn.Engine.Storage.PreferenceStore.MaxEntryBytes + 1, new FileInfo(copy).Length);

        // The entry is a save again, and the backup beside it is the one that was there.
        Assert.True(File.Exists(entry));
        MainSettingsManager.GameSettings!.playerInfo!.Money = 5;
        f.Rt.RunFrames(2);
        f.Restart();
        f.Start();
        Assert.Null(MainSettingsManager.RecoveryNotice);
        Assert.Equal(5, MainSettingsManager.GameSettings!.playerInfo!.Money);
    }
}
