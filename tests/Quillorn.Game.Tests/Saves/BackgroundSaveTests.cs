using Core;
using Frame;
using Managers;
using Quillorn.Engine.Storage;
using GameSettings = global::Settings.Game.GameSettings;
using VersionSettings = global::Settings.Version.VersionSettings;

namespace Quillorn.Game.Tests.Saves;

/// <summary>
/// Saves that cost the frame little: a root is written only when a model marked it, statistics that
/// come often in a flight are gathered, and with background saves the disk work runs on the store's
/// writer thread, with the same all-or-nothing file writes; a save at exit or one asked for is on
/// disk before the call returns.
/// </summary>
public class BackgroundSaveTests
{
    private const string G = MainSettingsManager.DEFAULT_SETTINGS_KEY;

    private static GameSettings Game => MainSettingsManager.GameSettings!;

    private static string OnDisk(SaveFixture f) =>
        File.ReadAllText(Path.Combine(f.Dir!, "prefs", "k_" + Convert.ToHexString(System.Text.Encoding.UTF8.GetBytes(G)) + ".pref"));

    [Fact]
    public void A_save_at_exit_is_on_disk_when_quitting_returns_and_the_order_of_saves_holds()
    {
        using var f = new SaveFixture(onDisk: true, background: true);
        f.Start();
        for (int i = 1; i <= 20; i++)
        {
            Game.playerInfo!.Money = i;
            f.Rt.RunFrames(1);
        }
        Game.playerInfo!.Money = 777;
        f.Rt.NotifyQuitting();
        Assert.Equal(0, f.Rt.Prefs.PendingWrites);
        Assert.Equal(777, DataManager.FromJson<GameSettings>(OnDisk(f))!.playerInfo!.Money);
        // The backup is the save before the last one written, never a torn or an older text.
        Assert.Equal(20, DataManager.FromJson<GameSettings>(f.Rt.Prefs.GetBackup(G))!.playerInfo!.Money);
        f.Restart();
        f.Start();
        Assert.Null(MainSettingsManager.RecoveryNotice);
        Assert.Equal(777, Game.playerInfo!.Money);
    }

    [Fact]
    public void An_asked_for_save_is_on_disk_before_it_returns()
    {
        using var f = new SaveFixture(onDisk: true, background: true);
        f.Start();
        Game.playerInfo!.Money = 55;
        MainSettingsManager.Save<GameSettings>();
        Assert.Equal(55, DataManager.FromJson<GameSettings>(OnDisk(f))!.playerInfo!.Money);
    }

