/*
 * Shows the player a cloud copy's flight count and save time in two dialogs, one opened from the
 * settings and one that appears by itself. Both only mirror controllers reached through
 * CloudSaveUiController.Current: CloudSavePanel compares the controller's Panel with what it last
 * drew on each Tick, and CloudStartupDialog compares IsOpen with its shell's visibility on each
 * Update. Button presses go back to the same controllers, whose changed state then reaches the
 * screen at the next comparison.
 */
using Game.UI.Kit;
using Quillorn.Engine.UI;
using static Game.UI.Kit.UiKit;

namespace Menu.CloudSaves;

/// <summary>The ids the game services' panels are opened by.</summary>
public static class ServicePanelIds
{
    public const string Cloud = "cloud";
    public const string Board = "board";
    public const string Achievements = "achievements";
}

/// <summary>
/// The manual cloud dialog (settings → "Cloud save"): asks for the cloud copy, waits up to ten
/// seconds, then says there is nothing newer or offers the copy — its flight count and save time —
/// to load in place of this computer's progress.
/// </summary>
[MenuPanel(ServicePanelIds.Cloud, Parent = MenuPanelIds.Settings)]
public sealed class CloudSavePanel : MenuPanel
{
    private Text _status = null!, _flights = null!, _saved = null!, _where = null!;
    private GameObject _details = null!;
    private Button _load = null!, _back = null!;
    private RowLayout _buttons = null!;
    /// <summary>
    /// The state last drawn, so that Refresh does its work only on a change. The value -2 means
    /// nothing is drawn yet and relies on no real state having that number.
    /// </summary>
    private ManualSavePanel _shown = (ManualSavePanel)(-2);

    public Button LoadButton => _load;
    public string StatusText => _status.text;

    /// <summary>
    /// Looked up at each use and null while there is no controller; Refresh then treats the state
    /// as Fail.
    /// </summary>
    private static ManualSaveUiController? Dialog => CloudSaveUiController.Current?.manualSaveUiController;

    /// <summary>
    /// A hidden Load button cannot take the focus, so Back gets it until a copy is found.
    /// </summary>
    protected override Selectable? FirstFocus => _load.gameObject.activeSelf ? _load : _back;

    protected override void Build()
    {
        var col = Shell("cloud.title", out var layout, 1200);
        _status = layout.Add("status", BoxLabel(col, "Status", "cloud.loading", new Vector2(1100, 90), GameTheme.BodySize, GameTheme.Cream));
        _status.wrapping = true;
        var details = Box(col, "Details", new Vector2(1100, 140));
        _details = details.gameObject;
        var grid = details.gameObject.AddComponent<GridLayout>();
        grid.columns = 2;
        grid.spacing = 10;
        grid.columnSpacing = 30;
        grid.fitToContent = true;
        layout.Add("flights label", BoxLabel(grid, "FlightsLabel", "cloud.flights", new Vector2(640, 60), GameTheme.BodySize, GameTheme.CreamDim, anchor: TextAnchor.MiddleLeft));
        _flights = layout.Add("flights", Fit(Txt(Box(grid, "Flights", new Vector2(400, 60)), "", GameTheme.BodySize, GameTheme.Brass, TextAnchor.MiddleRight, bold: true)));
        layout.Add("saved label", BoxLabel(grid, "SavedLabel", "cloud.saved", new Vector2(640, 60), GameTheme.BodySize, GameTheme.CreamDim, anchor: TextAnchor.MiddleLeft));
        _saved = layout.Add("saved", Fit(Txt(Box(grid, "Saved", new Vector2(400, 60)), "", GameTheme.BodySize, GameTheme.Brass, TextAnchor.MiddleRight, bold: true)));
        grid.Layout();
        _where = layout.Add("where", Fit(Txt(Box(col, "Where", new Vector2(1100, 44)), "", GameTheme.SmallSize, GameTheme.Faint)));
        var row = Row(col, "Buttons", 30);
        _back = layout.Add("back", BackButton(row));
        _load = layout.Add("load", MenuButton(row, "Load", "cloud.load", primary: true, new Vector2(520, 90)));
        _load.onClick.AddListener(Load);
        row.Layout();
        // Kept because Refresh hides or shows Load, after which the row has to be laid out again.
        _buttons = row;
        col.Layout();
    }

