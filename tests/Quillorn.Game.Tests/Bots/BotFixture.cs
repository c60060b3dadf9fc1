/*
 * Sets up what the bot tests share: clean static state, a headless engine, the registered bot and
 * effect prefabs, and the pool built from the game's content. Tests take bots through Spawn or
 * Pool, then advance time with Frames or Seconds.
 */
using System.Numerics;
using Content;
using Content.Bots;
using Game.Airplane.Bots;
using Quillorn.Engine;
using Quillorn.Game.Tests.Flight;

namespace Quillorn.Game.Tests.Bots;

/// <summary>A headless engine with the bot models' pool and the bots' effects in the resource store.</summary>
public sealed class BotFixture : IDisposable
{
    public readonly EngineRuntime Rt;
    public readonly BotPool Pool;

    public BotFixture()
    {
        FlightFixture.ResetStatics();
        Rt = new EngineRuntime(new EngineOptions { Headless = true, DataDir = Path.Combine(Path.GetTempPath(), "quillorn-bot-tests") });
        BotBuilder.Register(Rt.Resources, GameContent.Current.Bots);
        foreach (var fx in Content.Airplanes.AirplaneBuilder.EffectPrefabs()) Rt.Resources.Register(fx.Name, fx);
        Pool = BotPool.FromContent(GameContent.Current);
    }

    /// <summary>
    /// Initialize follows Take at once, so the bot flies as soon as frames run.
    /// </summary>
    public SimpleAirplaneController Spawn(string id, SimpleAirplaneTypes side, Vector2 at)
    {
        var bot = Pool.Take(id);
        bot.Initialize(new SimpleAirplaneSettings(side, at));
        return bot;
    }

    /// <summary>
    /// Both helpers step at 50 frames a second, so 50 frames make one second.
    /// </summary>
    public void Frames(int n) => Rt.RunFrames(n, 50);
    public void Seconds(double s) => Rt.RunSeconds(s, 50);

    public void Dispose()
    {
        // The engine goes first, then the process-wide state is cleared for the next test.
        Rt.Dispose();
        FlightFixture.ResetStatics();
    }
}
