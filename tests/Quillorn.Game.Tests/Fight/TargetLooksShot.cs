/*
 * Photographs the target kinds from the game content by running the engine in a real window for
 * one second. The scene callback builds each kind twice in a row along x, and the upper one stays
 * intact while the lower one is killed shortly after the start. The window host then writes the
 * screenshot, and the file's existence is the one thing asserted.
 */
using Content.Targets;
using Game.Fight.Armor;
using Quillorn.Engine;
using Quillorn.Engine.Hosting;
using Quillorn.Game.Tests.Flight;
using Xunit;
using Vector2 = System.Numerics.Vector2;

namespace Quillorn.Game.Tests.Fight;

/// <summary>Every kind of target in a row, intact above its wreck, in a real window (only with QUILLORN_TARGET_SHOTS set to a folder).</summary>
public class TargetLooksShot
{
    [Fact]
    public void Save_the_targets_picture()
    {
        var dir = Environment.GetEnvironmentVariable("QUILLORN_TARGET_SHOTS");
        // Without the variable the test returns here and counts as passed, so ordinary runs open
        // no window.
        if (string.IsNullOrEmpty(dir)) return;
        Directory.CreateDirectory(dir);
        FlightFixture.ResetStatics();
        using var rt = new EngineRuntime(new EngineOptions { Headless = false, DataDir = Path.Combine(Path.GetTempPath(), "quillorn-target-shots") });
        var kinds = global::Content.GameContent.Load(Quillorn.Engine.Platform.DataFolders.FindAssets()).Targets.Values.ToList();
        rt.Scenes.Register(1, "Game", _ =>
        {
            var cam = new GameObject("Camera").AddComponent<Camera>();
            cam.orthographicSize = 14f;
            cam.transform.position = new Vector2(21f, 3f);
            var root = new GameObject("Targets").transform;
            float x = 0;
            foreach (var k in kinds)
            {
                TargetBuilder.Build(root, k, new Vector2(x + 1.5f, 5f));
                var dead = TargetBuilder.Build(root, k, new Vector2(x + 1.5f, 0f)).GetComponent<EnemyArmorController>()!;
                dead.Invoke("kill", () => dead.DecreaseHP(1000), 0.1f);
                // Wide targets push the next one further: size 2 advances 4, size 10 advances
                // 11.5.
                x += Math.Max(4f, k.Size.X + 1.5f);
            }
        });
        rt.Scenes.LoadSceneAsync(1);
        var path = Path.Combine(dir, "targets.png");
        WindowHost.Run(rt, new HostOptions { Width = 1280, Height = 720, MaxSeconds = 1.0, ScreenshotPath = path, Audio = false, Resizable = false });
        FlightFixture.ResetStatics();
        Assert.True(File.Exists(path));
    }
}
