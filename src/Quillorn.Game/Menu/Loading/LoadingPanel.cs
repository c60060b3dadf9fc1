/*
 * Opening the panel builds a LoadWindowController from the flight parameters and the save's
 * record, and the pager decides which pages to show and marks story pages as seen. ShowPage copies
 * the pager's current page into the text widgets. Each press of the button moves the pager one
 * entry on, and when none is left Next hands over to MenuFlow.StartFlight. The flight parameters
 * must therefore be complete before the panel opens.
 */
using Game.UI.Kit;
using Managers;
using Quillorn.Engine.UI;
using static Game.UI.Kit.UiKit;
using CompanyMode = global::Game.Params.CompanyMode;
using GameMode = global::Game.Params.GameMode;

namespace Menu.Loading;

/// <summary>
/// The loading window before every flight: the campaign's story pages (each shown once per
/// campaign variant), the tutorial's page, or a tip; "Next" (Enter, A, a click) leafs on and, after
/// the last page, starts the flight.
/// </summary>
[MenuPanel(MenuPanelIds.Loading, Parent = MenuPanelIds.Modes)]
public sealed class LoadingPanel : MenuPanel
{
    private Text _kind = null!, _title = null!, _body = null!, _counter = null!, _loading = null!;
    private Button _next = null!;
    private LoadWindowController? _pager;
    /// <summary>
    /// Set once the flight start is under way; OnOpened clears it, because the same panel object is
    /// reused for each opening.
    /// </summary>
    private bool _started;

    public Button NextButton => _next;
    public LoadWindowController? Pager => _pager;
    public string Title => _title.text;
    public string Body => _body.text;
    public bool Loading => _started;

    protected override Selectable? FirstFocus => _next;

    protected override void Build()
    {
        // Shell registers its plate first, so this layout is Layouts[0], the entry LayoutStates
        // yields.
        var col = Shell("loading.heading", out var layout, 1400);
        _kind = layout.Add("kind", Fit(Txt(Box(col, "Kind", new Vector2(1300, 40)), "", GameTheme.SmallSize, GameTheme.Brass)));
        _title = layout.Add("title", Fit(Txt(Box(col, "Title", new Vector2(1300, 70)), "", GameTheme.HeadingSize, GameTheme.Cream, bold: true)));
        _body = layout.Add("body", Txt(Box(col, "Body", new Vector2(1300, 230)), "", GameTheme.BodySize, GameTheme.Cream, TextAnchor.UpperLeft));
        _body.wrapping = true;
        // The body box keeps its 1300×230 size, so a long page shrinks its text, down to
        // SmallSize, instead of growing the plate.
        _body.resizeTextForBestFit = true;
        _body.resizeTextMinSize = GameTheme.SmallSize;
        _body.resizeTextMaxSize = GameTheme.BodySize + 4;
        var row = Row(col, "Row", 40);
        _counter = layout.Add("counter", Fit(Txt(Box(row, "Counter", new Vector2(400, 60)), "", GameTheme.SmallSize, GameTheme.CreamDim)));
        _loading = layout.Add("loading", Fit(Txt(Box(row, "Loading", new Vector2(300, 60)), Tr("loading.loading"), GameTheme.BodySize, GameTheme.Orange, bold: true)));
        _next = layout.Add("next", MenuButton(row, "Next", "loading.next", primary: true, new Vector2(380, 96)));
        _next.onClick.AddListener(Next);
        col.Layout();
    }

    /// <summary>
    /// Finds the record that remembers seen pages. Hard mode has its own; the other variants share
    /// the campaign's.
    /// </summary>
    private static global::Settings.Game.Models.Modes.LoadingWindowInfo Info()
    {
        var modes = MainSettingsManager.GameSettings?.gameModeInfos;
        var record = Settings.GameLoadParams.Settings.StoryMode.CompanyMode == CompanyMode.Hardmode ? (global::Settings.Game.Models.Modes.BaseCompanyModeInfo?)modes?.hardModeCompanyInfo : modes?.companyModeInfo;
        // With no record to attach it to, this one lasts only as long as the pager, and pages
        // marked in it are not remembered.
        if (record == null) return global::Settings.Game.Models.Modes.LoadingWindowInfo.New();
        // The new object is stored in the record, so the pager's marks land in the save's data.
        return record.loadingWindowInfo ??= global::Settings.Game.Models.Modes.LoadingWindowInfo.New();
    }

