using Frame;
using Game.Fight;
using Managers;

namespace Game.Modes.Company;

/// <summary>The flight's kill tally by kind of target, and the score label that adds up kills close together.</summary>
public class DestroyScoreManager : Singleton<DestroyScoreManager>, IInitializableController
{
    public short sortId = 4;
    private int _lastScoreShown;
    private readonly Dictionary<EnemyTags, int> _destroyScore = new();
    private readonly Dictionary<EnemyTags, int> _destroyCount = new();
    private bool _wasDestroyed;

    /// <summary>Shows the HUD's kill-score label (−1 hides it).</summary>
    public static Action<int> ShowScore = static s => Game.UI.UIController.Instance?.Kill_ShowScore(s);

    public short SortId => sortId;
    public bool WasDestroyed => _wasDestroyed;

    protected override void OnDisable() => _wasDestroyed = true;

    public void Initialize()
    {
        _destroyScore.Clear();
        _destroyCount.Clear();
        foreach (var t in Enum.GetValues<EnemyTags>())
        {
            _destroyScore[t] = 0;
            _destroyCount[t] = 0;
        }
    }

    public void IncreaseDestroyScore(EnemyTags tag, int score)
    {
        if (!_destroyScore.ContainsKey(tag)) throw new InvalidOperationException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "There is no EnemyTag with name [{0}] in dictionary", tag));
        _destroyScore[tag] += score;
        _destroyCount[tag] += 1;
        CancelInvoke(nameof(InvClearShownScore));
        _lastScoreShown += score;
        ShowScore(_lastScoreShown);
        Invoke(nameof(InvClearShownScore), 3f);
    }

    public void InvClearShownScore()
    {
        CancelInvoke(nameof(InvClearShownScore));
        _lastScoreShown = 0;
        ShowScore(-1);
    }

    /// <summary>Targets of <paramref name="tag"/>'s kind destroyed this flight (reads only).</summary>
    public int CountOf(EnemyTags tag) => _destroyCount.TryGetValue(tag, out int n) ? n : 0;

    /// <summary>Total kills of the flight (for the report).</summary>
    public int KillCount
    {
        get
        {
            int n = 0;
            foreach (var kv in _destroyCount) n += kv.Value;
            return n;
        }
    }

    /// <summary>The flight's destruction score (score × count per kind); also passes the kills to the statistics.</summary>
    public int GetDestroyScores(out Dictionary<EnemyTags, int> killCountData)
    {
        killCountData = _destroyCount;
        MainSettingsManager.GameSettings?.statistics?.UpdateKillStats(_destroyCount.Where(kv => kv.Value > 0).ToList());
        int sum = 0;
        foreach (var kv in _destroyScore) sum += kv.Value * _destroyCount[kv.Key];
        return sum;
    }
}
