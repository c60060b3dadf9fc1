namespace Game.Airplane.Components;

/// <summary>
/// Shared bookkeeping of the surface parts: each part's condition only goes down, and the class
/// publishes the mean condition of all its parts.
/// </summary>
public abstract class SurfaceComponentBase<T> : BaseComponent where T : SurfaceComponentBase<T>
{
    public static List<T> Instances => AirplaneParts.Of<T>();

    private float _value = 1f;

    public float Value
    {
        get => _value;
        set
        {
            if (value > _value) return;
            _value = value;
            Recompute();
        }
    }

    protected static float Mean()
    {
        if (Instances.Count == 0) return 1f;
        float s = 0;
        foreach (var c in Instances) s += c._value;
        return s / Instances.Count;
    }

    protected abstract void Recompute();

    /// <summary>Sets the condition even if higher; only "full_0" of the rudder uses it.</summary>
    protected void ForceValue(float v)
    {
        _value = v;
        Recompute();
    }

    protected override void Awake()
    {
        if (!Instances.Contains((T)this)) Instances.Add((T)this);
    }

    protected override void OnDestroy() => Instances.Remove((T)this);
}

/// <summary>A wing: its condition feeds the lift factor of the fixed wings.</summary>
public class WingComponent : SurfaceComponentBase<WingComponent>
{
    public static float AirfoilLiftValue { get => AirplaneParts.Current.WingLiftValue; private set => AirplaneParts.Current.WingLiftValue = value; }

    public override string ComponentName => "Крыло";

    protected override void Recompute() => AirfoilLiftValue = Mean();

    public void less_30()
    {
        Value = 0.75f;
        BaseFunctionCall(LastIndex.Get(true));
    }

    public void full_0()
    {
        Value = 0.2f;
        BaseFunctionCall(LastIndex.Get(true));
    }

    public static new void Clear()
    {
        Instances.Clear();
        AirfoilLiftValue = 1f;
    }
}

/// <summary>A tail surface: its condition feeds the force of the rotatable tail surface.</summary>
public class RudderComponent : SurfaceComponentBase<RudderComponent>
{
    public static float AirfoilLiftValue { get => AirplaneParts.Current.RudderLiftValue; private set => AirplaneParts.Current.RudderLiftValue = value; }

    public override string ComponentName => "Руль высоты";

    protected override void Recompute() => AirfoilLiftValue = Mean();

    public void Slide()
    {
        Value = Procent;
        LastIndex.Get(true);
    }

    public void Slide_less_50()
    {
        Value = Procent;
        BaseFunctionCall(LastIndex.Get(true));
    }

    public void full_0()
    {
        ForceValue(0f);
        BaseFunctionCall(LastIndex.Get(true));
    }

    public static new void Clear()
    {
        Instances.Clear();
        AirfoilLiftValue = 1f;
    }
}

/// <summary>The elevator linkage: its condition limits how far the tail surface may deflect.</summary>
public class ElevatorControlComponent : SurfaceComponentBase<ElevatorControlComponent>
{
    public static float TractiveEffortValue { get => AirplaneParts.Current.ElevatorTractiveEffortValue; private set => AirplaneParts.Current.ElevatorTractiveEffortValue = value; }

    public override string ComponentName => "Тяга руля высоты";

    protected override void Recompute() => TractiveEffortValue = Mean();

    public void Slide()
    {
        Value = Procent;
        LastIndex.Get(true);
    }

    public void Slide_less_50()
    {
        Value = Procent;
        BaseFunctionCall(LastIndex.GetMax(true));
    }

    public void full_0() => BaseFunctionCall(LastIndex.Get(true));

    public static new void Clear()
    {
        Instances.Clear();
        TractiveEffortValue = 1f;
    }
}
