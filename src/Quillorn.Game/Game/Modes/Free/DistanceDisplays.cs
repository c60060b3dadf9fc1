using Game.UI.EndPanels;
using Managers;
using Quillorn.Engine.UI;

namespace Game.Modes.Free;

/// <summary>
/// A label that shows a distance in kilometres. The text is only rebuilt when the shown figure
/// changes, so a distance fed every second makes a new string only every few seconds.
/// </summary>
public sealed class DistanceLabel
{
    public Text? text;
    private readonly int _accuracy;
    private long _shown = long.MinValue;

    public DistanceLabel(Text? text, int accuracy)
    {
        this.text = text;
        _accuracy = accuracy;
    }

    public void Show(float km)
    {
        // "--" covers everything below 0.1 km: one key for all of it.
        long key = km < 0.1f ? -1 : (long)MathF.Round(km * MathF.Pow(10, _accuracy));
        if (key == _shown || text == null) return;
        _shown = key;
        text.text = CompanyEndPanel.ToDistanceString(km, _accuracy);
    }
}

/// <summary>Base of the three free-mode distance displays: fed by the mode's distance event while enabled.</summary>
public abstract class FreeModeDistanceDisplay : Behaviour
{
    private Action<float>? _update;

    public abstract void UpdateValue(float value);

    protected override void OnEnable()
    {
        _update ??= UpdateValue;
        var c = FreeModeController.Instance;
        if (c != null) c.onDistanceUpdate += _update;
    }

    protected override void OnDisable()
    {
        var c = FreeModeController.Instance;
        if (c != null && _update != null) c.onDistanceUpdate -= _update;
    }
}

/// <summary>
/// The distance flown and the record: the stored record, or the distance flown once it beats it,
/// which is what the end of the flight will store. Flown back towards the start, the distance
/// falls and the shown record falls back with it, never below the stored one.
/// </summary>
public class RecordDistanceController : FreeModeDistanceDisplay
{
    public Text? currentDistanceText;
    public Text? recordDistanceText;
    private float _currentDistance;
    private float _recordDistance;
    private float _recordBefore;
    private DistanceLabel? _currentLabel, _recordLabel;

    public float CurrentDistance
    {
        get => _currentDistance;
        set
        {
            _currentDistance = value;
            (_currentLabel ??= new DistanceLabel(currentDistanceText, 1)).Show(value);
        }
    }

    public float RecordDistance
    {
        get => _recordDistance;
        set
        {
            _recordDistance = value;
            (_recordLabel ??= new DistanceLabel(recordDistanceText, 1)).Show(value);
        }
    }

    private static float StoredRecord => MainSettingsManager.GameSettings?.gameModeInfos?.freeModeInfo?.Record ?? 0f;

    public void Initialize(float current, float record)
    {
        _recordBefore = record;
        CurrentDistance = current;
        RecordDistance = MathF.Max(record, current);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _recordBefore = StoredRecord;
        RecordDistance = MathF.Max(_recordBefore, _currentDistance);
    }

    public override void UpdateValue(float value)
    {
        CurrentDistance = MathF.Max(value, 0f);
        // Only the distance at the end counts: a record shown higher than that would be a record never kept.
        RecordDistance = MathF.Max(_recordBefore, CurrentDistance);
    }

    /// <summary>Stores the flown distance when it beats the stored record; <paramref name="value"/> is the flown distance either way.</summary>
    public bool SaveRecord(out float value)
    {
        value = _currentDistance;
        var info = MainSettingsManager.GameSettings?.gameModeInfos?.freeModeInfo;
        if (info == null || !(value > info.Record)) return false;
        info.Record = value;
        return true;
    }
}

/// <summary>The distances to the next two aerodromes ahead; "--" where there is none left.</summary>
public class NextAerodromeDistanceController : FreeModeDistanceDisplay
{
    public const int AERODROMES_COUNT = 2;
    public Text?[] nextAerodromeTexts = new Text?[AERODROMES_COUNT];
    private readonly float[] _bufferDistances = new float[AERODROMES_COUNT];
    private float[] _aerodromeDistances = [];
    private readonly float[] _shown = new float[AERODROMES_COUNT];
    private DistanceLabel[]? _labels;

    /// <summary>The distances now shown, km (negative: none).</summary>
    public IReadOnlyList<float> Shown => _shown;

    /// <summary>Takes the aerodromes' distances from the start, km, in any order.</summary>
    public void Initialize(IEnumerable<float> aerodromeDistances)
    {
        _aerodromeDistances = aerodromeDistances.OrderBy(d => d).ToArray();
        Show(0, 0f);
        Show(1, 0f);
    }

    public override void UpdateValue(float value)
    {
        // The sorted distances beyond the airplane, padded with the buffer's zeros, the first two kept.
        int k = 0;
        for (int i = 0; i < _aerodromeDistances.Length && k < AERODROMES_COUNT; i++)
            if (_aerodromeDistances[i] > value) Show(k++, _aerodromeDistances[i] - value);
        // Past the last aerodrome a missing entry is the buffer's zero less the distance: negative, "--".
        for (; k < AERODROMES_COUNT; k++) Show(k, _bufferDistances[k] - value);
    }

    private void Show(int i, float km)
    {
        _shown[i] = km;
        _labels ??= [new DistanceLabel(nextAerodromeTexts.ElementAtOrDefault(0), 1), new DistanceLabel(nextAerodromeTexts.ElementAtOrDefault(1), 1)];
        _labels[i].Show(km);
    }
}

/// <summary>How far the active mission's object is, either way along the level.</summary>
public class MissionDistanceController : FreeModeDistanceDisplay
{
    public Text? distanceToObjectText;
    private float _distanceToObject;
    private float _objectPosition;
    private DistanceLabel? _label;

    public float DistanceToObject
    {
        get => _distanceToObject;
        set
        {
            _distanceToObject = MathF.Abs(value);
            (_label ??= new DistanceLabel(distanceToObjectText, 2)).Show(_distanceToObject);
        }
    }

    /// <summary>Where the object lies, km from the start.</summary>
    public float ObjectPosition => _objectPosition;

    public void Initialize(float objectPosition)
    {
        _objectPosition = objectPosition;
        DistanceToObject = 0f;
    }

    public override void UpdateValue(float value) => DistanceToObject = MathF.Abs(_objectPosition - value);
}

/// <summary>The mission panels: the one of the active mission shows.</summary>
public class MissionUiController : Behaviour
{
    public GameObject?[] missionObjectsList = [];
    public bool b_Clear = true;
    /// <summary>Shown in the mission's place once it is done: what comes next.</summary>
    public GameObject? completedNotice;
    private GameObject? _activeMission;

    public GameObject? ActiveMission => _activeMission;

    public virtual void SetUp(int index)
    {
        if (_activeMission != null) _activeMission.SetActive(false);
        _activeMission = null;
        if (missionObjectsList.Length == 0) return;
        _activeMission = missionObjectsList[Math.Clamp(index, 0, missionObjectsList.Length - 1)];
        _activeMission?.SetActive(true);
    }

    public virtual void Dispose()
    {
        if (_activeMission != null) _activeMission.SetActive(false);
        _activeMission = null;
    }

    /// <summary>The mission is done: its line gives way to the notice of what comes next.</summary>
    public void ShowCompleted()
    {
        Dispose();
        completedNotice?.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (b_Clear) Dispose();
    }
}
