/*
 * Keeps a flight's modifier flags in one array owned by its settings. Setting the game mode, or
 * having a story variant accepted, calls Refresh, which derives flags from the mode and the saved
 * player record. GetAvailableAirplane then reads the jet flag to pick the airplane, and a flag set
 * singly through the indexer may be overwritten by the next Refresh.
 */
namespace Menu.Settings;

/// <summary>The game-load parameters of one flight (not the saved game root).</summary>
public partial class GameSettings
{
    public GameModifiers modifiers = new();

    public GameModifiers Modifiers => modifiers;
}

/// <summary>The six modifier flags of a flight, indexed by <see cref="global::Game.Params.GameModifierTypes"/>.</summary>
public partial class GameModifiers
{
    public const int MODIFIERS_COUNT = 6;

    public bool[] values = new bool[MODIFIERS_COUNT];

    /// <summary>
    /// Null and empty arrays both count as uninitialized.
    /// </summary>
    public bool IsInitialized => values is { Length: > 0 };

    public void Initialize()
    {
        if (!IsInitialized) values = new bool[MODIFIERS_COUNT];
    }

    /// <summary>The modifiers a flight of that mode and variant is flown with.</summary>
    public void Refresh(global::Game.Params.GameMode gameMode, global::Game.Params.CompanyMode companyMode)
    {
        Initialize();
        // Must precede the switch: a campaign tutorial drops leftover flags here, then gets ammo,
        // bombs and jet set below. Other variants keep flags the switch does not assign.
        if (companyMode == global::Game.Params.CompanyMode.Tutorial) Array.Clear(values);
        var player = Managers.MainSettingsManager.GameSettings?.playerInfo;
        // A missing link in the chain gives null, which compares as false, so the modifier stays
        // off.
        bool nuclear = player?.nuclearBombInfo?.IsActive == true;
        bool jet = player?.jetFighterInfo?.IsActive == true;
        switch (gameMode)
        {
            case global::Game.Params.GameMode.Company:
            case global::Game.Params.GameMode.Airfight:
                this[global::Game.Params.GameModifierTypes.AmmoInfinity] = true;
                this[global::Game.Params.GameModifierTypes.NuclearBombs] = nuclear;
                this[global::Game.Params.GameModifierTypes.JetFighter] = jet;
                break;
            case global::Game.Params.GameMode.Free:
                this[global::Game.Params.GameModifierTypes.AmmoInfinity] = true;
                this[global::Game.Params.GameModifierTypes.NuclearBombs] = nuclear;
                // Off even with an active jet, so free mode flies the chosen airplane.
                this[global::Game.Params.GameModifierTypes.JetFighter] = false;
                break;
            case global::Game.Params.GameMode.AntiAirCraft:
            case global::Game.Params.GameMode.Constructor:
                Array.Clear(values);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(gameMode));
        }
    }

    public bool this[global::Game.Params.GameModifierTypes type]
    {
        get { Initialize(); return values[(int)type]; }
        set { Initialize(); values[(int)type] = value; }
    }
}
