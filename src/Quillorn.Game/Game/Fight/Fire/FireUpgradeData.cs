namespace Game.Fight.Fire;

/// <summary>One gun type at one upgrade level: its name, damage per hit, rate and the pace of its flash and report.</summary>
public struct FireUpgradeData
{
    public string m_name;
    /// <summary>Damage per hit.</summary>
    public int m_fire_dmg;
    /// <summary>Shots per second.</summary>
    public float m_fire_freq;
    /// <summary>Speed of the muzzle-flash animation.</summary>
    public float m_anim_speed;
    /// <summary>Shot sounds per second.</summary>
    public float m_sound_freq;

    public readonly string Name => m_name ?? "";
    public readonly int FireDmg => m_fire_dmg;
    public readonly float FireFrequency => m_fire_freq;
    public readonly float AnimationSpeed => m_anim_speed;
    public readonly float SoundFrequency => m_sound_freq;

    /// <summary>A gun that does no damage is no gun: its slot is left out of the flight.</summary>
    public readonly bool IsEmpty => m_fire_dmg == 0;

    public static FireUpgradeData Empty => default;
}

/// <summary>One gun's rounds: how many a full belt holds and how many are left.</summary>
public sealed class FireAmmunitionUpgradeData
{
    public const int InfinityCount = int.MaxValue;

    public event Action<int> onCountUpdate = delegate { };

    public int m_maxCount;
    public int m_Count;

    public FireAmmunitionUpgradeData() { }

    public FireAmmunitionUpgradeData(int maxCount, int count)
    {
        m_maxCount = maxCount;
        m_Count = count;
    }

    /// <summary>Copies both counts, not the listeners.</summary>
    public FireAmmunitionUpgradeData(FireAmmunitionUpgradeData other) : this(other.m_maxCount, other.m_Count) { }

    public int Count => m_Count;
    public bool IsEmpty => m_Count <= 0;
    /// <summary>A belt that holds nothing: the gun has no ammunition at this level.</summary>
    public bool Locked => m_maxCount <= 0;

    public static FireAmmunitionUpgradeData Empty => new(0, 0);
    public static FireAmmunitionUpgradeData Infinity => new(InfinityCount, InfinityCount);

    /// <summary>A full belt again; the listeners hear the new count.</summary>
    public void Restore()
    {
        m_Count = m_maxCount;
        onCountUpdate(m_Count);
    }

    /// <summary>
    /// Uses <paramref name="v"/> rounds. Returns true when that emptied the belt (the count is then 0);
    /// the listeners hear every count from the full belt down to 0, never one below it.
    /// </summary>
    public bool Decrease(int v)
    {
        m_Count -= v;
        if (m_Count >= 0) onCountUpdate(m_Count);
        if (m_Count > 0) return false;
        m_Count = 0;
        return true;
    }

    /// <summary>Throws the rest of the belt away (a destroyed gun).</summary>
    public bool Destroy() => Decrease(m_Count);
}
