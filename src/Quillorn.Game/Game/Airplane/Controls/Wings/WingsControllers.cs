using Game.Load;
using static Game.Airplane.Params;

namespace Game.Airplane.Controls.Wings;

public static class WingMath
{
    /// <summary>Signed angle in degrees (counter-clockwise positive, −180…180) from a to b.</summary>
    public static float SignedAngle(Vector2 a, Vector2 b)
    {
        float ang = MathF.Atan2(a.X * b.Y - a.Y * b.X, a.X * b.X + a.Y * b.Y);
        return ang * 180f / MathF.PI;
    }

    /// <summary>-1 when the airplane is mirrored (flying left right side up, as a bot placed mirrored), else 1.</summary>
    public static float MirrorSign(Transform airplane)
    {
        var s = airplane.lossyScale;
        return s.X * s.Y < 0 ? -1f : 1f;
    }

    /// <summary>
    /// The pitch error in the airplane's own frame, degrees: from the nose to the wanted direction,
    /// positive towards the airplane's own top (a pull), plus the 4° trim. A wanted direction behind
    /// the airplane is reached the long way round by pulling, never by pushing over into an outside
    /// loop: pilots turn round through a half loop, and a push gives no lift to turn with.
    /// </summary>
    public static float PitchError(Vector2 forward, Vector2 wanted, float mirror)
    {
        float e = mirror * SignedAngle(forward, wanted) + 4f;
        if (e < -ReverseAngle) e += 360f;
        return e;
    }

    /// <summary>A wanted direction more than this far below the nose (degrees) is reached by pulling the long way.</summary>
    public const float ReverseAngle = 150f;

    /// <summary>Plate force of a surface: each axis opposes the airflow by its squared speed and face area.</summary>
    public static Vector3 PlateForce(Velocity v, Space a) =>
        new Vector3(v.air_squad.X * a.ElementAt(0), v.air_squad.Y * a.ElementAt(1), 0) * (Air.Dencity * Pitch.LiftingAspect);
}

/// <summary>Shared parts of the controllers that push at the surface.</summary>
public abstract class SurfaceWingsController : Behaviour, IWingsContol
{
    public IWingForceKoeff _forceKoeff = new NullWingForceKoeff();
    protected IFlightBody? AirplaneBody;
    protected IAirplaneControlHelper? Helper;

    public IWingForceKoeff forceKoeff => _forceKoeff;

    protected override void Awake()
    {
        Helper = GetComponentInParent<IAirplaneControlHelper>();
        AirplaneBody = Helper?.body;
    }

    public abstract void Rotate(bool controlSet, Vector2 direction);
    public abstract Vector3 Force(Velocity velocity, WingData data, SpaceType type);

    public virtual void AddForce(Vector2 force)
    {
        AirplaneBody ??= Helper?.body;
        if (AirplaneBody == null) return;
        AirplaneBody.AddForceAtPosition(transform.TransformDirection(force), transform.position);
    }
}

/// <summary>A fixed wing: plate force, profile lift from the forward airflow, and drag.</summary>
public class StatickWingsController : SurfaceWingsController
{
    public bool lock_physics;
    public bool gravityUse = true;

    protected override void Awake()
    {
        base.Awake();
        lock_physics = controltype < ControlType.Advanced;
    }

    protected override void Start()
    {
        if (Helper is { isBot: false }) _forceKoeff = new MainWingForceKoeff();
        gravityUse = !FlightSession.Modifier(Game.Params.GameModifierTypes.Gravitation);
    }

    public override void Rotate(bool controlSet, Vector2 direction) { }

    public override Vector3 Force(Velocity velocity, WingData data, SpaceType type)
    {
        if (lock_physics) return Vector3.Zero;
        var f = WingMath.PlateForce(velocity, data.Get(type));
        if (gravityUse) f.Y += MathF.Abs(Pitch.ProfileAspect * Air.Dencity * velocity.air.X);
        f *= _forceKoeff.Value;
        float ax = velocity.air.X;
        f.X += Forcer.Drag_Aspect * Air.Dencity * ax * ax * ax;
        return f;
    }

    public override void AddForce(Vector2 force)
    {
        if (lock_physics) return;
        base.AddForce(force);
    }
}

