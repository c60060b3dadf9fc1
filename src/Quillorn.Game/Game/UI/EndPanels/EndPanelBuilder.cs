using Game.UI.Kit;
using Quillorn.Engine.UI;
using static Game.UI.Kit.UiKit;

namespace Game.UI.EndPanels;

/// <summary>
/// Builds one end panel from the kit: a modal plate with the outcome, the reason the flight ended,
/// the kind's own content, and the leave button, working with the mouse, the keyboard and a gamepad
/// (Enter or A leaves, so does Esc or B: there is nowhere else to go back to).
///
/// A mode with a panel of its own derives from this class, overrides <see cref="AddPanel"/> to add its
/// <see cref="GameEndPanel"/> kind and <see cref="AddContent"/> to put its rows (distance, kills,
/// money) between the reason and the button, and registers itself with <see cref="Register"/>.
/// </summary>
public class EndPanelBuilder
{
    public const float Width = 900f;

    private static readonly Dictionary<GameEndPanel.GameEndType, EndPanelBuilder> Builders = new()
    {
        [GameEndPanel.GameEndType.Company] = new CampaignEndPanelBuilder(),
        [GameEndPanel.GameEndType.CompanyCompleted] = new CampaignEndPanelBuilder(),
        [GameEndPanel.GameEndType.TutorialWin] = new TutorialWinEndPanelBuilder(),
        [GameEndPanel.GameEndType.Free] = new FreeModeEndPanelBuilder(),
        [GameEndPanel.GameEndType.AirFight] = new AirFightEndPanelBuilder(),
    };
    private static readonly EndPanelBuilder Plain = new();

    /// <summary>Makes <paramref name="builder"/> the one that builds panels of <paramref name="type"/>.</summary>
    public static void Register(GameEndPanel.GameEndType type, EndPanelBuilder builder) => Builders[type] = builder;

    public static EndPanelBuilder For(GameEndPanel.GameEndType type) => Builders.TryGetValue(type, out var b) ? b : Plain;

    /// <summary>The panel component of this kind; the plain panel by default.</summary>
    protected virtual GameEndPanel AddPanel(GameObject root) => root.AddComponent<GameEndPanel>();

    /// <summary>The kind's own rows, between the reason and the leave button; record each in <paramref name="layout"/>.</summary>
    protected virtual void AddContent(GameEndPanel panel, ColumnLayout column, PanelLayout layout) { }

    /// <summary>The buttons at the foot of the panel; returns the leave button (the one Enter and Esc press).</summary>
    protected virtual Button AddButtons(GameEndPanel panel, ColumnLayout column, PanelLayout layout)
        => layout.Add("leave", LeaveButton(column, panel.type));

    /// <summary>
    /// A second way on (fly it again) beside the leave button, both as wide, in one row at the foot;
    /// returns both, the leave button last.
    /// </summary>
    protected static (Button Other, Button Leave) ButtonRow(GameEndPanel panel, ColumnLayout column, PanelLayout layout, string partName, string objectName, string key)
    {
        var row = Box(column, "Buttons", Vector2.Zero);
        var buttons = row.gameObject.AddComponent<RowLayout>();
        buttons.spacing = GameTheme.Spacing * 2;
        buttons.fitToContent = true;
        var other = layout.Add(partName, MenuButton(row, objectName, key, primary: false, new Vector2(380, GameTheme.ButtonHeight)));
        var leave = layout.Add("leave", LeaveButton(row, panel.type));
        leave.GetRectTransform().sizeDelta = new Vector2(380, GameTheme.ButtonHeight);
        return (other, leave);
    }

    /// <summary>The leave button: a replay after a lost tutorial, back to the menu otherwise.</summary>
    protected static Button LeaveButton(Component parent, GameEndPanel.GameEndType type)
        => MenuButton(parent, "Leave", type switch
        {
            GameEndPanel.GameEndType.TutorialLose => "end.replay",
            // The air fight and free flight return to the hangar, where the next flight starts.
            GameEndPanel.GameEndType.AirFight or GameEndPanel.GameEndType.Free => "end.toHangar",
            _ => "end.backToMenu",
        }, primary: true);

    /// <summary>Builds the hidden panel of <paramref name="type"/> under <paramref name="root"/>; the leave button loads through <paramref name="leave"/>.</summary>
    public (GameEndPanel Panel, PanelLayout Layout) Build(Transform root, GameEndPanel.GameEndType type, Action<Frame.SceneLoader.SceneOrder, Action?> leave)
    {
        var rt = ModalShell(root, $"End panel {type}", GameTheme.Orange, out var column);
        var layout = new PanelLayout($"end {type}", rt.gameObject, column.rectTransform);
        var panel = AddPanel(rt.gameObject);
        panel.type = type;
        panel.loadScene = leave;
        panel.titleText = layout.Add("title", BoxLabel(column, "title", TitleKeyPlaceholder, new Vector2(Width - 80, 80), 60, GameTheme.Cream, bold: true));
        var reason = BoxLabel(column, "reason", EndReason.Over, new Vector2(Width - 80, 90), GameTheme.BodySize, GameTheme.CreamDim);
        reason.wrapping = true;
        panel.reasonText = layout.Add("reason", reason);
        // The airplane as the flight left it, part by part.
        layout.Add("damage model", Game.UI.Hud.DamageModelView.Build(column, endPanel: true));
        AddContent(panel, column, layout);
        var button = AddButtons(panel, column, layout);
        panel.btnRerun = button;
        column.Layout();
        panel.onContentWritten = column.Layout;

        var nav = rt.gameObject.AddComponent<NavigablePanel>();
        nav.firstSelected = button;
        nav.onBack = () => { if (button.IsInteractable()) button.onClick.Invoke(); };
        rt.gameObject.SetActive(false);
        return (panel, layout);
    }

    // The title is written when the panel opens; until then the plain outcome holds its place.
    private const string TitleKeyPlaceholder = "end.lost";
}
