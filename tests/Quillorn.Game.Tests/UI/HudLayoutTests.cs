using Game.UI;
using Quillorn.Engine;
using Quillorn.Engine.Rendering;
using Quillorn.Engine.UI;

namespace Quillorn.Game.Tests.UI;

public class HudLayoutTests
{
    private static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]   // a wide window keeps the corners apart
    public void No_two_hud_widgets_overlap_and_all_are_on_screen(int w, int h)
    {
        using var rig = new HudRig();
        rig.Rt.Renderer = new NullRenderer { ScreenWidth = w, ScreenHeight = h };
        var hud = FlightHud.Build();
        rig.Frame();
        // Ammunition panels show once guns exist; lay them out as a four-pair airplane would.
        foreach (var f in hud.Hud.fireInfos) f.parent!.SetActive(true);
        hud.Hud.Kill_ShowScore(150);
        rig.Frame();

        var rects = hud.Widgets.Select(x => (x.Name, R: x.Rect.GetScreenRect())).ToList();
        // Floating-text slots are part of the layout too: each must stay clear of the instruments.
        float scale = hud.Canvas.scaleFactor;
        var centre = new System.Numerics.Vector2(w / 2f, h / 2f);
        foreach (var (mgr, name) in new TextManager[] { hud.ButtonTexts, hud.DamageTexts }.Zip(new[] { "button text", "damage text" }))
            for (int i = 0; i < mgr.text_positions.Length; i++)
            {
                var p = centre + new System.Numerics.Vector2(mgr.text_positions[i].X, mgr.text_positions[i].Y) * scale;
                var size = FlightHud.FloatingTextSize * scale;
                rects.Add(($"{name} {i}", new Rect(p.X - size.X / 2, p.Y - size.Y / 2, size.X, size.Y)));
            }

        foreach (var (name, r) in rects)
        {
            Assert.True(r.width > 0 && r.height > 0, $"{name} has no size");
            Assert.True(r.xMin >= 0 && r.yMin >= 0 && r.xMax <= w && r.yMax <= h, $"{name} {r} is off the {w}x{h} screen");
        }
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
            {
                bool sameFamily = rects[i].Name.Split(' ')[0] == rects[j].Name.Split(' ')[0] && rects[i].Name.Contains("text");
                if (sameFamily) continue; // slots of one manager sit side by side by design
                Assert.False(Overlap(rects[i].R, rects[j].R), $"{rects[i].Name} {rects[i].R} overlaps {rects[j].Name} {rects[j].R} at {w}x{h}");
            }

        var pause = hud.PauseMenu.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.True(pause.xMin >= 0 && pause.yMin >= 0 && pause.xMax <= w && pause.yMax <= h, $"pause menu {pause} is off screen");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Pause_menu_and_end_panel_parts_fit_their_panels_without_overlapping(int w, int h)
    {
        using var rig = new HudRig();
        var renderer = new NullRenderer { ScreenWidth = w, ScreenHeight = h };
        rig.Rt.Renderer = renderer;
        var hud = FlightHud.Build();
        rig.Frame();
        hud.SetPaused(true);
        rig.Frame();
        float scale = hud.Canvas.scaleFactor;

        var panel = hud.PausePanel.GetScreenRect();
        var parts = hud.PauseWidgets.Select(x => (x.Name, R: x.Rect.GetScreenRect(), T: x.Rect.GetComponent<Text>())).ToList();
        Assert.True(panel.xMin >= 0 && panel.yMin >= 0 && panel.xMax <= w && panel.yMax <= h, $"pause panel {panel} is off the {w}x{h} screen");
        foreach (var (name, r, text) in parts)
        {
            Assert.True(r.xMin >= panel.xMin && r.xMax <= panel.xMax && r.yMin >= panel.yMin && r.yMax <= panel.yMax, $"pause {name} {r} sticks out of the panel {panel}");
            // A text wider than its box would run into its neighbour.
            if (text != null)
                Assert.True(renderer.MeasureText(text.text, text.fontSize * scale, text.bold).X <= r.width + 0.5f, $"pause {name} '{text.text}' is wider than its box");
        }
        for (int i = 0; i < parts.Count; i++)
            for (int j = i + 1; j < parts.Count; j++)
                Assert.False(Overlap(parts[i].R, parts[j].R), $"pause {parts[i].Name} {parts[i].R} overlaps {parts[j].Name} {parts[j].R} at {w}x{h}");

        // Over the flight it covers no instrument and no control, not even partly.
        foreach (var (name, rt) in hud.Widgets)
        {
            if (!rt.gameObject.activeInHierarchy) continue;
            Assert.False(Overlap(panel, rt.GetScreenRect()), $"pause panel {panel} covers {name} {rt.GetScreenRect()} at {w}x{h}");
        }

        // The end panel sits on screen with its title above its button.
        hud.SetPaused(false);
        hud.Panels.OnGameEnd(new object[] { global::Game.UI.EndPanels.GameEndPanel.GameEndType.Free, false });
        rig.Frame();
        var end = hud.Panels.OpenedPanel!;
        var endRect = end.transform.GetComponent<RectTransform>()!.GetScreenRect();
        var title = end.titleText!.rectTransform.GetScreenRect();
        var button = end.btnRerun!.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.True(endRect.xMin >= 0 && endRect.yMin >= 0 && endRect.xMax <= w && endRect.yMax <= h, $"end panel {endRect} is off screen");
        Assert.False(Overlap(title, button), $"end title {title} overlaps its button {button}");
        Assert.True(renderer.MeasureText(end.titleText.text, end.titleText.fontSize * scale, true).X <= title.width);
    }

    [Fact]
    public void Hud_pushes_values_into_its_widgets_and_pauses()
    {
        using var rig = new HudRig();
        var hud = FlightHud.Build();
        rig.Frame();
        hud.Hud.SetAirplaneSpeed(123.4f);
        hud.Hud.Bombs_SetCount(4);
        rig.Frame();
        var texts = hud.GetComponentsInChildren<Text>(true).Select(t => t.text).ToList();
        Assert.Contains(" 123", texts);
        Assert.Contains("4 x", texts);

        hud.Areas["pause"].SimulateClick();
        Assert.Equal(0f, Time.timeScale);
        Assert.True(hud.PauseMenu.IsShown);
        Assert.False(hud.PauseButton.activeSelf);
        Assert.Contains(hud.PauseMenu.GetComponentsInChildren<Text>(true), t => t.text == "Space / Ctrl");
        hud.Areas["continue"].SimulateClick();
        Assert.Equal(1f, Time.timeScale);
        Assert.False(hud.PauseMenu.IsShown);

        int leaves = 0;
        hud.onBackToMenu = () => leaves++;
        hud.SetPaused(true);
        hud.Areas["to menu"].SimulateClick();
        hud.Areas["to menu"].SimulateClick(); // the button hid itself: no second leave
        Assert.Equal(1, leaves);
    }

    [Fact]
    public void Hud_buttons_drive_the_flight_controls()
    {
        using var rig = new HudRig();
        var hud = FlightHud.Build();
        rig.Frame();
        var boosts = new List<BoostEngineInfo.EventType>();
        FlightLinks.BoostEvent = boosts.Add;
        var fire = new List<string>();
        hud.Controls.Fire_Subscribe(() => fire.Add("down"), () => fire.Add("up"), out _, out _);
        hud.Areas["fire"].SimulateDown();
        hud.Areas["fire"].SimulateUp();
        hud.Areas["boost"].SimulateDown();
        hud.Areas["boost"].SimulateUp();
        Assert.Equal(new[] { "down", "up" }, fire);
        Assert.Equal(new[] { BoostEngineInfo.EventType.Enter, BoostEngineInfo.EventType.Exit }, boosts);

        FlightLinks.CurrentAirplaneType = () => global::Game.Airplane.Params.AirplaneType.SPAD_S7;
        hud.Areas["flaps"].SimulateClick();
        rig.Frame();
        Assert.Single(hud.ButtonTexts.LiveTexts);
        Assert.Equal("No flaps on this airplane", hud.ButtonTexts.LiveTexts[0].GetComponentInChildren<Text>(true)!.text);
    }

    [Fact]
    public void The_mouse_holds_fire_and_drags_the_stick_through_the_event_system()
    {
        using var rig = new HudRig();
        var hud = FlightHud.Build();
        rig.Frame();
        var fire = new List<string>();
        hud.Controls.Fire_Subscribe(() => fire.Add("down"), () => fire.Add("up"), out _, out _);
        var firePos = hud.Areas["fire"].GetComponent<RectTransform>()!.GetScreenRect().center;
        rig.Frame(s => s.SetMouse(firePos, false));
        rig.Frame(s => s.SetMouse(firePos, true));
        rig.Frame();
        Assert.Equal(new[] { "down" }, fire);
        rig.Frame(s => s.SetMouse(firePos, false));
        Assert.Equal(new[] { "down", "up" }, fire);

        var knob = hud.Controls.stickView!.KnobScreenCentre;
        rig.Frame(s => s.SetMouse(knob, false));
        rig.Frame(s => s.SetMouse(knob, true));
        Assert.True(hud.Controls.TouchStarted);
        rig.Frame(s => s.SetMouse(knob + new System.Numerics.Vector2(0, 80), true));
        rig.Frame();
        Assert.Equal(1f, hud.Controls.Direction.Y, 3);
        rig.Frame(s => s.SetMouse(knob + new System.Numerics.Vector2(0, 80), false));
        Assert.False(hud.Controls.TouchStarted);
    }
}
