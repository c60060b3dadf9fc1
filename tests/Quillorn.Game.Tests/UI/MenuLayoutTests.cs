/*
 * Opens each registered menu panel in turn and hands its layout states to
 * HudLayoutTests.AssertPanel, which also supplies the window sizes and the screen setup.
 */
using Menu;
using Quillorn.Engine;

namespace Quillorn.Game.Tests.UI;

/// <summary>Every panel the menu registers, in each of its states, at the six window shapes in both languages.</summary>
public class MenuLayoutTests
{
    public static IEnumerable<object[]> Sizes() => HudLayoutTests.Sizes();

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_menu_panel_fits_its_plate_and_the_screen(int w, int h, string lang)
    {
        using var rig = new HudRig();
        var renderer = HudLayoutTests.Screen(rig, w, h, lang);
        // The language is static and outlives the rig, so English is put back even when an
        // assertion throws.
        try
        {
            var nav = new GameObject("menu").AddComponent<MenuNavigator>();
            rig.Frame();
            int checkedLayouts = 0;
            foreach (var (id, _, _) in MenuNavigator.Registered)
            {
                nav.OpenDirect(id);
                rig.Frame();
                var panel = nav.Panels[id];
                foreach (var layout in panel.LayoutStates())
                {
                    // A frame runs between entering a state and checking it, so the check sees
                    // that state after an engine update.
                    rig.Frame();
                    HudLayoutTests.AssertPanel(renderer, layout, w, h, lang);
                    checkedLayouts++;
                }
            }
            Assert.True(checkedLayouts >= MenuNavigator.Registered.Count, "every panel yields at least one layout");
        }
        finally { Localization.CurrentLanguage = global::Quillorn.GameTexts.English; }
    }
}
