using Frame;

namespace Game.Modes.AirDefence;

/// <summary>
/// Moves the reticle: every 1/60 s by the stick's knob offset (canvas units) divided by
/// <see cref="divider"/>, then keeps it inside the screen less its margins (pixels), measured again
/// each tick so a resized window keeps the reticle on screen. The mouse and the scripted gunner put
/// it straight where they point (<see cref="MoveTo"/>).
/// </summary>
public class MoveAimSlow : Behaviour
{
    public const string MoveRoutine = "MoveAim";
    public const float Tick = 0.016666668f;

    /// <summary>Screen margins in pixels: [left, bottom] and [right, top].</summary>
    public Vector2 minClamp = new(40, 160), maxClamp = new(40, 60);
    public float divider = 110f;
    /// <summary>The knob's offset now, canvas units (the on-screen stick, or the keys and pad as a stick).</summary>
    public Func<Vector2> knob = static () => Vector2.Zero;

    private Vector2 _worldMin, _worldMax;
    private Action? _move;

    public Vector2 WorldMin => _worldMin;
    public Vector2 WorldMax => _worldMax;

    protected override void Start()
    {
        _move ??= Move;
        MeasureBounds();
        CancelInvoke(MoveRoutine);
        InvokeRepeating(MoveRoutine, _move, 0f, Tick);
    }

    /// <summary>The world rectangle the reticle may be in, from the camera and the margins.</summary>
    public void MeasureBounds()
    {
        var cam = Camera.main;
        if (cam == null) return;
        _worldMin = cam.ScreenToWorldPoint(new Vector2(minClamp.X, minClamp.Y));
        _worldMax = cam.ScreenToWorldPoint(new Vector2(cam.pixelWidth - maxClamp.X, cam.pixelHeight - maxClamp.Y));
        if (_worldMax.X < _worldMin.X) _worldMin.X = _worldMax.X = (_worldMin.X + _worldMax.X) / 2f;
        if (_worldMax.Y < _worldMin.Y) _worldMin.Y = _worldMax.Y = (_worldMin.Y + _worldMax.Y) / 2f;
    }

    public void Move()
    {
        MeasureBounds();
        var k = knob();
        var p = (Vector2)transform.position + new Vector2(k.X / divider, k.Y / divider);
        transform.position = Clamp(p);
    }

    /// <summary>Puts the reticle at <paramref name="world"/>, kept inside the bounds.</summary>
    public void MoveTo(Vector2 world) => transform.position = Clamp(world);

    public Vector2 Clamp(Vector2 p) => new(Math.Clamp(p.X, _worldMin.X, _worldMax.X), Math.Clamp(p.Y, _worldMin.Y, _worldMax.Y));
}
