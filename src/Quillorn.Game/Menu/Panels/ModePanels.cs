/*
 * Builds three menu panels that stand between the mode choice and the hangar: picking a week, the
 * air fight's record, and free mode's missions. In each, Build creates the widgets and keeps them
 * in fields, and OnOpened then fills them from the settings or the saves, so Build has to run
 * first. The week panel writes its choice straight into the shared load settings, and the fly
 * buttons hand over to MenuFlow.ToHangar. In the free panel, opening, accepting and the
 * developer's button all end in UpdateUiData, which picks the visible state and may start a
 * countdown; Tick runs that down and calls UpdateUiData again at zero.
 */
using System.Globalization;
using Game.UI.Kit;
using Managers;
using Quillorn.Engine.UI;
using Settings.Game.Models.Modes;
using static Game.UI.Kit.UiKit;
using CompanyMode = Game.Params.CompanyMode;

namespace Menu.Panels;

/// <summary>Level selection: any of the 21 weeks, flown in the airplane chosen; the saved checkpoint stays where it is.</summary>
[MenuPanel(MenuPanelIds.Levels, Parent = MenuPanelIds.Modes)]
public sealed class LevelSelectionPanel : MenuPanel
{
    private readonly Button[] _weeks = new Button[BaseCompanyModeInfo.CHECKPOINTS_COUNT];
    /// <summary>
    /// Zero-based index of the chosen week, or -1 until the first Select. Selected adds one, so it
    /// reads 0 while nothing has been chosen.
    /// </summary>
    private int _lastSelectedIndex = -1;
    public Button LeaveButton => _back;
    private Button _fly = null!, _back = null!, _board = null!;
    private Text _chosen = null!;
    /// <summary>
    /// Both the grid and SetRowWays use this, so the arrow keys keep matching the tiles if the
    /// width changes.
    /// </summary>
    private const int Columns = 7;

    /// <summary>
    /// Weeks count from 1 here, while the array and Select count from 0. A week outside the array's
    /// range throws.
    /// </summary>
    public Button WeekButton(int week) => _weeks[week - 1];
    public Button FlyButton => _fly;
    public int Selected => _lastSelectedIndex + 1;

    protected override Selectable? FirstFocus => _fly;

    protected override void Build()
    {
        var col = Shell("levels.title", out var layout, 1500);
        _chosen = layout.Add("chosen", Fit(Txt(Box(col, "Chosen", new Vector2(1400, 50)), "", GameTheme.BodySize, GameTheme.Brass)));
        var grid = Box(col, "Weeks", new Vector2(1400, 330)).gameObject.AddComponent<GridLayout>();
        grid.columns = Columns;
        grid.columnSpacing = 20;
        grid.spacing = 20;
        grid.fitToContent = true;
        for (int i = 0; i < _weeks.Length; i++)
        {
            // The click handler needs its own copy: a for loop has one shared variable, so
            // handlers capturing i would all see its final value, one past the last tile.
            int k = i;
            _weeks[i] = layout.Add("week " + (i + 1), MenuButton(grid, "Week " + (i + 1), "levels.week", primary: false, new Vector2(170, 90)));
            // The tile is created with the common "levels.week" text, which is replaced here by
            // its bare number, so that each tile reads differently.
            _weeks[i].GetComponentInChildren<Text>(true)!.text = (i + 1).ToString(CultureInfo.CurrentCulture);
            _weeks[i].onClick.AddListener(() =>
            {
                // Select makes the clicked tile non-interactable while it still holds the focus,
                // which is why the focus has to move on right afterwards.
                Select(k);
                // The week is chosen: the next step is the flight.
                EventSystem.current.SetSelectedGameObject(_fly.gameObject);
            });
        }
        var row = Row(col, "Buttons", 40);
        _back = layout.Add("back", BackButton(row));
        _board = layout.Add("board", MenuButton(row, "Board", "free.board", primary: false, new Vector2(420, 84)));
        _board.onClick.AddListener(() => Nav.Open(CloudSaves.ServicePanelIds.Board));
        _fly = layout.Add("fly", MenuButton(row, "Fly", "map.fly", primary: true, new Vector2(420, 96)));
        _fly.onClick.AddListener(() => MenuFlow.ToHangar(Nav));
        col.Layout();
    }

