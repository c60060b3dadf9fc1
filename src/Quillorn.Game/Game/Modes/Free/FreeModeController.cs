using Frame;
using Game.Airplane;
using Game.Airplane.Controls;
using Game.ControlPoint;
using Game.Fight.AfterEffect;
using Game.Load;
using Managers;
using Settings.Game.Models;
using Settings.Game.Models.Modes;

namespace Game.Modes.Free;

/// <summary>
/// Free mode: a flight as far as it goes over one long level. Every second it hands the flown
/// distance to its displays (distance and record, the next two aerodromes, the mission's object);
/// with an accepted mission it points the way to the mission's object and marks the mission
/// completed when that object reports it. The record and the lifetime distance are saved when the
/// flight is lost or left by the pause menu (<see cref="SaveRecord"/>, run by the game-over routine and the pause menu's exit).
/// </summary>
public class FreeModeController : Singleton<FreeModeController>, IInitializableController
{
    /// <summary>The flown distance in km, every second from the start on.</summary>
    public event Action<float> onDistanceUpdate = delegate { };

    /// <summary>The floating text that announces a completed mission.</summary>
    public const string MissionCompleteTextId = "MissionComplete";

    public short sortId = 10;
    public MissionUiController? missionUiController;
    public GameObject? modeUiContainer;
    /// <summary>Exactly one shows: 0 no mission, 1 mission active, 2 mission completed.</summary>
    public GameObject?[] uiModeStatusObjects = new GameObject?[3];
    public RecordDistanceController? recordDistanceController;
    public MissionDistanceController? missionDistanceController;
    public NextAerodromeDistanceController? nextAerodromeDistanceController;
    /// <summary>The mission objects along the level, by mission index.</summary>
    public GameObject?[] missionObjects = [];
    /// <summary>The aerodromes along the level, in any order.</summary>
    public Transform?[] aerodromeObjects = [];
    /// <summary>World x taken as distance 0 for the aerodrome and mission distances.</summary>
    public float startXPosition;
    /// <summary>Added to every aerodrome's x (an aerodrome object's x is its middle; its runway's start counts).</summary>
    public float shiftingXAerodromePosition;
    public PrefabInfo pointerPrefab = PrefabInfo.Empty();
    public AudioSource? missionCompleteSound;

    private bool _wasDestroyed;
    private readonly WaitForSeconds _eUpdateTime = new(1f);
    private DistanceController? _distanceController;
    private int _missionIndex = -1;
    private bool _hasMission;
    private GameObject? _pointer;
    private IMissionObject? _mission;
    private Action<int>? _onComplete;

    public short SortId => sortId;
    public bool WasDestroyed => _wasDestroyed;

    /// <summary>The mission pointer while it shows.</summary>
    public GameObject? Pointer => _pointer != null && _pointer ? _pointer : null;

    /// <summary>The mission of this flight (the saved index) when one was accepted.</summary>
    public int MissionIndex => _hasMission ? _missionIndex : -1;

    /// <summary>The object of this flight's mission, once set up.</summary>
    public IMissionObject? Mission => _mission;

    private static FreeModeInfo? Info => MainSettingsManager.GameSettings?.gameModeInfos?.freeModeInfo;

    private static readonly Action _saveRecord = SaveRecord;

    protected override void OnDisable()
    {
        _wasDestroyed = true;
        StopAllCoroutines();
        if (AE_GameOver.ModeRecordSaver == _saveRecord) AE_GameOver.ModeRecordSaver = null;
    }

    public void Initialize()
    {
        // The lost flight's end saves the record before its page opens.
        AE_GameOver.ModeRecordSaver = _saveRecord;
        FirebaseEventsInfo.Register(FirebaseEventsInfo.FREE_MODE);
        var info = Info;
        _missionIndex = info?.MissionIndex ?? -1;
        _hasMission = info != null && info.MissionStatus == MissionStatusTypes.Active
            && _missionIndex >= 0 && _missionIndex < missionObjects.Length && missionObjects[_missionIndex] != null;
        float record = info?.Record ?? 0f;

        if (recordDistanceController != null)
        {
            recordDistanceController.Initialize(0f, record);
            recordDistanceController.gameObject.SetActive(true);
        }
        if (nextAerodromeDistanceController != null)
        {
            var list = new List<float>(aerodromeObjects.Length);
            foreach (var a in aerodromeObjects)
                if (a != null) list.Add(ToKm(a.position.X + shiftingXAerodromePosition - startXPosition));
            nextAerodromeDistanceController.Initialize(list);
            nextAerodromeDistanceController.gameObject.SetActive(true);
        }
        if (missionDistanceController != null)
        {
            if (_hasMission) missionDistanceController.Initialize(ToKm(missionObjects[_missionIndex]!.transform.position.X - startXPosition));
            missionDistanceController.gameObject.SetActive(_hasMission);
        }
        if (_hasMission && missionUiController != null)
        {
            missionUiController.SetUp(_missionIndex);
            missionUiController.gameObject.SetActive(true);
        }
        modeUiContainer?.SetActive(true);
        SetStatus(_hasMission ? 1 : 0);
        StartCoroutine(StartFlight());
    }

