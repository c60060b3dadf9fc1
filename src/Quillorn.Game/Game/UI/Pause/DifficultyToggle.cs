using Managers;
using Quillorn.Engine.UI;
using Settings.Game.Models;
using DifficultyType = Game.Difficulties.DifficultyType;

namespace Game.UI.Pause;

/// <summary>
/// The "easy" switch of the player settings: on means the easy difficulty, off the normal one.
/// It shows the saved choice without raising its change event, and writes the player's changes
/// straight into the saved difficulty record.
/// </summary>
public class DifficultyToggle : Behaviour
{
    public const string MissingError = "Can't find one of Toggle-/DifficultyInfo-component";

    /// <summary>The switch; found among the object's children when not assigned.</summary>
    public Toggle? _controlToggle;

    /// <summary>The player's difficulty record; the saved one when not assigned.</summary>
    public DifficultyInfo? _difficultyInfo;

    private Action<bool>? _onChanged;

    protected override void Start() => Bind();

    /// <summary>Looks up the switch and the record and shows the saved choice; runs once.</summary>
    public void Bind()
    {
        if (_onChanged != null) return;
        _controlToggle ??= GetComponentInChildren<Toggle>(true);
        _difficultyInfo ??= MainSettingsManager.GameSettings?.playerInfo?.difficultyInfo;
        if (_controlToggle == null || _difficultyInfo == null)
        {
            Debug.LogError(MissingError);
            // A switch that would change nothing must not look as if it works.
            if (_controlToggle != null) _controlToggle.interactable = false;
            return;
        }
        _controlToggle.SetIsOnWithoutNotify(_difficultyInfo.Type == DifficultyType.Easy);
        _onChanged = OnToggleChanged;
        _controlToggle.onValueChanged.AddListener(_onChanged);
    }

    private void OnToggleChanged(bool isOn)
    {
        if (_difficultyInfo != null) _difficultyInfo.Type = isOn ? DifficultyType.Easy : DifficultyType.Normal;
    }

    protected override void OnDestroy()
    {
        if (_controlToggle != null && _onChanged != null) _controlToggle.onValueChanged.RemoveListener(_onChanged);
    }
}
