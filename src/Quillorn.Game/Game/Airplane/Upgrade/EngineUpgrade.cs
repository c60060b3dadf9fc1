/*
 * Looks up engine and propeller figures by saved upgrade level, and runs two live effects: engine
 * fire and propeller spin. SetNewEngineFired registers a burning engine and starts a repeating
 * damage tick for the first one; FreeComponentFromFire takes an engine out and stops the tick when
 * none is left. Propeller animations follow the throttle slider, and triggers are sent only when a
 * propeller's remembered state changes. Animators and propellers are matched by index, so the
 * order of the propeller list matters here.
 */
using Frame;
using Game.Airplane.Components;
using Game.Load;
using static Game.Airplane.Params;

namespace Game.Airplane.Upgrade;

/// <summary>One engine level: force curve over the engine's condition and fuel use at full throttle.</summary>
public sealed class EngineUpgradeData
{
    public ForceCurve? m_koeff_force;
    /// <summary>Fuel used per flight step (0.02 s) at full throttle.</summary>
    public float m_fuelUsage;

    public float FuelUsage => m_fuelUsage;

    /// <summary>
    /// A missing curve, or one without keys, gives no force instead of failing.
    /// </summary>
    public float GetForce(float input) => m_koeff_force == null || m_koeff_force.length == 0 ? 0f : m_koeff_force.Evaluate(input);

    public static EngineUpgradeData Empty => new();
}

/// <summary>The engines' upgrade data by level, and the fire that burns damaged engines.</summary>
public class EngineUpgrade : Behaviour, IUpdatable
{
    public EngineUpgradeData[] m_data = [];
    public float engineFireInvokeStepTime = 1f;
    public float engineFireEngineDmg = 0.05f;
    private bool _efIsRunning;
    /// <summary>
    /// A null entry is a free slot. Engines are cleared in place, so the damage tick can release
    /// one while it walks the array.
    /// </summary>
    private EngineComponent?[] _firedEngines = [];

    public bool FireLoopRunning => _efIsRunning;

    protected override void Start() => EnsureSlots();

    private void EnsureSlots()
    {
        // The array only grows, to four slots or more, and resizing keeps the burning engines
        // where they are.
        if (_firedEngines.Length < Math.Max(4, EngineComponent.Instances.Count))
            Array.Resize(ref _firedEngines, Math.Max(4, EngineComponent.Instances.Count));
    }

    public EngineUpgradeData GetData(AirplaneType airplane, AirplaneTagName slot) => UpgradeLevels.At(m_data, UpgradeLevels.Get(airplane, slot));

    public void SetNewEngineFired(EngineComponent e)
    {
        EnsureSlots();
        // The caller must set isEfRunning first, or the engine is ignored. An engine already
        // listed is not added again, as a second slot would double its damage.
        if (!e.isEfRunning || Array.IndexOf(_firedEngines, e) >= 0) return;
        int free = Array.FindIndex(_firedEngines, x => x == null);
        if (free < 0) return;
        _firedEngines[free] = e;
        int filled = 0;
        foreach (var x in _firedEngines) if (x != null) filled++;
        // Only the first burning engine starts the tick; another start would stack a second
        // repeating call.
        if (!_efIsRunning && filled == 1) IStartUpdate();
    }

    public void FreeComponentFromFire(EngineComponent e)
    {
        for (int i = 0; i < _firedEngines.Length; i++)
            if (ReferenceEquals(_firedEngines[i], e)) _firedEngines[i] = null;
        e.isEfRunning = false;
        if (_efIsRunning && Array.TrueForAll(_firedEngines, x => x == null)) IStopUpdate();
    }

    public void IStartUpdate()
    {
        _efIsRunning = true;
        InvokeRepeating(nameof(EngineFireUpdate), 0f, engineFireInvokeStepTime);
    }

    public void IStopUpdate()
    {
        _efIsRunning = false;
        CancelInvoke(nameof(EngineFireUpdate));
    }

