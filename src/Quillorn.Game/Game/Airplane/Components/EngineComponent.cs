/*
 * Turns engine and propeller damage and the boost into one thrust factor for the airplane. Engines
 * and propellers list themselves in Awake and find their partner by tag in StartComponent, so both
 * members of a pair must be awake before either starts. A drop in Value on either side, like a
 * boost change, runs PropellerComponent.ValueRewrite, which recomputes TractiveEffortValue from
 * the whole propeller list. Locking one member of a pair locks the other. A damage step may also
 * start a fire, which LockEngine puts out when the throttle closes. The lists and static factors
 * are kept in AirplaneParts, not in the components.
 */
using Game.Airplane.Upgrade;
using Game.Load;
using static Game.Airplane.Params;

namespace Game.Airplane.Components;

/// <summary>
/// An engine. With its propeller of the same number it pulls the airplane; damage lowers its
/// condition, may set it on fire, and its death locks the pair for good.
/// </summary>
public class EngineComponent : BaseComponent
{
    public enum BoostEventType { Exit = -1, Enter = 1 }

    public static List<EngineComponent> Instances => AirplaneParts.Of<EngineComponent>();

    /// <summary>1.25 while the boost is engaged, 1 otherwise.</summary>
    public static float BoostEffortValue { get => AirplaneParts.Current.BoostEffortValue; private set => AirplaneParts.Current.BoostEffortValue = value; }

    private EngineUpgrade? m_engineUpgrade;
    public EngineUpgradeData EngineUpgradeData = EngineUpgradeData.Empty;
    public bool isEfRunning;
    private bool _thrustForceLocked;
    private float _value = 1f;
    public readonly List<GameObject> _efPrefabs = new();
    /// <summary>
    /// Only a cached position: sorting or removing propellers can make it stale, so PairedPropeller
    /// checks the tag before using it.
    /// </summary>
    public int PropellerIndex = -1;
    private Game.Load.IFlightInput? _input;
    private Action<float>? _lockEngine;

    public override string ComponentName => "Двигатель";

    public EngineUpgrade? EngineUpgrade => m_engineUpgrade ??= MainAirplaneControlHelper.Instance?.EngineUpgrade;

    public float FuelUsage => EngineUpgradeData.FuelUsage;

    public float Value
    {
        get => _value;
        set
        {
            // Condition can only fall, so a milder damage step arriving late cannot heal the
            // engine: after less_40 has set 0.5, the 0.9 of less_70 is ignored and no rewrite
            // runs.
            if (value >= _value) return;
            _value = value;
            PropellerComponent.ValueRewrite();
        }
    }

    public bool ThrustForceLocked
    {
        get => _thrustForceLocked;
        set
        {
            // False is ignored, so a lock cannot be undone here. The flag must be set before the
            // propeller is told, because the propeller locks its engine in return; that second
            // call stops at this test instead of recursing forever.
            if (!value || _thrustForceLocked) return;
            _thrustForceLocked = true;
            var p = PairedPropeller();
            if (p != null) p.ThrustForceLocked = true;
        }
    }

    protected override void Awake()
    {
        if (!Instances.Contains(this)) Instances.Add(this);
    }

    protected override void OnDestroy()
    {
        Instances.Remove(this);
        // Unsubscribes from the input object stored at start, not from whatever Flight.Current
        // holds by now; both fields are still null if StartComponent never ran.
        if (_input != null && _lockEngine != null) _input.onSliderValueChanged -= _lockEngine;
    }

    protected override void StartComponent()
    {
        var tag = ComponentTag;
        if (tag < AirplaneTagName.Engine0 || tag > AirplaneTagName.Engine3)
            throw new InvalidOperationException($"Can't identify Engine with tag [{tag}]");
        // An engine's tag plus 11 is its propeller's tag, and PropellerComponent subtracts the
        // same 11 to come back. Reordering the tag enum means changing every place that uses this
        // offset.
        var propTag = tag + 11;
        if (PairedPropeller() == null) throw new InvalidOperationException($"Can't identify Propeller with tag [{propTag}]");
        FindPropellerIndex();
        var up = EngineUpgrade;
        EngineUpgradeData = up != null ? up.GetData(AirplaneLoadController.CurrentType, tag) : EngineUpgradeData.Empty;
        base.StartComponent();
        _input = Game.Load.Flight.Current.Input;
        _lockEngine = LockEngine;
        if (_input != null) _input.onSliderValueChanged += _lockEngine;
    }

