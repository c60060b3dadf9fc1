/*
 * Builds two menu panels: one that edits the player's settings and one that lists the key and pad
 * bindings. In the settings panel, Build creates the controls and wires their events, OnOpened
 * loads the saved volumes, and ShowValues writes the current state onto the buttons. Each change
 * handler writes straight to its owner (audio settings, desktop preferences, player record or
 * window), and most then refresh a label. Full screen can also change from outside, so Tick
 * compares the window with the last state shown. The bindings panel is filled once in Build and
 * holds no state beyond its back button.
 */
using System.Globalization;
using Game.UI.Desktop;
using Game.UI.Kit;
using Game.UI.Pause;
using Managers;
using Quillorn.Engine.UI;
using static Game.UI.Kit.UiKit;

namespace Menu.Panels;

/// <summary>
/// The player's settings: sound and music volumes (the saved audio root), language, full screen,
/// window size, the aiming aid, when the on-screen controls show, and the bindings table. Every
/// row works by mouse, keys and pad: a slider takes Left/Right, a button cycles its value.
/// </summary>
[MenuPanel(MenuPanelIds.Settings, Parent = MenuPanelIds.Start)]
public sealed class SettingsPanel : MenuPanel
{
    /// <summary>The window sizes the size button steps through.</summary>
    public static readonly (int W, int H)[] WindowSizes = [(800, 600), (1024, 768), (1280, 720), (1366, 768), (1600, 900), (1920, 1080)];

    /// <summary>
    /// These stay null until Build has run, so the public getters, FirstFocus and the handlers may
    /// be used only after that.
    /// </summary>
    private Slider _sound = null!, _music = null!;
    private Button _english = null!, _russian = null!, _fullscreen = null!, _size = null!, _aim = null!, _controls = null!, _bindings = null!, _code = null!;

    public Slider SoundSlider => _sound;
    public Slider MusicSlider => _music;
    public Button EnglishButton => _english;
    public Button RussianButton => _russian;
    public Button FullscreenButton => _fullscreen;
    public Button SizeButton => _size;
    public Button AimButton => _aim;
    public Button ControlsButton => _controls;
    public Button BindingsButton => _bindings;
    public Button CodeButton => _code;
    public Button AchievementsButton => _achievements;
    public Button CloudButton => _cloud;
    private Button _achievements = null!, _cloud = null!;

    protected override Selectable? FirstFocus => _sound;