    private void EngineFireUpdate()
    {
        for (int i = 0; i < _firedEngines.Length; i++)
        {
            var e = _firedEngines[i];
            if (e == null || !e.isEfRunning || e.Armor == null) continue;
            // The share is of the current points and is cut to a whole number: at 0.05 an engine
            // with 200 points loses 10, and one with 190 loses 9 (from 9.5).
            int damage = (int)(engineFireEngineDmg * e.Armor.HP);
            if (damage > 0) e.Armor.DecreaseHP(damage);
            if (e.Armor.HP <= 0) FreeComponentFromFire(e);
        }
    }
}

/// <summary>One propeller level: force curve over the propeller's condition.</summary>
public sealed class PropellerUpgradeData
{
    public ForceCurve? curve_koeff_force;

    public float GetValue(float input) => curve_koeff_force == null || curve_koeff_force.length == 0 ? 0f : curve_koeff_force.Evaluate(input);
}

/// <summary>The propellers' upgrade data by level and their spin animations.</summary>
public class PropellerUpgrade : Behaviour
{
    /// <summary>
    /// The values are indexes into _statesNames, so 1 - s picks the opposite trigger.
    /// </summary>
    public enum States { Start = 0, Stop = 1 }

    public PropellerUpgradeData[] m_data = [];
    /// <summary>One spin animator per propeller, in propeller-list order.</summary>
    public IPropellerAnimator?[] animators = [];
    private States[] _lastStatus = [];
    private static readonly string[] _statesNames = ["Start", "Stop"];
    private Game.Load.IFlightInput? _input;

    public States LastStatus(int i) => i >= 0 && i < _lastStatus.Length ? _lastStatus[i] : States.Stop;

    protected override void Awake() => ResetStates();

    private void ResetStates()
    {
        _lastStatus = new States[animators.Length];
        // A new array would read as Start, which is 0. Without the fill, the first throttle-up
        // would look like no change and send no trigger.
        Array.Fill(_lastStatus, States.Stop);
    }

    protected override void Start()
    {
        if (_lastStatus.Length != animators.Length) ResetStates();
        _input = Game.Load.Flight.Current.Input;
        if (_input != null) _input.onSliderValueChanged += OnThrottle;
    }

    protected override void OnDestroy()
    {
        // Uses the input object kept from Start, so the handler leaves the same object it joined
        // even if the current flight has changed.
        if (_input != null) _input.onSliderValueChanged -= OnThrottle;
    }

    private void OnThrottle(float module) => SetAnimatorState(module > 0.01f ? States.Start : States.Stop);

    public PropellerUpgradeData GetData(AirplaneType airplane, AirplaneTagName slot) => UpgradeLevels.At(m_data, UpgradeLevels.Get(airplane, slot));

    public void SetAnimatorState(States s)
    {
        // A start is refused while TractiveEffortValue is 0; a stop passes.
        if (s == States.Start && FuelTankComponent.TractiveEffortValue == 0) return;
        if (_lastStatus.Length != animators.Length) ResetStates();
        var props = PropellerComponent.Instances;
        for (int i = 0; i < animators.Length; i++)
        {
            // A locked propeller is passed over on a start but still takes a stop. The count test
            // allows for more animators than propellers.
            if (s == States.Start && i < props.Count && props[i].ThrustForceLocked) continue;
            if (_lastStatus[i] == s) continue;
            _lastStatus[i] = s;
            // The opposite trigger is cleared first, so one still pending cannot undo the new
            // state. A start resets "Stop" and then sets "Start".
            animators[i]?.ResetTrigger(_statesNames[1 - (int)s]);
            animators[i]?.SetTrigger(_statesNames[(int)s]);
        }
    }

    public void SetStopAnimatorState(int index)
    {
        if (_lastStatus.Length != animators.Length) ResetStates();
        if (index < 0 || index >= animators.Length || _lastStatus[index] == States.Stop) return;
        _lastStatus[index] = States.Stop;
        animators[index]?.ResetTrigger("Start");
        animators[index]?.SetTrigger("Stop");
    }

    public void SetStopAnimatorState()
    {
        for (int i = 0; i < animators.Length; i++) SetStopAnimatorState(i);
    }
}
