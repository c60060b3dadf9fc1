using Common;
using Game.Airplane.Controls;
using Game.Fight.Fire;
using Game.Load;

namespace Game.Airplane.Components;

/// <summary>
/// One fire unit: one or two guns that the fire button starts and stops together, with one muzzle
/// flash, one shot report and one ammunition panel on the HUD.
/// </summary>
public class PairGunMachineComponents : Behaviour, Game.Load.IGunPairInfo
{
    public enum FireEnableStatus { Off = 0, On = 1 }

    /// <summary>The set-up a pair gets: the first gun's flash and report, its gun data and the guns.</summary>
    public struct InitizlizeData
    {
        public GameObject?[] fireFX;
        public FireUpgradeData upgradeData;
        public GunMachineComponent[] comps;
    }

    public const string TutorialLockerName = "Fire";
    public const string EmptySoundAsset = "FX/Sound_AmmunitionIsEmpty";
    public const string ShotSoundRoutine = nameof(PlayShotSound);

    public static List<PairGunMachineComponents> Instances => AirplaneParts.Of<PairGunMachineComponents>();

    /// <summary>The pair's rounds left in all, on every change.</summary>
    public event Action<int> onAmmunitionCountUpdate = delegate { };

    public FireUpgradeData UpgradeData;
    public readonly List<GunMachineComponent> Components = new(2);
    private FireEnableStatus _fireStatus = FireEnableStatus.Off;
    private readonly ArrayIndexes _hitFooIndexes = new();
    private bool _infinityAmmo;
    private GameObject? _fireAnimator, _fireAudioSource;
    private MuzzleFlash? _flash;
    private ShotSound? _sound;
    private Action<int>? _countHandler;

    /// <summary>Empty-gun clicks played in this flight.</summary>
    public static int EmptyClicks { get => AirplaneParts.Current.EmptyClicks; private set => AirplaneParts.Current.EmptyClicks = value; }

    public int GunCount => Components.Count;
    public string GunName => UpgradeData.Name;
    public ArrayIndexes HitFooIndexes => _hitFooIndexes;
    public bool InfinityAmmo => _infinityAmmo;
    public MuzzleFlash? Flash => _flash;
    public ShotSound? Sound => _sound;

    protected override void Awake()
    {
        if (!Instances.Contains(this)) Instances.Add(this);
    }

    protected override void OnDestroy() => Instances.Remove(this);

    public void Initialize(InitizlizeData data)
    {
        Components.AddRange(data.comps ?? []);
        _fireAnimator = data.fireFX is { Length: > 0 } ? data.fireFX[0] : null;
        _fireAudioSource = data.fireFX is { Length: > 1 } ? data.fireFX[1] : null;
        _flash = _fireAnimator != null ? _fireAnimator.GetComponent<MuzzleFlash>() : null;
        _sound = _fireAudioSource != null ? _fireAudioSource.GetComponent<ShotSound>() : null;
        UpgradeData = data.upgradeData;
        if (_flash != null) _flash.speed = UpgradeData.m_anim_speed;
        _infinityAmmo = GunMachineComponent.AmmoIsInfinite;
        _countHandler ??= _ => OnAmmunitionCountUpdate();
        foreach (var gun in Components)
        {
            // Both guns of a pair hit and fire like its first gun.
            gun.FireController?.Initialize(UpgradeData);
            if (!_infinityAmmo) gun.UpgradeAmmunitionData.onCountUpdate += _countHandler;
        }
        var input = Game.Load.Flight.Current.Input;
        if (input != null)
        {
            input.Fire_Subscribe(OnFirePress, OnFireRelease, out int down, out int up);
            _hitFooIndexes.Set(down);
            _hitFooIndexes.Set(up);
        }
    }

    /// <summary>The fire button went down: the pair fires unless the tutorial, a crash or a dead pilot forbids it.</summary>
    public void OnFirePress()
    {
        if (Game.Modes.Tutorial.TutorialController.GetButtonLockerState(TutorialLockerName)) return;
        if (MainAirplaneController.Instance is { } c && c.AliveStatus == AliveStatus.Crashed) return;
        if (!PilotComponent.IsAlive) return;
        FireStatus = FireEnableStatus.On;
    }

