/*
 * Boots the real menu scene on a temporary data folder and works its service panels through
 * scripted input. Boot resets the statics, lets the test place files, starts the runtime and loads
 * the menu. Press and Click then feed input one frame at a time through Frame, and the asserts
 * read the panels and the game's statics. Dispose stops the runtime before it resets the statics
 * and deletes the folders.
 */
using Core;
using Frame;
using Managers;
using Menu;
using Menu.Achievements;
using Menu.CloudSaves;
using Menu.Leaderboards;
using Menu.Panels;
using Menu.Settings;
using Quillorn.Engine;
using Quillorn.Engine.Input;
using Quillorn.Engine.UI;
using Settings;
using Settings.Game.Models.Achievements;
using System.Numerics;

namespace Quillorn.Game.Tests.Services;

/// <summary>The services' panels in the real menu, by mouse and by keys.</summary>
public sealed class ServicePanelTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each gets its own folder. The cloud folder is
    /// its sibling, with "-cloud" added to the name.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quillorn-svcpanels-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Stays null until Boot has built the runtime, which is why Dispose checks it.
    /// </summary>
    private EngineRuntime? _rt;

    private EngineRuntime Boot(Action? before = null)
    {
        ServicesFixture.ResetStatics();
        StartUp.StartScreenTests.ResetSingletons();
        MenuLoadParams.LoadPoint = MenuLoadParams.MenuLoadPoint.StartMenu;
        MenuNavigator.StartOverride = null;
        Directory.CreateDirectory(_dir);
        // Runs after the reset, so hooks the test sets are not wiped, and before the runtime
        // exists, so files it writes are there for the start-up to read.
        before?.Invoke();
        _rt = new EngineRuntime(new EngineOptions { DataDir = _dir });
        GameApp.Boot(_rt);
        _rt.Scenes.LoadSceneAsync(GameApp.MenuScene);
        // The scene loads asynchronously; these frames let it finish and its panels come up before
        // a test looks for them.
        _rt.RunFrames(4);
        return _rt;
    }

    public void Dispose()
    {
        if (_rt != null)
        {
            _rt.NotifyQuitting();
            _rt.Dispose();
        }
        StartUp.StartScreenTests.ResetSingletons();
        ServicesFixture.ResetStatics();
        // An IOException is swallowed, so a folder still in use is left behind and does not fail
        // the test.
        foreach (var d in new[] { _dir, _dir + "-cloud" })
            try { if (Directory.Exists(d)) Directory.Delete(d, true); } catch (IOException) { }
    }

    private static MenuNavigator Nav => MenuNavigator.Current!;

    private void Frame(Action<InputState> input)
    {
        _rt!.InputBackend = new ScriptedInput { Next = input };
        _rt.Frame(1 / 60.0);
        // Taken away after its one frame, so that later RunFrames calls do not repeat the same
        // input.
        _rt.InputBackend = null;
    }

    /// <summary>
    /// Down and up go in separate frames, since a key set and cleared within one frame would leave
    /// no change to see.
    /// </summary>
    private void Press(Key k)
    {
        Frame(s => s.SetKey(k, true));
        Frame(s => s.SetKey(k, false));
    }

    private void Click(Button b)
    {
        var r = b.GetRectTransform().GetScreenRect();
        // Aims at the middle of the button: a rectangle at 100, 50 that measures 40 by 20 is
        // clicked at 120, 60. The button must therefore already be laid out on screen.
        var p = new Vector2(r.x + r.width / 2, r.y + r.height / 2);
        Frame(s => s.SetMouse(p, left: true));
        Frame(s => s.SetMouse(p, left: false));
    }

    private void PutCloud(int flights)
    {
        var doc = CloudSettings.New();
        doc.GameSettings!.statistics!._flightsCount = flights;
        Directory.CreateDirectory(_dir + "-cloud");
        File.WriteAllText(Path.Combine(_dir + "-cloud", global::Services.CloudSlotFile.FILE_NAME), DataManager.ConvertToJson(doc));
    }

    /// <summary>
    /// Searched again at each use. Single throws unless exactly one dialog is alive, so a duplicate
    /// fails the test as well.
    /// </summary>
    private static CloudStartupDialog StartupDialog => EngineObject.FindObjectsOfType<CloudStartupDialog>().Single(d => !d.IsDestroyed);

    [Fact]
    public void The_start_up_dialog_takes_the_cloud_copy_by_the_Enter_key()
    {
        Boot(() => PutCloud(33));
        _rt!.RunFrames(3);
        Assert.True(StartupDialog.Shown);
        // Focus starts on "Load": Enter takes the copy.
        Press(Key.Enter);
        _rt.RunFrames(2);
        Assert.False(StartupDialog.Shown);
        Assert.Equal(33, MainSettingsManager.GameSettings!.statistics!.FlightsCount);
    }

    [Fact]
    public void The_start_up_dialog_keeps_this_computers_progress_by_Esc_and_the_menu_goes_on()
    {
        Boot(() => PutCloud(33));
        _rt!.RunFrames(3);
        Assert.True(StartupDialog.Shown);
        Press(Key.Escape);
        _rt.RunFrames(3);
        Assert.False(StartupDialog.Shown);
        // The cloud copy has 33 flights, so zero shows that Esc took nothing from it.
        Assert.Equal(0, MainSettingsManager.GameSettings!.statistics!.FlightsCount);
        Assert.True(GpgsManager.IsConnected);
        Assert.Equal(MenuPanelIds.Start, Nav.TopId);
    }

    [Fact]
    public void Settings_lead_to_the_cloud_dialog_which_loads_a_copy_further_on_by_mouse()
    {
        Boot();
        _rt!.RunFrames(2);
        Click(Nav.Get<StartScreen>().SettingsButton);
        // Written after Boot, or the start-up dialog would open over the menu and offer the copy
        // first.
        PutCloud(21);
        Click(Nav.Get<SettingsPanel>().CloudButton);
        Assert.Equal(ServicePanelIds.Cloud, Nav.TopId);
        _rt.RunFrames(3);
        var panel = Nav.Get<CloudSavePanel>();
        // The status text is the failure message, so a failed load says why the button is hidden.
        Assert.True(panel.LoadButton.gameObject.activeSelf, panel.StatusText);
        Click(panel.LoadButton);
        Assert.Equal(21, MainSettingsManager.GameSettings!.statistics!.FlightsCount);
        Assert.Equal(MenuPanelIds.Settings, Nav.TopId);
    }

    [Fact]
    public void The_distance_board_shows_the_players_entry_and_its_neighbours_and_switches_to_the_best()
    {
        Boot(() =>
        {
            Directory.CreateDirectory(Path.Combine(_dir, "services"));
            // The values fall by 100 from P1 with 2900 to P12 with 1800, so P8 has 2200 and P9 has
            // 2100.
            File.WriteAllText(Path.Combine(_dir, "services", "leaderboard.json"),
                "{\"entries\":[" + string.Join(",", Enumerable.Range(1, 12).Select(i => $"{{\"userId\":\"p{i}\",\"name\":\"P{i}\",\"value\":{3000 - i * 100}}}")) + "]}");
        });
        MainSettingsManager.GameSettings!.gameModeInfos!.freeModeInfo!.Record = 21.5f; // between P8 (22.00) and P9 (21.00)
        _rt!.RunFrames(3);
        Nav.OpenDirect(ServicePanelIds.Board);
        _rt.RunFrames(3);
        var board = Nav.Get<DistanceBoardPanel>();
        Assert.Equal("9", board.MyRankText);
        // The record of 2150 takes place 9 and stands in the middle of five rows, with two
        // neighbours on each side: row 0 is place 7 and row 2 is the player.
        Assert.Equal(5, board.RowsShown);
        // The player is listed under the system's user name, so the expected text is put together
        // at run time.
        Assert.Equal("9. root 21.50 km".Replace("root", Environment.UserName, StringComparison.Ordinal), board.RowText(2));
        Assert.StartsWith("7. P7", board.RowText(0), StringComparison.Ordinal);
        Click(board.ToggleButton);
        _rt.RunFrames(3);
        Assert.StartsWith("1. P1", board.RowText(0), StringComparison.Ordinal);
        // Back leads to free mode's panel.
        Press(Key.Escape);
        Assert.Equal(MenuPanelIds.Free, Nav.TopId);
    }

    [Fact]
    public void The_achievement_list_shows_progress_towards_the_next_bound_and_what_is_done()
    {
        Boot();
        var stats = MainSettingsManager.GameSettings!.statistics!;
        // 150 flights lie past the first bound and short of the next at 200, which gives level 1
        // of 3.
        for (int i = 0; i < 150; i++) stats.FlightsCount++;
        AchievementsManager.Unlock(AchievementTypes.Swimmer);
        // A value of 100 reaches the last level at once, so the list shows it as earned and no
        // longer as progress.
        AchievementsManager.Unlock(AchievementTypes.BetterSafeThanSorry, 100, CompareOperation.GreaterOrEqual);
        Nav.OpenDirect(ServicePanelIds.Achievements);
        _rt!.RunFrames(2);
        var list = Nav.Get<AchievementsPanel>();
        Assert.Equal("150 of 200 · level 1 of 3", list.StateOf(AchievementTypes.HellBent));
        Assert.Equal("Earned", list.StateOf(AchievementTypes.Swimmer));
        Assert.Equal("Not yet", list.StateOf(AchievementTypes.Kamikaze));
        Assert.Equal("Earned · level 3 of 3", list.StateOf(AchievementTypes.BetterSafeThanSorry));
    }

    [Fact]
    public void A_reminder_that_came_due_while_the_game_was_closed_is_a_line_at_the_next_start_when_the_desktop_has_no_notifications()
    {
        Boot(() =>
        {
            Directory.CreateDirectory(Path.Combine(_dir, "services"));
            // The due time is long past by the real clock, so the reminder is overdue whenever the
            // test runs.
            File.WriteAllText(Path.Combine(_dir, "services", "reminders.json"), "{\"reminders\":[{\"due\":\"2020-01-01T00:00:00Z\",\"text\":\"The sky is waiting, pilot!\"}]}");
            global::Services.LocalNotifications.Notify = (_, _) => false;
        });
        _rt!.RunFrames(2);
        var announcer = EngineObject.FindObjectsOfType<global::Game.UI.Kit.AchievementAnnouncer>().Single(a => !a.IsDestroyed);
        Assert.Equal("The sky is waiting, pilot!", announcer.Showing);
        // The line is cleared once the announcer has taken it, so it is not told twice. The two
        // pending reminders are the newly set ones.
        Assert.Null(global::Services.LocalNotifications.StartLine);
        Assert.Equal(2, global::Services.LocalNotifications.Pending().Count);
    }

    [Fact]
    public void An_achievement_earned_is_announced_for_a_moment()
    {
        Boot();
        AchievementsManager.Unlock(AchievementTypes.Skittle);
        _rt!.RunFrames(2);
        var announcer = EngineObject.FindObjectsOfType<global::Game.UI.Kit.AchievementAnnouncer>().Single(a => !a.IsDestroyed);
        Assert.Equal("Skittles", announcer.Showing);
        // Half a second beyond the display time, so the check does not fall on the very frame
        // where the text goes.
        _rt.RunSeconds(global::Game.UI.Kit.AchievementAnnouncer.SECONDS + 0.5);
        Assert.Null(announcer.Showing);
    }
}
