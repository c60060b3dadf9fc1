/*
 * Builds a fixed set of text rows once, then refills them each time the leaderboard manager
 * reports. Opening the panel first paints what is known locally, then subscribes to the manager's
 * two results and asks it for fresh data; closing unsubscribes. One result feeds the player's own
 * line and the other the list, and both write to a single status line, so the later writer wins.
 * The choice between the top list and the list around the player is kept on the manager, not here.
 */
using System.Globalization;
using Game.UI.Kit;
using Managers;
using Menu.CloudSaves;
using Quillorn.Engine.UI;
using static Game.UI.Kit.UiKit;

namespace Menu.Leaderboards;

/// <summary>
/// The free-mode distance board: the player's own entry (place and record) and a list of others —
/// those around the player, or the best — each row a place, a name and a distance, the player's own
/// row in brass. What this computer knows shows at once; the board's answer replaces it.
/// </summary>
[MenuPanel(ServicePanelIds.Board, Parent = MenuPanelIds.Free)]
public sealed class DistanceBoardPanel : MenuPanel
{
    /// <summary>
    /// Sizes the row arrays, the list box and the layout sample together. Rows of 52 with gaps of 4
    /// need 7 * 52 + 6 * 4 = 388, which fits the 7 * 56 = 392 given to the list.
    /// </summary>
    public const int ROWS = 7;

    private Text _myRank = null!, _myValue = null!, _status = null!, _listTitle = null!;
    private readonly Text[] _rank = new Text[ROWS], _name = new Text[ROWS], _value = new Text[ROWS];
    private readonly GameObject[] _rows = new GameObject[ROWS];
    private Button _toggle = null!, _back = null!;
    /// <summary>
    /// Held only between OnOpened and OnClosed, and null when there was no manager at opening, so
    /// handlers are removed from the same instance they were added to.
    /// </summary>
    private LeaderBoardManager? _board;

    public Button ToggleButton => _toggle;
    public string MyRankText => _myRank.text;
    public string MyValueText => _myValue.text;
    public string StatusText => _status.text;
    /// <summary>
    /// Counts each row's own active flag, so hiding the panel's parent does not change the result.
    /// </summary>
    public int RowsShown => _rows.Count(r => r.activeSelf);
    /// <summary>
    /// A hidden row keeps the text of its last fill, so check the index against RowsShown first.
    /// </summary>
    public string RowText(int i) => _rank[i].text + " " + _name[i].text + " " + _value[i].text;

    protected override Selectable? FirstFocus => _back;

    protected override void Build()
    {
        var col = Shell("board.title", out var layout, 1200);
        var me = Row(col, "Me", 20);
        layout.Add("you", BoxLabel(me, "You", "board.you", new Vector2(300, 70), GameTheme.HeadingSize, GameTheme.Brass, bold: true, anchor: TextAnchor.MiddleLeft));
        _myRank = layout.Add("my rank", Fit(Txt(Box(me, "Rank", new Vector2(300, 70)), "--", GameTheme.HeadingSize, GameTheme.Brass, TextAnchor.MiddleCenter, bold: true)));
        _myValue = layout.Add("my value", Fit(Txt(Box(me, "Value", new Vector2(460, 70)), "", GameTheme.HeadingSize, GameTheme.Cream, TextAnchor.MiddleRight, bold: true)));
        me.Layout();
        _listTitle = layout.Add("list title", BoxLabel(col, "ListTitle", "board.around", new Vector2(1100, 50), GameTheme.BodySize, GameTheme.Orange, bold: true));
        var list = Box(col, "List", new Vector2(1100, ROWS * 56));
        var rows = list.gameObject.AddComponent<ColumnLayout>();
        rows.spacing = 4;
        for (int i = 0; i < ROWS; i++)
        {
            var r = Row(rows, "Row" + i, 10);
            _rank[i] = layout.Add("rank " + i, Fit(Txt(Box(r, "Rank", new Vector2(160, 52)), "", GameTheme.BodySize, GameTheme.CreamDim, TextAnchor.MiddleRight)));
            _name[i] = layout.Add("name " + i, Fit(Txt(Box(r, "Name", new Vector2(600, 52)), "", GameTheme.BodySize, GameTheme.Cream, TextAnchor.MiddleLeft)));
            _value[i] = layout.Add("value " + i, Fit(Txt(Box(r, "Value", new Vector2(300, 52)), "", GameTheme.BodySize, GameTheme.Cream, TextAnchor.MiddleRight)));
            r.Layout();
            _rows[i] = r.gameObject;
        }
        rows.Layout();
        _status = layout.Add("status", Fit(Txt(Box(col, "Status", new Vector2(1100, 44)), "", GameTheme.SmallSize, GameTheme.Faint)));
        var buttons = Row(col, "Buttons", 30);
        _back = layout.Add("back", BackButton(buttons));
        _toggle = layout.Add("toggle", MenuButton(buttons, "Toggle", "board.show.top", primary: false, new Vector2(460, 84)));
        _toggle.onClick.AddListener(Toggle);
        buttons.Layout();
        col.Layout();
    }

