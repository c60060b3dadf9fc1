using Managers;
using Menu.CloudSaves.Utils;
using Newtonsoft.Json;
using Settings.Game.Models.Achievements;
using EnemyTags = Game.Fight.EnemyTags;
using GameSettings = Settings.Game.GameSettings;

namespace Settings.Game.Models;

/// <summary>Lifetime statistics; the first thing two saves are ordered by.</summary>
public class Statistics : IComparable<Statistics>
{
    [JsonProperty] internal int _flightsCount;
    [JsonProperty] internal int _deathsCount;
    [JsonProperty] internal float _totalDistance;
    [JsonProperty] internal int _successfulBoarding;
    [JsonProperty] internal int _bombsDropped;
    /// <summary>
    /// May be null when a save lacks it, so the readers treat null as no kills and UpdateKillStats
    /// creates the table on first use.
    /// </summary>
    [JsonProperty] internal Dictionary<EnemyTags, int>? _killEnemyCount;

    public static Statistics New() => new() { _killEnemyCount = new Dictionary<EnemyTags, int>() };

    [JsonIgnore]
    public int FlightsCount
    {
        get => _flightsCount;
        set
        {
            _flightsCount = value;
            Debug.Log($"Save flights count: {value}");
            AchievementsManager.Unlock(AchievementTypes.HellBent, value, CompareOperation.Equals);
            SavedRoot.MarkChanged<GameSettings>();
        }
    }

    [JsonIgnore]
    public int DeathsCount
    {
        get => _deathsCount;
        set => SaveOnSet.Set(ref _deathsCount, value);
    }

    [JsonIgnore]
    public float TotalDistance
    {
        get => _totalDistance;
        set
        {
            // A broken measurement must not become the lifetime figure (nor reach either copy of the save).
            if (!float.IsFinite(value) || value < 0) { Debug.LogWarning($"Lifetime distance {value} refused; kept {_totalDistance}"); return; }
            SaveOnSet.Set(ref _totalDistance, value);
        }
    }

    [JsonIgnore]
    public int SuccessfulBoarding
    {
        get => _successfulBoarding;
        set
        {
            _successfulBoarding = value;
            AchievementsManager.Unlock(AchievementTypes.SafeLand);
            // Counted in flight (free mode lands up to ten times): saved with the flight, not per landing.
            SavedRoot.MarkChangedSoon<GameSettings>();
        }
    }

    [JsonIgnore]
    public int BombsDropped
    {
        get => _bombsDropped;
        set
        {
            _bombsDropped = value;
            AchievementsManager.Unlock(AchievementTypes.BlackEye, value, CompareOperation.Equals);
            // Every bomb counts: saved with the flight, not per bomb.
            SavedRoot.MarkChangedSoon<GameSettings>();
        }
    }

    /// <summary>The five counters compared, in order: flights, deaths, distance, landings, bombs.</summary>
    [JsonIgnore]
    public IEnumerable<double> CompareCollection
    {
        get
        {
            yield return _flightsCount;
            yield return _deathsCount;
            yield return _totalDistance;
            yield return _successfulBoarding;
            yield return _bombsDropped;
        }
    }

    public int GetKillsCount(EnemyTags tag) => _killEnemyCount != null && _killEnemyCount.TryGetValue(tag, out var n) ? n : 0;

    public void UpdateKillStats(EnemyTags tag, int addCount, bool autoSave)
    {
        _killEnemyCount ??= new Dictionary<EnemyTags, int>();
        _killEnemyCount.TryGetValue(tag, out var n);
        _killEnemyCount[tag] = n + addCount;
        if (autoSave) SavedRoot.MarkChangedSoon<GameSettings>();
    }

    public void UpdateKillStats(IEnumerable<KeyValuePair<EnemyTags, int>> pairs)
    {
        foreach (var p in pairs) UpdateKillStats(p.Key, p.Value, false);
        SavedRoot.MarkChanged<GameSettings>();
    }

    public int CompareTo(Statistics? other)
    {
        // Any existing statistics rank above null, as is usual for IComparable.
        if (other is null) return 1;
        using (var a = CompareCollection.GetEnumerator())
        using (var b = other.CompareCollection.GetEnumerator())
        {
            int i = 0;
            while (a.MoveNext() && b.MoveNext())
            {
                // The first unequal counter decides: 12 flights against 10 returns 1, however the
                // deaths or the distance compare.
                int r = Math.Sign(a.Current.CompareTo(b.Current));
                if (r != 0)
                {
                    Debug.Log($"Statistics[{i}]: Compare result {(SettingsCompareResult)r}");
                    return r;
                }
                i++;
            }
        }
        // Kill counts go position by position in each table's own order; a position past the end
        // of the shorter table counts as no kills, so the longer table wins on any kill it adds.
        var mine = _killEnemyCount?.Values.ToArray() ?? Array.Empty<int>();
        var theirs = other._killEnemyCount?.Values.ToArray() ?? Array.Empty<int>();
        for (int i = 0; i < Math.Max(mine.Length, theirs.Length); i++)
        {
            // With mine 2, 5 and theirs 2, position 0 ties and position 1 compares 5 with 0, so
            // the result is 1. Extra entries that are all zero leave the tables equal.
            int x = i < mine.Length ? mine[i] : 0, y = i < theirs.Length ? theirs[i] : 0;
            int r = Math.Sign(x.CompareTo(y));
            if (r != 0)
            {
                Debug.Log($"Statistics.killCounts[{i}]: Compare result {(SettingsCompareResult)r}");
                return r;
            }
        }
        return 0;
    }
}
