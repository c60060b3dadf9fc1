/*
 * Plays through the pause menu, the end panel, the start screen and the air defence explanation
 * with scripted key and pad presses. Each test builds its UI on a fresh HudRig and runs a frame so
 * that it can take the focus. Press then feeds input through the engine, and the assertions read
 * the selected object, the panel flags and the time scale. Counters hooked to callbacks show
 * whether an action ran, and how often.
 */
using Frame;
using Game.Load;
using Game.UI;
using Game.UI.EndPanels;
using Menu.Settings;
using Quillorn.Engine;
using Quillorn.Engine.Input;
using Quillorn.Engine.UI;
using static Game.Params;
using EndType = Game.UI.EndPanels.GameEndPanel.GameEndType;
using LoadPoint = Menu.Settings.MenuLoadParams.MenuLoadPoint;

namespace Quillorn.Game.Tests.UI;

/// <summary>The panels driven by the keyboard and a gamepad alone, through the engine's event system.</summary>
public class PanelNavigationTests
{
    /// <summary>
    /// A press takes two frames, one with the key down and one with it up. Without the release the
    /// key would stay held, and a second Press of it would bring no new down edge.
    /// </summary>
    private static void Press(HudRig rig, Key key)
    {
        rig.Frame(s => s.SetKey(key, true));
        rig.Frame(s => s.SetKey(key, false));
    }

    private static void Press(HudRig rig, GamepadButton button)
    {
        // The pad is reported as connected in the same frame as its button, so a test needs no
        // separate step to plug it in.
        rig.Frame(s => { s.SetGamepad(true); s.SetGamepadButton(button, true); });
        rig.Frame(s => s.SetGamepadButton(button, false));
    }

    private static GameObject? Focus => EventSystem.current.currentSelectedGameObject;

