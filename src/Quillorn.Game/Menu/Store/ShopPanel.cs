/*
 * Runs the upgrade shop, turning clicks, hover and focus into calls on the item controls and
 * drawing the result. Build creates a fixed set of buttons once; each opening then calls Load,
 * which makes new rows and controls for the hangar's airplane and selects the first item.
 * Selecting, pressing or previewing a level changes a control, and Refresh afterwards redraws the
 * details from the controls and the shared UpgradeSadwController.Current. Tick moves the selection
 * and the preview along with focus and pointer. The money panel opens through a static event, and
 * while it is shown Tick leaves both alone.
 */
using System.Globalization;
using Common;
using Content.Airplanes;
using Game.UI.Kit;
using Managers;
using Menu.Hangar;
using Menu.Settings.Money;
using Menu.Settings.Upgrades.Global;
using Menu.Store.Purchasing;
using Quillorn.Engine.UI;
using Settings.Game.Models.Achievements;
using Settings.Game.Models.Airplane;
using Settings.Game.Models.Airplane.Components;
using static Game.UI.Kit.UiKit;
using AirplaneType = Game.Airplane.Params.AirplaneType;

namespace Menu.Store;

/// <summary>
/// The upgrade shop of the airplane shown in the hangar: a button per item (its fill shows how far
/// it is upgraded), and for the chosen item its level buttons — the next one to buy, the bought ones
/// to fit, the fitted one, the ones still locked — with the four rating bars showing in green what
/// the selected level gains and in red what it loses. Armor plates are bought and fitted in one
/// step; their total is shown (and unlocks the armor achievement). Short of money, a panel says so.
/// </summary>
[MenuPanel(MenuPanelIds.Shop, Parent = MenuPanelIds.Hangar)]
public sealed class ShopPanel : MenuPanel
{
    /// <summary>
    /// Matches the grid in Build, 3 columns of 6. Refresh indexes the button arrays by row, so an
    /// airplane with more rows than this needs a larger value and a taller grid.
    /// </summary>
    public const int MaxRows = 18;
    public const int MaxLevels = 3;

    private readonly Button[] _items = new Button[MaxRows];
    private readonly Text[] _itemNames = new Text[MaxRows];
    private readonly Image[] _itemFills = new Image[MaxRows];
    private readonly Button[] _levels = new Button[MaxLevels];
    private readonly Text[] _levelTexts = new Text[MaxLevels];
    private readonly HoverProbe[] _hover = new HoverProbe[MaxLevels];
    private Text _heading = null!, _money = null!, _itemTitle = null!, _itemAbout = null!, _armorTotal = null!;
    private UpgradeAirplaneVisual _bars = null!;
    private GameObject _noMoney = null!;
    private Text _noMoneyBody = null!;
    private Button _noMoneyOk = null!, _back = null!;
    private PanelLayout _main = null!, _noMoneyLayout = null!;
    private AudioSource _buySound = null!, _noMoneySound = null!;
    private IReadOnlyList<ShopRow> _rows = [];
    /// <summary>
    /// Replaced on each Load together with the rows, whose controls share it.
    /// </summary>
    private UpgradeAirplaneControl? _uac;
    private int _selected;
    private AirplaneType _airplane;

    public IReadOnlyList<ShopRow> Rows => _rows;
    public int Selected => _selected;
    public Button ItemButton(int i) => _items[i];
    /// <summary>
    /// Levels count from 1 while the arrays count from 0, so level 1 is at index 0.
    /// </summary>
    public Button LevelButton(int level) => _levels[level - 1];
    public string LevelText(int level) => _levelTexts[level - 1].text;
    public bool NoMoneyShown => _noMoney.activeSelf;
    public string ArmorTotalText => _armorTotal.text;
    public UpgradeAirplaneVisual Bars => _bars;
    public string MoneyText => _money.text;

    protected override Selectable? FirstFocus => _items[0];

    /// <summary>
    /// Back closes the money panel first, if it is shown, and reports the press as handled;
    /// otherwise it returns false and the shop itself does nothing with it.
    /// </summary>
    protected override bool HandleBack()
    {
        if (!_noMoney.activeSelf) return false;
        CloseNoMoney();
        return true;
    }

