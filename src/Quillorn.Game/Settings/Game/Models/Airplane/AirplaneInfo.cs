using Newtonsoft.Json;
using Settings.Game.Models.Airplane.Components;
using Settings.Game.Models.Modes;
using AirplaneType = global::Game.Airplane.Params.AirplaneType;
using GameModifierTypes = global::Game.Params.GameModifierTypes;
using GameSettings = Settings.Game.GameSettings;

namespace Settings.Game.Models.Airplane;

/// <summary>One airplane of the player: whether it is unlocked and owned, and its upgrade levels.</summary>
public class AirplaneInfo
{
    public const int AIRPLANES_COUNT = 8;

    [JsonProperty(Order = 0)]
    public ComponentsInfo? componentsInfo;

    [JsonProperty(Order = 1)]
    public AddComponentsInfo? addComponentsInfo;

    [JsonProperty(Order = 2)]
    internal bool _isPurchased;

    [JsonProperty(Order = 3)]
    internal bool _isAvailable;

    [JsonProperty(Order = 4)]
    internal readonly AirplaneType _type;

    public AirplaneInfo() { }

    public AirplaneInfo(AirplaneType type)
    {
        _type = type;
        _isPurchased = _isAvailable = type == AirplaneType.SPAD_S7;
        componentsInfo = ComponentsInfo.New(type);
        addComponentsInfo = AddComponentsInfo.New(type);
    }

    public AirplaneInfo(int index) : this((AirplaneType)index) { }

    public static AirplaneInfo New(int index) => new(index);

    [JsonIgnore]
    public AirplaneType Type => _type;

    /// <summary>The fitted and bought levels of the upgrade slots.</summary>
    [JsonIgnore]
    public ComponentsInfo Components => SavedPart.Require(componentsInfo, $"component levels for {_type}");

    /// <summary>The levels of the additional components.</summary>
    [JsonIgnore]
    public AddComponentsInfo AddComponents => SavedPart.Require(addComponentsInfo, $"additional component levels for {_type}");

    /// <summary>Unlocked for buying or flying; only ever switches on.</summary>
    [JsonIgnore]
    public virtual bool IsAvailable
    {
        get => _isAvailable;
        set
        {
            if (!value) return;
            _isAvailable = true;
            SavedRoot.MarkChanged<GameSettings>();
        }
    }

    /// <summary>Owned by the player; only ever switches on.</summary>
    [JsonIgnore]
    public virtual bool IsPurchased
    {
        get => _isPurchased;
        set
        {
            if (!value) return;
            _isPurchased = true;
            SavedRoot.MarkChanged<GameSettings>();
        }
    }

    public override string ToString() => $"Airplane: [{_type}]";

    /// <summary>The record of an airplane type: the jet fighter's from the player record, the others from the hangar list.</summary>
    public static AirplaneInfo Get(AirplaneType type)
    {
        var settings = SavedRoot.Game ?? throw new InvalidOperationException("Settings are not loaded");
        if (type == AirplaneType.JetFight)
            return SavedPart.Require(SavedPart.Require(settings.playerInfo, "player record").jetFighterInfo, "jet fighter record");
        foreach (var a in SavedPart.Require(settings.airplaneInfos, "airplane list"))
            if (a != null && a.Type == type) return a;
        throw new InvalidOperationException("Sequence contains no matching element");
    }

    /// <summary>The highest unlocked propeller airplane.</summary>
    public static AirplaneType MaxAvailable
    {
        get
        {
            int m = MaxAvailableIndex();
            return m < 0 ? AirplaneType.SPAD_S7 : (AirplaneType)m;
        }
    }

    private static int MaxAvailableIndex()
    {
        int m = -1;
        var list = SavedRoot.Game?.airplaneInfos;
        if (list == null) return m;
        foreach (var a in list)
            if (a != null && a.IsAvailable && (int)a.Type > m) m = (int)a.Type;
        return m;
    }

    /// <summary>Unlocks (not buys) every airplane up to the one the campaign level of <paramref name="checkPoint"/> brings.</summary>
    public static void OpenNewAirplane(int checkPoint)
    {
        var list = SavedRoot.Game?.airplaneInfos;
        if (list == null) return;
        int m = MaxAvailableIndex();
        int n = BaseCompanyModeInfo.GetLevelByPoint(checkPoint) - 1;
        if (m >= n) return;
        foreach (var a in list)
            if (a != null && (int)a.Type > m && (int)a.Type <= n) a._isAvailable = true;
    }
}

/// <summary>An option the player switches on and off, and whether it may be used at all.</summary>
public interface IActiveAndAvailable
{
    bool IsAvailable { get; set; }
    bool IsActive { get; set; }
}

/// <summary>The jet fighter: always unlocked and owned, flown instead of the hangar airplane when active.</summary>
public class JetFighterInfo : AirplaneInfo, IActiveAndAvailable
{
    [JsonProperty(Order = 5)]
    internal bool _active;

    public JetFighterInfo() { }

    public JetFighterInfo(bool isNew) : base(AirplaneType.JetFight)
    {
        _isAvailable = _isPurchased = true;
    }

    // Whatever a stored text says, the jet is unlocked and owned, and is written so.
    [System.Runtime.Serialization.OnDeserialized]
    private void OnDeserialized(System.Runtime.Serialization.StreamingContext context) => _isAvailable = _isPurchased = true;

    [JsonIgnore]
    public override bool IsAvailable { get => true; set { } }

    [JsonIgnore]
    public override bool IsPurchased
    {
        get => true;
        set => throw new InvalidOperationException("Don't use field \"IsPurchased\" shouldn't be used for JetFighter");
    }

    [JsonIgnore]
    public virtual bool IsActive
    {
        get => _active;
        set
        {
            _active = value;
            global::Game.Load.FlightChoice.SetModifier(GameModifierTypes.JetFighter, value);
            SavedRoot.MarkChanged<GameSettings>();
        }
    }
}
