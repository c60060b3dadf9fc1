using Frame;
using Game.Airplane.Controls;

namespace Game.Cameras;

/// <summary>Zooms out as the airplane speeds up: the view's half height by speed.</summary>
public sealed class CameraScaler
{
    /// <summary>Speed of full zoom-out, world units per second.</summary>
    public float deltaSpeed = 32f;
    public float minSize = 9f;
    public float maxSize = 13f;
    public float RatioSpeed { get; private set; }

    public float Invoke(float speed)
    {
        RatioSpeed = Math.Clamp(speed / deltaSpeed, 0f, 1f);
        return minSize + (maxSize - minSize) * RatioSpeed;
    }
}

/// <summary>
/// The flight camera: eases after the airplane instead of locking on, looks ahead along the
/// heading (further horizontally than vertically), zooms out with speed and keeps the ground in
/// the lower part of the view near the runway.
/// </summary>
public class CameraHandler : Behaviour, IUpdatable
{
    public CameraScaler scaler = new();
    /// <summary>Semi-axes of the look-ahead ellipse at full speed, world units.</summary>
    public float m_a = 7f, m_b = 2.5f;
    /// <summary>How quickly the view catches up (1/s).</summary>
    public float follow = 3.5f;
    public float zoomFollow = 1.2f;
    /// <summary>World height of the ground; the view's bottom never goes far below it.</summary>
    public float groundY;
    /// <summary>Share of the view below the centre that may show ground when flying low.</summary>
    public float groundShare = 0.65f;
    public Transform? Airplane;
    private Quillorn.Engine.Camera? _camera;
    private Vector2 _lookAhead;
    private bool _placed;

    protected override void Awake() => _camera = GetComponent<Quillorn.Engine.Camera>();

    public void IStartUpdate() => enabled = true;
    public void IStopUpdate() => enabled = false;

    private Transform? Target()
    {
        if (Airplane != null && Airplane) return Airplane;
        var c = MainAirplaneController.Instance;
        Airplane = c != null ? c.transform : null;
        return Airplane;
    }

    protected override void LateUpdate()
    {
        var t = Target();
        if (t == null || _camera == null) return;
        // The drawn (interpolated) pose, so the view never judders against the airplane.
        var pos = t.RenderMatrix.Translation;
        var body = t.GetComponent<Rigidbody2D>();
        var v = body != null ? body.velocity : Vector2.Zero;
        float speed = v.Length();
        float dt = Time.deltaTime;
        float k = 1f - MathF.Exp(-follow * dt);

        float ratio = Math.Clamp(speed / scaler.deltaSpeed, 0f, 1f);
        var dir = speed > 0.01f ? v / speed : Vector2.UnitX;
        var wantAhead = new Vector2(dir.X * m_a, dir.Y * m_b) * ratio;
        _lookAhead += (wantAhead - _lookAhead) * k;

        float size = _placed ? _camera.orthographicSize : scaler.Invoke(speed);
        size += (scaler.Invoke(speed) - size) * (1f - MathF.Exp(-zoomFollow * dt));
        _camera.orthographicSize = size;

        var want = pos + _lookAhead;
        float minY = groundY + size * groundShare;
        if (want.Y < minY) want.Y = minY;
        var cur = transform.position;
        transform.position = _placed ? cur + (want - cur) * k : want;
        _placed = true;
    }
}