    /// <summary>
    /// Creates the controls with placeholder values only; the real ones arrive in OnOpened and
    /// ShowValues. The grid has two columns, so each Caption call must be followed by exactly one
    /// control, or every later row shifts by a cell.
    /// </summary>
    protected override void Build()
    {
        var col = Shell("settings.title", out var layout, 1400);
        var grid = Box(col, "Rows", Vector2.Zero).gameObject.AddComponent<GridLayout>();
        grid.columns = 2;
        grid.columnSpacing = 40;
        grid.spacing = 18;
        grid.fitToContent = true;
        grid.childAlignment = TextAnchor.MiddleLeft;
        // Caption and control widths with the gap come to 480 + 40 + 760 = 1280, which stays under
        // the 1400 passed to Shell.
        var label = new Vector2(480, 76);
        var control = new Vector2(760, 76);

        void Caption(string key) => layout.Add("label " + key, BoxLabel(grid, key, key, label, GameTheme.BodySize, GameTheme.Cream, anchor: TextAnchor.MiddleLeft));

        Caption("settings.sound");
        _sound = layout.Add("sound", VolumeSlider(grid, "Sound", control));
        _sound.onValueChanged.AddListener(v => SetVolume(true, v));
        Caption("settings.music");
        _music = layout.Add("music", VolumeSlider(grid, "Music", control));
        _music.onValueChanged.AddListener(v => SetVolume(false, v));

        Caption("settings.language");
        // The row makes both language buttons count as one grid cell. Two buttons of 360 and a gap
        // of 30 take 750, within the 760 of the other controls.
        var langs = Row(grid, "Languages", 30);
        _english = layout.Add("english", MenuButton(langs, "English", "settings.english", primary: false, new Vector2(360, 76)));
        _russian = layout.Add("russian", MenuButton(langs, "Russian", "settings.russian", primary: false, new Vector2(360, 76)));
        _english.onClick.AddListener(() => SetLanguage(Quillorn.GameTexts.English));
        _russian.onClick.AddListener(() => SetLanguage(Quillorn.GameTexts.Russian));

        Caption("settings.fullscreen");
        // The "settings.off" text here and on the next three buttons is a placeholder that
        // ShowValues overwrites when the panel opens.
        _fullscreen = layout.Add("fullscreen", MenuButton(grid, "Fullscreen", "settings.off", primary: false, control));
        // The label follows the window as it reports the change (next frame), like after F11.
        _fullscreen.onClick.AddListener(DesktopWindow.Toggle);
        Caption("settings.windowSize");
        _size = layout.Add("size", MenuButton(grid, "Size", "settings.off", primary: false, control));
        _size.onClick.AddListener(NextSize);
        Caption("settings.aim");
        _aim = layout.Add("aim", MenuButton(grid, "Aim", "settings.off", primary: false, control));
        _aim.onClick.AddListener(ToggleAim);
        Caption("settings.controls");
        _controls = layout.Add("controls", MenuButton(grid, "Controls", "settings.off", primary: false, control));
        _controls.onClick.AddListener(NextControls);

        // The two language buttons sit off the column's middle: tell the arrows the way through them.
        static Navigation Way(Selectable up, Selectable down, Selectable? left = null, Selectable? right = null) =>
            new() { mode = Navigation.Mode.Explicit, selectOnUp = up, selectOnDown = down, selectOnLeft = left, selectOnRight = right };
        // Music leads down to English, both language buttons lead down to full screen, and full
        // screen leads back up to English. A row inserted between these needs its neighbours'
        // links changed here, because explicit navigation ignores position.
        _music.navigation = Way(_sound, _english);
        _english.navigation = Way(_music, _fullscreen, right: _russian);
        _russian.navigation = Way(_music, _fullscreen, left: _english);
        _fullscreen.navigation = Way(_english, _size);

        var row = Row(col, "Buttons", 30);
        layout.Add("back", BackButton(row));
        _bindings = layout.Add("bindings", MenuButton(row, "Bindings", "settings.bindings", primary: false, new Vector2(440, 84)));
        _bindings.onClick.AddListener(() => Nav.Open(MenuPanelIds.Bindings));
        _code = layout.Add("code", MenuButton(row, "Code", "settings.code", primary: false, new Vector2(460, 84)));
        _code.onClick.AddListener(() => Nav.Open(MenuPanelIds.Code));
        // The game services' own panels.
        var services = Row(col, "Services", 30);
        _achievements = layout.Add("achievements", MenuButton(services, "Achievements", "menu.achievements", primary: false, new Vector2(500, 84)));
        _achievements.onClick.AddListener(() => Nav.Open(CloudSaves.ServicePanelIds.Achievements));
        _cloud = layout.Add("cloud", MenuButton(services, "Cloud", "menu.cloud", primary: false, new Vector2(500, 84)));
        _cloud.onClick.AddListener(() => Nav.Open(CloudSaves.ServicePanelIds.Cloud));
        // Runs last, once the rows and both button bars are in the column.
        col.Layout();
    }

    /// <summary>
    /// Makes a slider from 0 to 1 that starts at 1. It is created 40 narrower than the cell, then
    /// its rect is set to the full cell width and a height of 56.
    /// </summary>
    private static Slider VolumeSlider(Component parent, string name, Vector2 size)
    {
        var s = UIFactory.CreateSlider(parent.transform, name, 0, 1, 1, new Vector2(size.X - 40, 40));
        var rt = s.GetRectTransform();
        rt.sizeDelta = new Vector2(size.X, 56);
        // The brass frame shows where the keys are, as on every button.
        GameTheme.Theme.ApplyFocus(s);
        return s;
    }

    /// <summary>
    /// Sets the sliders without raising onValueChanged; otherwise merely opening the panel would
    /// run SetVolume and request a save. With no audio settings loaded, both sliders show full
    /// volume.
    /// </summary>
    protected override void OnOpened()
    {
        var audio = MainSettingsManager.AudioSettings;
        _sound.SetValueWithoutNotify(audio?.soundVolume ?? 1f);
        _music.SetValueWithoutNotify(audio?.musicVolume ?? 1f);
        ShowValues();
    }