/// <summary>The tail surface steered by the PID regulator towards the stick direction.</summary>
public class AdvancedWingsController : SurfaceWingsController
{
    public bool isBot = true;
    public PID regualtor = new();
    public Vector2 OldDirection = Vector2.UnitX;
    /// <summary>When set, the tail steers here instead of the stick (the airplane climbs before it turns round).</summary>
    public Vector2? holdDirection;

    protected override void Awake()
    {
        base.Awake();
        isBot = Helper?.isBot ?? true;
        if (!isBot) _forceKoeff = new MainRudderForceKoeff();
        regualtor.Create(new PIDSettings
        {
            updatePerFrame = Pitch.PID_Regulator.updatePerFrame,
            Kp = Pitch.PID_Regulator.Kp,
            Ki = Pitch.PID_Regulator.Ki,
            Kd = Pitch.PID_Regulator.Kd,
            maxOutput = Pitch.PitchAngle,
            iSaturatedValue = isBot ? new NullPIDSaturatedValue() : new MainPIDSaturatedValue(),
        });
    }

    /// <summary>The error the regulator sees: nose to wanted direction in the airplane's own frame, plus the 4° trim.</summary>
    public float PitchError(Vector2 forward) => WingMath.PitchError(forward, OldDirection, WingMath.MirrorSign(AirplaneRoot()));

    public override void Rotate(bool controlSet, Vector2 direction)
    {
        if (controlSet) OldDirection = direction;
        var forward = AirplaneForward();
        float e = holdDirection is Vector2 hold ? WingMath.PitchError(forward, hold, WingMath.MirrorSign(AirplaneRoot())) : PitchError(forward);
        if (MathF.Abs(e) < Pitch.zeroPitchAngle)
        {
            transform.localRotation = 0f;
            return;
        }
        regualtor.PushError(MathF.Abs(e));
        transform.localRotation = -MathF.Sign(e) * regualtor.saturatedValue;
    }

    private Vector2 AirplaneForward() => AirplaneRoot().right;

    private Transform AirplaneRoot() => Helper is Behaviour b ? b.transform : transform.root;

    public override Vector3 Force(Velocity velocity, WingData data, SpaceType type) =>
        WingMath.PlateForce(velocity, data.Get(type)) * _forceKoeff.Value;
}

/// <summary>Direct deflection: the tail follows the sine of the stick's angle.</summary>
public class ProfiWingsController : SurfaceWingsController
{
    protected override void Awake()
    {
        base.Awake();
        if (Helper is { isBot: false }) _forceKoeff = new MainRudderForceKoeff();
    }

    public override void Rotate(bool controlSet, Vector2 direction)
    {
        float a = WingMath.SignedAngle(Vector2.UnitX, direction) * MathF.PI / 180f;
        transform.localRotation = -Pitch.PitchAngle * MathF.Sin(a);
    }

    public override Vector3 Force(Velocity velocity, WingData data, SpaceType type) =>
        WingMath.PlateForce(velocity, data.Get(type)) * _forceKoeff.Value;
}

/// <summary>Beginner steering: turns the whole airplane towards the stick, no surface forces.</summary>
public class BeginnerWingsController : Behaviour, IWingsContol
{
    public float aspect = 0.1f;
    public float zero_aspect = 0.2f;
    private Transform? AirplaneBody;
    public IWingForceKoeff? _forceKoeff;

    public IWingForceKoeff forceKoeff => _forceKoeff ?? new NullWingForceKoeff();

    protected override void Awake() => AirplaneBody = (GetComponentInParent<IAirplaneControlHelper>() as Behaviour)?.transform ?? transform.root;

    public void Rotate(bool controlSet, Vector2 direction)
    {
        if (!controlSet || AirplaneBody == null) return;
        // The nose, not the rotation angle: a mirrored airplane's nose points opposite its angle.
        float e = WingMath.SignedAngle(AirplaneBody.right, direction);
        if (MathF.Abs(e) < zero_aspect * 0.5f) return;
        float g = aspect * Pitch.PitchAngle;
        float h = MathF.Abs(e) < g ? MathF.Exp(-MathF.Abs(e)) : 1f;
        AirplaneBody.Rotate(MathF.Sign(e) * g * h);
    }

    public Vector3 Force(Velocity velocity, WingData data, SpaceType type) => Vector3.Zero;

    public void AddForce(Vector2 force) { }
}