    // The buttons' row is narrower than the grid: left alone, Right from Fly would find a tile up in the
    // grid's last column. Along the row the arrows stay in the row; Up goes to the bottom row's tile above.
    private void SetRowWays()
    {
        static Navigation Way(Selectable up, Selectable? left, Selectable? right) =>
            new() { mode = Navigation.Mode.Explicit, selectOnUp = up, selectOnLeft = left, selectOnRight = right };
        // With 21 weeks in rows of 7, last is 20 and firstOfRow is 20 - 6 = 14, so the bottom row
        // is tiles 14 to 20. The remainder also finds the right start when the last row is not
        // full.
        int last = _weeks.Length - 1, firstOfRow = last - (last % Columns);
        // Open steps to a neighbour when the wanted tile is the chosen one. The step points into
        // the row: +1 from the first and middle tiles, -1 from the last. With week 21 chosen, Up
        // from Fly tries index 20, finds it disabled and lands on 19. One step is enough because
        // Select keeps a single tile disabled.
        _back.navigation = Way(Open(firstOfRow, 1), null, _board);
        _board.navigation = Way(Open((firstOfRow + last) / 2, 1), _back, _fly);
        _fly.navigation = Way(Open(last, -1), _board, null);
    }

    // The chosen week cannot take the focus: its neighbour in the row does.
    private Button Open(int index, int step) => _weeks[index].interactable ? _weeks[index] : _weeks[index + step];

    /// <summary>Chooses week <paramref name="index"/> + 1 as the start point.</summary>
    public void Select(int index)
    {
        // The previous tile is restored before the new one is marked. When the same week is
        // selected again, as on reopening the panel, the tile is enabled and then disabled, and so
        // still ends up as the chosen one.
        if (_lastSelectedIndex >= 0)
        {
            _weeks[_lastSelectedIndex].interactable = true;
            GameTheme.Theme.ApplySecondary(_weeks[_lastSelectedIndex]);
        }
        _lastSelectedIndex = index;
        _weeks[index].interactable = false;
        GameTheme.Theme.ApplyPrimary(_weeks[index]);
        // The setting counts weeks from 1, so index 0 is stored as 1. It is written at once,
        // without waiting for the fly button.
        Settings.GameLoadParams.Settings.StoryMode.LevelNum = index + 1;
        var week = Content.GameContent.Current.Map.Weeks[index];
        _chosen.text = F("levels.chosen", index + 1, week.Place.In(Localization.CurrentLanguage));
        // Has to come after the interactable flags are changed, since the links are chosen by
        // reading them; they are rebuilt on each selection because the disabled tile has moved.
        SetRowWays();
    }

    /// <summary>
    /// The stored number is clamped before it becomes an index, because Select does no range check:
    /// 0 opens on week 1, and 30 on week 21. Going through Select also marks the tile, writes the
    /// caption and links the buttons.
    /// </summary>
    protected override void OnOpened() => Select(Math.Clamp(Settings.GameLoadParams.Settings.StoryMode.num, 1, _weeks.Length) - 1);
}

/// <summary>The air fight's panel: what it is, the record, and on to the hangar.</summary>
[MenuPanel(MenuPanelIds.AirFight, Parent = MenuPanelIds.Modes)]
public sealed class AirFightPanel : MenuPanel
{
    private Text _record = null!;
    private Button _fly = null!;

    public string RecordText => _record.text;
    public Button FlyButton => _fly;

    protected override Selectable? FirstFocus => _fly;

    protected override void Build()
    {
        var col = Shell("modes.tab.airFight", out var layout, 1200);
        var about = layout.Add("about", BoxLabel(col, "About", "modes.about.airFight", new Vector2(1100, 120), GameTheme.BodySize, GameTheme.CreamDim));
        about.wrapping = true;
        _record = layout.Add("record", Fit(Txt(Box(col, "Record", new Vector2(1100, 60)), "", GameTheme.HeadingSize, GameTheme.Brass, bold: true)));
        var row = Row(col, "Buttons", 40);
        layout.Add("back", BackButton(row));
        _fly = layout.Add("fly", MenuButton(row, "Fly", "map.fly", primary: true, new Vector2(420, 96)));
        _fly.onClick.AddListener(() => MenuFlow.ToHangar(Nav));
        col.Layout();
    }

    /// <summary>
    /// The record is read again at each opening, so a new one shows without rebuilding the panel.
    /// If any link in the chain of saves is null, it reads 0.
    /// </summary>
    protected override void OnOpened() =>
        _record.text = F("modes.airFightRecord", MainSettingsManager.GameSettings?.gameModeInfos?.airFightModeInfo?.Record ?? 0);
}

