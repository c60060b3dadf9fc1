using Game.Airplane.Upgrade;
using Game.Load;
using static Game.Airplane.Params;

namespace Game.Airplane.Components;

/// <summary>
/// A fuel tank. The tanks share the fuel: the burn takes from the highest-priority tank first, and
/// once a burn step finds every tank empty the fuel thrust factor drops to 0.
/// </summary>
public class FuelTankComponent : BaseComponent
{
    public static List<FuelTankComponent> Instances => AirplaneParts.Of<FuelTankComponent>();

    /// <summary>1 while there is fuel, 0 when none is left.</summary>
    public static ushort TractiveEffortValue
    {
        get => AirplaneParts.Current.FuelTractiveEffortValue;
        set
        {
            AirplaneParts.Current.FuelTractiveEffortValue = value;
            if (value != 0) return;
            var helper = MainAirplaneControlHelper.Instance;
            helper?.FuelUpgrade?.IStopUpdate();
            AirplaneMessages.AddButtonText("FuelEmpty");
            helper?.PropellerUpgrade?.SetAnimatorState(PropellerUpgrade.States.Stop);
        }
    }

    public short _priorityDecresement;
    public FuelUpgrade? fuelUpgrade;
    public FuelTankVolumeNewUpgradeData _fuelTankVolumeNewUpgradeData = new();
    private float _activeCapacity;
    private bool _isDead;

    public override string ComponentName => "Топливный бак";

    public float Capacity => _fuelTankVolumeNewUpgradeData.m_max_size;

    public float ActiveCapacity
    {
        get => _activeCapacity;
        set => _activeCapacity = Math.Max(0f, value);
    }

    public bool IsEmpty => ActiveCapacity <= 0;

    public bool IsDead
    {
        get => _isDead;
        set
        {
            if (_isDead || !value) return;
            _isDead = true;
            ActiveCapacity = 0;
        }
    }

    public static bool IsEmptyAtAll
    {
        get
        {
            foreach (var t in Instances) if (!t.IsEmpty) return false;
            return true;
        }
    }

    /// <summary>What all tanks hold when full.</summary>
    public static float CapacityAtAll
    {
        get
        {
            float s = 0;
            foreach (var t in Instances) s += t.Capacity;
            return s;
        }
    }

    /// <summary>
    /// <paramref name="fuel"/> as the gauge shows it: a share of this airplane's full tanks, so the
    /// gauge reads full at the start whatever the airplane carries (a share of one fixed size left
    /// small airplanes' gauges half empty on a full tank).
    /// </summary>
    public static float GaugeFraction(float fuel)
    {
        float full = CapacityAtAll;
        return full > 0 ? fuel / full : 0f;
    }

    public static float ActiveCapacityAtAll
    {
        get
        {
            float s = 0;
            foreach (var t in Instances) s += t.ActiveCapacity;
            return s;
        }
    }

    protected override void Awake()
    {
        if (!Instances.Contains(this)) Instances.Add(this);
    }

    protected override void OnDestroy() => Instances.Remove(this);

    protected override void StartComponent()
    {
        fuelUpgrade ??= MainAirplaneControlHelper.Instance?.FuelUpgrade;
        if (fuelUpgrade != null)
            _fuelTankVolumeNewUpgradeData = new FuelTankVolumeNewUpgradeData { m_max_size = fuelUpgrade.GetAddData(AirplaneLoadController.CurrentType) };
        ActiveCapacity = Capacity;
        base.StartComponent();
    }

    public override void RequestHp(Action<int> setHp)
    {
        var up = fuelUpgrade ?? MainAirplaneControlHelper.Instance?.FuelUpgrade;
        if (up != null) setHp(up.GetData(AirplaneLoadController.CurrentType));
    }

    public static void SortByPriorityDecreasement() => Instances.Sort(static (a, b) => b._priorityDecresement.CompareTo(a._priorityDecresement));

    /// <summary>Burns <paramref name="value"/> from the tanks in list order.</summary>
    public static void DecreaseActiveCapacityAtAll(float value)
    {
        if (value < 0 || Instances.Count == 0 || TractiveEffortValue == 0) return;
        if (IsEmptyAtAll)
        {
            TractiveEffortValue = 0;
            return;
        }
        for (int i = 0; i < Instances.Count && value > 0; i++)
        {
            var t = Instances[i];
            if (t.IsEmpty) continue;
            if (t.ActiveCapacity >= value)
            {
                t.ActiveCapacity -= value;
                return;
            }
            value -= t.ActiveCapacity;
            t.ActiveCapacity = 0;
        }
    }

    /// <summary>
    /// Fills the tanks in list order up to their capacities, a destroyed tank too: the repair point
    /// mends it, or a one-tank airplane could never refuel again.
    /// </summary>
    public static void FillUp(float value)
    {
        for (int i = 0; i < Instances.Count && value > 0; i++)
        {
            var t = Instances[i];
            float room = Math.Max(0f, t.Capacity - t.ActiveCapacity);
            float add = Math.Min(room, value);
            t.ActiveCapacity += add;
            value -= add;
        }
        if (ActiveCapacityAtAll != 0) TractiveEffortValue = 1;
    }

    /// <summary>Landing with every tank dry earns an achievement.</summary>
    public static event Action? onEmptyLand;

    public static void EmptyLandAchievement()
    {
        if (IsEmptyAtAll) onEmptyLand?.Invoke();
    }

    public void Death()
    {
        if (IsDead) return;
        ActiveCapacity = 0;
        IsDead = true;
        BaseFunctionCall(0);
    }

    public static new void Clear()
    {
        Instances.Clear();
        TractiveEffortValue = 1;
    }
}
