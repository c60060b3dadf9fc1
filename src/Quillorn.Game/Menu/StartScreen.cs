using Frame;
using Game.UI.Kit;
using Managers;
using Quillorn.Engine.UI;
using static Game.UI.Kit.UiKit;

namespace Menu;

/// <summary>
/// The start screen over the menu sky: the title, the way to the modes, the settings, and quitting,
/// with the mouse, the keyboard or a gamepad (Esc or B moves to "Quit"). When the save could not be
/// read at start-up, a notice says so once, in plain words, before anything else.
/// </summary>
[MenuPanel(MenuPanelIds.Start)]
public sealed class StartScreen : MenuPanel
{
    private Canvas _canvas = null!;
    private Button _fly = null!;
    private Button _settings = null!;
    private Button _quit = null!;
    private GameObject? _notice;

    /// <summary>"Play": on to mode selection.</summary>
    public Button PlayButton => _fly;
    public Button SettingsButton => _settings;
    public Button QuitButton => _quit;
    public bool NoticeShown => _notice != null && _notice.activeSelf;

    protected override Selectable? FirstFocus => _fly;

    // The menu opens on the start screen at once, without a fade.
    protected override float FadeSeconds => 0f;

    protected override void Build()
    {
        _canvas = Canvas;
        var root = Root;
        var screen = AddLayout("start screen", Canvas.rectTransform);

        var top = Game.UI.Hud.HudParts.Stack(root.transform, "Top", TextAnchor.UpperCenter, AnchoredStackLayout.Direction.Vertical, new Padding(0, 0, 60, 0), 10);
        var titleBox = Box(top, "Title", new Vector2(1400, 240));
        var shadow = Txt(Centred(titleBox, "TitleShadow", new Vector2(8, -8), new Vector2(1400, 240)), Tr("menu.title"), 190, GameTheme.NavyDeep.WithAlpha(0.45f), bold: true);
        Fit(shadow);
        screen.Add("title", Fit(Txt(Centred(titleBox, "TitleText", Vector2.Zero, new Vector2(1400, 240)), Tr("menu.title"), 190, GameTheme.Cream, bold: true)));
        screen.Add("subtitle", BoxLabel(top, "Subtitle", "menu.subtitle", new Vector2(1400, 70), 44, GameTheme.Orange));
        top.Layout();

        var bottom = Game.UI.Hud.HudParts.Stack(root.transform, "Bottom", TextAnchor.LowerCenter, AnchoredStackLayout.Direction.Vertical, new Padding(0, 0, 0, 40), 36);
        screen.Add("hint", BoxLabel(bottom, "Hint", "menu.hint", new Vector2(1600, 40), GameTheme.SmallSize, GameTheme.Cream.WithAlpha(0.8f)));
        var row = Row(bottom, "Row", 36);
        var quit = screen.Add("quit", MenuButton(row, "Quit", "menu.quit", primary: false, new Vector2(300, 84)));
        quit.onClick.AddListener(Application.Quit);
        _settings = screen.Add("settings", MenuButton(row, "Settings", "menu.settings", primary: false, new Vector2(340, 84)));
        _settings.onClick.AddListener(() => { if (!NoticeShown) Nav.Open(MenuPanelIds.Settings); });
        _fly = screen.Add("play", MenuButton(row, "Play", "menu.play", primary: true, new Vector2(440, 110)));
        _fly.onClick.AddListener(Fly);
        row.Layout();
        bottom.Layout();
        _quit = quit;
    }

    // Esc goes back everywhere else, so one Esc too many after the pause panel must not end the
    // game: here it only moves the focus to "Quit", and Enter there quits.
    protected override bool HandleBack()
    {
        EventSystem.current.SetSelectedGameObject(_quit.gameObject);
        return true;
    }

    protected override void Start()
    {
        // The settings store has loaded by now (the menu loader starts it before our first frame).
        if (MainSettingsManager.RecoveryNotice is { } note && _notice == null) ShowNotice(note);
    }

    public override IEnumerable<PanelLayout> LayoutStates()
    {
        yield return Layouts[0];
        ShowNotice("The save could not be read; a copy was kept in broken-saves/game-2026.json and the game starts afresh.");
        yield return Layouts[^1];
        CloseNotice();
    }

    /// <summary>Shows the unreadable-save notice (the start does it when the save could not be read).</summary>
    public void ShowNotice(string note)
    {
        var rt = ModalShell(_canvas, "SaveNotice", GameTheme.Orange, out var column);
        var layout = AddLayout("save notice", column.rectTransform, rt.gameObject);
        layout.Add("heading", BoxLabel(column, "Heading", "menu.saveUnreadable", new Vector2(1200, 80), GameTheme.HeadingSize, GameTheme.Orange, bold: true));
        var body = Txt(Box(column, "Body", new Vector2(1180, 220)), note, GameTheme.BodySize, GameTheme.Cream, TextAnchor.UpperLeft);
        body.wrapping = true;
        body.resizeTextForBestFit = true;
        body.resizeTextMinSize = GameTheme.SmallSize - 4;
        body.resizeTextMaxSize = GameTheme.BodySize;
        layout.Add("body", body);
        var ok = layout.Add("ok", MenuButton(column, "Ok", "menu.ok", primary: true, new Vector2(260, 90)));
        ok.onClick.AddListener(CloseNotice);
        column.Layout();
        var nav = rt.gameObject.AddComponent<NavigablePanel>();
        nav.firstSelected = ok;
        nav.onBack = CloseNotice;
        _notice = rt.gameObject;
    }

    private void CloseNotice()
    {
        if (_notice == null || !_notice.activeSelf) return;
        MainSettingsManager.MarkRecoveryNoticeShown();
        _notice.SetActive(false);
    }

    private void Fly()
    {
        if (NoticeShown) return;
        Nav.Open(MenuPanelIds.Modes);
    }
}