/// <summary>
/// Free mode's panel: missions done out of 25, and the mission's state — to accept, accepted (fly
/// it), waiting for the next (a twelve-hour countdown), or all done — then on to the hangar.
/// </summary>
[MenuPanel(MenuPanelIds.Free, Parent = MenuPanelIds.Modes)]
public sealed class FreePanel : MenuPanel
{
    private Text _completed = null!, _max = null!, _record = null!, _mission = null!, _status = null!, _timer = null!;
    private GameObject _allDone = null!, _await = null!, _missionUi = null!;
    private Button _accept = null!, _fly = null!;
    private GameObject _activeStatus = null!;
    private GameObject _developer = null!;
    private Button _devPrev = null!, _devNext = null!, _devSet = null!;
    private Text _devIndex = null!;
    /// <summary>
    /// Zero-based mission index picked by the developer row; SetDev keeps it in range and shows it
    /// one higher.
    /// </summary>
    private int _devValue;
    /// <summary>
    /// Seconds left in the wait for the next mission. A negative value means no countdown is
    /// running, so zero still counts as running and lets Tick finish it.
    /// </summary>
    private double _remaining = -1;
    /// <summary>
    /// The whole second last written to the timer, so that the text changes once a second and not
    /// on every tick; -1 forces the next write.
    /// </summary>
    private long _shownSecond = -1;

    public Button AcceptButton => _accept;
    public Button FlyButton => _fly;
    public string CompletedText => _completed.text + _max.text;
    public string TimerText => _timer.text;
    public bool AllDoneShown => _allDone.activeSelf;
    public bool AwaitShown => _await.activeSelf;
    public bool MissionShown => _missionUi.activeSelf;
    public bool ActiveShown => _activeStatus.activeSelf;
    public bool DeveloperShown => _developer.activeSelf;

    /// <summary>
    /// Both flags are needed: activeSelf tells only of the object itself, so the accept button can
    /// still be switched on while the mission block around it is hidden.
    /// </summary>
    protected override Selectable? FirstFocus => _accept.gameObject.activeSelf && _missionUi.activeSelf ? _accept : _fly;

    protected override void Build()
    {
        var col = Shell("modes.tab.free", out var layout, 1300);
        var counts = Row(col, "Counts", 10);
        layout.Add("label", BoxLabel(counts, "Label", "free.missionsDone", new Vector2(420, 60), GameTheme.BodySize, GameTheme.CreamDim, anchor: TextAnchor.MiddleRight));
        _completed = layout.Add("completed", Fit(Txt(Box(counts, "Completed", new Vector2(110, 60)), "", GameTheme.HeadingSize, GameTheme.Brass, TextAnchor.MiddleRight, bold: true)));
        _max = layout.Add("max", Fit(Txt(Box(counts, "Max", new Vector2(110, 60)), "", GameTheme.HeadingSize, GameTheme.CreamDim, TextAnchor.MiddleLeft, bold: true)));
        _record = layout.Add("record", Fit(Txt(Box(counts, "Record", new Vector2(420, 60)), "", GameTheme.BodySize, GameTheme.CreamDim)));

        // The three states share one slot.
        var slot = Box(col, "Status", new Vector2(1200, 240));
        layout.Add("status", slot);
        _allDone = Centred(slot, "AllDone", Vector2.Zero, new Vector2(1200, 240)).gameObject;
        Fit(Txt(Centred(_allDone.GetRectTransform(), "Text", Vector2.Zero, new Vector2(1100, 80)), Tr("free.allDone"), GameTheme.HeadingSize, GameTheme.Brass, bold: true));
        _await = Centred(slot, "Await", Vector2.Zero, new Vector2(1200, 240)).gameObject;
        var awaitCol = _await.AddComponent<ColumnLayout>();
        awaitCol.spacing = 10;
        Fit(Txt(Box(awaitCol, "Caption", new Vector2(1100, 60)), Tr("free.nextIn"), GameTheme.BodySize, GameTheme.CreamDim));
        _timer = Fit(Txt(Box(awaitCol, "Timer", new Vector2(600, 90)), "", GameTheme.TitleSize, GameTheme.Brass, bold: true));
        awaitCol.Layout();
        _missionUi = Centred(slot, "Mission", Vector2.Zero, new Vector2(1200, 240)).gameObject;
        var mcol = _missionUi.AddComponent<ColumnLayout>();
        mcol.spacing = 14;
        _status = Fit(Txt(Box(mcol, "Heading", new Vector2(1100, 50)), "", GameTheme.BodySize, GameTheme.Brass, bold: true));
        _mission = Txt(Box(mcol, "Text", new Vector2(1100, 90)), "", GameTheme.BodySize, GameTheme.Cream);
        _mission.wrapping = true;
        _mission.resizeTextForBestFit = true;
        _mission.resizeTextMinSize = GameTheme.SmallSize;
        _mission.resizeTextMaxSize = GameTheme.BodySize;
        // The accept button and the "active" label lie on top of each other in this slot;
        // UpdateUiData shows one and hides the other.
        var accSlot = Box(mcol, "AcceptSlot", new Vector2(420, 84));
        _accept = MenuButton(accSlot, "Accept", "free.accept", primary: true, new Vector2(420, 84));
        _accept.onClick.AddListener(Accept);
        _activeStatus = Fit(Txt(Centred(accSlot, "Active", Vector2.Zero, new Vector2(420, 84)), Tr("free.active"), GameTheme.BodySize, GameTheme.Olive, bold: true)).gameObject;
        mcol.Layout();

        // Developers may put any mission up.
        var dev = Row(col, "Developer", 20);
        _developer = dev.gameObject;
        layout.Add("dev caption", BoxLabel(dev, "Caption", "free.devMission", new Vector2(340, 70), GameTheme.SmallSize, GameTheme.CreamDim));
        _devPrev = layout.Add("dev prev", MenuButton(dev, "Prev", "free.devPrev", primary: false, new Vector2(90, 70)));
        _devIndex = layout.Add("dev index", Fit(Txt(Box(dev, "Index", new Vector2(110, 70)), "", GameTheme.BodySize, GameTheme.Cream)));
        _devNext = layout.Add("dev next", MenuButton(dev, "Next", "free.devNext", primary: false, new Vector2(90, 70)));
        _devSet = layout.Add("dev set", MenuButton(dev, "Set", "free.devSet", primary: false, new Vector2(260, 70)));
        _devPrev.onClick.AddListener(() => SetDev(_devValue - 1));
        _devNext.onClick.AddListener(() => SetDev(_devValue + 1));
        _devSet.onClick.AddListener(DeveloperSetUp);

        var row = Row(col, "Buttons", 40);
        layout.Add("back", BackButton(row));
        _fly = layout.Add("fly", MenuButton(row, "Fly", "map.fly", primary: true, new Vector2(420, 96)));
        _fly.onClick.AddListener(() => MenuFlow.ToHangar(Nav));
        col.Layout();
    }

