using Frame;
using Managers;
using Quillorn.Engine.Input;
using Quillorn.Engine.UI;

namespace Menu;

/// <summary>
/// The start screen over the menu sky: the title, the way into a flight, and quitting. When the
/// save could not be read at start-up, a notice says so once, in plain words, before anything else.
/// </summary>
public sealed class StartScreen : Behaviour
{
    private Canvas _canvas = null!;
    private Button _fly = null!;
    private GameObject? _notice;

    public Button FlyButton => _fly;
    public bool NoticeShown => _notice != null && _notice.activeSelf;

    protected override void Awake()
    {
        _canvas = UIFactory.CreateCanvas("StartScreen", sortingOrder: 10);
        _canvas.transform.SetParent(transform, false);
        var root = _canvas.transform;

        var shadow = UIFactory.CreateText(root, "TitleShadow", "QUILLORN", 190, TextAnchor.MiddleCenter, UIStyle.NavyDeep.WithAlpha(0.45f), new Vector2(1400, 240));
        shadow.bold = true;
        shadow.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(8, -128), new Vector2(1400, 240));
        var title = UIFactory.CreateText(root, "Title", "QUILLORN", 190, TextAnchor.MiddleCenter, UIStyle.Cream, new Vector2(1400, 240));
        title.bold = true;
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -120), new Vector2(1400, 240));
        var sub = UIFactory.CreateText(root, "Subtitle", Localization.Translate("menu.subtitle"), 44, TextAnchor.MiddleCenter, UIStyle.SignalOrange, new Vector2(1200, 70));
        sub.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -360), new Vector2(1200, 70));

        _fly = UIFactory.CreateButton(root, "Fly", Localization.Translate("menu.fly"), new Vector2(440, 110));
        _fly.GetRectTransform().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 250), new Vector2(440, 110));
        _fly.onClick.AddListener(Fly);

        var quit = UIFactory.CreateButton(root, "Quit", Localization.Translate("menu.quit"), new Vector2(300, 84));
        UIStyle.ApplySecondary(quit);
        quit.GetRectTransform().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 120), new Vector2(300, 84));
        quit.onClick.AddListener(Application.Quit);

        var hint = UIFactory.CreateText(root, "Hint", Localization.Translate("menu.hint"), UIStyle.SmallSize, TextAnchor.LowerCenter, UIStyle.Cream.WithAlpha(0.8f), new Vector2(1600, 40));
        hint.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(1600, 40));
    }

    protected override void Start()
    {
        // The settings store has loaded by now (the menu loader starts it before our first frame).
        if (MainSettingsManager.RecoveryNotice is { } note) ShowNotice(note);
        EventSystem.current?.SetSelectedGameObject(_fly.gameObject);
    }

    private void ShowNotice(string note)
    {
        var panel = UIFactory.CreateImage(_canvas.transform, "SaveNotice", UIStyle.Navy, new Vector2(1300, 460), ImageShape.RoundedRect);
        UIStyle.ApplyPanel(panel);
        _notice = panel.gameObject;
        var head = UIFactory.CreateText(panel.transform, "Heading", Localization.Translate("menu.save_unreadable"), UIStyle.HeadingSize, TextAnchor.UpperCenter, UIStyle.OrangeDeep, new Vector2(1200, 80));
        head.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -30), new Vector2(1200, 80));
        var body = UIFactory.CreateText(panel.transform, "Body", note, UIStyle.BodySize, TextAnchor.UpperLeft, UIStyle.Navy, new Vector2(1180, 220));
        body.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -120), new Vector2(1180, 220));
        body.resizeTextForBestFit = true;
        body.resizeTextMinSize = UIStyle.SmallSize - 4;
        body.resizeTextMaxSize = UIStyle.BodySize;
        var ok = UIFactory.CreateButton(panel.transform, "Ok", "OK", new Vector2(260, 90));
        ok.GetRectTransform().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 30), new Vector2(260, 90));
        ok.onClick.AddListener(CloseNotice);
        EventSystem.current?.SetSelectedGameObject(ok.gameObject);
    }

    private void CloseNotice()
    {
        if (_notice == null) return;
        MainSettingsManager.MarkRecoveryNoticeShown();
        _notice.SetActive(false);
        EventSystem.current?.SetSelectedGameObject(_fly.gameObject);
    }

    private void Fly()
    {
        if (_notice != null && _notice.activeSelf) return;
        Settings.GameLoadParams.StartCampaign();
        SceneLoader.LoadScene(null);
    }

    protected override void Update()
    {
        var input = EngineRuntime.Current.Input;
        if (input.GetKeyDown(Key.Escape))
        {
            if (_notice != null && _notice.activeSelf) CloseNotice();
            else Application.Quit();
        }
    }
}
