/*
 * Checks that a start with damaged saves still ends with usable settings and keeps the damaged
 * text. Each test stores raw texts under the version, game and audio keys, calls Start, then
 * compares the loaded roots, the kept copies and the notice for the player. With a data folder the
 * copy is a file in the broken saves folder; without one it is an entry under the same key plus
 * ".unreadable". The last test repeats this with generated texts for all three keys.
 */
using Quillorn.Engine;
using System.Numerics;
using Core;
using CsCheck;
using Managers;
using GameSettings = global::Settings.Game.GameSettings;
using AudioSettings = global::Settings.Audio.AudioSettings;
using VersionSettings = global::Settings.Version.VersionSettings;
using ProgressedSave = global::Settings.Samples.ProgressedSave;

namespace Quillorn.Game.Tests.Saves;

public class RecoveryTests
{
    private const string V = MainSettingsManager.DEFAULT_VERSION_KEY;
    private const string G = MainSettingsManager.DEFAULT_SETTINGS_KEY;
    private const string A = MainSettingsManager.DEFAULT_AUDIO_SETTINGS_KEY;

    [Fact]
    public void An_unreadable_game_save_is_copied_aside_reported_and_replaced_by_fresh_data()
    {
        using var f = new SaveFixture(onDisk: true);
        // The text stops inside the player object, so it has a valid type tag but cannot be parsed
        // to the end.
        const string broken = "{\"$type\":\"Settings.Game.GameSettings, Quillorn.Game\",\"playerInfo\":{\"_money\":12";
        f.Store(V, DataManager.ConvertToJson(VersionSettings.New));
        f.Store(G, broken);
        f.Store(A, "{\"$type\":\"Settings.Audio.AudioSettings, Quillorn.Game\",\"soundVolume\":0.3,\"musicVolume\":0.4}");

        f.Start();

        var copy = Assert.Single(MainSettingsManager.RecoveredCopies);
        Assert.Equal(Path.Combine(f.Dir!, MainSettingsManager.BROKEN_SAVES_FOLDER), Path.GetDirectoryName(copy));
        Assert.Equal(broken, File.ReadAllText(copy));
        var notice = MainSettingsManager.RecoveryNotice!;
        Assert.Contains("could not be read", notice);
        Assert.Contains(copy, notice);
        Assert.Contains(f.Logs, l => l.Contains("[DeserializeException]: With [GameSettings] type error"));
        // Nothing is salvaged from the broken text: its money of 12 is lost and the new root
        // starts at 0.
        Assert.Equal(0, MainSettingsManager.GameSettings!.playerInfo!.Money);
        Assert.Equal(0.3f, MainSettingsManager.AudioSettings!.soundVolume); // the readable root is kept

        MainSettingsManager.MarkRecoveryNoticeShown();
        Assert.Null(MainSettingsManager.RecoveryNotice);

        // Playing on and quitting never touches the kept copy; the next start reads cleanly.
        MainSettingsManager.GameSettings!.playerInfo.Money = 3;
        // Running frames lets the queued save write the new progress over the broken entry before
        // the restart.
        f.Rt.RunFrames(2);
        f.Restart();
        Assert.Equal(broken, File.ReadAllText(copy));
        f.Start();
        // With a readable save in place, the second start must raise no new notice.
        Assert.Null(MainSettingsManager.RecoveryNotice);
        Assert.Equal(3, MainSettingsManager.GameSettings!.playerInfo.Money);
    }

    [Fact]
    public void Without_a_data_folder_the_copy_goes_to_a_spare_entry()
    {
        using var f = new SaveFixture();
        f.Store(V, "{\"Id\":");
        f.Store(G, "not json");
        f.Start();
        Assert.Equal("{\"Id\":", f.Stored(V + ".unreadable"));
        Assert.Equal("not json", f.Stored(G + ".unreadable"));
        // The format version is mended quietly: only the progress means anything to the player.
        Assert.Single(MainSettingsManager.RecoveryNotice!.Split('\n'));
        // The broken version entry is replaced during Start itself, before any quit.
        Assert.Equal(DataManager.ConvertToJson(VersionSettings.New), f.Stored(V));
        f.Rt.NotifyQuitting();
        Assert.Equal("not json", f.Stored(G + ".unreadable"));
    }

