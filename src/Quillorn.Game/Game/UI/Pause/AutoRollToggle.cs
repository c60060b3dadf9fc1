using Managers;
using Quillorn.Engine.UI;

namespace Game.UI.Pause;

/// <summary>
/// The pause panel's "roll right side up by itself" switch: shows the player's saved choice without
/// raising its change event and writes changes straight back. Without a save it stays on (the
/// default) and does nothing.
/// </summary>
public sealed class AutoRollToggle : Behaviour
{
    public Toggle? toggle;

    protected override void Start()
    {
        toggle ??= GetComponentInChildren<Toggle>(true);
        if (toggle == null) return;
        var player = MainSettingsManager.GameSettings?.playerInfo;
        toggle.SetIsOnWithoutNotify(player?.IsAutoRollActive ?? true);
        if (player == null) { toggle.interactable = false; return; }
        toggle.onValueChanged.AddListener(on => player.IsAutoRollActive = on);
    }
}

/// <summary>
/// The pause panel's aiming-aid switch (the guns' line and where a bomb would land): shows the saved
/// choice without raising its change event and writes changes back, which shows or hides the aid at once.
/// </summary>
public sealed class AimAidToggle : Behaviour
{
    public Toggle? toggle;

    protected override void Start()
    {
        toggle ??= GetComponentInChildren<Toggle>(true);
        if (toggle == null) return;
        var player = MainSettingsManager.GameSettings?.playerInfo;
        toggle.SetIsOnWithoutNotify(player?.IsAimActive ?? false);
        if (player == null) { toggle.interactable = false; return; }
        toggle.onValueChanged.AddListener(on => player.IsAimActive = on);
    }
}