    public PropellerComponent? PairedPropeller()
    {
        var propTag = ComponentTag + 11;
        var list = PropellerComponent.Instances;
        // The cached index counts only if it is in range and still points at the right tag;
        // otherwise the scan below finds the propeller, without updating the cache.
        if (PropellerIndex >= 0 && PropellerIndex < list.Count && list[PropellerIndex].ComponentTag == propTag) return list[PropellerIndex];
        foreach (var p in list) if (p.ComponentTag == propTag) return p;
        return null;
    }

    /// <summary>Where the paired propeller sits in <see cref="PropellerComponent.Instances"/> (-1: none); redone after the assembly sorts the list.</summary>
    public void FindPropellerIndex()
    {
        PropellerIndex = -1;
        var propTag = ComponentTag + 11;
        var list = PropellerComponent.Instances;
        for (int i = 0; i < list.Count; i++)
            if (list[i].ComponentTag == propTag) { PropellerIndex = i; return; }
    }

    public static void CallBoostEvent(BoostEventType eventType)
    {
        // Anything other than Enter gives 1, including numbers outside the enum that come through
        // the int overload.
        BoostEffortValue = eventType == BoostEventType.Enter ? 1.25f : 1f;
        PropellerComponent.ValueRewrite();
    }

    public static void CallBoostEvent(int eventType) => CallBoostEvent((BoostEventType)eventType);

    /// <summary>Locks every engine (the air fight's time-out).</summary>
    public static void Lock()
    {
        for (int i = 0; i < Instances.Count; i++) Instances[i].ThrustForceLocked = true;
    }

    public void EngineFire()
    {
        // A dead engine cannot catch fire, and one already burning is not reported to the upgrade
        // again.
        if (_value <= 0 || isEfRunning) return;
        isEfRunning = true;
        EngineUpgrade?.SetNewEngineFired(this);
    }

    /// <summary>Closing the throttle on a burning engine kills it to put the fire out.</summary>
    public void LockEngine(float module)
    {
        // Subscribed to the throttle slider, so it runs on its changes; a setting of 0.01 or less
        // counts as closed.
        if (module > 0.01f || !isEfRunning || IsDestroyed) return;
        // Damage equal to the remaining hit points, so that nothing is left of the armor.
        if (Armor != null && Armor.HP > 0) Armor.DecreaseHP(Armor.HP);
        EngineUpgrade?.FreeComponentFromFire(this);
        isEfRunning = false;
        foreach (var fx in _efPrefabs) if (fx != null && fx) Destroy(fx);
        _efPrefabs.Clear();
    }

    private void Effect(float chance)
    {
        // An index of -1 means there is nothing to show for this step, and the fire roll is
        // skipped with it.
        int index = LastIndex.Get(true);
        if (index == -1) return;
        CallTextInfo(index);
        if (Rng.value <= chance)
        {
            // The engine counts as burning only if CallFxEffects returns true; the effect object
            // itself arrives through OnFireLoaded.
            if (CallFxEffects(index, OnFireLoaded)) EngineFire();
        }
        SpawnStepObject(index);
    }

    // The airplane's one fire burns on the engine that caught it, not where the airplane keeps it.
    private void OnFireLoaded(GameObject go)
    {
        _efPrefabs.Add(go);
        // The engine may have been destroyed before the effect arrives, and then there is no
        // transform to attach it to.
        if (this == null || !this) return;
        go.transform.SetParent(transform, false);
        go.transform.localPosition = Vector2.Zero;
    }

    /// <summary>
    /// The fire chance climbs with each step, from 5 % here to 60 % in less_10, while Value changes
    /// only from less_80 to less_40 and then stays at 0.5 until full_0.
    /// </summary>
    public void less_90() => Effect(0.05f);
    public void less_80() { Value = 0.95f; Effect(0.1f); }
    public void less_70() { Value = 0.9f; Effect(0.15f); }
    public void less_60() { Value = 0.8f; Effect(0.2f); }
    public void less_50() { Value = 0.7f; Effect(0.25f); }
    public void less_40() { Value = 0.5f; Effect(0.3f); }
    public void less_30() => Effect(0.35f);
    public void less_20() => Effect(0.4f);
    public void less_10() => Effect(0.6f);

    public void full_0()
    {
        // Zero has to come before Effect: the chance of 1.1 beats any roll between 0 and 1, so the
        // fire effect is requested, but EngineFire sees a dead engine and does not mark it as
        // burning.
        Value = 0f;
        Effect(1.1f);
        if (!ThrustForceLocked) ThrustForceLocked = true;
    }

    public static new void Clear() => Instances.Clear();
}

/// <summary>A propeller: the pairs' combined pull is the fourth thrust factor.</summary>
public class PropellerComponent : BaseComponent
{
    public static List<PropellerComponent> Instances => AirplaneParts.Of<PropellerComponent>();

