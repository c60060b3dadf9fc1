/*
 * Turns clicks, drags, key moves and submits into state changes for push buttons, on/off switches
 * and sliders. The handlers change state only while the control is active and interactable, and
 * pass the work to one private step. In Toggle and Slider that step, Set, stores the new state,
 * updates the visuals and then raises onValueChanged, so listeners see a settled control. Toggle
 * and ToggleGroup call each other: a toggle going on tells its group, which switches the others
 * off through their own setters. That exchange relies on the new state being stored before the
 * group is told.
 */
using System.Numerics;

namespace Quillorn.Engine.UI;

/// <summary>A push button: a click or a submit raises <see cref="onClick"/> once.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public UIEvent onClick { get; } = new();

    /// <summary>
    /// Clicks and submits both end here, so one check keeps a disabled or non-interactable button
    /// from raising the event.
    /// </summary>
    private void Press()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left) return;
        Press();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Press();
}

/// <summary>
/// An on/off switch. Its <see cref="graphic"/> (the check mark) shows while it is on. In a
/// <see cref="ToggleGroup"/> at most one toggle is on, and exactly one unless the group allows
/// switching off.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    private bool _isOn;
    private ToggleGroup? _group;
    private Graphic? _graphic;

    public UIEvent<bool> onValueChanged { get; } = new();

    /// <summary>Shown while the toggle is on.</summary>
    public Graphic? graphic
    {
        get => _graphic;
        set { _graphic = value; ShowState(); }
    }

    public ToggleGroup? group
    {
        get => _group;
        set
        {
            if (ReferenceEquals(_group, value)) return;
            // Leave the old group before joining the new one, or both lists would count this
            // toggle.
            _group?.UnregisterToggle(this);
            _group = value;
            if (value is not null)
            {
                value.RegisterToggle(this);
                // A toggle that joins while on wins over the group's current choice: the others go
                // off and raise their events.
                if (_isOn) value.NotifyToggleOn(this);
            }
        }
    }

    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    /// <summary>
    /// Stores the state first, since the group reads it back. With A on and B switched on, B is
    /// stored as on, the group switches A off, and A stays off because AnyTogglesOn already finds
    /// B; A's event comes before B's. Switching off a lone A finds no toggle on, so A is put back
    /// on, before equals _isOn and no event is raised.
    /// </summary>
    private void Set(bool value, bool notify)
    {
        bool before = _isOn;
        _isOn = value;
        // A missing or inactive group imposes no rule, and the toggle just takes the value.
        if (_group is not null && _group.isActiveAndEnabled)
        {
            // In a group that must keep one on, the last toggle on cannot be switched off.
            if (_isOn || (!_group.AnyTogglesOn() && !_group.allowSwitchOff))
            {
                _isOn = true;
                _group.NotifyToggleOn(this, notify);
            }
        }
        ShowState();
        if (before != _isOn && notify) onValueChanged.Invoke(_isOn);
    }

    private void ShowState()
    {
        if (_graphic is not null) _graphic.crossFadeAlpha = _isOn ? 1f : 0f;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        ShowState();
    }

    protected internal override void OnDestroy()
    {
        // Disabling a toggle leaves it registered and still counted by AnyTogglesOn; destroying it
        // takes it off the list.
        _group?.UnregisterToggle(this);
        base.OnDestroy();
    }

    private void InternalToggle()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        isOn = !isOn;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left) return;
        InternalToggle();
    }

    public virtual void OnSubmit(BaseEventData eventData) => InternalToggle();
}

/// <summary>Keeps at most one of its toggles on (exactly one unless <see cref="allowSwitchOff"/>).</summary>
public class ToggleGroup : Behaviour
{
    /// <summary>
    /// Kept in order of registration, which decides the toggle that EnsureValidState keeps or
    /// switches on.
    /// </summary>
    private readonly List<Toggle> _toggles = new();

    public bool allowSwitchOff { get; set; }

