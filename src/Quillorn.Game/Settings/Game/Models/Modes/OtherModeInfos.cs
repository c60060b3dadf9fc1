/*
 * Holds the saved state of the air fight, air defence, constructor and free flight modes. The
 * serialized state sits in fields, while the properties over them are ignored by JSON, so loading
 * a save does not run the setters or raise events. Code that writes a field directly therefore has
 * to call SavedRoot.MarkChanged itself, while simple setters go through SaveOnSet. Free flight
 * also runs a mission cycle: TryGetNewAvailableMission moves Completed to Available,
 * ActivateMission moves that to Active, and a caller sets MissionStatus back to Completed.
 */
using Common;
using Core;
using Managers;
using Newtonsoft.Json;
using WingType = Game.Airplane.Controls.WingController.WingType;
using GameSettings = Settings.Game.GameSettings;

namespace Settings.Game.Models.Modes;

/// <summary>
/// A mode that is always open and keeps a first-time tutorial flag and a best score: the air fight
/// and the air defence save the same two members.
/// </summary>
public abstract class TutorialRecordModeInfo
{
    /// <summary>
    /// The field name is also the key in the save, so renaming it would lose the stored value.
    /// </summary>
    [JsonProperty] internal bool _isTutorialCompleted;
    [JsonProperty] internal int _record;

    [JsonIgnore] public bool IsAvailable => true;

    [JsonIgnore]
    public bool IsTutorialCompleted
    {
        get => _isTutorialCompleted;
        set => SaveOnSet.Set(ref _isTutorialCompleted, value);
    }

    [JsonIgnore]
    public int Record
    {
        get => _record;
        // No comparison with the old record is made here; a caller that wants to keep the best
        // score must compare first.
        set => SaveOnSet.Set(ref _record, value);
    }
}

/// <summary>The air-fight mode: always open; a first-time tutorial and the best score.</summary>
public class AirFightModeInfo : TutorialRecordModeInfo
{
    public static AirFightModeInfo New() => new();
}

/// <summary>The air-defence mode: always open; the record is the seconds survived.</summary>
public class AntiAircraftModeInfo : TutorialRecordModeInfo
{
    public static AntiAircraftModeInfo New() => new();

