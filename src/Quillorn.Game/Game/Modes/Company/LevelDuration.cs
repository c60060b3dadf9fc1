/*
 * Turns the airplane's X position into a fraction of the current level section and moves the
 * progress bar's marker by it. Initialize first fixes the section's start and length and places
 * the flags, then waits for the airplane to load before a repeating tick refreshes the fraction.
 * SaveRecord and the Point methods read that shared fraction, so they are only as fresh as the
 * last tick. Sections are indexed by the level number itself, but records by the level number less
 * one, and level 0 has no record.
 */
using Frame;
using Quillorn.Engine.UI;
using Game.Airplane;
using Game.Airplane.Controls;
using Game.ControlPoint;
using Game.Load;
using Managers;
using Settings.Game.Models.Modes;
using static Game.Params;

namespace Game.Modes.Company;

/// <summary>One level section's aerodromes in flight order (start, intermediate ones, last) and its repair point.</summary>
public sealed class AerodromesInfo
{
    /// <summary>
    /// Must hold at least one entry, because the first and last are read by position and an empty
    /// array makes them throw.
    /// </summary>
    public Transform[] checkPoints = [];
    public Transform? repair;

    public Transform StartAerodrome => checkPoints[0];
    public Transform LastAerodrome => checkPoints[^1];
    /// <summary>
    /// Leaves out both ends: four checkpoints give the second and third. Max keeps the count at 0
    /// for one checkpoint, where Length - 2 would be -1.
    /// </summary>
    public IEnumerable<Transform> MiddlePoints => checkPoints.Skip(1).Take(Math.Max(0, checkPoints.Length - 2));
    /// <summary>
    /// A length in world units along X, not a time. Positions on the bar are divided by it, so the
    /// first and last aerodromes must not share an X.
    /// </summary>
    public float Duration => LastAerodrome.position.X - StartAerodrome.position.X;

    public float GetDistanceBetween(int startIndex, int endIndex) =>
        checkPoints[endIndex].position.X - checkPoints[startIndex].position.X;
}

/// <summary>Where the markers of the progress bar go, in the bar's own units.</summary>
public struct FlagsInfo
{
    /// <summary>
    /// With the scale below, a fraction of 0 lands at x = -300 and a fraction of 1 at x = 292.
    /// </summary>
    public const float HORIZONTAL_ADDITIVE_SHIFT = -300.0f;
    public const float HORIZONTAL_SCALE_SHIFT = 592.0f;
    public const float VERTICAL_SHIFT = 25.0f;
    public const float VERTICAL_RECORD_SHIFT = -18.8f;

    public RectTransform?[] middleFlags;
    public RectTransform? repairFlag;
    public RectTransform? recordFlag;
    /// <summary>The runway this flight lands on, drawn as long as the runway is on the bar's scale.</summary>
    public RectTransform? landingFlag;

    /// <summary>
    /// Scales the distance from the section's start to the bar: with a start of 100, a length of
    /// 1000 and a destination of 600, x is 500 * 592 / 1000 - 300 = -4.
    /// </summary>
    public static Vector2 GetFlagPosition(float destination, float startPosition, float length) =>
        new((destination - startPosition) * HORIZONTAL_SCALE_SHIFT / length + HORIZONTAL_ADDITIVE_SHIFT, VERTICAL_SHIFT);

    /// <summary>
    /// Takes a fraction, not a number out of 100: 0.5 gives x = -4. It isn't clamped, so a value
    /// below 0 or above 1 falls beyond the bar's ends.
    /// </summary>
    public static Vector2 GetRecordPosition(float recordPercentage) =>
        new(recordPercentage * HORIZONTAL_SCALE_SHIFT + HORIZONTAL_ADDITIVE_SHIFT, VERTICAL_RECORD_SHIFT);
}

/// <summary>
/// The level progress bar: how far through the level section the airplane is, with flags for the
/// aerodromes, the repair point and the best flight so far; it also keeps the level records.
/// </summary>
public class LevelDuration : Singleton<LevelDuration>, IInitializableController
{
    public short sortId = 3;
    public GameObject? objectsContainer;
    public RectTransform? t_airplane;
    public FlagsInfo flagInfo;
    public AerodromesInfo[] levelAerodromeInfos = [];
    private bool _wasDestroyed;
    /// <summary>
    /// Starts at 1 so that the division in IUpdate stays defined when SetUp returns early without a
    /// section.
    /// </summary>
    private float _levelDurationValue = 1f;
    private float _startAerodromePosition;
    /// <summary>
    /// A fraction of the section's length: negative behind the first aerodrome, above 1 past the
    /// last one.
    /// </summary>
    private float _levelPercentDistance;
    private Transform? _airplaneTransform;
    private Action? _tick;