    /// <summary>
    /// Rereads the state from its owners instead of trusting the labels, so handlers can call it
    /// after any change.
    /// </summary>
    private void ShowValues()
    {
        var p = DesktopPrefs.Current;
        bool ru = Localization.CurrentLanguage == Quillorn.GameTexts.Russian;
        // The primary style marks the language in use. Any language other than Russian marks
        // English.
        if (ru) { GameTheme.Theme.ApplyPrimary(_russian); GameTheme.Theme.ApplySecondary(_english); }
        else { GameTheme.Theme.ApplyPrimary(_english); GameTheme.Theme.ApplySecondary(_russian); }
        _shownFullscreen = GameWindow.IsFullscreen;
        Label(_fullscreen, Tr(_shownFullscreen ? "settings.on" : "settings.off"));
        Label(_size, string.Format(CultureInfo.InvariantCulture, "{0} × {1}", GameWindow.Width, GameWindow.Height));
        // A missing settings root or player record compares as not true, so the button shows
        // "off".
        bool aim = MainSettingsManager.GameSettings?.playerInfo?.IsAimActive == true;
        Label(_aim, Tr(aim ? "settings.on" : "settings.off"));
        // The text key is built from the enum member's name in lower case, so renaming or adding a
        // member needs a matching "settings.controls." text.
        Label(_controls, Tr("settings.controls." + p.onScreenControls.ToString().ToLowerInvariant()));
    }

    /// <summary>
    /// The full-screen state last written on the button; ShowValues and Tick both update it
    /// together with the label.
    /// </summary>
    private bool _shownFullscreen;

    // F11 or Alt+Enter may switch full screen while the panel is open.
    protected override void Tick()
    {
        // Runs repeatedly, so it leaves at once unless the state differs from the one shown.
        if (GameWindow.IsFullscreen == _shownFullscreen) return;
        _shownFullscreen = GameWindow.IsFullscreen;
        Label(_fullscreen, Tr(_shownFullscreen ? "settings.on" : "settings.off"));
    }

    /// <summary>
    /// Passing true also finds a text on an inactive object, so labels can be set while the button
    /// is hidden. A button without a text would throw here.
    /// </summary>
    private static void Label(Button b, string text) => b.GetComponentInChildren<Text>(true)!.text = text;

    private static void SetVolume(bool sound, float v)
    {
        var audio = MainSettingsManager.AudioSettings;
        // Without audio settings the change is neither stored nor sent to the mixer.
        if (audio == null) return;
        if (sound) audio.soundVolume = v; else audio.musicVolume = v;
        MainSettingsManager.CallSaveRequest<global::Settings.Audio.AudioSettings>();
        // The mixer is told directly so the new volume is heard at once; with no mixer instance
        // only the saved value changes.
        global::Audio.AudioMixerController.Instance?.SetValue(sound ? global::Audio.AudioMixerController.SOUNDS_VOLUME : global::Audio.AudioMixerController.MUSIC_VOLUME, v);
    }

    /// <summary>Switches the language: the menu is built again in it, and opens on this panel.</summary>
    public static void SetLanguage(string language)
    {
        // Picking the language already in use does nothing, which avoids a needless reload of the
        // menu.
        if (Localization.CurrentLanguage == language) return;
        Localization.CurrentLanguage = language;
        var p = DesktopPrefs.Current;
        p.language = language;
        p.Save();
        // Must be set before the scene loads, since the rebuilt menu reads it to choose its first
        // panel.
        MenuNavigator.StartOverride = MenuPanelIds.Settings;
        Frame.SceneLoader.LoadScene(Frame.SceneLoader.SceneOrder.Menu);
    }

    private void NextSize()
    {
        // A size not in the list gives -1, so the next one is index 0, 800 × 600. The last entry,
        // index 5, also wraps to it: (5 + 1) % 6 = 0.
        int i = Array.FindIndex(WindowSizes, s => s.W == GameWindow.Width && s.H == GameWindow.Height);
        var next = WindowSizes[(i + 1) % WindowSizes.Length];
        // Full screen is left before the size is set, so the new size applies to a normal window.
        // Tick corrects the full-screen label afterwards.
        if (GameWindow.IsFullscreen) DesktopWindow.Toggle();
        GameWindow.SetSize(next.W, next.H);
        Label(_size, string.Format(CultureInfo.InvariantCulture, "{0} × {1}", next.W, next.H));
    }

    private void ToggleAim()
    {
        var player = MainSettingsManager.GameSettings?.playerInfo;
        // With no player record there is nowhere to keep the choice, so the click has no effect.
        if (player == null) return;
        player.IsAimActive = !player.IsAimActive;
        ShowValues();
    }

    private void NextControls()
    {
        var p = DesktopPrefs.Current;
        // Steps 0, 1, 2 and back to 0. The 3 must match the number of enum values, and these must
        // run from 0 without gaps.
        p.onScreenControls = (OnScreenControls)(((int)p.onScreenControls + 1) % 3);
        p.Save();
        ShowValues();
    }
}

