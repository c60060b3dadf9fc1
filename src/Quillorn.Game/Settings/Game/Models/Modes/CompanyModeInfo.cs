using Newtonsoft.Json;
using GameSettings = Settings.Game.GameSettings;

namespace Settings.Game.Models.Modes;

public interface ITutorialModeInfo
{
    int TutorialCheckpointNumber { get; set; }
    bool IsTutorialCompleted { get; set; }
}

public interface ILevelSelectionInfo
{
    bool IsLevelSelectionAvailable { get; set; }
}

public interface IHardModeInfo
{
    bool IsAvailable { get; set; }
}

/// <summary>Progress of a campaign: 21 checkpoints in 7 levels of three.</summary>
public abstract class BaseCompanyModeInfo
{
    public const int START_CHECKPOINT_NUMBER = 1;
    public const int CHECKPOINTS_COUNT = 21;
    public const int LEVELS_COUNT = 7;

    [JsonProperty(Order = 0)]
    public LoadingWindowInfo? loadingWindowInfo;

    [JsonProperty(Order = 1)]
    internal bool companyCompleted;

    /// <summary>
    /// Counted from 1. The setters store it unclamped; the limits are applied only when
    /// GetLevelByPoint turns it into a level.
    /// </summary>
    [JsonProperty(Order = 2)]
    internal int checkpointNumber;

    [JsonProperty(Order = 3)]
    internal float[]? levelRecords;

    /// <summary>
    /// Writes the field rather than the CheckpointNumber property, whose setter would unlock
    /// airplanes and, in CompanyModeInfo, mark the tutorial completed. The parameterless
    /// constructor does not call this, so only New gives a filled record.
    /// </summary>
    protected void FillFresh()
    {
        checkpointNumber = START_CHECKPOINT_NUMBER;
        companyCompleted = false;
        loadingWindowInfo = LoadingWindowInfo.New();
        levelRecords = new float[LEVELS_COUNT];
    }

    [JsonIgnore]
    public virtual int Version => 1;

    [JsonIgnore]
    public virtual int CheckpointNumber
    {
        get => checkpointNumber;
        set
        {
            checkpointNumber = value;
            Progression.AnyCheckpoint(value);
        }
    }

    [JsonIgnore]
    public virtual int LevelNumber => GetLevelByPoint(CheckpointNumber);

    [JsonIgnore]
    public bool CompanyCompleted => companyCompleted;

    /// <summary>How far through the campaign, 0 to 1.</summary>
    [JsonIgnore]
    public float Progress => (CheckpointNumber - 1) / 20f;

    public bool AnyRecord(int levelIndex) => GetLevelRecord(levelIndex) > 0;

    /// <summary>The best result of a level; 0 (no record) when the save lost the records.</summary>
    public float GetLevelRecord(int levelIndex) => levelRecords?[levelIndex] ?? 0f;

    public void SetLevelRecord(int levelIndex, float value)
    {
        if (!float.IsFinite(value) || value < 0) { Debug.LogWarning($"Level record {value} refused"); return; }
        (levelRecords ??= new float[LEVELS_COUNT])[levelIndex] = value;
        SavedRoot.MarkChanged<GameSettings>();
    }

    /// <summary>True once past the last checkpoint; <paramref name="firstTime"/> tells whether the campaign was not finished before.</summary>
    public bool IsLastPoint(int checkpointIndex, out bool firstTime)
    {
        // Must be read before the next line overwrites the flag. Checkpoint 21 is still inside the
        // campaign and gives false; 22 gives true.
        firstTime = !companyCompleted;
        companyCompleted = checkpointIndex > CHECKPOINTS_COUNT;
        return checkpointIndex > CHECKPOINTS_COUNT;
    }

    public static int GetClampedCheckPointNumber(int n) => Math.Clamp(n, START_CHECKPOINT_NUMBER, CHECKPOINTS_COUNT);

    /// <summary>
    /// Integer division groups the checkpoints in threes: 1 to 3 give level 1, 4 gives (4 - 1) / 3
    /// + 1 = 2, and 21 gives 7. Anything above 21 stays at 7, while 0 and below mean no level yet
    /// and give 0.
    /// </summary>
    public static int GetLevelByPoint(int checkpointNumber) =>
        checkpointNumber <= 0 ? 0 : (GetClampedCheckPointNumber(checkpointNumber) - 1) / 3 + 1;
}

