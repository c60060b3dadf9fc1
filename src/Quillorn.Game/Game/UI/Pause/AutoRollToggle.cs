using Managers;
using Quillorn.Engine.UI;
using Settings.Game.Models;

namespace Game.UI.Pause;

/// <summary>
/// The pause menu's switch for the automatic half-roll (the airplane rolls right side up by itself
/// after flying belly up for a moment). It shows the saved choice without raising its change event
/// and writes the player's changes straight into the saved player record.
/// </summary>
public class AutoRollToggle : Behaviour
{
    public const string LabelKey = "pause.autoRoll";

    /// <summary>The switch; found among the object's children when not assigned.</summary>
    public Toggle? _controlToggle;

    /// <summary>The player's record; the saved one when not assigned.</summary>
    public PlayerInfo? _playerInfo;

    private Action<bool>? _onChanged;

    protected override void Start() => Bind();

    /// <summary>Looks up the switch and the record and shows the saved choice; runs once.</summary>
    public void Bind()
    {
        if (_onChanged != null) return;
        _controlToggle ??= GetComponentInChildren<Toggle>(true);
        _playerInfo ??= MainSettingsManager.GameSettings?.playerInfo;
        if (_controlToggle == null) return;
        if (_playerInfo == null)
        {
            // No saved game to write to: the switch shows the default and changes nothing.
            _controlToggle.SetIsOnWithoutNotify(true);
            _controlToggle.interactable = false;
            return;
        }
        _controlToggle.SetIsOnWithoutNotify(_playerInfo.IsAutoRollActive);
        _onChanged = isOn => { if (_playerInfo != null) _playerInfo.IsAutoRollActive = isOn; };
        _controlToggle.onValueChanged.AddListener(_onChanged);
    }

    protected override void OnDestroy()
    {
        if (_controlToggle != null && _onChanged != null) _controlToggle.onValueChanged.RemoveListener(_onChanged);
    }
}