    /// <summary>
    /// The list is painted before the player's line because ShowList rewrites the status in most
    /// cases, while ShowSelf writes it only on failure.
    /// </summary>
    protected override void OnOpened()
    {
        _board = LeaderBoardManager.Instance;
        ShowList(Array.Empty<IdentityScoreInfo>(), RequestStatuses.Await);
        ShowSelf(_board?.CurrentUserInfo, RequestStatuses.Await);
        if (_board == null)
        {
            _status.text = Tr("board.failed");
            return;
        }
        // Both handlers are attached before UpdateData, so an answer raised during that call still
        // reaches the panel.
        _board.onSelfRecordResult += OnSelf;
        _board.onLeadersRecordResult += OnLeaders;
        Label();
        _board.UpdateData();
    }

    protected override void OnClosed()
    {
        if (_board == null) return;
        _board.onSelfRecordResult -= OnSelf;
        _board.onLeadersRecordResult -= OnLeaders;
        _board = null;
    }

    private void Toggle()
    {
        if (_board == null) return;
        // Any value other than Top switches to Top. The captions are changed before the request,
        // so they already name the new list while the old rows may still be showing.
        _board.otherUserListType = _board.otherUserListType == RequestTypes.Top ? RequestTypes.SelfAround : RequestTypes.Top;
        Label();
        _board.SyncLeaderScore();
    }

    private void Label()
    {
        bool top = _board?.otherUserListType == RequestTypes.Top;
        _listTitle.text = Tr(top ? "board.top" : "board.around");
        // The button names the list a press would bring, the opposite of the title above the rows.
        _toggle.GetComponentInChildren<Text>(true)!.text = Tr(top ? "board.show.around" : "board.show.top");
    }

    private void OnSelf(SelfRecordResult r) => ShowSelf(r.CurrentUserInfo, r.Status);

    private void OnLeaders(LeadersRecordResult r) => ShowList(r.OtherUsersInfo, r.Status);

    private void ShowSelf(SimpleScoreInfo? info, RequestStatuses status)
    {
        // Without an entry from the board, the distance falls back to the locally stored free-mode
        // record, then to 0; the rank then reads "--".
        float km = info?.Value ?? MainSettingsManager.GameSettings?.gameModeInfos?.freeModeInfo?.Record ?? 0f;
        _myRank.text = info?.GetRank() ?? "--";
        _myValue.text = F("board.km", km.ToString("0.00", CultureInfo.CurrentCulture));
        // Only a failure touches the status here, so a good answer for the player does not wipe
        // the list's message.
        if (status == RequestStatuses.Fail) _status.text = Tr("board.failed");
    }

    /// <summary>
    /// Entries are shown in the order given, and those past ROWS are dropped. With 3 entries, rows
    /// 0 to 2 are filled and rows 3 to 6 hidden.
    /// </summary>
    private void ShowList(IReadOnlyList<IdentityScoreInfo> infos, RequestStatuses status)
    {
        // A provisional answer keeps the rows already shown.
        if (status == RequestStatuses.Await && infos.Count == 0 && _rows[0].activeSelf) return;
        for (int i = 0; i < ROWS; i++)
        {
            bool on = i < infos.Count;
            _rows[i].SetActive(on);
            if (!on) continue;
            var e = infos[i];
            _rank[i].text = e.GetRank() + ".";
            _name[i].text = e.UserName;
            _value[i].text = F("board.km", e.Value.ToString("0.00", CultureInfo.CurrentCulture));
            // Rows are reused, so the colour is set on each fill; otherwise brass would stay on a
            // row that now holds someone else.
            var color = e.IsSelf ? GameTheme.Brass : GameTheme.Cream;
            _name[i].color = color;
            _value[i].color = color;
        }
        // Success with entries clears the line, including a failure left there by ShowSelf.
        _status.text = status switch
        {
            RequestStatuses.Await => Tr("board.waiting"),
            RequestStatuses.Fail => Tr("board.failed"),
            _ => infos.Count == 0 ? Tr("board.empty") : "",
        };
    }

    /// <summary>
    /// As an iterator, this fills the rows only once enumeration starts, before the first base
    /// layout is yielded. Long names and four-digit distances (3298.99 down to 3292.99) fill all
    /// the rows, with the fourth marked as the player's own.
    /// </summary>
    public override IEnumerable<PanelLayout> LayoutStates()
    {
        var full = Enumerable.Range(1, ROWS).Select(i =>
        {
            var info = new IdentityScoreInfo { UserId = "id" + i, UserName = "Wilhelmina Oberleutnant-" + i, IsSelf = i == 4 };
            info.Update(3299.99f - i, 1000 + i);
            return info;
        }).ToList();
        ShowList(full, RequestStatuses.Success);
        foreach (var l in base.LayoutStates()) yield return l;
    }
}
