/*
 * Keeps a content rectangle positioned inside a view rectangle from drags, wheel steps and
 * leftover speed. The pointer handlers and LateUpdate write the content's anchored position; the
 * shared _viewBounds and _contentBounds, both in the view's local space, are refreshed by
 * UpdateBounds before CalculateOffset measures how far the content is out of place. OnBeginDrag
 * records the starting point, OnDrag places the content relative to it, and OnEndDrag leaves the
 * motion to LateUpdate. LateUpdate springs or glides the content, samples its speed during a drag,
 * and raises onValueChanged when the position differs from the one it last saw.
 */
using System.Numerics;

namespace Quillorn.Engine.UI;

/// <summary>
/// A scroll view: <see cref="content"/> moves inside <see cref="viewport"/> (clipped to it by a
/// <see cref="RectMask2D"/>), dragged by a pointer or the mouse wheel. Past the ends the content
/// either stops (Clamped), springs back (Elastic) or goes on (Unrestricted); released with speed
/// it glides on and slows down (inertia). Works on unscaled time, so a paused game still scrolls.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted = 0, Elastic = 1, Clamped = 2 }

    private RectTransform? _content, _viewport;
    /// <summary>
    /// _pointerStart is the press point in the view's local space and _contentStart the anchored
    /// position at that moment; both hold for one drag. _prevPosition is the anchored position last
    /// seen by LateUpdate, used for both the drag speed and change detection.
    /// </summary>
    private Vector2 _pointerStart, _contentStart, _prevPosition;
    /// <summary>
    /// In anchored-position units per second. It feeds the glide and also carries the spring's
    /// speed from one frame to the next.
    /// </summary>
    private Vector2 _velocity;
    private bool _dragging;
    /// <summary>
    /// False until LateUpdate has recorded a first position, so the starting position counts
    /// neither as a movement nor as a change to report.
    /// </summary>
    private bool _hasPrev;
    /// <summary>
    /// Snapshots that are only as fresh as the last UpdateBounds call; refresh them before reading,
    /// since the content or the view may have moved since.
    /// </summary>
    private Rect _viewBounds, _contentBounds;

    public RectTransform? content { get => _content; set => _content = value; }

    /// <summary>The visible window, clipped; this object's own rectangle (clipped too) when none is set.</summary>
    public RectTransform? viewport
    {
        get => _viewport;
        set
        {
            _viewport = value;
            if (value is not null && value.gameObject.GetComponent<RectMask2D>() is null) value.gameObject.AddComponent<RectMask2D>();
        }
    }

    public bool horizontal { get; set; } = true;
    public bool vertical { get; set; } = true;
    public MovementType movementType { get; set; } = MovementType.Elastic;
    /// <summary>Seconds-ish the elastic spring takes to pull the content back.</summary>
    public float elasticity { get; set; } = 0.1f;
    /// <summary>
    /// When off, a drag gathers no speed and a released content stops, but the elastic spring still
    /// pulls it back.
    /// </summary>
    public bool inertia { get; set; } = true;
    /// <summary>Share of the speed left after one second of gliding.</summary>
    public float decelerationRate { get; set; } = 0.135f;
    /// <summary>Canvas units per mouse-wheel notch.</summary>
    public float scrollSensitivity { get; set; } = 60f;

    public UIEvent<Vector2> onValueChanged { get; } = new();

    /// <summary>
    /// Setting a value starts a glide at the next LateUpdate, provided inertia is on and no drag is
    /// running.
    /// </summary>
    public Vector2 velocity { get => _velocity; set => _velocity = value; }

    /// <summary>A scroll rect with no viewport clips to its own rectangle.</summary>
    internal bool ClipsSelf => enabled && _viewport is null;

    /// <summary>
    /// Falls back to this object's own rectangle when the viewport is unset or already destroyed.
    /// </summary>
    private RectTransform ViewRect => _viewport is { IsDestroyed: false } v ? v : gameObject.GetRectTransform();

    /// <summary>
    /// Ends a drag in progress and drops the speed, so the content does not resume an old glide
    /// when enabled again.
    /// </summary>
    protected internal override void OnDisable()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    // ---- bounds ---------------------------------------------------------------------------

    private void UpdateBounds()
    {
        var view = ViewRect;
        _viewBounds = view.rect;
        if (_content is not { IsDestroyed: false } c) { _contentBounds = default; return; }
        Span<Vector2> corners = stackalloc Vector2[4];
        c.GetWorldCorners(corners);
        var toView = view.transform.WorldToLocal;
        // The box starts inverted so that the first corner replaces all four limits. Taking the
        // minimum and maximum over the four corners gives the enclosing upright box even when the
        // content is rotated or scaled against the view.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var p = Vector2.Transform(corners[i], toView);
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        // Content smaller than the view behaves as if it filled it, keeping its pivot's place.
        var pivot = c.pivot;
        float w = x1 - x0, h = y1 - y0;
        // The missing width is shared out by the pivot: with a view of 100 and a content of 60,
        // pivot 0 adds all 40 on the right, while pivot 0.5 adds 20 on each side. Afterwards the
        // content is never narrower than the view, so it cannot be short at both ends at once.
        if (w < _viewBounds.width) { float extra = _viewBounds.width - w; x0 -= extra * pivot.X; x1 += extra * (1 - pivot.X); }
        if (h < _viewBounds.height) { float extra = _viewBounds.height - h; y0 -= extra * pivot.Y; y1 += extra * (1 - pivot.Y); }
        _contentBounds = Rect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>How far the content must move (in view units) to be back within the view after moving by <paramref name="delta"/>.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted) return offset;
        var min = _contentBounds.min + delta;
        var max = _contentBounds.max + delta;
        if (horizontal)
        {
            // A gap at the low edge gives a negative offset, one at the high edge a positive one.
            // With a view of 0..100, a content of -20..180 and a delta of 50, the low edge lands
            // at 30 and the offset is -30.
            if (min.X > _viewBounds.xMin) offset.X = _viewBounds.xMin - min.X;
            else if (max.X < _viewBounds.xMax) offset.X = _viewBounds.xMax - max.X;
        }
        if (vertical)
        {
            if (max.Y < _viewBounds.yMax) offset.Y = _viewBounds.yMax - max.Y;
            else if (min.Y > _viewBounds.yMin) offset.Y = _viewBounds.yMin - min.Y;
        }
        return offset;
    }

    /// <summary>
    /// Writes the position for drags, wheel and motion. An axis that is switched off keeps its
    /// current value, an unchanged position is not written, and the bounds are refreshed after a
    /// write so they match the new place.
    /// </summary>
    private void SetContentAnchoredPosition(Vector2 position)
    {
        if (_content is not { IsDestroyed: false } c) return;
        var cur = c.anchoredPosition;
        if (!horizontal) position.X = cur.X;
        if (!vertical) position.Y = cur.Y;
        if (position == cur) return;
        c.anchoredPosition = position;
        UpdateBounds();
    }

    /// <summary>
    /// Turns a pull past the end into a smaller visible stretch that approaches the view size but
    /// never reaches it. A pull of 100 in a view of 200 gives (1 - 1 / 1.275) * 200, about 43. The
    /// sign follows the input, and the floor on viewSize avoids dividing by zero.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / MathF.Max(1e-3f, viewSize) + 1)) * viewSize * MathF.Sign(overStretching);

    // ---- pointer --------------------------------------------------------------------------

    public virtual void OnInitializePotentialDrag(PointerEventData e)
    {
        // A left press alone halts a glide, before any drag begins.
        if (e.button == InputButton.Left) _velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData e)
    {
        if (e.button != InputButton.Left || !isActiveAndEnabled || _content is null) return;
        UpdateBounds();
        // From the press point, so the content stays under the finger instead of losing the drag threshold.
        RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, e.pressPosition, null, out _pointerStart);
        _contentStart = _content.anchoredPosition;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEventData e)
    {
        if (!_dragging || e.button != InputButton.Left || !isActiveAndEnabled || _content is null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, e.position, null, out var local)) return;
        UpdateBounds();
        // Computed from the start of the drag and not from the previous event, so corrections at
        // the ends do not add up and the content returns under the pointer when it comes back.
        var position = _contentStart + (local - _pointerStart);
        // The bounds describe the content where it is now, so the offset is asked for the step
        // from there to the wanted position.
        var offset = CalculateOffset(position - _content.anchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            // Adding the offset put the content exactly at the end. The offset points back
            // inwards, so subtracting its damped form lets the content stretch outwards again by
            // that smaller amount.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, _viewBounds.width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, _viewBounds.height);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData e)
    {
        if (e.button != InputButton.Left) return;
        // The speed is kept here on purpose: LateUpdate uses it to glide once _dragging is false.
        _dragging = false;
    }

    public virtual void OnScroll(PointerEventData e)
    {
        if (!isActiveAndEnabled || _content is null) return;
        UpdateBounds();
        var delta = e.scrollDelta;
        delta.Y *= -1;
        // With a single scrolling axis, the stronger of the two wheel deltas drives it, so a
        // sideways wheel also moves a vertical list.
        if (vertical && !horizontal) { if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X; delta.X = 0; }
        if (horizontal && !vertical) { if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y; delta.Y = 0; }
        var position = _content.anchoredPosition + delta * scrollSensitivity;
        // Only Clamped is limited here; in Elastic mode the step may pass the end, and LateUpdate
        // then springs it back.
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - _content.anchoredPosition);
        SetContentAnchoredPosition(position);
        e.Use();
    }

    // ---- motion ---------------------------------------------------------------------------

    protected internal override void LateUpdate()
    {
        if (_content is not { IsDestroyed: false } c) return;
        float dt = Time.unscaledDeltaTime;
        UpdateBounds();
        var offset = CalculateOffset(Vector2.Zero);
        // Skipped while dragging, when the pointer decides the position, and on a zero time step,
        // by which SmoothDamp could divide.
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero) && dt > 0)
        {
            var position = c.anchoredPosition;
            // Each axis is handled on its own, so one can spring back while the other still
            // glides.
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float pos = axis == 0 ? position.X : position.Y;
                float vel = axis == 0 ? _velocity.X : _velocity.Y;
                if (movementType == MovementType.Elastic && off != 0)
                {
                    pos = SmoothDamp(pos, pos + off, ref vel, elasticity, dt);
                    // Speeds under one unit per second are cut to zero, so the motion ends instead
                    // of creeping on.
                    if (MathF.Abs(vel) < 1) vel = 0;
                }
                else if (inertia)
                {
                    // The power makes the slowdown independent of the frame rate: at a rate of
                    // 0.135, a speed of 1000 drops to 135 after one second however many frames it
                    // took.
                    vel *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(vel) < 1) vel = 0;
                    pos += vel * dt;
                }
                else vel = 0;
                if (axis == 0) { position.X = pos; _velocity.X = vel; } else { position.Y = pos; _velocity.Y = vel; }
            }
            if (movementType == MovementType.Clamped)
            {
                // The content has not been moved yet, so the difference from its current position
                // is the step to be limited.
                offset = CalculateOffset(position - c.anchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }
        if (_dragging && inertia && dt > 0 && _hasPrev)
        {
            // Must run before _prevPosition is overwritten below. The blend weight is dt * 10,
            // about 0.16 for a 16 ms frame, which smooths jitter; holding the pointer still feeds
            // in zeros, so a release after a pause throws the content only weakly.
            var newVelocity = (c.anchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1, dt * 10));
        }
        var now = c.anchoredPosition;
        if (!_hasPrev || now != _prevPosition)
        {
            bool notify = _hasPrev;
            // Stored before the listeners run, so a listener that moves the content causes a new
            // report in a later frame, not a nested one.
            _prevPosition = now;
            _hasPrev = true;
            if (notify) onValueChanged.Invoke(normalizedPosition);
        }
    }

    // A critically damped spring, like the editor's smooth damp.
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // True when the step reached or passed the target from the side it started on; the output
        // then lands on the target and the speed becomes 0.
        if ((target - current > 0f) == (output > target)) { output = target; velocity = (output - target) / dt; }
        return output;
    }

    // ---- normalized position --------------------------------------------------------------

    /// <summary>0..1 per axis: (0, 0) shows the lower-left end of the content, (1, 1) the upper-right.</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }

    public float horizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(value, 0); }
    public float verticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(value, 1); }

    private float GetNormalized(int axis)
    {
        UpdateBounds();
        float cs = axis == 0 ? _contentBounds.width : _contentBounds.height;
        float vs = axis == 0 ? _viewBounds.width : _viewBounds.height;
        float cmin = axis == 0 ? _contentBounds.xMin : _contentBounds.yMin;
        float vmin = axis == 0 ? _viewBounds.xMin : _viewBounds.yMin;
        // Nothing is hidden on this axis, so a ratio would divide by about zero; the answer is
        // just one end or the other.
        if (cs <= vs + 1e-3f) return vmin > cmin ? 1f : 0f;
        // The hidden part before the view over the whole hidden length: content 300, view 100 and
        // a content edge 50 before the view's give 50 / 200 = 0.25. It is not clamped, so a
        // stretched content reads below 0 or above 1.
        return (vmin - cmin) / (cs - vs);
    }

    /// <summary>
    /// The inverse of GetNormalized: it finds where the content's low edge must lie and shifts the
    /// content by the difference. For 0.25 with 200 hidden, that edge goes 50 before the view's.
    /// NaN and infinity are ignored, values outside 0..1 are not clamped, and the axis moves even
    /// if its scrolling is switched off.
    /// </summary>
    private void SetNormalized(float value, int axis)
    {
        if (!float.IsFinite(value) || _content is not { IsDestroyed: false } c) return;
        UpdateBounds();
        float cs = axis == 0 ? _contentBounds.width : _contentBounds.height;
        float vs = axis == 0 ? _viewBounds.width : _viewBounds.height;
        float cmin = axis == 0 ? _contentBounds.xMin : _contentBounds.yMin;
        float vmin = axis == 0 ? _viewBounds.xMin : _viewBounds.yMin;
        float hidden = cs - vs;
        float wantMin = vmin - value * hidden;
        var pos = c.anchoredPosition;
        if (axis == 0) pos.X += wantMin - cmin; else pos.Y += wantMin - cmin;
        if (pos != c.anchoredPosition)
        {
            c.anchoredPosition = pos;
            // An actual jump cancels the glide, which would otherwise carry the content away from
            // the requested place.
            _velocity = Vector2.Zero;
        }
    }

    public void StopMovement() => _velocity = Vector2.Zero;
}
