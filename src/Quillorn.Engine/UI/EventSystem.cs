using System.Numerics;
using Quillorn.Engine.Input;

namespace Quillorn.Engine.UI;

/// <summary>
/// Turns pointers and keys into UI events, once per frame (in its Update). One per engine: the
/// first canvas creates it on a surviving object, and <see cref="current"/> makes one on demand.
///
/// Pointers: every touch is its own pointer, keyed by finger id, so one finger can hold the stick
/// while another holds the fire button; the mouse is finger 0 and also hovers with no button
/// down. Each frame a pointer is raycast against the graphics with <c>raycastTarget</c>, top-most
/// first (canvases by descending sorting order, later siblings before earlier ones, children
/// before parents), skipping subtrees whose canvas groups do not block raycasts and points
/// outside a <see cref="RectMask2D"/>. The hit object and its parents get enter / exit; a press
/// goes to the nearest pointer-down handler upwards (or click handler), the release goes to that
/// same object, and a click follows only when the release is over the object that got the press.
/// Drags start once the pointer has moved <see cref="pixelDragThreshold"/> pixels.
///
/// Navigation: arrow keys or the D-pad move the selection to the nearest selectable in that
/// direction; Enter or the gamepad's lower face button submit (not Space: the game flies with it); Escape or the right face
/// button cancel. <see cref="sendNavigationEvents"/> switches all of it off (flight, where those
/// keys steer the game).
/// </summary>
public sealed class EventSystem : Behaviour
{
    private static EventSystem? _current;
    private static EngineRuntime? _currentRuntime;

    private readonly List<PointerEventData> _pointers = new(8);
    private readonly Stack<PointerEventData> _pool = new();
    private readonly AxisEventData _axis = new();
    private readonly BaseEventData _base = new();
    private GameObject? _selected;
    private bool _selecting;
    private int _frame;

    /// <summary>The event system of the running engine, created if there is none yet.</summary>
    public static EventSystem current
    {
        get
        {
            var rt = EngineRuntime.Current;
            if (_current is null || _current.IsDestroyed || !ReferenceEquals(_currentRuntime, rt))
            {
                var go = new GameObject("EventSystem");
                _currentRuntime = rt;
                _current = go.AddComponent<EventSystem>();
                DontDestroyOnLoad(go);
            }
            return _current;
        }
    }

    /// <summary>The current event system if one exists, without creating one.</summary>
    public static EventSystem? existing =>
        _current is not null && !_current.IsDestroyed && EngineRuntime.HasCurrent && ReferenceEquals(_currentRuntime, EngineRuntime.Current) ? _current : null;

    /// <summary>Pixels a pressed pointer must move before a drag begins.</summary>
    public int pixelDragThreshold { get; set; } = 10;

    public bool sendNavigationEvents { get; set; } = true;

    /// <summary>Selected when navigation starts with nothing selected.</summary>
    public GameObject? firstSelectedGameObject { get; set; }

    public GameObject? currentSelectedGameObject => _selected is { IsDestroyed: false } ? _selected : null;

    public bool alreadySelecting => _selecting;

    protected internal override void Awake()
    {
        if (existing == null)
        {
            _current = this;
            _currentRuntime = EngineRuntime.Current;
        }
    }

    protected internal override void OnDestroy()
    {
        if (ReferenceEquals(_current, this)) { _current = null; _currentRuntime = null; }
    }

    protected internal override void Update()
    {
        if (!ReferenceEquals(existing, this)) return;
        Process();
    }

    /// <summary>One step: pointers, then navigation. Normally run by Update once per frame.</summary>
    public void Process()
    {
        _frame++;
        var input = EngineRuntime.Current.Input;
        ProcessPointers(input);
        ProcessNavigation(input);
    }

    // ---- pointers -------------------------------------------------------------------------

    private bool IsMouseFinger(InputState input, int fingerId) => fingerId == 0 && input.mousePresent && !input.touchSupported;

