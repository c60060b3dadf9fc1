/*
 * Holds the pilot's life state in AirplaneParts.Current, as a flag and as a 1-or-0 factor that
 * RigitForcer multiplies into its thrust. The damage routines and InstantKill reach the IsAlive
 * setter, which writes both together. Reading IsAlive can itself record a death, whereas
 * MainControlValue only shows the last one recorded.
 */
using Game.Fight.Armor;

namespace Game.Airplane.Components;

/// <summary>The pilot: once dead, the airplane has no thrust and no pitch control.</summary>
public class PilotComponent : BaseComponent
{
    private static PilotComponent? Pilot { get => AirplaneParts.Current.Pilot; set => AirplaneParts.Current.Pilot = value; }
    private static bool Alive { get => AirplaneParts.Current.PilotAlive; set => AirplaneParts.Current.PilotAlive = value; }

    /// <summary>1 while the pilot lives, 0 after.</summary>
    public static short MainControlValue { get => AirplaneParts.Current.PilotControlValue; private set => AirplaneParts.Current.PilotControlValue = value; }

    public float deathChance = 0.1f;

    public override string ComponentName => "Пилот";

    public static IArmor? PilotArmor => Pilot != null ? Pilot.Armor : null;

    public static new bool IsAlive
    {
        get
        {
            if (Alive)
            {
                var armor = PilotArmor;
                // An armor at 0 is a dead pilot even before "full_0" has run (before assembly there is no armor yet).
                if (Pilot != null && MainAirplaneControlHelper.IsLoaded && (armor == null || armor.HP <= 0)) IsAlive = false;
            }
            return Alive;
        }
        set
        {
            Alive = value;
            MainControlValue = (short)(value ? 1 : 0);
        }
    }

    protected override void Awake() => Pilot = this;

    protected override void OnDestroy()
    {
        // Awake of a newer pilot may already have taken the slot; only the pilot still registered
        // there may empty it.
        if (ReferenceEquals(Pilot, this)) Pilot = null;
    }

    public static void InstantKill()
    {
        if (!IsAlive) return;
        var inst = Pilot;
        var armor = PilotArmor;
        // Taking off exactly the HP left empties the armor whatever its size; full_0 then records
        // the death, or the setter alone when no pilot is registered.
        if (armor != null) armor.DecreaseHP(armor.HP);
        inst?.full_0();
        if (inst == null) IsAlive = false;
    }

    public void less_70()
    {
        // At the default 0.1 about one call in ten kills; otherwise only this step's own effects
        // play.
        if (Rng.value <= deathChance) InstantKill();
        else BaseFunctionCall(LastIndex.Get(true));
    }

    public void full_0()
    {
        IsAlive = false;
        BaseFunctionCall(LastIndex.Get(true));
    }

    public static new void Clear()
    {
        Pilot = null;
        IsAlive = true;
    }
}
