// How a menu panel is added (one line in your own file, nothing to edit here):
//
//     [MenuPanel(MenuPanelIds.Hangar, Parent = MenuPanelIds.Modes)]
//     public sealed class HangarPanel : MenuPanel
//     {
//         protected override void Build() { var col = Shell("hangar.title", out var layout); ... col.Layout(); }
//         protected override void OnOpened() { /* refresh texts from the saves each time it shows */ }
//     }
//
// - Every class with [MenuPanel] is found at the menu's start and built once, hidden, on a canvas of its own
//   (Root is a 1920×1080 reference node). Build() makes the widgets; OnOpened()/OnClosed() run on each show/hide.
// - Going somewhere: Nav.Open(id) pushes a panel over the current one; Nav.Back() (also Esc and the pad's B)
//   returns to the one below; Nav.OpenDirect(id) rebuilds the stack from the panel's Parent chain (how the
//   menu reopens on a flight's return point, and --menu). Opening an id nobody registered shows the
//   "coming" panel, so a button never leads nowhere; Nav.IsRegistered(id) tells a button whether to say so.
// - Focus: the panel is a NavigablePanel; FirstFocus is where the brass focus lands; arrows/D-pad move it,
//   Enter/A presses. Override HandleBack() to close something of your own first (return true).
// - Layout checks: add every plate you build with AddLayout(...) and its parts with layout.Add(...);
//   the layout test opens each registered panel at six window sizes in both languages.
// - A flight starts from the loading window: Nav.Open(MenuPanelIds.Loading) once GameLoadParams.Settings
//   says what to fly.
using System.Reflection;
using Game.UI.Kit;
using Quillorn.Engine.UI;
using static Game.UI.Kit.UiKit;

namespace Menu;

/// <summary>The names panels are opened by. Any string works; these are the ones the menu itself leads to.</summary>
public static class MenuPanelIds
{
    public const string Start = "start";
    public const string Modes = "modes";
    public const string Map = "map";
    public const string Levels = "levels";
    public const string Free = "free";
    public const string AirFight = "airfight";
    public const string AirDefence = "airdefence";
    public const string Constructor = "constructor";
    public const string Hangar = "hangar";
    public const string Shop = "shop";
    public const string Loading = "loading";
    public const string Settings = "settings";
    public const string Bindings = "bindings";
    public const string Code = "code";
    public const string Developer = "developer";
    public const string Coming = "coming";
}

/// <summary>Marks a menu panel; the menu builds one of it at its start. <see cref="Parent"/> is where Back leads when the panel was opened directly.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class MenuPanelAttribute : Attribute
{
    public MenuPanelAttribute(string id) => Id = id;
    public string Id { get; }
    public string? Parent { get; set; }
}

/// <summary>
/// One screen of the menu. It lives on its own canvas object, hidden until opened; see the top of
/// this file for how to write one.
/// </summary>
public abstract class MenuPanel : Behaviour
{
    private readonly List<PanelLayout> _layouts = new();
    private bool _built;
    private CanvasGroup _group = null!;
    private float _fade = 1f;

    /// <summary>The id it was registered under.</summary>
    public string Id { get; internal set; } = "";

    /// <summary>Where Back leads when the stack below it is empty (from the attribute).</summary>
    public string? Parent { get; internal set; }

    /// <summary>The menu's navigator (the one of the running menu).</summary>
    protected static MenuNavigator Nav => MenuNavigator.Current ?? throw new InvalidOperationException("no menu is running");

    /// <summary>The panel's reference node: 1920×1080, centred, always wholly on screen.</summary>
    protected RectTransform Root { get; private set; } = null!;

    public Canvas Canvas { get; private set; } = null!;

    /// <summary>Seconds the panel takes to fade in when it opens (0: at once).</summary>
    protected virtual float FadeSeconds => 0.2f;

    /// <summary>Where the focus goes when the panel opens (null: its first button).</summary>
    protected virtual Selectable? FirstFocus => null;

    /// <summary>Esc or B on this panel: return true when it closed something of its own instead of going back.</summary>
    protected virtual bool HandleBack() => false;

    /// <summary>The plates and parts the layout checks see (filled by <see cref="AddLayout"/>).</summary>
    public IReadOnlyList<PanelLayout> Layouts => _layouts;

