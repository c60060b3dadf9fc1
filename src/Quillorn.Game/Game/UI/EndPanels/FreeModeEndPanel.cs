using Frame;
using Game.Modes.Free;
using Game.UI.Kit;
using Managers;
using Quillorn.Engine.UI;
using static Game.UI.Kit.UiKit;

namespace Game.UI.EndPanels;

/// <summary>The free flight's end panel: how far this flight went and the record, then leave or fly again.</summary>
public class FreeModeEndPanel : GameEndPanel
{
    public Text? currentDistance;
    public Text? recordDistance;
    /// <summary>The player's place on the distance board after the flight ("--" until a board answers).</summary>
    public Text? boardRank;
    public Button? retryButton;
    private LeaderBoardManager? _board;

    public FreeModeEndPanel() => type = GameEndType.Free;

    protected override void BeforePageOpenedInternal(object?[] args)
    {
        base.BeforePageOpenedInternal(args);
        FreeModeController.GetDistanceInfo(out float current, out float record);
        if (currentDistance != null) currentDistance.text = CompanyEndPanel.ToDistanceString(current, 2);
        if (recordDistance != null) recordDistance.text = CompanyEndPanel.ToDistanceString(record, 2);
        ShowRank(LeaderBoardManager.LastRank);
        // The board's answer about the new record may come after the panel opens.
        _board = LeaderBoardManager.Instance;
        if (_board != null) _board.onSelfRecordResult += OnBoardResult;
        SetRetry();
    }

    private void OnBoardResult(SelfRecordResult r)
    {
        if (r.Status != RequestStatuses.Await) ShowRank(r.Status == RequestStatuses.Success && r.CurrentUserInfo.Rank > 0 ? r.CurrentUserInfo.Rank : null);
    }

    private void ShowRank(int? rank)
    {
        if (boardRank != null) boardRank.text = rank is int n ? n.ToString(System.Globalization.CultureInfo.InvariantCulture) : "--";
    }

    protected override void OnDestroy()
    {
        if (_board != null) _board.onSelfRecordResult -= OnBoardResult;
        _board = null;
    }

    // Another free flight in the same airplane: the flight scene again.
    private void SetRetry()
    {
        if (retryButton == null) return;
        // A won flight (the whole road flown) ends on the way out alone, like every won flight.
        retryButton.gameObject.SetActive(!Success);
        retryButton.interactable = !Success;
        bool pressed = false;
        retryButton.onClick.AddListener(() =>
        {
            if (pressed) return;
            pressed = true;
            retryButton.interactable = false;
            MainSettingsManager.SaveToCloud<Settings.Game.GameSettings>();
            Controllers.SceneController.PausedGame = false;
            SceneLoader.LoadScene(SceneLoader.SceneOrder.Game, null);
        });
    }
}

/// <summary>The free flight's end panel on the kit: the two distances, then "fly again" beside the way back.</summary>
public sealed class FreeModeEndPanelBuilder : EndPanelBuilder
{
    protected override GameEndPanel AddPanel(GameObject root) => root.AddComponent<FreeModeEndPanel>();

    protected override void AddContent(GameEndPanel panel, ColumnLayout column, PanelLayout layout)
    {
        var free = (FreeModeEndPanel)panel;
        free.currentDistance = DistanceRow(column, layout, "distance", "end.free.distance");
        free.recordDistance = DistanceRow(column, layout, "record", "end.free.record");
        free.boardRank = DistanceRow(column, layout, "rank", "end.free.rank");
    }

    private static Text DistanceRow(ColumnLayout column, PanelLayout layout, string name, string key)
    {
        var row = layout.Add(name, Box(column, name, new Vector2(Width - 80, 50)));
        Fit(Txt(Node(row, "caption", new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(Width - 340, 50)), Tr(key), 32, GameTheme.CreamDim, TextAnchor.MiddleLeft));
        return Txt(Node(row, "value", new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(240, 50)), "--", 36, GameTheme.Cream, TextAnchor.MiddleRight, bold: true);
    }

    protected override Button AddButtons(GameEndPanel panel, ColumnLayout column, PanelLayout layout)
    {
        var (retry, leave) = ButtonRow(panel, column, layout, "retry", "Retry", "end.free.retry");
        ((FreeModeEndPanel)panel).retryButton = retry;
        return leave;
    }
}
