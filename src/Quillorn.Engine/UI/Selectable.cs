/*
 * Gives UI controls their shared behaviour: pointer and selection state, a tint derived from it,
 * and directional navigation. Event handlers only record flags; currentSelectionState ranks them
 * on request, and the target graphic reads the resulting colour through ITintSource. OnEnable and
 * OnDisable keep a per-engine list of controls, which FindSelectable and FindFirst search by
 * screen rectangle. A move event picks a neighbour and hands it to the event system, whose select
 * and deselect callbacks then update hasSelection.
 */
using System.Numerics;

namespace Quillorn.Engine.UI;

/// <summary>The colours of a selectable's tint transition, multiplied into its target graphic's colour.</summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color selectedColor;
    public Color disabledColor;
    /// <summary>
    /// Scales all four channels of the chosen colour, alpha included. A block left at its default
    /// of 0 would tint the graphic to nothing, so start from defaultColorBlock.
    /// </summary>
    public float colorMultiplier;
    public float fadeDuration;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.White,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f),
        selectedColor = new Color(0.96f, 0.96f, 0.96f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}

/// <summary>How keyboard and gamepad navigation leaves a selectable.</summary>
public struct Navigation
{
    /// <summary>
    /// Horizontal and Vertical are bits and Automatic is both of them (1 | 2 = 3), which the
    /// FindSelectableOn methods test with a mask. Explicit has neither bit and must be checked
    /// separately.
    /// </summary>
    public enum Mode { None = 0, Horizontal = 1, Vertical = 2, Automatic = 3, Explicit = 4 }

    public Mode mode;
    /// <summary>
    /// The four links are read only in Explicit mode; there a null link means that no move happens
    /// in that direction.
    /// </summary>
    public Selectable? selectOnUp;
    public Selectable? selectOnDown;
    public Selectable? selectOnLeft;
    public Selectable? selectOnRight;

    public static Navigation defaultNavigation => new() { mode = Mode.Automatic };
}

/// <summary>
/// Base of the controls: it can be switched off (<see cref="interactable"/>, or by a canvas
/// group), tints its target graphic by state (normal, highlighted, pressed, selected, disabled),
/// and takes part in keyboard and gamepad navigation. The state is computed when it is drawn, so
/// a canvas group switched off makes every control in it look disabled at once.
/// </summary>
public class Selectable : Behaviour, ITintSource,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    ISelectHandler, IDeselectHandler, IMoveHandler
{
    public enum Transition { None = 0, ColorTint = 1 }

    public enum SelectionState { Normal = 0, Highlighted = 1, Pressed = 2, Selected = 3, Disabled = 4 }

    // Per engine, so a test's leftovers never show up in the next engine's navigation.
    private sealed class Registry { public readonly List<Selectable> List = new(); }
    /// <summary>
    /// Looked up through the current engine on each use, so do not keep the list in a static field.
    /// </summary>
    private static List<Selectable> All => EngineRuntime.Current.GetService(static () => new Registry()).List;

    private Graphic? _targetGraphic;
    private bool _interactable = true;

    /// <summary>
    /// A struct behind a property: to change one colour, copy the block, edit the copy and assign
    /// it back. The same goes for navigation.
    /// </summary>
    public ColorBlock colors { get; set; } = ColorBlock.defaultColorBlock;
    public Transition transition { get; set; } = Transition.ColorTint;
    public Navigation navigation { get; set; } = Navigation.defaultNavigation;

    public bool interactable { get => _interactable; set => _interactable = value; }

    /// <summary>The graphic the colour transition tints (defaults to the graphic on this object).</summary>
    public Graphic? targetGraphic
    {
        get => _targetGraphic;
        set
        {
            if (ReferenceEquals(_targetGraphic, value)) return;
            // The old graphic is released only if it still points here, since another control may
            // have taken it over in the meantime.
            if (_targetGraphic is not null && ReferenceEquals(_targetGraphic.tintSource, this)) _targetGraphic.tintSource = null;
            _targetGraphic = value;
            if (value is not null) value.tintSource = this;
        }
    }

    public RectTransform rectTransform => gameObject.GetRectTransform();

    protected bool isPointerInside { get; private set; }
    protected bool isPointerDown { get; private set; }
    protected bool hasSelection
    {
        get => _hasSelection;
        private set
        {
            _hasSelection = value;
            // Keeps the indicator in step with the selection, skipping a destroyed one and calling
            // SetActive only on a real change.
            if (focusIndicator is { IsDestroyed: false } f && f.activeSelf != value) f.SetActive(value);
        }
    }

    private bool _hasSelection;

    /// <summary>Shown while this control is selected, hidden otherwise: the visible keyboard and gamepad focus.</summary>
    public GameObject? focusIndicator { get; set; }