    /// <summary>Boost × mean over the pairs of engine force × propeller force.</summary>
    public static float TractiveEffortValue { get => AirplaneParts.Current.PropellerTractiveEffortValue; private set => AirplaneParts.Current.PropellerTractiveEffortValue = value; }

    public float maxKoeff = 1f;
    public float minKoeff = 0.4f;
    private PropellerUpgrade? propellerUpgrade;
    public PropellerUpgradeData _propellerUpgradeData = new();
    public EngineComponent? EnginePair;
    private float _value = 1f;
    private bool _thrustForceLocked;

    public override string ComponentName => "Винт";

    public float Value
    {
        get => _value;
        set
        {
            if (value >= _value) return;
            _value = value;
            ValueRewrite();
        }
    }

    public bool ThrustForceLocked
    {
        get => _thrustForceLocked;
        set
        {
            // Mirrors the engine's lock: the flag goes up first so the call back from the engine
            // ends here. The stop animation is chosen by position in Instances, so the list order
            // must match the order the upgrade expects.
            if (!value || _thrustForceLocked) return;
            _thrustForceLocked = true;
            Value = 0f;
            (propellerUpgrade ?? MainAirplaneControlHelper.Instance?.PropellerUpgrade)?.SetStopAnimatorState(Instances.IndexOf(this));
            // EnginePair is null until StartComponent has run, so an earlier lock looks the engine
            // up by tag.
            var e = EnginePair ?? FindEngine();
            if (e != null) e.ThrustForceLocked = true;
        }
    }

    protected override void Awake()
    {
        if (!Instances.Contains(this)) Instances.Add(this);
    }

    protected override void OnDestroy() => Instances.Remove(this);

    private EngineComponent? FindEngine()
    {
        var engineTag = ComponentTag - 11;
        foreach (var e in EngineComponent.Instances) if (e.ComponentTag == engineTag) return e;
        return null;
    }

    protected override void StartComponent()
    {
        var tag = ComponentTag;
        if (tag < AirplaneTagName.Propeller0 || tag > AirplaneTagName.Propeller3)
            throw new InvalidOperationException($"Can't identify Propeller with tag [{tag}]");
        EnginePair = FindEngine() ?? throw new InvalidOperationException($"Can't identify Engine with tag [{tag - 11}]");
        propellerUpgrade = MainAirplaneControlHelper.Instance?.PropellerUpgrade;
        _propellerUpgradeData = propellerUpgrade != null ? propellerUpgrade.GetData(AirplaneLoadController.CurrentType, tag) : new PropellerUpgradeData();
        StartCoroutine(RewriteWhenLoaded());
        base.StartComponent();
    }

    private System.Collections.IEnumerator RewriteWhenLoaded()
    {
        // The forces come from upgrade data that each component fills in at its own start, so the
        // first computation waits for loading to finish.
        yield return MainAirplaneControlHelper.LoadAwait;
        ValueRewrite();
    }

    public static void ValueRewrite()
    {
        var list = Instances;
        // With no propellers the factor keeps its last value, which also avoids dividing by zero.
        if (list.Count == 0) return;
        float sum = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            var e = p.EnginePair;
            float ef = e != null ? e.EngineUpgradeData.GetForce(e.Value) : 0f;
            sum += ef * p._propellerUpgradeData.GetValue(p._value);
        }
        // Divides by all propellers, so a pair giving nothing still lowers the mean. Two pairs
        // with products 1 and 0.5 give 0.75, or 0.9375 with the boost at 1.25.
        TractiveEffortValue = EngineComponent.BoostEffortValue * sum / list.Count;
    }

    /// <summary>
    /// Maps the clamped Procent onto minKoeff to maxKoeff: with the defaults, 0.5 gives 0.4 + 0.6 ×
    /// 0.5 = 0.7. The Value setter then drops any result that is not lower than the current one.
    /// </summary>
    private float SlideValue() => minKoeff + (maxKoeff - minKoeff) * Math.Clamp(Procent, 0f, 1f);

    public void Slide()
    {
        Value = SlideValue();
        LastIndex.Get(true);
    }

    public void Slide_less_50()
    {
        Value = SlideValue();
        BaseFunctionCall(LastIndex.Get(true));
    }

    public void full_0()
    {
        if (!ThrustForceLocked) ThrustForceLocked = true;
        BaseFunctionCall(LastIndex.Get(true));
    }

    public static new void Clear()
    {
        Instances.Clear();
        // Needed because ValueRewrite leaves the factor alone while the list is empty; 1 is
        // neutral.
        TractiveEffortValue = 1f;
    }
}
