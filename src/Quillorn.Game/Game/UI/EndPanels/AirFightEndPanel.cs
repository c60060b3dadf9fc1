/*
 * Shows the result of an air fight and builds the panel that shows it. The builder runs first: it
 * adds the panel component, creates the two figures and the retry button, and stores them in the
 * panel's public fields. When the page opens, the panel fills those fields from the air fight
 * controller, skipping any that are null. Retry reloads the game scene itself, while the leave
 * button goes back to the base builder, which wires it for going back.
 */
using System.Globalization;
using Game.Modes.AirFight;
using Game.UI.Kit;
using Quillorn.Engine.UI;
using static Game.UI.Kit.UiKit;

namespace Game.UI.EndPanels;

/// <summary>The air fight's end panel: this fight's kills and the record beside them.</summary>
public class AirFightEndPanel : GameEndPanel
{
    public Text? currentKilled, recordKilled;
    /// <summary>Flies the fight again; shown after a lost fight (which every fight is).</summary>
    public Button? retryButton;

    public AirFightEndPanel() => type = GameEndType.AirFight;

    protected override void BeforePageOpenedInternal(object?[] args)
    {
        base.BeforePageOpenedInternal(args);
        if (retryButton != null) retryButton.gameObject.SetActive(!Success);
        // Without a controller both figures read 0 and the title stays as it was.
        var c = AirFightController.Instance;
        if (currentKilled != null) currentKilled.text = string.Format(CultureInfo.CurrentCulture, "{0}", c?.CurrentKillValue ?? 0);
        if (recordKilled != null) recordKilled.text = string.Format(CultureInfo.CurrentCulture, "{0}", c?.RecordKillValue ?? 0);
        // The record title needs at least one kill: 5 against a record of 5 earns it, 5 against 8
        // or 0 against 0 does not.
        if (titleText != null && c != null && c.CurrentKillValue > 0 && c.CurrentKillValue == c.RecordKillValue)
            titleText.text = Localization.Translate("airfight.newRecord");
    }
}

/// <summary>The air fight's panel on the kit: two figures side by side under the reason, "fight again" beside the way back.</summary>
public sealed class AirFightEndPanelBuilder : EndPanelBuilder
{
    protected override GameEndPanel AddPanel(GameObject root) => root.AddComponent<AirFightEndPanel>();

    protected override void AddContent(GameEndPanel panel, ColumnLayout column, PanelLayout layout)
    {
        var row = Box(column, "Figures", new Vector2(Width - 80, 130));
        var p = (AirFightEndPanel)panel;
        p.currentKilled = Figure(row, "kills", "airfight.end.kills", 0, layout);
        p.recordKilled = Figure(row, "record", "airfight.end.record", 1, layout);
    }

    private static Text Figure(RectTransform row, string name, string captionKey, int column, PanelLayout layout)
    {
        // Two equal cells fill the row: (900 - 80) / 2 = 410, so column 0 starts at x = 0 and
        // column 1 at x = 410.
        float w = (Width - 80) / 2f;
        var cell = Node(row, name, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(w * column, 0), new Vector2(w, 130));
        layout.Add(name + " caption", Label(cell, "caption", captionKey, new Vector2(0, 40), new Vector2(w - 20, 36), GameTheme.SmallSize, GameTheme.CreamDim, bold: true));
        return layout.Add(name, Txt(Centred(cell, "value", new Vector2(0, -18), new Vector2(w - 20, 80)), "0", 64, column == 0 ? GameTheme.Orange : GameTheme.Brass, TextAnchor.MiddleCenter, true));
    }

    protected override Button AddButtons(GameEndPanel panel, ColumnLayout column, PanelLayout layout)
    {
        var (retry, leave) = ButtonRow(panel, column, layout, "retry", "Retry", "airfight.end.retry");
        ((AirFightEndPanel)panel).retryButton = retry;
        // Captured by the handler, so a second click cannot start another scene load.
        bool pressed = false;
        retry.onClick.AddListener(() =>
        {
            if (pressed) return;
            pressed = true;
            retry.interactable = false;
            Controllers.SceneController.PausedGame = false;
            Frame.SceneLoader.LoadScene(Frame.SceneLoader.SceneOrder.Game, null);
        });
        return leave;
    }
}