    /// <summary>
    /// Looked up anew on each use, so a replaced save object is picked up. It is null when any link
    /// is missing, and callers have to allow for that.
    /// </summary>
    private static FreeModeInfo? Info => MainSettingsManager.GameSettings?.gameModeInfos?.freeModeInfo;

    protected override void OnOpened()
    {
        var info = Info;
        _completed.text = (info?.MissionsCompletedCount ?? 0).ToString(CultureInfo.CurrentCulture);
        _max.text = "/" + FreeModeInfo.MISSIONS_COUNT.ToString(CultureInfo.CurrentCulture);
        _record.text = F("modes.freeRecord", (info?.Record ?? 0).ToString("0.00", CultureInfo.CurrentCulture));
        bool dev = MainSettingsManager.GameSettings?.playerInfo?.IsDeveloper == true;
        _developer.SetActive(dev);
        // A missing or negative mission index starts the developer's picker at the first mission;
        // SetDev limits the upper end.
        if (dev) SetDev(Math.Max(0, info?.MissionIndex ?? 0));
        UpdateUiData();
    }

    /// <summary>
    /// Besides hiding the three states, this stops the countdown: with _remaining at -1, Tick
    /// returns at once.
    /// </summary>
    protected override void OnClosed()
    {
        _allDone.SetActive(false);
        _await.SetActive(false);
        _missionUi.SetActive(false);
        _remaining = -1;
        _timer.text = "";
    }

