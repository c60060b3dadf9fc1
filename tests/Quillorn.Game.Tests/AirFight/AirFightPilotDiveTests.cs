using Game.Modes.Autopilot;

namespace Quillorn.Game.Tests.AirFight;

/// <summary>The scripted pilot's dive limit: it never dives steeper than it can pull out of in the room it has.</summary>
public class AirFightPilotDiveTests
{
    [Theory]
    // room above the floor, speed
    [InlineData(150f, 22f)]   // SPAD, high
    [InlineData(150f, 42f)]   // FW190 at full speed, high
    [InlineData(60f, 42f)]
    [InlineData(25f, 42f)]
    [InlineData(400f, 60f)]   // jet
    public void TheAllowedDiveLevelsOutWithinTheRoom(float room, float speed)
    {
        float dive = AirFightPilot.MaxDive(room, speed);
        Assert.InRange(dive, 3f, AirFightPilot.SteepestDive);
        if (dive > 3f) Assert.True(AirFightPilot.PullOutHeight(speed, dive) <= room, $"{dive}° at {speed} needs more than {room}");
    }

    [Fact]
    public void AFastAirplaneGetsAShallowerDiveThanASlowOneAtTheSameHeight()
    {
        // What flew the FW190 into the ground: from an 80° dive at ~41 u/s the pull-out needs more than the ~150 units it had.
        Assert.True(AirFightPilot.PullOutHeight(41f, 80f) > 150f);
        Assert.True(AirFightPilot.MaxDive(70f, 42f) < AirFightPilot.MaxDive(70f, 22f));
        Assert.True(AirFightPilot.MaxDive(70f, 42f) < AirFightPilot.SteepestDive);
    }

    [Theory]
    // stick asked, room, speed, stick given
    [InlineData(-80f, 0f, 42f, -3f)]      // at the floor: next to level, on the same side
    [InlineData(-100f, 0f, 42f, 183f)]    // flying the other way: the same, mirrored (183° = −177°)
    [InlineData(-80f, 1000f, 42f, -45f)]  // never steeper than the steepest dive
    [InlineData(-20f, 0f, 42f, -3f)]
    [InlineData(30f, 0f, 42f, 30f)]       // a climb is never touched
    public void TheStickIsHeldToTheAllowedDive(float asked, float room, float speed, float given)
    {
        Assert.Equal(given, AirFightPilot.LimitDive(asked, room, speed), 2);
    }
}
