/*
 * Puts a folder where the game's settings file belongs and checks that the game still starts,
 * reports it and leaves the folder's contents alone.
 */
using Quillorn.Engine;
using Managers;

namespace Quillorn.Game.Tests.Saves;

public class EntryStateRecoveryTests
{
    [Fact]
    public void A_folder_in_place_of_the_game_entry_is_reported_and_left_alone()
    {
        using var f = new SaveFixture(onDisk: true);
        // Must match the store's file name: the key's UTF-8 bytes in hex, so a key "AB" would give
        // k_4142.pref.
        var entry = Path.Combine(f.Dir!, "prefs",
            "k_" + Convert.ToHexString(System.Text.Encoding.UTF8.GetBytes(MainSettingsManager.DEFAULT_SETTINGS_KEY)) + ".pref");
        Directory.CreateDirectory(entry);
        File.WriteAllText(Path.Combine(entry, "inside.txt"), "keep me");

        f.Start();

        Assert.True(MainSettingsManager.IsInitialized);
        Assert.Contains("could not be read", MainSettingsManager.RecoveryNotice);
        MainSettingsManager.GameSettings!.playerInfo!.Money = 5;
        f.Rt.RunFrames(2);
        f.Restart();
        Assert.Equal("keep me", File.ReadAllText(Path.Combine(entry, "inside.txt")));
    }
}