    /// <summary>
    /// Undoes what Next left behind. The base class reads FirstFocus after this, so the button has
    /// to be active again by then.
    /// </summary>
    protected override void OnOpened()
    {
        _started = false;
        _loading.gameObject.SetActive(false);
        _next.gameObject.SetActive(true);
        _next.interactable = true;
        var s = Settings.GameLoadParams.Settings;
        string mode = ModeName(s.GameMode);
        _pager = new LoadWindowController(Content.GameContent.Current.Story, Info(), n => Rng.Range(0, n), t => t.Fits(mode));
        // Only ShowStory changes the seen marks. Its checkpoint is clamped to 1…21 because the
        // pager subtracts one to get window 0…20: 0 becomes 1 and opens window 0.
        if (s.GameMode == GameMode.Company && s.StoryMode.CompanyMode == CompanyMode.Tutorial) _pager.ShowTutorial();
        else if (s.GameMode == GameMode.Company && s.StoryMode.CompanyMode is CompanyMode.Base or CompanyMode.Hardmode or CompanyMode.LevelSelection)
            _pager.ShowStory(Math.Clamp(s.StoryMode.num, 1, 21));
        else _pager.ShowRandom();
        ShowPage();
    }

    private void ShowPage()
    {
        var book = Content.GameContent.Current.Story;
        var lang = Localization.CurrentLanguage;
        var p = _pager!.Current;
        if (p.Tutorial)
        {
            _kind.text = Tr("loading.kind.tutorial");
            _title.text = book.TutorialTitle.In(lang);
            _body.text = book.Tutorial.In(lang);
        }
        else if (p.Window >= 0 && book.Window(p.Window) is { } w)
        {
            // Not "page 1 of 2": the second page comes with a later flight, not after this one.
            _kind.text = Tr("loading.kind.story");
            _title.text = w.Title.In(lang);
            _body.text = w.Pages[p.PageIndex].In(lang);
        }
        else
        {
            _kind.text = Tr("loading.kind.tip");
            _title.text = Tr("loading.tipTitle");
            // A story page carries Tip -1, so if its window is not in the book the clamp turns
            // that into tip 0.
            _body.text = book.Tips[Math.Clamp(p.Tip, 0, book.Tips.Length - 1)].In(lang);
        }
        // Count is the length of the whole queue and does not shrink: three entries give 1 and 3,
        // then 2 and 3, then 3 and 3.
        _counter.text = F("loading.counter", _pager.Position, _pager.Count);
        bool battery = Settings.GameLoadParams.Settings.GameMode == GameMode.AntiAirCraft;
        _next.GetComponentInChildren<Text>(true)!.text = Tr(_pager.HasNext ? "loading.next" : battery ? "loading.start" : "loading.takeOff");
    }

    /// <summary>The name a tip's modes list uses for <paramref name="m"/>.</summary>
    public static string ModeName(GameMode m) => m switch
    {
        GameMode.Free => "free",
        GameMode.Airfight => "airfight",
        GameMode.AntiAirCraft => "airdefence",
        GameMode.Constructor => "constructor",
        _ => "company",
    };

    /// <summary>The next page, or after the last one the flight.</summary>
    public void Next()
    {
        // Ignores further presses once the flight is starting, so StartFlight runs once per
        // opening.
        if (_started || _pager == null) return;
        if (_pager.Next()) { ShowPage(); return; }
        _started = true;
        _next.interactable = false;
        _next.gameObject.SetActive(false);
        _loading.gameObject.SetActive(true);
        MenuFlow.StartFlight();
    }

    /// <summary>
    /// The caller checks after each yield, so the same layout is returned three times with
    /// different contents: as opened, with the longest texts, and in the loading state.
    /// </summary>
    public override IEnumerable<PanelLayout> LayoutStates()
    {
        // The longest page of each kind, as a player would see it.
        var book = Content.GameContent.Current.Story;
        yield return Layouts[0];
        var lang = Localization.CurrentLanguage;
        // One winner across story pages and tips together, by character count in the current
        // language; the title below is picked separately and may belong to another window.
        var longest = book.Windows.SelectMany(w => w.Pages).Concat(book.Tips).MaxBy(t => t.In(lang).Length)!;
        _body.text = longest.In(lang);
        _title.text = book.Windows.MaxBy(w => w.Title.In(lang).Length)!.Title.In(lang);
        yield return Layouts[0];
        _loading.gameObject.SetActive(true);
        _next.gameObject.SetActive(false);
        yield return Layouts[0];
        _loading.gameObject.SetActive(false);
        _next.gameObject.SetActive(true);
    }
}
