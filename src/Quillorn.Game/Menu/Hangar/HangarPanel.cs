/*
 * Runs the screen where the player looks through the airplanes, buys the one on offer and goes on
 * to the flight or the shop. Build creates the widgets and four hidden pop-ups, and has to run
 * before the panel is opened; OnOpened then picks the airplane, sets the bonus buttons and may
 * open a pop-up, and Tick turns key presses into SwitchNew. A change of airplane goes through
 * Show, which stores the static selection and ends in Refresh, where texts and button states are
 * worked out from the saves and AirplanePurchase. Open and Close share _opener to hand the focus
 * back.
 */
using System.Globalization;
using Common;
using Frame;
using Game.UI.Kit;
using Managers;
using Menu.Settings;
using Menu.Settings.Money;
using Menu.Settings.Upgrades.Global;
using Menu.Store.Purchasing;
using Quillorn.Engine.Input;
using Quillorn.Engine.UI;
using Settings.Game.Models;
using Settings.Game.Models.Airplane;
using static Game.UI.Kit.UiKit;
using AirplaneType = global::Game.Airplane.Params.AirplaneType;
using EnemyTags = global::Game.Fight.EnemyTags;
using GameModifierTypes = global::Game.Params.GameModifierTypes;

namespace Menu.Hangar;

/// <summary>
/// The hangar: every airplane drawn large from its own data, switched with the arrows (Left/Right,
/// the D-pad, the shoulder buttons); one not yet unlocked says so ("Wrong") and cannot be flown or
/// upgraded; the airplane the campaign newly unlocked is offered at 60 % of the balance; its
/// information, the lifetime statistics, the flight counter, the bonus actions that open after 65,
/// 105, 140 and 190 flights, and the jet-fighter and nuclear-bomb options. "Fly" takes the
/// airplane shown into the loading window; "Upgrade" opens its shop.
/// </summary>
[MenuPanel(MenuPanelIds.Hangar, Parent = MenuPanelIds.Modes)]
public sealed class HangarPanel : MenuPanel
{
    /// <summary>The arrows never lead to the jet fighter: it is flown through its option.</summary>
    public const int AirplanesMaxIndex = (int)AirplaneType.B29;

    /// <summary>The airplane shown (shared with the shop, which upgrades it).</summary>
    public static AirplaneType SelectedAirplaneType { get; private set; } = AirplaneType.SPAD_S7;

    /// <summary>The airplane the shop upgrades: the one shown, or, before the hangar has shown one (the menu opened on the shop), the flight's.</summary>
    public static AirplaneType ShopAirplane
    {
        get
        {
            // SelectedAirplaneType starts as SPAD_S7, which looks the same as a real choice of it,
            // so _shownOnce decides whether the selection means anything yet.
            var t = _shownOnce ? SelectedAirplaneType : GameLoadParams.Settings.Airplane;
            // The jet has no upgrades to sell, so the shop gets the newest airplane the campaign
            // has unlocked in its place.
            return t == AirplaneType.JetFight ? AirplaneInfo.MaxAvailable : t;
        }
    }

    /// <summary>
    /// Static like the selection it vouches for: Show sets it, nothing here clears it, and so both
    /// outlive a single panel instance.
    /// </summary>
    private static bool _shownOnce;

    private HangarStage _stage = null!;
    private Text _title = null!, _status = null!, _money = null!, _flights = null!, _name = null!;
    private Button _left = null!, _right = null!, _fly = null!, _shop = null!, _info = null!, _stats = null!, _jet = null!, _nuclear = null!;
    /// <summary>
    /// Runs parallel to _bonusTypes: the button at an index belongs to the type at the same index,
    /// so both must keep the same length and order.
    /// </summary>
    private readonly Button[] _bonus = new Button[4];
    /// <summary>
    /// The number behind each of these enum values is also the flight count at which its button may
    /// appear, as BonusDue compares the two directly.
    /// </summary>
    private readonly BonusActionTypes[] _bonusTypes = [BonusActionTypes.Rate, BonusActionTypes.TellFriend, BonusActionTypes.JoinGroup, BonusActionTypes.OtherGames];
    private GameObject _purchase = null!, _infoPopup = null!, _statsPopup = null!, _tutorial = null!;
    private Button _tutorialOk = null!;
    private PanelLayout _tutorialLayout = null!;
    private Text _purchaseBody = null!, _infoTitle = null!, _infoBody = null!;
    private Button _purchaseBuy = null!, _purchaseLater = null!, _infoBack = null!, _statsBack = null!;
    private UpgradeAirplaneVisual _infoBars = null!;
    /// <summary>
    /// Five lines of figures that FillStats rewrites, then the heading of the kill grid in the last
    /// place, written once in BuildStats.
    /// </summary>
    private readonly Text[] _statLines = new Text[6];
    private readonly Text[] _killLines = new Text[5];
    private PanelLayout _main = null!, _purchaseLayout = null!, _infoLayout = null!, _statsLayout = null!;
    /// <summary>
    /// Whether the airplane shown last was available. It starts true, so opening on an available
    /// airplane plays no feedback, while opening on a locked one plays "Wrong".
    /// </summary>
    private bool _animatorState = true;
    /// <summary>
    /// Set when the player leaves for the shop and used up by the next OnOpened, which then returns
    /// to the airplane being upgraded.
    /// </summary>
    private bool _toShop;
    private AudioSource _buySound = null!;
    private string _lastTrigger = "";

