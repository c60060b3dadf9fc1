/*
 * Drives the constructor and air defence menu panels in a headless menu and follows them into the
 * flights they start. The constructor resets the static menu and flight state, boots the engine on
 * a new data folder and loads the menu scene; each test then opens a panel through Nav, works its
 * controls and reads the saved settings through Info. ThroughLoading carries a started game past
 * the loading window into its scene. Much of the state is static, so the resets have to come
 * before the engine boots and are partly repeated in Dispose.
 */
using System.Numerics;
using Frame;
using Managers;
using Menu;
using Menu.Constructor;
using Menu.Loading;
using Menu.Modes;
using Menu.Settings;
using Quillorn.Engine;
using Settings.Game.Models.Modes;
using GameMode = global::Game.Params.GameMode;
using WingType = global::Game.Airplane.Controls.WingController.WingType;

namespace Quillorn.Game.Tests.Constructor;

/// <summary>The constructor's and the air defence's menu panels, in the menu running on a fresh data folder.</summary>
public sealed class ModePanelTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each test, so the GUID gives every test a
    /// folder without earlier saves.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quillorn-modepanels-" + Guid.NewGuid().ToString("N"));
    private readonly EngineRuntime _rt;

    /// <summary>
    /// The load point and start override are static and read when the menu comes up, so both are
    /// set before the scene loads. The three frames let the menu build before a test asks for a
    /// panel.
    /// </summary>
    public ModePanelTests()
    {
        EventManager.ResetForTests();
        StartUp.StartScreenTests.ResetSingletons();
        global::Game.FlightState.Reset();
        MenuLoadParams.LoadPoint = MenuLoadParams.MenuLoadPoint.StartMenu;
        MenuNavigator.StartOverride = null;
        _rt = new EngineRuntime(new EngineOptions { DataDir = _dir, Headless = true });
        GameApp.Boot(_rt);
        _rt.Scenes.LoadSceneAsync(GameApp.MenuScene);
        _rt.RunFrames(3);
    }

    /// <summary>
    /// The scripts are told of quitting while the engine still exists, and the folder goes last,
    /// once the engine has let go of it. A file still held raises an IOException, which is ignored
    /// so that cleanup cannot fail a test.
    /// </summary>
    public void Dispose()
    {
        _rt.NotifyQuitting();
        _rt.Dispose();
        StartUp.StartScreenTests.ResetSingletons();
        global::Game.FlightState.Reset();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Looked up at each use because loading a scene can replace the navigator or leave none;
    /// ThroughLoading therefore checks it for null.
    /// </summary>
    private static MenuNavigator Nav => MenuNavigator.Current!;
    private static ConstructorModeInfo Info => MainSettingsManager.GameSettings!.gameModeInfos!.constructorModeInfo!;

    /// <summary>Through the loading window's pages into the flight it starts.</summary>
    private void ThroughLoading()
    {
        _rt.RunFrames(2);
        // Stops as soon as the loading window is no longer on top or the menu is gone. The limit
        // of 20 pages makes a stuck window fail the caller's scene check instead of hanging the
        // run.
        for (int i = 0; i < 20 && Nav != null && Nav.TopId == MenuPanelIds.Loading; i++)
        {
            Nav.Get<LoadingPanel>().Next();
            _rt.RunFrames(2);
        }
        _rt.RunFrames(30, 50);
    }

    [Fact]
    public void TheEditorsShowTheSavedSetUpMoveTheSurfacesAndStartSavesThemForTheFlight()
    {
        // Saved before the panel opens, since opening it is what copies the saved set-up to the
        // sliders: -0.2 × 3 gives -0.6 and 0.25 × 1.2 gives 0.3.
        Info.SetWingData(WingType.Wing, new Vector2(-0.2f, 0.25f), 12f);
        Nav.OpenDirect(MenuPanelIds.Constructor);
        _rt.RunFrames(2);
        var panel = Nav.Get<ConstructorPanel>();
        var wing = panel.uiWingSettings;
        // The sliders show the saved shares times each slider's range (wing x 3 units wide, y 1.2).
        Assert.Equal(-0.6f, wing.sliderX.value, 3);
        Assert.Equal(0.3f, wing.sliderY.value, 3);
        Assert.Equal(12f, wing.sliderAngle.value, 3);
        Assert.Equal(12f, wing.picture.localRotation, 3);
        var at = wing.picture.anchoredPosition;
        wing.sliderX.value = 0.4f;
        // The slider went from -0.6 to 0.4, one whole unit, so the picture must move by
        // PixelsPerUnit.
        Assert.Equal(at.X + 1.0f * ConstructorPanel.PixelsPerUnit, wing.picture.anchoredPosition.X, 2);
        // Nothing is saved until Start.
        Assert.Equal(new Vector2(-0.2f, 0.25f), Info.wingSetUpInfo!.deltaPosition);

        // Clear puts the sliders back to the base set-up, not to the saved one: the wing's base
        // angle is 8.71, the rudder's 0.
        panel.Clear();
        Assert.Equal((0f, 0f, 8.71f), (wing.sliderX.value, wing.sliderY.value, wing.sliderAngle.value));
        Assert.Equal(0f, panel.uiRudderSettings.sliderAngle.value);
        wing.sliderX.value = -1.5f;                  // the wing all the way back
        panel.uiRudderSettings.sliderAngle.value = 10f;
        panel.Apply();
        // The range is divided out on saving, -1.5 / 3 = -0.5, and multiplied back in the flight,
        // where the shift is again -1.5 units.
        Assert.Equal(-0.5f, Info.wingSetUpInfo!.deltaPosition.X, 3);
        Assert.Equal(10f, Info.rudderSetUpInfo!.euler, 3);
        Assert.Equal(GameMode.Constructor, GameLoadParams.Settings.GameMode);
        Assert.Equal(global::Game.Airplane.Params.AirplaneType.SPAD_S7, GameLoadParams.Settings.Airplane);

        ThroughLoading();
        Assert.Equal(GameApp.FlightScene, _rt.Scenes.ActiveScene.buildIndex);
        var applied = global::Game.Modes.Constructor.ConstructorModeController.Instance!.Applied!;
        Assert.Equal(-1.5f, applied.WingShift.X, 3);
        Assert.Equal(10f, applied.RudderAngle, 3);
    }

    [Fact]
    public void EachEditorSliderShowsTheBrassFrameWhileTheKeysAreOnIt()
    {
        // Played by keys, Up from Start went onto the rudder's angle slider with nothing on screen
        // saying so, and the arrows then turned the rudder unseen.
        Nav.OpenDirect(MenuPanelIds.Constructor);
        _rt.RunFrames(2);
        var panel = Nav.Get<ConstructorPanel>();
        var sliders = new[] { panel.uiWingSettings, panel.uiRudderSettings }
            .SelectMany(e => new[] { e.sliderX, e.sliderY, e.sliderAngle }).ToArray();
        foreach (var s in sliders)
        {
            // Focus is set directly, without key presses, and one frame passes for the frame
            // indicator to follow it. Checking the other five as well catches an indicator that
            // stays lit after the focus has moved on.
            Quillorn.Engine.UI.EventSystem.current.SetSelectedGameObject(s.gameObject);
            _rt.RunFrames(1);
            Assert.True(s.focusIndicator is { activeSelf: true }, $"{s.gameObject.name} has the focus but no frame");
            Assert.All(sliders.Where(o => o != s), o => Assert.False(o.focusIndicator?.activeSelf == true));
        }
    }

    [Fact]
    public void TheMenuReopensOnTheConstructorAfterItsFlight()
    {
        MenuLoadParams.LoadPoint = MenuLoadParams.MenuLoadPoint.Constructor;
        _rt.Scenes.LoadSceneAsync(GameApp.MenuScene);
        _rt.RunFrames(5);
        Assert.Equal(MenuPanelIds.Constructor, Nav.TopId);
        // The stack runs from the bottom up, so the constructor lies over the panels a player
        // would have opened on the way to it.
        Assert.Equal([MenuPanelIds.Start, MenuPanelIds.Modes, MenuPanelIds.Constructor], Nav.Stack);
    }

    [Fact]
    public void TheAirDefencePanelShowsTheRecordAndOpensTheBattery()
    {
        // Written before the panel opens. The record is in seconds and shown as minutes and
        // seconds: 75 becomes 01:15.
        MainSettingsManager.GameSettings!.gameModeInfos!.antiAircraftModeInfo!.Record = 75;
        Nav.OpenDirect(MenuPanelIds.AirDefence);
        _rt.RunFrames(2);
        var panel = Nav.Get<AirDefencePanel>();
        Assert.Contains("01:15", panel.RecordText);
        panel.Play();
        Assert.Equal(GameMode.AntiAirCraft, GameLoadParams.Settings.GameMode);
        ThroughLoading();
        Assert.Equal(GameApp.AirDefenceScene, _rt.Scenes.ActiveScene.buildIndex);
        Assert.NotNull(global::Game.Modes.AirDefence.AirDefenceSceneController.Instance);
    }
}
