using Frame;
using Game.UI.Kit;
using Managers;
using Quillorn.Engine.UI;
using static Game.UI.Kit.UiKit;

namespace Menu;

/// <summary>
/// The start screen over the menu sky: the title, the way into a flight, and quitting, with the
/// mouse, the keyboard or a gamepad (Esc or B quits). When the save could not be read at start-up,
/// a notice says so once, in plain words, before anything else.
/// </summary>
public sealed class StartScreen : Behaviour
{
    private Canvas _canvas = null!;
    private Button _fly = null!;
    private Button _quit = null!;
    private GameObject? _notice;
    private readonly List<PanelLayout> _layouts = new();

    public Button FlyButton => _fly;
    public Button QuitButton => _quit;
    public bool NoticeShown => _notice != null && _notice.activeSelf;

    /// <summary>The start screen and, once shown, the notice, as the layout checks see them.</summary>
    public IReadOnlyList<PanelLayout> Layouts => _layouts;

    protected override void Awake()
    {
        _canvas = CreateCanvas("StartScreen", transform, 10);
        var root = _canvas.transform;
        var screen = new PanelLayout("start screen", _canvas.gameObject, _canvas.rectTransform);
        _layouts.Add(screen);

        var top = Game.UI.Hud.HudParts.Stack(root, "Top", TextAnchor.UpperCenter, AnchoredStackLayout.Direction.Vertical, new Padding(0, 0, 60, 0), 10);
        var titleBox = Box(top, "Title", new Vector2(1400, 240));
        var shadow = Txt(Centred(titleBox, "TitleShadow", new Vector2(8, -8), new Vector2(1400, 240)), Tr("menu.title"), 190, GameTheme.NavyDeep.WithAlpha(0.45f), bold: true);
        Fit(shadow);
        screen.Add("title", Fit(Txt(Centred(titleBox, "TitleText", Vector2.Zero, new Vector2(1400, 240)), Tr("menu.title"), 190, GameTheme.Cream, bold: true)));
        screen.Add("subtitle", BoxLabel(top, "Subtitle", "menu.subtitle", new Vector2(1400, 70), 44, GameTheme.Orange));
        top.Layout();

        var bottom = Game.UI.Hud.HudParts.Stack(root, "Bottom", TextAnchor.LowerCenter, AnchoredStackLayout.Direction.Vertical, new Padding(0, 0, 0, 40), 36);
        screen.Add("hint", BoxLabel(bottom, "Hint", "menu.hint", new Vector2(1600, 40), GameTheme.SmallSize, GameTheme.Cream.WithAlpha(0.8f)));
        var quit = screen.Add("quit", MenuButton(bottom, "Quit", "menu.quit", primary: false, new Vector2(300, 84)));
        quit.onClick.AddListener(Application.Quit);
        _fly = screen.Add("fly", MenuButton(bottom, "Fly", "menu.fly", primary: true, new Vector2(440, 110)));
        _fly.onClick.AddListener(Fly);
        bottom.Layout();

        var nav = _canvas.gameObject.AddComponent<NavigablePanel>();
        nav.firstSelected = _fly;
        // Esc goes back everywhere else, so one Esc too many after the pause panel must not end the
        // game: here it only moves the focus to "Quit", and Enter there quits.
        nav.onBack = () => EventSystem.current.SetSelectedGameObject(quit.gameObject);
        _quit = quit;
    }

    protected override void Start()
    {
        // The settings store has loaded by now (the menu loader starts it before our first frame).
        if (MainSettingsManager.RecoveryNotice is { } note) ShowNotice(note);
    }

    /// <summary>Shows the unreadable-save notice (the start does it when the save could not be read).</summary>
    public void ShowNotice(string note)
    {
        var rt = ModalShell(_canvas, "SaveNotice", GameTheme.Orange, out var column);
        var layout = new PanelLayout("save notice", rt.gameObject, column.rectTransform);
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
        _layouts.Add(layout);
    }

    private void CloseNotice()
    {
        if (_notice == null || !_notice.activeSelf) return;
        MainSettingsManager.MarkRecoveryNoticeShown();
        _notice.SetActive(false);
    }

    private void Fly()
    {
        if (_notice != null && _notice.activeSelf) return;
        Settings.GameLoadParams.StartCampaign();
        SceneLoader.LoadScene(null);
    }
}