    /// <summary>The record as "mm:ss" (hours are not shown).</summary>
    [JsonIgnore]
    public string RecordTime => DateTime.MinValue.AddSeconds(Math.Max(0, _record)).ToString("mm:ss", System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>Where a surface sits relative to its standard place, and its angle.</summary>
public class WingSetUpData
{
    public Vector2 deltaPosition;
    public float euler;

    public void SetUp(Vector2 deltaPosition, float euler)
    {
        this.deltaPosition = deltaPosition;
        this.euler = euler;
    }

    /// <summary>
    /// Builds a new object on each read, because SetUp changes an instance in place and a shared
    /// one would let a player's placement alter the default.
    /// </summary>
    public static WingSetUpData WingBase => new() { deltaPosition = Vector2.Zero, euler = 8.71f };

    public static WingSetUpData RudderBase => new() { deltaPosition = Vector2.Zero, euler = 0f };
}

/// <summary>The constructor mode: the player's placement of the main wing and the rudder.</summary>
public class ConstructorModeInfo
{
    [JsonProperty] internal bool _isAvailable;
    public WingSetUpData? wingSetUpInfo;
    public WingSetUpData? rudderSetUpInfo;

    public static ConstructorModeInfo New() => new() { wingSetUpInfo = WingSetUpData.WingBase, rudderSetUpInfo = WingSetUpData.RudderBase };

    [JsonIgnore]
    public bool IsAvailable
    {
        get => _isAvailable;
        set => SaveOnSet.Set(ref _isAvailable, value);
    }

    /// <summary>The saved placement of a wing; null when the save has none.</summary>
    public WingSetUpData? GetWingData(WingType wingType) => wingType switch
    {
        WingType.Wing => wingSetUpInfo,
        WingType.Rudder => rudderSetUpInfo,
        _ => throw new ArgumentOutOfRangeException(nameof(wingType), wingType, "Unknown wing type"),
    };

    public void SetWingData(WingType wingType, Vector2 deltaPosition, float euler)
    {
        // Throws for an unknown wing type before anything is stored, so the else branch below can
        // only mean the rudder.
        var data = GetWingData(wingType);
        if (data == null)
        {
            data = new WingSetUpData();
            if (wingType == WingType.Wing) wingSetUpInfo = data; else rudderSetUpInfo = data;
        }
        data.SetUp(deltaPosition, euler);
        // SetUp writes plain fields and marks nothing, so the change is reported here.
        SavedRoot.MarkChanged<GameSettings>();
    }

    /// <summary>
    /// Copies the two values and does not keep the passed object, so later changes to it do not
    /// reach the save. The data must not be null.
    /// </summary>
    public void SetWingData(WingType wingType, WingSetUpData data) => SetWingData(wingType, data.deltaPosition, data.euler);
}

public enum MissionStatusTypes
{
    Available = 0,
    Active = 1,
    Completed = 2,
}

/// <summary>The free flight: distance record, leaderboard value and the chain of 25 missions.</summary>
public class FreeModeInfo : ILeaderBoardEntity
{
    public const int MISSIONS_COUNT = 25;
    public const string ACCEPTED_DAY_PATTERN = "y/M/d/h/m/s";
    public static readonly TimeSpan MissionDeltaTime = TimeSpan.FromHours(12);

    /// <summary>
    /// Here and on the accepted day the save key is given explicitly and differs from the field
    /// name; the other fields are saved under their own names.
    /// </summary>
    [JsonProperty("isAvailable")] internal bool _isAvailable;
    [JsonProperty] internal float _record;
    [JsonProperty] internal int _missionIndex;
    [JsonProperty] internal MissionStatusTypes _missionStatus;
    [JsonProperty("_acceptedDay")] internal string? _acceptedDayTime;

    public event Action<long> onLeaderBoardRecordUpdated = delegate { };

    /// <summary>
    /// Index -1 with status Completed means no mission yet: the completed count is -1 + 1 = 0, and
    /// the first offer moves the index to 0.
    /// </summary>
    public static FreeModeInfo New() => new()
    {
        _missionIndex = -1,
        _missionStatus = MissionStatusTypes.Completed,
        _acceptedDayTime = DateTime.MinValue.ToDateString("y/M/d"),
    };

    [JsonIgnore]
    public bool IsAvailable
    {
        get => _isAvailable;
        set => SaveOnSet.Set(ref _isAvailable, value);
    }

    [JsonIgnore]
    public float Record
    {
        get => _record;
        set
        {
            // NaN, infinite and negative values leave the record as it was, but a lower valid
            // value does replace it.
            if (!float.IsFinite(value) || value < 0) { Debug.LogWarning($"Free-mode record {value} refused; kept {_record}"); return; }
            _record = value;
            // Raised after the field is written, since LeaderBoardRecord is computed from it.
            onLeaderBoardRecordUpdated(LeaderBoardRecord);
            SavedRoot.MarkChanged<GameSettings>();
        }
    }

    /// <summary>
    /// The record in whole hundredths: 12.34 becomes 1234. Exact halves go to the even number, so
    /// 0.125 gives 12.5 and then 12.
    /// </summary>
    [JsonIgnore]
    public long LeaderBoardRecord => (long)Math.Round((double)_record * 100.0, MidpointRounding.ToEven);

    [JsonIgnore]
    public int MissionIndex
    {
        get => _missionIndex;
        set => SaveOnSet.Set(ref _missionIndex, value);
    }

    [JsonIgnore]
    public MissionStatusTypes MissionStatus
    {
        get => _missionStatus;
        set => SaveOnSet.Set(ref _missionStatus, value);
    }

    [JsonIgnore]
    public DateTime AcceptedDayTime
    {
        get => _acceptedDayTime.ParseDate(ACCEPTED_DAY_PATTERN);
        set => SaveOnSet.Set(ref _acceptedDayTime, value.ToDateString(ACCEPTED_DAY_PATTERN));
    }

    /// <summary>
    /// The index is zero-based and names the current mission, which counts only when completed:
    /// index 4 gives 5 when Completed, but 4 while Available or Active.
    /// </summary>
    [JsonIgnore]
    public int MissionsCompletedCount => _missionStatus == MissionStatusTypes.Completed ? _missionIndex + 1 : _missionIndex;

    [JsonIgnore]
    public bool AllMissionsCompleted => MissionsCompletedCount == MISSIONS_COUNT;

    /// <summary>Offers the next mission once the last is done and 12 hours have passed since it was accepted.</summary>
    public bool TryGetNewAvailableMission()
    {
        // Index 24 is the last mission, so the chain ends there and the index never moves past it
        // here.
        if (_missionStatus != MissionStatusTypes.Completed || _missionIndex == MISSIONS_COUNT - 1) return false;
        // Exactly 12 hours is enough. A clock set back before the accepted time also fails this
        // test.
        if (SystemTime.UtcNow() - AcceptedDayTime < MissionDeltaTime) return false;
        // Both fields are written directly so that index and status change together under one save
        // mark.
        _missionIndex++;
        _missionStatus = MissionStatusTypes.Available;
        SavedRoot.MarkChanged<GameSettings>();
        return true;
    }

    public void ActivateMission()
    {
        // Only an offered mission can be accepted, so a repeated call does not restart the 12-hour
        // wait.
        if (_missionStatus != MissionStatusTypes.Available) return;
        _missionStatus = MissionStatusTypes.Active;
        AcceptedDayTime = SystemTime.UtcNow();
    }

    public void DeveloperSetUp(int index)
    {
        // Also returns when the game settings are not loaded, since null is not true.
        if (SavedRoot.Game?.playerInfo?.IsDeveloper != true) return;
        // A negative index becomes 0, while 25 or more becomes 25 and leaves the missions
        // unchanged; 24 offers the last mission.
        index = Math.Clamp(index, 0, MISSIONS_COUNT);
        if (index == MISSIONS_COUNT) return;
        _missionIndex = index;
        _missionStatus = MissionStatusTypes.Available;
        SavedRoot.MarkChanged<GameSettings>();
    }

    /// <summary>
    /// Without a value it only reads the record. With one it reverses LeaderBoardRecord, so 1234 is
    /// stored as 12.34, and it bypasses the Record setter so that onLeaderBoardRecordUpdated is not
    /// raised.
    /// </summary>
    public float SaveLeaderBoardRecord(long? value = null)
    {
        if (value.HasValue)
        {
            _record = value.Value / 100f;
            SavedRoot.MarkChanged<GameSettings>();
        }
        return _record;
    }
}
