using Frame;
using Game.Airplane;
using Game.Airplane.Components;
using Game.Airplane.Controls;
using Game.Fight.AfterEffect;
using Game.Load;
using Game.Modes.Company;
using Game.UI.EndPanels;
using Managers;
using Settings.Game.Models.Modes;
using static Game.Params;

namespace Game.ControlPoint;

/// <summary>Control and repair points share the value 1; a neutral zone is 0.</summary>
#pragma warning disable CA1069 // control and repair points are the same kind of stop: the value is shared on purpose
public enum PointType
{
    Null = 0,
    Control = 1,
    Repair = 1,
}
#pragma warning restore CA1069

/// <summary>A zone of the level the airplane can enter: checkpoint, repair point or neutral zone.</summary>
public interface IControlPoint
{
    PointType PointType { get; }
    int PointNum { get; }
    /// <summary>The airplane is inside the point's zone.</summary>
    bool AlreadyEntered { get; }
    ResourceCompletion Completion { get; }
    void Enter();
    void CheckSpeedIsNull();
    void Exit();
}

/// <summary>
/// What every control point does: it lists itself while enabled, notices the player airplane come
/// into its trigger zone, watches it there with its own game-over checker, and calls
/// <see cref="IControlPoint.Enter"/> once the airplane has come to rest inside.
/// </summary>
public abstract class ControlPointBase : Behaviour, IControlPoint
{

    public ResourceCompletion m_completion = new();
    private AE_GameOver? _gameOverController;
    private bool _alreadyEntered;
    private Collider2D? _trigger;
    private Action? _speedCheck;
    // The airplane has several colliders (hull, wheels): it has left only when none is inside.
    private readonly List<Collider2D> _inside = new(4);

    public abstract PointType PointType { get; }
    public abstract int PointNum { get; }
    public bool AlreadyEntered { get => _alreadyEntered; internal set => _alreadyEntered = value; }
    public virtual ResourceCompletion Completion => m_completion;

    public AE_GameOver? GameOverController => _gameOverController ??= GetComponent<AE_GameOver>();

    protected override void OnEnable()
    {
        var list = CheckPointControl.IControlInstances;
        if (!list.Contains(this)) list.Add(this);
    }

    protected override void OnDisable() => CheckPointControl.IControlInstances.Remove(this);

    protected override void Start()
    {
        OnPointStart();
        // The zone opens only once the airplane is assembled: nothing may land before it exists.
        _trigger = GetComponent<Collider2D>();
        if (_trigger != null) _trigger.enabled = false;
        StartCoroutine(OpenWhenLoaded());
    }

    protected virtual void OnPointStart() { }

    private System.Collections.IEnumerator OpenWhenLoaded()
    {
        yield return MainAirplaneControlHelper.LoadAwait;
        if (_trigger != null) _trigger.enabled = true;
    }

    private static bool IsPlayerAirplane(Collider2D other)
    {
        var rb = other.attachedRigidbody;
        return rb != null && rb.gameObject.CompareTag(TagInfo.airplane);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!IsPlayerAirplane(other)) return;
        if (!_inside.Contains(other)) _inside.Add(other);
        if (_alreadyEntered) return;
        _alreadyEntered = true;
        var go = GameOverController;
        if (go != null)
        {
            go.enabled = true;
            go.IStartUpdate();
        }
        _speedCheck ??= CheckSpeedIsNull;
        CancelInvoke("CheckSpeedIsNull");
        InvokeRepeating("CheckSpeedIsNull", _speedCheck, 0f, 0.02f);
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (!_alreadyEntered || !other.enabled || !other.gameObject.activeInHierarchy) return;
        if (other.GetComponent<IAfterEffect>() is { isDestroyed: true }) return;
        if (!IsPlayerAirplane(other)) return;
        _inside.Remove(other);
        if (_inside.Count == 0) Exit();
    }

    public virtual void Exit()
    {
        var go = GameOverController;
        if (go != null)
        {
            go.IStopUpdate();
            go.enabled = false;
        }
        _alreadyEntered = false;
        CancelInvoke("CheckSpeedIsNull");
    }

    /// <summary>Every 0.02 s while inside: once the airplane has stopped (squared speed at most 0.1), the point acts.</summary>
    public void CheckSpeedIsNull()
    {
        if (!_alreadyEntered)
        {
            CancelInvoke("CheckSpeedIsNull");
            return;
        }
        var c = MainAirplaneController.Instance;
        if (c == null) return;
        if (c.Speed.LengthSquared() > Airplane.Params.sqrNullVelocity) return;
        CancelInvoke("CheckSpeedIsNull");
        OnStopped();
    }

    protected abstract void OnStopped();

    public abstract void Enter();

    /// <summary>The flight's progress record: the hard campaign's or the campaign's.</summary>
    public static BaseCompanyModeInfo ProgressRecord()
    {
        var mode = FlightSession.CompanyMode;
        if (mode == CompanyMode.Null) throw new InvalidOperationException("Company mode is not set!");
        var infos = MainSettingsManager.GameSettings?.gameModeInfos ?? throw new InvalidOperationException("Settings are not loaded");
        BaseCompanyModeInfo? info = mode == CompanyMode.Hardmode ? infos.hardModeCompanyInfo : infos.companyModeInfo;
        return info ?? throw new InvalidOperationException("Settings are not loaded");
    }

    protected static void CountBoarding()
    {
        var st = MainSettingsManager.GameSettings?.statistics;
        if (st != null) st.SuccessfulBoarding += 1;
    }
}

