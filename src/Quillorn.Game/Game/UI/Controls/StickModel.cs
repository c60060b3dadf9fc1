using Quillorn.Engine.Input;
using AirParams = Game.Airplane.Params;

namespace Game.UI.Controls;

/// <summary>
/// The arithmetic of an on-screen stick, free of widgets so both sticks (the flight stick and the
/// free joystick) share it and tests can drive it with plain touch lists.
/// Screen points have their origin bottom-left, y up; the viewport is the screen scaled to 0..1;
/// knob offsets are in canvas units (viewport offset × canvas resolution).
/// </summary>
public sealed class StickModel
{
    /// <summary>Two screen points closer than this (squared) count as the same point.</summary>
    public const float SqrPointTolerance = 1e-10f;

    /// <summary>Finger that owns the stick; null when none.</summary>
    public int? TouchId { get; private set; }

    /// <summary>Screen point of the owning finger at the last accepted sample.</summary>
    public Vector2 LastTouchPoint { get; private set; }

    /// <summary>Stick origin (the base's centre) in viewport coordinates.</summary>
    public Vector2 ThresholdViewPortPosition { get; set; }

    /// <summary>Last finger offset from the origin in canvas units (not clamped).</summary>
    public Vector2 ThresholdTouchPosition { get; private set; }

    /// <summary>Canvas size that scales viewport offsets; (1920, 1080) until a canvas is known.</summary>
    public Vector2 Resolution { get; set; } = new(1920, 1080);

    /// <summary>Longest knob travel in canvas units; 100 until set-up.</summary>
    public float MaxModule { get; set; } = 100f;

    /// <summary>Squared capture radius around the knob centre, screen pixels; 25 until set-up.</summary>
    public float SqrTouchDelta { get; set; } = 25f;

    /// <summary>How far from the base centre the knob is drawn at most, canvas units.</summary>
    public float DrawnTravel { get; set; } = float.MaxValue;

    /// <summary>Where the knob at offset <paramref name="knob"/> is drawn: never with its disc outside the ring.</summary>
    public Vector2 Drawn(Vector2 knob) => ClampLength(knob, DrawnTravel);

    /// <summary>Knob offset from the base centre, canvas units (its anchored position).</summary>
    public Vector2 Knob { get; set; }

    /// <summary>Measures the stick from its widgets; with none, the knob travels 100 canvas units × the scale.</summary>
    public void Measure(IStickView? view, float touchModuleScale)
    {
        if (view == null)
        {
            MaxModule = touchModuleScale * 100f;
            DrawnTravel = MaxModule;
            return;
        }
        Resolution = view.CanvasSize;
        // The capture radius is a screen distance; the travel is in canvas units.
        Setup(touchModuleScale, view.BaseWidth, view.KnobScreenWidth);
        // The knob is drawn with its whole disc inside the ring: its centre goes at most the ring's
        // radius less its own (the knob's canvas size follows from the base's screen-to-canvas ratio).
        // Only the drawing is held in; the stick's own travel (and so the flight) is left as it is.
        DrawnTravel = MaxModule;
        if (view.BaseScreenWidth > 0f)
        {
            float knobRadius = view.KnobScreenWidth * view.BaseWidth / view.BaseScreenWidth * 0.5f;
            DrawnTravel = InsideRing(MaxModule, view.BaseWidth * 0.5f, knobRadius);
        }
        ThresholdViewPortPosition = ToViewport(view.BaseScreenCentre, view.ScreenSize);
    }

    /// <summary>Set-up from the widget sizes: the knob may travel <paramref name="touchModuleScale"/> of the base radius.</summary>
    public void Setup(float touchModuleScale, float baseWidth, float knobWidth)
    {
        MaxModule = touchModuleScale * baseWidth * 0.5f;
        float r = knobWidth * 0.5f;
        SqrTouchDelta = r * r;
    }

    /// <summary>How far the knob's centre may travel so that a knob of <paramref name="knobRadius"/> stays inside a ring of <paramref name="ringRadius"/>.</summary>
    public static float InsideRing(float travel, float ringRadius, float knobRadius) =>
        Math.Clamp(travel, 0f, MathF.Max(0f, ringRadius - knobRadius));