    /// <summary>The mission's state, after taking up a new mission when one is due.</summary>
    public void UpdateUiData()
    {
        var info = Info;
        // Everything is hidden and the countdown stopped first, so each path below switches on
        // only what it needs. Without save data the slot simply stays empty.
        _allDone.SetActive(false);
        _await.SetActive(false);
        _missionUi.SetActive(false);
        _remaining = -1;
        if (info == null) return;
        // Has to come before the status is read, so that a mission taken up by this call is shown
        // straight away and not the wait that preceded it.
        info.TryGetNewAvailableMission();
        if (info.MissionStatus == MissionStatusTypes.Completed)
        {
            if (info.AllMissionsCompleted) _allDone.SetActive(true);
            else
            {
                _await.SetActive(true);
                // Time left until the acceptance time plus the wait, in whole seconds. With a
                // twelve-hour wait, accepted at 10:00:00 and now 15:30:00.4, 6:29:59.6 is left,
                // which floors to 23399 and shows as 06:29:59. An overdue time becomes 0 and not a
                // negative number, since Tick would take that for "no countdown" and never check
                // again.
                _remaining = Math.Max(0, Math.Floor((info.AcceptedDayTime + FreeModeInfo.MissionDeltaTime - Core.SystemTime.UtcNow()).TotalSeconds));
                // OnClosed empties the timer's text but leaves this value, so without the reset an
                // equal second would be skipped and the timer would stay blank.
                _shownSecond = -1;
                WriteTimer();
            }
            return;
        }
        _missionUi.SetActive(true);
        // The index picks from the array of text keys, so a saved value out of range is pulled to
        // the nearest mission. The heading adds one: index 0 is mission 1.
        int index = Math.Clamp(info.MissionIndex, 0, FreeModeInfo.MISSIONS_COUNT - 1);
        _status.text = F("free.missionNumber", index + 1);
        _mission.text = Tr(Game.Modes.Free.FreeModeTexts.MissionKeys[index]);
        bool active = info.MissionStatus == MissionStatusTypes.Active;
        _accept.gameObject.SetActive(!active);
        _activeStatus.SetActive(active);
        // The accept button may just have appeared or gone, so the starting focus is worked out
        // again, but only while the panel is live.
        if (isActiveAndEnabled) Navigable.Focus();
    }

    private void Accept()
    {
        Info?.ActivateMission();
        UpdateUiData();
        // Comes last because UpdateUiData may set the focus itself; the next step after accepting
        // is to fly.
        EventSystem.current.SetSelectedGameObject(_fly.gameObject);
    }

    protected override void Tick()
    {
        if (_remaining < 0) return;
        // Unscaled time keeps the wait running whatever the game's time scale. The clock is not
        // read here, only when UpdateUiData starts a countdown.
        _remaining = Math.Max(0, _remaining - Time.unscaledDeltaTime);
        WriteTimer();
        if (_remaining <= 0)
        {
            // At zero the state is worked out afresh. If the mission is still not due,
            // UpdateUiData starts another countdown from the clock, so this repeats until the
            // status changes.
            _remaining = -1;
            UpdateUiData();
        }
    }

    private void WriteTimer()
    {
        // Rounds up, so 10.2 seconds left shows as 11 and 00:00:00 appears only when the wait has
        // run out.
        long s = (long)Math.Ceiling(_remaining);
        if (s == _shownSecond) return;
        _shownSecond = s;
        _timer.text = TimeSpan.FromSeconds(s).ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture);
    }

    private void SetDev(int v)
    {
        // The picker stops at both ends and does not wrap, so Prev on the first mission leaves it
        // there.
        _devValue = Math.Clamp(v, 0, FreeModeInfo.MISSIONS_COUNT - 1);
        _devIndex.text = (_devValue + 1).ToString(CultureInfo.CurrentCulture);
    }

    /// <summary>Puts mission <c>_devValue</c> up at once (developers only).</summary>
    private void DeveloperSetUp()
    {
        var info = Info;
        if (info == null) return;
        info.DeveloperSetUp(_devValue);
        // Dates the acceptance one second more than the full wait ago, so the wait counts as over.
        // With twelve hours and now 15:00:00 this gives 02:59:59, which falls due at 14:59:59. It
        // is set before UpdateUiData, which looks for a due mission.
        info.AcceptedDayTime = Core.SystemTime.UtcNow() - TimeSpan.FromSeconds(1) - FreeModeInfo.MissionDeltaTime;
        UpdateUiData();
    }

    /// <summary>
    /// Puts the panel into each state in turn and yields the same layout every time, so the caller
    /// must examine it before asking for the next one. The developer row is switched on to be
    /// measured too; the next OnOpened sets everything from the saves again.
    /// </summary>
    public override IEnumerable<PanelLayout> LayoutStates()
    {
        _developer.SetActive(true);
        foreach (var show in new[] { _allDone, _await, _missionUi })
        {
            _allDone.SetActive(show == _allDone);
            _await.SetActive(show == _await);
            _missionUi.SetActive(show == _missionUi);
            if (show == _await) _timer.text = "11:59:59";
            if (show == _missionUi)
            {
                // Finds the mission whose translated text has the most characters, as the hardest
                // one to fit in the box.
                int longest = Enumerable.Range(0, FreeModeInfo.MISSIONS_COUNT).MaxBy(i => Tr(Game.Modes.Free.FreeModeTexts.MissionKeys[i]).Length);
                _mission.text = Tr(Game.Modes.Free.FreeModeTexts.MissionKeys[longest]);
                _status.text = F("free.missionNumber", 25);
            }
            yield return Layouts[0];
        }
    }
}
