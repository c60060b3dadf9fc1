/*
 * Checks how MainSettingsManager loads, upgrades, queues and writes the version, game and audio
 * roots. A test usually puts text into the fixture's store, calls Start to load it, changes the
 * static settings, runs frames or sends the quit notification, and then reads the stored text
 * back. Anything that start-up should find has to be stored before Start, and a queued save
 * reaches the store in a later frame unless something flushes it. Tests about files or restarts
 * use a second fixture on disk. The last ones cover the exchange with the cloud: taking over
 * remote roots and relaying load requests and responses.
 */
using Quillorn.Engine;
using System.Numerics;
using Common.Exceptions;
using Core;
using Frame;
using Managers;
using Menu.CloudSaves.Utils;
using Newtonsoft.Json.Linq;
using AudioSettings = global::Settings.Audio.AudioSettings;
using GameSettings = global::Settings.Game.GameSettings;
using VersionSettings = global::Settings.Version.VersionSettings;
using CloudSettings = global::Settings.CloudSettings;

namespace Quillorn.Game.Tests.Saves;

public class SettingsManagerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets its own fixture and
    /// Dispose runs after it.
    /// </summary>
    private readonly SaveFixture _f = new();
    public void Dispose() => _f.Dispose();

    private const string V = MainSettingsManager.DEFAULT_VERSION_KEY;
    private const string G = MainSettingsManager.DEFAULT_SETTINGS_KEY;
    private const string A = MainSettingsManager.DEFAULT_AUDIO_SETTINGS_KEY;

    [Fact]
    public void First_run_starts_fresh_writes_the_version_at_once_and_the_rest_on_quit()
    {
        int loaded = 0;
        // Subscribed before Start, since the event is raised while Start runs.
        EventManager.AddHandler(EventType.SettingsLoaded, _ => loaded++);
        _f.Start();

        Assert.True(MainSettingsManager.IsInitialized);
        Assert.Equal(1, loaded);
        // An empty store counts as version 0, which is how a first run shows up in the log.
        Assert.Contains("After safe-init. Settings Version: 0. Current version: 109", _f.Logs);
        Assert.Equal(DataManager.ConvertToJson(GameSettings.New()), DataManager.ConvertToJson(MainSettingsManager.GameSettings));
        Assert.Equal(DataManager.ConvertToJson(AudioSettings.New()), DataManager.ConvertToJson(MainSettingsManager.AudioSettings));
        Assert.Equal(DataManager.ConvertToJson(VersionSettings.New), _f.Stored(V));
        Assert.Null(_f.Stored(G));
        Assert.Null(_f.Stored(A));
        Assert.Null(MainSettingsManager.RecoveryNotice);

        _f.Rt.NotifyQuitting();
        Assert.Equal(DataManager.ConvertToJson(MainSettingsManager.GameSettings), _f.Stored(G));
        Assert.NotNull(_f.Stored(A));
    }

    [Fact]
    public void Version_108_is_merged_onto_fresh_defaults()
    {
        // Stored values win, a member the old format lacked takes its fresh value, and an old
        // array longer than the fresh one keeps its extra elements.
        var old = DataManager.ToTree(GameSettings.New());
        // The tree is edited by the names of the serialized fields, such as _money, and not by the
        // property names that the asserts below use.
        old.SelectToken("playerInfo._money")!.Replace(777);
        ((JObject)old["gameModeInfos"]!["freeModeInfo"]!).Remove("_missionIndex");
        // A fresh array has seven zeros. Replacing index 0 and adding one element gives eight, so
        // the merged result must keep index 0, five untouched zeros, one more zero and then 8.25
        // at index 7.
        var records = (JArray)old.SelectToken("gameModeInfos.companyModeInfo.levelRecords")!;
        records[0] = 5.5f;
        records.Add(8.25f);
        // An explicit null is put in to show that neither the merge nor the typed read after it
        // stops on one.
        old.SelectToken("playerInfo._bonusTime")!.Replace(JValue.CreateNull());
        // The stored number, 108 against the current 109, is what sends the game root through the
        // merge. After the start the same key must hold 109.
        _f.Store(V, "{\"$type\":\"Settings.Version.VersionSettings, Quillorn.Game\",\"Id\":108}");
        _f.Store(G, old.ToString());

        _f.Start();

        var s = MainSettingsManager.GameSettings!;
        Assert.Equal(777, s.playerInfo!.Money);
        // The member was removed from the old text, so this -1 is the fresh value.
        Assert.Equal(-1, s.gameModeInfos!.freeModeInfo!.MissionIndex);
        Assert.Equal(new[] { 5.5f, 0, 0, 0, 0, 0, 0, 8.25f }, s.gameModeInfos!.companyModeInfo!.levelRecords);
        // No audio text was stored, so this root consists of defaults.
        Assert.Equal(1f, MainSettingsManager.AudioSettings!.musicVolume);
        Assert.Equal("{\"$type\":\"Settings.Version.VersionSettings, Quillorn.Game\",\"Id\":109}", _f.Stored(V));
    }

    [Fact]
    public void An_old_array_shorter_than_the_fresh_one_keeps_the_fresh_tail()
    {
        // An older format with fewer loading-window slots and levels: merged by index, the slots
        // it never had keep their fresh values (-1 and 0), not a cut-off array or zeros.
        var old = DataManager.ToTree(GameSettings.New());
        var company = old.SelectToken("gameModeInfos.companyModeInfo")!;
        company.SelectToken("loadingWindowInfo._shownWindowsCountCollection")!.Replace(new JArray(3, 4));
        company["levelRecords"]!.Replace(new JArray(5.5f));
        _f.Store(V, "{\"$type\":\"Settings.Version.VersionSettings, Quillorn.Game\",\"Id\":108}");
        _f.Store(G, old.ToString());

        _f.Start();

        var info = MainSettingsManager.GameSettings!.gameModeInfos!.companyModeInfo!;
        // The collection is read through its accessor one index at a time. Of the 21 slots the
        // first two come from the old text, 3 and 4, and the other 19 stay at the fresh -1.
        var windows = Enumerable.Range(0, 21).Select(info.loadingWindowInfo!.GetShownWindowsCountCollection).ToArray();
        Assert.Equal(new[] { 3, 4 }.Concat(Enumerable.Repeat(-1, 19)), windows);
        // One stored record and six fresh zeros make up the seven levels.
        Assert.Equal(new[] { 5.5f, 0, 0, 0, 0, 0, 0 }, info.levelRecords);
    }

    [Fact]
    public void Missing_music_volume_at_109_is_a_read_failure_naming_the_audio_root()
    {
        // With the current version stored, the audio text is read as it stands. An older number
        // would let the merge fill in the missing volume and hide the failure.
        _f.Store(V, DataManager.ConvertToJson(VersionSettings.New));
        _f.Store(A, "{\"$type\":\"Settings.Audio.AudioSettings, Quillorn.Game\",\"soundVolume\":0.5}");
        var ex = Assert.Throws<JsonExtendedException>(() => AudioSettings.Load(109, A));
        Assert.Equal(JsonOperation.Deserialize, ex.Operation);
        Assert.Contains("[AudioSettings]", ex.Message);

        // At start-up the same failure becomes a recovery, not a crash.
        _f.Start();
        // The whole audio root falls back to a usable state: the volume is the default 1, and the
        // notice names the root in words a player understands.
        Assert.Equal(1f, MainSettingsManager.AudioSettings!.musicVolume);
        Assert.Contains("sound settings", MainSettingsManager.RecoveryNotice);
    }

    [Fact]
    public void Ten_requests_in_a_frame_give_one_write_and_one_cloud_flag()
    {
        var m = _f.Start();
        int flags = 0;
        m.onCloudSaveFlag += () => flags++;
        // Lets any save queued by the start-up go out first, so the count taken next measures just
        // the requests below.
        _f.Rt.RunFrames(1);
        int before = _f.Rt.Prefs.WriteCount;

        for (int i = 0; i < 10; i++)
        {
            // The last pass leaves 9. The write happens a frame later and must carry that value,
            // not the 0 that was current when the first request was queued.
            MainSettingsManager.GameSettings!.playerInfo!.Money = i;
            MainSettingsManager.CallSaveRequest<GameSettings>();
        }
        Assert.Equal(1, _f.Count("Save of type 'GameSettings' Enqueued"));
        // Nothing may be written within the frame that made the requests.
        Assert.Equal(before, _f.Rt.Prefs.WriteCount);
        _f.Rt.RunFrames(1);

        Assert.Equal(before + 1, _f.Rt.Prefs.WriteCount);
        Assert.Equal(1, flags);
        Assert.Equal(1, _f.Count("Called change flag for CLOUD"));
        Assert.Equal(1, _f.Count("Save of type 'GameSettings' Dequeued"));
        Assert.Contains("\"_money\":9", _f.Stored(G));

        // Idle frames must not raise the flag again, or the same save would be offered to the
        // cloud repeatedly.
        _f.Rt.RunFrames(3);
        Assert.Equal(1, flags);
    }

    [Fact]
    public void Roots_are_written_in_game_audio_version_order_and_save_to_cloud_flushes_at_once()
    {
        var m = _f.Start();
        var events = new List<string>();
        m.onCloudSave += () => events.Add("cloud");
        MainSettingsManager.AudioSettings!.soundVolume = 0.25f;
        // This request is still waiting when SaveToCloud is called for a different root. No frame
        // runs in between, so finding 0.25 in the store shows that the call flushed the whole
        // queue and not just its own type.
        MainSettingsManager.CallSaveRequest<AudioSettings>();
        MainSettingsManager.SaveToCloud<GameSettings>();
        Assert.Contains("\"soundVolume\":0.25", _f.Stored(A));
        Assert.NotNull(_f.Stored(G));
        Assert.Equal(new[] { "cloud" }, events);
        // The comparison is by position, so it fixes the order of the map's keys and not merely
        // which roots are in it.
        Assert.Equal(new[] { typeof(GameSettings), typeof(AudioSettings), typeof(VersionSettings) }, MainSettingsManager.SaveMap.Keys);
    }

    [Fact]
    public void Disabling_the_manager_writes_every_root()
    {
        var m = _f.Start();
        // Set through the field, with no request and no frame afterwards, so the stored text must
        // come from the disabling itself.
        MainSettingsManager.GameSettings!.playerInfo!._money = 42;
        m.gameObject.SetActive(false);
        // Disabling also destroys the manager; it is not a state to switch back from.
        Assert.True(m.WasDestroyed);
        Assert.Contains("\"_money\":42", _f.Stored(G));
        Assert.NotNull(_f.Stored(A));
    }

    [Fact]
    public void Quitting_before_the_roots_are_loaded_writes_nothing()
    {
        _f.Store(G, "kept as it is");
        // The component is added directly instead of through Start, so the roots are not loaded
        // yet. A quit at this point must leave the stored text alone, even text that is not JSON,
        // because there is nothing real to replace it with.
        new GameObject("Settings").AddComponent<MainSettingsManager>();
        _f.Rt.NotifyQuitting();
        Assert.Equal("kept as it is", _f.Stored(G));
    }

    [Fact]
    public void Progress_survives_a_restart_on_disk()
    {
        using var disk = new SaveFixture(onDisk: true);
        disk.Start();
        MainSettingsManager.GameSettings!.playerInfo!.Money = 500;
        MainSettingsManager.GameSettings!.gameModeInfos!.companyModeInfo!.CheckpointNumber = 7;
        disk.Rt.RunFrames(1);
        // Restart has to be followed by Start: the values checked below are those the second start
        // read from the folder.
        disk.Restart();
        disk.Start();
        Assert.Equal(500, MainSettingsManager.GameSettings!.playerInfo.Money);
        Assert.Equal(7, MainSettingsManager.GameSettings!.gameModeInfos.companyModeInfo.CheckpointNumber);
        Assert.True(MainSettingsManager.GameSettings!.airplaneInfos![2].IsAvailable);
        // 109 here, where an empty store would log 0, shows that the second start found the
        // version the first one wrote.
        Assert.Contains("After safe-init. Settings Version: 109. Current version: 109", disk.Logs);
    }

    [Fact]
    public void A_crash_before_a_rename_leaves_the_previous_text_readable()
    {
        using var disk = new SaveFixture(onDisk: true);
        disk.Start();
        disk.Rt.NotifyQuitting();
        var good = disk.Stored(G)!;
        // What a kill between writing the temporary file and renaming it leaves behind. The writer's
        // id is one no process can have (above the largest a system hands out): a small made-up id
        // can belong to a live process on a busy machine, and a live writer's file is rightly kept.
        var prefs = disk.Rt.Prefs.Folder!;
        // Found by its content, so the test needs no knowledge of how a key turns into a file
        // name.
        var entry = Directory.GetFiles(prefs, "*.pref").First(f => File.ReadAllText(f) == good);
        // Half of the good text is not valid JSON. Had start-up read this file instead of the
        // entry, the recovery notice below would be set.
        File.WriteAllText(entry + ".999999999.deadbeef.tmp", good[..(good.Length / 2)]);
        disk.Restart();
        disk.Start();
        Assert.Null(MainSettingsManager.RecoveryNotice);
        Assert.Equal(good, DataManager.ConvertToJson(MainSettingsManager.GameSettings));
        // Start-up also deletes the leftover, since no live process owns it.
        Assert.Empty(Directory.GetFiles(prefs, "*.tmp"));
    }

    [Fact]
    public void Rewrite_local_takes_the_cloud_roots_and_stores_them()
    {
        _f.Start();
        var remote = CloudSettings.New();
        remote.GameSettings!.playerInfo!._money = 9000;
        MainSettingsManager.RewriteLocal(remote);
        // The manager takes over the very objects of the remote settings, not copies, so changing
        // them afterwards changes the live settings.
        Assert.Same(remote.GameSettings, MainSettingsManager.GameSettings);
        Assert.Same(remote.AudioSettings, MainSettingsManager.AudioSettings);
        // Stored within the call, as no frame has run since.
        Assert.Contains("\"_money\":9000", _f.Stored(G));
    }

    [Fact]
    public void Clear_wipes_the_store_and_starts_again()
    {
        var m = _f.Start();
        MainSettingsManager.GameSettings!.playerInfo!.Money = 5;
        _f.Rt.RunFrames(1);
        // A key that belongs to none of the roots, to show that the whole store is emptied.
        _f.Store("other", "x");
        int loaded = 0;
        // Added after the first start, so the count covers only the reload done by Clear.
        EventManager.AddHandler(EventType.SettingsLoaded, _ => loaded++);
        m.Clear();
        Assert.Null(_f.Stored("other"));
        Assert.Equal(0, MainSettingsManager.GameSettings!.playerInfo.Money);
        Assert.Equal(1, loaded);
    }

    [Fact]
    public void Cloud_relay_reports_missing_listeners_and_always_releases_the_requester()
    {
        // Nothing has been started, so there is no manager instance: the call returns false and
        // logs instead of throwing.
        Assert.False(MainSettingsManager.OnCloudLoadRequest());
        Assert.Contains("MaiSettingsController Instance is NULL! Can't call LOADING-request CloudSettings", _f.Logs);

        var m = _f.Start();
        Assert.False(MainSettingsManager.OnCloudLoadRequest());
        Assert.Contains("There is no GPGS-subscriptions on LOADING-request CloudSettings", _f.Logs);
        CloudLoadRequestArgs? got = null;
        m.onCloudLoadRequest += a => got = a;
        Assert.True(MainSettingsManager.OnCloudLoadRequest());
        Assert.False(got!.Auto);

        int released = 0;
        // With no listener for the response the relay runs Handler itself, so the requester is not
        // left waiting.
        MainSettingsManager.OnCloudLoadResponse(new CloudLoadResponseArgs { Handler = () => released++ });
        Assert.Equal(1, released);
        Assert.Contains("There is no UI subscriber on LOADED CloudSettings", _f.Logs);
        CloudLoadResponseArgs? delivered = null;
        m.onCloudLoadResponse += a => delivered = a;
        var args = new CloudLoadResponseArgs { Handler = () => released++ };
        MainSettingsManager.OnCloudLoadResponse(args);
        Assert.Same(args, delivered);
        // Still 1: once a listener exists, the arguments are passed on and releasing the requester
        // becomes the listener's job.
        Assert.Equal(1, released);
    }
}
