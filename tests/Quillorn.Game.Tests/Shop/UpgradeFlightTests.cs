/*
 * Flies an airplane headless over the flight range with one upgrade item at a chosen level, and
 * compares the result with the same flight at level zero. Fly sets static level lookups, starts a
 * fresh runtime and returns the flight report, and Same decides which airplane slots one item
 * covers. The engine test compares speed and takeoff time, while the item test compares track
 * hashes. Those lookups are process-wide, so Fly resets them before a flight and Dispose after a
 * test.
 */
using Game.Airplane.Upgrade;
using Game.Load;
using Quillorn.Engine;
using Quillorn.Game.Tests.Flight;
using Quillorn.Tools;
using AirplaneType = global::Game.Airplane.Params.AirplaneType;
using AirplaneTagName = global::Game.Airplane.Params.AirplaneTagName;
using AdditionalComponents = global::Game.Airplane.Params.AdditionalComponents;

namespace Quillorn.Game.Tests.Shop;

/// <summary>What a fitted level does in a headless flight on the range.</summary>
public sealed class UpgradeFlightTests : IDisposable
{
    public void Dispose() => FlightFixture.ResetStatics();

    private static FlightReportResult Fly(AirplaneType type, AirplaneTagName? slot, AdditionalComponents? add, int level, float seconds = 25, float? stick = 10)
    {
        // The reset has to come before the assignments below, or it could undo them.
        FlightFixture.ResetStatics();
        // Every slot of the model that the item covers (both wings, all engines) at the level.
        UpgradeLevels.SlotLevel = (a, t) => a == type && slot is { } s && Same(s, t) ? level : 0;
        UpgradeLevels.AdditionalLevel = (a, c) => a == type && add == c ? level : 0;
        AirplaneLoadController.Airplane = type;
        // The fixed seed keeps two flights comparable, so a difference comes from the level.
        using var rt = new EngineRuntime(new EngineOptions { Headless = true, Seed = 12345, DataDir = Path.Combine(Path.GetTempPath(), "quillorn-upgrade-flight") });
        rt.Scenes.Register(1, "Game", Content.Scenes.FlightRangeScene.BuildWithHud);
        rt.Scenes.LoadSceneAsync(1);
        rt.Frame(1 / 50.0);
        return FlightReport.Fly(rt, new FlightReportOptions { Type = type, Seconds = seconds, Throttle = 1, Stick = stick, StickAfter = 3, TrackStep = 0.02 });
    }

    /// <summary>
    /// Widens an item's tag to the slots it is fitted to: Engine0 also matches Engine2, and
    /// RudderLeft also matches ElevatorControl. The range patterns rely on the numbered tags being
    /// consecutive in the enum.
    /// </summary>
    private static bool Same(AirplaneTagName item, AirplaneTagName t) => item switch
    {
        AirplaneTagName.Engine0 => t is >= AirplaneTagName.Engine0 and <= AirplaneTagName.Engine3,
        AirplaneTagName.Propeller0 => t is >= AirplaneTagName.Propeller0 and <= AirplaneTagName.Propeller3,
        AirplaneTagName.WingLeft => t is AirplaneTagName.WingLeft or AirplaneTagName.WingRight,
        AirplaneTagName.RudderLeft => t is AirplaneTagName.RudderLeft or AirplaneTagName.RudderRight or AirplaneTagName.ElevatorControl,
        _ => item == t,
    };

    [Theory]
    [InlineData(AirplaneType.SPAD_S7)]
    [InlineData(AirplaneType.JU88)]
    public void A_fitted_engine_level_makes_the_airplane_faster(AirplaneType type)
    {
        var stock = Fly(type, AirplaneTagName.Engine0, null, 0, 30, stick: 0);
        var tuned = Fly(type, AirplaneTagName.Engine0, null, 3, 30, stick: 0);
        // The gain must exceed 3 percent: a stock top speed of 100 needs more than 103.
        Assert.True(tuned.MaxSpeed > stock.MaxSpeed * 1.03f, $"{type}: level 3 engine {tuned.MaxSpeed} against {stock.MaxSpeed}");
        Assert.True(tuned.AirborneAt < stock.AirborneAt, $"{type}: takes off at {tuned.AirborneAt} s against {stock.AirborneAt} s");
    }

    public static TheoryData<AirplaneTagName?, AdditionalComponents?> Items => new()
    {
        { AirplaneTagName.Engine0, null },
        { AirplaneTagName.Propeller0, null },
        { AirplaneTagName.WingLeft, null },
        { AirplaneTagName.RudderLeft, null },
        { null, AdditionalComponents.LightWeightMaterials },
    };

    [Theory]
    [MemberData(nameof(Items))]
    public void Level_one_of_each_flying_item_changes_the_flight_and_level_zero_flies_as_before(AirplaneTagName? slot, AdditionalComponents? add)
    {
        var zero = PinnedFlightTests.TrackHash(Fly(AirplaneType.BF109, slot, add, 0, 20, 15));
        var one = PinnedFlightTests.TrackHash(Fly(AirplaneType.BF109, slot, add, 1, 20, 15));
        // One pinned hash serves all the items, because at level 0 both lookups return 0 whichever
        // item is named. A change to the BF109's stock flight changes this value too.
        Assert.Equal("5B466240881F4045", zero);
        Assert.NotEqual(zero, one);
    }
}
