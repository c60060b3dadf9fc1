/*
 * Keeps the state of the landing gear (raised or lowered, braked or not, alive or killed) and
 * passes it on to the wheel collider and the animator. The state is static and stored in
 * AirplaneParts, so it can be read and set even when no gear is fitted. Changes go through the
 * EnableStatus and breakStatus setters, which update the state and then whatever gear Instance
 * returns. StartComponent applies the stored state to the collider and subscribes to the brake
 * button, while the damage steps report through BaseFunctionCall.
 */
using Game.Airplane.Upgrade;
using Game.Load;
using static Game.Airplane.Params;

namespace Game.Airplane.Components;

/// <summary>Friction and bounce of the gear wheel's contact; the brake swaps between two.</summary>
public sealed record GearMaterial(float friction, float bounciness = 0f);

/// <summary>The gear wheel's collider as the gear sees it.</summary>
public interface IGearWheel
{
    bool Enabled { get; }
    void SetMaterial(GearMaterial material);
    /// <summary>Raised: the wheels leave the ground contact to the belly, which slides on the gear's current material.</summary>
    void SetRetracted(bool retracted) { }
}

/// <summary>An animator with named triggers (the gear's raise/lower animation).</summary>
public interface ITriggerAnimator
{
    void SetTrigger(string name);
    void ResetTrigger(string name);
}

/// <summary>The landing gear: raised and lowered by its button, braked, damaged and destroyed.</summary>
public class GearComponent : BaseComponent
{
    public enum GearAliveStatus { Normal = 0, Damaged = 1, Killed = 2 }
    public enum GearEnableStatus { Off = 0, On = 1 }
    public enum BreakStatus { Deactive = 0, Active = 1 }

    private static GearComponent? Fitted { get => AirplaneParts.Current.Gear; set => AirplaneParts.Current.Gear = value; }
    /// <summary>
    /// The second test uses the object's own truth value, so a gear that has been destroyed but is
    /// still referenced reads as null.
    /// </summary>
    public static GearComponent? Instance => Fitted != null && Fitted ? Fitted : null;

    public static GearAliveStatus AliveStatus { get => AirplaneParts.Current.GearAlive; set => AirplaneParts.Current.GearAlive = value; }
    private static GearEnableStatus Enable { get => AirplaneParts.Current.GearEnable; set => AirplaneParts.Current.GearEnable = value; }
    private static BreakStatus Brake { get => AirplaneParts.Current.GearBrake; set => AirplaneParts.Current.GearBrake = value; }

    public float deathChance = 0.1f;
    public ITriggerAnimator? animator;
    /// <summary>
    /// Trigger names sent to the animator, filled in Awake; StateName falls back to the enum's own
    /// name for a missing entry.
    /// </summary>
    private readonly Dictionary<GearEnableStatus, string> enableStatusNames = new();
    /// <summary>[0] brake released, [1] brake applied (replaced by the upgrade's material).</summary>
    public GearMaterial[] gearMaterials = [new GearMaterial(0.05f), new GearMaterial(0.9f)];
    public IGearWheel? _collider;
    private GearUpgrade? gearUpgrade;
    private GearUpgradeData _gearUpgradeData = new();
    private Game.Load.IFlightInput? _input;
    private Action<string, Action?>? _breakHandler;

    public override string ComponentName => "Шасси (передние)";

    public static GearEnableStatus ReverseEnableStatus => Enable == GearEnableStatus.On ? GearEnableStatus.Off : GearEnableStatus.On;

    public static GearEnableStatus EnableStatus
    {
        get => Enable;
        set
        {
            // Setting the current state again does nothing, not even a message. This test comes
            // before the refusal below, so GearUnavailable appears only for a real change.
            if (value == Enable) return;
            var gear = Instance;
            if (AirplaneLoadController.CurrentType == AirplaneType.SPAD_S7 || AliveStatus == GearAliveStatus.Killed)
            {
                AirplaneMessages.AddButtonText("GearUnavailable");
                return;
            }
            if (gear != null && gear.animator != null)
            {
                // Clears a trigger still pending for the state being left, so that quick presses
                // do not play the old movement after the new one.
                gear.animator.ResetTrigger(gear.StateName(Enable));
                gear.animator.SetTrigger(gear.StateName(value));
            }
            Enable = value;
            gear?._collider?.SetRetracted(value == GearEnableStatus.Off);
            AirplaneMessages.AddButtonText(value == GearEnableStatus.On ? "GearOn" : "GearOff");
        }
    }