    public void OnFireRelease() => FireStatus = FireEnableStatus.Off;

    public FireEnableStatus FireStatus
    {
        get => _fireStatus;
        set
        {
            if (value == _fireStatus) return;
            if (value == FireEnableStatus.Off) TurnOff();
            else TurnOn();
        }
    }

    private void TurnOff()
    {
        if (Components.Count == 0) return;
        foreach (var gun in Components) gun.SetStopFire();
        _fireStatus = FireEnableStatus.Off;
        _flash?.Show(false);
        CancelInvoke(ShotSoundRoutine);
    }

    private void TurnOn()
    {
        if (Components.Count == 0 || !AnyHasAmmunition()) return;
        // A destroyed gun's belt is lost the moment the trigger is pulled.
        foreach (var gun in Components)
            if (gun.IsGunDestroyed && gun.HasAmmunition) gun.UpgradeAmmunitionData.Destroy();
        bool started = false;
        foreach (var gun in Components)
            if (gun.HasAmmunition && gun.SetFire()) started = true;
        if (!started) return;
        _fireStatus = FireEnableStatus.On;
        _flash?.Show(true);
        float rate = UpgradeData.m_sound_freq;
        if (rate > 0) InvokeRepeating(ShotSoundRoutine, 0f, 1f / rate);
    }

    private bool AnyHasAmmunition()
    {
        foreach (var gun in Components)
            if (gun.HasAmmunition) return true;
        return false;
    }

    private void PlayShotSound() => _sound?.PlayOnce();

    /// <summary>Reports the pair's rounds left in all; at none left the empty gun clicks (not after the flight ended).</summary>
    public void OnAmmunitionCountUpdate()
    {
        long sum = 0;
        foreach (var gun in Components) sum += Math.Max(0, gun.UpgradeAmmunitionData.Count);
        int total = (int)Math.Min(sum, int.MaxValue);
        onAmmunitionCountUpdate(total);
        if (total == 0 && !Flight.Current.Outcome.Over) OnEmptyPlaySound();
    }

    /// <summary>A gun stopped by itself (empty or destroyed): the pair stops once all its guns are empty.</summary>
    public static void StopFXFire(GunMachineComponent gun)
    {
        foreach (var pair in Instances)
        {
            if (!pair.Components.Contains(gun)) continue;
            foreach (var g in pair.Components)
                if (g.HasAmmunition) return;
            pair.FireStatus = FireEnableStatus.Off;
            return;
        }
    }

    /// <summary>Every pair fires.</summary>
    public static void Fire()
    {
        foreach (var p in Instances) p.FireStatus = FireEnableStatus.On;
    }

    /// <summary>Every pair stops (the air fight's time-out).</summary>
    public static void StopFire()
    {
        foreach (var p in Instances) p.FireStatus = FireEnableStatus.Off;
    }

    /// <summary>True when no pair that still has guns has a gun with rounds left.</summary>
    public static bool IsEveryEmpty
    {
        get
        {
            foreach (var p in Instances)
            {
                if (p.Components.Count == 0) continue;
                foreach (var g in p.Components)
                    if (g.HasAmmunition) return false;
            }
            return true;
        }
    }

    /// <summary>The empty-gun click.</summary>
    public static void OnEmptyPlaySound()
    {
        EmptyClicks++;
        var store = EngineRuntime.Current.Resources;
        if (store.Contains(EmptySoundAsset) && store.Load(EmptySoundAsset) is Prefab p) p.Instantiate();
    }

    /// <summary>Publishes this flight's pairs to the flight, where the HUD and the fire button find them.</summary>
    public static void LinkHud() => Flight.Current.Guns.Publish(Instances, static () => IsEveryEmpty, OnEmptyPlaySound);

    public static void ResetCounters() => EmptyClicks = 0;
}