    public short SortId => sortId;
    public bool WasDestroyed => _wasDestroyed;
    public float LevelPercentDistance => _levelPercentDistance;
    public float LevelDurationValue => _levelDurationValue;

    protected override void OnDisable() => _wasDestroyed = true;

    /// <summary>The flight's progress record: the hard campaign's for the hard variant, otherwise the campaign's.</summary>
    public static BaseCompanyModeInfo BaseCompanyModeInfo
    {
        // Throws when no mode is set or the settings are missing, so callers that may run outside
        // a campaign need a guard such as HasRecord.
        get
        {
            var mode = FlightSession.CompanyMode;
            if (mode == CompanyMode.Null) throw new InvalidOperationException("Story mode was not set!");
            var infos = MainSettingsManager.GameSettings?.gameModeInfos ?? throw new InvalidOperationException("Settings are not loaded");
            BaseCompanyModeInfo? info = mode == CompanyMode.Hardmode ? infos.hardModeCompanyInfo : infos.companyModeInfo;
        return info ?? throw new InvalidOperationException("Settings are not loaded");
        }
    }

    /// <summary>
    /// Without a load controller this gives 0, which SetUp and SaveRecord treat as a level without
    /// a record.
    /// </summary>
    private static int LvlNumber => LevelLoadController.Instance?.LvlNumber ?? 0;

    public void Initialize()
    {
        // Comes before the coroutine because the tick divides by the length and subtracts the
        // start that are set here.
        SetUp();
        StartCoroutine(WaitForAirplane());
    }

    private void SetUp()
    {
        objectsContainer?.SetActive(true);
        int lvl = LvlNumber;
        if (lvl < 0 || lvl >= levelAerodromeInfos.Length) return;
        var info = levelAerodromeInfos[lvl];
        _startAerodromePosition = info.StartAerodrome.position.X;
        _levelDurationValue = info.Duration;
        if (flagInfo.repairFlag != null && info.repair != null)
            flagInfo.repairFlag.anchoredPosition = FlagsInfo.GetFlagPosition(info.repair.position.X, _startAerodromePosition, _levelDurationValue);
        var middles = info.MiddlePoints.ToArray();
        var flags = flagInfo.middleFlags ?? [];
        // Walks the flags rather than the aerodromes: spare flags are hidden, and aerodromes
        // beyond the last flag get no marker.
        for (int j = 0; j < flags.Length; j++)
        {
            if (flags[j] == null) continue;
            if (j < middles.Length)
            {
                flags[j]!.gameObject.SetActive(true);
                flags[j]!.anchoredPosition = FlagsInfo.GetFlagPosition(middles[j].position.X, _startAerodromePosition, _levelDurationValue);
            }
            else flags[j]!.gameObject.SetActive(false);
        }
        PlaceLandingFlag(info);
        if (flagInfo.recordFlag != null)
        {
            // The test for level 0 comes first, so the record lookup never sees index -1. Once
            // HasRecord has returned true, the mode and settings were found, and the record can be
            // read below.
            bool show = lvl != 0 && HasRecord(lvl - 1);
            flagInfo.recordFlag.gameObject.SetActive(show);
            if (show) flagInfo.recordFlag.anchoredPosition = FlagsInfo.GetRecordPosition(BaseCompanyModeInfo.GetLevelRecord(lvl - 1));
        }
    }

    /// <summary>The landing zone of this flight: the next aerodrome of the section after the start point.</summary>
    public static Transform? LandingPoint(AerodromesInfo info)
    {
        // Without a checkpoint the start is the lowest int, so the aerodrome with the smallest
        // number wins.
        int start = LevelLoadController.Instance?.CheckPoint?.PointNum ?? int.MinValue;
        Transform? best = null;
        int bestNum = int.MaxValue;
        foreach (var t in info.checkPoints)
        {
            // Keeps the smallest number above the start, whatever the array's order: from start 4,
            // numbers 6, 5 and 4 give 5. Points without a CheckPointControl are skipped.
            if (t.GetComponent<CheckPointControl>() is not { } cp || cp.PointNum <= start || cp.PointNum >= bestNum) continue;
            best = t;
            bestNum = cp.PointNum;
        }
        return best;
    }