    protected override void Build()
    {
        var plate = Centred(Root, "Plate", Vector2.Zero, new Vector2(1800, 1000));
        Plate(plate, GameTheme.Orange);
        _main = AddLayout("shop", plate);
        _heading = _main.Add("heading", Fit(Txt(Node(plate, "Heading", new Vector2(0, 1), new Vector2(0, 1), new Vector2(40, -24), new Vector2(1100, 76)), "", GameTheme.HeadingSize, GameTheme.Orange, TextAnchor.MiddleLeft, bold: true)));
        _money = _main.Add("money", Fit(Txt(Node(plate, "Money", new Vector2(1, 1), new Vector2(1, 1), new Vector2(-40, -24), new Vector2(400, 60)), "0$", GameTheme.HeadingSize - 8, GameTheme.Brass, TextAnchor.MiddleRight, bold: true)));
        // The panel does not write the amount again after the "0$" above.
        _money.gameObject.AddComponent<Menu.Settings.Money.MoneyUpdateListener>();

        // Sized to fit the buttons exactly: 3 × 300 + 2 × 18 = 936 wide and 6 × 84 + 5 × 14 = 574
        // high.
        var grid = Node(plate, "Items", new Vector2(0, 1), new Vector2(0, 1), new Vector2(40, -130), new Vector2(936, 6 * 84 + 5 * 14)).gameObject.AddComponent<GridLayout>();
        grid.columns = 3;
        grid.columnSpacing = 18;
        grid.spacing = 14;
        grid.childAlignment = TextAnchor.UpperLeft;
        for (int i = 0; i < MaxRows; i++)
        {
            // A copy for the click handler. The loop variable is shared by all the lambdas, so
            // without the copy each button would select MaxRows.
            int k = i;
            var b = UIFactory.CreateButton(grid.transform, "Item" + i, "", new Vector2(300, 84));
            GameTheme.Theme.ApplySecondary(b);
            var label = b.GetComponentInChildren<Text>(true)!;
            label.fontSize = GameTheme.SmallSize;
            Fit(label);
            var fillRt = Node(b, "fillAmount", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(260, 8));
            Img(fillRt, ImageShape.Rectangle, GameTheme.NavyDeep);
            var fill = Img(Centred(fillRt, "Fill", Vector2.Zero, new Vector2(260, 8)), ImageShape.Rectangle, GameTheme.Brass);
            fill.type = Image.Type.Filled;
            fill.fillMethod = Image.FillMethod.Horizontal;
            b.onClick.AddListener(() => Select(k));
            _items[i] = _main.Add("item " + i, b);
            _itemNames[i] = label;
            _itemFills[i] = fill;
        }
        grid.Layout();

        var detail = Node(plate, "Detail", new Vector2(1, 1), new Vector2(1, 1), new Vector2(-40, -130), new Vector2(760, 750));
        Plate(detail, GameTheme.NavyLight);
        var col = detail.gameObject.AddComponent<ColumnLayout>();
        col.padding = new Padding(20);
        col.spacing = 14;
        col.childAlignment = TextAnchor.UpperCenter;
        _itemTitle = _main.Add("item title", Fit(Txt(Box(col, "Title", new Vector2(720, 60)), "", GameTheme.HeadingSize - 8, GameTheme.Cream, bold: true)));
        _itemAbout = _main.Add("item about", Txt(Box(col, "About", new Vector2(720, 110)), "", GameTheme.SmallSize, GameTheme.CreamDim, TextAnchor.UpperLeft));
        _itemAbout.wrapping = true;
        _itemAbout.resizeTextForBestFit = true;
        _itemAbout.resizeTextMinSize = GameTheme.CaptionSize;
        _itemAbout.resizeTextMaxSize = GameTheme.SmallSize;
        var levels = Row(col, "Levels", 12);
        for (int l = 0; l < MaxLevels; l++)
        {
            // Both the 1-based level number and the handler's own copy, for the same reason as in
            // the item loop.
            int level = l + 1;
            var b = UIFactory.CreateButton(levels.transform, "Level" + level, "", new Vector2(232, 96));
            var t = b.GetComponentInChildren<Text>(true)!;
            t.fontSize = GameTheme.SmallSize;
            t.wrapping = true;
            Fit(t);
            b.onClick.AddListener(() => PressLevel(level));
            _hover[l] = b.gameObject.AddComponent<HoverProbe>();
            _levels[l] = _main.Add("level " + level, b);
            _levelTexts[l] = t;
        }
        levels.Layout();
        _bars = new UpgradeAirplaneVisual(col, _main, 720);
        _armorTotal = _main.Add("armor total", Fit(Txt(Box(col, "ArmorTotal", new Vector2(720, 44)), "", GameTheme.SmallSize, GameTheme.Brass)));
        col.Layout();

        _back = _main.Add("back", BackButton(plate));
        _back.GetRectTransform().Place(new Vector2(0, 0), new Vector2(0, 0), new Vector2(40, 30), new Vector2(300, 84));

        // The sounds must exist before Load runs, since it subscribes their Play methods to each
        // row's control.
        _buySound = ShopSounds.Buy(gameObject);
        _noMoneySound = ShopSounds.NoMoney(gameObject);
        BuildNoMoney();
    }