    public NavigablePanel Navigable { get; private set; } = null!;

    /// <summary>
    /// For the layout checks: puts the open panel in each of its states in turn (a tab, a page, a
    /// notice) and yields the layout to check, which the caller checks after a frame.
    /// </summary>
    public virtual IEnumerable<PanelLayout> LayoutStates()
    {
        foreach (var l in _layouts) if (l.Root == gameObject) yield return l;
    }

    /// <summary>Builds the widgets, once.</summary>
    protected abstract void Build();

    /// <summary>Runs each time the panel shows: refresh what it reads from the saves.</summary>
    protected virtual void OnOpened() { }

    /// <summary>Runs each time the panel hides.</summary>
    protected virtual void OnClosed() { }

    protected PanelLayout AddLayout(string name, RectTransform plate, GameObject? root = null)
    {
        var l = new PanelLayout(name, root ?? gameObject, plate);
        _layouts.Add(l);
        return l;
    }

    // A panel added on its own (a test) builds itself when it wakes; the navigator builds its panels before that.
    protected override void Awake() => EnsureBuilt();

    internal void EnsureBuilt()
    {
        if (_built) return;
        _built = true;
        Canvas = GetComponent<Canvas>() ?? gameObject.AddComponent<Canvas>();
        Canvas.sortingOrder = 20;
        if (GetComponent<CanvasScaler>() == null)
        {
            var scaler = gameObject.AddComponent<CanvasScaler>();
            scaler.referenceResolution = new Vector2(ReferenceWidth, ReferenceHeight);
            scaler.screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;
        }
        _group = gameObject.AddComponent<CanvasGroup>();
        Root = Centred(Canvas, "Root", Vector2.Zero, new Vector2(ReferenceWidth, ReferenceHeight));
        Navigable = gameObject.AddComponent<NavigablePanel>();
        Navigable.onBack = Back;
        Build();
        if (FirstFocus != null) Navigable.firstSelected = FirstFocus;
    }

    private void Back()
    {
        if (HandleBack()) return;
        if (MenuNavigator.Current is { } nav) nav.Back();
    }

    protected override void OnEnable()
    {
        _fade = FadeSeconds > 0 ? 0f : 1f;
        _group.alpha = _fade;
        OnOpened();
        // After OnOpened: what it shows (a first-visit notice) decides where the focus goes.
        if (FirstFocus is { } f)
        {
            Navigable.firstSelected = f;
            if (ReferenceEquals(NavigablePanel.Top, Navigable)) EventSystem.current.SetSelectedGameObject(f.gameObject);
        }
    }

    protected override void OnDisable() => OnClosed();

    protected override void Update()
    {
        if (_fade < 1f)
        {
            _fade = Math.Min(1f, _fade + Time.unscaledDeltaTime / FadeSeconds);
            _group.alpha = _fade;
        }
        Tick();
    }

    /// <summary>Runs every frame while the panel is open (countdowns).</summary>
    protected virtual void Tick() { }

    // ---- builders most panels share --------------------------------------------------------

    /// <summary>
    /// The usual panel: a plate at the centre with a heading; add parts to the returned column and
    /// call its Layout() at the end. The layout is registered for the checks.
    /// </summary>
    protected ColumnLayout Shell(string titleKey, out PanelLayout layout, float width = 1100f)
    {
        var plate = Centred(Root, "Plate", Vector2.Zero, new Vector2(width, 300));
        Plate(plate, GameTheme.Orange);
        var column = plate.gameObject.AddComponent<ColumnLayout>();
        column.padding = new Padding(GameTheme.Padding);
        column.spacing = GameTheme.Spacing;
        column.fitToContent = true;
        layout = AddLayout(Id.Length > 0 ? Id : GetType().Name, plate);
        layout.Add("heading", BoxLabel(column, "Heading", titleKey, new Vector2(width - 2 * GameTheme.Padding, 76), GameTheme.HeadingSize, GameTheme.Orange, bold: true));
        return column;
    }

    /// <summary>The text of <paramref name="key"/> with the arguments put in, in the player's culture.</summary>
    public static string F(string key, params object?[] args) => string.Format(System.Globalization.CultureInfo.CurrentCulture, Tr(key), args);

