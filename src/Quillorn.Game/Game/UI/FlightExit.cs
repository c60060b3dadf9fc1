using Frame;
using Game.Controllers;
using Game.Load;
using Game.UI.EndPanels;
using Menu.Settings;

namespace Game.UI;

/// <summary>
/// The ways out of the flight scene: back to the menu (through the scene's own exit when it has
/// one), or the flight scene again (a lost tutorial). Leaving through the pause menu also tells the
/// menu where to open.
/// </summary>
public sealed class FlightExit
{
    private readonly Func<Action?> _sceneExit;

    /// <param name="sceneExit">The scene's own way back to the menu, read when it is used (null: load the menu scene).</param>
    public FlightExit(Func<Action?> sceneExit) => _sceneExit = sceneExit;

    /// <summary>The pause menu's to-menu: the menu opens at the mode's own panel.</summary>
    public void QuitFromPause()
    {
        // Free flight has no end of its own: leaving by the menu keeps the record the HUD showed,
        // as a lost flight's end does (once: a flight already over has saved it).
        if (FlightSession.Mode == Params.GameMode.Free && !SceneController.AlreadyFinished)
        {
            Game.Modes.Free.FreeModeController.SaveRecord();
            Managers.MainSettingsManager.Save<Settings.Game.GameSettings>();
        }
        MenuLoadParams.LoadPoint = PanelsControl.LoadPointOnQuit(FlightSession.Mode);
        BackToMenu();
    }

    public void BackToMenu()
    {
        SceneController.PausedGame = false;
        if (_sceneExit() is { } exit) { exit(); return; }
        var scenes = EngineRuntime.Current.Scenes;
        if (scenes.HasScene(0)) scenes.LoadSceneAsync(0);
    }

    /// <summary>The end panels' way out: the menu through <see cref="BackToMenu"/>, or the flight scene again.</summary>
    public void Leave(SceneLoader.SceneOrder order, Action? beforeLoad)
    {
        beforeLoad?.Invoke();
        if (order == SceneLoader.SceneOrder.Menu) { BackToMenu(); return; }
        SceneController.PausedGame = false;
        var scenes = EngineRuntime.Current.Scenes;
        if (scenes.HasScene((int)order)) scenes.LoadSceneAsync((int)order);
    }
}