    private void BuildNoMoney()
    {
        var rt = ModalShell(Root, "NoMoney", GameTheme.Brick, out var col);
        _noMoney = rt.gameObject;
        _noMoneyLayout = AddLayout("not enough money", col.rectTransform, _noMoney);
        _noMoneyLayout.Add("heading", BoxLabel(col, "Heading", "shop.noMoney.title", new Vector2(900, 70), GameTheme.HeadingSize, GameTheme.Brick, bold: true));
        _noMoneyBody = _noMoneyLayout.Add("body", BoxLabel(col, "Body", "shop.noMoney.body", new Vector2(900, 140), GameTheme.BodySize, GameTheme.Cream));
        _noMoneyBody.wrapping = true;
        _noMoneyOk = _noMoneyLayout.Add("ok", MenuButton(col, "Ok", "menu.ok", primary: true, new Vector2(260, 88)));
        _noMoneyOk.onClick.AddListener(CloseNoMoney);
        col.Layout();
        // Hidden until ShowNoMoney. The active flag of this object is also the state that
        // HandleBack and Tick test.
        _noMoney.SetActive(false);
    }

    /// <summary>
    /// Each step changes the live panel and yields the same layout object again, so a caller has to
    /// examine a state before asking for the next. Per airplane it yields the first item and each
    /// armor plate.
    /// </summary>
    public override IEnumerable<PanelLayout> LayoutStates()
    {
        // The airplane with the most rows and the longest names, then the money panel.
        foreach (var t in new[] { AirplaneType.IL_2, AirplaneType.B29 })
        {
            Load(t);
            for (int i = 0; i < _rows.Count; i++)
            {
                Select(i);
                if (i == 0 || _rows[i].Kind == ShopItemKind.Armor) yield return _main;
            }
        }
        ShowNoMoney(99999);
        yield return _noMoneyLayout;
        CloseNoMoney();
    }

    protected override void OnOpened()
    {
        // The event is static and outlives the panel's visit, so OnClosed must remove the handler;
        // otherwise a closed shop would still react, and each reopening would add one more call.
        NeedMoneyPanelController.onShow += OnNeedMoney;
        Load(HangarPanel.ShopAirplane);
    }

    protected override void OnClosed()
    {
        NeedMoneyPanelController.onShow -= OnNeedMoney;
        // Keeps the money panel from still being there at the next opening.
        _noMoney.SetActive(false);
    }

