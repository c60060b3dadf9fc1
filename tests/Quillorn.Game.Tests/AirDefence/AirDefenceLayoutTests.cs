/*
 * Lays out the air-defence HUD at the screen sizes and languages HudLayoutTests supplies, and
 * checks that the widgets have a size, stay on the screen and keep off one another. The same scene
 * then shows its tutorial, pause and end panels in turn for the shared panel check. A frame runs
 * after each change, before anything is measured.
 */
using Game.UI.Kit;
using Quillorn.Engine;
using Quillorn.Engine.Rendering;
using Quillorn.Game.Tests.UI;

namespace Quillorn.Game.Tests.AirDefence;

public sealed class AirDefenceLayoutTests
{
    [Theory]
    [MemberData(nameof(HudLayoutTests.Sizes), MemberType = typeof(HudLayoutTests))]
    public void TheHudAndEveryPanelFitAtEverySize(int w, int h, string lang)
    {
        using var f = new AirDefenceFixture();
        Localization.CurrentLanguage = lang;
        var renderer = new NullRenderer { ScreenWidth = w, ScreenHeight = h };
        f.Rt.Renderer = renderer;
        try
        {
            f.Hud.Lives.text = "15";
            f.Hud.Time.text = f.Hud.Record.text = "59:59";
            f.Rt.Frame(1 / 60.0);
            var rects = f.Hud.Widgets.Select(x => (x.Name, R: x.Rect.GetScreenRect())).ToList();
            foreach (var (name, r) in rects)
            {
                Assert.True(r.width > 0 && r.height > 0, $"{name} has no size");
                Assert.True(HudLayoutTests.OnScreen(r, w, h), $"{name} {r} is off the {w}x{h} screen in {lang}");
            }
            // Starting j at i + 1 compares each pair once and never a widget with itself.
            for (int i = 0; i < rects.Count; i++)
                for (int j = i + 1; j < rects.Count; j++)
                    Assert.False(HudLayoutTests.Overlap(rects[i].R, rects[j].R), $"{rects[i].Name} {rects[i].R} overlaps {rects[j].Name} {rects[j].R} at {w}x{h}");

            f.Hud.TutorialPanel.SetActive(true);
            f.Rt.Frame(1 / 60.0);
            HudLayoutTests.AssertPanel(renderer, f.Hud.TutorialLayout, w, h, lang);
            f.Hud.TutorialPanel.SetActive(false);

            f.Scene.PauseGame(true);
            f.Rt.Frame(1 / 60.0);
            HudLayoutTests.AssertPanel(renderer, f.Hud.PauseLayout, w, h, lang);
            f.Scene.PauseGame(false);

            // Taking the last life ends the game and opens the end panel, so this case has to come
            // after the other two.
            f.Scene.Hp = 0;
            f.Rt.Frame(1 / 60.0);
            HudLayoutTests.AssertPanel(renderer, f.Hud.EndLayout, w, h, lang);
        }
        finally { Localization.CurrentLanguage = global::Quillorn.GameTexts.English; }
    }
}
