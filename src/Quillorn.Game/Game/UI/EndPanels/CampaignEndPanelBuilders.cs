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
        var p = (CompanyEndPanel)panel;
        var summary = BoxLabel(column, "summary", "end.reason.over", new Vector2(Width - 80, 44), 30, GameTheme.CreamDim);
        summary.text = "";
        p.summaryText = layout.Add("summary", summary);

        // How far along the leg: this flight's share, the best one's mark, the percentage.
        var progress = Box(column, "progress", new Vector2(Width - 80, 40));
        layout.Add("progress", progress);
        var bar = Node(progress, "bar", new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(Width - 240, 22));
        Img(bar, ImageShape.RoundedRect, GameTheme.NavyLight).cornerRadius = 8;
        var fill = Img(Node(bar, "fill", Centre, Centre, Vector2.Zero, new Vector2(Width - 240, 22)), ImageShape.Rectangle, GameTheme.Orange);
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0;
        p.currentDistanceFill = fill;
        p.recordMark = Node(bar, "record", new Vector2(0, 0.5f), Centre, Vector2.Zero, new Vector2(6, 34));
        Img(p.recordMark, ImageShape.Rectangle, GameTheme.Brass);
        p.percentText = Txt(Node(progress, "percent", new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(130, 40)), "", GameTheme.BodySize, GameTheme.Cream, TextAnchor.MiddleRight, bold: true);
        Fit(p.percentText);

        // The kills by kind of target.
        var kills = Box(column, "kills", Vector2.Zero).gameObject.AddComponent<RowLayout>();
        kills.spacing = 12;
        kills.fitToContent = true;
        var kinds = CompanyEndPanel.KillKinds;
        p.killTexts = new Text[kinds.Length];
        for (int i = 0; i < kinds.Length; i++)
        {
            var t = Txt(Box(kills, "kill " + kinds[i], new Vector2((Width - 80 - 12 * (kinds.Length - 1)) / kinds.Length, 40)), "", GameTheme.SmallSize, GameTheme.CreamDim);
            p.killTexts[i] = layout.Add("kill " + kinds[i], Fit(t));
        }

        // The money: for the distance, for the targets, and the total credited.
        var money = Box(column, "money", Vector2.Zero).gameObject.AddComponent<GridLayout>();
        money.columns = 2;
        money.columnSpacing = 30;
        money.spacing = 2;
        money.fitToContent = true;
        Text Cell(string name, string key, TextAnchor a, Color c, bool bold, float w)
        {
            var t = Txt(Box(money, name, new Vector2(w, 38)), key.Length > 0 ? Tr(key) : "", GameTheme.BodySize - 4, c, a, bold);
            return layout.Add(name, Fit(t));
        }
        Cell("distance label", "end.money.distance", TextAnchor.MiddleLeft, GameTheme.CreamDim, false, 520);
        p.distanceMoneyText = Cell("distance money", "", TextAnchor.MiddleRight, GameTheme.Cream, false, 220);
        Cell("kill label", "end.money.kills", TextAnchor.MiddleLeft, GameTheme.CreamDim, false, 520);
        p.killMoneyText = Cell("kill money", "", TextAnchor.MiddleRight, GameTheme.Cream, false, 220);
        Cell("total label", "end.money.total", TextAnchor.MiddleLeft, GameTheme.Cream, true, 520);
        p.totalMoneyText = Cell("total money", "", TextAnchor.MiddleRight, GameTheme.Brass, true, 220);

        // The bonus: watch a house card to its end and the flight pays twice.
        var bonus = Box(column, "bonus", Vector2.Zero).gameObject.AddComponent<RowLayout>();
        bonus.spacing = 24;
        bonus.fitToContent = true;
        p.bonusButton = layout.Add("bonus", MenuButton(bonus, "Bonus", "end.bonus", primary: false, new Vector2(460, 64)));
        p.totalWithBonusValueText = layout.Add("bonus total", Fit(Txt(Box(bonus, "bonus total", new Vector2(200, 50)), "", GameTheme.BodySize - 4, GameTheme.Brass, TextAnchor.MiddleLeft, true)));
        p.appendedBonusValueText = layout.Add("bonus paid", Fit(Txt(Box(bonus, "bonus paid", new Vector2(200, 50)), "", GameTheme.BodySize - 4, GameTheme.Brass, TextAnchor.MiddleRight, true)));
        bonus.Layout();

        // Once the campaign is won: what it opened.
        var done = BoxLabel(column, "completed", "end.completedOpens", new Vector2(Width - 80, 70), GameTheme.SmallSize + 2, GameTheme.Brass);
        done.wrapping = true;
        p.completedText = layout.Add("completed", done);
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