    public Button LeftArrow => _left;
    public Button RightArrow => _right;
    public Button FlyButton => _fly;
    public Button ShopButton => _shop;
    public Button JetToggle => _jet;
    public Button NuclearToggle => _nuclear;
    public Button PurchaseButton => _purchaseBuy;
    public bool PurchaseOpen => _purchase.activeSelf;
    public bool TutorialOpen => _tutorial.activeSelf;
    public Button TutorialOk => _tutorialOk;
    public Button InfoButton => _info;
    public bool InfoOpen => _infoPopup.activeSelf;
    public string StatusText => _status.text;
    public string PurchaseText => _purchaseBody.text;
    public string FlightsText => _flights.text;
    public AirplaneType? Drawn => _stage.Shown;
    /// <summary>The last feedback played on a switch: "Wrong" for an airplane not yet available, "Correct" back on one that is.</summary>
    public string LastTrigger => _lastTrigger;
    /// <summary>
    /// The type must be one of _bonusTypes; for another one IndexOf gives -1 and the array access
    /// throws.
    /// </summary>
    public bool BonusShown(BonusActionTypes t) => _bonus[Array.IndexOf(_bonusTypes, t)].gameObject.activeSelf;

    protected override Selectable? FirstFocus => _fly;

    /// <summary>
    /// Closes one pop-up per call, the first open one in the order listed, and returns true for it;
    /// false means no pop-up was open and nothing was done here.
    /// </summary>
    protected override bool HandleBack()
    {
        foreach (var popup in new[] { _tutorial, _purchase, _infoPopup, _statsPopup })
            if (popup.activeSelf) { Close(popup); return true; }
        return false;
    }

