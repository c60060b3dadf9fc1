using System.Numerics;

namespace Quillorn.Game.Tests.AirFight;

/// <summary>
/// Enemies fly the player's way faster than the first airplanes and fire only ahead: a slow player
/// is also sent enemies that come up from behind it, at its height; a fast one only enemies to chase.
/// </summary>
public sealed class AirFightSlowPlayerTests
{
    [Theory]
    // player speed, enemies from behind among the first four spawn beats
    [InlineData(20f, 2)]
    [InlineData(30.9f, 2)]
    [InlineData(45f, 0)]
    public void ASlowPlayerGetsEveryOtherBeatAnEnemyFromBehindAtItsHeight(float playerSpeed, int fromBehind)
    {
        using var f = new AirFightFixture(spawnEvery: 1f, max: 10);
        f.Spawner.enemySpeed = 31f;
        f.Spawner.mainSpeed = () => playerSpeed;
        f.Player.transform.position = new Vector2(500f, 120f);
        f.Start();
        f.Seconds(3.5);

        var behind = f.Bots.Spawns.Where(s => s.Position.X < 500f).ToList();
        Assert.Equal(fromBehind, behind.Count);
        // Beyond the farthest made ahead, so it comes up from off the screen; the player's height asked for.
        Assert.All(behind, s => Assert.True(s.Position.X <= 500f - f.Spawner.maxSpawnDeltaX && s.Friend && s.Load.Y == 120f, s.ToString()));
        // Every beat still makes one ahead to chase, at a height of its own.
        Assert.Equal(4, f.Bots.Spawns.Count(s => s.Position.X > 500f && s.Load.Y == -1f));
    }
}