    /// <summary>
    /// Keys, Valid and the argument of StoredText share one order: 0 is the version, 1 the game, 2
    /// the audio. Change them together.
    /// </summary>
    private static readonly string[] Keys = { V, G, A };

    /// <summary>
    /// These are the undamaged texts that StoredText starts from. Its cuts range from nothing to
    /// the whole text, and its last choice rewrites assembly names, so that well-formed JSON names
    /// types in the wrong place.
    /// </summary>
    private static readonly string[] Valid =
    {
        DataManager.ConvertToJson(VersionSettings.New),
        DataManager.ConvertToJson(ProgressedSave.Build()),
        DataManager.ConvertToJson(AudioSettings.New()),
    };

    /// <summary>A stored text: absent, valid, random, or a valid one cut, spliced or with bytes changed.</summary>
    private static Gen<string?> StoredText(int root) => Gen.Frequency(
        (1, Gen.Const((string?)null)),
        (1, Gen.Const<string?>(Valid[root])),
        (2, Gen.String.Select(s => (string?)s)),
        (2, Gen.Int[0, Valid[root].Length].Select(n => (string?)Valid[root][..n])),
        (4, Gen.Select(Gen.Int[0, Valid[root].Length - 1], Gen.Int[1, 8], Gen.Char["{}[]\",:0123456789.-eE$ntrufalsy"], Gen.Int[0, 2])
            .Select(t =>
            {
                var s = Valid[root];
                // The length is clipped to what is left of the text: at the last character a drawn
                // length of 5 becomes 1. Remove and overwrite would otherwise run past the end;
                // insert can use the drawn length as it is.
                int at = t.Item1, len = Math.Min(t.Item2, s.Length - t.Item1);
                return (string?)(t.Item4 switch
                {
                    0 => s.Remove(at, len),
                    1 => s.Insert(at, new string(t.Item3, t.Item2)),
                    _ => s[..at] + new string(t.Item3, len) + s[(at + len)..],
                });
            })),
        (1, Gen.Int[0, Valid[root].Length - 1].Select(n => (string?)Valid[root].Replace("Quillorn.Game\"", "System.Private.CoreLib\"").Replace(", Quillorn.Game]", ", Evil]"))));

    [Fact]
    public void Start_up_always_ends_with_loaded_data_or_a_recovery()
    {
        Gen.Select(StoredText(0), StoredText(1), StoredText(2)).Sample(texts =>
        {
            // Each sample needs its own fixture because the save state is static. For the same
            // reason the sampling runs on one thread; parallel samples would overwrite each
            // other's state.
            using var f = new SaveFixture();
            var stored = new[] { texts.Item1, texts.Item2, texts.Item3 };
            // A null text leaves the key unset, which stands for a first start.
            for (int i = 0; i < 3; i++) if (stored[i] != null) f.Store(Keys[i], stored[i]!);

            f.Start();

            Assert.True(MainSettingsManager.IsInitialized);
            Assert.NotNull(MainSettingsManager.GameSettings);
            Assert.NotNull(MainSettingsManager.AudioSettings);
            for (int i = 0; i < 3; i++)
            {
                var spare = f.Stored(Keys[i] + ".unreadable");
                // A root that was copied aside is reported; one that was not loaded as it was.
                if (spare != null) Assert.Equal(stored[i], spare);
            }
            // The version key is left out, since its repair is not reported to the player.
            bool anyCopied = new[] { G, A }.Any(k => f.Stored(k + ".unreadable") != null);
            Assert.Equal(anyCopied, MainSettingsManager.RecoveryNotice != null);
            // Whatever came in, the game can save and quit, and the copies stay as they were.
            MainSettingsManager.GameSettings!.playerInfo!.Money = 1;
            f.Rt.RunFrames(1);
            f.Rt.NotifyQuitting();
            for (int i = 0; i < 3; i++)
            {
                // The copies are read again after a save and a quit, because a later write could
                // have replaced them.
                var spare = f.Stored(Keys[i] + ".unreadable");
                if (spare != null) Assert.Equal(stored[i], spare);
            }
        }, iter: 200, threads: 1);
    }
}