    internal void RegisterToggle(Toggle t)
    {
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void UnregisterToggle(Toggle t) => _toggles.Remove(t);

    /// <summary>Switches every other toggle off because <paramref name="toggle"/> went on.</summary>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        // Indexing lets listeners add or remove toggles during the loop, where a foreach would
        // throw.
        for (int i = 0; i < _toggles.Count; i++)
        {
            var t = _toggles[i];
            if (ReferenceEquals(t, toggle) || !t.isOn) continue;
            if (sendCallback) t.isOn = false; else t.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn()
    {
        for (int i = 0; i < _toggles.Count; i++) if (_toggles[i].isOn) return true;
        return false;
    }

    /// <summary>
    /// Runs lazily: states are read as the caller enumerates, so switching toggles inside that loop
    /// affects what comes next.
    /// </summary>
    public IEnumerable<Toggle> ActiveToggles()
    {
        for (int i = 0; i < _toggles.Count; i++) if (_toggles[i].isOn) yield return _toggles[i];
    }

    public Toggle? GetFirstActiveToggle()
    {
        for (int i = 0; i < _toggles.Count; i++) if (_toggles[i].isOn) return _toggles[i];
        return null;
    }

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool old = allowSwitchOff;
        // With switching off forbidden, the last toggle would put itself back on in Toggle.Set.
        // The rule is lifted for the loop and restored even if an exception escapes.
        allowSwitchOff = true;
        try
        {
            for (int i = 0; i < _toggles.Count; i++)
            {
                if (sendCallback) _toggles[i].isOn = false; else _toggles[i].SetIsOnWithoutNotify(false);
            }
        }
        finally { allowSwitchOff = old; }
    }

    /// <summary>Fixes a group built with none or several toggles on.</summary>
    public void EnsureValidState()
    {
        if (!allowSwitchOff && !AnyTogglesOn() && _toggles.Count > 0) _toggles[0].isOn = true;
        // With several on, the first in the list stays on and the rest go off, whatever
        // allowSwitchOff says.
        var first = GetFirstActiveToggle();
        if (first is not null) NotifyToggleOn(first);
    }

    protected internal override void Start() => EnsureValidState();

    /// <summary>
    /// Toggles ignore an inactive group when they switch, so several may be on by the time it is
    /// enabled again.
    /// </summary>
    protected internal override void OnEnable() => EnsureValidState();
}

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, set by pressing or dragging
/// along the slider (pressing on the handle keeps the grab point) or with the arrow keys when
/// selected. <see cref="fillRect"/> stretches to the value and <see cref="handleRect"/> sits at it.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight = 0, RightToLeft = 1, BottomToTop = 2, TopToBottom = 3 }

    /// <summary>
    /// _min may exceed _max: Clamp orders them, and normalizedValue still runs from 0 at _min to 1
    /// at _max. With ends 10 and 0, a value of 2 is 0.8.
    /// </summary>
    private float _min, _max = 1f, _value;
    private bool _whole;
    private Direction _direction;
    private RectTransform? _fillRect, _handleRect;
    /// <summary>
    /// Where the handle was grabbed, relative to its centre; zero when the press missed the handle.
    /// </summary>
    private Vector2 _offset;

    public UIEvent<float> onValueChanged { get; } = new();

    public RectTransform? fillRect { get => _fillRect; set { _fillRect = value; UpdateVisuals(); } }
    public RectTransform? handleRect { get => _handleRect; set { _handleRect = value; UpdateVisuals(); } }
    public Direction direction { get => _direction; set { _direction = value; UpdateVisuals(); } }

    /// <summary>
    /// Moving an end re-clamps the value and may raise the event. From the defaults, minValue = 5
    /// gives the range 1..5 and moves the value from 0 to 1; maxValue = 10 then moves it to 5.
    /// </summary>
    public float minValue { get => _min; set { if (!float.IsFinite(value) || _min == value) return; _min = value; Set(_value, true); } }
    public float maxValue { get => _max; set { if (!float.IsFinite(value) || _max == value) return; _max = value; Set(_value, true); } }
    public bool wholeNumbers { get => _whole; set { if (_whole == value) return; _whole = value; Set(_value, true); } }

    public float value
    {
        get => _whole ? MathF.Round(_value) : _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    /// <summary>The value as 0..1 between the ends.</summary>
    public float normalizedValue
    {
        // Ends that coincide would mean dividing by zero, so the result is 0 there.
        get => MathF.Abs(_max - _min) < 1e-12f ? 0f : Math.Clamp((value - _min) / (_max - _min), 0f, 1f);
        set { if (float.IsFinite(value)) this.value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f); }
    }

    private float Clamp(float v)
    {
        // Math.Clamp throws when its lower bound is above the upper one, hence the ordering.
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (_whole) v = MathF.Round(v);
        return v;
    }

    private void Set(float v, bool notify)
    {
        if (!float.IsFinite(v)) return;
        float nv = Clamp(v);
        // An unchanged value still redraws, because a moved end shifts its position, but raises no
        // event.
        if (nv == _value) { UpdateVisuals(); return; }
        _value = nv;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(nv);
    }

