using System.Numerics;

namespace Quillorn.Engine.UI;

public enum InputButton { Left = 0, Right = 1, Middle = 2 }

public enum MoveDirection { Left = 0, Up = 1, Right = 2, Down = 3, None = 4 }

/// <summary>Data every UI event carries.</summary>
public class BaseEventData
{
    public EventSystem? eventSystem { get; internal set; }

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool used { get; private set; }

    public void Use() => used = true;

    internal void Reset() => used = false;

    public GameObject? selectedObject => eventSystem?.currentSelectedGameObject;
}

/// <summary>A navigation step (arrow keys, D-pad).</summary>
public sealed class AxisEventData : BaseEventData
{
    public MoveDirection moveDir { get; set; } = MoveDirection.None;
    public Vector2 moveVector { get; set; }
}

/// <summary>What the graphic raycast found under a pointer.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    public Graphic? graphic;
    public Canvas? canvas;
    public Vector2 screenPosition;
    /// <summary>0 for the top-most hit, growing downwards.</summary>
    public int depth;

    public readonly bool isValid => gameObject is not null;

    public void Clear() => this = default;
}

/// <summary>
/// One pointer: a finger (its finger id) or the mouse (finger 0). Positions are screen pixels with
/// the origin bottom-left and y up, like touches. The same object lives for as long as the pointer
/// is known, so handlers may keep a reference during a press.
/// </summary>
public sealed class PointerEventData : BaseEventData
{
    public int pointerId { get; internal set; }
    public Vector2 position { get; set; }
    public Vector2 delta { get; set; }
    public Vector2 pressPosition { get; set; }
    public InputButton button { get; set; }

    /// <summary>The object that received the pointer-down (and will get the pointer-up).</summary>
    public GameObject? pointerPress { get; set; }
    /// <summary>The object hit when the pointer went down, before looking for a handler.</summary>
    public GameObject? rawPointerPress { get; set; }
    /// <summary>The object under the pointer that received pointer-enter.</summary>
    public GameObject? pointerEnter { get; set; }
    /// <summary>The object that receives drag events during this press.</summary>
    public GameObject? pointerDrag { get; set; }

    public RaycastResult pointerCurrentRaycast { get; set; }
    public RaycastResult pointerPressRaycast { get; set; }

    public bool eligibleForClick { get; set; }
    public bool dragging { get; set; }
    public bool useDragThreshold { get; set; } = true;
    public int clickCount { get; set; }
    public float clickTime { get; set; }
    public Vector2 scrollDelta { get; set; }

    /// <summary>Whether the pointer is a finger or the mouse button is down.</summary>
    public bool pressed { get; internal set; }

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;

    public bool IsScrolling() => scrollDelta.LengthSquared() > 0f;

    // Book-keeping of the event system.
    internal int seenFrame;
    internal bool hoverOnly;

    public override string ToString() => $"pointer {pointerId} at {position} press={pointerPress?.name} enter={pointerEnter?.name}";
}

public interface IEventSystemHandler { }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(BaseEventData eventData); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(BaseEventData eventData); }
public interface IMoveHandler : IEventSystemHandler { void OnMove(AxisEventData eventData); }
public interface ISubmitHandler : IEventSystemHandler { void OnSubmit(BaseEventData eventData); }
public interface ICancelHandler : IEventSystemHandler { void OnCancel(BaseEventData eventData); }

/// <summary>
/// Sends UI events to the components of an object. A handler is a component implementing the
/// interface that is enabled (behaviours) on an object active in the hierarchy; a handler that
/// throws is logged and the others still get the event.
/// </summary>
public static class ExecuteEvents
{
    public static bool CanHandle<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        if (go is null || go.IsDestroyed || !go.activeInHierarchy) return false;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && IsLive(comps[i])) return true;
        return false;
    }

    /// <summary>The nearest object from <paramref name="go"/> upwards with a handler of <typeparamref name="T"/>.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        if (go is null || go.IsDestroyed) return null;
        for (var t = go.transform; t != null; t = t.parent)
            if (CanHandle<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    /// <summary>Calls <paramref name="f"/> on every handler of <typeparamref name="T"/> on <paramref name="go"/>; true if there was one.</summary>
    public static bool Execute<T, TData>(GameObject? go, TData data, Action<T, TData> f) where T : class, IEventSystemHandler
    {
        if (go is null || go.IsDestroyed || !go.activeInHierarchy) return false;
        var comps = go.Components;
        bool any = false;
        // Handlers may add or remove components; index by count at entry and re-check each one.
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            if (comps[i] is not T h || !IsLive(comps[i])) continue;
            any = true;
            try { f(h, data); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
        return any;
    }

    /// <summary>Executes on the nearest handler upwards; returns the object that handled it.</summary>
    public static GameObject? ExecuteHierarchy<T, TData>(GameObject? go, TData data, Action<T, TData> f) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(go);
        if (target is null) return null;
        Execute(target, data, f);
        return target;
    }

    private static bool IsLive(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.enabled);

    public static readonly Action<IPointerEnterHandler, PointerEventData> pointerEnterHandler = static (h, d) => h.OnPointerEnter(d);
    public static readonly Action<IPointerExitHandler, PointerEventData> pointerExitHandler = static (h, d) => h.OnPointerExit(d);
    public static readonly Action<IPointerDownHandler, PointerEventData> pointerDownHandler = static (h, d) => h.OnPointerDown(d);
    public static readonly Action<IPointerUpHandler, PointerEventData> pointerUpHandler = static (h, d) => h.OnPointerUp(d);
    public static readonly Action<IPointerClickHandler, PointerEventData> pointerClickHandler = static (h, d) => h.OnPointerClick(d);
    public static readonly Action<IInitializePotentialDragHandler, PointerEventData> initializePotentialDrag = static (h, d) => h.OnInitializePotentialDrag(d);
    public static readonly Action<IBeginDragHandler, PointerEventData> beginDragHandler = static (h, d) => h.OnBeginDrag(d);
    public static readonly Action<IDragHandler, PointerEventData> dragHandler = static (h, d) => h.OnDrag(d);
    public static readonly Action<IEndDragHandler, PointerEventData> endDragHandler = static (h, d) => h.OnEndDrag(d);
    public static readonly Action<IScrollHandler, PointerEventData> scrollHandler = static (h, d) => h.OnScroll(d);
    public static readonly Action<ISelectHandler, BaseEventData> selectHandler = static (h, d) => h.OnSelect(d);
    public static readonly Action<IDeselectHandler, BaseEventData> deselectHandler = static (h, d) => h.OnDeselect(d);
    public static readonly Action<IMoveHandler, AxisEventData> moveHandler = static (h, d) => h.OnMove(d);
    public static readonly Action<ISubmitHandler, BaseEventData> submitHandler = static (h, d) => h.OnSubmit(d);
    public static readonly Action<ICancelHandler, BaseEventData> cancelHandler = static (h, d) => h.OnCancel(d);
}