    /// <summary>Every enabled selectable, in the order they were enabled.</summary>
    public static IReadOnlyList<Selectable> allSelectablesArray => All;

    /// <summary>
    /// Adopts a graphic already on the object, through the property so that its tintSource is set
    /// too. A target chosen earlier is kept.
    /// </summary>
    internal override void OnAttached()
    {
        gameObject.GetRectTransform();
        if (_targetGraphic is null && gameObject.GetComponent<Graphic>() is { } g) targetGraphic = g;
    }

    protected internal override void Awake()
    {
        // A second try, for a graphic that was not yet on the object when OnAttached ran.
        if (_targetGraphic is null && gameObject.GetComponent<Graphic>() is { } g) targetGraphic = g;
    }

    protected internal override void OnEnable()
    {
        // The check keeps a control from being listed twice, which would make the searches weigh
        // it twice and leave an entry behind after one Remove.
        if (!All.Contains(this)) All.Add(this);
    }

    protected internal override void OnDisable()
    {
        All.Remove(this);
        // The pointer flags are cleared so that a control disabled while hovered or held does not
        // come back looking highlighted or pressed.
        isPointerDown = false;
        isPointerInside = false;
        // Gives up the event system's selection only if it is this object, so disabling one
        // control never deselects another. It uses the existing event system, if there is one.
        if (hasSelection && EventSystem.existing is { } es && ReferenceEquals(es.currentSelectedGameObject, gameObject)) es.SetSelectedGameObject(null);
        // Cleared here as well, which covers the case where the event system was absent or had
        // something else selected.
        hasSelection = false;
    }

    protected internal override void OnDestroy()
    {
        All.Remove(this);
        // Detaches the graphic, which may outlive this control, unless another tint source has
        // replaced this one.
        if (_targetGraphic is not null && ReferenceEquals(_targetGraphic.tintSource, this)) _targetGraphic.tintSource = null;
    }

    /// <summary>Interactable itself and allowed by every canvas group above.</summary>
    public virtual bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(transform);

    public bool IsActive() => isActiveAndEnabled;

