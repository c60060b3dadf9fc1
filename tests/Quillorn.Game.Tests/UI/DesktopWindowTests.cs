/*
 * Runs the flight HUD and the start menu on a HUD rig and checks how they react to the window and
 * to the player's choice of input device. Tests either report a window state to GameWindow or send
 * key and mouse frames, then read the pause, the visible controls or the full-screen flag. The
 * window state and the preferences are static, so Dispose resets both after each test.
 */
using Game.UI;
using Game.UI.Desktop;
using Quillorn.Engine;
using Quillorn.Engine.Input;
using Quillorn.Engine.UI;

namespace Quillorn.Game.Tests.UI;

/// <summary>The desktop's window conventions in a flight: focus loss pauses, the on-screen controls follow the setting, Alt+Enter is the window's.</summary>
public sealed class DesktopWindowTests : IDisposable
{
    public void Dispose()
    {
        GameWindow.Reset();
        DesktopPrefs.Reset();
    }

    [Fact]
    public void A_flight_pauses_when_the_window_loses_the_focus_and_stays_paused_when_it_comes_back()
    {
        using var rig = new HudRig();
        var hud = FlightHud.Build();
        rig.Frame();
        // The third argument is the focus, the only one that differs between these reports. A
        // focused frame comes first, so that the next report is a real loss of focus.
        GameWindow.Report(true, false, true, 1280, 720, 0, 0);
        rig.Frame();
        Assert.False(hud.IsPaused);
        GameWindow.Report(true, false, false, 1280, 720, 0, 0);
        rig.Frame();
        Assert.True(hud.IsPaused);
        Assert.Equal(0f, Time.timeScale);
        GameWindow.Report(true, false, true, 1280, 720, 0, 0);
        rig.Frame();
        Assert.True(hud.IsPaused);                  // the player resumes when ready
        hud.SetPaused(false);
    }

    [Theory]
    [InlineData(OnScreenControls.Always, true, true)]
    [InlineData(OnScreenControls.Never, false, false)]
    [InlineData(OnScreenControls.MouseOnly, true, false)]
    public void The_on_screen_controls_show_as_the_setting_says(OnScreenControls mode, bool afterMouse, bool afterKeys)
    {
        using var rig = new HudRig();
        // Set before the HUD is built, so the HUD starts out with the mode under test.
        DesktopPrefs.Current.onScreenControls = mode;
        var hud = FlightHud.Build();
        var watch = hud.GetComponent<DesktopFlightWatch>()!;
        rig.Frame(s => s.SetMouse(new System.Numerics.Vector2(400, 300), left: false));
        // A second position makes this a mouse movement and not just a first reading.
        rig.Frame(s => s.SetMouse(new System.Numerics.Vector2(420, 310), left: false));
        Assert.Equal(afterMouse, watch.ControlsShown);
        // Using a key hides the controls in MouseOnly, while the other two modes ignore which
        // device was used last.
        rig.Frame(s => s.SetKey(Key.E, true));
        rig.Frame(s => s.SetKey(Key.E, false));
        Assert.Equal(afterKeys, watch.ControlsShown);
    }

    [Fact]
    public void Alt_and_Enter_toggle_full_screen_and_press_no_button()
    {
        using var rig = new HudRig();
        new GameObject("window").AddComponent<DesktopWindow>();
        var screen = new GameObject("menu").AddComponent<global::Menu.StartScreen>();
        rig.Frame();
        int plays = 0;
        screen.PlayButton.onClick.AddListener(() => plays++);
        // Play must have the focus, because Enter would then normally press it. Without this
        // check, a count of zero plays would prove nothing.
        Assert.Same(screen.PlayButton.gameObject, EventSystem.current.currentSelectedGameObject);
        rig.Frame(s => s.SetKey(Key.LeftAlt, true));
        // Alt is already down from the frame before, so Enter arrives as part of the combination.
        rig.Frame(s => { s.SetKey(Key.LeftAlt, true); s.SetKey(Key.Enter, true); });
        rig.Frame(s => { s.SetKey(Key.LeftAlt, false); s.SetKey(Key.Enter, false); });
        Assert.True(GameWindow.IsFullscreen);
        Assert.Equal(0, plays);
        // F11 works the same toggle, so from full screen it leads back to a window.
        rig.Frame(s => s.SetKey(Key.F11, true));
        rig.Frame(s => s.SetKey(Key.F11, false));
        Assert.False(GameWindow.IsFullscreen);
        Assert.False(DesktopPrefs.Current.fullscreen);
        // The rig's data folder is shared: leave no preference behind for the next test.
        Quillorn.Engine.Storage.PlayerPrefs.DeleteKey(DesktopPrefs.KEY);
    }
}
