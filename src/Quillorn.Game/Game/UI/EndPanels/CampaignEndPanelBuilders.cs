using Game.UI.Kit;
using Quillorn.Engine.UI;
using static Game.UI.Kit.UiKit;

namespace Game.UI.EndPanels;

/// <summary>
/// The campaign's end panels on the kit: under the reason, one line of what the flight earned; at
/// the foot, "fly it again" beside the way back (only after a lost flight does the restart show).
/// </summary>
public sealed class CampaignEndPanelBuilder : EndPanelBuilder
{
    protected override GameEndPanel AddPanel(GameObject root) => root.AddComponent<CompanyEndPanel>();

    protected override void AddContent(GameEndPanel panel, ColumnLayout column, PanelLayout layout)
    {
        var summary = BoxLabel(column, "summary", "end.reason.over", new Vector2(Width - 80, 44), 30, GameTheme.CreamDim);
        summary.text = "";
        ((CompanyEndPanel)panel).summaryText = layout.Add("summary", summary);
    }

    protected override Button AddButtons(GameEndPanel panel, ColumnLayout column, PanelLayout layout)
    {
        var (restart, leave) = ButtonRow(panel, column, layout, "restart", "Restart", "end.restart");
        ((CompanyEndPanel)panel).restartButton = restart;
        return leave;
    }
}

/// <summary>The won tutorial's panel: the plain panel whose leave carries on with the campaign.</summary>
public sealed class TutorialWinEndPanelBuilder : EndPanelBuilder
{
    protected override GameEndPanel AddPanel(GameObject root) => root.AddComponent<TutorialWinEndPanel>();
}