    public static float ToKm(float worldUnits) => worldUnits * Params.DISTANCE_SCALER;

    private void SetStatus(int index)
    {
        for (int i = 0; i < uiModeStatusObjects.Length; i++) uiModeStatusObjects[i]?.SetActive(i == index);
    }

    private System.Collections.IEnumerator StartFlight()
    {
        _distanceController = DistanceController.Instance;
        yield return MainAirplaneControlHelper.LoadAwait;
        _distanceController ??= DistanceController.Instance;
        _distanceController?.SetUpPosition();
        StartCoroutine(DistanceLoop());
        if (_hasMission) SetUpMissionObject(_missionIndex);
    }

    private System.Collections.IEnumerator DistanceLoop()
    {
        while (true)
        {
            yield return _eUpdateTime;
            if (_distanceController != null) onDistanceUpdate(_distanceController.GetDistance);
        }
    }

    /// <summary>Points at the mission's object and arms it.</summary>
    public void SetUpMissionObject(int missionIndex)
    {
        var aim = missionObjects[missionIndex];
        if (aim == null) return;
        var airplane = MainAirplaneController.Instance;
        if (pointerPrefab.obj != null && airplane != null)
        {
            _pointer = pointerPrefab.obj.Instantiate(airplane.transform);
            _pointer.name = "MissionPointer";
            _pointer.transform.position = airplane.transform.position;
            _pointer.transform.rotation = 0f;
            _pointer.SetActive(true);
            StartPointer(_pointer, aim.transform);
        }
        _mission = aim.GetComponent<IMissionObject>();
        if (_mission == null) return;
        _mission.Initialize();
        _onComplete ??= id =>
        {
            RemovePointer();
            OnMissionComplete(id);
        };
        _mission.onMissionComplete += _onComplete;
    }

    // The pointer turns towards the mission's object while it shows.
    private static void StartPointer(GameObject pointer, Transform aim)
    {
        var p = pointer.GetComponentInChildren<AirFight.AirplanePointerController>(true);
        if (p == null) return;
        p.Initialize(aim);
        p.StartUpdatePointer();
    }

    private void RemovePointer()
    {
        if (_pointer != null && _pointer) EngineObject.Destroy(_pointer);
        _pointer = null;
    }

    /// <summary>A mission object reports its mission done: only the saved mission counts.</summary>
    public void OnMissionComplete(int missionId)
    {
        var info = Info;
        if (info == null || missionId != info.MissionIndex) return;
        info.MissionStatus = MissionStatusTypes.Completed;
        SetStatus(2);
        missionUiController?.ShowCompleted();
        Controllers.SceneController.Instance?.BtnPressTextManager?.AddText(MissionCompleteTextId);
        missionCompleteSound?.Play();
    }

    /// <summary>At the end of the flight: a beaten record is stored, and the flown distance goes to the lifetime total.</summary>
    public static void SaveRecord()
    {
        var c = Instance;
        if (c?.recordDistanceController == null) return;
        c.recordDistanceController.SaveRecord(out float value);
        var st = MainSettingsManager.GameSettings?.statistics;
        if (st != null) st.TotalDistance += value;
    }

    /// <summary>
    /// The flown distance as the display shows it and the record the save holds, km (the end panel
    /// asks after <see cref="SaveRecord"/> has run, so a beaten record is the new one).
    /// </summary>
    public static void GetDistanceInfo(out float current, out float record)
    {
        var d = Instance?.recordDistanceController;
        current = d?.CurrentDistance ?? 0f;
        record = Info?.Record ?? d?.RecordDistance ?? 0f;
    }
}
