/*
 * Checks fixed numbers and tables that the flight code relies on: air density by height, collision
 * damage by difficulty, the factors for the read-outs, and the layer registration. Apart from
 * Air.AttenuateRatio, which is static and put back to 0 after each test, the cases need no set-up.
 */
using Quillorn.Engine;
using Game.Difficulties;
using Air = global::Game.Airplane.Params.Air;
using GameParams = global::Game.Params;
using ReadOut = global::Game.Airplane.Controls.Controllers.Utils.Params;

namespace Quillorn.Game.Tests.Frame;

public sealed class GameParamsTests : IDisposable
{
    public void Dispose() => Air.AttenuateRatio = 0;

    [Theory]
    [InlineData(0f, 0.04f)]
    [InlineData(300f, 0.02f)]
    [InlineData(600f, 0f)]
    [InlineData(900f, 0f)]
    [InlineData(-150f, 0.04f)]
    public void AirDensityFallsLinearlyWithHeight(float height, float density)
    {
        // The player's flight loop writes the raw height over maxHeight, negative below 0.
        Air.AttenuateRatio = height / Air.maxHeight;
        Assert.Equal(density, Air.Dencity, 6);
    }

    [Theory]
    [InlineData(DifficultyType.Easy, 0.2f)]
    [InlineData(DifficultyType.Normal, 1.0f)]
    public void DifficultyScalesCollisionDamage(DifficultyType type, float multiplier)
    {
        Assert.Equal(multiplier, Difficulty.GetDifficulty(type).ContactMultiplier);
        // One shared object per difficulty, so callers may compare by reference.
        Assert.Same(Difficulty.GetDifficulty(type), Difficulty.GetDifficulty(type));
    }

    [Fact]
    public void ReadOutsConvertWorldUnits()
    {
        Assert.Equal(1.0, 1100 * GameParams.DISTANCE_SCALER, 5);  // km
        Assert.Equal(97.2, 10 * ReadOut.SPEED_MULTIPLIER, 4);     // km/h
        Assert.Equal(1100.0, 100 * ReadOut.HEIGHT_MULTIPLIER, 4); // m
    }

    [Fact]
    public void The_game_names_its_layers_in_the_engine_and_draws_airplanes_between_scenery_and_effects()
    {
        global::Game.GameLayers.Register();
        global::Game.GameLayers.Register(); // once more at a second boot: no change, no failure
        // A mask has one bit per layer number, so the names must resolve to the same numbers as
        // the constants.
        Assert.Equal((1 << global::Game.GameLayers.Ground) | (1 << global::Game.GameLayers.Bomb), LayerMask.GetMask("Ground", "Bomb"));
        Assert.Equal("Airplane", LayerMask.LayerToName(global::Game.GameLayers.Airplane));
        int airplane = global::Game.GameLayers.AirplaneSortingLayer;
        Assert.Equal("Airplane", SortingLayer.IDToName(airplane));
        // InRange includes its limits, so +1 and -1 demand a place strictly between the two
        // layers.
        Assert.InRange(SortingLayer.GetLayerValueFromID(airplane), SortingLayer.GetLayerValueFromID(SortingLayer.DefaultId) + 1, SortingLayer.GetLayerValueFromID(SortingLayer.EffectsId) - 1);
    }
}