    /// <summary>Fills the shop with <paramref name="airplane"/>'s items and its rating as fitted now.</summary>
    public void Load(AirplaneType airplane)
    {
        _airplane = airplane;
        _uac = new UpgradeAirplaneControl(airplane);
        _uac.onSetComponent += OnSetComponent;
        // Without game settings, or for an airplane whose design has no shop, the list is empty
        // and Refresh draws the blank state.
        _rows = MainSettingsManager.GameSettings != null ? ShopCatalog.Rows(airplane, _uac) : [];
        foreach (var r in _rows)
        {
            // The controls are new on each Load, so these handlers do not pile up.
            r.Control.onBuySound += _buySound.Play;
            r.Control.onNoMoneySound += _noMoneySound.Play;
        }
        // Has to come before Select, whose Refresh draws the bars from the rating filled here.
        LoadRating();
        _heading.text = F("shop.title", HangarPanel.Title(airplane));
        for (int i = 0; i < MaxRows; i++)
        {
            bool used = i < _rows.Count;
            _items[i].gameObject.SetActive(used);
            if (used) _itemNames[i].text = RowName(_rows[i]);
        }
        _selected = 0;
        Select(0);
    }

    /// <summary>
    /// Fills the shared UpgradeSadwController.Current: from the airplane's saved state when
    /// settings exist, or else from a reset value updated with GetSadw for the airplane.
    /// </summary>
    private void LoadRating()
    {
        var current = UpgradeSadwController.Current;
        if (MainSettingsManager.GameSettings != null) current.Load(_airplane);
        else { current.Reset(); current.Update(UpgradeSadwController.GetSadw(_airplane)); }
    }

    private static string RowName(ShopRow r) => r.Kind == ShopItemKind.Armor
        ? F("shop.item.armorN", r.Plate)
        : Tr(r.Key);

    /// <summary>Shows item <paramref name="index"/>'s levels, opened on its fitted level.</summary>
    public void Select(int index)
    {
        _selected = index;
        Refresh();
        // With no rows, the Refresh above has already drawn the blank state and there is no
        // control to open.
        if (_rows.Count == 0) return;
        _rows[index].Control.Open();
        // Drawn again because Open can change the level being previewed.
        Refresh();
    }

    /// <summary>
    /// Null when the shop has no rows, as _selected is then 0 and the count is 0. Callers test for
    /// it before they use a control.
    /// </summary>
    private ShopRow? Current => _selected < _rows.Count ? _rows[_selected] : null;

    private void PressLevel(int level)
    {
        if (Current is not { } row) return;
        // A plate has a single button that buys the next step, so the level number is not needed.
        if (row.Control is ArmorItemControl plate) plate.Buy();
        else row.Control.Press(level);
        // Runs whatever the press led to, since the buttons, fills and bars are read back from the
        // control.
        Refresh();
    }

    protected override void Tick()
    {
        // The details follow the focus over the items: the level buttons the arrows reach next
        // then belong to the item the player walked to, not to the one clicked last.
        if (!_noMoney.activeSelf && EventSystem.current.currentSelectedGameObject is { } focus)
            for (int i = 0; i < _rows.Count && i < _items.Length; i++)
                if (i != _selected && ReferenceEquals(_items[i].gameObject, focus)) { Select(i); break; }
        // A level under the pointer, or else the one with the focus, is previewed on the bars before
        // it is pressed; with neither, the bars show the item as fitted.
        if (Current is not { } row || row.Control is ArmorItemControl || _noMoney.activeSelf) return;
        var sel = EventSystem.current.currentSelectedGameObject;
        // The pointer wins over the focus, and the fitted level is the fallback. With level 1
        // fitted, the focus on level 2 and the pointer on level 3, the choice is 3; once the
        // pointer leaves it is 2, and with the focus back on the item it is 1.
        int want = -1;
        for (int l = 0; l < MaxLevels && l < row.Control.LevelCount; l++)
            if (_hover[l].Inside) want = l + 1;
        if (want < 0)
            for (int l = 0; l < MaxLevels && l < row.Control.LevelCount; l++)
                if (sel == _levels[l].gameObject) want = l + 1;
        if (want < 0) want = row.Control.SetItem;
        // Tick runs repeatedly, so an unchanged choice ends here rather than redrawing everything.
        if (row.Control.EnabledItem == want) return;
        row.Control.EnabledItem = want;
        Refresh();
    }

