using Common;
using Newtonsoft.Json;
using Settings.Game.Models.Airplane;
using DifficultyType = global::Game.Difficulties.DifficultyType;
using GameModifierTypes = global::Game.Params.GameModifierTypes;
using GameSettings = Settings.Game.GameSettings;

namespace Settings.Game.Models;

/// <summary>The player's record: money, options, the jet fighter and the difficulty.</summary>
public class PlayerInfo
{
    public const int TIME_TO_LOCK_BONUS = 5;
    public const string BONUS_TIME_PATTERN = "y/M/d/h/m/s";

    public JetFighterInfo? jetFighterInfo;
    public NuclearBombInfo? nuclearBombInfo;
    public DifficultyInfo? difficultyInfo;

    [JsonProperty] internal string? _bonusTime;
    [JsonProperty] internal bool _isDeveloper;
    [JsonProperty] internal bool _isAimActive;
    [JsonProperty] internal int _money;
    // On unless the player switched it off; a save from before the option keeps it on.
    [JsonProperty] internal bool _isAutoRollActive = true;

    /// <summary>Raised with the new aiming-aid state; never empty.</summary>
    public event Action<bool> onAimSetActivate = delegate { };

    public static PlayerInfo New() => new()
    {
        jetFighterInfo = new JetFighterInfo(true),
        nuclearBombInfo = NuclearBombInfo.New(),
        difficultyInfo = DifficultyInfo.New(),
    };

    [JsonIgnore]
    public bool IsDeveloper
    {
        get => _isDeveloper;
        set => SaveOnSet.Set(ref _isDeveloper, value);
    }

    [JsonIgnore]
    public bool IsAimActive
    {
        get => _isAimActive;
        set
        {
            _isAimActive = value;
            onAimSetActivate(value);
            SavedRoot.MarkChanged<GameSettings>();
        }
    }

    /// <summary>The airplane rolls right side up by itself after it has flown belly up for a moment.</summary>
    [JsonIgnore]
    public bool IsAutoRollActive
    {
        get => _isAutoRollActive;
        set { _isAutoRollActive = value; SavedRoot.MarkChanged<GameSettings>(); }
    }

    /// <summary>The balance; changed only through the money source.</summary>
    [JsonIgnore]
    public int Money
    {
        get => _money;
        set => SaveOnSet.Set(ref _money, value);
    }

    [JsonIgnore]
    public DateTime BonusTime => _bonusTime.ParseDate(BONUS_TIME_PATTERN);
}

/// <summary>The nuclear-bomb option: always available, carried instead of the fitted bombs when active.</summary>
public class NuclearBombInfo : IActiveAndAvailable
{
    [JsonProperty] internal bool _active;

    public static NuclearBombInfo New() => new();

    [JsonIgnore]
    public bool IsAvailable { get => true; set { } }

    [JsonIgnore]
    public virtual bool IsActive
    {
        get => _active;
        set
        {
            _active = value;
            global::Game.Load.FlightChoice.SetModifier(GameModifierTypes.NuclearBombs, value);
            SavedRoot.MarkChanged<GameSettings>();
        }
    }
}

/// <summary>The chosen difficulty.</summary>
public class DifficultyInfo
{
    [JsonProperty] internal DifficultyType _type;

    public event Action<DifficultyType>? onDifficultyChanged;

    public static DifficultyInfo New() => new() { _type = DifficultyType.Normal };

    [JsonIgnore]
    public DifficultyType Type
    {
        get => _type;
        set
        {
            SaveOnSet.Set(ref _type, value);
            onDifficultyChanged?.Invoke(value);
        }
    }
}