/// <summary>The key and gamepad bindings as a table (the pause panel shows the same one).</summary>
[MenuPanel(MenuPanelIds.Bindings, Parent = MenuPanelIds.Settings)]
public sealed class BindingsPanel : MenuPanel
{
    /// <summary>
    /// The table is made of labels only, so this button takes the focus.
    /// </summary>
    private Button _back = null!;

    protected override Selectable? FirstFocus => _back;

    /// <summary>
    /// The grid fills row by row in three columns, so the labels must be added in the order action,
    /// keyboard, gamepad; leaving one out would shift all cells after it.
    /// </summary>
    protected override void Build()
    {
        var col = Shell("bindings.title", out var layout, 1100);
        var table = Box(col, "Table", Vector2.Zero);
        var grid = table.gameObject.AddComponent<GridLayout>();
        grid.columns = 3;
        grid.columnSpacing = 24;
        grid.spacing = 4;
        grid.fitToContent = true;
        grid.childAlignment = TextAnchor.MiddleLeft;
        // The widths and two gaps of 24 add up to 980 + 48 = 1028, under the 1100 passed to Shell.
        var widths = new[] { 420f, 280f, 280f };
        const float rowH = 36f;
        BoxLabel(table, "what head", "bindings.action", new Vector2(widths[0], rowH), 26, GameTheme.Orange, bold: true, anchor: TextAnchor.MiddleLeft);
        BoxLabel(table, "keys head", "bindings.keyboard", new Vector2(widths[1], rowH), 26, GameTheme.Orange, bold: true, anchor: TextAnchor.MiddleLeft);
        BoxLabel(table, "pad head", "bindings.gamepad", new Vector2(widths[2], rowH), 26, GameTheme.Orange, bold: true, anchor: TextAnchor.MiddleLeft);
        // Adds one row per binding, with text keys from the pause view, so both tables show the
        // same wording.
        foreach (var b in KeyBindings.Table)
        {
            BoxLabel(table, $"what {b.Action}", PauseMenuView.BindingKey(b.Action, "what"), new Vector2(widths[0], rowH), 24, GameTheme.Cream, anchor: TextAnchor.MiddleLeft);
            BoxLabel(table, $"keys {b.Action}", PauseMenuView.BindingKey(b.Action, "keys"), new Vector2(widths[1], rowH), 24, GameTheme.Cream, bold: true, anchor: TextAnchor.MiddleLeft);
            BoxLabel(table, $"pad {b.Action}", PauseMenuView.BindingKey(b.Action, "pad"), new Vector2(widths[2], rowH), 24, GameTheme.CreamDim, anchor: TextAnchor.MiddleLeft);
        }
        // The window and back rows are written out by hand after the rows taken from
        // KeyBindings.Table.
        BoxLabel(table, "what window", "settings.bindings.window", new Vector2(widths[0], rowH), 24, GameTheme.Cream, anchor: TextAnchor.MiddleLeft);
        BoxLabel(table, "keys window", "settings.bindings.windowKeys", new Vector2(widths[1], rowH), 24, GameTheme.Cream, bold: true, anchor: TextAnchor.MiddleLeft);
        BoxLabel(table, "pad window", "settings.bindings.none", new Vector2(widths[2], rowH), 24, GameTheme.CreamDim, anchor: TextAnchor.MiddleLeft);
        BoxLabel(table, "what back", "settings.bindings.back", new Vector2(widths[0], rowH), 24, GameTheme.Cream, anchor: TextAnchor.MiddleLeft);
        BoxLabel(table, "keys back", "settings.bindings.backKeys", new Vector2(widths[1], rowH), 24, GameTheme.Cream, bold: true, anchor: TextAnchor.MiddleLeft);
        BoxLabel(table, "pad back", "settings.bindings.backPad", new Vector2(widths[2], rowH), 24, GameTheme.CreamDim, anchor: TextAnchor.MiddleLeft);
        _back = layout.Add("back", BackButton(col));
        col.Layout();
        // Registers each cell, headings included, as a layout part under "cell " and its object
        // name. It must follow the last BoxLabel call, or later cells would be missed.
        for (int i = 0; i < table.transform.childCount; i++)
        {
            var cell = table.transform.GetChild(i).gameObject.GetRectTransform();
            layout.Parts.Add(("cell " + cell.gameObject.name, cell));
        }
    }
}