    protected override void OnOpened()
    {
        // Without this reset, a panel closed on Success and opened again on Success would return
        // early from Refresh and keep the old figures. Show comes before Refresh so that the first
        // drawing uses the state it leaves.
        _shown = (ManualSavePanel)(-2);
        _where.text = F("cloud.where", Managers.GpgsManager.Platform?.Where ?? Services.GameServices.Client.Where);
        Dialog?.Show();
        Refresh();
    }

    protected override void OnClosed()
    {
        // Leaving without loading releases whoever waited on the answer.
        var d = Dialog;
        // A Panel of None means no request or answer is open, so there is nothing to close.
        if (d != null && d.Panel != ManualSavePanel.None) d.OnCloseButtonClick();
    }

    protected override void Tick() => Refresh();

    private void Refresh()
    {
        var state = Dialog?.Panel ?? ManualSavePanel.Fail;
        if (state == _shown) return;
        _shown = state;
        // Loading and Success have their own texts; the rest, a missing controller included, read
        // as nothing newer.
        _status.text = Tr(state switch
        {
            ManualSavePanel.Loading => "cloud.loading",
            ManualSavePanel.Success => "cloud.found",
            _ => "cloud.none",
        });
        bool found = state == ManualSavePanel.Success;
        _details.SetActive(found);
        _load.gameObject.SetActive(found);
        _buttons.Layout();
        if (found)
        {
            // Dialog cannot be null here, because a missing one gives Fail above. The figures are
            // copied only on the change to Success, so later changes to them within that state are
            // not shown.
            _flights.text = Dialog!.flightsCountText;
            _saved.text = Dialog.dateTimeSaveText;
            // Done after Load was made active. The other way round, the focus moves to Back only
            // if the now hidden Load held it, leaving any other selection alone.
            EventSystem.current.SetSelectedGameObject(_load.gameObject);
        }
        else if (EventSystem.current.currentSelectedGameObject == _load.gameObject) EventSystem.current.SetSelectedGameObject(_back.gameObject);
    }

    private void Load()
    {
        // The controller hears of the load before the panel goes back, so OnClosed, which calls it
        // again unless Panel is None, sees the state left by the load.
        Dialog?.OnLoadButtonClick();
        Nav.Back();
    }

    /// <summary>
    /// Runs lazily on the panel's real widgets, so a caller has to finish with one layout before
    /// asking for the next. The reset of _shown makes the next Refresh redraw from the controller
    /// instead of returning early.
    /// </summary>
    public override IEnumerable<PanelLayout> LayoutStates()
    {
        // Both looks: waiting, and a copy to load.
        _shown = (ManualSavePanel)(-2);
        foreach (var l in base.LayoutStates()) yield return l;
        _details.SetActive(true);
        _load.gameObject.SetActive(true);
        _buttons.Layout();
        // Sample figures, so that the second look is laid out with text in both value boxes.
        _flights.text = "123";
        _saved.text = "31/12/2026 23:59";
        foreach (var l in base.LayoutStates()) yield return l;
    }
}

/// <summary>
/// The start-up cloud dialog: over whatever the menu shows, once, when the cloud copy is further on
/// than this computer's progress. "Load" takes it in one press; "Keep" goes on with this computer's.
/// Either way the sign-in's start-up goes on from there.
/// </summary>
public sealed class CloudStartupDialog : Behaviour
{
    private GameObject _shell = null!;
    private Text _flights = null!, _saved = null!;
    private Button _load = null!, _keep = null!;
    /// <summary>
    /// Build waits until the dialog is first needed; until then _shell and the buttons are null.
    /// </summary>
    private bool _built;

