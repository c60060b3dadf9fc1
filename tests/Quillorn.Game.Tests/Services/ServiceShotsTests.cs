/*
 * Opens the menu in a real window, shows a rewarded house card with an achievement announcement
 * over it, and saves the picture as house-card.png. It works only when the environment variable
 * names a folder; otherwise the test returns at once and passes. The service statics outlive the
 * test, so they are reset before the boot and again in the finally block.
 */
using Managers;
using Quillorn.Engine;
using Quillorn.Engine.Hosting;

namespace Quillorn.Game.Tests.Services;

/// <summary>Pictures of the services' overlays in the real window, for the eye (QUILLORN_SERVICE_SHOTS=DIR).</summary>
public class ServiceShotsTests
{
    [Fact]
    public void Save_a_picture_of_a_house_card_and_an_announcement()
    {
        var dir = Environment.GetEnvironmentVariable("QUILLORN_SERVICE_SHOTS");
        if (string.IsNullOrEmpty(dir)) return;
        Directory.CreateDirectory(dir);
        ServicesFixture.ResetStatics();
        StartUp.StartScreenTests.ResetSingletons();
        var data = Path.Combine(Path.GetTempPath(), "quillorn-service-shots-" + Guid.NewGuid().ToString("N"));
        using var rt = new EngineRuntime(new EngineOptions { Headless = false, DataDir = data });
        GameApp.Boot(rt);
        rt.Scenes.LoadSceneAsync(GameApp.MenuScene);
        bool shown = false;
        // Fixes the draw at 0 so the run does not hang on chance; the finally block puts the
        // random draw back.
        InterstitialAdController.Draw = () => 0f;
        try
        {
            WindowHost.Run(rt, new HostOptions
            {
                Width = 1280, Height = 720, MaxSeconds = 1.5, ScreenshotPath = Path.Combine(dir, "house-card.png"), Audio = false, Resizable = false,
                FrameHook = (r, frame) =>
                {
                    // The hook runs again and again, so the flag lets the card open once, after
                    // half a second of the 1.5 second run.
                    if (shown || r.Clock.TimeUs < 500_000 || AdvertisementManager.Instance is not { } ads) return;
                    shown = true;
                    ads.Load(AdTypes.Rewarded);
                    ads.Show(AdTypes.Rewarded, (Action)(() => { }));
                    AchievementsManager.Unlock(Settings.Game.Models.Achievements.AchievementTypes.CropperHater);
                },
            });
        }
        finally
        {
            InterstitialAdController.Draw = static () => Rng.value;
            StartUp.StartScreenTests.ResetSingletons();
            ServicesFixture.ResetStatics();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
        Assert.True(File.Exists(Path.Combine(dir, "house-card.png")));
    }
}
