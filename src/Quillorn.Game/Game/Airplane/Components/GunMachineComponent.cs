namespace Game.Airplane.Components;

/// <summary>A machine gun or cannon slot (its firing lives with the guns).</summary>
public class GunMachineComponent : BaseComponent
{
    public static List<GunMachineComponent> Instances { get; } = new();

    public override string ComponentName => "Пулемет";

    /// <summary>Rounds a full belt holds (asset setting) and rounds left.</summary>
    public int maxAmmunition;
    public int Ammunition;

    /// <summary>Raised with the rounds left whenever they change.</summary>
    public event Action<int>? onAmmunitionCountUpdate;

    /// <summary>A fresh belt, unless the gun is destroyed.</summary>
    public bool RestoreAmmunition()
    {
        if (Armor == null || Armor.HP <= 0) return false;
        Ammunition = maxAmmunition;
        onAmmunitionCountUpdate?.Invoke(Ammunition);
        return true;
    }

    /// <summary>Every gun whose armor still has hit points gets a fresh belt (a repair point).</summary>
    public static void RestoreAllAmmunition()
    {
        foreach (var g in Instances) g.RestoreAmmunition();
    }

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
