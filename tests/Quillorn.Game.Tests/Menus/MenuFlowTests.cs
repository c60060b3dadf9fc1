/*
 * Boots the game on an empty temporary data folder, opens the menu scene and plays the user
 * through scripted input frames. xUnit builds a new instance for each test, so the constructor and
 * Dispose surround each one and reset the static state the menu relies on. Tests move between
 * panels by Click and Key or directly through Nav, then check the panel stack, the panels, the
 * saved progress in Save and the choice for the next flight in GameLoadParams.Settings. Those last
 * three are reached through statics, so a test must set up its progress before it opens the panel
 * that shows it.
 */
using System.Numerics;
using Frame;
using Managers;
using Menu;
using Menu.Panels;
using Menu.Settings;
using Quillorn.Engine;
using Quillorn.Engine.Input;
using Quillorn.Engine.UI;
using Settings.Game.Models.Airplane;
using Settings.Game.Models.Modes;
using AirplaneType = global::Game.Airplane.Params.AirplaneType;
using CompanyMode = global::Game.Params.CompanyMode;
using GameMode = global::Game.Params.GameMode;

namespace Quillorn.Game.Tests.Menus;

/// <summary>The menu running on a fresh data folder, driven by clicks and keys.</summary>
public sealed class MenuFlowTests : IDisposable
{
    /// <summary>
    /// The Guid gives each test a folder of its own, so no save carries over from one test to
    /// another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quillorn-menuflow-" + Guid.NewGuid().ToString("N"));
    private readonly EngineRuntime _rt;

    /// <summary>
    /// The order matters: events, singletons and the menu's start point are static and may hold
    /// what an earlier test left, so they are reset before Boot reads them.
    /// </summary>
    public MenuFlowTests()
    {
        EventManager.ResetForTests();
        StartUp.StartScreenTests.ResetSingletons();
        MenuLoadParams.LoadPoint = MenuLoadParams.MenuLoadPoint.StartMenu;
        MenuNavigator.StartOverride = null;
        _rt = new EngineRuntime(new EngineOptions { DataDir = _dir });
        GameApp.Boot(_rt);
        _rt.Scenes.LoadSceneAsync(GameApp.MenuScene);
        // Gives the scene load and the building of the menu a few frames; Nav is used without a
        // null check from here on.
        _rt.RunFrames(3);
    }

