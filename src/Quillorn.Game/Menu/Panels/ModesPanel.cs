/*
 * Builds the mode selection screen: a column of tabs, and for each mode a detail panel that fades
 * in when shown. Build creates all of them once, calling BuildDetail for the part that differs by
 * mode; OnOpened then calls Refresh to fill in progress, records and locks, and ShowTab to pick
 * the visible panel. The tab buttons, detail objects and detail layouts share the index order of
 * Tabs, which ties them together. A campaign, free or air fight button goes through Choose, which
 * records the mode before moving on to the next panel or the hangar.
 */
using System.Globalization;
using Game.UI.Kit;
using Managers;
using Quillorn.Engine.UI;
using static Game.UI.Kit.UiKit;
using CompanyMode = global::Game.Params.CompanyMode;
using GameMode = global::Game.Params.GameMode;

namespace Menu.Panels;

/// <summary>Fades a panel in each time it shows (the mode panels take a second).</summary>
public sealed class AppearAnimation : Behaviour
{
    /// <summary>
    /// Length of the fade in seconds, measured in unscaled time.
    /// </summary>
    public float timeAppear = 1f;
    private CanvasGroup _group = null!;
    private float _t;

    public float Alpha => _group.alpha;

    /// <summary>
    /// Uses the CanvasGroup already on the object if there is one, so that a single group governs
    /// the alpha. OnEnable relies on this having run.
    /// </summary>
    protected override void Awake() => _group = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();

    protected override void OnEnable()
    {
        // Time and alpha are reset together, so a panel hidden halfway through its fade starts
        // again from invisible.
        _t = 0;
        _group.alpha = 0;
    }

    protected override void Update()
    {
        // Once the full time has passed, the alpha is left alone until the next OnEnable.
        if (_t >= timeAppear) return;
        _t += Time.unscaledDeltaTime;
        // The alpha grows evenly: with a time of 1 second, 0.25 seconds gives 0.25. The cap
        // catches the last step, which usually overshoots.
        _group.alpha = timeAppear <= 0 ? 1 : Math.Min(1f, _t / timeAppear);
    }
}

/// <summary>
/// Mode selection: a tab per mode on the left, and the chosen mode's panel on the right with its
/// progress or record and the way on (the campaign's three variants, locked until they open).
/// </summary>
[MenuPanel(MenuPanelIds.Modes, Parent = MenuPanelIds.Start)]
public sealed class ModesPanel : MenuPanel
{
    /// <summary>
    /// The order here is the order of the tabs on screen and the index into _tabs, _details and
    /// _detailLayouts. A mode added here also needs cases in Key and BuildDetail, or it falls into
    /// their defaults and overwrites the constructor's buttons and labels.
    /// </summary>
    public static readonly GameMode[] Tabs = [GameMode.Company, GameMode.Free, GameMode.Airfight, GameMode.AntiAirCraft, GameMode.Constructor];

    private readonly Button[] _tabs = new Button[Tabs.Length];
    private readonly GameObject[] _details = new GameObject[Tabs.Length];
    private Text _companyProgress = null!, _hardProgress = null!, _missions = null!, _freeRecord = null!, _airRecord = null!, _defenceRecord = null!;
    private Text _freeLock = null!, _constructorLock = null!, _hardLock = null!, _levelsLock = null!, _defenceComing = null!, _constructorComing = null!;
    private Button _campaign = null!, _hard = null!, _levels = null!, _free = null!, _airFight = null!, _defence = null!, _constructor = null!;
    /// <summary>
    /// Index into Tabs of the visible detail panel, or -1 until ShowTab first runs; FirstFocus then
    /// falls back to the first tab.
    /// </summary>
    private int _shown = -1;

