/*
 * Checks the airplane catalogue in two ways. The first test assembles each airplane type from its
 * prefabs and compares the static component aggregates with the design's level-zero numbers. The
 * second only reads the designs and compares their pull, mass and engine counts.
 */
using Content.Airplanes;
using Game.Airplane;
using Game.Airplane.Components;
using Game.Load;
using Quillorn.Engine;
using static Game.Airplane.Params;

namespace Quillorn.Game.Tests.Flight;

public class AirplaneModelTests
{
    public static TheoryData<AirplaneType> Types => new(Enum.GetValues<AirplaneType>());

    [Theory]
    [MemberData(nameof(Types))]
    public void Every_model_assembles_with_its_slots_and_level_zero_data(AirplaneType type)
    {
        using var f = new FlightFixture();
        // The type must be selected before the prefabs are instantiated, since the load controller
        // holds it as static state.
        AirplaneLoadController.Airplane = type;
        var design = AirplaneCatalog.Get(type);
        var go = EngineObject.Instantiate(AirplaneBuilder.AirplanePrefab(design));
        EngineObject.Instantiate(AirplaneBuilder.DamageModelPrefab(design));
        f.Frames(5);
        Assert.True(MainAirplaneControlHelper.IsLoaded, $"{type} did not assemble");
        Assert.Equal(design.EngineCount, EngineComponent.Instances.Count);
        // Engine and propeller slots pair up by a fixed distance of 11 between their tags, so
        // renumbering the tag enum breaks the pairing.
        Assert.Equal(EngineComponent.Instances.Select(e => e.ComponentTag + 11), PropellerComponent.Instances.Select(p => p.ComponentTag));
        Assert.Equal(design.EngineForceByLevel[0] * design.PropellerForceByLevel[0], PropellerComponent.TractiveEffortValue, 4);
        Assert.Equal(design.FuelCapacityByLevel[0], FuelTankComponent.ActiveCapacityAtAll);
        Assert.Equal(design.ArmorPlates, go.GetComponent<MainAirplaneControlHelper>()!.SurfaceArmors.Count);
    }

    [Fact]
    public void Later_models_are_stronger_and_bombers_heavier()
    {
        var all = AirplaneCatalog.All;
        float Pull(AirplaneDesign s) => s.EngineForceByLevel[0] * s.PropellerForceByLevel[0];
        Assert.True(Pull(all[0]) < Pull(all[1]) && Pull(all[1]) < Pull(all[2]));
        // Indexes follow the catalogue order, so inserting a design in the middle changes what
        // these lines compare.
        Assert.True(Pull(all[5]) > Pull(all[2]) && Pull(all[7]) > Pull(all[5]));
        var fighters = new[] { AirplaneType.SPAD_S7, AirplaneType.IL_2, AirplaneType.BF109, AirplaneType.FW190 }.Select(t => AirplaneCatalog.Get(t).MassByLevel[0]);
        var bombers = new[] { AirplaneType.PE2, AirplaneType.JU88, AirplaneType.B29 }.Select(t => AirplaneCatalog.Get(t).MassByLevel[0]);
        // The lightest bomber must outweigh the heaviest of the fighters listed.
        Assert.True(bombers.Min() > fighters.Max());
        Assert.Equal([1, 1, 1, 2, 2, 1, 4, 1], all.Select(s => s.EngineCount));
    }
}
