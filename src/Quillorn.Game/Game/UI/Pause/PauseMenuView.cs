/*
 * Lays out the pause panel row by row in one column, connects its controls to the callbacks passed
 * in, then builds the key-bindings panel in the same way and returns both in one Built object.
 * Nothing here switches between the panels: the key-bindings button calls onBindings(true), the
 * back button calls onBindings(false), and the caller does the showing and hiding. Continue and
 * to-menu clicks go through the PauseMenu component, which holds the two actions given to
 * Initialize. Rows, buttons and table cells are also recorded by name in a PanelLayout. Both
 * panels are inactive when Build returns.
 */
using Game.UI.Desktop;
using Game.UI.Kit;
using Quillorn.Engine.Input;
using Quillorn.Engine.UI;
using static Game.UI.Kit.UiKit;

namespace Game.UI.Pause;

/// <summary>
/// Builds the pause panel (title, the easy-difficulty switch, continue, key bindings, to menu) and
/// the key-bindings panel it opens, both from the layout kit and both usable with the mouse, the
/// keyboard and a gamepad.
/// </summary>
public static class PauseMenuView
{
    /// <summary>
    /// Shared by the difficulty, auto-roll and aiming-aid rows, so a change resizes all three.
    /// </summary>
    public const float DifficultyRowWidth = 520f;
    public const string EasyDifficultyKey = "pause.difficultyEasy";
    public const string AutoRollKey = "pause.autoRoll";

    /// <summary>
    /// Handles to what Build made. The members are required, so a new one does not compile until
    /// Build's initializer fills it.
    /// </summary>
    public sealed class Built
    {
        public required PauseMenu Menu;
        public required DifficultyToggle Difficulty;
        public required Button Continue, KeyBindings, ToMenu;
        public required PanelLayout Layout;
        public required GameObject BindingsRoot;
        public required Button BindingsBack;
        public required PanelLayout BindingsLayout;
    }

    /// <summary>
    /// Builds both panels hidden under <paramref name="root"/>. <paramref name="onContinue"/> resumes,
    /// <paramref name="onBindings"/> switches to the bindings (true) and back (false), <paramref name="onToMenu"/> leaves.
    /// </summary>
    public static Built Build(Transform root, Action onContinue, Action<bool> onBindings, Action onToMenu)
    {
        var rt = ModalShell(root, "Pause menu", GameTheme.Cream, out var column);
        var layout = new PanelLayout("pause", rt.gameObject, column.rectTransform);
        layout.Add("title", BoxLabel(column, "title", "pause.title", new Vector2(600, 80), 56, GameTheme.Cream, bold: true));

        // The player's difficulty, above the buttons.
        var diffRow = Box(column, "Difficulty", new Vector2(DifficultyRowWidth, 72));
        var toggle = UIFactory.CreateToggle(diffRow.transform, "Easy toggle", Tr(EasyDifficultyKey));
        toggle.GetRectTransform().Stretch();
        Fit(toggle.GetComponentInChildren<Text>(true)!);
        GameTheme.Theme.ApplyFocus(toggle);
        // Gets no toggle here, unlike the two rows below: Bind searches this row's children for
        // it, so the toggle must stay under diffRow.
        var difficulty = diffRow.gameObject.AddComponent<DifficultyToggle>();
        layout.Parts.Add(("difficulty", diffRow));
        var rollRow = Box(column, "Auto roll", new Vector2(DifficultyRowWidth, 72));
        var rollToggle = UIFactory.CreateToggle(rollRow.transform, "Auto roll toggle", Tr(AutoRollKey));
        rollToggle.GetRectTransform().Stretch();
        Fit(rollToggle.GetComponentInChildren<Text>(true)!);
        GameTheme.Theme.ApplyFocus(rollToggle);
        // Assigned directly, so AutoRollToggle.Start keeps this toggle and skips its search among
        // the children.
        rollRow.gameObject.AddComponent<AutoRollToggle>().toggle = rollToggle;
        layout.Parts.Add(("auto roll", rollRow));
        var aimRow = Box(column, "Aiming aid", new Vector2(DifficultyRowWidth, 72));
        var aimToggle = UIFactory.CreateToggle(aimRow.transform, "Aiming aid toggle", Tr("pause.aim"));
        aimToggle.GetRectTransform().Stretch();
        Fit(aimToggle.GetComponentInChildren<Text>(true)!);
        GameTheme.Theme.ApplyFocus(aimToggle);
        // Without a saved player this switch shows off and is locked, whereas the auto-roll one
        // shows on and is locked.
        aimRow.gameObject.AddComponent<AimAidToggle>().toggle = aimToggle;
        layout.Parts.Add(("aiming aid", aimRow));

        var cont = layout.Add("continue", MenuButton(column, "Continue", "pause.continue", primary: true));
        var bindings = layout.Add("key bindings", MenuButton(column, "Key bindings", "pause.keyBindings", primary: false));
        var menu = layout.Add("to menu", MenuButton(column, "To menu", "pause.toMenu", primary: false));
        // Runs once the column has its rows; add a new row above this call so that it is laid out
        // with the rest.
        column.Layout();

        var pause = rt.gameObject.AddComponent<PauseMenu>();
        pause.continueButton = cont.gameObject;
        // OnToMenuClicked hides this object and ignores clicks while it is inactive; left null,
        // every click would reach onToMenu.
        pause.toMenuButton = menu.gameObject;
        cont.onClick.AddListener(pause.OnContinueClicked);
        menu.onClick.AddListener(pause.OnToMenuClicked);
        bindings.onClick.AddListener(() => onBindings(true));
        // The click handlers read the stored actions only when clicked, so it does not matter that
        // this comes after AddListener.
        pause.Initialize(onContinue, onToMenu);

        var nav = rt.gameObject.AddComponent<NavigablePanel>();
        nav.firstSelected = cont;
        // Going back does the same as the continue button: it resumes the flight.
        nav.onBack = pause.OnContinueClicked;
        // The pause binding itself also resumes (P, Start), as it paused.
        var pauseBinding = KeyBindings.Of(FlightAction.Pause);
        nav.extraBackKeys = pauseBinding.Keys;
        nav.extraBackButtons = pauseBinding.PadButtons;
        // PauseMenu sits on this same object, so its SetActive shows or hides the whole panel.
        rt.gameObject.SetActive(false);

        // Built under root beside the pause panel, not inside it, so the pause panel can be hidden
        // while the bindings are shown.
        var (bindingsRoot, back, bindingsLayout) = BuildBindings(root, () => onBindings(false));
        return new Built
        {
            Menu = pause, Difficulty = difficulty, Continue = cont, KeyBindings = bindings, ToMenu = menu, Layout = layout,
            BindingsRoot = bindingsRoot, BindingsBack = back, BindingsLayout = bindingsLayout,
        };
    }

