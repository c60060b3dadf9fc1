using Quillorn.Engine.Input;
using Quillorn.Engine.UI;

namespace Game.UI.Kit;

/// <summary>
/// Makes a panel work without a mouse: while it is the top open panel, arrows or the D-pad move a
/// visible focus between its buttons, Enter or A chooses (the engine's event system does both), and
/// Esc or B goes back (<see cref="onBack"/>). Opening it turns the event system's navigation on and
/// puts the focus on <see cref="firstSelected"/>; when the last panel closes, navigation goes back
/// to how it was (off in flight, where the arrows fly the airplane).
/// </summary>
public sealed class NavigablePanel : Behaviour
{
    private sealed class OpenPanels
    {
        public readonly List<NavigablePanel> Stack = new();
        public bool NavigationBefore;
        public int LastChangeFrame = -1;
    }

    /// <summary>Where the focus goes when the panel opens; set while open, it takes the focus at once.</summary>
    public Selectable? firstSelected
    {
        get => _firstSelected;
        set
        {
            _firstSelected = value;
            if (value != null && isActiveAndEnabled && ReferenceEquals(Top, this)) EventSystem.current.SetSelectedGameObject(value.gameObject);
        }
    }

    private Selectable? _firstSelected;

    /// <summary>What Esc or B does; null leaves those keys alone.</summary>
    public Action? onBack;

    /// <summary>Further keys and pad buttons that also go back (the pause binding on the pause panel).</summary>
    public Key[] extraBackKeys = Array.Empty<Key>();
    public GamepadButton[] extraBackButtons = Array.Empty<GamepadButton>();

    private int _openedFrame = -1;

    private static OpenPanels Open => EngineRuntime.Current.GetService(static () => new OpenPanels());

    /// <summary>True while any panel of this kind is open.</summary>
    public static bool AnyOpen => EngineRuntime.HasCurrent && Open.Stack.Count > 0;

    /// <summary>
    /// True on the frame a panel opened or closed: the key that did it must not also act in the
    /// flight (Enter on "Continue" is also the bomb key).
    /// </summary>
    public static bool ChangedThisFrame => EngineRuntime.HasCurrent && Open.LastChangeFrame == Time.frameCount;

    public static NavigablePanel? Top => AnyOpen ? Open.Stack[^1] : null;

    protected override void OnEnable()
    {
        var open = Open;
        var es = EventSystem.current;
        if (open.Stack.Count == 0) open.NavigationBefore = es.sendNavigationEvents;
        open.Stack.Remove(this);
        open.Stack.Add(this);
        open.LastChangeFrame = Time.frameCount;
        _openedFrame = Time.frameCount;
        es.sendNavigationEvents = true;
        Focus();
    }

    protected override void OnDisable()
    {
        if (!EngineRuntime.HasCurrent) return;
        var open = Open;
        if (!open.Stack.Remove(this)) return;
        open.LastChangeFrame = Time.frameCount;
        if (open.Stack.Count > 0) { open.Stack[^1].Focus(); return; }
        if (EventSystem.existing is { } es)
        {
            es.sendNavigationEvents = open.NavigationBefore;
            if (es.currentSelectedGameObject is { } sel && sel.transform.IsChildOf(transform)) es.SetSelectedGameObject(null);
        }
    }

    /// <summary>Puts the focus on the first button (or keeps it on one of ours).</summary>
    public void Focus()
    {
        var es = EventSystem.current;
        if (es.currentSelectedGameObject is { } sel && sel.activeInHierarchy && sel.transform.IsChildOf(transform)) return;
        if (firstSelected != null && firstSelected.IsActive() && firstSelected.IsInteractable()) es.SetSelectedGameObject(firstSelected.gameObject);
        else es.SetSelectedGameObject(FirstOwnSelectable()?.gameObject);
    }

    private Selectable? FirstOwnSelectable()
    {
        var all = Selectable.allSelectablesArray;
        for (int i = 0; i < all.Count; i++)
        {
            var s = all[i];
            if (s.IsActive() && s.IsInteractable() && s.transform.IsChildOf(transform)) return s;
        }
        return null;
    }

    protected override void Update()
    {
        if (!ReferenceEquals(Top, this)) return;
        var es = EventSystem.current;
        // The focus never wanders outside the open panel (a click elsewhere, a button that hid itself).
        var sel = es.currentSelectedGameObject;
        if (sel == null || !sel.activeInHierarchy || !sel.transform.IsChildOf(transform)) Focus();
        if (onBack == null || Time.frameCount == _openedFrame) return;
        if (BackPressed(EngineRuntime.Current.Input)) onBack();
    }

    private bool BackPressed(InputState input)
    {
        if (input.GetKeyDown(Key.Escape) || input.GetButtonDown(GamepadButton.FaceRight)) return true;
        foreach (var k in extraBackKeys) if (input.GetKeyDown(k)) return true;
        foreach (var b in extraBackButtons) if (input.GetButtonDown(b)) return true;
        return false;
    }
}
