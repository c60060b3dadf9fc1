/*
 * Opens a real window on the flight range scene, waits for the player's airplane, then sets one
 * bot of each pool model around it and has the host save a screenshot. The work happens in the
 * frame hook, because the airplane exists only once the scene is running. Static game state is
 * reset before and after the run, so neither side inherits the other's.
 */
using System.Numerics;
using Content.Scenes;
using Game.Airplane;
using Game.Airplane.Bots;
using Game.Load;
using Quillorn.Engine;
using Quillorn.Engine.Hosting;
using Quillorn.Game.Tests.Flight;
using static Game.Airplane.Params;

namespace Quillorn.Game.Tests.Bots;

/// <summary>
/// Every bot model held still over the flight range's runway, in a real window, saved as a PNG for
/// a person to look at. Runs only when QUILLORN_BOT_SHOTS names an output folder (needs a display).
/// </summary>
public class BotScreenshotTests
{
    [Fact]
    public void Save_a_picture_of_every_bot_model()
    {
        var dir = Environment.GetEnvironmentVariable("QUILLORN_BOT_SHOTS");
        if (string.IsNullOrEmpty(dir)) return;
        Directory.CreateDirectory(dir);
        FlightFixture.ResetStatics();
        AirplaneLoadController.Airplane = AirplaneType.BF109;
        using var rt = new EngineRuntime(new EngineOptions { Headless = false, DataDir = Path.Combine(Path.GetTempPath(), "quillorn-bot-shots") });
        rt.Scenes.Register(1, "Game", FlightRangeScene.BuildWithHud);
        rt.Scenes.LoadSceneAsync(1);
        var path = Path.Combine(dir, "bots.png");
        bool placed = false;
        Vector2[] spots = [new(-11, 4), new(0, 4), new(11, 4), new(-6, 11), new(6, 11)];
        WindowHost.Run(rt, new HostOptions
        {
            Width = 1280, Height = 720, MaxSeconds = 2.0, ScreenshotPath = path, Audio = false, Resizable = false,
            FrameHook = (r, frame) =>
            {
                // The hook is called repeatedly, so placed lets it act once. Waiting for one
                // second of the two-second run leaves the rest for the bots to appear in the
                // picture.
                if (placed || !MainAirplaneControlHelper.IsLoaded || r.Clock.TimeUs < 1_000_000) return;
                placed = true;
                var pool = Content.Bots.BotPool.FromContent(Content.GameContent.Current);
                var p = (Vector2)MainAirplaneControlHelper.Instance!.transform.position;
                int i = 0;
                // Ordinal order gives each model the same spot on every run; the index wraps, so a
                // sixth model would share the first spot.
                foreach (var id in pool.ModelIds.OrderBy(x => x, StringComparer.Ordinal))
                {
                    var bot = pool.Take(id);
                    bot.heightSaver.minHeinght = 0;
                    var d = pool.Design(id);
                    bot.Initialize(new SimpleAirplaneSettings(d.Side, p + spots[i++ % spots.Length]));
                    // A static body is not moved by physics, which holds the bot at its spot.
                    bot.Helper!.body!.isStatic = true;
                }
            },
        });
        FlightFixture.ResetStatics();
        Assert.True(File.Exists(path));
    }
}
