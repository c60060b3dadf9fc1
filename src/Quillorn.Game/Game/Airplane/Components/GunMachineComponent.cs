namespace Game.Airplane.Components;

/// <summary>A machine gun or cannon slot (its firing lives with the guns).</summary>
public class GunMachineComponent : BaseComponent
{
    public static List<GunMachineComponent> Instances { get; } = new();

    public override string ComponentName => "Пулемет";

    protected override void Awake()
    {
        if (!Instances.Contains(this)) Instances.Add(this);
    }

    protected override void OnDestroy() => Instances.Remove(this);

    /// <summary>Forms the gun pairs at assembly.</summary>
    public static void CreatePairs() { }

    public void less_80() => BaseFunctionCall(LastIndex.Get(true));

    public void full_0() => BaseFunctionCall(LastIndex.Get(true));

    public static new void Clear() => Instances.Clear();
}
