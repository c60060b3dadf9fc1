using Content.Levels;
using Frame;
using Game.Cameras;
using Game.Modes.Company;
using Game.UI;
using Quillorn.Engine;
using Quillorn.Engine.UI;
using Quillorn.Game.Tests.UI;
using Xunit;
using AirplaneType = global::Game.Airplane.Params.AirplaneType;

namespace Quillorn.Game.Tests.Campaign;

/// <summary>
/// In a campaign leg the camera keeps the airplane under the top band (dials, progress bar, autopilot
/// lamp) at every window shape, while the ground stays above the bottom controls.
/// </summary>
public class TopBandFramingTests
{
    public static TheoryData<int, int> Windows => new() { { 800, 600 }, { 1024, 768 }, { 1280, 720 }, { 1920, 1080 } };

    /// <summary>The band's share the camera is given reaches at least as low as every top widget actually laid out.</summary>
    [Theory]
    [MemberData(nameof(Windows))]
    public void The_band_the_camera_keeps_clear_of_covers_every_top_widget(int w, int h)
    {
        using var rig = new HudRig();
        HudLayoutTests.Screen(rig, w, h, global::Quillorn.GameTexts.English);
        Singleton<LevelDuration>.ResetInstance();
        try
        {
            var hud = FlightHud.Build();
            var duration = new GameObject("Duration").AddComponent<LevelDuration>();
            LevelProgressBar.Build(duration, 2);
            duration.objectsContainer!.SetActive(true);
            hud.AutopilotLamp.gameObject.SetActive(true);
            rig.Frame();
            var top = new List<(string, RectTransform)>();
            foreach (var name in new[] { "speed dial", "height dial", "fuel gauge", "climb mark", "pause button" })
                top.Add((name, hud.Widgets.Single(x => x.Name == name).Rect));
            top.Add(("progress bar", duration.t_airplane!.parentRect!));
            top.Add(("autopilot lamp", hud.AutopilotLamp.Plate.GetRectTransform()));
            float band = LevelProgressBar.TopBandShare(w, h) * h;
            float lowest = 0f;
            foreach (var (name, rt) in top)
            {
                // Screen rects count up from the window's bottom.
                float down = h - rt.GetScreenRect().yMin;
                Assert.True(down <= band + 0.5f, $"{name} ends {down:0.0} px down, under the band's {band:0.0} px at {w}x{h}");
                lowest = MathF.Max(lowest, down);
            }
            Assert.True(band - lowest < 0.02f * h, $"the band ({band:0.0} px) reaches far below the widgets ({lowest:0.0} px) at {w}x{h}");
        }
        finally { Singleton<LevelDuration>.ResetInstance(); }
    }

    public static IEnumerable<object[]> Cases()
    {
        foreach (var (w, h) in new[] { (800, 600), (1024, 768), (1280, 720), (1920, 1080) })
            foreach (var type in Enum.GetValues<AirplaneType>())
                yield return new object[] { w, h, type };
    }

    /// <summary>
    /// From the runway to the cruise height (90–280 m and the scripted pilot's height), the widening and the
    /// framing settled as the camera settles them: the airplane's top stays below the band, and the ground
    /// stays above the bottom controls while the widening has room.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_airplane_stays_under_the_top_band_with_the_ground_in_view(int w, int h, AirplaneType type)
    {
        var design = Content.Airplanes.AirplaneCatalog.Get(type);
        var c = new CameraHandler { maxGroundSize = CompanyScene.GroundViewSize, sizePerFarness = design.CameraSize / 13f };
        float extent = CompanyScene.AirplaneExtent(design);
        float band = LevelProgressBar.TopBandShare(w, h);
        float usual = 13f * 1.45f * c.sizePerFarness;
        float widest = MathF.Max(c.maxGroundSize, c.maxWiden * usual);
        float cruise = new global::Game.Modes.Autopilot.ScriptedPilot().safeHeight + 6f;
        foreach (float height in new[] { 2f, 8f, 12f, 16f, 20f, 25.5f, cruise })
        {
            // The widening eases towards what the current view asks for; let it settle.
            float widen = 1f;
            for (int i = 0; i < 200; i++)
            {
                float line0 = CameraHandler.LineUnderBand(c.airplaneLine, band, extent, usual * widen, c.bandGap, c.groundLine);
                widen += (CameraHandler.GroundWiden(usual, height, c.groundLine, line0, widest / usual) - widen) * 0.05f;
            }
            float size = usual * widen;
            float line = CameraHandler.LineUnderBand(c.airplaneLine, band, extent, size, c.bandGap, c.groundLine);
            // Level at full speed the view sits a little above the airplane.
            float viewY = height + design.CameraSize * 0.05f;
            float y = CameraHandler.GroundFramedY(viewY, size, height, 0f, c.groundLine, line);
            float Share(float at) => (at - y + size) / (2f * size);
            string at = $"{type} at {height * 11:0} m in {w}x{h} (view {size:0.0}, widened {widen:0.00})";
            Assert.True(1f - Share(height + extent) >= band, $"{at}: the airplane's top at {1f - Share(height + extent):0.000} of the window from the top, under the band's {band:0.000}");
            if (widen < widest / usual - 1e-2f)
                Assert.True(Share(0f) >= c.groundLine - 1e-3f, $"{at}: ground at {Share(0f):0.000} of the view, under the controls");
        }
    }
}