    /// <summary>
    /// Redraws from the controls and keeps no state of its own, so it can be called after any
    /// change. The order matters near the end: Style sets which levels can be pressed, and the
    /// focus check reads that.
    /// </summary>
    private void Refresh()
    {
        for (int i = 0; i < _rows.Count; i++)
        {
            var c = _rows[i].Control;
            // One level of three fitted fills a third of the strip. An item without levels gets 0,
            // which also avoids dividing by zero.
            _itemFills[i].fillAmount = c.LevelCount == 0 ? 0 : c.GetAlreadySetNumUpgrade / (float)c.LevelCount;
            _items[i].GetComponent<Image>()!.outlineColor = i == _selected ? GameTheme.Brass : GameTheme.Cream;
        }
        ShowArmorTotal();
        if (Current is not { } row)
        {
            _itemTitle.text = "";
            _itemAbout.text = "";
            foreach (var b in _levels) b.gameObject.SetActive(false);
            _bars.SetUp(UpgradeSadwController.Current);
            return;
        }
        var ctl = row.Control;
        _itemTitle.text = RowName(row);
        _itemAbout.text = Tr(row.Key + ".about");
        if (ctl is ArmorItemControl plate)
        {
            for (int l = 0; l < MaxLevels; l++) _levels[l].gameObject.SetActive(l == 0);
            // Plates go up one step at a time: with 2 levels fitted, the button offers level 3.
            int next = plate.GetAlreadySetNumUpgrade + 1;
            // A negative cost means there is no further level; the button then reads as full and
            // Style makes it unpressable.
            bool more = plate.NextCost >= 0;
            _levelTexts[0].text = more ? F("shop.armor.buy", next, plate.NextCostText) : Tr("shop.armor.full");
            Style(_levels[0], more ? LevelButtonState.Buy : LevelButtonState.Fitted);
            // Just the step from the fitted level to the next one, because the bars start from a
            // rating that already counts what is fitted.
            var gain = more ? Sadw.Difference(UpgradeSadwController.GetSadw(plate.ComponentInfo, next), UpgradeSadwController.GetSadw(plate.ComponentInfo, next - 1)) : Sadw.Empty;
            _bars.DrawDifference(UpgradeSadwController.Current, gain);
            return;
        }
        for (int l = 0; l < MaxLevels; l++)
        {
            int level = l + 1;
            // Items may have fewer than MaxLevels levels; the surplus buttons are hidden and their
            // state is not asked for.
            bool exists = level <= ctl.LevelCount;
            _levels[l].gameObject.SetActive(exists);
            if (!exists) continue;
            var state = ctl.DrawBtnStatus(level);
            _levelTexts[l].text = state switch
            {
                LevelButtonState.Buy => F("shop.level.buy", level, ctl.GetCost(level).ToMoneyString()),
                LevelButtonState.Bought => F("shop.level.fit", level),
                LevelButtonState.Fitted => F("shop.level.fitted", level),
                _ => F("shop.level.locked", level, ctl.GetCost(level).ToMoneyString()),
            };
            Style(_levels[l], state);
        }
        _bars.DrawDifference(UpgradeSadwController.Current, ctl.Preview);
        // A level just bought or fitted stops being a button; the focus goes back to its item.
        var focused = EventSystem.current.currentSelectedGameObject;
        if (focused != null && focused.GetComponent<Selectable>() is { } f && !f.IsInteractable())
            EventSystem.current.SetSelectedGameObject(_items[_selected].gameObject);
    }

    private static void Style(Button b, LevelButtonState state)
    {
        if (state == LevelButtonState.Buy) GameTheme.Theme.ApplyPrimary(b); else GameTheme.Theme.ApplySecondary(b);
        // Fitted and locked levels cannot be pressed, so PressLevel is reached for a level to buy
        // or one already bought.
        b.interactable = state is LevelButtonState.Buy or LevelButtonState.Bought;
        var t = b.GetComponentInChildren<Text>(true)!;
        t.color = state switch
        {
            LevelButtonState.Fitted => GameTheme.Brass,
            LevelButtonState.Locked => GameTheme.Faint,
            _ => GameTheme.Cream,
        };
    }

