/*
 * Lays out the flight HUD, its panels and the start screen at six window sizes in both languages
 * and checks their rectangles and text sizes; further tests press the buttons, read the lamps and
 * move the mouse. Each test makes its own HudRig. The layout tests call Screen before they build
 * the interface, then run a frame after a change so that the rectangles are up to date when
 * measured. AssertPanel holds the rules for a panel, AssertFits those for one text. Screen changes
 * the static language, so its callers restore English in a finally block.
 */
using Game.UI;
using Game.UI.Kit;
using Quillorn.Engine;
using Quillorn.Engine.Rendering;
using Quillorn.Engine.UI;

namespace Quillorn.Game.Tests.UI;

public class HudLayoutTests
{
    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: one ending
    /// at x = 100 and one starting at 100 pass.
    /// </summary>
    internal static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    /// <summary>Every window shape the game must fit: 4:3, 4:3, square, 16:9, 16:9, 21:9; in both languages.</summary>
    public static IEnumerable<object[]> Sizes()
    {
        // Six sizes in two languages give twelve runs of each theory that uses this list.
        var sizes = new (int W, int H)[] { (800, 600), (1024, 768), (1000, 1000), (1280, 720), (1920, 1080), (2560, 1080) };
        foreach (var lang in new[] { global::Quillorn.GameTexts.English, global::Quillorn.GameTexts.Russian })
            foreach (var (w, h) in sizes) yield return new object[] { w, h, lang };
    }

    /// <summary>
    /// Half a pixel of slack absorbs rounding in the layout: an edge at -0.4 passes, one at -0.6
    /// fails.
    /// </summary>
    internal static bool OnScreen(Rect r, int w, int h) => r.xMin >= -0.5f && r.yMin >= -0.5f && r.xMax <= w + 0.5f && r.yMax <= h + 0.5f;

    private static bool Inside(Rect inner, Rect outer) => inner.xMin >= outer.xMin - 0.5f && inner.xMax <= outer.xMax + 0.5f && inner.yMin >= outer.yMin - 0.5f && inner.yMax <= outer.yMax + 0.5f;

    /// <summary>One text fits its box at the size it is drawn: one line no wider than the box, wrapped lines no taller.</summary>
    private static void AssertFits(NullRenderer renderer, Text t, string where)
    {
        // This is the text's own local rectangle, not the screen rectangle used for the overlap
        // checks, so the width measured at the font size is compared with it without the canvas
        // scale.
        var box = t.rectTransform.rect;
        int size = t.cachedFontSize;
        // Wrapped text breaks at the box's width and can only run out of height, while a single
        // line can run out of width, so each kind is checked along its own direction.
        if (t.wrapping)
            Assert.True(t.preferredHeight <= box.height + 0.5f, $"{where}: '{t.text}' needs {t.preferredHeight} of height in a {box.height} box");
        else
            Assert.True(renderer.MeasureText(t.text, size, t.bold).X <= box.width + 0.5f, $"{where}: '{t.text}' at {size} is wider than its {box.width} box");
    }

    /// <summary>The panel's plate is on screen, its parts on the plate, no two parts overlap, every text fits.</summary>
    internal static void AssertPanel(NullRenderer renderer, PanelLayout panel, int w, int h, string lang)
    {
        string at = $"{panel.Name} at {w}x{h} in {lang}";
        // Checked first, because parts that are not active are filtered out below and a closed
        // panel would otherwise fail with a less telling message.
        Assert.True(panel.Root.activeInHierarchy, $"{at}: not open");
        var plate = panel.Plate.GetScreenRect();
        Assert.True(OnScreen(plate, w, h), $"{at}: plate {plate} is off screen");
        // Hidden parts take no room on the plate, so only active ones are compared; a panel that
        // swaps one part for another may put both in the same place.
        var parts = panel.Parts.Where(p => p.Rect.gameObject.activeInHierarchy).Select(p => (p.Name, R: p.Rect.GetScreenRect())).ToList();
        // With an empty list the loops below would pass without having checked anything.
        Assert.NotEmpty(parts);
        foreach (var (name, r) in parts)
        {
            // A part of zero size could sit inside the plate and pass the next check although
            // nothing of it can be seen.
            Assert.True(r.width > 0 && r.height > 0, $"{at}: {name} has no size");
            Assert.True(Inside(r, plate), $"{at}: {name} {r} sticks out of the plate {plate}");
        }
        // Starting j after i compares each pair once and no part with itself: three parts give
        // three comparisons.
        for (int i = 0; i < parts.Count; i++)
            for (int j = i + 1; j < parts.Count; j++)
                Assert.False(Overlap(parts[i].R, parts[j].R), $"{at}: {parts[i].Name} {parts[i].R} overlaps {parts[j].Name} {parts[j].R}");
        foreach (var t in panel.Plate.GetComponentsInChildren<Text>(false)) AssertFits(renderer, t, at);
    }