    private void ProcessPointers(InputState input)
    {
        var touches = input.touches;
        bool fingerZero = false;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.fingerId == 0) fingerZero = true;
            var pd = GetPointer(t.fingerId, out bool isNew);
            pd.seenFrame = _frame;
            pd.hoverOnly = false;
            ProcessTouch(input, pd, t, isNew);
        }

        if (input.mousePresent && !fingerZero)
        {
            var pd = GetPointer(0, out bool isNew);
            pd.seenFrame = _frame;
            pd.hoverOnly = true;
            Move(pd, input.mousePosition, isNew);
            Raycast(pd);
            HandleEnterExit(pd, pd.pointerCurrentRaycast.gameObject);
            if (pd.pressed) Release(pd, cancelled: true);
        }

        if (input.mousePresent && input.mouseWheel != 0 && FindPointer(0) is { } mouse)
        {
            mouse.scrollDelta = new Vector2(0, input.mouseWheel);
            ExecuteEvents.ExecuteHierarchy(mouse.pointerCurrentRaycast.gameObject, mouse, ExecuteEvents.scrollHandler);
            mouse.scrollDelta = Vector2.Zero;
        }

        // Fingers that vanished without an end: release them quietly and forget them.
        for (int i = _pointers.Count - 1; i >= 0; i--)
        {
            var pd = _pointers[i];
            if (pd.seenFrame == _frame) continue;
            if (pd.pressed) Release(pd, cancelled: true);
            HandleEnterExit(pd, null);
            _pointers.RemoveAt(i);
            _pool.Push(pd);
        }
    }

    private void ProcessTouch(InputState input, PointerEventData pd, Touch t, bool isNew)
    {
        Move(pd, t.position, isNew);
        Raycast(pd);
        var hit = pd.pointerCurrentRaycast.gameObject;
        switch (t.phase)
        {
            case TouchPhase.Began:
                if (pd.pressed) Release(pd, cancelled: true);
                HandleEnterExit(pd, hit);
                Press(pd);
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                HandleEnterExit(pd, hit);
                // Went down and up between two frames: still a tap.
                if (!pd.pressed && t.phase == TouchPhase.Ended) Press(pd);
                else ProcessDrag(pd);
                if (pd.pressed) Release(pd, cancelled: t.phase == TouchPhase.Canceled);
                // A lifted finger leaves whatever it was over; the mouse stays and keeps hovering.
                if (!IsMouseFinger(input, t.fingerId)) HandleEnterExit(pd, null);
                break;
            default:
                HandleEnterExit(pd, hit);
                ProcessDrag(pd);
                break;
        }
    }

    private static void Move(PointerEventData pd, Vector2 position, bool isNew)
    {
        pd.delta = isNew ? Vector2.Zero : position - pd.position;
        pd.position = position;
    }

    private void Raycast(PointerEventData pd)
    {
        Raycast(pd.position, out var hit);
        pd.pointerCurrentRaycast = hit;
    }

    private void Press(PointerEventData pd)
    {
        pd.Reset();
        pd.pressed = true;
        pd.eligibleForClick = true;
        pd.dragging = false;
        pd.useDragThreshold = true;
        pd.button = InputButton.Left;
        pd.pressPosition = pd.position;
        pd.pointerPressRaycast = pd.pointerCurrentRaycast;
        var hit = pd.pointerCurrentRaycast.gameObject;

        // Pressing somewhere that cannot be selected drops the selection.
        var selectable = ExecuteEvents.GetEventHandler<ISelectHandler>(hit);
        if (!ReferenceEquals(selectable, currentSelectedGameObject)) SetSelectedGameObject(null);

        var pressed = ExecuteEvents.ExecuteHierarchy(hit, pd, ExecuteEvents.pointerDownHandler)
                      ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        float now = Time.unscaledTime;
        if (pressed is not null && ReferenceEquals(pressed, pd.pointerPress) && now - pd.clickTime < 0.3f) pd.clickCount++;
        else pd.clickCount = 1;
        pd.clickTime = now;
        pd.pointerPress = pressed;
        pd.rawPointerPress = hit;
        pd.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit);
        if (pd.pointerDrag is not null) ExecuteEvents.Execute(pd.pointerDrag, pd, ExecuteEvents.initializePotentialDrag);
    }

    private void Release(PointerEventData pd, bool cancelled)
    {
        var press = pd.pointerPress;
        ExecuteEvents.Execute(press, pd, ExecuteEvents.pointerUpHandler);
        var clickTarget = ExecuteEvents.GetEventHandler<IPointerClickHandler>(pd.pointerCurrentRaycast.gameObject);
        if (!cancelled && pd.eligibleForClick && press is { IsDestroyed: false } && ReferenceEquals(press, clickTarget))
            ExecuteEvents.Execute(press, pd, ExecuteEvents.pointerClickHandler);
        if (pd.dragging && pd.pointerDrag is not null) ExecuteEvents.Execute(pd.pointerDrag, pd, ExecuteEvents.endDragHandler);
        pd.pressed = false;
        pd.eligibleForClick = false;
        pd.dragging = false;
        pd.pointerPress = null;
        pd.rawPointerPress = null;
        pd.pointerDrag = null;
    }

    private void ProcessDrag(PointerEventData pd)
    {
        if (!pd.pressed || pd.pointerDrag is null || pd.pointerDrag.IsDestroyed) return;
        if (!pd.dragging)
        {
            float thr = pixelDragThreshold;
            if (pd.useDragThreshold && Vector2.DistanceSquared(pd.position, pd.pressPosition) < thr * thr) return;
            ExecuteEvents.Execute(pd.pointerDrag, pd, ExecuteEvents.beginDragHandler);
            pd.dragging = true;
        }
        if (pd.delta == Vector2.Zero) return;
        if (pd.pointerPress is not null && !ReferenceEquals(pd.pointerPress, pd.pointerDrag))
        {
            // The drag takes over: whatever was pressed lets go and will not be clicked.
            ExecuteEvents.Execute(pd.pointerPress, pd, ExecuteEvents.pointerUpHandler);
            pd.eligibleForClick = false;
            pd.pointerPress = null;
            pd.rawPointerPress = null;
        }
        ExecuteEvents.Execute(pd.pointerDrag, pd, ExecuteEvents.dragHandler);
    }

    private static void HandleEnterExit(PointerEventData pd, GameObject? target)
    {
        var old = pd.pointerEnter;
        if (old is not null && old.IsDestroyed) old = null;
        if (target is not null && target.IsDestroyed) target = null;
        if (ReferenceEquals(old, target)) { pd.pointerEnter = target; return; }
        var common = CommonRoot(old, target);
        if (old is not null)
            for (var t = old.transform; t != null && !ReferenceEquals(t.gameObject, common); t = t.parent)
                ExecuteEvents.Execute(t.gameObject, pd, ExecuteEvents.pointerExitHandler);
        pd.pointerEnter = target;
        if (target is not null)
            for (var t = target.transform; t != null && !ReferenceEquals(t.gameObject, common); t = t.parent)
                ExecuteEvents.Execute(t.gameObject, pd, ExecuteEvents.pointerEnterHandler);
    }

    private static GameObject? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a is null || b is null) return null;
        for (var x = a.transform; x != null; x = x.parent)
            for (var y = b.transform; y != null; y = y.parent)
                if (ReferenceEquals(x, y)) return x.gameObject;
        return null;
    }

    private PointerEventData GetPointer(int id, out bool isNew)
    {
        var found = FindPointer(id);
        if (found != null) { isNew = false; return found; }
        isNew = true;
        var pd = _pool.Count > 0 ? _pool.Pop() : new PointerEventData();
        pd.eventSystem = this;
        pd.pointerId = id;
        pd.position = pd.delta = pd.pressPosition = Vector2.Zero;
        pd.pointerPress = pd.rawPointerPress = pd.pointerEnter = pd.pointerDrag = null;
        pd.pointerCurrentRaycast = default;
        pd.pointerPressRaycast = default;
        pd.pressed = pd.dragging = pd.eligibleForClick = false;
        pd.clickCount = 0;
        pd.clickTime = float.NegativeInfinity;
        _pointers.Add(pd);
        return pd;
    }

    private PointerEventData? FindPointer(int id)
    {
        for (int i = 0; i < _pointers.Count; i++) if (_pointers[i].pointerId == id) return _pointers[i];
        return null;
    }

    /// <summary>The pointer with that id as of the last step, or null.</summary>
    public PointerEventData? GetPointerData(int pointerId) => FindPointer(pointerId);

    // ---- raycasts -------------------------------------------------------------------------

    /// <summary>The top-most raycast-target graphic under a screen point (pixels, origin bottom-left).</summary>
    public bool Raycast(Vector2 screenPosition, out RaycastResult result)
    {
        result = default;
        var pass = UIDrawPass.TryGet();
        if (pass == null) return false;
        pass.SortCanvases();
        var list = pass.Canvases;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var c = list[i];
            if (!UIDrawPass.IsDrawable(c)) continue;
            var rt = c.rectTransform;
            rt.Refresh();
            var parentWorld = c.transform.parent?.LocalToWorld ?? Matrix3x2.Identity;
            int depth = 0;
            if (RaycastNode(c.transform, rt, parentWorld, screenPosition, true, ref result, null, ref depth))
            {
                result.canvas = c;
                return true;
            }
        }
        return false;
    }

    /// <summary>Every raycast-target graphic under a screen point, top-most first.</summary>
    public void RaycastAll(Vector2 screenPosition, List<RaycastResult> results)
    {
        results.Clear();
        var pass = UIDrawPass.TryGet();
        if (pass == null) return;
        pass.SortCanvases();
        var list = pass.Canvases;
        int depth = 0;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var c = list[i];
            if (!UIDrawPass.IsDrawable(c)) continue;
            var rt = c.rectTransform;
            rt.Refresh();
            var parentWorld = c.transform.parent?.LocalToWorld ?? Matrix3x2.Identity;
            RaycastResult scratch = default;
            int before = results.Count;
            RaycastNode(c.transform, rt, parentWorld, screenPosition, true, ref scratch, results, ref depth);
            for (int k = before; k < results.Count; k++) { var r = results[k]; r.canvas = c; results[k] = r; }
        }
    }

    private static bool RaycastNode(Transform t, RectTransform? rt, Matrix3x2 parentWorld, Vector2 p, bool blocks,
        ref RaycastResult result, List<RaycastResult>? all, ref int depth)
    {
        var go = t.gameObject;
        var world = t.LocalMatrix * parentWorld;
        var comps = go.Components;
        bool masked = false, hasGraphic = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp.IsDestroyed) continue;
            if (comp is CanvasGroup g && g.enabled) blocks = g.ignoreParentGroups ? g.blocksRaycasts : blocks && g.blocksRaycasts;
            else if (rt != null && ((comp is RectMask2D m && m.enabled) || (comp is ScrollRect sr && sr.ClipsSelf))) masked = true;
            else if (comp is Graphic) hasGraphic = true;
        }
        Vector2 local = default;
        if (masked || hasGraphic)
        {
            if (!Matrix3x2.Invert(world, out var inv)) return false;
            local = Vector2.Transform(p, inv);
            if (masked && !rt!.CachedRect.Contains(local)) return false;
        }
        for (int i = t.childCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i);
            if (!child.gameObject.activeSelf) continue;
            var crt = child.gameObject.GetComponent<RectTransform>();
            crt?.RefreshSelf(rt);
            if (RaycastNode(child, crt, world, p, blocks, ref result, all, ref depth)) return true;
        }
        if (!blocks || !hasGraphic) return false;
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            if (comps[i] is not Graphic gr || gr.IsDestroyed || !gr.enabled || !gr.raycastTarget) continue;
            if (!gr.Raycast(local)) continue;
            var hit = new RaycastResult { gameObject = go, graphic = gr, screenPosition = p, depth = depth++ };
            if (all == null) { result = hit; return true; }
            all.Add(hit);
            break;
        }
        return false;
    }

    /// <summary>Is the pointer (a finger id; 0 is also the mouse) over a raycast-target graphic right now?</summary>
    public bool IsPointerOverUI(int pointerId = 0)
    {
        var input = EngineRuntime.Current.Input;
        var touches = input.touches;
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].fingerId == pointerId) return Raycast(touches[i].position, out _);
        if (pointerId == 0 && input.mousePresent) return Raycast(input.mousePosition, out _);
        return false;
    }

    public bool IsPointerOverGameObject(int pointerId = 0) => IsPointerOverUI(pointerId);

    // ---- selection and navigation ---------------------------------------------------------

    public void SetSelectedGameObject(GameObject? go)
    {
        if (_selecting) return;
        if (go is not null && go.IsDestroyed) go = null;
        if (ReferenceEquals(go, currentSelectedGameObject)) { _selected = go; return; }
        _selecting = true;
        try
        {
            var old = currentSelectedGameObject;
            _base.eventSystem = this;
            _base.Reset();
            ExecuteEvents.Execute(old, _base, ExecuteEvents.deselectHandler);
            _selected = go;
            _base.Reset();
            ExecuteEvents.Execute(go, _base, ExecuteEvents.selectHandler);
        }
        finally { _selecting = false; }
    }

    private void ProcessNavigation(InputState input)
    {
        if (!sendNavigationEvents) return;
        var sel = currentSelectedGameObject;
        if (sel is not null && !sel.activeInHierarchy) { sel = null; SetSelectedGameObject(null); }

        var dir = MoveDirection.None;
        if (input.GetKeyDown(Key.Left) || input.GetButtonDown(GamepadButton.DpadLeft)) dir = MoveDirection.Left;
        else if (input.GetKeyDown(Key.Right) || input.GetButtonDown(GamepadButton.DpadRight)) dir = MoveDirection.Right;
        else if (input.GetKeyDown(Key.Up) || input.GetButtonDown(GamepadButton.DpadUp)) dir = MoveDirection.Up;
        else if (input.GetKeyDown(Key.Down) || input.GetButtonDown(GamepadButton.DpadDown)) dir = MoveDirection.Down;

        if (dir != MoveDirection.None)
        {
            if (sel is null)
            {
                var first = firstSelectedGameObject is { IsDestroyed: false } f && f.activeInHierarchy ? f : Selectable.FindFirst()?.gameObject;
                if (first is not null) SetSelectedGameObject(first);
            }
            else
            {
                _axis.eventSystem = this;
                _axis.Reset();
                _axis.moveDir = dir;
                _axis.moveVector = DirectionVector(dir);
                ExecuteEvents.Execute(sel, _axis, ExecuteEvents.moveHandler);
            }
            return;
        }

        sel = currentSelectedGameObject;
        if (sel is null) return;
        _base.eventSystem = this;
        // Not Space: the flight fires with it, and a key either chooses or flies, never both.
        // Alt+Enter belongs to the window (full screen), not to the focused button.
        bool alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        if ((input.GetKeyDown(Key.Enter) && !alt) || input.GetButtonDown(GamepadButton.FaceDown))
        {
            _base.Reset();
            ExecuteEvents.Execute(sel, _base, ExecuteEvents.submitHandler);
        }
        else if (input.GetKeyDown(Key.Escape) || input.GetButtonDown(GamepadButton.FaceRight))
        {
            _base.Reset();
            ExecuteEvents.Execute(sel, _base, ExecuteEvents.cancelHandler);
        }
    }

    internal static Vector2 DirectionVector(MoveDirection d) => d switch
    {
        MoveDirection.Left => new Vector2(-1, 0),
        MoveDirection.Right => new Vector2(1, 0),
        MoveDirection.Up => new Vector2(0, 1),
        MoveDirection.Down => new Vector2(0, -1),
        _ => Vector2.Zero,
    };
}
