/*
 * Boots the whole game into its menu scene and drives it as a player would, with scripted mouse
 * and keyboard frames. The constructor calls Start, which clears static state, boots a runtime on
 * a private data folder and runs a few frames until the start screen can be examined. Tests of
 * saved data shut that runtime down and call Start again on the same folder, which acts as a
 * restart of the game. Screen, Frame and Click are the steps the tests are built from, and Dispose
 * closes whichever runtime is current.
 */
using System.Numerics;
using Frame;
using Managers;
using Menu;
using Menu.Settings;
using Quillorn;
using Quillorn.Engine;
using Quillorn.Engine.UI;

namespace Quillorn.Game.Tests.StartUp;

public sealed class StartScreenTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the Guid gives every test an empty save
    /// folder, while a restart inside one test finds the same files again.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quillorn-menu-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Replaced by the tests that restart. Dispose uses whatever is here, so a test that disposes
    /// of the runtime must assign a new one.
    /// </summary>
    private EngineRuntime _rt;

    public StartScreenTests() => _rt = Start();

    private EngineRuntime Start()
    {
        // Static state outlives a runtime, so it is cleared before Boot; otherwise a restart would
        // go on using the managers of the previous run.
        EventManager.ResetForTests();
        ResetSingletons();
        // An earlier test's flight may have left a return point; a fresh start opens on the start screen.
        MenuLoadParams.LoadPoint = MenuLoadParams.MenuLoadPoint.StartMenu;
        MenuNavigator.StartOverride = null;
        var rt = new EngineRuntime(new EngineOptions { DataDir = _dir });
        GameApp.Boot(rt);
        rt.Scenes.LoadSceneAsync(GameApp.MenuScene);
        rt.RunFrames(3);
        return rt;
    }

    internal static void ResetSingletons()
    {
        Singleton<MainSettingsManager>.ResetInstance();
        Singleton<GameLoadParams>.ResetInstance();
        Singleton<MenuLoadParams>.ResetInstance();
        Singleton<MainDebugController>.ResetInstance();
        Singleton<MenuLoader>.ResetInstance();
        Singleton<Audio.AudioMixerController>.ResetInstance();
    }

    public void Dispose()
    {
        // Quitting is announced while the runtime still exists, so its handlers have something to
        // work with; only then is it disposed of.
        _rt.NotifyQuitting();
        _rt.Dispose();
        ResetSingletons();
        // A folder that cannot be removed because of an IOException does not fail the test; other
        // exceptions still surface.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>The start screen on show; when it is not, says which panel is.</summary>
    private static StartScreen Screen()
    {
        var nav = MenuNavigator.Current;
        var screen = EngineObject.FindObjectOfType<StartScreen>();
        // The message is built even when the assertion passes, hence the null checks on the
        // navigator.
        Assert.True(screen != null, $"no start screen on show: navigator {(nav == null ? "none" : string.Join(" > ", nav.Stack))}, built {(nav == null ? "-" : string.Join(",", nav.Panels.Keys))}, load point {MenuLoadParams.LoadPoint}");
        return screen!;
    }

    private void Frame(Action<Quillorn.Engine.Input.InputState> input)
    {
        // The script is attached for one frame only and then removed, so frames run directly on
        // the runtime get no scripted input.
        var backend = new ScriptedInput { Next = input };
        _rt.InputBackend = backend;
        _rt.Frame(1 / 60.0);
        _rt.InputBackend = null;
    }

    private void Click(Button b)
    {
        // Aims at the centre of the button: x 100 and width 40 give 120. Press and release need a
        // frame each, because a click is made of both changes.
        var r = b.GetRectTransform().GetScreenRect();
        var p = new Vector2(r.x + r.width / 2, r.y + r.height / 2);
        Frame(s => s.SetMouse(p, left: true));
        Frame(s => s.SetMouse(p, left: false));
    }

    [Fact]
    public void PlayLeadsThroughModeSelectionIntoTheCampaign()
    {
        var screen = Screen();
        Click(screen.PlayButton);
        var nav = MenuNavigator.Current!;
        Assert.Equal(MenuPanelIds.Modes, nav.TopId);
        var modes = nav.Get<Menu.Panels.ModesPanel>();
        // A fresh save: the campaign is the tutorial, the other variants are locked.
        Assert.False(modes.HardButton.interactable);
        Assert.False(modes.LevelsButton.interactable);
        Click(modes.CampaignButton);
        // Gives up after 40 rounds, so a menu that is stuck fails at the assertion below, with its
        // panel and focus named, and does not hang the run. A round costs two frames when it
        // clicks and one when it waits.
        for (int i = 0; i < 40 && SceneManager.GetActiveScene().buildIndex == GameApp.MenuScene; i++)
        {
            // Whatever panels stand between the choice and the flight, their main button leads on.
            if (nav.Top is { } top && EventSystem.current.currentSelectedGameObject?.GetComponent<Button>() is { } b && b.IsInteractable()) Click(b);
            else _rt.RunFrames(1);
        }
        Assert.True(GameApp.FlightScene == SceneManager.GetActiveScene().buildIndex, $"still in the menu on '{nav.TopId}', focus on {EventSystem.current.currentSelectedGameObject?.name}");
        Assert.Equal(global::Game.Params.CompanyMode.Tutorial, GameLoadParams.Settings.StoryMode.CompanyMode);
    }

    [Fact]
    public void UnreadableSaveIsReportedOnceAndKept()
    {
        _rt.NotifyQuitting();
        _rt.Dispose();
        ResetSingletons();
        // The broken text is stored after the old runtime is gone, so nothing written during its
        // shutdown can replace it before the restart reads it.
        var prefs = new Quillorn.Engine.Storage.PreferenceStore(_dir);
        prefs.SetString(MainSettingsManager.DEFAULT_SETTINGS_KEY, "{ this is not json");

        _rt = Start();
        var screen = Screen();
        Assert.True(screen.NoticeShown);
        // The unreadable save must be found in the broken saves folder, so reporting the problem
        // does not cost the player the file.
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(_dir, MainSettingsManager.BROKEN_SAVES_FOLDER)));
        Click(screen.PlayButton); // the notice is modal: the first click does not take off
        Assert.Equal(GameApp.MenuScene, SceneManager.GetActiveScene().buildIndex);

        Frame(s => s.SetKey(Quillorn.Engine.Input.Key.Escape, true));
        Frame(s => s.SetKey(Quillorn.Engine.Input.Key.Escape, false));
        Assert.False(screen.NoticeShown);
        Assert.Null(MainSettingsManager.RecoveryNotice);
    }

    [Fact]
    public void SavedVolumesReachTheMixerAfterARestart()
    {
        // Changes a single volume, so the restart shows both a stored value and an untouched one.
        MainSettingsManager.AudioSettings!.soundVolume = 0.5f;
        MainSettingsManager.CallSaveRequest<Settings.Audio.AudioSettings>();
        _rt.Frame(1 / 60.0);
        _rt.NotifyQuitting();
        _rt.Dispose();
        ResetSingletons();

        _rt = Start();
        Assert.True(Quillorn.Engine.AudioMixer.main.GetFloat(Audio.AudioMixerController.SOUNDS_VOLUME, out var db));
        // The mixer works in decibels: half volume is 20 * log10(0.5), about -6.02 dB. The music
        // volume was left alone and must read 0 dB, which is full volume.
        Assert.Equal(20 * MathF.Log10(0.5f), db, 3);
        Assert.True(Quillorn.Engine.AudioMixer.main.GetFloat(Audio.AudioMixerController.MUSIC_VOLUME, out var music));
        Assert.Equal(0f, music, 3);
    }
}