    private int Axis => _direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    private bool Reversed => _direction is Direction.RightToLeft or Direction.TopToBottom;

    /// <summary>
    /// Moves anchors along the slider's axis and leaves the other axis alone. At 0.25 the fill
    /// spans 0 to 0.25 with the handle at 0.25; reversed, the fill spans 0.75 to 1 with the handle
    /// at 0.75.
    /// </summary>
    private void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = Axis;
        if (_fillRect is { IsDestroyed: false } f)
        {
            var amin = f.anchorMin; var amax = f.anchorMax;
            if (Reversed) { Set(ref amin, axis, 1 - n); Set(ref amax, axis, 1); }
            else { Set(ref amin, axis, 0); Set(ref amax, axis, n); }
            f.SetAnchors(amin, amax);
        }
        if (_handleRect is { IsDestroyed: false } h)
        {
            var amin = h.anchorMin; var amax = h.anchorMax;
            float p = Reversed ? 1 - n : n;
            Set(ref amin, axis, p); Set(ref amax, axis, p);
            h.SetAnchors(amin, amax);
        }
    }

    private static void Set(ref Vector2 v, int axis, float x) { if (axis == 0) v.X = x; else v.Y = x; }
    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    /// <summary>The rectangle a pointer position is measured against: the handle's or the fill's parent, else the slider.</summary>
    private RectTransform ClickRect()
    {
        // UpdateVisuals sets anchors, which are fractions of the parent, so the pointer must be
        // measured in the parent too.
        var p = _handleRect is { IsDestroyed: false } h ? h.parentRect : _fillRect is { IsDestroyed: false } f ? f.parentRect : null;
        return p ?? rectTransform;
    }

    private bool CanDrag(PointerEventData e) => isActiveAndEnabled && IsInteractable() && e.button == InputButton.Left;

    /// <summary>
    /// Converts the pointer to a fraction of the track. On a track 200 wide, a pointer 150 from the
    /// left edge with a grab offset of 10 gives 0.7, or 0.3 when reversed.
    /// </summary>
    private void UpdateDrag(PointerEventData e)
    {
        var rect = ClickRect();
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, e.position, null, out var local)) return;
        var r = rect.rect;
        local -= r.min;
        float size = Get(r.size, Axis);
        if (size <= 0) return;
        float t = Math.Clamp((Get(local - _offset, Axis)) / size, 0f, 1f);
        normalizedValue = Reversed ? 1 - t : t;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        if (!CanDrag(e)) return;
        base.OnPointerDown(e);
        // Clears the offset of the previous press, which would otherwise shift this one.
        _offset = Vector2.Zero;
        if (_handleRect is { IsDestroyed: false } h && RectTransformUtility.RectangleContainsScreenPoint(h, e.position, null))
        {
            // Grabbing the handle keeps it under the finger instead of jumping to its centre.
            RectTransformUtility.ScreenPointToLocalPointInRectangle(h, e.position, null, out var inHandle);
            _offset = inHandle - h.rect.center;
        }
        else UpdateDrag(e);
    }

    public virtual void OnDrag(PointerEventData e)
    {
        if (!CanDrag(e)) return;
        UpdateDrag(e);
    }

    /// <summary>
    /// Opts this press out of the drag threshold, so that small movements can move the slider too.
    /// </summary>
    public virtual void OnInitializePotentialDrag(PointerEventData e) => e.useDragThreshold = false;

    public override void OnMove(AxisEventData e)
    {
        if (!isActiveAndEnabled || !IsInteractable()) { base.OnMove(e); return; }
        // A tenth of the range per key press: 0.5 for a range of 0 to 5.
        float step = _whole ? 1f : (_max - _min) * 0.1f;
        int axis = Axis;
        bool along = axis == 0 ? e.moveDir is MoveDirection.Left or MoveDirection.Right : e.moveDir is MoveDirection.Up or MoveDirection.Down;
        if (!along) { base.OnMove(e); return; }
        bool increase = e.moveDir is MoveDirection.Right or MoveDirection.Up;
        // Keeps the handle moving the way the key points: on a right-to-left slider, Right lowers
        // the value.
        if (Reversed) increase = !increase;
        value = (_whole ? value : _value) + (increase ? step : -step);
        // The event counts as used even at an end of the range, where the value stays put.
        e.Use();
    }
}
