using Frame;
using Quillorn.Engine.Input;

namespace Game.UI.Swipe;

/// <summary>
/// The scene's swipe service: owns a touch detector and runs it once a frame. While one lives, the
/// flight sticks lock their finger with it, so steering never reads as a swipe. Nothing in the game
/// listens to its taps and swipes yet; it is here for whatever wants them.
/// </summary>
public class SwipeController : Singleton<SwipeController>
{
    public ControllerData data = new() { m_sendTouches = true, m_calcVectorOnSend = true, m_useEightDirections = true, m_min_swipeLength = 60f };
    public InputGrid TouchGrid = new(3, 3);
    /// <summary>Named swipes, checked in order after each swipe. None are registered by the game.</summary>
    public readonly Dictionary<string, Condition> specialSwipes = new();
    public ISwiperDetector? swiper;

    private Action<int>? _lock, _unlock;

    /// <summary>A controller with the game's settings on a new object under <paramref name="parent"/>.</summary>
    public static SwipeController AddTo(Transform? parent)
    {
        var go = new GameObject("SwipeController");
        if (parent != null) go.transform.SetParent(parent, false);
        return go.AddComponent<SwipeController>();
    }

    protected override void Awake()
    {
        base.Awake();
        if (Instance != this) return;
        swiper = gameObject.AddComponent<ScreenTouchSwipeDetector>();
        _lock ??= LockFinger;
        _unlock ??= UnlockFinger;
        FlightLinks.LockSwipeFinger = _lock;
        FlightLinks.UnlockSwipeFinger = _unlock;
    }

    private void LockFinger(int id) => swiper?.LockInput(id);
    private void UnlockFinger(int id) => swiper?.UnlockInput(id);

    protected override void Update() => swiper?.Detect();

    protected override void OnDestroy()
    {
        if (FlightLinks.LockSwipeFinger == _lock) FlightLinks.LockSwipeFinger = static _ => { };
        if (FlightLinks.UnlockSwipeFinger == _unlock) FlightLinks.UnlockSwipeFinger = static _ => { };
    }
}

/// <summary>
/// Turns finished touches into taps and swipes: a finger's start is recorded when it touches down,
/// and when it lifts its travel decides a tap (shorter than the least swipe length) or a swipe.
/// Locked fingers are neither recorded nor evaluated. Every notification starts with an empty
/// listener, so raising it needs no test.
/// </summary>
public class ScreenTouchSwipeDetector : Behaviour, ISwiperDetector
{
    public SwipeController? parent;
    /// <summary>Locked finger ids; one id may stand here several times (each lock needs its unlock).</summary>
    public readonly List<int> input_locklist = new(4);
    /// <summary>Finger id → where and when it touched down.</summary>
    public readonly Dictionary<int, InputInfo> touchList = new(4);
    /// <summary>Where the touches come from; the engine's input when not set.</summary>
    public ITouchSource? touches;

    private event Action<sendTouchData> onTouch = delegate { };
    private event Action<sendSwipeData> onSwipe = delegate { };
    private event Action<string, sendSwipeData> onSpecialSwipe = delegate { };

    public bool initilizeComplete { get; private set; }
    public bool sendTouches { get; private set; }
    public bool continuingSwipe { get; private set; }
    public bool calcVectorOnSend { get; private set; }
    public bool useEightDirections { get; private set; }
    public float min_swipeLength { get; private set; }
    public InputGrid TouchGrid => parent?.TouchGrid ?? default;

    public void AddTouchListener(Action<sendTouchData> listener) => onTouch += listener;
    public void RemoveTouchListener(Action<sendTouchData> listener) => onTouch -= listener;
    public void AddSwipeListener(Action<sendSwipeData> listener) => onSwipe += listener;
    public void RemoveSwipeListener(Action<sendSwipeData> listener) => onSwipe -= listener;
    public void AddSpecialSwipeListener(Action<string, sendSwipeData> listener) => onSpecialSwipe += listener;
    public void RemoveSpecialSwipeListener(Action<string, sendSwipeData> listener) => onSpecialSwipe -= listener;

    protected override void Awake() => ReadSettings();

    public void ReadSettings()
    {
        parent = GetComponent<SwipeController>();
        if (parent == null) return;
        var d = parent.data;
        sendTouches = d.m_sendTouches;
        continuingSwipe = d.m_continuingSwipe;
        calcVectorOnSend = d.m_calcVectorOnSend;
        useEightDirections = d.m_useEightDirections;
        min_swipeLength = d.m_min_swipeLength;
        initilizeComplete = true;
    }

    public void LockInput(int id)
    {
        touchList.Remove(id);
        input_locklist.Add(id);
    }

    public void UnlockInput(int id) => input_locklist.Remove(id);

    private bool IsLocked(int id) => input_locklist.Contains(id);

    public void Detect()
    {
        if (!initilizeComplete) return;
        int count = touches?.TouchCount ?? EngineRuntime.Current.Input.touchCount;
        if (count == 0) return;
        var input = touches == null ? EngineRuntime.Current.Input : null;
        for (int i = 0; i < count; i++)
        {
            var t = input != null ? input.GetTouch(i) : touches!.GetTouch(i);
            if (t.phase != TouchPhase.Began || IsLocked(t.fingerId)) continue;
            touchList[t.fingerId] = new InputInfo(t.position, TouchGrid.Cell_ID(t.position), Time.time);
        }
        for (int i = 0; i < count; i++)
        {
            var t = input != null ? input.GetTouch(i) : touches!.GetTouch(i);
            if (t.phase is not (TouchPhase.Ended or TouchPhase.Canceled) || IsLocked(t.fingerId)) continue;
            if (!touchList.Remove(t.fingerId, out var start)) continue;
            Evaluate(start, t.position);
        }
    }

    private void Evaluate(in InputInfo start, Vector2 position)
    {
        float travel = Vector2.Distance(position, start.position);
        var grid = TouchGrid;
        if (travel < min_swipeLength)
        {
            if (sendTouches) onTouch(new sendTouchData { GridSize = grid.Size, Cell_ID = start.Cell_ID });
            return;
        }
        var swipe = new sendSwipeData
        {
            GridSize = grid.Size,
            startInfo = start,
            finishInfo = new InputInfo(position, grid.Cell_ID(position), Time.time),
            direction = Vector2.Zero,
            swipeDirection = SwipeDirection.Up,
        };
        if (calcVectorOnSend) swipe.GetOptional(useEightDirections);
        onSwipe(swipe);
        var special = parent?.specialSwipes;
        if (special == null || special.Count == 0) return;
        foreach (var (name, condition) in special)
            if (condition.Achieved(swipe)) onSpecialSwipe(name, swipe);
    }
}
