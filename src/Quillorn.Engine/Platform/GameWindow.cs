namespace Quillorn.Engine;

/// <summary>
/// The game's window as the game sees it: full screen or not, its size and place on the desktop,
/// whether it has the focus. The window host reports the state before every frame and carries out
/// the requests between frames; without a window (headless, tests) the requests are only recorded.
/// </summary>
public static class GameWindow
{
    private static bool? _fullscreenRequest;
    private static (int W, int H)? _sizeRequest;
    private static (int X, int Y)? _positionRequest;

    /// <summary>A real window is open.</summary>
    public static bool HasWindow { get; private set; }

    public static bool IsFullscreen { get; private set; }

    /// <summary>The window has the keyboard focus (always true without a window).</summary>
    public static bool IsFocused { get; private set; } = true;

    /// <summary>The window's size and position in a window (not full screen), in pixels.</summary>
    public static int Width { get; private set; } = 1280;
    public static int Height { get; private set; } = 720;
    public static int X { get; private set; }
    public static int Y { get; private set; }

    /// <summary>Switches full screen on or off before the next frame.</summary>
    public static void SetFullscreen(bool on)
    {
        _fullscreenRequest = on;
        if (!HasWindow) IsFullscreen = on;
    }

    public static void ToggleFullscreen() => SetFullscreen(!(_fullscreenRequest ?? IsFullscreen));

    /// <summary>Resizes the window (in a window, not full screen) before the next frame.</summary>
    public static void SetSize(int width, int height)
    {
        if (width < 320 || height < 180) return;
        _sizeRequest = (width, height);
        if (!HasWindow) { Width = width; Height = height; }
    }

    /// <summary>Moves the window before the next frame.</summary>
    public static void SetPosition(int x, int y)
    {
        _positionRequest = (x, y);
        if (!HasWindow) { X = x; Y = y; }
    }

    // ---- the host's side -------------------------------------------------------------------

    /// <summary>The host reports what the window is now (before each frame).</summary>
    public static void Report(bool hasWindow, bool fullscreen, bool focused, int width, int height, int x, int y)
    {
        HasWindow = hasWindow;
        IsFullscreen = fullscreen;
        IsFocused = focused;
        if (!fullscreen && width > 0 && height > 0)
        {
            Width = width;
            Height = height;
            X = x;
            Y = y;
        }
    }

    /// <summary>The host takes the pending requests (each once).</summary>
    public static (bool? Fullscreen, (int W, int H)? Size, (int X, int Y)? Position) TakeRequests()
    {
        var r = (_fullscreenRequest, _sizeRequest, _positionRequest);
        _fullscreenRequest = null;
        _sizeRequest = null;
        _positionRequest = null;
        return r;
    }

    /// <summary>Back to no window (a host that closed it; tests).</summary>
    public static void Reset()
    {
        HasWindow = false;
        IsFocused = true;
        IsFullscreen = false;
        _fullscreenRequest = null;
        _sizeRequest = null;
        _positionRequest = null;
    }
}