    /// <summary>A row that sizes itself to its children (call Layout on the container above it).</summary>
    protected static RowLayout Row(Component parent, string name, float spacing)
    {
        var row = Box(parent, name, new Vector2(10, 10)).gameObject.AddComponent<RowLayout>();
        row.spacing = spacing;
        row.fitToContent = true;
        return row;
    }

    /// <summary>A "Back" button that does what Esc does.</summary>
    protected Button BackButton(Component parent, Vector2? size = null)
    {
        var b = MenuButton(parent, "Back", "menu.nav.back", primary: false, size ?? new Vector2(300, 84));
        b.onClick.AddListener(Back);
        return b;
    }
}

/// <summary>
/// The menu's panels and the way between them: a stack of open panels (the top one shows), one
/// panel object per registered id, built when the menu starts.
/// </summary>
public sealed class MenuNavigator : Behaviour
{
    private static List<(string Id, string? Parent, Type Type)>? _registered;
    private readonly Dictionary<string, MenuPanel> _panels = new();
    private readonly List<string> _stack = new();

    /// <summary>The navigator of the running menu (null outside it).</summary>
    public static MenuNavigator? Current { get; private set; }

    /// <summary>Panel opened at the start instead of the return point (the --menu flag); used once.</summary>
    public static string? StartOverride { get; set; }

    /// <summary>Every [MenuPanel] class in the game, found once.</summary>
    public static IReadOnlyList<(string Id, string? Parent, Type Type)> Registered => _registered ??= Discover();

    private static List<(string, string?, Type)> Discover()
    {
        var list = new List<(string, string?, Type)>();
        foreach (var t in typeof(MenuNavigator).Assembly.GetTypes())
        {
            if (t.IsAbstract || !typeof(MenuPanel).IsAssignableFrom(t)) continue;
            if (t.GetCustomAttribute<MenuPanelAttribute>() is not { } a) continue;
            if (list.Exists(x => x.Item1 == a.Id)) throw new InvalidOperationException($"two menu panels are registered as '{a.Id}'");
            list.Add((a.Id, a.Parent, t));
        }
        list.Sort(static (a, b) => string.CompareOrdinal(a.Item1, b.Item1));
        return list;
    }

    /// <summary>A panel of that id exists (in the running menu: was built).</summary>
    public static bool IsRegistered(string id) => Current is { } nav ? nav._panels.ContainsKey(id) : Registered.Any(r => r.Id == id);

    public IReadOnlyDictionary<string, MenuPanel> Panels => _panels;

    /// <summary>The ids of the open panels, bottom first; the last one shows.</summary>
    public IReadOnlyList<string> Stack => _stack;

    public string? TopId => _stack.Count > 0 ? _stack[^1] : null;

    public MenuPanel? Top => TopId is { } id ? _panels[id] : null;

    public T Get<T>() where T : MenuPanel => _panels.Values.OfType<T>().First();

