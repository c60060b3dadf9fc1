/*
 * Ties one airplane surface to the flight. Start resolves the airplane and the surface's areas,
 * picks a force and steering strategy, then starts two repeating loops. The force loop measures
 * airflow in the surface's own axes, has the strategy turn it into a force and hands that back to
 * be applied. The steering loop rotates the surface, which changes the axes the next measurement
 * uses.
 */
using Frame;
using Game.Load;
using static Game.Airplane.Params;

using Game.Airplane.Controls.Wings;

namespace Game.Airplane.Controls;

/// <summary>
/// One surface of an airplane. Every 0.02 s it measures the airflow in its own axes and applies
/// the force its controller computes at its own position (lift, drag and, off the centre of mass,
/// pitching torque); a second 0.02 s loop hands the stick to the controller.
/// </summary>
public partial class WingController : Behaviour, IUpdatable
{
    public IAirplaneControlHelper? airplaneHelper;
    public Velocity velocity;
    private SpaceType m_wingSpaceType = SpaceType.Normal;
    public WingData? data;
    public IWingInput? wingInput;
    public IWingsContol? wingcontroller;
    private Game.Load.IFlightInput? _input;
    private Action<string, Action?>? _flapHandler;

    public SpaceType WingSpaceType
    {
        get => m_wingSpaceType;
        set
        {
            m_wingSpaceType = value;
            Game.Load.Flight.Current.Gauges.PublishWingSpace(value);
        }
    }

    protected override void Start()
    {
        airplaneHelper = GetComponentInParent<IAirplaneControlHelper>()
            ?? throw new InvalidOperationException($"Surface '{name}' has no airplane above it");
        data = GetComponent<WingData>() ?? throw new InvalidOperationException($"Surface '{name}' has no WingData");
        MeasureVelocity();
        wingcontroller = AddController();
        wingInput = GetComponent<IWingInput>();
        // An input component already on the object wins; only a player surface without one gets
        // the stick and listens for the flaps button. A bot surface without one keeps a null
        // input, so UpdateControl does nothing.
        if (wingInput == null && !airplaneHelper.isBot)
        {
            wingInput = gameObject.AddComponent<UiWingInput>();
            _input = Game.Load.Flight.Current.Input;
            _flapHandler = WingTypeChange;
            if (_input != null) _input.onButtonPressed += _flapHandler;
        }
        IStartUpdate();
    }

    protected override void OnDestroy()
    {
        // Unsubscribes with the stored input and delegate, so the pair matches the subscription
        // even if the current flight has changed.
        if (_input != null && _flapHandler != null) _input.onButtonPressed -= _flapHandler;
    }

    private IWingsContol AddController()
    {
        // A fixed surface ignores the control type here, though its controller still returns zero
        // force below Advanced.
        if (!data!.Rotatable) return gameObject.AddComponent<StatickWingsController>();
        return controltype switch
        {
            ControlType.Advanced => gameObject.AddComponent<AdvancedWingsController>(),
            ControlType.Profi => gameObject.AddComponent<ProfiWingsController>(),
            ControlType.Beginner => gameObject.AddComponent<BeginnerWingsController>(),
            _ => gameObject.AddComponent<StatickWingsController>(),
        };
    }

    public void IStartUpdate()
    {
        InvokeRepeating(nameof(IUpdate), 0f, 0.02f);
        // Only a bot's fixed surface goes without the steering loop.
        if (airplaneHelper == null || !airplaneHelper.isBot || (data != null && data.Rotatable))
            InvokeRepeating(nameof(UpdateControl), 0f, 0.02f);
    }

    public void IStopUpdate()
    {
        CancelInvoke(nameof(IUpdate));
        CancelInvoke(nameof(UpdateControl));
    }

    public void MeasureVelocity()
    {
        var v = airplaneHelper?.body?.velocity ?? Vector2.Zero;
        // Air moves opposite to the body: flying at (50, 0) with an unrotated surface gives air
        // (-50, 0), whose signed square -2500 makes the plate force a drag.
        velocity = new Velocity(-transform.InverseTransformDirection(v));
    }

    private void IUpdate()
    {
        if (wingcontroller == null || data == null) return;
        MeasureVelocity();
        var f = wingcontroller.Force(velocity, data, m_wingSpaceType);
        wingcontroller.AddForce(new Vector2(f.X, f.Y));
    }

    private void UpdateControl()
    {
        if (wingcontroller == null || wingInput == null) return;
        wingcontroller.Rotate(wingInput.controlSet, wingInput.direction);
    }

    public void SetUp(WingSetUpData setUp)
    {
        transform.localRotation = setUp.euler;
        // Turning the surface turned its axes, so the stored airflow must be measured again.
        MeasureVelocity();
    }

    public void WingTypeChange(string buttonName, Action? callback)
    {
        if (buttonName != Strings.eventname_flaps) return;
        if (WingsTypeChange()) callback?.Invoke();
    }

    public bool WingsTypeChange()
    {
        // Steerable surfaces refuse, so they never run the button's callback.
        if (data == null || data.Rotatable) return false;
        WingSpaceType = m_wingSpaceType == SpaceType.Normal ? SpaceType.Flap : SpaceType.Normal;
        return true;
    }
}
