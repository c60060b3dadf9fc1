using Game.Fight.Armor;

namespace Game.Fight.Fire;

/// <summary>Which layers a side's rounds hit.</summary>
public static class FireLayers
{
    /// <summary>Ground and scenery always stop a round.</summary>
    private const int Shared = (1 << GameLayers.Ground) | (1 << GameLayers.Scenery);

    /// <summary>What a round of <paramref name="owner"/> can hit: ground, scenery and the other side.</summary>
    public static int GetBulletLayerMask(HitOwner owner) => owner switch
    {
        HitOwner.Enemy => Shared | (1 << GameLayers.Airplane),
        HitOwner.Friend => Shared | (1 << GameLayers.Enemy),
        _ => Shared,
    };

    /// <summary>The other side's layer alone (0 for an owner that is neither side).</summary>
    public static int GetOpposerLayerMask(HitOwner owner) => owner switch
    {
        HitOwner.Enemy => 1 << GameLayers.Airplane,
        HitOwner.Friend => 1 << GameLayers.Enemy,
        _ => 0,
    };

    /// <summary>
    /// Whether a ray at depth <paramref name="layer"/> meets this armor: an armor that lists its depths
    /// is met only at one of them; anything else (ground, scenery, armor without depths) is met at every depth.
    /// </summary>
    public static bool MeetsDepth(ISimpleArmor? armor, int layer)
    {
        if (armor is not IArmor a || a.Layer is not { Length: > 0 } depths) return true;
        foreach (var d in depths)
            if ((int)MathF.Round(d) == layer) return true;
        return false;
    }
}
