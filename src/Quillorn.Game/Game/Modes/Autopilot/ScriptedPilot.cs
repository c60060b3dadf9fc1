using Game.Airplane;
using Game.Airplane.Components;
using Game.Airplane.Controls;
using Game.ControlPoint;
using Game.Load;
using Game.UI.Controls;

namespace Game.Modes.Autopilot;

/// <summary>
/// The scripted pilot: flies the way a careful player would, through the player's own controls
/// (stick direction, throttle, flaps, gear, brakes) and nothing else. It takes off, climbs to a safe
/// height over the ground ahead, cruises, finds the next aerodrome, descends on a shallow path,
/// lines up, flares, lands with the throttle closed and stops on the brakes in the landing zone.
/// A player switches it on and off in flight; it starts where the airplane is.
/// </summary>
public class ScriptedPilot : Behaviour
{
    public enum Phase { Idle, TakeOffRoll, Climb, Cruise, Approach, Flare, Rollout, Stopped }

    /// <summary>Height kept over the highest ground ahead, world units: low enough that the view still shows the ground and its targets.</summary>
    public float safeHeight = 32f;
    /// <summary>How far ahead the ground is looked at.</summary>
    public float lookAhead = 450f;
    /// <summary>The same two for free mode.</summary>
    public float freeSafeHeight = 55f, freeLookAhead = 700f;
    /// <summary>Glide path angle of the approach, degrees.</summary>
    public float glideDegrees = 4.5f;
    /// <summary>Share of the runway before the aimed touchdown point.</summary>
    public float touchdownShare = 0.18f;

    /// <summary>The ground height under world x (the level's; flat 0 when none is set). The level sets it for its flight, and it goes with the flight.</summary>
    public static Func<float, float> Ground
    {
        get => Flight.Current.State<PilotOfFlight>().Ground;
        set => Flight.Current.State<PilotOfFlight>().Ground = value;
    }

    /// <summary>The scripted pilot of one flight and the ground it flies over; they go with the flight.</summary>
    private sealed class PilotOfFlight
    {
        public Func<float, float> Ground = static _ => 0f;
        public ScriptedPilot? Current;
    }

    /// <summary>The mode's own flying (the air fight's chase); it takes every step it wants, the route flying gets the rest.</summary>
    public IModePilot? modePilot;

    private static ScriptedPilot? Live
    {
        get => Flight.Current.State<PilotOfFlight>().Current;
        set => Flight.Current.State<PilotOfFlight>().Current = value;
    }

    private Phase _phase = Phase.Idle;

    public Phase CurrentPhase
    {
        get => _phase;
        private set
        {
            if (_phase == value) return;
            // Climb and cruise swap back and forth over the hills: not worth a line (nor its garbage) each time.
            bool quiet = _phase is Phase.Climb or Phase.Cruise && value is Phase.Climb or Phase.Cruise;
            _phase = value;
            if (quiet) return;
            var c = MainAirplaneController.Instance;
            if (c != null) Debug.Log($"Autopilot: {value} at x {c.transform.position.X:F0}, y {c.transform.position.Y:F1}, speed {c.Speed.Length():F1}");
        }
    }
    public bool Engaged { get; private set; }
    private Action? _tick;
    private bool _flapsOut;
    private float _liftOffSpeed;
    private float _throttle;
    private float _speedIntegral;
    private float _rollStart = -1f;
    private float _time;

    /// <summary>True while a scripted pilot has the controls.</summary>
    public static bool Flying => Live != null && Live && Live.Engaged;

    public static ScriptedPilot? Current => Live != null && Live ? Live : null;

