namespace Game.Fight.Bombs;

/// <summary>The bomb sizes a rack can carry, smallest first; the nuclear one is a modifier's.</summary>
public enum BombTypes
{
    _25 = 0,
    _50 = 1,
    _100 = 2,
    _250 = 3,
    _500 = 4,
    Nuclear = 5,
}

/// <summary>One rack load: which bombs and how many.</summary>
public readonly struct BombUpgradeData : IEquatable<BombUpgradeData>
{
    public readonly BombTypes m_type;
    public readonly int m_maxCount;

    public BombUpgradeData(BombTypes type, int maxCount)
    {
        m_type = type;
        m_maxCount = maxCount;
    }

    /// <summary>No bombs at all.</summary>
    public static BombUpgradeData Empty => new(BombTypes._25, 0);

    public bool IsEmpty => Equals(Empty);

    public BombUpgradeDataClass CreateClass() => new(m_type, m_maxCount);

    public bool Equals(BombUpgradeData other) => m_type == other.m_type && m_maxCount == other.m_maxCount;
    public override bool Equals(object? obj) => obj is BombUpgradeData o && Equals(o);
    public override int GetHashCode() => HashCode.Combine(m_type, m_maxCount);
    public static bool operator ==(BombUpgradeData a, BombUpgradeData b) => a.Equals(b);
    public static bool operator !=(BombUpgradeData a, BombUpgradeData b) => !a.Equals(b);
    public override string ToString() => $"{m_maxCount} x {m_type}";
}

/// <summary>The bombs on board in this flight: a fixed type, a count that only a repair point fills again.</summary>
public sealed class BombUpgradeDataClass
{
    public event Action<int> onCountChange = delegate { };

    private readonly int _maxCount;

    public BombTypes Type { get; }
    public int MaxCount => _maxCount;
    public int Count { get; private set; }

    public BombUpgradeDataClass(BombTypes type, int maxCount)
    {
        Type = type;
        _maxCount = Math.Max(0, maxCount);
        Count = _maxCount;
    }

    /// <summary>Takes one bomb off the rack; false (and nothing changes) when it is empty.</summary>
    public bool TakeOne()
    {
        if (Count <= 0) return false;
        Count--;
        onCountChange(Count);
        return true;
    }

    /// <summary>A full rack again.</summary>
    public void Restore()
    {
        Count = _maxCount;
        onCountChange(Count);
    }
}
