/*
 * Draws the flight HUD over a painted backdrop in two window sizes and three states, and stores
 * one PNG for each. HudRig supplies the engine with its statics reset, FlightHud.Build creates the
 * HUD, and WindowHost runs the loop. The frame hook pushes sample readings into the HUD once, and
 * the later frames draw them until the 40-frame limit.
 */
using Game.UI;
using Game.Load;
using Quillorn.Engine;
using Quillorn.Engine.Hosting;
using Quillorn.Engine.Rendering;

namespace Quillorn.Game.Tests.UI;

/// <summary>
/// Renders the HUD in a real window and saves PNGs for a person to look at. Runs only when
/// QUILLORN_HUD_SHOTS names an output folder (it needs a display, e.g. under xvfb-run).
/// </summary>
public class HudScreenshotTests
{
    private sealed class Sky : IDrawPass
    {
        public int Order => 0;
        public void Draw(IRenderer r)
        {
            // Sky fills the upper 80 % of the screen and ground the rest, so on a 720-pixel height
            // they meet at 576.
            r.DrawRectGradientV(new Rect(0, 0, r.ScreenWidth, r.ScreenHeight * 0.8f), Color.FromHex("#6FA8DC"), Color.FromHex("#DCEBF5"));
            r.DrawRect(new Rect(0, r.ScreenHeight * 0.8f, r.ScreenWidth, r.ScreenHeight * 0.2f), Color.FromHex("#6B8E4E"));
        }
    }

    [Theory]
    [InlineData(1280, 720, "")]
    [InlineData(1920, 1080, "")]
    [InlineData(1280, 720, "paused")]
    [InlineData(1920, 1080, "paused")]
    [InlineData(1280, 720, "ended")]
    [InlineData(1920, 1080, "ended")]
    public void Save_hud_pictures(int w, int h, string state)
    {
        bool paused = state == "paused";
        var dir = Environment.GetEnvironmentVariable("QUILLORN_HUD_SHOTS");
        if (string.IsNullOrEmpty(dir)) return;
        Directory.CreateDirectory(dir);
        using var rig = new HudRig();
        // HudRig's constructor installed its scripted input; it is taken out before the window
        // host runs this engine.
        rig.Rt.InputBackend = null;
        rig.Rt.DrawPasses.Add(new Sky());
        var hud = FlightHud.Build();
        // An empty state adds no suffix: hud-1280x720.png beside hud-1280x720-paused.png, so the
        // six cases do not overwrite one another.
        var path = Path.Combine(dir, $"hud-{w}x{h}{(state.Length > 0 ? "-" + state : "")}.png");
        WindowHost.Run(rig.Rt, new HostOptions
        {
            Width = w, Height = h, MaxFrames = 40, ScreenshotPath = path, Audio = false, Resizable = false,
            FrameHook = (rt, frame) =>
            {
                // The values are set inside the loop, on a single frame, so the HUD is already
                // running when they arrive.
                if (frame == 1)
                {
                    var pairs = new IGunPairInfo[] { new Pair(2, "MG17", 500), new Pair(2, "MG151", 180) };
                    FlightLinks.GunPairs = () => pairs;
                    hud.Hud.Fire_OnStart();
                    hud.Hud.SetAirplaneSpeed(212.4f);
                    hud.Hud.SetAirplaneSpeedRound(24f);
                    hud.Hud.SetAirplaneHeight(1430f);
                    hud.Hud.SetAirplaneHeightIndicator(130f);
                    hud.Hud.Fuel_SetPosition(0.7f);
                    hud.Hud.Bombs_SetCount(3);
                    hud.Hud.Kill_ShowScore(150);
                    hud.Hud.BoostEngine_Set(null);
                    global::Game.UI.Controls.RadialSlider.EngineValue = 0.65f;
                    hud.ButtonTexts.AddText("FlapsOn");
                    hud.ButtonTexts.AddText("GearOff");
                    hud.DamageTexts.AddText("EngineFire");
                    hud.Controls.SetDeviceStick(new System.Numerics.Vector2(60, 70));
                    if (paused) hud.SetPaused(true);
                    if (state == "ended") hud.Panels.OnGameEnd(new object[] { global::Game.UI.EndPanels.GameEndPanel.GameEndType.Free, false });
                }
            },
        });
        Assert.True(File.Exists(path));
    }

    private sealed class Pair(int guns, string name, int ammo) : IGunPairInfo
    {
        public int GunCount => guns;
        public string GunName => name;
        /// <summary>
        /// The empty handler lets the event be raised with no subscriber without a null check.
        /// </summary>
        public event Action<int> onAmmunitionCountUpdate = _ => { };
        public void OnAmmunitionCountUpdate() => onAmmunitionCountUpdate(ammo);
    }
}