/// <summary>The campaign together with its tutorial.</summary>
public class CompanyModeInfo : BaseCompanyModeInfo, ITutorialModeInfo, ILevelSelectionInfo
{
    /// <summary>
    /// Not above 0, so GetLevelByPoint reports level 0 until the tutorial moves on.
    /// </summary>
    public const int TUTORIAL_START_CHECKPOINT = -1;
    public const int TUTORIAL_COMPLETED_CHECKPOINT = 1;

    [JsonProperty(Order = 4)]
    internal int _tutorialCheckpointNumber;

    [JsonProperty(Order = 5)]
    internal bool _isLevelSelectionAvailable;

    public static CompanyModeInfo New()
    {
        var info = new CompanyModeInfo { _tutorialCheckpointNumber = TUTORIAL_START_CHECKPOINT };
        info.FillFresh();
        return info;
    }

    [JsonIgnore]
    public override int CheckpointNumber
    {
        get => checkpointNumber;
        set
        {
            int levelBefore = LevelNumber;
            checkpointNumber = value;
            Progression.CampaignCheckpoint(this, levelBefore);
        }
    }

    /// <summary>While the tutorial runs the level comes from its checkpoint (0 before it starts).</summary>
    [JsonIgnore]
    public override int LevelNumber => GetLevelByPoint(IsTutorialCompleted ? checkpointNumber : _tutorialCheckpointNumber);

    [JsonIgnore]
    public virtual int TutorialCheckpointNumber
    {
        get => _tutorialCheckpointNumber;
        set
        {
            _tutorialCheckpointNumber = value;
            Progression.TutorialCheckpoint(value);
        }
    }

    [JsonIgnore]
    public virtual bool IsTutorialCompleted
    {
        get => _tutorialCheckpointNumber == TUTORIAL_COMPLETED_CHECKPOINT;
        // Goes through the property so that the event and the save request happen; false is
        // ignored.
        set { if (value) TutorialCheckpointNumber = TUTORIAL_COMPLETED_CHECKPOINT; }
    }

    /// <summary>Stored without a save of its own; it goes out with the next one.</summary>
    [JsonIgnore]
    public virtual bool IsLevelSelectionAvailable
    {
        get => _isLevelSelectionAvailable;
        set => _isLevelSelectionAvailable = value;
    }

    /// <summary>Reaching any checkpoint completes the tutorial; the last one opens the free and constructor modes.</summary>
    public void CheckModeActivations() => Progression.OpenModes(this);
}

/// <summary>The hard campaign; only the developer panel opens it.</summary>
public class HardCompanyModeInfo : BaseCompanyModeInfo, IHardModeInfo
{
    [JsonProperty(Order = 4)]
    internal bool _isAvailable;

    public static HardCompanyModeInfo New()
    {
        var info = new HardCompanyModeInfo();
        info.FillFresh();
        return info;
    }

    [JsonIgnore]
    public override int CheckpointNumber
    {
        get => checkpointNumber;
        set
        {
            checkpointNumber = value;
            Progression.HardCheckpoint(value);
        }
    }

    /// <summary>Also written as its own member; either one read sets the same flag.</summary>
    [JsonProperty(Order = 5)]
    public virtual bool IsAvailable
    {
        get => _isAvailable;
        set => _isAvailable = value;
    }
}

/// <summary>Which loading windows were shown.</summary>
public class LoadingWindowInfo
{
    public const int WINDOWS_COUNT = 21;

    [JsonProperty] internal int _lastShownWindow;
    [JsonProperty] internal int[]? _shownWindowsCountCollection;

    public static LoadingWindowInfo New() => new() { _shownWindowsCountCollection = FreshCounts() };

    // -1: never shown.
    private static int[] FreshCounts()
    {
        var counts = new int[WINDOWS_COUNT];
        // A new array holds zeros, which would not read as never shown.
        Array.Fill(counts, -1);
        return counts;
    }

    [JsonIgnore]
    public int LastShownWindow
    {
        get => _lastShownWindow;
        set => SaveOnSet.Set(ref _lastShownWindow, value);
    }

    /// <summary>How often a window was shown; -1 (never) when the save lost the counts.</summary>
    public int GetShownWindowsCountCollection(int index) => _shownWindowsCountCollection?[index] ?? -1;

    public void SetShownWindowsCountCollection(int index, int value)
    {
        (_shownWindowsCountCollection ??= FreshCounts())[index] = value;
        SavedRoot.MarkChanged<GameSettings>();
    }
}
