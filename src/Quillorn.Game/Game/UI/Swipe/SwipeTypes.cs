using Quillorn.Engine.Input;

namespace Game.UI.Swipe;

/// <summary>The eight classes a swipe falls into (four of them when the detector uses four).</summary>
public enum SwipeDirection
{
    Up = 0,
    UpRight = 1,
    Rigth = 2,
    DownRight = 3,
    Down = 4,
    DownLeft = 5,
    Left = 6,
    UpLeft = 7,
}

/// <summary>The detector's settings, as a scene sets them.</summary>
public struct ControllerData
{
    /// <summary>Kept for the scene's sake: touch detection runs the same either way.</summary>
    public bool m_enableOnPC;
    /// <summary>Publish taps.</summary>
    public bool m_sendTouches;
    /// <summary>Copied into the detector; detection does not depend on it.</summary>
    public bool m_continuingSwipe;
    /// <summary>Fill in direction, length, duration and class of each swipe.</summary>
    public bool m_calcVectorOnSend;
    /// <summary>Eight direction classes instead of four.</summary>
    public bool m_useEightDirections;
    /// <summary>Shortest travel, screen pixels, that is a swipe; a shorter touch is a tap.</summary>
    public float m_min_swipeLength;
}

/// <summary>A coarse grid over the screen; cells are numbered row by row from the top-left.</summary>
public struct InputGrid
{
    public uint rows;
    public uint cols;

    private static (int width, int height, int refreshRate) _screeSize;

    /// <summary>The screen's size, read once: the first read while it is empty takes the screen's current size.</summary>
    public static (int width, int height, int refreshRate) ScreeSize
    {
        get
        {
            if (_screeSize == default && EngineRuntime.HasCurrent)
            {
                var input = EngineRuntime.Current.Input;
                _screeSize = (input.ScreenWidth, input.ScreenHeight, 60);
            }
            return _screeSize;
        }
        set => _screeSize = value;
    }

    public InputGrid(uint rows, uint cols)
    {
        this.rows = rows;
        this.cols = cols;
    }

    /// <summary>[rows, cols], a new array each call (it travels with a notification).</summary>
    public readonly uint[] Size => [rows, cols];

    public readonly uint Cell_ID(uint row, uint col) => col + row * cols;

    /// <summary>The cell under a screen position (pixels, origin bottom-left).</summary>
    /// <exception cref="InvalidOperationException">The grid has no rows or no columns.</exception>
    public readonly uint Cell_ID(Vector2 position)
    {
        if (rows == 0 || cols == 0)
            throw new InvalidOperationException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Input Grid is not filled! [{0};{1}]", rows, cols));
        var screen = ScreeSize;
        float cellWidth = screen.width / (int)cols;
        float cellHeight = screen.height / (int)rows;
        uint c = cellWidth > 0 ? (uint)Math.Max(0f, position.X / cellWidth) : 0;
        uint r = cellHeight > 0 ? (uint)Math.Max(0f, position.Y / cellHeight) : 0;
        // Screen y grows upward, so the top row is row 0. A touch on the far edge stays in the last cell.
        c = Math.Min(c, cols - 1);
        r = Math.Min(r, rows - 1);
        return c + cols * (rows - 1 - r);
    }
}

/// <summary>Where and when a touch was.</summary>
public struct InputInfo
{
    public Vector2 position;
    public uint Cell_ID;
    public float time;

    public InputInfo(Vector2 position, uint cellId, float time)
    {
        this.position = position;
        Cell_ID = cellId;
        this.time = time;
    }
}

/// <summary>A tap: the grid and the cell it began in.</summary>
public struct sendTouchData
{
    public uint[] GridSize;
    public uint Cell_ID;
}

/// <summary>A swipe from its start to its finish.</summary>
public struct sendSwipeData
{
    public uint[] GridSize;
    public InputInfo startInfo;
    public InputInfo finishInfo;
    public Vector2 direction;
    public SwipeDirection swipeDirection;
    public float Length;
    public float deltaTime;

