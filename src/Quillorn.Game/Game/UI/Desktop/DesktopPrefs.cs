using Newtonsoft.Json;
using Quillorn.Engine.Input;
using Quillorn.Engine.Storage;

namespace Game.UI.Desktop;

/// <summary>When the on-screen flight controls show on a desktop.</summary>
public enum OnScreenControls
{
    Always = 0,
    Never = 1,
    /// <summary>While the mouse is being used (hidden after keyboard or gamepad input until the mouse moves again).</summary>
    MouseOnly = 2,
}

/// <summary>
/// This computer's own preferences: the language, full screen, the window's size and place, and
/// the on-screen controls. They belong to the machine, not to the progress, so they live in a
/// preference entry of their own and never travel with the cloud copy.
/// </summary>
public sealed class DesktopPrefs
{
    public const string KEY = "desktopPrefs";

    public string? language;
    public bool fullscreen;
    public int width;
    public int height;
    public int? x;
    public int? y;
    public OnScreenControls onScreenControls = OnScreenControls.Always;

    private static DesktopPrefs? _current;

    /// <summary>The preferences (read once from the store; fresh defaults when the entry is missing or unreadable).</summary>
    public static DesktopPrefs Current => _current ??= Load();

    private static DesktopPrefs Load()
    {
        string text = PlayerPrefs.GetString(KEY, "");
        if (text.Length == 0) return new DesktopPrefs();
        try { return JsonConvert.DeserializeObject<DesktopPrefs>(text) ?? new DesktopPrefs(); }
        catch (JsonException ex)
        {
            // Nothing here is worth a notice: the game starts with the defaults and writes them anew.
            Debug.LogWarning($"The desktop preferences could not be read ({ex.Message}); using the defaults");
            return new DesktopPrefs();
        }
    }

    /// <summary>Writes the preferences.</summary>
    public void Save() => PlayerPrefs.SetString(KEY, JsonConvert.SerializeObject(this));

    /// <summary>Forgets the cached copy (a new engine, a test).</summary>
    public static void Reset() => _current = null;

    /// <summary>True while the on-screen controls should show, given whether the mouse was the last thing used.</summary>
    public static bool ControlsVisible(OnScreenControls mode, bool mouseLastUsed) => mode switch
    {
        OnScreenControls.Never => false,
        OnScreenControls.MouseOnly => mouseLastUsed,
        _ => true,
    };
}

/// <summary>
/// The desktop window's keys and memory: F11 or Alt+Enter toggles full screen, and the window's
/// size, place and full-screen state are remembered for the next start. Lives across scenes.
/// </summary>
public sealed class DesktopWindow : Behaviour
{
    private int _w, _h, _x, _y;
    private bool _full;
    private float _sinceChange = -1;

    // A new engine reads its own data folder's preferences.
    protected override void Awake() => DesktopPrefs.Reset();

    protected override void Start()
    {
        var p = DesktopPrefs.Current;
        if (p.x is int x && p.y is int y) GameWindow.SetPosition(x, y);
        if (p.fullscreen) GameWindow.SetFullscreen(true);
        _full = p.fullscreen;
        _w = p.width; _h = p.height; _x = p.x ?? 0; _y = p.y ?? 0;
    }

    protected override void Update()
    {
        var input = EngineRuntime.Current.Input;
        bool alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        if (input.GetKeyDown(Key.F11) || (alt && input.GetKeyDown(Key.Enter))) Toggle();
        if (!GameWindow.HasWindow) return;
        // Remember the window once it has stood still for a moment (a drag reports every frame).
        if (GameWindow.Width != _w || GameWindow.Height != _h || GameWindow.X != _x || GameWindow.Y != _y || GameWindow.IsFullscreen != _full)
        {
            _w = GameWindow.Width; _h = GameWindow.Height; _x = GameWindow.X; _y = GameWindow.Y; _full = GameWindow.IsFullscreen;
            _sinceChange = 0;
        }
        else if (_sinceChange >= 0 && (_sinceChange += Time.unscaledDeltaTime) > 0.5f)
        {
            _sinceChange = -1;
            Remember();
        }
    }

    /// <summary>Full screen on or off (and remembered).</summary>
    public static void Toggle()
    {
        GameWindow.ToggleFullscreen();
        var p = DesktopPrefs.Current;
        p.fullscreen = !p.fullscreen;
        p.Save();
    }

    private void Remember()
    {
        var p = DesktopPrefs.Current;
        p.fullscreen = GameWindow.IsFullscreen;
        if (!GameWindow.IsFullscreen)
        {
            p.width = GameWindow.Width;
            p.height = GameWindow.Height;
            p.x = GameWindow.X;
            p.y = GameWindow.Y;
        }
        p.Save();
    }

    protected override void OnDestroy()
    {
        if (GameWindow.HasWindow) Remember();
    }
}