    /// <summary>
    /// The test of _built comes first because _shell is null before Build.
    /// </summary>
    public bool Shown => _built && _shell.activeSelf;
    public Button LoadButton => _load;
    public Button KeepButton => _keep;

    private static AutoSaveUiController? Dialog => CloudSaveUiController.Current?.autoSaveUiController;

    private void Build()
    {
        _built = true;
        var canvas = CreateCanvas("CloudStartupDialog", transform, 60);
        var rt = ModalShell(canvas, "Dialog", GameTheme.Brass, out var column);
        BoxLabel(column, "Heading", "cloud.startup.title", new Vector2(1200, 80), GameTheme.HeadingSize, GameTheme.Brass, bold: true);
        var body = BoxLabel(column, "Body", "cloud.startup.body", new Vector2(1180, 120), GameTheme.BodySize, GameTheme.Cream);
        body.wrapping = true;
        var grid = Box(column, "Details", new Vector2(1100, 130)).gameObject.AddComponent<GridLayout>();
        grid.columns = 2;
        grid.spacing = 10;
        grid.columnSpacing = 30;
        grid.fitToContent = true;
        BoxLabel(grid, "FlightsLabel", "cloud.flights", new Vector2(640, 56), GameTheme.BodySize, GameTheme.CreamDim, anchor: TextAnchor.MiddleLeft);
        _flights = Fit(Txt(Box(grid, "Flights", new Vector2(400, 56)), "", GameTheme.BodySize, GameTheme.Brass, TextAnchor.MiddleRight, bold: true));
        BoxLabel(grid, "SavedLabel", "cloud.saved", new Vector2(640, 56), GameTheme.BodySize, GameTheme.CreamDim, anchor: TextAnchor.MiddleLeft);
        _saved = Fit(Txt(Box(grid, "Saved", new Vector2(400, 56)), "", GameTheme.BodySize, GameTheme.Brass, TextAnchor.MiddleRight, bold: true));
        grid.Layout();
        var row = Box(column, "Buttons", new Vector2(10, 10)).gameObject.AddComponent<RowLayout>();
        row.spacing = 30;
        row.fitToContent = true;
        _keep = MenuButton(row, "Keep", "cloud.keep", primary: false, new Vector2(440, 90));
        _load = MenuButton(row, "Load", "cloud.load", primary: true, new Vector2(520, 90));
        // Neither button hides the shell itself: Update does so once IsOpen turns false. Dialog is
        // read at the press, not captured here, so a controller replaced since Build is still
        // reached.
        _keep.onClick.AddListener(() => Dialog?.OnCloseButtonClick());
        _load.onClick.AddListener(() => Dialog?.OnLoadButtonClick());
        row.Layout();
        column.Layout();
        var nav = rt.gameObject.AddComponent<NavigablePanel>();
        nav.firstSelected = _load;
        // Going back counts as Keep.
        nav.onBack = () => Dialog?.OnCloseButtonClick();
        _shell = rt.gameObject;
        // Starts hidden so that the Update which built it still finds open differing from
        // activeSelf, and goes on to fill the texts and show it.
        _shell.SetActive(false);
    }

    protected override void Update()
    {
        var d = Dialog;
        // A missing controller counts as closed, so a dialog on screen is hidden if its controller
        // goes away.
        bool open = d?.IsOpen == true;
        if (!_built && !open) return;
        if (!_built) Build();
        // The shell's own visibility serves as the memory of the last state; the code below runs
        // only when the dialog opens or closes.
        if (open == _shell.activeSelf) return;
        if (open)
        {
            // Filled before the shell is shown, so the figures of an earlier opening do not
            // appear.
            _flights.text = d!.flightsCountText;
            _saved.text = d.dateTimeSaveText;
        }
        _shell.SetActive(open);
        if (open) EventSystem.current.SetSelectedGameObject(_load.gameObject);
    }
}