    public static BreakStatus breakStatus
    {
        get => Brake;
        set
        {
            // Stored without comparing to the old value, so assigning the same status applies the
            // material again; StartComponent depends on this. The status is also the array index:
            // Deactive 0 picks friction 0.05, Active 1 picks 0.9 by default.
            Brake = value;
            var gear = Instance;
            if (gear?._collider != null && (int)value < gear.gearMaterials.Length) gear._collider.SetMaterial(gear.gearMaterials[(int)value]);
        }
    }

    private string StateName(GearEnableStatus s) => enableStatusNames.TryGetValue(s, out var n) ? n : s.ToString();

    protected override void Awake()
    {
        Fitted = this;
        enableStatusNames[GearEnableStatus.Off] = "Off";
        enableStatusNames[GearEnableStatus.On] = "On";
    }

    protected override void OnDestroy()
    {
        // Clears the slot only if it still holds this gear, so an old gear destroyed late does not
        // remove its replacement.
        if (ReferenceEquals(Fitted, this)) Fitted = null;
        if (_input != null && _breakHandler != null) _input.onButtonPressed -= _breakHandler;
    }

    protected override void StartComponent()
    {
        // The gear starts braked, whatever the stored status was.
        breakStatus = BreakStatus.Active;
        _input = Game.Load.Flight.Current.Input;
        _breakHandler = BreakStatusChange;
        if (_input != null) _input.onButtonPressed += _breakHandler;
        gearUpgrade = MainAirplaneControlHelper.Instance?.GearUpgrade;
        if (gearUpgrade != null)
        {
            _gearUpgradeData = gearUpgrade.GetData(AirplaneLoadController.CurrentType);
            if (_gearUpgradeData.m_break_material != null && gearMaterials.Length > 1) gearMaterials[1] = _gearUpgradeData.m_break_material;
        }
        // Looks like a no-op but pushes the material again, since gearMaterials[1] may just have
        // been replaced by the upgrade's.
        breakStatus = Brake;
        // The state may have been set before this collider was there to hear of it.
        _collider?.SetRetracted(Enable == GearEnableStatus.Off);
        base.StartComponent();
    }

    public override void RequestHp(Action<int> setHp)
    {
        // Falls back to the helper because gearUpgrade is null until StartComponent has run; with
        // no upgrade at all, setHp is not called.
        var up = gearUpgrade ?? MainAirplaneControlHelper.Instance?.GearUpgrade;
        if (up != null) setHp(up.GetData(AirplaneLoadController.CurrentType).m_maxHP);
    }

    public void BreakStatusChange(string buttonName, Action? callback)
    {
        if (buttonName != Strings.eventname_breaks) return;
        // The callback runs only after a real toggle, so a press with the wheel missing, disabled
        // or inactive gets no response.
        if (_collider == null || !_collider.Enabled || !gameObject.activeInHierarchy) return;
        breakStatus = breakStatus == BreakStatus.Active ? BreakStatus.Deactive : BreakStatus.Active;
        callback?.Invoke();
    }

    public void less_20()
    {
        // With deathChance at 0.1, a roll of 0.5 only reports index 0, while 0.05 reports index 1,
        // as full_0 does, and destroys the armor at once.
        if (Rng.value > deathChance) BaseFunctionCall(0);
        else
        {
            BaseFunctionCall(1);
            if (Armor is { } armor) armor.Destroy();
        }
    }

    public void full_0() => BaseFunctionCall(1);

    public static new void Clear()
    {
        // Writes the stored values directly instead of through the setters, so resetting to
        // lowered and braked triggers no animation or message.
        Fitted = null;
        AliveStatus = GearAliveStatus.Normal;
        Enable = GearEnableStatus.On;
        Brake = BreakStatus.Active;
    }
}
