using Frame;
using Game.Airplane.Controls.Forcers;
using Game.ControlPoint;
using static Game.Airplane.Params;
using UtilsParams = Game.Airplane.Controls.Controllers.Utils.Params;

namespace Game.Airplane.Controls;

/// <summary>The player airplane's health state: only ever gets worse.</summary>
public enum AliveStatus
{
    Ok = 0,
    Damaged = 1,
    Crashed = 2,
}

/// <summary>
/// The player's airplane: runs the 0.02 s flight step (height, speed, thrust, air density, HUD),
/// the 0.3 s HUD read-outs, and the standstill watch that hands a stopped airplane to its
/// game-over checker after 5 s.
/// </summary>
public class MainAirplaneController : Singleton<MainAirplaneController>, IUpdatable
{
    public float t_invokeEndGame = 5f;
    public AliveStatus AliveStatus = AliveStatus.Ok;
    public Vector3 Speed;
    /// <summary>Height of the airplane's origin above its wheels' bottom at rest: the altimeter's zero (world units).</summary>
    public float groundClearance;
    private float _height;

    // The HUD reads what the flight loop measures from the flight's gauges.
    private static Game.Load.FlightGauges Gauges => Game.Load.Flight.Current.Gauges;
    /// <summary>
    /// Set when a countdown starts and cleared only by DisableLose. While it is set the watch
    /// returns early, so a second countdown is never scheduled on top of the first.
    /// </summary>
    private bool _checkLoseInvoked;
    private MainAirplaneControlHelper? _helper;
    private IForcer? _forcer;
    /// <summary>
    /// Both handlers are kept in fields so that OnDisable can remove the same delegates Start
    /// added.
    /// </summary>
    private Action? _speedNullStart;
    private Action? _setUpDistance;

    public float Height
    {
        get => _height;
        // Clamped at zero: y = 2 with a groundClearance of 3 stores 0, not -1.
        set => _height = Math.Max(0f, value);
    }

    public MainAirplaneControlHelper? Helper => _helper ??= GetComponent<MainAirplaneControlHelper>();
    public IForcer? Forcer => _forcer;
    public bool LoseCheckPending => _checkLoseInvoked;

    protected override void Awake()
    {
        base.Awake();
        Helper?.Initialize();
    }

    protected override void Start()
    {
        SetForcer();
        IStartUpdate();
        var h = Helper;
        if (h == null) return;
        _speedNullStart = SpeedNullUpdateStart;
        _setUpDistance = static () => DistanceController.Instance?.SetUpPosition();
        h.onAirplaneLoaded += _speedNullStart;
        h.onAirplaneLoaded += _setUpDistance;
    }

    protected override void OnDisable()
    {
        var h = Helper;
        if (h == null) return;
        if (_speedNullStart != null) h.onAirplaneLoaded -= _speedNullStart;
        if (_setUpDistance != null) h.onAirplaneLoaded -= _setUpDistance;
    }

    public void SetForcer()
    {
        // Any control type not listed gets RigitForcer. The forcer joins this same game object
        // because it looks up the body with GetComponent.
        _forcer = controltype switch
        {
            ControlType.Beginner => gameObject.AddComponent<TransformForcer>(),
            ControlType.Null => gameObject.AddComponent<NullForcer>(),
            _ => gameObject.AddComponent<RigitForcer>(),
        };
    }

    public void IStartUpdate()
    {
        InvokeRepeating(nameof(IrUpdate), 0.02f, 0.02f);
        InvokeRepeating(nameof(IrUpdateShowUi), 0.02f, 0.3f);
        Helper?.IStartUpdate();
    }

    public void IStopUpdate()
    {
        // The standstill watch is not cancelled here; it checks IsPaused by itself on each tick.
        Helper?.IStopUpdate();
        CancelInvoke(nameof(IrUpdate));
        CancelInvoke(nameof(IrUpdateShowUi));
    }

    private void IrUpdate()
    {
        float y = transform.position.Y;
        Height = y - groundClearance;
        var body = Helper?.body;
        // A paused airplane's body stands still (static) though the flight is only frozen: the
        // gauges keep the speed it was frozen at instead of dropping to zero.
        if (Helper is not { IsPaused: true })
        {
            var v = body?.velocity ?? Vector2.Zero;
            Speed = new Vector3(v.X, v.Y, 0);
        }
        if (_forcer != null)
        {
            var k = _forcer.baseKoeffs;
            _forcer.AddForce(_forcer.Module(k));
        }
        Air.AttenuateRatio = y / Air.maxHeight;
        Gauges.PublishDials(Speed.Length(), _height);
    }

    private void IrUpdateShowUi()
    {
        Gauges.PublishReadouts(Speed.Length() * UtilsParams.SPEED_MULTIPLIER, _height * UtilsParams.HEIGHT_MULTIPLIER);
    }

    private void SpeedNullUpdateStart()
    {
        InvokeRepeating(nameof(SpeedNullUpdate), 0.02f, 1f);
        // Unsubscribes after the first load event, so a later one does not schedule the watch
        // again.
        if (_speedNullStart != null && Helper != null) Helper.onAirplaneLoaded -= _speedNullStart;
    }

    private void SpeedNullUpdate()
    {
        var h = Helper;
        if (_checkLoseInvoked || h == null || h.IsPaused || !h.CheckSpeedNullEnabled) return;
        // The threshold is already squared, so it is compared with the squared length. An airplane
        // inside a check point may stand still without starting the countdown.
        if (!CheckPointControl.AnyEntered() && Speed.LengthSquared() <= sqrNullVelocity)
        {
            _checkLoseInvoked = true;
            Invoke(nameof(SetLose), t_invokeEndGame);
            return;
        }
        // Reached while no countdown is pending and the airplane moves or is at a check point; it
        // keeps the checker switched off.
        DisableLose();
    }

    private void DisableLose()
    {
        _checkLoseInvoked = false;
        CancelInvoke(nameof(SetLose));
        var go = Helper?.gameOverController;
        if (go != null) go.enabled = false;
    }

    private void SetLose()
    {
        CancelInvoke(nameof(SetLose));
        // Asked again because a check point may have been entered during the delay. Otherwise the
        // flag stays set, so the watch leaves the enabled checker alone.
        if (CheckPointControl.AnyEntered())
        {
            DisableLose();
            return;
        }
        var go = Helper?.gameOverController;
        if (go != null) go.enabled = true;
    }

    public void DamageAirplane()
    {
        // Only Ok can become Damaged, so a late hit cannot turn Crashed back. RigitForcer gives no
        // thrust in any state but Ok.
        if (AliveStatus != AliveStatus.Ok) return;
        AliveStatus = AliveStatus.Damaged;
        Helper?.PropellerUpgrade?.SetStopAnimatorState();
    }

    public void CrashAirplane()
    {
        Helper?.BaseTextureController?.EnableDestroyTexture();
        // Set from any state without a guard; HalfRoll's automatic roll stops once it reads
        // Crashed.
        AliveStatus = AliveStatus.Crashed;
        Helper?.PropellerUpgrade?.SetStopAnimatorState();
    }
}
