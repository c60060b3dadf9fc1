/*
 * Holds the modifier flags of one flight and works them out from its mode and the player's saved
 * options. GameSettings owns the set and calls Refresh when mode or variant changes; the indexer
 * then reads or writes single flags. Both create the array first if it is missing.
 */
namespace Menu.Settings;

/// <summary>The game-load parameters of one flight (not the saved game root).</summary>
public partial class GameSettings
{
    public GameModifiers modifiers = new();

    public GameModifiers Modifiers => modifiers;
}

/// <summary>The six modifier flags of a flight, indexed by <see cref="Game.Params.GameModifierTypes"/>.</summary>
public partial class GameModifiers
{
    /// <summary>
    /// The indexer casts the enum to an array index, so its values must stay within 0 to 5.
    /// </summary>
    public const int MODIFIERS_COUNT = 6;

    public bool[] values = new bool[MODIFIERS_COUNT];

    public bool IsInitialized => values is { Length: > 0 };

    public void Initialize()
    {
        if (!IsInitialized) values = new bool[MODIFIERS_COUNT];
    }

    /// <summary>The modifiers a flight of that mode and variant is flown with.</summary>
    public void Refresh(Game.Params.GameMode gameMode, Game.Params.CompanyMode companyMode)
    {
        Initialize();
        // Clears leftovers from an earlier choice. The switch below still sets its three flags in
        // the tutorial; in other variants the remaining three keep their values.
        if (companyMode == Game.Params.CompanyMode.Tutorial) Array.Clear(values);
        var player = Managers.MainSettingsManager.GameSettings?.playerInfo;
        bool nuclear = player?.nuclearBombInfo?.IsActive == true;
        bool jet = player?.jetFighterInfo?.IsActive == true;
        switch (gameMode)
        {
            case Game.Params.GameMode.Company:
            case Game.Params.GameMode.Airfight:
                this[Game.Params.GameModifierTypes.AmmoInfinity] = true;
                this[Game.Params.GameModifierTypes.NuclearBombs] = nuclear;
                this[Game.Params.GameModifierTypes.JetFighter] = jet;
                break;
            case Game.Params.GameMode.Free:
                this[Game.Params.GameModifierTypes.AmmoInfinity] = true;
                this[Game.Params.GameModifierTypes.NuclearBombs] = nuclear;
                // Written explicitly so a jet flag left from a campaign flight does not carry
                // over.
                this[Game.Params.GameModifierTypes.JetFighter] = false;
                break;
            case Game.Params.GameMode.AntiAirCraft:
            case Game.Params.GameMode.Constructor:
                Array.Clear(values);
                break;
            default:
                // Save mode lands here too, so callers must skip Refresh for it, as
                // GameLoadParams.SetUp does.
                throw new ArgumentOutOfRangeException(nameof(gameMode));
        }
    }

    public bool this[Game.Params.GameModifierTypes type]
    {
        get { Initialize(); return values[(int)type]; }
        set { Initialize(); values[(int)type] = value; }
    }
}
