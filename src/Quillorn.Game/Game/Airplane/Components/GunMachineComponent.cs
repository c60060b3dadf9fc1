using Game.Airplane.Upgrade;
using Game.Fight.Armor;
using Game.Fight.Fire;
using Game.Load;

namespace Game.Airplane.Components;

/// <summary>
/// A machine gun or cannon slot: its type and level from the airplane's gun tables, its belt, and the
/// shooter under its armor. The gun pairs drive it; on its own it only shoots while told to and
/// while it has rounds and hit points.
/// </summary>
public class GunMachineComponent : BaseComponent
{
    public static List<GunMachineComponent> Instances => AirplaneParts.Of<GunMachineComponent>();

    /// <summary>Chance that a hit below 80 % destroys the gun outright.</summary>
    public float deathChance = 0.1f;
    /// <summary>The muzzle flash and the shot report of this gun.</summary>
    public GameObject? fireAnimator;
    public GameObject? fireAudioSource;
    public FireAmmunitionUpgradeData UpgradeAmmunitionData = FireAmmunitionUpgradeData.Empty;
    public FriendFireController? FireController;
    public bool _infinityAmmo;
    public FireUpgradeData _upgradeData;
    private bool _dataLoaded;

    public override string ComponentName => "Пулемет";

    // A gun that does no damage at its level (a level past the table) is left out like a slot switched off.
    public override bool UseThisComponent => useThisComponent && _upgradeData.m_fire_dmg != 0;

    /// <summary>A gun whose armor is gone (or never came) never fires again.</summary>
    public bool IsGunDestroyed => Armor == null || Armor.HP <= 0;

    public bool HasAmmunition => !UpgradeAmmunitionData.IsEmpty;

    protected override void Awake()
    {
        if (!Instances.Contains(this)) Instances.Add(this);
    }

    protected override void OnDisable() => Instances.Remove(this);

    protected override void OnDestroy() => Instances.Remove(this);

    protected override void StartComponent()
    {
        LoadData();
        base.StartComponent();
    }

    /// <summary>Type, level and a full belt from the tables (once).</summary>
    public void LoadData()
    {
        if (_dataLoaded) return;
        _dataLoaded = true;
        _infinityAmmo = AmmoIsInfinite;
        var table = (MainAirplaneControlHelper.Instance ?? GetComponentInParent<MainAirplaneControlHelper>())?.FireUpgrade;
        var type = AirplaneLoadController.CurrentType;
        _upgradeData = table?.GetData(type, ComponentTag) ?? FireUpgradeData.Empty;
        UpgradeAmmunitionData = _infinityAmmo ? FireAmmunitionUpgradeData.Infinity
            : table?.GetAmmunitionData(type, ComponentTag) ?? FireAmmunitionUpgradeData.Empty;
        UpgradeAmmunitionData.Restore();
    }

    /// <summary>The flight's "infinite ammunition" modifier.</summary>
    /// <summary>The flight runs with infinite ammunition (a modifier of its session).</summary>
    public static bool AmmoIsInfinite => FlightSession.Modifier(Game.Params.GameModifierTypes.AmmoInfinity);

    public override void Initialize(ISimpleArmor armor)
    {
        base.Initialize(armor);
        if (armor is Component c) FireController = c.gameObject.GetComponentInChildren<FriendFireController>(true);
    }

    /// <summary>Starts the gun; false when it has no rounds or its shooter will not start yet.</summary>
    public bool SetFire()
    {
        if (FireController == null || !HasAmmunition || IsGunDestroyed) return false;
        if (!FireController.StartFire()) return false;
        float rate = _upgradeData.m_fire_freq;
        if (rate > 0) InvokeRepeating(nameof(Fire), 0f, 1f / rate);
        return true;
    }

    /// <summary>Stops the gun; false when it was not firing.</summary>
    public bool SetStopFire()
    {
        if (FireController == null || !FireController.StopFire()) return false;
        CancelInvoke(nameof(Fire));
        return true;
    }

    /// <summary>One tick of the gun's timer: a shot and a round used, or, destroyed, the belt thrown away.</summary>
    public void Fire()
    {
        if (!IsGunDestroyed)
        {
            FireController?.InvFire();
            if (_infinityAmmo || !UpgradeAmmunitionData.Decrease(1)) return;
        }
        else UpgradeAmmunitionData.Destroy();
        StopShooting();
        PairGunMachineComponents.StopFXFire(this);
    }

    private void StopShooting()
    {
        FireController?.StopFire();
        CancelInvoke(nameof(Fire));
    }

    /// <summary>A fresh belt, unless the gun is destroyed (a repair point).</summary>
    public bool RestoreAmmunition()
    {
        if (IsGunDestroyed) return false;
        if (!_infinityAmmo) UpgradeAmmunitionData.Restore();
        return true;
    }

    /// <summary>Every gun whose armor still has hit points gets a fresh belt.</summary>
    public static void RestoreAllAmmunition()
    {
        foreach (var g in Instances) g.RestoreAmmunition();
    }

    public void less_80()
    {
        var armor = Armor;
        if (armor != null && Rng.value <= deathChance) armor.DecreaseHP_withoutEvents(armor.HP, true);
    }

    public void full_0() => BaseFunctionCall(LastIndex.Get(true));

    /// <summary>
    /// Groups the guns into fire units once the airplane is assembled: sorted by slot (machine guns
    /// before cannons), in pairs when their number is even, one by one when it is odd.
    /// </summary>
    public static void CreatePairs()
    {
        Instances.Sort(static (x, y) => x.ComponentTag.CompareTo(y.ComponentTag));
        var input = Game.Load.Flight.Current.Input;
        input?.Fire_EmptySoundSubscribe();
        int n = Instances.Count;
        if (n > 0)
        {
            var host = (MainAirplaneControlHelper.Instance?.FireUpgrade?.gameObject) ?? Instances[0].gameObject;
            int size = n % 2 == 1 ? 1 : 2;
            for (int i = 0; i < n; i += size)
            {
                var first = Instances[i];
                var comps = Instances.GetRange(i, size).ToArray();
                host.AddComponent<PairGunMachineComponents>().Initialize(new PairGunMachineComponents.InitizlizeData
                {
                    fireFX = [first.fireAnimator, first.fireAudioSource],
                    upgradeData = first._upgradeData,
                    comps = comps,
                });
            }
        }
        PairGunMachineComponents.LinkHud();
        Flight.Current.Gauges.PublishGunsReady();
    }

    public static new void Clear()
    {
        Instances.Clear();
        PairGunMachineComponents.Instances.Clear();
    }
}