    public Button CampaignButton => _campaign;
    public Button HardButton => _hard;
    public Button LevelsButton => _levels;
    public Button FreeButton => _free;
    public Button AirFightButton => _airFight;
    public Button AirDefenceButton => _defence;
    public Button ConstructorButton => _constructor;
    /// <summary>
    /// The mode has to be one of Tabs: for any other, IndexOf gives -1 and the array access throws.
    /// Detail has the same condition.
    /// </summary>
    public Button Tab(GameMode m) => _tabs[Array.IndexOf(Tabs, m)];
    public int ShownTab => _shown;
    public string CompanyProgressText => _companyProgress.text;
    public string MissionsText => _missions.text;
    public string AirFightRecordText => _airRecord.text;
    public GameObject Detail(GameMode m) => _details[Array.IndexOf(Tabs, m)];

    protected override Selectable? FirstFocus => _shown >= 0 ? _tabs[_shown] : _tabs[0];

    protected override void Build()
    {
        var plate = Centred(Root, "Plate", Vector2.Zero, new Vector2(1760, 900));
        Plate(plate, GameTheme.Orange);
        var layout = AddLayout("mode selection", plate);
        layout.Add("heading", Label(plate, "Heading", "modes.title", new Vector2(0, 385), new Vector2(1600, 80), GameTheme.HeadingSize, GameTheme.Orange, bold: true));

        var tabs = Node(plate, "Tabs", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(48, -10), new Vector2(440, 640)).gameObject.AddComponent<ColumnLayout>();
        tabs.spacing = 24;
        for (int i = 0; i < Tabs.Length; i++)
        {
            // A copy for the handler, since the loop's single variable would have moved past the
            // last tab by the time of a click.
            int k = i;
            _tabs[i] = layout.Add("tab " + Tabs[i], MenuButton(tabs, "Tab " + Tabs[i], "modes.tab." + Key(Tabs[i]), primary: false, new Vector2(440, 100)));
            _tabs[i].onClick.AddListener(() => ShowTab(k));
        }
        tabs.Layout();

        var area = Node(plate, "Detail", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-48, -10), new Vector2(1180, 680));
        Plate(area, GameTheme.NavyLight);
        for (int i = 0; i < Tabs.Length; i++)
        {
            var d = Centred(area, "Mode " + Tabs[i], Vector2.Zero, new Vector2(1180, 680));
            // Added before AppearAnimation, whose Awake looks for a CanvasGroup and creates one
            // only if it finds none.
            d.gameObject.AddComponent<CanvasGroup>();
            d.gameObject.AddComponent<AppearAnimation>();
            var col = d.gameObject.AddComponent<ColumnLayout>();
            col.padding = new Padding(40);
            col.spacing = 22;
            col.childAlignment = TextAnchor.UpperCenter;
            _details[i] = d.gameObject;
            // Each detail panel gets its own layout bounded by the area, apart from the plate's,
            // because only one of them is visible at a time.
            var part = new PanelLayout("mode selection: " + Tabs[i], d.gameObject, area);
            part.Add("title", BoxLabel(col, "Title", "modes.tab." + Key(Tabs[i]), new Vector2(1080, 70), GameTheme.HeadingSize, GameTheme.Cream, bold: true));
            var about = part.Add("about", BoxLabel(col, "About", "modes.about." + Key(Tabs[i]), new Vector2(1080, 130), GameTheme.BodySize, GameTheme.CreamDim));
            about.wrapping = true;
            // Adds the mode's own lines and buttons below the title and description, so it has to
            // run before the column is laid out.
            BuildDetail(Tabs[i], col, part);
            col.Layout();
            AddLayoutPanel(part);
            // Hidden only after being laid out. ShowTab switches the wanted one on later, and its
            // OnEnable then starts the fade.
            d.gameObject.SetActive(false);
        }
        var back = layout.Add("back", BackButton(plate));
        back.GetRectTransform().Place(new Vector2(0, 0), new Vector2(0, 0), new Vector2(48, 30), new Vector2(300, 84));
        // The detail panels are laid out on their own; the whole plate's parts are the tabs and the heading.
    }

    /// <summary>
    /// Yields two layouts for each tab, the whole plate and then that tab's detail, ten in all for
    /// five tabs. The tab is switched as the sequence advances, so each pair has to be examined
    /// before moving on.
    /// </summary>
    public override IEnumerable<PanelLayout> LayoutStates()
    {
        for (int i = 0; i < Tabs.Length; i++)
        {
            ShowTab(i);
            yield return Layouts[0];
            yield return _detailLayouts[i];
        }
    }

    /// <summary>
    /// Filled by Build in the order of Tabs, which lets LayoutStates use the tab's index here.
    /// </summary>
    private readonly List<PanelLayout> _detailLayouts = new();

    /// <summary>One layout per mode's panel (the layout checks open each tab).</summary>
    public IReadOnlyList<PanelLayout> DetailLayouts => _detailLayouts;

    private void AddLayoutPanel(PanelLayout l) => _detailLayouts.Add(l);

    /// <summary>
    /// Gives the ending shared by a mode's text keys: Airfight becomes "airFight", used in
    /// "modes.tab.airFight" and "modes.about.airFight". Renaming an ending means renaming those
    /// texts as well.
    /// </summary>
    private static string Key(GameMode m) => m switch
    {
        GameMode.Company => "campaign",
        GameMode.Free => "free",
        GameMode.Airfight => "airFight",
        GameMode.AntiAirCraft => "airDefence",
        _ => "constructor",
    };

    /// <summary>
    /// Makes a text line that starts empty, since its words depend on the saves and are written by
    /// Refresh. The name serves both the node and the layout part.
    /// </summary>
    private Text Line(ColumnLayout col, PanelLayout part, string name, Color color)
    {
        var t = part.Add(name, Txt(Box(col, name, new Vector2(1080, 50)), "", GameTheme.BodySize, color));
        return Fit(t);
    }

    private void BuildDetail(GameMode mode, ColumnLayout col, PanelLayout part)
    {
        // Each case assigns the fields of its own mode, and Refresh later uses the fields of all
        // of them without null checks. So every mode handled here has to be in Tabs, or Refresh
        // would meet a null.
        switch (mode)
        {
            case GameMode.Company:
                _companyProgress = Line(col, part, "progress", GameTheme.Brass);
                _hardProgress = Line(col, part, "hard progress", GameTheme.CreamDim);
                var row = Row(col, "Variants", 24);
                _campaign = part.Add("campaign", MenuButton(row, "Campaign", "modes.campaign", primary: true, new Vector2(330, 96)));
                _hard = part.Add("hard", MenuButton(row, "Hard", "modes.hard", primary: false, new Vector2(330, 96)));
                _levels = part.Add("levels", MenuButton(row, "Levels", "modes.levels", primary: false, new Vector2(330, 96)));
                var locks = Row(col, "Locks", 24);
                _hardLock = part.Add("hard lock", Fit(Txt(Box(locks, "HardLock", new Vector2(520, 44)), Tr("modes.hardLocked"), GameTheme.SmallSize, GameTheme.CreamDim)));
                _levelsLock = part.Add("levels lock", Fit(Txt(Box(locks, "LevelsLock", new Vector2(520, 44)), Tr("modes.levelsLocked"), GameTheme.SmallSize, GameTheme.CreamDim)));
                _campaign.onClick.AddListener(() => Choose(GameMode.Company, CompanyMode.Base, MenuPanelIds.Map));
                _hard.onClick.AddListener(() => Choose(GameMode.Company, CompanyMode.Hardmode, MenuPanelIds.Map));
                _levels.onClick.AddListener(() => Choose(GameMode.Company, CompanyMode.LevelSelection, MenuPanelIds.Levels));
                break;
            case GameMode.Free:
                _missions = Line(col, part, "missions", GameTheme.Brass);
                _freeRecord = Line(col, part, "record", GameTheme.CreamDim);
                _free = part.Add("open", MenuButton(col, "Open", "modes.open.free", primary: true, new Vector2(420, 96)));
                _freeLock = part.Add("lock", Fit(Txt(Box(col, "Lock", new Vector2(1000, 44)), Tr("modes.freeLocked"), GameTheme.SmallSize, GameTheme.CreamDim)));
                // Only the campaign has variants, so the free and air fight modes pass
                // CompanyMode.Null.
                _free.onClick.AddListener(() => Choose(GameMode.Free, CompanyMode.Null, MenuPanelIds.Free));
                break;
            case GameMode.Airfight:
                _airRecord = Line(col, part, "record", GameTheme.Brass);
                _airFight = part.Add("open", MenuButton(col, "Open", "modes.open.airFight", primary: true, new Vector2(420, 96)));
                _airFight.onClick.AddListener(() => Choose(GameMode.Airfight, CompanyMode.Null, MenuPanelIds.AirFight));
                break;
            case GameMode.AntiAirCraft:
                _defenceRecord = Line(col, part, "record", GameTheme.Brass);
                _defence = part.Add("open", MenuButton(col, "Open", "modes.open.airDefence", primary: true, new Vector2(420, 96)));
                _defenceComing = part.Add("coming", Fit(Txt(Box(col, "Coming", new Vector2(1000, 44)), Tr("modes.coming"), GameTheme.SmallSize, GameTheme.CreamDim)));
                _defence.onClick.AddListener(() => Nav.Open(MenuPanelIds.AirDefence));
                break;
            default:
                _constructor = part.Add("open", MenuButton(col, "Open", "modes.open.constructor", primary: true, new Vector2(420, 96)));
                _constructorLock = part.Add("lock", Fit(Txt(Box(col, "Lock", new Vector2(1000, 44)), Tr("modes.constructorLocked"), GameTheme.SmallSize, GameTheme.CreamDim)));
                _constructorComing = part.Add("coming", Fit(Txt(Box(col, "Coming", new Vector2(1000, 44)), Tr("modes.coming"), GameTheme.SmallSize, GameTheme.CreamDim)));
                _constructor.onClick.AddListener(() => Nav.Open(MenuPanelIds.Constructor));
                break;
        }
    }

    private void Choose(GameMode mode, CompanyMode variant, string next)
    {
        // The choice is recorded before any navigation, so whatever opens next can already read
        // the chosen mode and variant.
        MenuFlow.ChooseMode(mode, variant);
        // A next panel that is not registered is skipped, and the player goes straight to the
        // hangar with the choice already made.
        if (MenuNavigator.IsRegistered(next)) Nav.Open(next); else MenuFlow.ToHangar(Nav);
    }

    protected override void OnOpened()
    {
        Refresh();
        var mode = Menu.Settings.GameLoadParams.Settings.GameMode;
        // Opens on the tab of the mode held in the load settings. One that has no tab gives -1,
        // and the first tab, the campaign, is shown instead.
        int i = Array.IndexOf(Tabs, mode);
        ShowTab(i < 0 ? 0 : i);
    }

    /// <summary>Shows the panel of tab <paramref name="i"/> (fading in) and hides the others.</summary>
    public void ShowTab(int i)
    {
        // Goes through all the panels and not just the last one shown, so the outcome does not
        // depend on what was visible before. An index outside Tabs would leave every panel hidden.
        for (int k = 0; k < _details.Length; k++) _details[k].SetActive(k == i);
        for (int k = 0; k < _tabs.Length; k++)
        {
            if (k == i) GameTheme.Theme.ApplyPrimary(_tabs[k]); else GameTheme.Theme.ApplySecondary(_tabs[k]);
        }
        _shown = i;
    }

    private static void Look(Button b, bool primary)
    {
        if (primary) GameTheme.Theme.ApplyPrimary(b); else GameTheme.Theme.ApplySecondary(b);
    }

    /// <summary>How far through the campaign a checkpoint is, in percent (checkpoint 1: 0 %, 21: 100 %).</summary>
    public static float Percent(int checkpoint) => (checkpoint - 1) / 20f * 100f;

    /// <summary>Progress and records from the saves.</summary>
    public void Refresh()
    {
        // Any part of the saves may be missing, so the reads below carry a fallback: checkpoint 1
        // (0 %), a count or record of 0, or "00:00".
        var modes = MainSettingsManager.GameSettings?.gameModeInfos;
        var company = modes?.companyModeInfo;
        var hard = modes?.hardModeCompanyInfo;
        // The main progress line follows the variant held in the settings: it shows the hard
        // campaign's checkpoint if that was chosen last, and otherwise the normal one's.
        bool variantHard = Menu.Settings.GameLoadParams.Settings.StoryMode.CompanyMode == CompanyMode.Hardmode;
        float progress = Percent((variantHard ? hard?.CheckpointNumber : company?.CheckpointNumber) ?? 1);
        // Checkpoint 4 gives 3 / 20 * 100 = 15 and is written "15". The format keeps at most one
        // decimal, which also hides small floating-point errors.
        _companyProgress.text = F("modes.progress", progress.ToString("#0.#", CultureInfo.CurrentCulture));
        bool hardOpen = MenuFlow.HardAvailable;
        // While hard mode is locked the line is emptied but not hidden; the lock text below gives
        // the reason.
        _hardProgress.text = hardOpen ? F("modes.hardProgress", Percent(hard?.CheckpointNumber ?? 1).ToString("#0.#", CultureInfo.CurrentCulture)) : "";
        _hard.interactable = hardOpen;
        _hardLock.gameObject.SetActive(!hardOpen);
        bool levelsOpen = MenuFlow.LevelSelectionAvailable;
        _levels.interactable = levelsOpen;
        _levelsLock.gameObject.SetActive(!levelsOpen);

        var free = modes?.freeModeInfo;
        _missions.text = F("modes.missions", free?.MissionsCompletedCount ?? 0, global::Settings.Game.Models.Modes.FreeModeInfo.MISSIONS_COUNT);
        _freeRecord.text = F("modes.freeRecord", (free?.Record ?? 0).ToString("0.00", CultureInfo.CurrentCulture));
        _free.interactable = MenuFlow.FreeAvailable;
        _freeLock.gameObject.SetActive(!MenuFlow.FreeAvailable);

        _airRecord.text = F("modes.airFightRecord", modes?.airFightModeInfo?.Record ?? 0);
        _defenceRecord.text = F("modes.airDefenceRecord", modes?.antiAircraftModeInfo?.RecordTime ?? "00:00");
        // "Coming" is shown for as long as no panel is registered under this id, so it goes away
        // by itself once one is.
        _defenceComing.gameObject.SetActive(!MenuNavigator.IsRegistered(MenuPanelIds.AirDefence));
        _constructor.interactable = MenuFlow.ConstructorAvailable;
        _constructorLock.gameObject.SetActive(!MenuFlow.ConstructorAvailable);
        // Locked shows only the lock text, unlocked without a registered panel shows only
        // "coming", and unlocked with one shows neither. The two notes therefore never appear
        // together.
        _constructorComing.gameObject.SetActive(MenuFlow.ConstructorAvailable && !MenuNavigator.IsRegistered(MenuPanelIds.Constructor));
        // One look for "not open yet" on the whole panel: a locked way on is never the orange one.
        Look(_campaign, true);
        // Hard and level selection keep the secondary look even when open, which leaves the
        // campaign as the one highlighted button in its row.
        Look(_hard, false);
        Look(_levels, false);
        // Reads the interactable flag set above, so the looks have to be applied after the locks
        // are worked out.
        Look(_free, _free.interactable);
        Look(_airFight, true);
        Look(_defence, true);
        Look(_constructor, _constructor.interactable);
    }
}