    /// <summary>
    /// Sets the language and gives the rig a renderer of the wanted size; call it before building
    /// the interface, so that both are in place when the texts are written and laid out. The
    /// renderer is returned because AssertFits measures with it. Restoring the language is left to
    /// the caller.
    /// </summary>
    internal static NullRenderer Screen(HudRig rig, int w, int h, string lang)
    {
        Localization.CurrentLanguage = lang;
        var renderer = new NullRenderer { ScreenWidth = w, ScreenHeight = h };
        rig.Rt.Renderer = renderer;
        return renderer;
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void No_two_hud_widgets_overlap_and_all_are_on_screen(int w, int h, string lang)
    {
        using var rig = new HudRig();
        var renderer = Screen(rig, w, h, lang);
        try
        {
            var hud = FlightHud.Build();
            rig.Frame();
            // Ammunition panels show once guns exist; lay them out as a four-pair airplane would.
            foreach (var f in hud.Hud.fireInfos) f.parent!.SetActive(true);
            // With the longest gun description a table may give (12 characters) and the fullest belts.
            var infos = hud.Hud.fireInfos;
            for (int i = 0; i < infos.Length; i++)
            {
                // Twelve W's, a wide letter, after the "2x" prefix make a worst case for the width
                // of the description.
                infos[i].typeText = "2x" + new string('W', 12);
                // The last panel shows the infinite sign and the others a four-digit count: 2800
                // for the first, 2801 for the second. Both kinds of text are thus measured in one
                // run.
                if (i == infos.Length - 1) infos[i].ammountText = UIController.InfiniteAmmoText;
                else infos[i].SetAmmount(2 * 1400 + i);
            }
            // Brings up the kill score so that the popup is laid out together with the other
            // widgets.
            hud.Hud.Kill_ShowScore(150);
            // Free mode's panel as a long flight shows it: wide figures, an active mission, its longest text.
            var free = hud.FreeMode;
            free.Root.SetActive(true);
            free.StatusObjects[1].SetActive(true);
            free.Record.Initialize(888.8f, 888.8f);
            free.Aerodromes.Initialize([1888.8f, 1999.9f]);
            free.Aerodromes.UpdateValue(0.05f);
            free.MissionDistance.Initialize(-888.88f);
            free.MissionDistance.UpdateValue(0.05f);
            // Picks the mission by the length of its text in the current language, so the index
            // may differ between English and Russian. On a tie MaxBy returns the first.
            int longest = Enumerable.Range(0, free.Missions.missionObjectsList.Length)
                .MaxBy(i => free.Missions.missionObjectsList[i]!.GetComponent<Text>()!.text.Length);
            free.Missions.SetUp(longest);
            rig.Frame();

            // Rectangles are read only after the frame above, when the longer texts and newly
            // opened panels have been laid out.
            var rects = hud.Widgets.Select(x => (x.Name, R: x.Rect.GetScreenRect())).ToList();
            // Floating-text slots are part of the layout too: each must stay clear of the instruments.
            float scale = hud.Canvas.scaleFactor;
            var centre = new System.Numerics.Vector2(w / 2f, h / 2f);
            foreach (var (mgr, name) in new TextManager[] { hud.ButtonTexts, hud.DamageTexts }.Zip(new[] { "button text", "damage text" }))
                for (int i = 0; i < mgr.text_positions.Length; i++)
                {
                    // Slot positions are offsets from the screen centre in canvas units, so they
                    // are scaled to pixels: an offset of 100 at a scale of 1.5 lies 150 pixels
                    // from the centre.
                    var p = centre + new System.Numerics.Vector2(mgr.text_positions[i].X, mgr.text_positions[i].Y) * scale;
                    var size = FlightHud.FloatingTextSize * scale;
                    // The position is the middle of the slot, hence half the size is taken off to
                    // get the rectangle's corner.
                    rects.Add(($"{name} {i}", new Rect(p.X - size.X / 2, p.Y - size.Y / 2, size.X, size.Y)));
                }

            foreach (var (name, r) in rects)
            {
                Assert.True(r.width > 0 && r.height > 0, $"{name} has no size");
                Assert.True(OnScreen(r, w, h), $"{name} {r} is off the {w}x{h} screen");
            }
            for (int i = 0; i < rects.Count; i++)
                for (int j = i + 1; j < rects.Count; j++)
                {
                    // The first word names the manager: "button text 0" and "button text 1" are
                    // skipped as one family, while "button text 0" is still compared with "damage
                    // text 0" and with the widgets.
                    bool sameFamily = rects[i].Name.Split(' ')[0] == rects[j].Name.Split(' ')[0] && rects[i].Name.Contains("text");
                    if (sameFamily) continue; // slots of one manager sit side by side by design
                    Assert.False(Overlap(rects[i].R, rects[j].R), $"{rects[i].Name} {rects[i].R} overlaps {rects[j].Name} {rects[j].R} at {w}x{h}");
                }
            // A label with no text yet has nothing to fit, and inactive ones are left out by the
            // false argument.
            foreach (var (name, rt) in hud.Widgets)
                foreach (var t in rt.GetComponentsInChildren<Text>(false))
                    if (t.text.Length > 0) AssertFits(renderer, t, $"{name} at {w}x{h} in {lang}");
        }
        finally { Localization.CurrentLanguage = global::Quillorn.GameTexts.English; }
    }

    /// <summary>
    /// The middle of the picture, where the fight is, belongs to the airplanes: no widget of the HUD
    /// reaches into the band the enemy markers keep to (in from the sides a fifth of the width, between
    /// the dials and the controls), with the air fight's and free mode's panels up.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_middle_of_the_picture_is_clear_of_the_hud(int w, int h, string lang)
    {
        using var rig = new HudRig();
        Screen(rig, w, h, lang);
        try
        {
            var hud = FlightHud.Build();
            // The ammunition, air fight and free mode panels are opened together, which is the
            // fullest HUD this test asks for.
            foreach (var f in hud.Hud.fireInfos) f.parent!.SetActive(true);
            hud.AirFight.ModeInfo.SetActive(true);
            hud.FreeMode.Root.SetActive(true);
            rig.Frame();
            // The band starts a fifth of the width in and is three fifths wide, so at 1280 pixels
            // it runs from 256 to 1024. Its height is what ClearBottom and ClearTop leave, so
            // changing either of those moves the limit tested here.
            var middle = new Rect(0.2f * w, global::Game.UI.Hud.EnemyMarkers.ClearBottom * h, 0.6f * w,
                (1f - global::Game.UI.Hud.EnemyMarkers.ClearTop - global::Game.UI.Hud.EnemyMarkers.ClearBottom) * h);
            foreach (var (name, rt) in hud.Widgets)
            {
                // A widget that is not shown covers nothing, so it may lie inside the band.
                if (!rt.gameObject.activeInHierarchy) continue;
                var r = rt.GetScreenRect();
                Assert.False(Overlap(r, middle), $"{name} {r} reaches into the middle {middle} at {w}x{h}");
            }
        }
        finally { Localization.CurrentLanguage = global::Quillorn.GameTexts.English; }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_flight_panel_fits_its_plate_and_the_screen(int w, int h, string lang)
    {
        using var rig = new HudRig();
        var renderer = Screen(rig, w, h, lang);
        try
        {
            var hud = FlightHud.Build();
            rig.Frame();
            // Pausing opens the menu, and the frame after it lays the menu out before it is
            // measured; the same pair of steps repeats for each panel below.
            hud.SetPaused(true);
            rig.Frame();
            AssertPanel(renderer, hud.PausePanels.Layout, w, h, lang);
            hud.PausePanels.KeyBindings.onClick.Invoke();
            rig.Frame();
            AssertPanel(renderer, hud.PausePanels.BindingsLayout, w, h, lang);
            // The pause is lifted straight from the key bindings page, without going through its
            // back button.
            hud.SetPaused(false);
            // The air fight's first-fight explanation.
            hud.AirFight.TutorialPanel.SetActive(true);
            rig.Frame();
            AssertPanel(renderer, hud.AirFight.TutorialLayout, w, h, lang);
            hud.AirFight.TutorialPanel.SetActive(false);

            // Each end panel, opened as the flight would open it (its title and reason written).
            foreach (var type in FlightHud.FlightEndTypes)
                foreach (bool success in new[] { false, true })
                {
                    // Layouts are looked up by end type and panels by their Type, so every type in
                    // FlightEndTypes needs both; a missing one throws here.
                    var layout = hud.EndPanelLayouts[type];
                    var panel = hud.Panels.endPanels.First(p => p.Type == type);
                    // Both outcomes are opened, since the title and the parts on show may depend
                    // on the result.
                    panel.ShowPanel(success, global::Frame.SceneLoader.SceneOrder.Menu);
                    rig.Frame();
                    AssertPanel(renderer, layout, w, h, lang);
                    // The way out sits in the middle of the plate, whatever else the panel shows.
                    var plate = layout.Plate.GetScreenRect();
                    // Only a successful ending is held to this: the rerun button's centre must
                    // match the plate's to one decimal of a pixel.
                    if (success) Assert.Equal(plate.center.X, panel.btnRerun!.GetRectTransform().GetScreenRect().center.X, 1);
                    // The panel is closed again so that the next one, or the same one with the
                    // other outcome, is opened from a hidden state.
                    panel.gameObject.SetActive(false);
                }
        }
        finally { Localization.CurrentLanguage = global::Quillorn.GameTexts.English; }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_start_screen_and_its_notice_fit(int w, int h, string lang)
    {
        using var rig = new HudRig();
        var renderer = Screen(rig, w, h, lang);
        try
        {
            var screen = new GameObject("menu").AddComponent<global::Menu.StartScreen>();
            rig.Frame();
            // The first layout is the start screen itself; the second, checked below, is the
            // notice, which is measured only after ShowNotice has opened it.
            AssertPanel(renderer, screen.Layouts[0], w, h, lang);
            // A long sentence with a file path in it, which has no spaces to break at, puts the
            // notice's wrapping and height to the test.
            screen.ShowNotice("The save could not be read; a copy was kept in broken-saves/game-2026.json and the game starts afresh.");
            rig.Frame();
            AssertPanel(renderer, screen.Layouts[1], w, h, lang);
        }
        finally { Localization.CurrentLanguage = global::Quillorn.GameTexts.English; }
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
        // Texts are gathered from inactive objects too, so this proves that the values were
        // written, not that their widgets are on show.
        var texts = hud.GetComponentsInChildren<Text>(true).Select(t => t.text).ToList();
        // The speed has a leading space and no decimals: 123.4 reads " 123".
        Assert.Contains(" 123", texts);
        Assert.Contains("4 x", texts);

        // One click has to do three things together: stop the game's time, show the menu and hide
        // the pause button.
        hud.Areas["pause"].SimulateClick();
        Assert.Equal(0f, Time.timeScale);
        Assert.True(hud.PauseMenu.IsShown);
        Assert.False(hud.PauseButton.activeSelf);
        hud.PausePanels.KeyBindings.onClick.Invoke();
        Assert.Contains(hud.PausePanels.BindingsRoot.GetComponentsInChildren<Text>(true), t => t.text == "Space / Ctrl");
        // Back leads to the pause menu, not to the flight; only Continue sets the time running
        // again.
        hud.PausePanels.BindingsBack.onClick.Invoke();
        Assert.True(hud.PauseMenu.IsShown);
        hud.PausePanels.Continue.onClick.Invoke();
        Assert.Equal(1f, Time.timeScale);
        Assert.False(hud.PauseMenu.IsShown);

        int leaves = 0;
        hud.onBackToMenu = () => leaves++;
        hud.SetPaused(true);
        hud.PausePanels.ToMenu.onClick.Invoke();
        hud.PausePanels.ToMenu.onClick.Invoke(); // the button hid itself: no second leave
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
        // The handlers only note the order of press and release; the two out values are not needed
        // here.
        hud.Controls.Fire_Subscribe(() => fire.Add("down"), () => fire.Add("up"), out _, out _);
        hud.Areas["fire"].SimulateDown();
        hud.Areas["fire"].SimulateUp();
        hud.Areas["boost"].SimulateDown();
        hud.Areas["boost"].SimulateUp();
        Assert.Equal(new[] { "down", "up" }, fire);
        Assert.Equal(new[] { BoostEngineInfo.EventType.Enter, BoostEngineInfo.EventType.Exit }, boosts);

        // No gun on board: the press is still heard by the guns' handlers, and the HUD says why nothing fires.
        rig.Frame();
        // Single throws unless there is exactly one floating text, so this also shows that the
        // boost press before it added none.
        Assert.Equal("No guns on this airplane", hud.ButtonTexts.LiveTexts.Single().GetComponentInChildren<Text>(true)!.text);
    }

    /// <summary>
    /// Stands in for the landing gear with settable states. It starts alive, down and braked, and
    /// counts the toggles so that a test can prove a press never reached it.
    /// </summary>
    private sealed class FakeGear : IGearControl
    {
        public bool IsAlive { get; set; } = true;
        public bool IsDown { get; set; } = true;
        public bool BrakeActive { get; set; } = true;
        public int Toggles;
        /// <summary>
        /// Flips the state first and returns the new one: a call with the gear down returns false.
        /// </summary>
        public bool ToggleGear() { Toggles++; IsDown = !IsDown; return IsDown; }
    }

    /// <summary>
    /// Columns are the button, the airplane type, whether the gear is alive, whether it is down,
    /// and the expected message. The fixed gear case has a living gear, so its message has to come
    /// from the airplane type and not from the gear's state.
    /// </summary>
    public static IEnumerable<object[]> IdleButtons() => new[]
    {
        new object[] { "flaps", "SPAD_S7", true, true, "No flaps on this airplane" },
        new object[] { "fire", "BF109", true, true, "No guns on this airplane" },
        new object[] { "bomb", "BF109", true, true, "No bombs on board" },
        new object[] { "gear", "SPAD_S7", true, true, "Fixed landing gear: it cannot be raised" },
        new object[] { "brakes", "BF109", true, false, "Brakes need the gear down" },
        new object[] { "brakes", "BF109", false, true, "No wheel brakes without landing gear" },
    };

    [Theory]
    [MemberData(nameof(IdleButtons))]
    public void A_button_that_can_do_nothing_says_why(string button, string airplane, bool gearAlive, bool gearDown, string says)
    {
        using var rig = new HudRig();
        var hud = FlightHud.Build();
        rig.Frame();
        var gear = new FakeGear { IsAlive = gearAlive, IsDown = gearDown };
        // The links are set after the HUD's first frame, so the reason has to be worked out from
        // them when the button is pressed.
        FlightLinks.Gear = () => gear;
        FlightLinks.CurrentAirplaneType = () => Enum.Parse<global::Game.Airplane.Params.AirplaneType>(airplane);
        var pressed = new List<string>();
        hud.Controls.AddButtonPressedListener((name, _) => pressed.Add(name));
        var area = hud.Areas[button];
        // Down, up and click together make one full press. Single below demands that the message
        // appears once for all three.
        area.SimulateDown();
        area.SimulateUp();
        area.SimulateClick();
        rig.Frame();
        Assert.Equal(says, hud.ButtonTexts.LiveTexts.Single().GetComponentInChildren<Text>(true)!.text);
        Assert.Empty(pressed);        // nobody was asked to switch anything
        Assert.Equal(0, gear.Toggles);
    }

    [Fact]
    public void The_brakes_lamp_is_on_at_the_start_as_the_brakes_are()
    {
        using var rig = new HudRig();
        var hud = FlightHud.Build();
        rig.Frame();
        // No input has been given, so the lamps must take their state from the controls at the
        // start: brakes and gear on, flaps off.
        Assert.True(hud.Controls.btn_break_isActive!.activeSelf);
        Assert.True(hud.Controls.btn_gear_isActive!.activeSelf);
        Assert.False(hud.Controls.btn_flap_isActive!.activeSelf);
    }

    [Fact]
    public void The_mouse_holds_fire_and_drags_the_stick_through_the_event_system()
    {
        using var rig = new HudRig();
        var hud = FlightHud.Build();
        rig.Frame();
        var fire = new List<string>();
        hud.Controls.Fire_Subscribe(() => fire.Add("down"), () => fire.Add("up"), out _, out _);
        // The position is taken from the laid-out rectangle, so at least one frame must have run
        // before it is read.
        var firePos = hud.Areas["fire"].GetComponent<RectTransform>()!.GetScreenRect().center;
        // The pointer first arrives with the button up, so that the next frame is a fresh press on
        // the fire area and not a drag into it.
        rig.Frame(s => s.SetMouse(firePos, false));
        rig.Frame(s => s.SetMouse(firePos, true));
        // A frame with the button still held must not report a second "down".
        rig.Frame();
        Assert.Equal(new[] { "down" }, fire);
        rig.Frame(s => s.SetMouse(firePos, false));
        Assert.Equal(new[] { "down", "up" }, fire);

        var knob = hud.Controls.stickView!.KnobScreenCentre;
        rig.Frame(s => s.SetMouse(knob, false));
        rig.Frame(s => s.SetMouse(knob, true));
        Assert.True(hud.Controls.TouchStarted);
        // Moving 80 pixels up while holding pushes the stick to its full upward deflection of 1,
        // checked to three decimals.
        rig.Frame(s => s.SetMouse(knob + new System.Numerics.Vector2(0, 80), true));
        rig.Frame();
        Assert.Equal(1f, hud.Controls.Direction.Y, 3);
        // Letting go ends the touch even though the pointer is now away from where it took hold of
        // the knob.
        rig.Frame(s => s.SetMouse(knob + new System.Numerics.Vector2(0, 80), false));
        Assert.False(hud.Controls.TouchStarted);
    }
}