/// <summary>An aerodrome: coming to rest on its landing zone ends the flight and, when new, saves the progress.</summary>
public class CheckPointControl : ControlPointBase
{
    public static List<IControlPoint> IControlInstances => Flight.Current.State<List<IControlPoint>>();

    /// <summary>A new checkpoint was reached in this flight; cleared when the flight scene ends.</summary>
    public static bool NewCheckPointAchieved { get => Flight.Current.Outcome.NewCheckPointAchieved; set => Flight.Current.Outcome.NewCheckPointAchieved = value; }

    public int m_pointNum;

    public override PointType PointType => PointType.Control;
    public override int PointNum => m_pointNum;

    /// <summary>True when some enabled control point has the airplane inside.</summary>
    public static bool AnyEntered()
    {
        var list = IControlInstances;
        for (int i = 0; i < list.Count; i++) if (list[i].AlreadyEntered) return true;
        return false;
    }

    protected override void OnStopped() => Enter();

    public override void Enter()
    {
        if (AE_GameOver.GameFailed) return;
        FuelTankComponent.EmptyLandAchievement();
        SaveProgress();
    }

    public void SaveProgress()
    {
        var record = ProgressRecord();
        // Landing where the flight began saves nothing and ends nothing.
        var start = LevelLoadController.Instance?.CheckPoint;
        if (start != null && start.PointNum == m_pointNum) return;
        if (Flight.Current.Outcome.Over) return;

        var company = MainSettingsManager.GameSettings?.gameModeInfos?.companyModeInfo ?? throw new InvalidOperationException("Settings are not loaded");
        int reached = FlightSession.CompanyMode switch
        {
            CompanyMode.Tutorial => company.TutorialCheckpointNumber,
            CompanyMode.Hardmode => record.CheckpointNumber,
            _ => company.CheckpointNumber,
        };
        Action before = CountBoarding;
        if (FlightSession.Mode == GameMode.Company && reached >= m_pointNum)
        {
            new FlightEnd(GameEndPanel.GetType(FlightSession.Mode, true, false), true, before, LevelDuration.SaveRecord).Raise();
            return;
        }
        NewCheckPointAchieved = true;
        bool isLast = record.IsLastPoint(m_pointNum, out bool firstTime);
        int num = m_pointNum;
        Action after = () =>
        {
            LevelDuration.SaveRecord();
            LevelLoadController.SaveNewCheckPoint(num);
        };
        new FlightEnd(GameEndPanel.GetType(FlightSession.Mode, true, isLast, firstTime), true, before, after).Raise();
    }
}

/// <summary>A neutral zone: standing still in it does not lose the flight, and nothing else happens.</summary>
public class NullPointControl : ControlPointBase
{
    public override PointType PointType => PointType.Null;
    public override int PointNum => -4;
    public override ResourceCompletion Completion => _none;
    private static readonly ResourceCompletion _none = new();

    protected override void OnStopped() { }

    public override void Enter() => throw new InvalidOperationException("This code shouldn't be invoked!");
}

/// <summary>A repair strip: the first stop on it in a flight refuels and rearms the airplane.</summary>
public class RepairPointControl : ControlPointBase
{
    public int m_pointNum = -4;
    public bool IsUsed;
    private CompanyMode? _companyMode;
    private Transform? _airplaneTransform;

    /// <summary>Raised in the tutorial once the repair is done (the tutorial shows its repair panel).</summary>
    public static event Action? onTutorialRepaired;

    public override PointType PointType => PointType.Repair;
    public override int PointNum => m_pointNum;

    public Transform? AirplaneTransform
    {
        get
        {
            if (_airplaneTransform == null || !_airplaneTransform) _airplaneTransform = MainAirplaneController.Instance?.transform;
            return _airplaneTransform;
        }
    }

    protected override void OnPointStart() => _companyMode = FlightSession.CompanyMode;

    protected override void OnStopped()
    {
        if (!AE_GameOver.GameFailed) Enter();
    }

    public override void Enter()
    {
        if (IsUsed) return;
        IsUsed = true;
        StartCoroutine(CorEnter());
    }

    public System.Collections.IEnumerator CorEnter()
    {
        yield return MainAirplaneControlHelper.LoadAwait;
        FuelTankComponent.EmptyLandAchievement();
        m_completion.Invoke();
        var t = AirplaneTransform;
        if (t != null)
        {
            var p = m_completion.StartPoint(transform.position);
            t.position = p;
            // Level on its wheels: the airplane's own rest attitude.
            t.rotation = AirplaneLoadController.Instance?.CurrentSettings?.airplane.TransformInfo.queaternion.Quaternion ?? 0f;
            var rb = t.GetComponent<Rigidbody2D>();
            if (rb != null)
            {
                rb.velocity = Vector2.Zero;
                rb.angularVelocity = 0f;
            }
        }
        CountBoarding();
        if ((_companyMode ?? FlightSession.CompanyMode) == CompanyMode.Tutorial)
        {
            SaveProgress();
            onTutorialRepaired?.Invoke();
        }
    }

    public void SaveProgress()
    {
        var company = MainSettingsManager.GameSettings?.gameModeInfos?.companyModeInfo;
        if (company != null && company.TutorialCheckpointNumber < m_pointNum) LevelLoadController.SaveNewCheckPoint(m_pointNum);
    }
}
