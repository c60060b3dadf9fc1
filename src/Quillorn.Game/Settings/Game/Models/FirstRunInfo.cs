using Managers;
using System.Globalization;
using System.Text;
using Newtonsoft.Json;
using GameSettings = Settings.Game.GameSettings;

namespace Settings.Game.Models;

/// <summary>Bonus actions offered after a number of flights (the value is that number).</summary>
public enum BonusActionTypes
{
    Rate = 65,
    TellFriend = 105,
    JoinGroup = 140,
    OtherGames = 190,
}

public class BonusActionInfo
{
    [JsonProperty("Type")]
    public BonusActionTypes Type { get; private set; }

    [JsonProperty("Done")]
    public bool Done { get; private set; }

    public BonusActionInfo() { }

    public BonusActionInfo(BonusActionTypes type) => Type = type;

    /// <summary>Marks the action done once enough flights were made.</summary>
    public bool Invoke(int flightsCount)
    {
        if (flightsCount < (int)Type) return false;
        Done = true;
        SavedRoot.MarkChanged<GameSettings>();
        return true;
    }
}

/// <summary>Which one-time analytics events were sent; each goes out once per save history.</summary>
public class FirebaseEventsInfo
{
    public const string COMPLETE_LEVEL_FORMAT = "complete_level_{0}";
    internal static readonly CompositeFormat CompleteLevelFormat = CompositeFormat.Parse(COMPLETE_LEVEL_FORMAT);
    public const string RUN = "run";
    public const string COMPLETE_TUTORIAL = "complete_tutorial";
    public const string FREE_MODE = "freeMode";

    [JsonProperty] internal Dictionary<string, bool>? _completedEventMap;

    public static FirebaseEventsInfo New()
    {
        var map = new Dictionary<string, bool>();
        for (int i = 1; i <= 7; i++) map[string.Format(CultureInfo.InvariantCulture, CompleteLevelFormat, i)] = false;
        map[RUN] = false;
        map[COMPLETE_TUTORIAL] = false;
        map[FREE_MODE] = false;
        return new FirebaseEventsInfo { _completedEventMap = map };
    }

    public void RegisterEvent(string eventKey)
    {
        if (SavedRoot.Game?.playerInfo?.IsDeveloper == true) return;
        // Only the known milestones are tracked; any other key (a level-0 completion) is dropped.
        if (_completedEventMap == null || !_completedEventMap.TryGetValue(eventKey, out var done))
        {
            Debug.LogWarning($"Analytics event '{eventKey}' is not a tracked milestone; not sent");
            return;
        }
        if (done) return;
        _completedEventMap[eventKey] = true;
        FirebaseManager.LogEvent(eventKey);
        SavedRoot.MarkChanged<GameSettings>();
    }

    public bool IsRegistered(string eventKey) => _completedEventMap != null && _completedEventMap.TryGetValue(eventKey, out var d) && d;

    /// <summary>Registers on the live game root's map, if the settings are loaded.</summary>
    internal static void Register(string eventKey) => SavedRoot.Game?.firstRunInfo?.firebaseEventsInfo?.RegisterEvent(eventKey);
}

/// <summary>What the player has not yet seen, the bonus actions and the one-time events.</summary>
public class FirstRunInfo
{
    [JsonProperty] internal bool _isFirstMapLoad;
    [JsonProperty] internal bool _isFirstMenuLoad;
    [JsonProperty] internal bool _isFirstHangarEntry;
    [JsonProperty] internal bool _isFirstCompanyLoad;
    [JsonProperty] internal BonusActionInfo[]? _bonusActionInfos;
    public FirebaseEventsInfo? firebaseEventsInfo;

    public static FirstRunInfo New() => new()
    {
        _isFirstMapLoad = true,
        _isFirstMenuLoad = true,
        _isFirstHangarEntry = true,
        _isFirstCompanyLoad = true,
        _bonusActionInfos = FreshBonusActions(),
        firebaseEventsInfo = FirebaseEventsInfo.New(),
    };

    [JsonIgnore]
    public IReadOnlyList<BonusActionInfo> BonusActionInfos => _bonusActionInfos ??= FreshBonusActions();

    // One record per bonus action, in the order of their numbers; a save that lost the list starts them afresh.
    private static BonusActionInfo[] FreshBonusActions() =>
        Enum.GetValues<BonusActionTypes>().OrderBy(t => (int)t).Select(t => new BonusActionInfo(t)).ToArray();

    /// <summary>Can only be cleared; every false write saves.</summary>
    [JsonIgnore]
    public bool IsFirstMapLoad
    {
        get => _isFirstMapLoad;
        set
        {
            if (value) return;
            _isFirstMapLoad = false;
            SavedRoot.MarkChanged<GameSettings>();
        }
    }

    [JsonIgnore]
    public bool IsFirstMenuLoad
    {
        get => _isFirstMenuLoad;
        set
        {
            if (value || !_isFirstMenuLoad) return;
            _isFirstMenuLoad = false;
            firebaseEventsInfo?.RegisterEvent(FirebaseEventsInfo.RUN);
            SavedRoot.MarkChanged<GameSettings>();
        }
    }

    [JsonIgnore]
    public bool IsFirstHangarEntry
    {
        get => _isFirstHangarEntry;
        set
        {
            if (value || !_isFirstHangarEntry) return;
            _isFirstHangarEntry = false;
            SavedRoot.MarkChanged<GameSettings>();
        }
    }

    [JsonIgnore]
    public bool IsFirstCompanyLoad
    {
        get => _isFirstCompanyLoad;
        set
        {
            if (value || !_isFirstCompanyLoad) return;
            _isFirstCompanyLoad = false;
            SavedRoot.MarkChanged<GameSettings>();
        }
    }
}