    private void PlaceLandingFlag(AerodromesInfo info)
    {
        var flag = flagInfo.landingFlag;
        if (flag == null) return;
        var landing = LandingPoint(info);
        flag.gameObject.SetActive(landing != null);
        if (landing == null) return;
        float length = landing.GetComponent<BoxCollider2D>()?.size.X ?? 0f;
        var at = FlagsInfo.GetFlagPosition(landing.position.X, _startAerodromePosition, _levelDurationValue);
        flag.anchoredPosition = new Vector2(at.X, 0f);
        // Converts the runway's collider width to bar units, with a floor of 14 so that a short
        // runway stays visible: 50 units of a 5000 long section would give only 5.92. The height
        // is kept.
        flag.sizeDelta = new Vector2(MathF.Max(14f, length * FlagsInfo.HORIZONTAL_SCALE_SHIFT / _levelDurationValue), flag.sizeDelta.Y);
    }

    private static bool HasRecord(int levelIndex)
    {
        // Outside a campaign the progress record throws; that counts as having no record, so the
        // bar can still be set up.
        try { return BaseCompanyModeInfo.AnyRecord(levelIndex); }
        catch (InvalidOperationException) { return false; }
    }

    private System.Collections.IEnumerator WaitForAirplane()
    {
        // The airplane's transform can be taken only after loading has finished; from then on the
        // tick runs every 0.02 seconds.
        yield return MainAirplaneControlHelper.LoadAwait;
        _airplaneTransform = MainAirplaneController.Instance?.transform;
        _tick ??= IUpdate;
        InvokeRepeating("IUpdate", _tick, 0f, 0.02f);
    }

    public void IUpdate()
    {
        // Without an airplane the last fraction stays as it was, and SaveRecord goes on using it.
        if (_airplaneTransform == null || !_airplaneTransform) return;
        _levelPercentDistance = (_airplaneTransform.position.X - _startAerodromePosition) / _levelDurationValue;
        if (t_airplane != null) t_airplane.anchoredPosition = FlagsInfo.GetRecordPosition(_levelPercentDistance);
    }

    /// <summary>Adds the flown distance to the statistics and keeps a better level record (not clamped).</summary>
    public static void SaveRecord()
    {
        var st = MainSettingsManager.GameSettings?.statistics;
        var dc = DistanceController.Instance;
        // Added before the level check, so the distance counts on level 0 too. Each call adds it
        // again, so call this once per flight.
        if (st != null && dc != null) st.TotalDistance += dc.GetDistance;
        var me = Instance;
        int lvl = LvlNumber;
        if (me == null || lvl == 0) return;
        var record = BaseCompanyModeInfo;
        if (record.GetLevelRecord(lvl - 1) < me._levelPercentDistance) record.SetLevelRecord(lvl - 1, me._levelPercentDistance);
    }

    /// <summary>Which aerodrome of its section a flight from <paramref name="checkpointNumber"/> starts at.</summary>
    public static int GetStartAerodromeIndex(int checkpointNumber) => ((checkpointNumber - 1) % 3 + 3) % 3;

    /// <summary>
    /// levelIndex counts from 0 for level 1, hence the + 1 to reach its section. The result is in
    /// world units from the section's first aerodrome.
    /// </summary>
    public float PointStartDistance(int levelIndex, int startPointIndex) =>
        levelAerodromeInfos[levelIndex + 1].GetDistanceBetween(0, startPointIndex);

    /// <summary>
    /// Turns the fraction back into world units and measures from the chosen start: 0.5 of 1000
    /// less a start at 300 is 200. It is negative behind that start, so CampaignRewards cuts it at
    /// 0.
    /// </summary>
    public float PointCurrentDistance(float startPointDistance) => _levelPercentDistance * _levelDurationValue - startPointDistance;

    public static float PointPercentageDistance(float distance, float pointDuration) => Math.Clamp(distance / pointDuration, 0f, 1f);

    /// <summary>
    /// The stored fraction is scaled by the length of the section now set up, so levelIndex has to
    /// be the level being flown.
    /// </summary>
    public float PointRecordPercentageDistance(float startPointDistance, int levelIndex, float pointDuration) =>
        PointPercentageDistance(BaseCompanyModeInfo.GetLevelRecord(levelIndex) * _levelDurationValue - startPointDistance, pointDuration);
}
