namespace Game.UI;

/// <summary>
/// The few calls the controls and the HUD make into the airplane (engines, guns, gear, bombs, engine
/// sound). Each is a replaceable delegate so the HUD runs and is testable without an airplane; the
/// flight scene points them at the real systems. Defaults do nothing and report "not fitted".
/// </summary>
public static class FlightLinks
{
    /// <summary>Tells every engine the boost was pressed or released.</summary>
    public static Action<BoostEngineInfo.EventType> BoostEvent = static _ => { };

    /// <summary>Sets the pitch of the player's engine sound, when the airplane has one.</summary>
    public static Action<float> SetEngineSoundPitch = static _ => { };

    /// <summary>True when every gun of the airplane is out of ammunition.</summary>
    public static Func<bool> IsEveryGunEmpty = static () => false;

    /// <summary>Plays the click of an empty gun.</summary>
    public static Action PlayEmptyGunSound = static () => { };

    /// <summary>Drops a bomb.</summary>
    public static Action CreateBomb = static () => { };

    /// <summary>Bombs left on board (0: none fitted or all dropped).</summary>
    public static Func<int> BombCount = static () => 0;

    /// <summary>Half-rolls the airplane; false when it cannot (no airplane, dead pilot, paused).</summary>
    public static Func<bool> HalfRoll = static () => false;

    /// <summary>The type of the airplane being flown, or null before one is loaded.</summary>
    public static Func<Game.Airplane.Params.AirplaneType?> CurrentAirplaneType = static () => null;

    /// <summary>The landing gear, or null when the airplane has none.</summary>
    public static Func<IGearControl?> Gear = static () => null;

    /// <summary>Keeps the stick finger from making swipes while it holds the stick.</summary>
    public static Action<int> LockSwipeFinger = static _ => { };
    public static Action<int> UnlockSwipeFinger = static _ => { };

    /// <summary>The gun pairs of the airplane, in list order.</summary>
    public static Func<IReadOnlyList<IGunPairInfo>> GunPairs = static () => Array.Empty<IGunPairInfo>();

    /// <summary>True when the flight runs with infinite ammunition.</summary>
    public static Func<bool> InfiniteAmmo = static () => false;

    /// <summary>Puts every link back to its default (tests and scene ends).</summary>
    public static void Reset()
    {
        BoostEvent = static _ => { };
        SetEngineSoundPitch = static _ => { };
        IsEveryGunEmpty = static () => false;
        PlayEmptyGunSound = static () => { };
        CreateBomb = static () => { };
        BombCount = static () => 0;
        HalfRoll = static () => false;
        CurrentAirplaneType = static () => null;
        Gear = static () => null;
        GunPairs = static () => Array.Empty<IGunPairInfo>();
        InfiniteAmmo = static () => false;
        LockSwipeFinger = static _ => { };
        UnlockSwipeFinger = static _ => { };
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
