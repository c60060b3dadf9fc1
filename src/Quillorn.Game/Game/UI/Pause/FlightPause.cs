using Game.Controllers;
using Game.UI.EndPanels;

namespace Game.UI.Pause;

/// <summary>
/// When the flight stands still: the pause (clock stopped, pause panel or key bindings shown, pause
/// button hidden) and the end of the flight (clock stopped under the end panel, nothing left to pause).
/// </summary>
public sealed class FlightPause
{
    private readonly PauseMenu _menu;
    private readonly GameObject _bindings;
    private readonly GameObject _pauseButton;
    private readonly Func<bool> _ended;
    private bool _paused;

    public FlightPause(PauseMenu menu, GameObject bindings, GameObject pauseButton, Func<bool> ended)
    {
        _menu = menu;
        _bindings = bindings;
        _pauseButton = pauseButton;
        _ended = ended;
    }

    public bool IsPaused => _paused;

    // Once the end panel is open the flight is over: there is nothing left to pause.
    public void Toggle()
    {
        if (_ended() && !_paused) return;
        SetPaused(!_paused);
    }

    /// <summary>Pauses (clock stopped, menu shown, pause button hidden) or resumes.</summary>
    public void SetPaused(bool value)
    {
        _paused = value;
        if (!value) _bindings.SetActive(false);
        var sc = SceneController.Instance;
        if (sc != null)
        {
            sc.pauseMenuPanel ??= _menu;
            sc.pauseMenuButton ??= _pauseButton;
            sc.PauseGame(value);
            return;
        }
        if (value) Debug.Log("PAUSE!!!!");
        SceneController.PausedGame = value;
        _menu.SetActive(value);
        _pauseButton.SetActive(!value);
    }

    /// <summary>Swaps the pause panel for the key bindings and back.</summary>
    public void ShowBindings(bool show)
    {
        if (!_paused) return;
        // Open the new one first, so the panels' focus hands over without a frame of no panel.
        if (show) { _bindings.SetActive(true); _menu.SetActive(false); }
        else { _menu.SetActive(true); _bindings.SetActive(false); }
    }

    /// <summary>The flight has ended: the pause goes, the clock stops under the end panel.</summary>
    public void OnEnded(GameEndPanel panel)
    {
        _paused = false;
        _menu.SetActive(false);
        _bindings.SetActive(false);
        _pauseButton.SetActive(false);
        SceneController.PausedGame = true;
    }
}