    /// <summary>The armor plates' total: the share of their levels fitted, which the armor achievement counts.</summary>
    private void ShowArmorTotal()
    {
        var plates = _rows.Where(r => r.Kind == ShopItemKind.Armor).ToArray();
        if (plates.Length == 0) { _armorTotal.text = ""; return; }
        // The level count of the first plate stands for all of them, so the total relies on plates
        // having equal counts.
        float value = ArmorTotal(plates.Select(p => p.Control.ComponentInfo).ToArray(), plates[0].Control.LevelCount);
        // The format gives an empty string for zero, hence the "0". Five levels fitted out of 12
        // give 41.7, with the culture's decimal sign.
        _armorTotal.text = F("shop.armor.total", (value * 100f).ToString("###.#", CultureInfo.CurrentCulture) is { Length: > 0 } s ? s : "0");
    }

    /// <summary>The share of the plates' levels that is fitted: (sum of fitted levels) / (levels per plate × plates).</summary>
    public static float ArmorTotal(IReadOnlyList<AirplaneComponentFullInfo> plates, int levelsPerPlate)
    {
        // Keeps the divisor above zero when a plate reports no levels; an empty list is handled in
        // the return.
        int levels = Math.Max(1, levelsPerPlate);
        int sum = 0;
        foreach (var p in plates) sum += p.GetValue(PurchasedStatus.AlreadySet);
        return plates.Count == 0 ? 0f : sum / (float)(levels * plates.Count);
    }

    private void OnSetComponent(AirplaneComponentFullInfo info)
    {
        // Components numbered zero or above do not touch the armor total, so they end here.
        if (info.Component >= 0) return;
        var plates = _rows.Where(r => r.Kind == ShopItemKind.Armor).Select(r => r.Control.ComponentInfo).ToArray();
        if (plates.Length == 0) return;
        float value = ArmorTotal(plates, _rows.First(r => r.Kind == ShopItemKind.Armor).Control.LevelCount);
        // The share is passed as a whole percentage, rounded up: 5 of 12 levels give 42, and all
        // 12 give 100.
        AchievementsManager.Unlock(AchievementTypes.BetterSafeThanSorry, (int)MathF.Ceiling(value * 100f), CompareOperation.GreaterOrEqual);
    }

    private void OnNeedMoney()
    {
        if (Current is not { } row) return;
        var c = row.Control;
        // For a plate, the price is that of the step after the fitted one; for other items, that
        // of the level now previewed, which Tick keeps on the hovered or focused button.
        int level = c is ArmorItemControl ? c.GetAlreadySetNumUpgrade + 1 : c.EnabledItem;
        // A negative cost is shown as zero.
        ShowNoMoney(Math.Max(0, c.GetCost(level)));
    }

    private void ShowNoMoney(int price)
    {
        _noMoneyBody.text = F("shop.noMoney.body", price.ToMoneyString(), MoneyUpdateSource.CurrentAmount.ToMoneyString());
        _noMoney.SetActive(true);
        // Moves the focus off the shop's buttons behind the panel, so that a confirm key reaches
        // OK.
        EventSystem.current.SetSelectedGameObject(_noMoneyOk.gameObject);
    }

    private void CloseNoMoney()
    {
        _noMoney.SetActive(false);
        Refresh();
        // The OK button that had the focus is now hidden, so the focus returns to the selected
        // item. The Min keeps the index inside the button array.
        EventSystem.current.SetSelectedGameObject(_items[Math.Min(_selected, MaxRows - 1)].gameObject);
    }
}

/// <summary>Whether the pointer is over a level button (the bars preview that level).</summary>
public sealed class HoverProbe : Behaviour, IPointerEnterHandler, IPointerExitHandler
{
    public bool Inside { get; private set; }

    public void OnPointerEnter(PointerEventData eventData) => Inside = true;

    public void OnPointerExit(PointerEventData eventData) => Inside = false;

    /// <summary>
    /// Refresh hides surplus level buttons, and one hidden under the pointer may get no exit event.
    /// Left true, Inside would make Tick preview that level when the button returns.
    /// </summary>
    protected override void OnDisable() => Inside = false;
}