    /// <summary>
    /// The click handlers read the pop-up fields when they are clicked, not when they are added, so
    /// they may name pop-ups that are built further down.
    /// </summary>
    protected override void Build()
    {
        var plate = Centred(Root, "Plate", Vector2.Zero, new Vector2(1800, 1000));
        Plate(plate, GameTheme.Orange);
        _main = AddLayout("hangar", plate);
        _title = _main.Add("heading", Fit(Txt(Node(plate, "Heading", new Vector2(0, 1), new Vector2(0, 1), new Vector2(40, -24), new Vector2(700, 76)), Tr("hangar.title"), GameTheme.HeadingSize, GameTheme.Orange, TextAnchor.MiddleLeft, bold: true)));
        _money = _main.Add("money", Fit(Txt(Node(plate, "Money", new Vector2(1, 1), new Vector2(1, 1), new Vector2(-40, -24), new Vector2(360, 60)), "0$", GameTheme.HeadingSize - 8, GameTheme.Brass, TextAnchor.MiddleRight, bold: true)));
        // No code in this class writes the label again after its "0$", so the balance shown
        // depends on this component.
        _money.gameObject.AddComponent<Menu.Settings.Money.MoneyUpdateListener>();
        _flights = _main.Add("flights", Fit(Txt(Node(plate, "Flights", new Vector2(1, 1), new Vector2(1, 1), new Vector2(-420, -30), new Vector2(380, 50)), "", GameTheme.SmallSize, GameTheme.CreamDim, TextAnchor.MiddleRight)));

        // The hangar bay: a lit back wall and the floor the airplane stands on.
        var bay = Node(plate, "Bay", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(1300, 460));
        var wall = Img(bay, ImageShape.RoundedRect, GameTheme.NavyLight.WithAlpha(0.55f));
        wall.cornerRadius = 18;
        var floor = Node(bay, "Floor", new Vector2(0.5f, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(1300, 60));
        Img(floor, ImageShape.Rectangle, GameTheme.Navy);
        // In plate coordinates the bay is centred at 120 and 460 high, so its bottom is at -110
        // and this line covers -50 to -46. The stage box below is centred at 145 and 380 high,
        // which puts its lower edge at -45, just above the line. Moving one of the three means
        // moving the others.
        var line = Node(bay, "FloorLine", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(1300, 4));
        Img(line, ImageShape.Rectangle, GameTheme.Brass.WithAlpha(0.5f));
        // The airplane stands on the floor line: its box starts there.
        var box = Node(plate, "Stage", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 145), new Vector2(1180, 380));
        _stage = gameObject.AddComponent<HangarStage>();
        _stage.Box = box;
        _left = _main.Add("left", MenuButton(plate, "Left", "hangar.left", primary: false, new Vector2(120, 120)));
        // The arrows sit straight on the plate, outside any row, so they are placed by hand. At
        // 720 from the centre and 120 wide they begin at 660, clear of the bay's edge at 650.
        _left.GetRectTransform().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-720, 110), new Vector2(120, 120));
        _left.onClick.AddListener(() => SwitchNew(-1));
        _right = _main.Add("right", MenuButton(plate, "Right", "hangar.right", primary: false, new Vector2(120, 120)));
        _right.GetRectTransform().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(720, 110), new Vector2(120, 120));
        _right.onClick.AddListener(() => SwitchNew(1));

        _name = _main.Add("name", Fit(Txt(Node(plate, "Name", Centre, Centre, new Vector2(0, -160), new Vector2(1100, 70)), "", GameTheme.HeadingSize, GameTheme.Cream, bold: true)));
        _status = _main.Add("status", Fit(Txt(Node(plate, "Status", Centre, Centre, new Vector2(0, -222), new Vector2(1500, 48)), "", GameTheme.BodySize, GameTheme.CreamDim)));

        // The two options on the left, the bonus actions on the right of the same line.
        var options = Node(plate, "Options", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(40, -300), new Vector2(800, 64)).gameObject.AddComponent<RowLayout>();
        // Two buttons of 390 and this gap fill the 800 of the node exactly, so a wider button or a
        // third option needs a wider node.
        options.spacing = 20;
        _jet = _main.Add("jet", MenuButton(options, "Jet", "hangar.jet.off", primary: false, new Vector2(390, 64)));
        _jet.onClick.AddListener(() => ToggleOption(GameModifierTypes.JetFighter));
        _nuclear = _main.Add("nuclear", MenuButton(options, "Nuclear", "hangar.nuclear.off", primary: false, new Vector2(390, 64)));
        _nuclear.onClick.AddListener(() => ToggleOption(GameModifierTypes.NuclearBombs));
        // One line each, smaller type where the language is long ("Ядерные бомбы: выкл." broke in two).
        foreach (var option in new[] { _jet, _nuclear })
            if (option.GetComponentInChildren<Text>(true) is { } label) { label.wrapping = false; Fit(label); }
        options.Layout();
        var bonus = Node(plate, "Bonus", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-40, -300), new Vector2(900, 64)).gameObject.AddComponent<RowLayout>();
        // Four buttons of 215 and three gaps of 12 take 896 of the 900 available.
        bonus.spacing = 12;
        for (int i = 0; i < _bonus.Length; i++)
        {
            // A copy made inside the loop gives each click handler its own type. A handler that
            // captured i would share the one loop variable and find it at 4 by the time of a
            // click.
            var t = _bonusTypes[i];
            _bonus[i] = _main.Add("bonus " + t, MenuButton(bonus, "Bonus " + t, "hangar.bonus." + Lower(t.ToString()), primary: true, new Vector2(215, 64)));
            _bonus[i].onClick.AddListener(() => ClickBonus(t));
        }
        bonus.Layout();

        var buttons = Node(plate, "Buttons", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(1700, 90)).gameObject.AddComponent<RowLayout>();
        // The five buttons add up to 1580 and the four gaps to 96, so the row takes 1676 of its
        // 1700.
        buttons.spacing = 24;
        _main.Add("back", BackButton(buttons, new Vector2(300, 88)));
        _stats = _main.Add("stats", MenuButton(buttons, "Stats", "hangar.stats", primary: false, new Vector2(300, 88)));
        _stats.onClick.AddListener(() => Open(_statsPopup, _statsBack));
        _info = _main.Add("info", MenuButton(buttons, "Info", "hangar.info", primary: false, new Vector2(300, 88)));
        _info.onClick.AddListener(OpenInfo);
        _shop = _main.Add("shop", MenuButton(buttons, "Upgrade", "hangar.upgrade", primary: false, new Vector2(320, 88)));
        // The flag is raised before the panel is left, so that it is already there when OnOpened
        // runs on the way back.
        _shop.onClick.AddListener(() => { _toShop = true; Nav.Open(MenuPanelIds.Shop); });
        _fly = _main.Add("fly", MenuButton(buttons, "Fly", "hangar.fly", primary: true, new Vector2(360, 88)));
        _fly.onClick.AddListener(Fly);
        buttons.Layout();

        _buySound = ShopSounds.Buy(gameObject);
        BuildPurchase();
        BuildTutorial();
        BuildInfo();
        BuildStats();
    }

    private void BuildPurchase()
    {
        var rt = ModalShell(Root, "Purchase", GameTheme.Brass, out var col);
        _purchase = rt.gameObject;
        _purchaseLayout = AddLayout("hangar purchase", col.rectTransform, _purchase);
        _purchaseLayout.Add("heading", BoxLabel(col, "Heading", "hangar.purchase.title", new Vector2(1000, 70), GameTheme.HeadingSize, GameTheme.Brass, bold: true));
        _purchaseBody = _purchaseLayout.Add("body", BoxLabel(col, "Body", "hangar.purchase.body", new Vector2(1000, 140), GameTheme.BodySize, GameTheme.Cream));
        _purchaseBody.wrapping = true;
        var row = Row(col, "Buttons", 24);
        _purchaseLater = _purchaseLayout.Add("later", MenuButton(row, "Later", "hangar.purchase.later", primary: false, new Vector2(320, 88)));
        // "Later" refuses nothing for good: the airplane stays unowned, so Offered still names it,
        // and the offer returns on the next opening or through the "Fly" button.
        _purchaseLater.onClick.AddListener(() => Close(_purchase));
        _purchaseBuy = _purchaseLayout.Add("buy", MenuButton(row, "Buy", "hangar.purchase.buy", primary: true, new Vector2(360, 88)));
        _purchaseBuy.onClick.AddListener(BuyAirplane);
        row.Layout();
        col.Layout();
        _purchase.SetActive(false);
    }

    // The first visit's explanation: what the hangar is for and how to get round it.
    private void BuildTutorial()
    {
        var rt = ModalShell(Root, "FirstVisit", GameTheme.Orange, out var col);
        _tutorial = rt.gameObject;
        _tutorialLayout = AddLayout("hangar first visit", col.rectTransform, _tutorial);
        _tutorialLayout.Add("heading", BoxLabel(col, "Heading", "hangar.tutorial.title", new Vector2(1100, 70), GameTheme.HeadingSize, GameTheme.Orange, bold: true));
        var body = _tutorialLayout.Add("body", BoxLabel(col, "Body", "hangar.tutorial.body", new Vector2(1100, 230), GameTheme.BodySize, GameTheme.Cream, anchor: TextAnchor.UpperLeft));
        body.wrapping = true;
        _tutorialOk = _tutorialLayout.Add("ok", MenuButton(col, "Ok", "menu.ok", primary: true, new Vector2(260, 88)));
        _tutorialOk.onClick.AddListener(() => Close(_tutorial));
        col.Layout();
        _tutorial.SetActive(false);
    }

    private void BuildInfo()
    {
        var rt = ModalShell(Root, "Information", GameTheme.Orange, out var col);
        _infoPopup = rt.gameObject;
        _infoLayout = AddLayout("hangar information", col.rectTransform, _infoPopup);
        _infoTitle = _infoLayout.Add("heading", Fit(Txt(Box(col, "Heading", new Vector2(1100, 70)), "", GameTheme.HeadingSize, GameTheme.Orange, bold: true)));
        _infoBody = _infoLayout.Add("body", Txt(Box(col, "Body", new Vector2(1100, 200)), "", GameTheme.BodySize, GameTheme.Cream, TextAnchor.UpperLeft));
        _infoBody.wrapping = true;
        // The descriptions differ in length and the box is fixed, so the type may shrink from
        // BodySize down to four below SmallSize.
        _infoBody.resizeTextForBestFit = true;
        _infoBody.resizeTextMinSize = GameTheme.SmallSize - 4;
        _infoBody.resizeTextMaxSize = GameTheme.BodySize;
        _infoBars = new UpgradeAirplaneVisual(col, _infoLayout, 800, "info ");
        _infoBack = _infoLayout.Add("back", MenuButton(col, "Back", "menu.nav.back", primary: true, new Vector2(300, 84)));
        _infoBack.onClick.AddListener(() => Close(_infoPopup));
        col.Layout();
        _infoPopup.SetActive(false);
    }

    /// <summary>
    /// The first five keys are used by FillStats under the same index as _statLines. The sixth
    /// names the kill heading, for which BuildStats uses the key directly.
    /// </summary>
    private static readonly string[] StatKeys = ["hangar.stats.flights", "hangar.stats.deaths", "hangar.stats.landings", "hangar.stats.bombs", "hangar.stats.distance", "hangar.stats.kills"];
    /// <summary>
    /// The order gives the order of the cells, and the count must match _killLines. The enum names
    /// also form the text keys: GunMachine reads "hangar.kind.gunMachine".
    /// </summary>
    private static readonly EnemyTags[] KillKinds = [EnemyTags.Antiaircraft, EnemyTags.GunMachine, EnemyTags.Soldier, EnemyTags.Citizen, EnemyTags.Device];

    private void BuildStats()
    {
        var rt = ModalShell(Root, "Statistics", GameTheme.Orange, out var col);
        _statsPopup = rt.gameObject;
        _statsLayout = AddLayout("hangar statistics", col.rectTransform, _statsPopup);
        _statsLayout.Add("heading", BoxLabel(col, "Heading", "hangar.stats.title", new Vector2(1000, 70), GameTheme.HeadingSize, GameTheme.Orange, bold: true));
        // Stops one short of the array, at index 4, because the last place is the kill heading
        // made right after the loop.
        for (int i = 0; i < _statLines.Length - 1; i++)
            _statLines[i] = _statsLayout.Add("line " + i, Fit(Txt(Box(col, "Line" + i, new Vector2(1000, 44)), "", GameTheme.BodySize, GameTheme.Cream, TextAnchor.MiddleLeft)));
        _statLines[^1] = _statsLayout.Add("kills", Fit(Txt(Box(col, "Kills", new Vector2(1000, 44)), Tr("hangar.stats.kills"), GameTheme.BodySize, GameTheme.Brass, TextAnchor.MiddleLeft)));
        // Five cells of 187 and four gaps of 16 come to 999, which just fits the 1000 of the lines
        // above.
        var grid = Row(col, "KillKinds", 16);
        for (int i = 0; i < _killLines.Length; i++)
            _killLines[i] = _statsLayout.Add("kill " + KillKinds[i], Fit(Txt(Box(grid, "Kind" + i, new Vector2(187, 80)), "", GameTheme.SmallSize, GameTheme.Cream)));
        grid.Layout();
        _statsBack = _statsLayout.Add("back", MenuButton(col, "Back", "menu.nav.back", primary: true, new Vector2(300, 84)));
        _statsBack.onClick.AddListener(() => Close(_statsPopup));
        col.Layout();
        _statsPopup.SetActive(false);
    }

    /// <summary>
    /// An iterator that puts the real panel into one state after another. Each state has to be
    /// inspected before the next is asked for, since moving on hides the pop-up again. It leaves
    /// B29 selected and the bonus buttons visible, so a normal opening is needed afterwards to get
    /// the player's state back.
    /// </summary>
    public override IEnumerable<PanelLayout> LayoutStates()
    {
        // The longest airplane name and a bonus action on show.
        Show(AirplaneType.B29);
        foreach (var b in _bonus) b.gameObject.SetActive(true);
        yield return _main;
        _tutorial.SetActive(true);
        yield return _tutorialLayout;
        _tutorial.SetActive(false);
        // Filled by hand with a long name and sum, because OpenVirtualPurchaseAirplanePanel would
        // do nothing when no airplane is on offer.
        _purchaseBody.text = F("hangar.purchase.body", Title(AirplaneType.FW190), 999999.ToMoneyString());
        _purchase.SetActive(true);
        yield return _purchaseLayout;
        _purchase.SetActive(false);
        OpenInfo();
        yield return _infoLayout;
        Close(_infoPopup);
        Open(_statsPopup, _statsBack);
        yield return _statsLayout;
        Close(_statsPopup);
    }

    /// <summary>
    /// The settings of the coming flight, as opposed to Saves below, which holds the stored
    /// progress; the two types share the name GameSettings but are different classes.
    /// </summary>
    private static GameSettings? S => GameLoadParams.Settings;
    private static global::Settings.Game.GameSettings? Saves => MainSettingsManager.GameSettings;
    /// <summary>
    /// Comparing with true turns a missing save, player or option into "off".
    /// </summary>
    private static bool JetActive => Saves?.playerInfo?.jetFighterInfo?.IsActive == true;
    private static bool NuclearActive => Saves?.playerInfo?.nuclearBombInfo?.IsActive == true;

    /// <summary>The hangar opened: on the airplane the flight would take (the jet with its option on).</summary>
    protected override void OnOpened()
    {
        // Without a save or its first-run record the pattern fails, and the opening counts as a
        // later visit.
        bool firstVisit = Saves?.firstRunInfo is { IsFirstHangarEntry: true };
        var s = GameLoadParams.Settings;
        var active = s.GetAvailableAirplane(true);
        // Back from the shop the hangar stays on the airplane being upgraded.
        if (_toShop && active != AirplaneType.JetFight) active = SelectedAirplaneType;
        // Cleared on each opening, so a later visit that does not come from the shop starts from
        // the flight's airplane again.
        _toShop = false;
        // Comes before the pop-ups: it brings the buttons up to date, and a pop-up opened after it
        // keeps the focus it takes.
        Show(active);
        if (firstVisit)
        {
            // Cleared as the explanation opens, not when it closes, so leaving the hangar with it
            // still open does not bring it back. The offer is skipped here and follows from Close.
            Saves!.firstRunInfo!.IsFirstHangarEntry = false;
            Open(_tutorial, _tutorialOk);
        }
        else OpenVirtualPurchaseAirplanePanel();
        int flights = Saves?.statistics?.FlightsCount ?? 0;
        // Decided again on each opening from the saved flight count, so a button can appear after
        // the flight that reaches its threshold.
        for (int i = 0; i < _bonus.Length; i++) _bonus[i].gameObject.SetActive(BonusDue(_bonusTypes[i], flights));
        Refresh();
    }

    protected override void OnClosed()
    {
        // Hides the pop-ups directly and not through Close, which would move the focus, refresh
        // the panel and could open the purchase offer while the hangar is being left.
        foreach (var popup in new[] { _tutorial, _purchase, _infoPopup, _statsPopup }) popup.SetActive(false);
    }

    protected override void Tick()
    {
        // Worked out from the pop-ups on each tick, so no open or close path has to keep the stage
        // informed. The same value stops the switching keys below.
        _stage.Covered = _tutorial.activeSelf || _purchase.activeSelf || _infoPopup.activeSelf || _statsPopup.activeSelf;
        if (_stage.Covered)
        {
            KeepFocusInPopup();
            return;
        }
        var input = EngineRuntime.Current.Input;
        // The arrows switch airplanes as the on-screen arrows do, unless the focus is on a row of buttons
        // the arrows move along (then the shoulder buttons still switch).
        var sel = EventSystem.current.currentSelectedGameObject;
        // Left, Right and the D-pad switch airplanes only while one of the two on-screen arrows
        // has the focus; with the focus elsewhere they are left to move it. The shoulder buttons,
        // Page Up, Page Down, Q and E work whatever has the focus.
        bool onArrowRow = sel != null && (sel == _left.gameObject || sel == _right.gameObject);
        bool left = input.GetButtonDown(GamepadButton.LeftBumper) || (onArrowRow && (input.GetKeyDown(Key.Left) || input.GetButtonDown(GamepadButton.DpadLeft)));
        bool right = input.GetButtonDown(GamepadButton.RightBumper) || (onArrowRow && (input.GetKeyDown(Key.Right) || input.GetButtonDown(GamepadButton.DpadRight)));
        if (input.GetKeyDown(Key.PageUp) || input.GetKeyDown(Key.Q)) left = true;
        if (input.GetKeyDown(Key.PageDown) || input.GetKeyDown(Key.E)) right = true;
        // When both directions are pressed in the same tick, left wins and one step is taken.
        if (left) SwitchNew(-1);
        else if (right) SwitchNew(1);
    }

    /// <summary>
    /// A pop-up keeps the focus: a click on its veil leaves nothing selected, and the panel would
    /// then hand the focus to "Fly" behind the pop-up, where Enter took off with the pop-up still open.
    /// </summary>
    private void KeepFocusInPopup()
    {
        // The statistics pop-up is the fallback, not a tested case, so this may be called only
        // while one of the four is open, as Tick makes sure.
        var (popup, button) = _tutorial.activeSelf ? (_tutorial, (Selectable)_tutorialOk)
            : _purchase.activeSelf ? (_purchase, _purchaseBuy)
            : _infoPopup.activeSelf ? (_infoPopup, _infoBack)
            : (_statsPopup, (Selectable)_statsBack);
        var sel = EventSystem.current.currentSelectedGameObject;
        // Any active child of the pop-up may hold the focus, so the player can still move between
        // "Later" and "Buy".
        if (sel != null && sel.activeInHierarchy && sel.transform.IsChildOf(popup.transform)) return;
        EventSystem.current.SetSelectedGameObject(button.gameObject);
    }

    /// <summary>One step left (-1) or right (+1); nothing at the ends or while the jet is flown.</summary>
    public bool SwitchNew(int increment)
    {
        if (SelectedAirplaneType == AirplaneType.JetFight) return false;
        // Clamping makes a step past an end land on the same airplane: -1 from 0 gives 0 again,
        // which the next line reports as no change. The numbers from 0 to B29 must therefore all
        // be airplanes the hangar can show.
        int next = Math.Clamp((int)SelectedAirplaneType + increment, 0, AirplanesMaxIndex);
        if (next == (int)SelectedAirplaneType) return false;
        Show((AirplaneType)next);
        return true;
    }

    /// <summary>Shows <paramref name="type"/>: its drawing, name and state, and plays "Wrong" or "Correct" when availability changes.</summary>
    public void Show(AirplaneType type)
    {
        // Stored first, because Refresh and listeners to the switch event may read the static
        // selection and not the argument.
        SelectedAirplaneType = type;
        _shownOnce = true;
        _stage.Show(type);
        EventManager.RaiseEvent(Frame.EventType.HangarAirplaneSwitch, type);
        // With the jet option on, the jet is the one airplane that counts as available; otherwise
        // the campaign's progress decides.
        bool ok = JetActive ? type == AirplaneType.JetFight : AirplanePurchase.AirplaneIsAvailable(type);
        // Feedback marks a change, not a state: stepping from one locked airplane to another plays
        // nothing, and "Correct" comes on the first step back to an available one.
        if (ok != _animatorState)
        {
            _animatorState = ok;
            _lastTrigger = ok ? "Correct" : "Wrong";
            _stage.Pulse(ok);
        }
        Refresh();
    }

    private static bool Owned(AirplaneType t)
    {
        // With no save there are no purchase records, so the first airplane and the jet count as
        // owned and the others do not.
        if (Saves == null) return t == AirplaneType.SPAD_S7 || t == AirplaneType.JetFight;
        // An airplane whose record lookup throws InvalidOperationException is treated as not
        // owned, so the panel can still be drawn.
        try { return AirplaneInfo.Get(t).IsPurchased; }
        catch (InvalidOperationException) { return false; }
    }

    // The campaign flies only what the player owns; the other modes lend every airplane (they pay nothing).
    private static bool Usable(AirplaneType t) => (JetActive ? t == AirplaneType.JetFight : AirplanePurchase.AirplaneIsAvailable(t)) && (Owned(t) || !AirplanePurchase.NeedMatch);

    /// <summary>
    /// Changes the first letter alone, so TellFriend becomes "tellFriend". The invariant form keeps
    /// the text keys the same in each system language. The name must not be empty.
    /// </summary>
    private static string Lower(string s) => char.ToLowerInvariant(s[0]) + s[1..];

    /// <summary>The text key part of an airplane ("spadS7", "jetFight"): keys are lower camel case.</summary>
    public static string AboutKey(AirplaneType t) => t switch
    {
        AirplaneType.SPAD_S7 => "spadS7",
        AirplaneType.IL_2 => "il2",
        AirplaneType.BF109 => "bf109",
        AirplaneType.PE2 => "pe2",
        AirplaneType.JU88 => "ju88",
        AirplaneType.FW190 => "fw190",
        AirplaneType.B29 => "b29",
        _ => "jetFight",
    };

    public static string Title(AirplaneType t) => Content.Airplanes.AirplaneCatalog.Get(t).Title;

    /// <summary>
    /// Works out texts, colours and button states afresh from the selection and the saves, so code
    /// that changes one of these calls it afterwards instead of touching single widgets.
    /// </summary>
    private void Refresh()
    {
        var t = SelectedAirplaneType;
        _name.text = Title(t);
        _flights.text = F("hangar.flights", Saves?.statistics?.FlightsCount ?? 0);
        bool jet = JetActive;
        bool available = jet ? t == AirplaneType.JetFight : AirplanePurchase.AirplaneIsAvailable(t);
        // True outside the campaign even for an airplane never bought, as it is lent there; that
        // is why the "lent" status further down has to ask Owned itself.
        bool owned = Owned(t) || !AirplanePurchase.NeedMatch;
        // The order matters: the jet option hides the other states, a locked airplane is reported
        // before its price, and "lent" is reached only when the campaign's ownership rule does not
        // apply.
        if (jet) _status.text = Tr("hangar.status.jet");
        else if (!available) _status.text = Tr("hangar.status.locked");
        else if (!owned) _status.text = F("hangar.status.forSale", AirplanePurchase.Price.ToMoneyString());
        else if (!Owned(t)) _status.text = Tr("hangar.status.lent");
        else _status.text = t == S?.Airplane ? Tr("hangar.status.chosen") : Tr("hangar.status.ready");
        _status.color = !available ? GameTheme.Brick : !owned ? GameTheme.Brass : GameTheme.CreamDim;
        SetArrow(_left, !jet && t > AirplaneType.SPAD_S7);
        SetArrow(_right, !jet && (int)t < AirplanesMaxIndex);
        // An unlocked but unbought airplane keeps the button usable only if it is the one on
        // offer; the button then reads as "buy", and Fly opens the offer instead of a flight.
        _fly.interactable = available && (owned || AirplanePurchase.Offered == t);
        _fly.GetComponentInChildren<Text>(true)!.text = available && !owned ? Tr("hangar.buy") : Tr("hangar.fly");
        // The jet is a finished machine: it has no shop.
        _shop.interactable = available && owned && t != AirplaneType.JetFight;
        _jet.GetComponentInChildren<Text>(true)!.text = Tr(jet ? "hangar.jet.on" : "hangar.jet.off");
        _nuclear.GetComponentInChildren<Text>(true)!.text = Tr(NuclearActive ? "hangar.nuclear.on" : "hangar.nuclear.off");
        // The focus never rests on a button that does nothing.
        var focused = EventSystem.current.currentSelectedGameObject;
        // This happens in normal use: stepping right to B29 disables the right arrow while it may
        // hold the focus. "Info" takes over because nothing here ever disables it.
        if (focused != null && focused.GetComponent<Selectable>() is { } f && !f.IsInteractable())
            EventSystem.current.SetSelectedGameObject(_info.gameObject);
    }

    private static void SetArrow(Button b, bool usable)
    {
        // The arrow is made unusable and transparent but stays active, so it keeps its place. The
        // CanvasGroup is added on the first call and reused later.
        b.interactable = usable;
        var g = b.GetComponent<CanvasGroup>() ?? b.gameObject.AddComponent<CanvasGroup>();
        g.alpha = usable ? 1f : 0f;
    }

    /// <summary>Offers the airplane the campaign newly unlocked, at 60 % of the balance.</summary>
    public void OpenVirtualPurchaseAirplanePanel()
    {
        // Returns quietly when nothing is for sale, so callers need not check first.
        if (AirplanePurchase.Offered is not { } type) return;
        _purchaseBody.text = F("hangar.purchase.body", Title(type), AirplanePurchase.Price.ToMoneyString());
        Open(_purchase, _purchaseBuy);
    }

    private void BuyAirplane()
    {
        // Read before the purchase: Buy marks the airplane as owned, and Offered would then no
        // longer name it.
        var offered = AirplanePurchase.Offered;
        // Buy is also false when the money cannot be taken; the pop-up then closes with nothing
        // bought.
        if (offered != null && AirplanePurchase.Buy(out _))
        {
            _buySound.Play();
            Close(_purchase);
            // The offer may have opened over another airplane, so the hangar moves to the one just
            // bought.
            Show(offered.Value);
            return;
        }
        Close(_purchase);
        Refresh();
    }

    private void Fly()
    {
        var t = SelectedAirplaneType;
        // In the campaign an airplane must be owned to fly. This also covers the button while it
        // reads as "buy", which is how the offer is reached again after "Later".
        if (!Owned(t) && AirplanePurchase.NeedMatch)
        {
            OpenVirtualPurchaseAirplanePanel();
            return;
        }
        // Catches what ownership does not: an airplane still locked, or one other than the jet
        // while the jet option is on.
        if (!Usable(t)) return;
        // The jet is flown through its option; the chosen airplane stays the newest propeller one.
        GameLoadParams.Settings.Airplane = t == AirplaneType.JetFight ? AirplaneInfo.MaxAvailable : t;
        MenuFlow.ToLoading(Nav);
    }

    private void OpenInfo()
    {
        var t = SelectedAirplaneType;
        _infoTitle.text = Title(t);
        _infoBody.text = Tr("hangar.about." + AboutKey(t));
        var rating = new Sadw();
        // With a save the rating is loaded for this airplane; without one it comes from
        // UpgradeSadwController. If either throws InvalidOperationException, the pop-up still
        // opens, with the rating as it stands.
        try { if (Saves != null) rating.Load(t); else rating.Update(UpgradeSadwController.GetSadw(t)); }
        catch (InvalidOperationException) { }
        _infoBars.SetUp(rating);
        Open(_infoPopup, _infoBack);
    }

    // The button that opened the pop-up shown: the focus goes back to it when it closes.
    private GameObject? _opener;

    private void Open(GameObject popup, Selectable focus)
    {
        // Has to be read before the focus moves into the pop-up, or the way back would be lost. A
        // selection already inside the pop-up is not kept as the opener.
        var sel = EventSystem.current.currentSelectedGameObject;
        _opener = sel != null && !sel.transform.IsChildOf(popup.transform) ? sel : null;
        // Filled at each opening and not in Build, so the figures are those of the moment.
        if (popup == _statsPopup) FillStats();
        popup.SetActive(true);
        EventSystem.current.SetSelectedGameObject(focus.gameObject);
    }

    /// <summary>
    /// Hides the pop-up, then either passes on to the offer, where Open sets the focus, or
    /// refreshes and returns the focus itself.
    /// </summary>
    private void Close(GameObject popup)
    {
        popup.SetActive(false);
        // After the first visit's explanation comes the offer it held back.
        if (popup == _tutorial && AirplanePurchase.Offered != null) { OpenVirtualPurchaseAirplanePanel(); return; }
        Refresh();
        // Checked after Refresh, which may just have disabled the opener. A hidden or disabled
        // opener is passed over, as the first visit's "Ok" would be once the offer after it
        // closes; then "Fly" gets the focus if usable, else "Info".
        var back = _opener != null && _opener.activeInHierarchy && _opener.GetComponent<Selectable>() is { } s && s.IsInteractable()
            ? _opener : (_fly.interactable ? _fly : _info).gameObject;
        _opener = null;
        EventSystem.current.SetSelectedGameObject(back);
    }

    private void FillStats()
    {
        // Without a save each figure falls back to zero, so the pop-up can still be opened.
        var st = Saves?.statistics;
        var c = CultureInfo.CurrentCulture;
        _statLines[0].text = F(StatKeys[0], st?.FlightsCount ?? 0);
        _statLines[1].text = F(StatKeys[1], st?.DeathsCount ?? 0);
        _statLines[2].text = F(StatKeys[2], st?.SuccessfulBoarding ?? 0);
        _statLines[3].text = F(StatKeys[3], st?.BombsDropped ?? 0);
        _statLines[4].text = F(StatKeys[4], (st?.TotalDistance ?? 0f).ToDistanceString(2));
        for (int i = 0; i < _killLines.Length; i++)
            _killLines[i].text = Tr("hangar.kind." + Lower(KillKinds[i].ToString())) + "\n" + (st?.GetKillsCount(KillKinds[i]) ?? 0).ToString(c);
    }

    /// <summary>A bonus action's icon shows once enough flights were flown and until it is done.</summary>
    public static bool BonusDue(BonusActionTypes type, int flights)
    {
        // The enum value is the threshold itself: a type with the value 65 is refused at 64
        // flights and passes at 65.
        if (flights < (int)type) return false;
        var info = Saves?.firstRunInfo?.BonusActionInfos.FirstOrDefault(b => b.Type == type);
        // An action with no saved record is not shown, since there would be nowhere to note that
        // it was done.
        return info != null && !info.Done;
    }

    private void ClickBonus(BonusActionTypes type)
    {
        int flights = Saves?.statistics?.FlightsCount ?? 0;
        var info = Saves?.firstRunInfo?.BonusActionInfos.FirstOrDefault(b => b.Type == type);
        // The button goes away only when Invoke reports success; otherwise it stays and can be
        // clicked again.
        if (info != null && info.Invoke(flights))
        {
            _bonus[Array.IndexOf(_bonusTypes, type)].gameObject.SetActive(false);
            // The button just hidden is the one that was clicked, so the focus needs a new place.
            Navigable.Focus();
        }
    }

    /// <summary>Switches a player option (it saves and sets the flight's modifier); the jet option moves the hangar to the jet and back.</summary>
    public void ToggleOption(GameModifierTypes option)
    {
        var player = Saves?.playerInfo;
        // The options live in the saved player record, so without one the click changes nothing.
        if (player == null) return;
        if (option == GameModifierTypes.JetFighter && player.jetFighterInfo is { } jet)
        {
            // Switched before Show, which reads the option back through JetActive to judge
            // availability.
            jet.IsActive = !jet.IsActive;
            // Both outcomes below are available airplanes, so this keeps Show from playing
            // "Correct" when the option is used while a locked airplane is on view.
            _animatorState = true;
            // Switching the jet off leads to the newest unlocked airplane, not back to the one
            // shown before.
            Show(jet.IsActive ? AirplaneType.JetFight : AirplaneInfo.MaxAvailable);
        }
        else if (option == GameModifierTypes.NuclearBombs && player.nuclearBombInfo is { } nuclear)
        {
            nuclear.IsActive = !nuclear.IsActive;
            // The airplane on view stays the same, so the texts are brought up to date without a
            // new Show.
            Refresh();
        }
    }
}
