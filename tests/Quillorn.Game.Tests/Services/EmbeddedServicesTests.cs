/*
 * Checks the embedded services by what they leave in files and in process-wide statics such as
 * MainSettingsManager.GameSettings, GpgsManager and CloudSaveUiController.Current. A test usually
 * builds a ServicesFixture, places any files the start-up must find, calls Start, and then runs
 * frames or seconds so that asynchronous answers can arrive before it asserts. Files placed after
 * Start are met only by later loads, which the manual dialog test relies on. GpgsManagerSilence
 * swaps the client behind GpgsManager by reflection, for the one case where no answer may come.
 */
using System.Text;
using Core;
using Managers;
using Menu.CloudSaves;
using Newtonsoft.Json.Linq;
using Services;
using Settings;
using Quillorn.Engine;

namespace Quillorn.Game.Tests.Services;

/// <summary>The embedded default: the cloud slot file, its dialogs and uploads, the board, cards and reminders.</summary>
public class EmbeddedServicesTests
{
    /// <summary>A cloud document further on than a fresh start: more flights in its statistics.</summary>
    private static string AheadDocument(int flights)
    {
        var doc = CloudSettings.New();
        // The field is written directly, not the FlightsCount property: changing the property on
        // the running game sets an upload waiting, as the upload test shows, and this document is
        // only raw material for a file.
        doc.GameSettings!.statistics!._flightsCount = flights;
        return DataManager.ConvertToJson(doc);
    }

    /// <summary>
    /// Creates the folder first because most callers run before Start, when it may not exist yet. A
    /// second call overwrites the slot, so the last text written is the one the next load finds.
    /// </summary>
    private static void PutCloud(ServicesFixture f, string text)
    {
        Directory.CreateDirectory(f.CloudDir);
        File.WriteAllText(Path.Combine(f.CloudDir, CloudSlotFile.FILE_NAME), text);
    }

    [Fact]
    public void A_cloud_copy_ahead_of_this_computer_opens_the_start_up_dialog_once_and_loading_it_takes_one_press()
    {
        using var f = new ServicesFixture();
        // The copy has to be there before Start, since the start-up load is what compares it with
        // the local progress and opens the dialog.
        PutCloud(f, AheadDocument(42));
        f.Start();
        f.Frames(3);
        var ui = CloudSaveUiController.Current!;
        Assert.True(ui.autoSaveUiController.IsOpen);
        Assert.Equal("42", ui.autoSaveUiController.flightsCountText);
        Assert.NotEqual("", ui.autoSaveUiController.dateTimeSaveText);
        // The start-up waits for the player: the boards and the achievement sync start after the dialog.
        Assert.False(GpgsManager.IsConnected);
        // Coming back to the menu does not ask again.
        f.Starter.Initialize();
        // The frames give a second load time to answer; without them TimesOpened would still read
        // 1 even if the dialog were about to open again.
        f.Frames(3);
        Assert.Equal(1, ui.autoSaveUiController.TimesOpened);
        ui.autoSaveUiController.OnLoadButtonClick();
        Assert.False(ui.autoSaveUiController.IsOpen);
        // Loading replaces the settings within the click itself, so no frame is needed here. The
        // connection checked below does need frames, because it is made only once the dialog has
        // been answered.
        Assert.Equal(42, MainSettingsManager.GameSettings!.statistics!.FlightsCount);
        f.Frames(3);
        Assert.True(GpgsManager.IsConnected);
    }

    [Theory]
    [InlineData(0)]   // the same progress: nothing to offer
    [InlineData(-1)]  // no cloud copy at all: a first run
    public void Without_a_cloud_copy_further_on_the_start_up_goes_on_silently(int flights)
    {
        using var f = new ServicesFixture();
        // Minus one writes no file at all, while zero writes a document with as many flights as a
        // fresh start. Both must end connected, with no dialog in between.
        if (flights >= 0) PutCloud(f, AheadDocument(flights));
        f.Start();
        f.Frames(3);
        Assert.False(CloudSaveUiController.Current!.autoSaveUiController.IsOpen);
        Assert.True(GpgsManager.IsConnected);
    }

