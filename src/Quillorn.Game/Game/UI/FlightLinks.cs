using Game.Load;

namespace Game.UI;

/// <summary>
/// The few calls the controls and the HUD make into the airplane (engines, guns, gear, bombs, engine
/// sound). Each is a replaceable delegate so the HUD runs and is testable without an airplane; the
/// flight scene points them at the real systems, for its flight only (they live in the flight object).
/// Defaults do nothing and report "not fitted"; the guns' links read what the airplane published
/// to the flight (<see cref="FlightGuns"/>), so the airplane never reaches into the HUD.
/// </summary>
public static class FlightLinks
{
    private static Links L => Game.Load.Flight.Current.State<Links>();

    /// <summary>Tells every engine the boost was pressed or released.</summary>
    public static Action<BoostEngineInfo.EventType> BoostEvent { get => L.BoostEvent; set => L.BoostEvent = value; }

    /// <summary>Sets the pitch of the player's engine sound, when the airplane has one.</summary>
    public static Action<float> SetEngineSoundPitch { get => L.SetEngineSoundPitch; set => L.SetEngineSoundPitch = value; }

    /// <summary>True when every gun of the airplane is out of ammunition.</summary>
    public static Func<bool> IsEveryGunEmpty { get => L.IsEveryGunEmpty; set => L.IsEveryGunEmpty = value; }

    /// <summary>Plays the click of an empty gun.</summary>
    public static Action PlayEmptyGunSound { get => L.PlayEmptyGunSound; set => L.PlayEmptyGunSound = value; }

    /// <summary>Drops a bomb.</summary>
    public static Action CreateBomb { get => L.CreateBomb; set => L.CreateBomb = value; }

    /// <summary>Bombs left on board (0: none fitted or all dropped).</summary>
    public static Func<int> BombCount { get => L.BombCount; set => L.BombCount = value; }

    /// <summary>Half-rolls the airplane; false when it cannot (no airplane, dead pilot, paused).</summary>
    public static Func<bool> HalfRoll { get => L.HalfRoll; set => L.HalfRoll = value; }

    /// <summary>The type of the airplane being flown, or null before one is loaded.</summary>
    public static Func<Game.Airplane.Params.AirplaneType?> CurrentAirplaneType { get => L.CurrentAirplaneType; set => L.CurrentAirplaneType = value; }

    /// <summary>The landing gear, or null when the airplane has none.</summary>
    public static Func<IGearControl?> Gear { get => L.Gear; set => L.Gear = value; }

    /// <summary>Keeps the stick finger from making swipes while it holds the stick.</summary>
    public static Action<int> LockSwipeFinger { get => L.LockSwipeFinger; set => L.LockSwipeFinger = value; }

    public static Action<int> UnlockSwipeFinger { get => L.UnlockSwipeFinger; set => L.UnlockSwipeFinger = value; }

    /// <summary>The gun pairs of the airplane, in list order.</summary>
    public static Func<IReadOnlyList<IGunPairInfo>> GunPairs { get => L.GunPairs; set => L.GunPairs = value; }

    /// <summary>True when the flight runs with infinite ammunition.</summary>
    public static Func<bool> InfiniteAmmo { get => L.InfiniteAmmo; set => L.InfiniteAmmo = value; }

    /// <summary>Puts every link back to its default, the guns the airplane published included (tests; a flight's end drops them anyway).</summary>
    public static void Reset()
    {
        L.Reset();
        Flight.Current.Guns.Clear();
    }

    /// <summary>The links of one flight.</summary>
    private sealed class Links
    {
        public Action<BoostEngineInfo.EventType> BoostEvent = static _ => { };
        public Action<float> SetEngineSoundPitch = static _ => { };
        public Func<bool> IsEveryGunEmpty = static () => Flight.Current.Guns.EveryEmpty();
        public Action PlayEmptyGunSound = static () => Flight.Current.Guns.PlayEmptyClick();
        public Action CreateBomb = static () => { };
        public Func<int> BombCount = static () => 0;
        public Func<bool> HalfRoll = static () => false;
        public Func<Game.Airplane.Params.AirplaneType?> CurrentAirplaneType = static () => null;
        public Func<IGearControl?> Gear = static () => null;
        public Action<int> LockSwipeFinger = static _ => { };
        public Action<int> UnlockSwipeFinger = static _ => { };
        public Func<IReadOnlyList<IGunPairInfo>> GunPairs = static () => Flight.Current.Guns.Pairs;
        public Func<bool> InfiniteAmmo = static () => FlightSession.Modifier(Game.Params.GameModifierTypes.AmmoInfinity);

        public void Reset()
        {
            BoostEvent = static _ => { };
            SetEngineSoundPitch = static _ => { };
            IsEveryGunEmpty = static () => Flight.Current.Guns.EveryEmpty();
            PlayEmptyGunSound = static () => Flight.Current.Guns.PlayEmptyClick();
            CreateBomb = static () => { };
            BombCount = static () => 0;
            HalfRoll = static () => false;
            CurrentAirplaneType = static () => null;
            Gear = static () => null;
            LockSwipeFinger = static _ => { };
            UnlockSwipeFinger = static _ => { };
            GunPairs = static () => Flight.Current.Guns.Pairs;
            InfiniteAmmo = static () => FlightSession.Modifier(Game.Params.GameModifierTypes.AmmoInfinity);
        }
    }
}

/// <summary>What the gear and brake buttons need of the landing gear.</summary>
public interface IGearControl
{
    /// <summary>False once the gear is destroyed.</summary>
    bool IsAlive { get; }

    /// <summary>Flips the gear up or down; returns true when it is now down (on).</summary>
    bool ToggleGear();

    /// <summary>True while the gear is down (out).</summary>
    bool IsDown { get; }

    /// <summary>True while the wheel brake is applied.</summary>
    bool BrakeActive { get; }
}