    /// <summary>The text key of a bindings row part ("what", "keys", "pad").</summary>
    public static string BindingKey(FlightAction action, string part)
    {
        // Lowers only the first letter: FlightAction.Pause with "keys" gives "binding.pause.keys".
        // Renaming an action therefore changes the text keys it looks up.
        var name = action.ToString();
        return "binding." + char.ToLowerInvariant(name[0]) + name[1..] + "." + part;
    }

    private static (GameObject, Button, PanelLayout) BuildBindings(Transform root, Action onBack)
    {
        var rt = ModalShell(root, "Key bindings", GameTheme.Cream, out var column);
        var layout = new PanelLayout("key bindings", rt.gameObject, column.rectTransform);
        layout.Add("title", BoxLabel(column, "title", "bindings.title", new Vector2(700, 70), 48, GameTheme.Cream, bold: true));

        // Three columns: what the control does, its keys, its gamepad button.
        var table = Box(column, "Table", Vector2.Zero);
        var grid = table.gameObject.AddComponent<GridLayout>();
        // Must equal the number of labels added per row below, heads included, or the cells slip
        // into the wrong columns.
        grid.columns = 3;
        grid.columnSpacing = 24;
        grid.spacing = 4;
        grid.fitToContent = true;
        grid.childAlignment = TextAnchor.MiddleLeft;
        // With the two gaps of 24 the columns take 380 + 260 + 260 + 48 = 948 across.
        var widths = new[] { 380f, 260f, 260f };
        const float rowH = 34f;
        BoxLabel(table, "what head", "bindings.action", new Vector2(widths[0], rowH), 24, GameTheme.Orange, bold: true, anchor: TextAnchor.MiddleLeft);
        BoxLabel(table, "keys head", "bindings.keyboard", new Vector2(widths[1], rowH), 24, GameTheme.Orange, bold: true, anchor: TextAnchor.MiddleLeft);
        BoxLabel(table, "pad head", "bindings.gamepad", new Vector2(widths[2], rowH), 24, GameTheme.Orange, bold: true, anchor: TextAnchor.MiddleLeft);
        // One row per table entry, in table order. A new entry appears without a change here but
        // needs its three texts, and makes the table 38 taller (34 plus the spacing of 4).
        foreach (var b in KeyBindings.Table)
        {
            BoxLabel(table, $"what {b.Action}", BindingKey(b.Action, "what"), new Vector2(widths[0], rowH), 24, GameTheme.Cream, anchor: TextAnchor.MiddleLeft);
            BoxLabel(table, $"keys {b.Action}", BindingKey(b.Action, "keys"), new Vector2(widths[1], rowH), 24, GameTheme.Cream, bold: true, anchor: TextAnchor.MiddleLeft);
            BoxLabel(table, $"pad {b.Action}", BindingKey(b.Action, "pad"), new Vector2(widths[2], rowH), 24, GameTheme.CreamDim, anchor: TextAnchor.MiddleLeft);
        }
        var back = layout.Add("back", MenuButton(column, "Back", "bindings.back", primary: true));
        back.onClick.AddListener(() => onBack());
        // Comes after the table is filled, because the table's height depends on its rows.
        column.Layout();
        // Every cell is a part too: one row must not run into the next.
        for (int i = 0; i < table.transform.childCount; i++)
        {
            var cell = table.transform.GetChild(i).gameObject.GetRectTransform();
            layout.Parts.Add(("cell " + cell.gameObject.name, cell));
        }

        var nav = rt.gameObject.AddComponent<NavigablePanel>();
        nav.firstSelected = back;
        // Back returns to the pause panel instead of resuming, and the pause binding's keys are
        // not added as extra back keys here.
        nav.onBack = onBack;
        rt.gameObject.SetActive(false);
        return (rt.gameObject, back, layout);
    }
}