    /// <summary>Fills direction, length, duration and class from the start and finish.</summary>
    public void GetOptional(bool useEightDirections)
    {
        var d = finishInfo.position - startInfo.position;
        Length = d.Length();
        direction = Length > 0f ? d / Length : Vector2.Zero;
        deltaTime = finishInfo.time - startInfo.time;
        GetSwipeDirection(useEightDirections);
    }

    /// <summary>Classifies the stored direction again, keeps and returns the class.</summary>
    public SwipeDirection GetSwipeDirection(bool useEightDirections) => swipeDirection = Extensions.GetSwipeDirection(direction, useEightDirections);
}

/// <summary>A rule for a named swipe: a least length, and/or allowed finish cells per start cell.</summary>
public struct Condition
{
    public bool checkLength;
    public float minLentgh;
    public bool checkGrid;
    public Dictionary<uint, uint[]>? cell_dependece;

    public void SetLength(float length)
    {
        checkLength = true;
        minLentgh = length;
    }

    public void SetCellDependences(Dictionary<uint, uint[]> dependences)
    {
        checkGrid = true;
        cell_dependece = dependences;
    }

    public readonly bool Achieved(in sendSwipeData swipe)
    {
        if (checkLength)
        {
            // A swipe sent without its vector has length 0: measure it here.
            float length = swipe.Length != 0f ? swipe.Length : Vector2.Distance(swipe.finishInfo.position, swipe.startInfo.position);
            if (minLentgh > length) return false;
        }
        if (checkGrid)
        {
            if (cell_dependece == null || !cell_dependece.TryGetValue(swipe.startInfo.Cell_ID, out var finishes)) return false;
            return Array.IndexOf(finishes, swipe.finishInfo.Cell_ID) >= 0;
        }
        return true;
    }
}

public static class Extensions
{
    /// <summary>The class of a direction: the signed angle from screen right, counter-clockwise positive; the first matching band wins.</summary>
    public static SwipeDirection GetSwipeDirection(Vector2 vector, bool useEightDirections)
    {
        float a = MathF.Atan2(vector.Y, vector.X) * (180f / MathF.PI);
        if (useEightDirections)
        {
            if (a is >= 67.5f and <= 112.5f) return SwipeDirection.Up;
            if (a is >= 22.5f and <= 67.5f) return SwipeDirection.UpRight;
            if (a is >= -22.5f and <= 22.5f) return SwipeDirection.Rigth;
            if (a is >= -67.5f and <= -22.5f) return SwipeDirection.DownRight;
            if (a is >= -112.5f and <= -67.5f) return SwipeDirection.Down;
            if (a is >= -157.5f and <= -112.5f) return SwipeDirection.DownLeft;
            if (a is >= 112.5f and <= 157.5f) return SwipeDirection.UpLeft;
            return SwipeDirection.Left;
        }
        if (a is >= 45f and <= 135f) return SwipeDirection.Up;
        if (a is >= -45f and <= 45f) return SwipeDirection.Rigth;
        if (a is >= -135f and <= -45f) return SwipeDirection.Down;
        return SwipeDirection.Left;
    }
}

/// <summary>What a swipe detector offers its listeners and the controls that lock fingers.</summary>
public interface ISwiperDetector
{
    void AddTouchListener(Action<sendTouchData> listener);
    void RemoveTouchListener(Action<sendTouchData> listener);
    void AddSwipeListener(Action<sendSwipeData> listener);
    void RemoveSwipeListener(Action<sendSwipeData> listener);
    void AddSpecialSwipeListener(Action<string, sendSwipeData> listener);
    void RemoveSpecialSwipeListener(Action<string, sendSwipeData> listener);
    bool initilizeComplete { get; }
    bool sendTouches { get; }
    bool continuingSwipe { get; }
    bool calcVectorOnSend { get; }
    bool useEightDirections { get; }
    float min_swipeLength { get; }
    InputGrid TouchGrid { get; }
    void ReadSettings();
    void LockInput(int id);
    void UnlockInput(int id);
    void Detect();
}

/// <summary>The touches a detector reads each frame (the engine's, or a test's).</summary>
public interface ITouchSource
{
    int TouchCount { get; }
    Touch GetTouch(int index);
}