    protected override void Awake() => Live = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Live, this)) Live = null;
    }

    /// <summary>The autopilot key: engages the scene's pilot or hands the controls back.</summary>
    public static void Toggle()
    {
        var p = Current;
        if (p == null) return;
        if (p.Engaged) p.Disengage();
        else p.Engage();
    }

    public void Engage()
    {
        if (Engaged) return;
        Engaged = true;
        CurrentPhase = Phase.Idle;
        _flapsOut = InputControl.Instance?.btn_flap_isActive?.activeSelf ?? false;
        _tick ??= Tick;
        InvokeRepeating("PilotTick", _tick, 0f, 0.02f);
    }

    public void Disengage()
    {
        if (!Engaged) return;
        Engaged = false;
        // A pilot outliving its engine (a finished session) has no ticks left to cancel.
        if (!Quillorn.Engine.EngineRuntime.HasCurrent) return;
        CancelInvoke("PilotTick");
        InputControl.Instance?.SetDeviceStick(null);
    }

    // ---- what the pilot sees ------------------------------------------------------------------

    private readonly struct Strip
    {
        public readonly float From, To;
        public readonly IControlPoint Point;
        public Strip(float from, float to, IControlPoint point) { From = from; To = to; Point = point; }
    }

    /// <summary>The landing zone ahead to aim for: in the tutorial the unused repair strip first, then the next new aerodrome.</summary>
    private Strip? Target(float x)
    {
        if (FreeModePilot.Active)
            return FreeModePilot.Landing(x) is { } stop && stop.GetComponent<BoxCollider2D>() is { } zone
                ? new Strip(stop.transform.position.X - zone.size.X / 2, stop.transform.position.X + zone.size.X / 2, stop)
                : null;
        Strip? best = null;
        int startNum = LevelLoadController.Instance?.CheckPoint?.PointNum ?? int.MinValue;
        foreach (var p in CheckPointControl.IControlInstances)
        {
            if (p is not Behaviour b || b.GetComponent<BoxCollider2D>() is not { } box) continue;
            bool wanted = p switch
            {
                RepairPointControl r => FlightSession.IsTutorial && !r.IsUsed,
                CheckPointControl c => c.PointNum > startNum,
                _ => false,
            };
            if (!wanted) continue;
            float cx = b.transform.position.X, hw = box.size.X / 2;
            if (cx + hw < x + 20f) continue;
            if (best == null || cx - hw < best.Value.From) best = new Strip(cx - hw, cx + hw, p);
        }
        return best;
    }

    // The ground ahead changes slowly: a look every 10 ticks is as good as a look every tick.
    // One remembered look per question the pilot asks (cruise height, glide path, approach floor).
    private readonly float[] _lookX0 = [float.NaN, float.NaN, float.NaN, float.NaN], _lookX1 = new float[4], _lookH = new float[4];
    private readonly int[] _lookAge = new int[4];
    private Func<float, float, float>? _zoneGround;

    private float HighestGround(float x0, float x1, int slot = 0)
    {
        if (_lookAge[slot]-- > 0 && MathF.Abs(x0 - _lookX0[slot]) < 40f && MathF.Abs(x1 - _lookX1[slot]) < 40f) return _lookH[slot];
        _lookAge[slot] = 10;
        _lookX0[slot] = x0;
        _lookX1[slot] = x1;
        return _lookH[slot] = ScanGround(x0, x1);
    }

    private static float ScanGround(float x0, float x1)
    {
        var ground = Ground;
        float h = ground(x0);
        for (float x = x0; x <= x1; x += 10f) h = MathF.Max(h, ground(x));
        return h;
    }

    // ---- flying ---------------------------------------------------------------------------------

    private void Tick()
    {
        var c = MainAirplaneController.Instance;
        var ic = InputControl.Instance;
        var helper = MainAirplaneControlHelper.Instance;
        if (c == null || ic == null || helper == null || !MainAirplaneControlHelper.IsLoaded) return;
        if (helper.IsPaused)
        {
            // An explanation panel is open: read it and carry on, as a player would.
            Tutorial.TutorialController.Instance?.ClosePanel();
            return;
        }
        _time += 0.02f;
        var pos = c.transform.position;
        var v = new Vector2(c.Speed.X, c.Speed.Y);
        float speed = v.Length();
        float agl = pos.Y - Ground(pos.X);
        float nose = NormalizeAngle(c.transform.rotation);
        if (modePilot != null && modePilot.Fly(this)) return;
        var target = Target(pos.X);

        switch (CurrentPhase)
        {
            case Phase.Idle:
            case Phase.Stopped:
                // In free mode there is always further to fly.
                if (target == null && !FreeModePilot.Active) { Hold(ic, 0f, nose); CurrentPhase = Phase.Stopped; return; }
                if (speed < 0.5f && agl < 3f)
                {
                    // Resting on the zone it aimed for: the point does the rest (ends the flight).
                    if (CurrentPhase == Phase.Stopped && target is Strip here && pos.X >= here.From && pos.X <= here.To) return;
                    CurrentPhase = Phase.TakeOffRoll;
                    _rollStart = _time;
                }
                else CurrentPhase = agl > 15f ? Phase.Cruise : Phase.Climb;
                break;
        }

        switch (CurrentPhase)
        {
            case Phase.TakeOffRoll:
                SetBrakes(ic, false);
                SetGear(ic, true);
                SetFlaps(ic, false);
                SetThrottle(1f);
                // Keep the tail up while rolling, rotate once flying speed is near.
                float rotate = speed > TakeOffSpeed() ? 14f : 0f;
                Hold(ic, rotate, nose);
                _stickTrim = 0f;
                if (agl > 4f)
                {
                    _liftOffSpeed = MathF.Max(speed, 8f);
                    CurrentPhase = Phase.Climb;
                }
                break;

            case Phase.Climb:
            case Phase.Cruise:
            {
                if (agl > 25f) SetGear(ic, false);
                SetFlaps(ic, false);
                // Free mode keeps its old, higher cruise: its mountains and its long legs were tuned for it, and its camera does not follow the ground.
                float wantY = FreeModePilot.Active
                    ? HighestGround(pos.X, pos.X + freeLookAhead) + freeSafeHeight
                    : HighestGround(pos.X, pos.X + lookAhead) + safeHeight;
                if (FreeModePilot.Active) wantY = FreeModePilot.CruiseHeight(pos.X, wantY, _zoneGround ??= (a, b) => HighestGround(a, b, 3));
                if (target is Strip t)
                {
                    float aim = AimPoint(t);
                    float pathY = Ground(aim) + (aim - pos.X) * MathF.Tan(glideDegrees * MathF.PI / 180f);
                    // Join the glide path from above once it comes down to our height.
                    if (pathY <= pos.Y + 2f && aim - pos.X < 2500f && pathY >= HighestGround(pos.X, aim, 1) + 8f) { CurrentPhase = Phase.Approach; goto case Phase.Approach; }
                }
                if (FreeModePilot.Active)
                {
                    FreeModePilot.TryBomb(ic, pos, v, _time);
                    // A strafing dive: sink along the line to the target.
                    if (FreeModePilot.Strafe(ic, pos, nose, agl) is float dive)
                    {
                        SetThrottle(0.7f);
                        // Sink along the line to the target, nose brought onto it (the guns fire along the nose).
                        FlyVertical(ic, Math.Clamp(speed * MathF.Tan(dive * MathF.PI / 180f) + (dive - nose) * 1.5f, -12f, 4f), v.Y);
                        break;
                    }
                }
                CurrentPhase = pos.Y < wantY - 10f ? Phase.Climb : Phase.Cruise;
                SetThrottle(CurrentPhase == Phase.Climb ? 1f : 0.8f);
                FlyVertical(ic, Math.Clamp((wantY - pos.Y) * 0.25f, -6f, 7f), v.Y);
                break;
            }

            case Phase.Approach:
            {
                if (target is not Strip t) { CurrentPhase = Phase.Cruise; break; }
                float aim = AimPoint(t);
                float tan = MathF.Tan(glideDegrees * MathF.PI / 180f);
                float pathY = Ground(aim) + MathF.Max(0f, aim - pos.X) * tan;
                float dist = aim - pos.X;
                if (dist < 900f) SetGear(ic, true);
                if (dist < 600f) SetFlaps(ic, true);
                float vApp = ApproachSpeed();
                // Throttle holds the approach speed, the stick the glide path.
                float err = vApp - speed;
                _speedIntegral = Math.Clamp(_speedIntegral + err * 0.02f, -10f, 10f);
                SetThrottle(Math.Clamp(0.35f + err * 0.08f + _speedIntegral * 0.03f, 0f, 1f));
                // Never below the ground just ahead: a hill before the runway is flown over, not into.
                float floorY = HighestGround(pos.X, MathF.Min(pos.X + 250f, t.From - 40f), 2) + 14f;
                if (pos.X < t.From - 60f && pathY < floorY) pathY = floorY;
                FlyVertical(ic, Math.Clamp(-speed * tan + (pathY - pos.Y) * 0.3f, -6f, 3f), v.Y);
                if (agl < 6f && pos.X > t.From - 30f) CurrentPhase = Phase.Flare;
                if (pos.X > t.To - 60f) { CurrentPhase = Phase.Climb; SetThrottle(1f); } // too long: go round
                break;
            }

            case Phase.Flare:
            {
                // Free mode: the aerodrome's stop is made (refuelled and set at the runway's start); on again.
                if (target == null && FreeModePilot.Active) { CurrentPhase = Phase.Stopped; break; }
                SetThrottle(agl > 2f ? 0.15f : 0f);
                // Level off just above the runway, then let it settle on its wheels.
                FlyVertical(ic, agl > 2.5f ? -1.5f : -0.5f, v.Y);
                // A big airplane rests higher on its wheels: on the ground low down is on the runway.
                if (agl < 3f && OnGround()) CurrentPhase = Phase.Rollout;
                break;
            }

            case Phase.Rollout:
                if (target == null && FreeModePilot.Active) { CurrentPhase = Phase.Stopped; break; }
                SetThrottle(0f);
                Hold(ic, RestAngle(), nose);
                if (speed < 12f) SetBrakes(ic, true);
                if (speed < 0.2f)
                {
                    CurrentPhase = Phase.Stopped;
                    ic.SetDeviceStick(null);
                }
                break;
        }
    }

    // ---- the controls, for a mode's own pilot -------------------------------------------------

    /// <summary>Points the stick at <paramref name="degrees"/> (0 right, 90 up, 180 left).</summary>
    public void Stick(float degrees) { if (InputControl.Instance is { } ic) Hold(ic, degrees, 0f); }

    public void Throttle(float t) => SetThrottle(t);

    public void Brakes(bool on) { if (InputControl.Instance is { } ic) SetBrakes(ic, on); }

    public void Gear(bool down) { if (InputControl.Instance is { } ic) SetGear(ic, down); }

    public void Flaps(bool out_) { if (InputControl.Instance is { } ic) SetFlaps(ic, out_); }

    private float _stickTrim;

    /// <summary>Holds a vertical speed: the stick angle follows the error, with a slowly learnt trim.</summary>
    private void FlyVertical(InputControl ic, float wantVy, float vy)
    {
        float err = wantVy - vy;
        _stickTrim = Math.Clamp(_stickTrim + err * 0.02f * 1.5f, -40f, 25f);
        Hold(ic, Math.Clamp(_stickTrim + err * 3f, -55f, 30f), 0f);
    }

    private Collider2D[]? _colliders;

    private bool OnGround()
    {
        var c = MainAirplaneController.Instance;
        if (c == null) return false;
        int mask = 1 << 8;
        // Looked up once: the lookup allocates.
        _colliders ??= c.GetComponentsInChildren<Collider2D>();
        foreach (var col in _colliders)
            if (col != null && col.enabled && col.IsTouchingLayers(mask)) return true;
        return false;
    }

    private float AimPoint(Strip t) => t.From + (t.To - t.From) * touchdownShare;

    private float TakeOffSpeed() => AirplaneFlightFigures.TakeOffSpeed(AirplaneLoadController.CurrentType);

    private float ApproachSpeed() => MathF.Max(_liftOffSpeed > 0 ? _liftOffSpeed * 0.9f : 0f, AirplaneFlightFigures.TakeOffSpeed(AirplaneLoadController.CurrentType) * 1.3f);

    private static float RestAngle() => AirplaneLoadController.Instance?.CurrentSettings?.airplane.TransformInfo.queaternion.Quaternion ?? 6f;

    private void SetThrottle(float t)
    {
        _throttle = t;
        if (MathF.Abs(RadialSlider.EngineValue - t) > 1e-4f) RadialSlider.EngineValue = t;
    }

    /// <summary>Points the stick at <paramref name="degrees"/> above the horizon (flying right).</summary>
    private static void Hold(InputControl ic, float degrees, float nose)
    {
        _ = nose;
        float a = degrees * MathF.PI / 180f;
        ic.SetDeviceStick(new Vector2(MathF.Cos(a), MathF.Sin(a)) * ic.Stick.MaxModule);
    }

    private static void SetBrakes(InputControl ic, bool on)
    {
        if ((GearComponent.breakStatus == GearComponent.BreakStatus.Active) != on) ic.Break_StatusChange();
    }

    private bool _gearFixed;

    private void SetGear(InputControl ic, bool down)
    {
        // A fixed gear is never asked to move: the press would only raise the "fixed gear" notice.
        if (GearComponent.Instance == null || _gearFixed || AirplaneFlightFigures.HasFixedGear(AirplaneLoadController.CurrentType)) return;
        bool isDown = GearComponent.EnableStatus == GearComponent.GearEnableStatus.On;
        if (isDown == down) return;
        ic.Gear_StatusChange();
        // A press that changes nothing: this airplane's gear is fixed; stop asking.
        if ((GearComponent.EnableStatus == GearComponent.GearEnableStatus.On) == isDown) _gearFixed = true;
    }

    private void SetFlaps(InputControl ic, bool out_)
    {
        if (_flapsOut == out_ || !AirplaneFlightFigures.HasFlaps(AirplaneLoadController.CurrentType)) return;
        _flapsOut = out_;
        ic.Flaps_StatusChange();
    }

    private static float NormalizeAngle(float a)
    {
        a %= 360f;
        if (a > 180f) a -= 360f;
        if (a < -180f) a += 360f;
        return a;
    }
}

/// <summary>What a pilot knows of an airplane type from its flight manual: when it flies, whether it has flaps and a retractable gear (each airplane's file says).</summary>
public static class AirplaneFlightFigures
{
    public static float TakeOffSpeed(Airplane.Params.AirplaneType t) => Data.Airplanes.AirplaneFigures.Of(t).TakeOffSpeed;

    public static bool HasFlaps(Airplane.Params.AirplaneType t) => Data.Airplanes.AirplaneFigures.Of(t).Flaps;

    public static bool HasFixedGear(Airplane.Params.AirplaneType t) => !Data.Airplanes.AirplaneFigures.RetractableGear(t);

    /// <summary>Top speed in level flight at full throttle, units a second (the flight range's measured figures).</summary>
    public static float TopSpeed(Airplane.Params.AirplaneType t) => Data.Airplanes.AirplaneFigures.Of(t).TopSpeed;
}
