namespace Game.UI.Pause;

/// <summary>
/// The pause panel: continue, back to the menu, and the desktop key bindings. The to-menu button
/// hides itself before it acts, so a double click cannot leave twice.
/// </summary>
public class PauseMenu : Behaviour
{
    /// <summary>The button objects; the HUD builder wires their clicks to the two handlers below.</summary>
    public GameObject? continueButton;
    public GameObject? toMenuButton;

    private Action? _continue;
    private Action? _toMenu;

    public void Initialize(Action continueGameAction, Action backToMenuAction)
    {
        _continue = continueGameAction;
        _toMenu = backToMenuAction;
    }

    public void OnContinueClicked() => _continue?.Invoke();

    public void OnToMenuClicked()
    {
        if (toMenuButton != null)
        {
            if (!toMenuButton.activeSelf) return;
            toMenuButton.SetActive(false);
        }
        _toMenu?.Invoke();
    }

    /// <summary>Shows or hides the whole panel.</summary>
    public void SetActive(bool value) => gameObject.SetActive(value);

    public bool IsShown => gameObject.activeSelf;
}
