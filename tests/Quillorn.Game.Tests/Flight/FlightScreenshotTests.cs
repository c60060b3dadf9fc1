using Content.Scenes;
using Game.Airplane;
using Game.Load;
using Game.UI.Controls;
using Quillorn.Engine;
using Quillorn.Engine.Hosting;
using static Game.Airplane.Params;

namespace Quillorn.Game.Tests.Flight;

/// <summary>
/// Flies an airplane on the flight range in a real window and saves PNGs for a person to look at:
/// at rest on the runway and climbing out. Runs only when QUILLORN_FLIGHT_SHOTS names an output
/// folder (it needs a display, e.g. under xvfb-run).
/// </summary>
public class FlightScreenshotTests
{
    [Theory]
    [InlineData(AirplaneType.SPAD_S7, 0.0)]
    [InlineData(AirplaneType.BF109, 0.0)]
    [InlineData(AirplaneType.BF109, 9.0)]
    [InlineData(AirplaneType.JU88, 6.0)]
    [InlineData(AirplaneType.B29, 0.0)]
    [InlineData(AirplaneType.JetFight, 5.0)]
    public void Save_flight_pictures(AirplaneType type, double seconds)
    {
        var dir = Environment.GetEnvironmentVariable("QUILLORN_FLIGHT_SHOTS");
        if (string.IsNullOrEmpty(dir)) return;
        Directory.CreateDirectory(dir);
        FlightFixture.ResetStatics();
        AirplaneLoadController.Airplane = type;
        using var rt = new EngineRuntime(new EngineOptions { Headless = false, DataDir = Path.Combine(Path.GetTempPath(), "quillorn-flight-shots") });
        rt.Scenes.Register(1, "Game", FlightRangeScene.BuildWithHud);
        rt.Scenes.LoadSceneAsync(1);
        var path = Path.Combine(dir, $"flight-{type}-{seconds:0}s.png");
        bool stick = false;
        WindowHost.Run(rt, new HostOptions
        {
            Width = 1280, Height = 720, MaxSeconds = seconds + 0.6, ScreenshotPath = path, Audio = false, Resizable = false,
            FrameHook = (r, frame) =>
            {
                var input = InputControl.Instance;
                if (input == null || !MainAirplaneControlHelper.IsLoaded || seconds == 0) return;
                if (frame < 3) { RadialSlider.EngineValue = 1f; input.Module = 1f; }
                if (!stick && r.Clock.TimeUs > 3_000_000)
                {
                    stick = true;
                    float a = 15f * MathF.PI / 180f;
                    input.SetDeviceStick(new System.Numerics.Vector2(MathF.Cos(a), MathF.Sin(a)) * input.Stick.MaxModule);
                }
            },
        });
        FlightFixture.ResetStatics();
        Assert.True(File.Exists(path));
    }
}
