using Game.UI.EndPanels;

namespace Quillorn.Game.Tests.UI;

/// <summary>The short reason names a report gives for the end panel's reason keys.</summary>
public sealed class EndReasonNameTests
{
    [Theory]
    [InlineData(EndReason.TimeUp, "timeUp")]
    [InlineData(EndReason.Crashed, "crashed")]
    [InlineData(EndReason.FuelOut, "fuelOut")]
    [InlineData(EndReason.Landed, "landed")]
    [InlineData("end.leftLevel", "leftLevel")]
    [InlineData("somethingElse", "somethingElse")]
    public void AReasonKeyReadsAsItsShortName(string key, string name) => Assert.Equal(name, EndReason.Name(key));
}
