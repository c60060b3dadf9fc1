namespace Common;

/// <summary>
/// A set of small indices 0…63 packed into one 64-bit word: the damage steps a component has found
/// but not yet played. A class, not a struct, so that every holder shares one set.
/// </summary>
public sealed class ArrayIndexes
{
    private ulong _bits;

    public ulong Bits => _bits;

    public void Set(int index)
    {
        if (index >= 64) throw new ArgumentOutOfRangeException(nameof(index), "This struct supports only values till 64 bits");
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(index), "Indices start at 0");
        _bits |= 1UL << index;
    }

    /// <summary>The smallest index in the set (−1 if empty); removed when <paramref name="reset"/>.</summary>
    public int Get(bool reset)
    {
        if (_bits == 0) return -1;
        int i = System.Numerics.BitOperations.TrailingZeroCount(_bits);
        if (reset) _bits &= ~(1UL << i);
        return i;
    }

    /// <summary>The largest index in the set (−1 if empty); removed when <paramref name="reset"/>.</summary>
    public int GetMax(bool reset)
    {
        if (_bits == 0) return -1;
        int i = 63 - System.Numerics.BitOperations.LeadingZeroCount(_bits);
        if (reset) _bits &= ~(1UL << i);
        return i;
    }

    public bool Contains(int index) => index is >= 0 and < 64 && (_bits & (1UL << index)) != 0;

    public bool Any => _bits != 0;

    public void Reset() => _bits = 0;
}
