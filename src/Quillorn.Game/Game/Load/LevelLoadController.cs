using Frame;
using Game.ControlPoint;
using Managers;
using Settings.Game.Models.Modes;
using static Game.Params;

namespace Game.Load;

/// <summary>
/// Chooses the level section of a campaign scene for the flight's start checkpoint, switches it on,
/// and finds the control point the flight starts from. Also saves a reached checkpoint.
/// </summary>
public class LevelLoadController : Singleton<LevelLoadController>, IInitializableController
{
    public short sortId;
    /// <summary>For section i, the first checkpoint number that no longer belongs to it.</summary>
    public int[] levelEndNums = [];
    /// <summary>The section roots, parallel to <see cref="levelEndNums"/>.</summary>
    public GameObject[] levelObjects = [];
    public int LvlNumber;
    public IControlPoint? CheckPoint;
    private bool _wasDestroyed;
    private int _checkPointNum = -1;

    public short SortId => sortId;
    public bool WasDestroyed => _wasDestroyed;
    public int CheckPointNum => _checkPointNum;

    protected override void OnDisable() => _wasDestroyed = true;

    /// <summary>The section index a flight starting at <paramref name="checkPointNum"/> flies in.</summary>
    public static int SectionFor(int[] levelEndNums, int sectionCount, int checkPointNum)
    {
        for (int i = 0; i < levelEndNums.Length && i < sectionCount; i++)
            if (checkPointNum < levelEndNums[i]) return i;
        return sectionCount - 1;
    }

    public void Initialize()
    {
        _checkPointNum = FlightSession.Flight.Checkpoint;
        LvlNumber = SectionFor(levelEndNums, levelObjects.Length, _checkPointNum);
        for (int i = 0; i < levelObjects.Length; i++)
            if (levelObjects[i] != null) levelObjects[i].SetActive(i == LvlNumber);

        var matches = new List<IControlPoint>();
        foreach (var c in FindObjectsOfType<CheckPointControl>())
            if (c.isActiveAndEnabled && c.PointType == PointType.Control && c.PointNum == _checkPointNum) matches.Add(c);
        foreach (var r in FindObjectsOfType<RepairPointControl>())
            if (r.isActiveAndEnabled && r.PointNum == _checkPointNum) matches.Add(r);
        if (matches.Count == 0) throw new InvalidOperationException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Can't find checkpoint [{0}]", _checkPointNum));
        if (matches.Count > 1) throw new InvalidOperationException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Too much checkpoints with num [{0}]", _checkPointNum));
        CheckPoint = matches[0];
    }

    /// <summary>Stores a reached checkpoint in the flight's variant and makes a restart begin there.</summary>
    public static void SaveNewCheckPoint(int value)
    {
        if (Instance == null) return;
        var mode = FlightSession.CompanyMode;
        if (mode is CompanyMode.Base or CompanyMode.Hardmode) value = BaseCompanyModeInfo.GetClampedCheckPointNumber(value);
        var infos = MainSettingsManager.GameSettings?.gameModeInfos;
        switch (mode)
        {
            case CompanyMode.Tutorial:
                if (infos?.companyModeInfo != null) infos.companyModeInfo.TutorialCheckpointNumber = value;
                break;
            case CompanyMode.Base:
                if (infos?.companyModeInfo != null) infos.companyModeInfo.CheckpointNumber = value;
                break;
            case CompanyMode.Hardmode:
                if (infos?.hardModeCompanyInfo != null) infos.hardModeCompanyInfo.CheckpointNumber = value;
                break;
        }
        FlightChoice.SetCheckpoint(value);
    }
}
