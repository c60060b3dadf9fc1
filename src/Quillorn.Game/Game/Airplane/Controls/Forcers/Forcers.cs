using Game.Airplane.Components;
using static Game.Airplane.Params;

namespace Game.Airplane.Controls.Forcers;

/// <summary>Turns the state of the components into a push on the airplane.</summary>
public interface IForcer
{
    float aspect { get; }
    /// <summary>This step's factors, freshly built on each read.</summary>
    float[] baseKoeffs { get; }
    Vector2 Module(float[] koeffs);
    void AddForce(Vector2 module);
}

public static class ForcerMath
{
    /// <summary>Product of all elements; 0 for an empty array.</summary>
    public static float Product(float[] koeffs)
    {
        if (koeffs.Length == 0) return 0f;
        float p = 1f;
        for (int i = 0; i < koeffs.Length; i++) p *= koeffs[i];
        return p;
    }

    public static float Throttle()
    {
        var input = Game.Load.Flight.Current.Input;
        return input != null ? input.Module : 0f;
    }
}

/// <summary>Never pushes.</summary>
public class NullForcer : Behaviour, IForcer
{
    public float m_aspect;
    public float aspect => m_aspect;
    public float[] baseKoeffs => [m_aspect];
    public Vector2 Module(float[] koeffs) => Vector2.Zero;
    public void AddForce(Vector2 module) { }
}

/// <summary>
/// The forcer used in play: a force along the nose of
/// 200 × alive × fuel × propellers × pilot × air density × throttle.
/// </summary>
public class RigitForcer : Behaviour, IForcer
{
    private IFlightBody? _body;
    // Reused so the step allocates nothing; the values are rebuilt on every read.
    private readonly float[] _koeffs = new float[6];

    public float aspect => Forcer.Aspect;

    public float[] baseKoeffs
    {
        get
        {
            _koeffs[0] = Forcer.Aspect;
            _koeffs[1] = MainAirplaneController.Instance is { } c && c.AliveStatus != AliveStatus.Ok ? 0f : 1f;
            _koeffs[2] = FuelTankComponent.TractiveEffortValue;
            _koeffs[3] = PropellerComponent.TractiveEffortValue;
            _koeffs[4] = PilotComponent.MainControlValue;
            _koeffs[5] = Air.Dencity * ForcerMath.Throttle();
            return _koeffs;
        }
    }

    protected override void Awake() => _body = GetComponent<IAirplaneControlHelper>()?.body ?? GetComponent<IFlightBody>();

    public Vector2 Module(float[] koeffs) => transform.right * ForcerMath.Product(koeffs);

    public void AddForce(Vector2 module)
    {
        _body ??= GetComponent<IAirplaneControlHelper>()?.body ?? GetComponent<IFlightBody>();
        _body?.AddForce(module);
    }
}

/// <summary>Beginner steering: moves the airplane directly along its nose while the stick is held.</summary>
public class TransformForcer : Behaviour, IForcer
{
    public float m_aspect = 10f;
    public bool controlIsActive;
    private IFlightBody? _body;
    private Game.Load.IFlightInput? _input;
    private readonly float[] _koeffs = new float[3];

    public float aspect => m_aspect;

    public float[] baseKoeffs
    {
        get
        {
            _koeffs[0] = m_aspect;
            _koeffs[1] = Air.Dencity;
            _koeffs[2] = ForcerMath.Throttle();
            return _koeffs;
        }
    }

    protected override void Awake() => _body = GetComponent<IAirplaneControlHelper>()?.body ?? GetComponent<IFlightBody>();

    protected override void Start()
    {
        _input = Game.Load.Flight.Current.Input;
        if (_input == null) return;
        _input.onTouchJoystick += onTouchDetect;
        onTouchDetect(_input.TouchStarted);
    }

    protected override void OnDestroy()
    {
        if (_input != null) _input.onTouchJoystick -= onTouchDetect;
    }

    public void onTouchDetect(bool active)
    {
        controlIsActive = active;
        if (_body != null) _body.gravityScale = active ? 0f : 1f;
    }

    public Vector2 Module(float[] koeffs)
    {
        if (!controlIsActive) return Vector2.Zero;
        float a = transform.rotation * MathF.PI / 180f;
        float s = MathF.Cos(a) >= 0 ? 1f : -1f;
        return transform.right * (s * m_aspect * ForcerMath.Product(koeffs));
    }

    public void AddForce(Vector2 module)
    {
        if (module.LengthSquared() == 0) return;
        transform.Translate(module, true);
    }
}