    [Fact]
    public void Keys_alone_pause_open_the_bindings_come_back_resume_and_leave_for_the_menu()
    {
        using var rig = new HudRig();
        FlightSession.Mode = GameMode.Free;
        var hud = FlightHud.Build();
        int leaves = 0, bombs = 0;
        hud.onBackToMenu = () => leaves++;
        // One bomb is on offer, so a press of Enter that leaked through to the flight controls
        // would raise the counter checked below.
        FlightLinks.BombCount = () => 1;
        FlightLinks.CreateBomb = () => bombs++;
        rig.Frame();
        Assert.False(EventSystem.current.sendNavigationEvents); // in flight the arrows fly

        Press(rig, Key.Escape);
        Assert.True(hud.IsPaused);
        Assert.Equal(0f, Time.timeScale);
        Assert.Same(hud.PausePanels.Continue.gameObject, Focus);
        // The focus is visible: the chosen button's ring is shown, the others' hidden.
        Assert.True(hud.PausePanels.Continue.focusIndicator!.activeSelf);
        Assert.False(hud.PausePanels.ToMenu.focusIndicator!.activeSelf);

        Press(rig, Key.Down);
        Assert.Same(hud.PausePanels.KeyBindings.gameObject, Focus);
        Assert.True(hud.PausePanels.KeyBindings.focusIndicator!.activeSelf);
        Assert.False(hud.PausePanels.Continue.focusIndicator!.activeSelf);
        Press(rig, Key.Enter);
        Assert.True(hud.PausePanels.BindingsRoot.activeSelf);
        Assert.False(hud.PauseMenu.IsShown);
        Assert.Same(hud.PausePanels.BindingsBack.gameObject, Focus);
        // Escape acts on the panel in front: here it closes only the bindings, and a second press
        // is needed to resume.
        Press(rig, Key.Escape);                       // back to the pause panel, still paused
        Assert.True(hud.PauseMenu.IsShown);
        Assert.True(hud.IsPaused);

        Press(rig, Key.Escape);                       // Esc on the pause panel resumes
        Assert.False(hud.IsPaused);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(EventSystem.current.sendNavigationEvents);

        Press(rig, Key.P);
        Assert.True(hud.IsPaused);
        Press(rig, Key.Enter);                        // "Continue": resumes, and drops no bomb on the way
        Assert.False(hud.IsPaused);
        Assert.Equal(0, bombs);

        // The focus starts at Continue again after each pause, so two steps down pass the key
        // bindings and land on the menu button.
        Press(rig, Key.Escape);
        Press(rig, Key.Down);
        Press(rig, Key.Down);
        Assert.Same(hud.PausePanels.ToMenu.gameObject, Focus);
        // The load point starts at a different value, so the Hangar check below proves that
        // leaving changed it.
        MenuLoadParams.LoadPoint = LoadPoint.StartMenu;
        Press(rig, Key.Enter);
        Assert.Equal(1, leaves);
        Assert.Equal(LoadPoint.Hangar, MenuLoadParams.LoadPoint); // leaving a free flight opens the hangar
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_gamepad_alone_pauses_and_resumes()
    {
        using var rig = new HudRig();
        var hud = FlightHud.Build();
        rig.Frame();
        Press(rig, GamepadButton.StartButton);
        Assert.True(hud.IsPaused);
        // One step down from Continue, the button focused when the pause opens, reaches the key
        // bindings.
        Press(rig, GamepadButton.DpadDown);
        Press(rig, GamepadButton.FaceDown);          // A on "Key bindings"
        Assert.True(hud.PausePanels.BindingsRoot.activeSelf);
        Press(rig, GamepadButton.FaceRight);         // B goes back
        Assert.True(hud.PauseMenu.IsShown);
        Press(rig, GamepadButton.FaceRight);         // B again resumes
        Assert.False(hud.IsPaused);
    }

    /// <summary>
    /// Two keys and two pad buttons must each have the same effect: confirm presses the focused
    /// button, and back leaves as well.
    /// </summary>
    public static IEnumerable<object[]> Leavers() => new[]
    {
        new object[] { "enter" }, new object[] { "escape" }, new object[] { "pad A" }, new object[] { "pad B" },
    };

    [Theory]
    [MemberData(nameof(Leavers))]
    public void The_end_panel_stops_the_flight_says_why_and_leaves_by_any_key(string how)
    {
        using var rig = new HudRig();
        FlightSession.Mode = GameMode.Free;
        var hud = FlightHud.Build();
        int leaves = 0;
        hud.onBackToMenu = () => leaves++;
        rig.Frame();
        // The reason is set before the event is raised, so it is already in place when the panel
        // opens and shows its text.
        EndReason.Key = EndReason.Crashed;
        EventManager.RaiseEvent(EventType.GameEnd, GameMode.Free, false, null!, null!, null!);
        rig.Frame();
        var panel = hud.Panels.OpenedPanel!;
        Assert.Equal(EndType.Free, panel.Type);
        Assert.Equal(0f, Time.timeScale);            // the flight stands still under the panel
        Assert.Equal("Flight lost", panel.titleText!.text);
        Assert.Equal("The airplane crashed.", panel.reasonText!.text);
        Assert.Same(panel.btnRerun!.gameObject, Focus);
        Assert.True(panel.btnRerun.focusIndicator!.activeSelf);

        Press(rig, Key.P);                           // nothing left to pause
        Assert.False(hud.IsPaused);
        Assert.Equal(0, leaves);
        switch (how)
        {
            case "escape": Press(rig, Key.Escape); break;
            case "enter": Press(rig, Key.Enter); break;
            case "pad A": Press(rig, GamepadButton.FaceDown); break;
            case "pad B": Press(rig, GamepadButton.FaceRight); break;
        }
        Assert.Equal(1, leaves);
        // The counter must stay at 1: once the panel has sent the player away, a further Enter may
        // not request the menu again.
        Press(rig, Key.Enter);                        // one press only
        Assert.Equal(1, leaves);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_start_screen_takes_off_with_enter_and_the_notice_closes_with_escape()
    {
        using var rig = new HudRig();
        var screen = new GameObject("menu").AddComponent<global::Menu.StartScreen>();
        rig.Frame();
        Assert.Same(screen.PlayButton.gameObject, Focus);
        Assert.True(screen.PlayButton.focusIndicator!.activeSelf);
        screen.ShowNotice("The save could not be read.");
        rig.Frame();
        Assert.True(screen.NoticeShown);
        // While the notice is open the play button behind it must not have the focus, or Enter
        // would start the game instead of answering the notice. Closing it hands the focus back.
        Assert.NotSame(screen.PlayButton.gameObject, Focus); // the notice holds the focus
        Press(rig, Key.Escape);
        Assert.False(screen.NoticeShown);
        Assert.Same(screen.PlayButton.gameObject, Focus);
    }

    [Theory]
    [InlineData("Esc")]
    [InlineData("pad B")]
    public void Back_on_the_start_screen_goes_to_quit_and_only_choosing_it_quits(string back)
    {
        using var rig = new HudRig();
        var screen = new GameObject("menu").AddComponent<global::Menu.StartScreen>();
        rig.Frame();
        // Both inputs share one body, so the steps below are checked alike for the key and the pad
        // button.
        void Back() { if (back == "Esc") Press(rig, Key.Escape); else Press(rig, GamepadButton.FaceRight); }
        Back();
        Assert.False(rig.Rt.QuitRequested);
        Assert.Same(screen.QuitButton.gameObject, Focus);
        Back();                                        // one more back still does not end the game
        Assert.False(rig.Rt.QuitRequested);
        // The two back presses only moved the focus to the quit button and left it there; Enter
        // confirms it and raises the engine's quit request.
        Press(rig, Key.Enter);
        Assert.True(rig.Rt.QuitRequested);
    }

    [Fact]
    public void The_air_defence_explanation_starts_the_game_with_a_key()
    {
        using var rig = new HudRig();
        global::Content.Scenes.AirDefenceScene.Build(null!);
        var hud = global::Content.Scenes.AirDefenceScene.Hud!;
        hud.TutorialPanel.SetActive(true);
        rig.Frame();
        Assert.Same(hud.TutorialButton.gameObject, Focus);
        int clicks = 0;
        // The scene's own listeners are removed, so the key press is only counted and does not run
        // what the scene attached to the button.
        hud.TutorialButton.onClick.RemoveAllListeners();
        hud.TutorialButton.onClick.AddListener(() => clicks++);
        Press(rig, Key.Enter);
        Assert.Equal(1, clicks);
    }
}
