using Quillorn.Engine.UI;

namespace Game.UI.Controls;

/// <summary>
/// A pointer-event area: the stick, the throttle dial and the hold-to-act buttons (fire, boost)
/// listen to its down / up / enter / exit; the tap buttons (flaps, gear, brakes, bomb) to its click.
/// Needs a graphic on the same object for the pointer to hit.
/// </summary>
public sealed class PointerArea : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    public readonly UIEvent<PointerEventData?> onDown = new();
    public readonly UIEvent<PointerEventData?> onUp = new();
    public readonly UIEvent<PointerEventData?> onEnter = new();
    public readonly UIEvent<PointerEventData?> onExit = new();
    public readonly UIEvent onClick = new();

    /// <summary>True between a pointer-down and its pointer-up.</summary>
    public bool IsHeld { get; private set; }

    public void OnPointerDown(PointerEventData eventData) { IsHeld = true; onDown.Invoke(eventData); }
    public void OnPointerUp(PointerEventData eventData) { IsHeld = false; onUp.Invoke(eventData); }
    public void OnPointerEnter(PointerEventData eventData) => onEnter.Invoke(eventData);
    public void OnPointerExit(PointerEventData eventData) => onExit.Invoke(eventData);
    public void OnPointerClick(PointerEventData eventData) => onClick.Invoke();

    /// <summary>The same as a pointer press and release, for scripts and tests.</summary>
    public void SimulateDown() { IsHeld = true; onDown.Invoke(null); }
    public void SimulateUp() { IsHeld = false; onUp.Invoke(null); }
    public void SimulateClick() => onClick.Invoke();
}

/// <summary>The stick as its widgets place it on an overlay canvas.</summary>
public sealed class RectStickView : IStickView
{
    private readonly Canvas _canvas;
    private readonly RectTransform _base;
    private readonly RectTransform _knob;

    public RectStickView(Canvas canvas, RectTransform threshold, RectTransform touch)
    {
        _canvas = canvas;
        _base = threshold;
        _knob = touch;
    }

    public Vector2 CanvasSize => _canvas.size;
    public Vector2 ScreenSize => new(EngineRuntime.Current.Renderer.ScreenWidth, EngineRuntime.Current.Renderer.ScreenHeight);
    public Vector2 BaseScreenCentre => _base.GetScreenRect().center;
    public Vector2 KnobScreenCentre => _knob.GetScreenRect().center;
    public float KnobScreenWidth => _knob.GetScreenRect().width;
    public float BaseScreenWidth => _base.GetScreenRect().width;
    public float BaseWidth => _base.rect.width;
    public void PlaceKnob(Vector2 anchored) => _knob.anchoredPosition = anchored;
}