    /// <summary>
    /// Picks the finger that grabbed the knob: among touches that just began, the nearest one strictly
    /// inside the capture radius of <paramref name="knobScreenCentre"/>; the first wins a tie.
    /// Returns the finger, or null (and forgets the owner) when none qualifies.
    /// </summary>
    public int? Capture(IReadOnlyList<Touch> touches, Vector2 knobScreenCentre)
    {
        TouchId = null;
        float best = float.MaxValue;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.phase != TouchPhase.Began) continue;
            float d = Vector2.DistanceSquared(t.position, knobScreenCentre);
            if (d < SqrTouchDelta && d < best)
            {
                best = d;
                TouchId = t.fingerId;
            }
        }
        return TouchId;
    }

    /// <summary>
    /// Picks the finger that pressed the stick's ring: among touches that just began strictly inside
    /// <paramref name="sqrRadius"/> of <paramref name="centre"/>, the one nearest <paramref name="knobScreenCentre"/>;
    /// the first wins a tie. Returns the finger, or null (and forgets the owner) when none qualifies.
    /// </summary>
    public int? Capture(IReadOnlyList<Touch> touches, Vector2 centre, float sqrRadius, Vector2 knobScreenCentre)
    {
        TouchId = null;
        float best = float.MaxValue;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.phase != TouchPhase.Began || Vector2.DistanceSquared(t.position, centre) >= sqrRadius) continue;
            float d = Vector2.DistanceSquared(t.position, knobScreenCentre);
            if (d < best)
            {
                best = d;
                TouchId = t.fingerId;
            }
        }
        return TouchId;
    }

    /// <summary>Hands the stick to a finger directly (a desktop device that is not a touch).</summary>
    public void Own(int? fingerId) => TouchId = fingerId;

    public void Release() => TouchId = null;

    /// <summary>The owning finger's screen point while it began or moved this frame; null otherwise.</summary>
    public static Vector2? FindTouchPoint(IReadOnlyList<Touch> touches, int? fingerId)
    {
        if (fingerId is not int id) return null;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.fingerId != id) continue;
            return t.phase is TouchPhase.Began or TouchPhase.Moved ? t.position : null;
        }
        return null;
    }

    /// <summary>
    /// One sampling step with the owning finger at screen point <paramref name="p"/>: moves the knob
    /// (clamped to <see cref="MaxModule"/>) and turns <paramref name="direction"/> to the knob's
    /// direction when it differs by at least the input dead angle. Returns true when the direction changed.
    /// </summary>
    public bool Sample(Vector2 p, Vector2 screenSize, ref Vector2 direction)
    {
        // A minimised window reports no size: there is no screen to measure the finger on, so
        // keep the knob and the direction as they were (and take the finger afresh later).
        if (!(screenSize.X > 0f && screenSize.Y > 0f) || !float.IsFinite(p.X) || !float.IsFinite(p.Y)) return false;
        if (Vector2.DistanceSquared(p, LastTouchPoint) < SqrPointTolerance) return false;
        var viewport = ToViewport(p, screenSize);
        var v = viewport - ThresholdViewPortPosition;
        ThresholdTouchPosition = new Vector2(v.X * Resolution.X, v.Y * Resolution.Y);
        LastTouchPoint = p;
        Knob = ClampLength(ThresholdTouchPosition, MaxModule);
        return TryTurn(Knob, ref direction);
    }

    /// <summary>Screen pixels to viewport (0..1 across the screen).</summary>
    public static Vector2 ToViewport(Vector2 screen, Vector2 screenSize)
        => new(screenSize.X > 0 ? screen.X / screenSize.X : 0f, screenSize.Y > 0 ? screen.Y / screenSize.Y : 0f);

    public static Vector2 ClampLength(Vector2 v, float max)
    {
        float len = v.Length();
        return len > max && len > 0f ? v * (max / len) : v;
    }

    /// <summary>
    /// Turns <paramref name="direction"/> to <paramref name="k"/> normalised unless the angle between them
    /// is below the input dead angle (a zero <paramref name="k"/> counts as no angle; a zero
    /// <paramref name="direction"/> always turns).
    /// </summary>
    public static bool TryTurn(Vector2 k, ref Vector2 direction)
    {
        if (k.LengthSquared() < 1e-12f) return false;
        // A centred stick has no direction yet: any deflection gives it one. (Measuring an angle
        // against a zero vector would read 0 and the free joystick would never report a direction.)
        if (direction.LengthSquared() < 1e-12f)
        {
            direction = Vector2.Normalize(k);
            return true;
        }
        if (AngleDegrees(k, direction) < AirParams.Pitch.zeroInputAngle) return false;
        direction = Vector2.Normalize(k);
        return true;
    }

    /// <summary>Unsigned angle between two vectors in degrees, 0 when either is zero.</summary>
    public static float AngleDegrees(Vector2 a, Vector2 b)
    {
        float den = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (den < 1e-15f) return 0f;
        float c = Math.Clamp(Vector2.Dot(a, b) / den, -1f, 1f);
        return MathF.Acos(c) * (180f / MathF.PI);
    }
}