    /// <summary>
    /// Each row is a label and a document text; the label only serves as the failure message. The
    /// first row is a valid document with 99 flights whose type tag is swapped by an exact text
    /// match. If the serializer wrote that tag differently, nothing would be replaced, the document
    /// would stay valid and the test would fail on that row.
    /// </summary>
    public static TheoryData<string, string> Hostile => new()
    {
        { "a foreign type tag deep inside", AheadDocument(99).Replace("\"$type\":\"Settings.Game.Models.Statistics, Quillorn.Game\"", "\"$type\":\"System.IO.FileInfo, System.IO.FileSystem\",\"fileName\":\"/etc/passwd\"", StringComparison.Ordinal) },
        { "a foreign type at the top", "{\"$type\":\"System.Diagnostics.Process, System.Diagnostics.Process\",\"StartInfo\":{\"FileName\":\"sh\"}}" },
        { "not JSON", "\u0000\u0001 not a save" },
        { "an array", "[1,2,3]" },
        { "no game settings", "{\"DateSave\":5}" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_cloud_document_creates_no_foreign_object_and_loses_no_local_progress(string what, string text)
    {
        using var f = new ServicesFixture();
        // Seven flights make the local progress differ from a fresh start, so a silent reset to
        // defaults would show up in the comparison at the end.
        f.Start(() => MainSettingsManager.GameSettings!.statistics!._flightsCount = 7);
        // The whole settings object is kept as JSON, so a change to any serialized value is
        // noticed, not just one to the flight count.
        var before = DataManager.ConvertToJson(MainSettingsManager.GameSettings!);
        var (valid, settings) = CloudSaveUiController.SafeParseData(Encoding.UTF8.GetBytes(text));
        Assert.False(valid, what);
        Assert.Null(settings);
        // Through the start-up path as well: the dialog stays shut and the progress is the same.
        PutCloud(f, text);
        // The bytes go straight to the handler, with Auto marking the start-up load, so its effect
        // can be checked at once without running frames.
        CloudSaveUiController.Current!.OnCloudLoadResponse(new Menu.CloudSaves.Utils.CloudLoadResponseArgs { Auto = true, Data = Encoding.UTF8.GetBytes(text) });
        Assert.False(CloudSaveUiController.Current.autoSaveUiController.IsOpen);
        Assert.Equal(before, DataManager.ConvertToJson(MainSettingsManager.GameSettings!));
    }

    [Fact]
    public void A_cloud_file_past_the_size_cap_is_refused_unread()
    {
        using var f = new ServicesFixture();
        Directory.CreateDirectory(f.CloudDir);
        // SetLength gives the file its size, one byte over the cap, without writing any content.
        // The using block closes it before Read opens the same path; File.Create shares the file
        // with nobody while it is open.
        using (var fs = File.Create(Path.Combine(f.CloudDir, CloudSlotFile.FILE_NAME))) fs.SetLength(CloudSlotFile.MaxBytes + 1);
        var answer = new CloudSlotFile(f.CloudDir).Read();
        Assert.False(answer.Success);
        // The status tells this refusal apart from other failures, such as a missing file, which
        // would also leave Success false.
        Assert.StartsWith("too large", answer.Status, StringComparison.Ordinal);
    }

    [Fact]
    public void Uploads_wait_for_their_interval_and_go_only_when_this_computer_is_further_on()
    {
        using var f = new ServicesFixture();
        f.Start();
        f.Frames(3);
        var slot = Path.Combine(f.CloudDir, CloudSlotFile.FILE_NAME);
        Assert.False(File.Exists(slot));
        // Set through the property, because that change is what moves SaveStatus to Await.
        MainSettingsManager.GameSettings!.statistics!.FlightsCount = 3;
        f.Frames(2);
        Assert.Equal(SaveStatuses.Await, GpgsManager.SaveStatus);
        // Throttled: nothing goes up inside the interval.
        f.Seconds(GpgsManager.TIME_SAVE_AWAIT - 5);
        Assert.False(File.Exists(slot));
        f.Seconds(10);
        Assert.True(File.Exists(slot));
        var up = CloudSettings.BuildFromRemote(JObject.Parse(File.ReadAllText(slot)));
        Assert.Equal(3, up.GameSettings!.statistics!.FlightsCount);
        Assert.Equal(SaveStatuses.Null, GpgsManager.SaveStatus);
        // An end panel's immediate save goes at once.
        MainSettingsManager.GameSettings!.statistics!.FlightsCount = 4;
        MainSettingsManager.SaveToCloud<Settings.Game.GameSettings>();
        f.Frames(2);
        Assert.Equal(4, CloudSettings.BuildFromRemote(JObject.Parse(File.ReadAllText(slot))).GameSettings!.statistics!.FlightsCount);
    }

    [Fact]
    public void The_cloud_folder_can_be_moved_and_a_second_computer_sharing_it_adopts_the_progress()
    {
        // The random part of the name keeps runs that overlap from sharing a folder by accident.
        var shared = Path.Combine(Path.GetTempPath(), "quillorn-shared-cloud-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Both computers work through the same statics, so they are played one after the
            // other: this block disposes the first fixture before the second is built.
            using (var a = new ServicesFixture())
            {
                // Set after the fixture is built and before Start, so that the start-up load
                // already looks in the shared folder.
                GameServices.CloudDir = shared;
                a.Start();
                a.Frames(3);
                MainSettingsManager.GameSettings!.statistics!.FlightsCount = 12;
                MainSettingsManager.SaveToCloud<Settings.Game.GameSettings>();
                a.Frames(2);
            }
            Assert.True(File.Exists(Path.Combine(shared, CloudSlotFile.FILE_NAME)));
            // Disposed when the try block ends, which is before the finally clause deletes the
            // shared folder.
            using var b = new ServicesFixture();
            GameServices.CloudDir = shared;
            b.Start();
            b.Frames(3);
            var dialog = CloudSaveUiController.Current!.autoSaveUiController;
            Assert.True(dialog.IsOpen);
            dialog.OnLoadButtonClick();
            Assert.Equal(12, MainSettingsManager.GameSettings!.statistics!.FlightsCount);
        }
        finally { if (Directory.Exists(shared)) Directory.Delete(shared, true); }
    }

    [Fact]
    public void The_manual_dialog_offers_a_copy_further_on_and_says_when_there_is_none()
    {
        using var f = new ServicesFixture();
        f.Start();
        f.Frames(3);
        var manual = CloudSaveUiController.Current!.manualSaveUiController;
        manual.Show();
        // Show enters Loading at once; the answer, here that there is no copy, comes with the
        // frames that follow.
        Assert.Equal(ManualSavePanel.Loading, manual.Panel);
        f.Frames(3);
        Assert.Equal(ManualSavePanel.Fail, manual.Panel); // nothing in the cloud
        manual.OnCloseButtonClick();
        // Written only after the start, so the start-up dialog has not already offered it. The
        // manual dialog loads afresh on each Show and therefore finds it.
        PutCloud(f, AheadDocument(30));
        manual.Show();
        f.Frames(3);
        Assert.Equal(ManualSavePanel.Success, manual.Panel);
        Assert.Equal("30", manual.flightsCountText);
        manual.OnLoadButtonClick();
        Assert.Equal(30, MainSettingsManager.GameSettings!.statistics!.FlightsCount);
    }

    [Fact]
    public void The_manual_dialog_gives_up_after_its_wait_without_an_answer()
    {
        using var f = new ServicesFixture();
        f.Start();
        f.Frames(3);
        var manual = CloudSaveUiController.Current!.manualSaveUiController;
        // A client that never answers.
        GpgsManagerSilence.Install();
        manual.Show();
        // Checks both sides of the limit: one second before TIME_AWAIT the dialog still loads, and
        // two seconds later, one past the limit, it has failed.
        f.Seconds(ManualSaveUiController.TIME_AWAIT - 1);
        Assert.Equal(ManualSavePanel.Loading, manual.Panel);
        f.Seconds(2);
        Assert.Equal(ManualSavePanel.Fail, manual.Panel);
    }

    [Fact]
    public void A_new_record_goes_on_the_board_file_and_comes_back_with_its_place()
    {
        using var f = new ServicesFixture();
        f.Start();
        f.Frames(3);
        var board = LeaderBoardManager.Instance!;
        var results = new List<SelfRecordResult>();
        // Copied on arrival, so each entry keeps the values of its own moment even if the board
        // later changes the object it passed.
        board.onSelfRecordResult += r => results.Add(new SelfRecordResult(r.Status, Copy(r.CurrentUserInfo)));
        MainSettingsManager.GameSettings!.gameModeInfos!.freeModeInfo!.Record = 12.34f;
        // Read before any frame has run: setting the record raises the Await result synchronously,
        // and Success follows only after frames.
        Assert.Equal(RequestStatuses.Await, results[0].Status);
        f.Frames(4);
        Assert.Equal(RequestStatuses.Success, results[^1].Status);
        Assert.Equal(1, results[^1].CurrentUserInfo.Rank);
        Assert.Equal("12.34", results[^1].CurrentUserInfo.GetValue());
        Assert.Equal(1, LeaderBoardManager.LastRank);
        var file = JObject.Parse(File.ReadAllText(Path.Combine(f.Dir, "services", "leaderboard.json")));
        // The file holds hundredths as a whole number: a record of 12.34 is stored as 1234 and
        // shown again as "12.34".
        Assert.Equal(1234, (long)file["entries"]![0]!["value"]!);
    }

    private static SimpleScoreInfo Copy(SimpleScoreInfo s)
    {
        var c = new SimpleScoreInfo();
        // A rank of zero or less is handed over as null, so a result without a place is not copied
        // as if it had one.
        c.Update(s.Value, s.Rank > 0 ? s.Rank : null);
        return c;
    }

    [Fact]
    public async Task A_board_file_with_impossible_scores_keeps_only_the_possible_ones()
    {
        using var f = new ServicesFixture();
        Directory.CreateDirectory(Path.Combine(f.Dir, "services"));
        // Of the four entries one is negative, one is beyond the maximum, and one holds its number
        // as a string. Only d, with 1500, may remain.
        File.WriteAllText(Path.Combine(f.Dir, "services", "leaderboard.json"),
            "{\"entries\":[{\"userId\":\"a\",\"name\":\"A\",\"value\":-5},{\"userId\":\"b\",\"name\":\"B\",\"value\":99999999},{\"userId\":\"c\",\"name\":\"C\",\"value\":\"12\"},{\"userId\":\"d\",\"name\":\"D\",\"value\":1500}]}");
        f.Start();
        var s = new EmbeddedGameServices(f.Dir, null);
        // Ten are asked for and four are in the file, so an entry that is missing was dropped and
        // not cut off by the count.
        var top = await s.LoadScoresAsync(BoardPage.Top, 10, default);
        Assert.Equal(new[] { "d" }, top.Scores.Select(e => e.UserId));
        // One above the maximum and one below zero: both are answered with false, not with an
        // exception.
        Assert.False(await s.ReportScoreAsync(ScoreRules.MaxScore + 1, default));
        Assert.False(await s.ReportScoreAsync(-1, default));
    }

    [Fact]
    public void Reminders_set_again_replace_the_old_ones_and_one_that_came_due_is_told_at_the_next_start()
    {
        using var f = new ServicesFixture();
        var now = new DateTime(2030, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        // The lambda reads the local variable, so assigning to now later moves the game's clock.
        SystemTime.UtcNow = () => now;
        var told = new List<string>();
        // Returning false says that no desktop notification was shown, which is what makes the
        // text turn up in StartLine.
        LocalNotifications.Notify = (title, text) => { told.Add(title + ": " + text); return false; };
        f.Start();
        LocalNotifications.OnMenuStart();
        var pending = LocalNotifications.Pending();
        Assert.Equal(2, pending.Count);
        Assert.Equal(new[] { now.AddDays(7), now.AddDays(14) }, pending.Select(p => p.DueUtc).OrderBy(d => d));
        Assert.Empty(told);
        // Eight days later: the first came due while the game was closed.
        now = now.AddDays(8);
        LocalNotifications.OnMenuStart();
        Assert.Equal(new[] { "Quillorn: The sky is waiting, pilot!" }, told);
        Assert.Equal("The sky is waiting, pilot!", LocalNotifications.StartLine); // no desktop notification: a line at start
        Assert.Equal(2, LocalNotifications.Pending().Count);
        Assert.All(LocalNotifications.Pending(), p => Assert.True(p.DueUtc > now));
        // In Russian the next time.
        Localization.CurrentLanguage = Quillorn.GameTexts.Russian;
        try
        {
            // The text is fixed when a reminder is set, so the reminders must be set again before
            // the new language shows in them.
            LocalNotifications.OnMenuStart();
            Assert.All(LocalNotifications.Pending(), p => Assert.Equal("Пилот, небо ждет!", p.Text));
        }
        finally { Localization.CurrentLanguage = Quillorn.GameTexts.English; }
    }

    [Fact]
    public void Analytics_events_are_kept_in_the_data_folder_once_each()
    {
        using var f = new ServicesFixture();
        f.Start();
        var company = MainSettingsManager.GameSettings!.gameModeInfos!.companyModeInfo!;
        company.TutorialCheckpointNumber = 1;
        company.TutorialCheckpointNumber = 1;
        f.Frames(2);
        var lines = File.ReadAllLines(Path.Combine(f.Dir, "services", "analytics.log"));
        // The quotes are part of the search, so a longer event name that merely contains this one
        // is not counted.
        Assert.Single(lines, l => l.Contains("\"complete_tutorial\"", StringComparison.Ordinal));
    }
}

/// <summary>Puts a client in place that never answers a cloud load (the manual dialog's wait).</summary>
internal static class GpgsManagerSilence
{
    /// <summary>
    /// The field is found by its name as a string, so renaming it still compiles but makes GetField
    /// return null and this call throw. Being static, it keeps the silent client until something
    /// sets it again.
    /// </summary>
    public static void Install()
    {
        var silent = new SilentClient();
        typeof(GpgsManager).GetField("_platform", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.SetValue(null, silent);
    }

    private sealed class SilentClient : IGameServicesClient
    {
        /// <summary>
        /// Nobody holds the completion source, so the task can never finish, and it ignores the
        /// cancellation token too. A caller gets on only by a time limit of its own.
        /// </summary>
        private static Task<T> Never<T>() => new TaskCompletionSource<T>().Task;
        public bool IsLocal => false;
        public string Where => "nowhere";
        public Task<SignInAnswer> SignInAsync(CancellationToken ct) => Never<SignInAnswer>();
        public Task<CloudAnswer> LoadCloudAsync(CancellationToken ct) => Never<CloudAnswer>();
        public Task<bool> SaveCloudAsync(byte[] data, long dateSave, CancellationToken ct) => Never<bool>();
        public Task<ScoresAnswer> LoadScoresAsync(BoardPage page, int count, CancellationToken ct) => Never<ScoresAnswer>();
        public Task<bool> ReportScoreAsync(long value, CancellationToken ct) => Never<bool>();
        public Task<IReadOnlyList<string>> LoadAchievementsAsync(CancellationToken ct) => Never<IReadOnlyList<string>>();
        public Task<bool> UnlockAchievementAsync(string id, CancellationToken ct) => Never<bool>();
        public Task<bool> LogEventAsync(string name, CancellationToken ct) => Never<bool>();
    }
}