    /// <summary>
    /// Quits and disposes the runtime before deleting its folder, so that its files are no longer
    /// in use. A folder that can't be deleted is left behind rather than failing the test.
    /// </summary>
    public void Dispose()
    {
        _rt.NotifyQuitting();
        _rt.Dispose();
        StartUp.StartScreenTests.ResetSingletons();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Looked up on each use rather than kept, so it still gives the current navigator after a
    /// language switch builds the menu again.
    /// </summary>
    private static MenuNavigator Nav => MenuNavigator.Current!;
    private static global::Settings.Game.GameSettings Save => MainSettingsManager.GameSettings!;

    /// <summary>
    /// Runs a single frame of a sixtieth of a second with the given input, then takes the backend
    /// away so that later RunFrames calls don't replay it.
    /// </summary>
    private void Frame(Action<InputState> input)
    {
        _rt.InputBackend = new ScriptedInput { Next = input };
        _rt.Frame(1 / 60.0);
        _rt.InputBackend = null;
    }

    /// <summary>
    /// Press and release take a frame each, so the same key can be sent twice in a row and count as
    /// two presses. Because this method shares its name with the enum, callers spell the enum out
    /// in full.
    /// </summary>
    private void Key(Key k)
    {
        Frame(s => s.SetKey(k, true));
        Frame(s => s.SetKey(k, false));
    }

    /// <summary>
    /// Presses and releases the left button at the middle of the button's present screen rectangle,
    /// so its panel must be open and laid out. It goes through the pointer input instead of calling
    /// the button's handler.
    /// </summary>
    private void Click(Button b)
    {
        var r = b.GetRectTransform().GetScreenRect();
        var p = new Vector2(r.x + r.width / 2, r.y + r.height / 2);
        Frame(s => s.SetMouse(p, left: true));
        Frame(s => s.SetMouse(p, left: false));
    }

    [Fact]
    public void Esc_goes_back_one_panel_and_the_stack_follows_the_way_in()
    {
        Click(Nav.Get<StartScreen>().SettingsButton);
        Assert.Equal(MenuPanelIds.Settings, Nav.TopId);
        Click(Nav.Get<SettingsPanel>().BindingsButton);
        // The stack lists the panels from the bottom up, so the last one is the panel on top.
        Assert.Equal([MenuPanelIds.Start, MenuPanelIds.Settings, MenuPanelIds.Bindings], Nav.Stack);
        Key(Quillorn.Engine.Input.Key.Escape);
        Assert.Equal(MenuPanelIds.Settings, Nav.TopId);
        // The right face button of a gamepad goes back just as Escape does, here from the settings
        // to the start screen.
        Frame(s => { s.SetGamepad(true); s.SetGamepadButton(GamepadButton.FaceRight, true); });
        Frame(s => { s.SetGamepad(true); s.SetGamepadButton(GamepadButton.FaceRight, false); });
        Assert.Equal(MenuPanelIds.Start, Nav.TopId);
        // An id nobody built leads to the "coming" panel, never nowhere.
        Nav.Open("nothing-here");
        Assert.Equal(MenuPanelIds.Coming, Nav.TopId);
    }

    [Theory]
    [InlineData(MenuLoadParams.MenuLoadPoint.ModeSelect, MenuPanelIds.Modes)]
    [InlineData(MenuLoadParams.MenuLoadPoint.Map, MenuPanelIds.Map)]
    [InlineData(MenuLoadParams.MenuLoadPoint.StartMenu, MenuPanelIds.Start)]
    public void A_return_point_opens_its_panel_with_the_way_back_below_it(MenuLoadParams.MenuLoadPoint point, string panel)
    {
        Nav.OpenDirect(Nav.IdFor(point));
        Assert.Equal(panel, Nav.TopId);
        // Holds for the start menu too, where the bottom panel is also the top one.
        Assert.Equal(MenuPanelIds.Start, Nav.Stack[0]);
    }

    [Fact]
    public void The_code_opens_the_developer_panel_only_when_it_matches()
    {
        Nav.OpenDirect(MenuPanelIds.Code);
        var code = Nav.Get<CodePanel>();
        Click(code.OpenButton);                         // blank: nothing
        Assert.Equal(MenuPanelIds.Code, Nav.TopId);
        Assert.False(code.WrongShown);
        Key(Quillorn.Engine.Input.Key.D9);
        Click(code.OpenButton);
        Assert.True(code.WrongShown);
        Assert.False(Save.playerInfo!.IsDeveloper);
        // Typed on the keyboard and on the pad alike.
        Key(Quillorn.Engine.Input.Key.D1);
        Click(code.Digit(9));
        Key(Quillorn.Engine.Input.Key.D1);
        Click(code.Digit(6));
        // Nothing here clears the refused digit, so this also checks that it doesn't spoil the
        // next entry.
        Click(code.OpenButton);
        Assert.Equal(MenuPanelIds.Developer, Nav.TopId);
        Assert.True(Save.playerInfo!.IsDeveloper);
        // A match does more than open the panel: it also unlocks the hard campaign, level
        // selection and free mode in the save.
        Assert.True(Save.gameModeInfos!.hardModeCompanyInfo!.IsAvailable);
        Assert.True(Save.gameModeInfos.companyModeInfo!.IsLevelSelectionAvailable);
        Assert.True(Save.gameModeInfos.freeModeInfo!.IsAvailable);
        // Back from the developer panel goes to the settings, not to the code again.
        Key(Quillorn.Engine.Input.Key.Escape);
        Assert.Equal(MenuPanelIds.Settings, Nav.TopId);
    }

    [Fact]
    public void The_developer_resets_set_the_campaign_to_the_chosen_point()
    {
        var s = GameSettings.New;
        s.GameMode = GameMode.Company;
        DeveloperPanel.HelloDeveloper();
        s.StoryMode = new StoryMode(CompanyMode.Base, 10);
        // SetUpCompany takes the campaign and point from s and writes them to the save, which is
        // why the results are read from Save and not from s.
        Assert.True(DeveloperPanel.SetUpCompany(s));
        var company = Save.gameModeInfos!.companyModeInfo!;
        Assert.True(company.IsTutorialCompleted);
        Assert.Equal(10, company.CheckpointNumber);
        Assert.Equal(AirplaneType.PE2, AirplaneInfo.MaxAvailable);       // the airplanes of levels 1 to 4

        s.StoryMode = new StoryMode(CompanyMode.Hardmode, 5);
        Assert.True(DeveloperPanel.SetUpCompany(s));
        Assert.Equal(5, Save.gameModeInfos.hardModeCompanyInfo!.CheckpointNumber);
        Assert.True(Save.gameModeInfos.hardModeCompanyInfo.IsAvailable);

        s.StoryMode = new StoryMode(CompanyMode.Tutorial, 7);
        Assert.True(DeveloperPanel.SetUpCompany(s));
        // The tutorial's points are only -1 and 0, as the last check shows, so the 7 asked for
        // ends as 0.
        Assert.Equal(0, Save.gameModeInfos.companyModeInfo!.TutorialCheckpointNumber);

        // Sets the field directly, not the property used above. A campaign of Null has no record
        // to set, and the call answers false.
        s.storyMode = new StoryMode(CompanyMode.Null, 3);
        Assert.False(DeveloperPanel.SetUpCompany(s));
        Assert.Equal([-1, 0], DeveloperPanel.PointsOf(CompanyMode.Tutorial));
    }

    [Fact]
    public void The_developer_money_shortcuts()
    {
        Nav.OpenDirect(MenuPanelIds.Developer);
        var dev = Nav.Get<DeveloperPanel>();
        dev.AddMoney(250);
        // The sum is exactly 250 because a new save starts with no money.
        Assert.Equal(250, Save.playerInfo!.Money);
        dev.SetMoney0();
        Assert.Equal(0, Save.playerInfo.Money);
    }

    [Fact]
    public void The_hard_campaign_flies_from_its_own_point_and_level_selection_keeps_the_airplane()
    {
        DeveloperPanel.HelloDeveloper();
        var company = Save.gameModeInfos!.companyModeInfo!;
        company.IsTutorialCompleted = true;
        company.CheckpointNumber = 12;
        // The two campaigns get different points, 12 and 4, so reading the wrong record shows up
        // in the checks below.
        Save.gameModeInfos.hardModeCompanyInfo!.CheckpointNumber = 4;

        MenuFlow.ChooseMode(GameMode.Company, CompanyMode.Hardmode);
        Assert.Equal(CompanyMode.Hardmode, GameLoadParams.Settings.StoryMode.CompanyMode);
        Assert.Equal(4, GameLoadParams.Settings.StoryMode.num);
        Nav.OpenDirect(MenuPanelIds.Modes);
        // The base campaign's point would give (12 - 1) / 20, which is 55 percent.
        Assert.Contains("15", Nav.Get<ModesPanel>().CompanyProgressText);   // (4 - 1) / 20: the hard record's

        // An airplane picked by hand: level selection must keep it, while the base campaign at the
        // end replaces it with the best one available.
        GameLoadParams.Settings.Airplane = AirplaneType.SPAD_S7;
        MenuFlow.ChooseMode(GameMode.Company, CompanyMode.LevelSelection);
        Assert.Equal(AirplaneType.SPAD_S7, GameLoadParams.Settings.Airplane);
        Nav.OpenDirect(MenuPanelIds.Levels);
        var levels = Nav.Get<LevelSelectionPanel>();
        Click(levels.WeekButton(3));
        Assert.Equal(3, GameLoadParams.Settings.StoryMode.num);
        // The chosen week's button is switched off to mark the choice, and choosing another week
        // switches it on again.
        Assert.False(levels.WeekButton(3).interactable);
        Click(levels.WeekButton(20));
        Assert.True(levels.WeekButton(3).interactable);
        Assert.Equal(20, GameLoadParams.Settings.StoryMode.num);
        Assert.Equal(12, company.CheckpointNumber);                        // the saved point stays

        MenuFlow.ChooseMode(GameMode.Company, CompanyMode.Base);
        Assert.Equal(AirplaneInfo.MaxAvailable, GameLoadParams.Settings.Airplane);
        Assert.Equal(12, GameLoadParams.Settings.StoryMode.num);
    }

    [Theory]
    [InlineData(20)] // Up from Fly: week 21
    [InlineData(21)] // week 21 chosen: its neighbour 20
    public void Level_selection_by_keys_keeps_the_arrows_in_the_buttons_row_and_up_goes_to_the_week_above(int chosen)
    {
        var company = Save.gameModeInfos!.companyModeInfo!;
        company.IsTutorialCompleted = true;
        // Level selection is locked in a new save, so it is opened here before the mode is chosen.
        company.IsLevelSelectionAvailable = true;
        MenuFlow.ChooseMode(GameMode.Company, CompanyMode.LevelSelection);
        Nav.OpenDirect(MenuPanelIds.Levels);
        var levels = Nav.Get<LevelSelectionPanel>();
        Click(levels.WeekButton(chosen));
        var es = EventSystem.current;
        // Puts the focus on Fly by hand, so the key steps start from a known button and not from
        // the week just clicked.
        es.SetSelectedGameObject(levels.FlyButton.gameObject);
        Key(Quillorn.Engine.Input.Key.Right);
        Assert.Same(levels.FlyButton.gameObject, es.currentSelectedGameObject); // not week 14
        Key(Quillorn.Engine.Input.Key.Left);
        Key(Quillorn.Engine.Input.Key.Left);
        // Left from Fly ends at Leave and the same number of steps right ends at Fly again,
        // without leaving the row.
        Assert.Same(levels.LeaveButton.gameObject, es.currentSelectedGameObject);
        Key(Quillorn.Engine.Input.Key.Right);
        Key(Quillorn.Engine.Input.Key.Right);
        Assert.Same(levels.FlyButton.gameObject, es.currentSelectedGameObject);
        Key(Quillorn.Engine.Input.Key.Up);
        // The chosen week's button is off and can't take the focus. With 20 chosen, Up reaches 21;
        // with 21 chosen, it lands on 20.
        Assert.Same(levels.WeekButton(chosen == 21 ? 20 : 21).gameObject, es.currentSelectedGameObject);
    }

    [Fact]
    public void The_hard_campaign_tells_its_story_on_its_own_record_and_the_tutorial_shows_its_page()
    {
        Nav.OpenDirect(MenuPanelIds.Modes);
        MenuFlow.ChooseMode(GameMode.Company);                              // a fresh save: the tutorial
        Nav.Open(MenuPanelIds.Loading);
        var loading = Nav.Get<Menu.Loading.LoadingPanel>();
        Assert.True(loading.Pager!.Current.Tutorial);

        DeveloperPanel.HelloDeveloper();
        // With the tutorial still open the story could not be told, so it is marked as done before
        // the hard campaign is chosen.
        Save.gameModeInfos!.companyModeInfo!.IsTutorialCompleted = true;
        MenuFlow.ChooseMode(GameMode.Company, CompanyMode.Hardmode);
        // The loading panel picks its pages when it opens, so it is closed and opened again to
        // follow the new mode; Pager is read afresh for the same reason.
        Nav.Back();
        Nav.Open(MenuPanelIds.Loading);
        Assert.Equal(0, loading.Pager!.Current.Window);
        // Opening the panel already counts its first page as shown: index 0 in the hard record,
        // while the base record stays at -1, nothing shown.
        Assert.Equal(0, Save.gameModeInfos.hardModeCompanyInfo!.loadingWindowInfo!.GetShownWindowsCountCollection(0));
        Assert.Equal(-1, Save.gameModeInfos.companyModeInfo!.loadingWindowInfo!.GetShownWindowsCountCollection(0));
        // Its pages leaf on with Enter and the last one takes off.
        Key(Quillorn.Engine.Input.Key.Enter);
        // A first flight has a single story page, so one Enter is enough; these frames let the
        // flight scene load.
        _rt.RunFrames(3);
        Assert.Equal(GameApp.FlightScene, SceneManager.GetActiveScene().buildIndex);
    }

    [Fact]
    public void The_map_shows_week_one_for_point_zero_and_the_first_visit_once()
    {
        GameLoadParams.Settings.storyMode = new StoryMode(CompanyMode.Tutorial, 0);
        Nav.OpenDirect(MenuPanelIds.Map);
        var map = Nav.Get<MapPanel>();
        // Point 0 lies before the first week, so the map shows week 1 for it.
        Assert.Equal(1, map.Week);
        Assert.Equal(global::Game.UI.Kit.GameTheme.Orange, map.MarkerColor(1));     // the week ahead is lit, as the notice says
        Assert.True(map.FirstRunShown);
        Key(Quillorn.Engine.Input.Key.Escape);                             // closes the notice, not the map
        Assert.Equal(MenuPanelIds.Map, Nav.TopId);
        Assert.False(map.FirstRunShown);
        Nav.Back();
        Nav.Open(MenuPanelIds.Map);
        // The notice was closed once, so opening the map again in the same save must not bring it
        // back.
        Assert.False(map.FirstRunShown);
    }

    [Fact]
    public void The_free_panel_shows_the_missions_state()
    {
        var free = Save.gameModeInfos!.freeModeInfo!;
        free.IsAvailable = true;
        Nav.OpenDirect(MenuPanelIds.Free);
        var panel = Nav.Get<FreePanel>();
        Assert.True(panel.MissionShown);                                   // the first mission, offered at once
        Click(panel.AcceptButton);
        Assert.Equal(global::Settings.Game.Models.Modes.MissionStatusTypes.Active, free.MissionStatus);
        Assert.True(panel.ActiveShown);

        // Writes the field behind the property to finish the mission without flying it. The panel
        // is then closed and opened so that it shows the new state.
        free._missionStatus = MissionStatusTypes.Completed;                // done: twelve hours from the acceptance
        Nav.Back();
        Nav.Open(MenuPanelIds.Free);
        Assert.True(panel.AwaitShown);
        // Just after acceptance the timer reads a little under twelve hours, such as 11:59:58, and
        // the pattern leaves room for a slow run.
        Assert.Matches(@"^1[01]:5\d:\d\d$", panel.TimerText);

        // Puts the save on the last mission, whose status is still Completed, so it counts too and
        // the text reads 25/25.
        free._missionIndex = FreeModeInfo.MISSIONS_COUNT - 1;
        Nav.Back();
        Nav.Open(MenuPanelIds.Free);
        Assert.Equal("25/25", panel.CompletedText);
        Assert.True(panel.AllDoneShown);
    }

    [Fact]
    public void The_language_switch_builds_the_menu_again_in_russian_on_the_settings_panel()
    {
        Nav.OpenDirect(MenuPanelIds.Settings);
        Click(Nav.Get<SettingsPanel>().RussianButton);
        // The menu is rebuilt over the next frames, so the checks wait for it.
        _rt.RunFrames(3);
        Assert.Equal(GameTexts.Russian, Localization.CurrentLanguage);
        Assert.Equal(MenuPanelIds.Settings, Nav.TopId);
        // The choice is also kept in the desktop preferences, not just in the running menu.
        Assert.Equal(GameTexts.Russian, global::Game.UI.Desktop.DesktopPrefs.Current.language);
        // The panel is fetched again, since the one clicked before belonged to the menu that was
        // replaced.
        Click(Nav.Get<SettingsPanel>().EnglishButton);
        _rt.RunFrames(3);
        Assert.Equal(GameTexts.English, Localization.CurrentLanguage);
    }
}
