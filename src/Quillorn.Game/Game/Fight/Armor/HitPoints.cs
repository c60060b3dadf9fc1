namespace Game.Fight.Armor;

/// <summary>
/// Hit points and the one rule of a hit: it takes what the points can absorb; once they are gone the
/// rest passes through (a bullet goes on to the next armor along its ray with what is left). Every
/// armor takes its hits through <see cref="Take"/>; a computer airplane's armor swallows the rest.
/// </summary>
public readonly record struct HitPoints(int Value)
{
    /// <summary>A hit of <paramref name="damage"/> (not negative) on these points.</summary>
    public HitOutcome Take(int damage)
    {
        int left = Value - damage;
        return left <= 0 ? new HitOutcome(new HitPoints(0), -left, true) : new HitOutcome(new HitPoints(left), 0, false);
    }

    /// <summary>A hit that always lands on <paramref name="armor"/> (bombs, blasts): its hit-chance roll is held off while it takes it.</summary>
    public static void SureHit(ISimpleArmor armor, ref bool lockHitChance, int damage)
    {
        lockHitChance = true;
        try
        {
            bool next = false;
            armor.OnCollide(ref damage, ref next);
        }
        finally { lockHitChance = false; }
    }
}

/// <summary>What a hit left: the points, the damage that passes through, and whether the points ran out.</summary>
public readonly record struct HitOutcome(HitPoints Left, int PassedOn, bool Broken);