    public SelectionState currentSelectionState
    {
        get
        {
            // The order of these checks is the priority. A control under the pointer that is also
            // selected shows Selected, and one held down stays Pressed even after the pointer
            // slides off, until the button is released.
            if (!IsInteractable()) return SelectionState.Disabled;
            if (isPointerDown) return SelectionState.Pressed;
            if (hasSelection) return SelectionState.Selected;
            if (isPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    Color ITintSource.CurrentTint
    {
        get
        {
            // White leaves the graphic's own colour unchanged, because the tint is multiplied into
            // it.
            if (transition != Transition.ColorTint || IsDestroyed || !enabled) return Color.White;
            var c = colors;
            var tint = currentSelectionState switch
            {
                SelectionState.Highlighted => c.highlightedColor,
                SelectionState.Pressed => c.pressedColor,
                SelectionState.Selected => c.selectedColor,
                SelectionState.Disabled => c.disabledColor,
                _ => c.normalColor,
            };
            float m = c.colorMultiplier;
            // Each channel is capped at 1: with a multiplier of 1.5, 0.78 becomes 1.17 and is cut
            // to 1, while an alpha of 0.5 becomes 0.75.
            return new Color(Math.Min(1, tint.r * m), Math.Min(1, tint.g * m), Math.Min(1, tint.b * m), Math.Min(1, tint.a * m));
        }
    }

    public virtual void Select()
    {
        // Does nothing without a current event system or while one is in the middle of changing
        // the selection, so a selection callback cannot start a nested change this way.
        if (EventSystem.current is { alreadySelecting: false } es) es.SetSelectedGameObject(gameObject);
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => isPointerInside = true;

    public virtual void OnPointerExit(PointerEventData eventData) => isPointerInside = false;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left) return;
        // A click takes the selection only when the control is usable and takes part in
        // navigation; mode None keeps it out of focus.
        if (IsInteractable() && navigation.mode != Navigation.Mode.None) eventData.eventSystem?.SetSelectedGameObject(gameObject);
        // Recorded even when the control is not interactable; the state still reads Disabled,
        // because that is checked first.
        isPointerDown = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left) return;
        isPointerDown = false;
    }

    public virtual void OnSelect(BaseEventData eventData) => hasSelection = true;

    public virtual void OnDeselect(BaseEventData eventData) => hasSelection = false;

    public virtual void OnMove(AxisEventData eventData)
    {
        // Goes through the virtual finders, so a derived control can redirect one direction
        // without replacing OnMove.
        var next = eventData.moveDir switch
        {
            MoveDirection.Left => FindSelectableOnLeft(),
            MoveDirection.Right => FindSelectableOnRight(),
            MoveDirection.Up => FindSelectableOnUp(),
            MoveDirection.Down => FindSelectableOnDown(),
            _ => null,
        };
        if (next is not null && eventData.eventSystem is { } es)
        {
            es.SetSelectedGameObject(next.gameObject);
            // Marked as used only when the selection was handed on; with no neighbour the event
            // stays unused.
            eventData.Use();
        }
    }

    /// <summary>
    /// Explicit returns the stored link without searching; otherwise the mode must contain the axis
    /// bit, and None yields null. The other three finders follow the same pattern, with up as
    /// positive Y.
    /// </summary>
    public virtual Selectable? FindSelectableOnLeft() =>
        navigation.mode == Navigation.Mode.Explicit ? navigation.selectOnLeft :
        (navigation.mode & Navigation.Mode.Horizontal) != 0 ? FindSelectable(new Vector2(-1, 0)) : null;

    public virtual Selectable? FindSelectableOnRight() =>
        navigation.mode == Navigation.Mode.Explicit ? navigation.selectOnRight :
        (navigation.mode & Navigation.Mode.Horizontal) != 0 ? FindSelectable(new Vector2(1, 0)) : null;

    public virtual Selectable? FindSelectableOnUp() =>
        navigation.mode == Navigation.Mode.Explicit ? navigation.selectOnUp :
        (navigation.mode & Navigation.Mode.Vertical) != 0 ? FindSelectable(new Vector2(0, 1)) : null;

    public virtual Selectable? FindSelectableOnDown() =>
        navigation.mode == Navigation.Mode.Explicit ? navigation.selectOnDown :
        (navigation.mode & Navigation.Mode.Vertical) != 0 ? FindSelectable(new Vector2(0, -1)) : null;

    /// <summary>
    /// The nearest other selectable in a screen direction: among those ahead of this one's edge,
    /// the best by distance along the direction over squared distance, so a close one slightly off
    /// the line beats a far one straight ahead.
    /// </summary>
    public Selectable? FindSelectable(Vector2 dir)
    {
        if (dir == Vector2.Zero) return null;
        dir = Vector2.Normalize(dir);
        // Measured from the edge facing the direction, not the centre, so the size of this control
        // does not count as distance.
        var from = EdgePoint(this, dir);
        Selectable? best = null;
        float bestScore = float.NegativeInfinity;
        for (int i = 0; i < All.Count; i++)
        {
            var s = All[i];
            if (ReferenceEquals(s, this) || !IsNavigable(s)) continue;
            var to = s.rectTransform.GetScreenRect().center - from;
            float dot = Vector2.Dot(dir, to);
            // Drops candidates whose centre lies level with or behind that edge, including ones
            // that overlap this control.
            if (dot <= 0) continue;
            // A candidate 100 straight ahead scores 100 / 10000 = 0.01, while one 50 ahead and 20
            // aside scores 50 / 2900, about 0.017, and wins. The floor avoids dividing by almost
            // nothing.
            float score = dot / MathF.Max(1e-4f, to.LengthSquared());
            // Strictly greater, so on equal scores the control enabled earlier wins.
            if (score > bestScore) { bestScore = score; best = s; }
        }
        return best;
    }

    /// <summary>
    /// The filter shared by both searches: alive, active, not opted out through mode None, and
    /// currently interactable.
    /// </summary>
    private static bool IsNavigable(Selectable s) =>
        !s.IsDestroyed && s.isActiveAndEnabled && s.navigation.mode != Navigation.Mode.None && s.IsInteractable();

    /// <summary>
    /// For a unit direction along an axis this is the middle of that side: a 100 by 40 rectangle
    /// centred at (200, 100) gives (250, 100) for (1, 0).
    /// </summary>
    private static Vector2 EdgePoint(Selectable s, Vector2 dir)
    {
        var r = s.rectTransform.GetScreenRect();
        return r.center + new Vector2(dir.X * r.width / 2, dir.Y * r.height / 2);
    }

    /// <summary>The top-left navigable selectable, where navigation starts when nothing is selected.</summary>
    internal static Selectable? FindFirst()
    {
        Selectable? best = null;
        Rect bestRect = default;
        for (int i = 0; i < All.Count; i++)
        {
            var s = All[i];
            if (!IsNavigable(s)) continue;
            var r = s.rectTransform.GetScreenRect();
            // A higher top edge wins; tops within half a unit count as the same row, where the
            // smaller left edge wins. Tops of 300 and 300.3 are thus compared by xMin, so tiny
            // layout differences do not decide the start.
            if (best is null || r.yMax > bestRect.yMax + 0.5f || (MathF.Abs(r.yMax - bestRect.yMax) <= 0.5f && r.xMin < bestRect.xMin))
            {
                best = s; bestRect = r;
            }
        }
        return best;
    }
}