    [Theory]
    [InlineData(AtomicWriteStage.Writing)]
    [InlineData(AtomicWriteStage.BeforeRename)]
    public void A_failing_disk_off_the_frame_is_said_once_and_keeps_what_was_saved(AtomicWriteStage stage)
    {
        using var f = new SaveFixture(onDisk: true, background: true);
        f.Start();
        Game.playerInfo!.Money = 10;
        f.Rt.RunFrames(1);
        Game.playerInfo.Money = 11;
        f.Rt.RunFrames(1);
        f.Rt.Prefs.WaitForWrites();
        f.Rt.Prefs.WriteFault = (st, _) => { if (st == stage) throw new IOException("No space left on device"); };
        for (int i = 0; i < 5; i++)
        {
            Game.playerInfo.Money = 100 + i;
            f.Rt.RunFrames(1);
        }
        f.Rt.Prefs.WaitForWrites();
        f.Rt.RunFrames(1);
        Assert.Equal(1, f.Logs.Count(l => l.StartsWith("Could not save the game", StringComparison.Ordinal)));
        Assert.Contains("No space left on device", MainSettingsManager.SaveFailure);
        Assert.Equal(11, DataManager.FromJson<GameSettings>(OnDisk(f))!.playerInfo!.Money);
        Assert.Equal(10, DataManager.FromJson<GameSettings>(f.Rt.Prefs.GetBackup(G))!.playerInfo!.Money);
        Assert.Empty(Directory.GetFiles(Path.Combine(f.Dir!, "prefs"), "*.tmp"));

        // The disk has room again: the next save lands and the failure is over.
        f.Rt.Prefs.WriteFault = null;
        Game.playerInfo.Money = 200;
        f.Rt.RunFrames(1);
        f.Rt.Prefs.WaitForWrites();
        f.Rt.RunFrames(1);
        Assert.Null(MainSettingsManager.SaveFailure);
        Assert.Equal(200, DataManager.FromJson<GameSettings>(OnDisk(f))!.playerInfo!.Money);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Only_a_marked_root_is_written_and_an_unchanged_text_leaves_the_backup_alone(bool background)
    {
        using var f = new SaveFixture(onDisk: true, background: background);
        f.Start();
        Game.playerInfo!.Money = 5;
        f.Rt.RunFrames(1);
        Game.playerInfo.Money = 6;
        f.Rt.RunFrames(1);
        f.Rt.Prefs.WaitForWrites();
        int writes = f.Rt.Prefs.WriteCount;
        // A change nobody marked waits for the next save of its root; frames build no text to find out.
        Game.playerInfo._isAimActive = !Game.playerInfo._isAimActive;
        f.Rt.RunFrames(10);
        Assert.Equal(0, f.Count("Save of type 'GameSettings' Dequeued") - 2);
        // Marked, but the text is the one on disk: not written again, so the backup still holds 5.
        Game.playerInfo._isAimActive = !Game.playerInfo._isAimActive;
        Game.playerInfo.Money = 6;
        f.Rt.RunFrames(1);
        f.Rt.Prefs.WaitForWrites();
        Assert.Equal(writes, f.Rt.Prefs.WriteCount);
        Assert.Equal(5, DataManager.FromJson<GameSettings>(f.Rt.Prefs.GetBackup(G))!.playerInfo!.Money);
    }

    [Fact]
    public void Bombs_and_landings_of_a_flight_are_gathered_and_saved_with_the_flight()
    {
        using var f = new SaveFixture(onDisk: true);
        f.Start();
        var st = Game.statistics!;
        int dequeued() => f.Count("Save of type 'GameSettings' Dequeued");
        for (int i = 0; i < 8; i++) { st.BombsDropped++; f.Rt.RunFrames(1, 50); }
        st.SuccessfulBoarding++;
        st.UpdateKillStats(global::Game.Fight.EnemyTags.Soldier, 1, true);
        f.Rt.RunFrames(5, 50);
        Assert.Equal(0, dequeued());
        // A few seconds on, what was gathered is written once.
        f.Rt.RunSeconds(SaveQueue.GATHER_SECONDS, 50);
        Assert.Equal(1, dequeued());
        Assert.Equal(8, DataManager.FromJson<GameSettings>(f.Rt.Prefs.GetString(G))!.statistics!.BombsDropped);

        // The flight's end writes at once what it gathered.
        st.BombsDropped++;
        f.Rt.RunFrames(1, 50);
        Assert.Equal(1, dequeued());
        EventManager.RaiseEvent(EventType.GameEnd, new object[] { 0, true });
        f.Rt.RunFrames(1, 50);
        Assert.Equal(2, dequeued());
        Assert.Equal(9, DataManager.FromJson<GameSettings>(f.Rt.Prefs.GetString(G))!.statistics!.BombsDropped);

        // And quitting writes it too.
        st.BombsDropped++;
        f.Rt.NotifyQuitting();
        Assert.Equal(10, DataManager.FromJson<GameSettings>(OnDisk(f))!.statistics!.BombsDropped);
    }

    [Fact]
    public void The_text_built_for_the_disk_is_the_one_the_store_format_says()
    {
        using var f = new SaveFixture(onDisk: true, background: true);
        f.Start();
        var sample = global::Settings.Samples.ProgressedSave.Build();
        Game.playerInfo!._money = sample.playerInfo!._money;
        Game.statistics!._bombsDropped = 1234;
        Game.playerInfo.Money = 4321;
        f.Rt.RunFrames(1);
        f.Rt.Prefs.WaitForWrites();
        Assert.Equal(DataManager.ConvertToJson(Game), OnDisk(f));
        Assert.Equal(DataManager.ConvertToJson(VersionSettings.New), f.Rt.Prefs.GetString(MainSettingsManager.DEFAULT_VERSION_KEY));
    }
}
