using Game.Fight.Armor;

namespace Quillorn.Game.Tests.Fight;

/// <summary>The one rule of a hit: absorbed while the points last, the rest passes through.</summary>
public class HitPointsTests
{
    [Theory]
    [InlineData(100, 30, 70, 0, false)]   // absorbed
    [InlineData(100, 99, 1, 0, false)]    // one point left
    [InlineData(100, 100, 0, 0, true)]    // exactly used up: broken, nothing passes
    [InlineData(100, 130, 0, 30, true)]   // the rest goes on
    [InlineData(0, 25, 0, 25, true)]      // nothing left to absorb: all of it goes on
    [InlineData(40, 0, 40, 0, false)]     // a zero hit changes nothing
    public void A_hit_takes_what_the_points_absorb_and_passes_on_the_rest(int hp, int damage, int left, int passedOn, bool broken)
    {
        var hit = new HitPoints(hp).Take(damage);
        Assert.Equal(left, hit.Left.Value);
        Assert.Equal(passedOn, hit.PassedOn);
        Assert.Equal(broken, hit.Broken);
    }
}