    protected override void Awake()
    {
        Current = this;
        foreach (var (id, parent, type) in Registered)
        {
            var go = new GameObject("Panel " + id, transform);
            go.SetActive(false);
            var panel = (MenuPanel)go.AddComponent(type);
            panel.Id = id;
            panel.Parent = parent;
            // One panel that cannot be built must not take the whole menu with it: its buttons lead to "coming".
            try { panel.EnsureBuilt(); }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                Debug.LogError($"menu panel '{id}' could not be built: {ex}");
                EngineObject.Destroy(go);
                continue;
            }
            _panels[id] = panel;
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Current, this)) Current = null;
    }

    // The saves are loaded by now (the menu loader's start runs before ours).
    protected override void Start()
    {
        var id = StartOverride ?? IdFor(Settings.MenuLoadParams.LoadPoint);
        // Opened straight from the command line, the campaign's panels show where the save stands
        // (a flight's return keeps the choice the flight was made with).
        if (StartOverride is MenuPanelIds.Map or MenuPanelIds.Hangar or MenuPanelIds.Shop)
        {
            try { MenuFlow.ChooseMode(global::Game.Params.GameMode.Company); }
            catch (InvalidOperationException ex) { Debug.LogWarning($"--menu {StartOverride}: {ex.Message}"); }
        }
        StartOverride = null;
        OpenDirect(id);
    }

    /// <summary>The panel a return point names; the hangar, until it is built, stands in as the mode's own panel.</summary>
    public string IdFor(Settings.MenuLoadParams.MenuLoadPoint point)
    {
        string id = point switch
        {
            Settings.MenuLoadParams.MenuLoadPoint.ModeSelect => MenuPanelIds.Modes,
            Settings.MenuLoadParams.MenuLoadPoint.Map => MenuPanelIds.Map,
            Settings.MenuLoadParams.MenuLoadPoint.Hangar => MenuPanelIds.Hangar,
            Settings.MenuLoadParams.MenuLoadPoint.Constructor => MenuPanelIds.Constructor,
            _ => MenuPanelIds.Start,
        };
        if (_panels.ContainsKey(id)) return id;
        if (id == MenuPanelIds.Hangar || id == MenuPanelIds.Map)
        {
            id = Settings.GameLoadParams.Settings.GameMode switch
            {
                Game.Params.GameMode.Company => MenuPanelIds.Map,
                Game.Params.GameMode.Free => MenuPanelIds.Free,
                Game.Params.GameMode.Airfight => MenuPanelIds.AirFight,
                _ => MenuPanelIds.Modes,
            };
            if (_panels.ContainsKey(id)) return id;
        }
        return _panels.ContainsKey(MenuPanelIds.Modes) ? MenuPanelIds.Modes : MenuPanelIds.Start;
    }

    /// <summary>Shows panel <paramref name="id"/> over the current one; an id already open goes back down to it.</summary>
    public void Open(string id)
    {
        if (!_panels.ContainsKey(id))
        {
            ComingPanel.What = id;
            id = MenuPanelIds.Coming;
        }
        int at = _stack.IndexOf(id);
        if (at >= 0)
        {
            while (_stack.Count > at + 1) Pop();
            Show(id);
            return;
        }
        if (TopId is { } top) _panels[top].gameObject.SetActive(false);
        _stack.Add(id);
        Show(id);
    }

    /// <summary>Opens <paramref name="id"/> with the panels Back leads to below it (its Parent chain down to the start screen).</summary>
    public void OpenDirect(string id)
    {
        while (_stack.Count > 0) Pop();
        var chain = new List<string>();
        for (string? cur = _panels.ContainsKey(id) ? id : MenuPanelIds.Start; cur != null && !chain.Contains(cur); cur = _panels.TryGetValue(cur, out var p) ? p.Parent : null)
            chain.Insert(0, cur);
        if (chain[0] != MenuPanelIds.Start && _panels.ContainsKey(MenuPanelIds.Start)) chain.Insert(0, MenuPanelIds.Start);
        foreach (var c in chain) _stack.Add(c);
        Show(_stack[^1]);
    }

    /// <summary>Closes the top panel and shows the one below (at the bottom it does nothing).</summary>
    public void Back()
    {
        if (_stack.Count <= 1) return;
        Pop();
        Show(_stack[^1]);
    }

    /// <summary>Replaces the top panel by <paramref name="id"/> (a step that should not be gone back to).</summary>
    public void Replace(string id)
    {
        if (_stack.Count > 0) Pop();
        Open(id);
    }

    private void Pop()
    {
        var id = _stack[^1];
        _stack.RemoveAt(_stack.Count - 1);
        _panels[id].gameObject.SetActive(false);
    }

    private void Show(string id) => _panels[id].gameObject.SetActive(true);
}

/// <summary>What a button leads to before its mode is built: says so plainly and goes back.</summary>
[MenuPanel(MenuPanelIds.Coming, Parent = MenuPanelIds.Modes)]
public sealed class ComingPanel : MenuPanel
{
    internal static string What = "";
    private Text _body = null!;
    private Button _back = null!;

    protected override Selectable? FirstFocus => _back;

    protected override void Build()
    {
        var col = Shell("menu.coming.title", out var layout, 1000);
        _body = layout.Add("body", BoxLabel(col, "Body", "menu.coming.body", new Vector2(900, 120), GameTheme.BodySize, GameTheme.Cream));
        _body.wrapping = true;
        _back = layout.Add("back", BackButton(col));
        col.Layout();
    }

    protected override void OnOpened()
    {
        var name = Localization.Translate("menu.coming.name." + What);
        _body.text = F("menu.coming.body", name.StartsWith("menu.", StringComparison.Ordinal) ? What : name);
    }
}
