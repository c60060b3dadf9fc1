using Frame;
using Game.Airplane;
using Game.Airplane.Controls;
using Game.Load;

namespace Game.Cameras;

/// <summary>A moving average over a ring of samples; it starts from zeros, so it ramps up over its size.</summary>
public sealed class AverageData
{
    public int size;
    public int pushtick;
    public float[] array = [];
    public float summ;
    public float average;

    public static AverageData Create(int size)
    {
        var a = new AverageData { size = Math.Max(1, size) };
        a.array = new float[a.size];
        return a;
    }

    public void Push(float value)
    {
        pushtick = (pushtick + 1) % size;
        summ += value - array[pushtick];
        array[pushtick] = value;
        average = summ / size;
    }
}

/// <summary>How far the camera stands off: nearer at rest, farther at speed (a depth; the view's size follows it).</summary>
public sealed class CameraScaler
{
    /// <summary>The speed of full zoom-out.</summary>
    public float deltaSpeed = 32f;
    public float minFarness = -13f;
    public float maxFarness = -20f;
    public float RatioSpeed { get; private set; }

    /// <summary>The target depth at <paramref name="speed"/>.</summary>
    public float Invoke(float speed)
    {
        if (speed < 0.1f)
        {
            RatioSpeed = 0f;
            return minFarness;
        }
        RatioSpeed = speed / deltaSpeed;
        return minFarness + (maxFarness - minFarness) * Math.Clamp(speed / deltaSpeed, 0f, 1f);
    }
}

/// <summary>The offset the camera still has to travel, taken a limited step per tick on each axis.</summary>
public sealed class MoveVector
{
    public Vector3 _delta;
    public Vector3 maxDistanceDelta = new(20f, 20f, 0.06f);

    public void SetDelta(float x, float y, float z) => _delta += new Vector3(x, y, z);

    /// <summary>This tick's step; the depth's remainder is dropped (the zoom is re-aimed every tick).</summary>
    public Vector3 GetValue
    {
        get
        {
            var step = new Vector3(
                Math.Clamp(_delta.X, -maxDistanceDelta.X, maxDistanceDelta.X),
                Math.Clamp(_delta.Y, -maxDistanceDelta.Y, maxDistanceDelta.Y),
                Math.Clamp(_delta.Z, -maxDistanceDelta.Z, maxDistanceDelta.Z));
            _delta -= step;
            _delta.Z = 0f;
            return step;
        }
    }

    public void Clear() => _delta = Vector3.Zero;
}

/// <summary>The look-ahead along the heading, on an ellipse: longer ahead than above or below.</summary>
public sealed class EllipseMoveVector
{
    public float m_a = 6f, m_b = 2.5f;
    public int averageSize = 50;
    public AverageData avrSpeed = AverageData.Create(1), avrAngle_cos = AverageData.Create(1), avrAngle_sin = AverageData.Create(1);
    public float _lastA, _lastB, _e, _ePow2;
    public Vector3 _lastChange;

    public void Start()
    {
        avrSpeed = AverageData.Create(averageSize);
        avrAngle_cos = AverageData.Create(averageSize);
        avrAngle_sin = AverageData.Create(averageSize);
        _ePow2 = 1f - m_b * m_b / (m_a * m_a);
    }

    public void Push(float speed, float radAngle)
    {
        avrSpeed.Push(speed);
        avrAngle_cos.Push(MathF.Cos(radAngle));
        avrAngle_sin.Push(MathF.Sin(radAngle));
    }

    /// <summary>The look-ahead now, at full length when the average speed reaches <paramref name="maxSpeed"/>.</summary>
    public Vector3 GetVector(float maxSpeed)
    {
        float c = avrAngle_cos.average;
        float r = m_b / MathF.Sqrt(MathF.Max(1e-6f, 1f - _ePow2 * c * c));
        float k = r * avrSpeed.average / maxSpeed;
        return new Vector3(c * k, avrAngle_sin.average * k, 0f);
    }

    public void Reset()
    {
        Start();
        _lastChange = Vector3.Zero;
    }
}

/// <summary>
/// The flight camera: every 0.02 s it follows the airplane a limited step at a time, zooms out with
/// speed and looks ahead along the heading. Between ticks it rides with the airplane's drawn pose,
/// so the view never judders against it. Its depth sets the orthographic view's size.
/// </summary>
public class CameraHandler : Behaviour, IUpdatable
{
    public CameraScaler scaler = new();
    public MoveVector moveVector = new();
    public EllipseMoveVector elipseMoveVector = new();
    /// <summary>View half-height per unit of depth.</summary>
    public float sizePerFarness = 9f / 13f;
    /// <summary>Height of the ground the view's lower edge should not sink far below, and how much of the view may show it.</summary>
    public float groundY = float.NegativeInfinity;
    public float groundShare = 0.65f;
    /// <summary>
    /// The height of the ground at an x, when the scene knows it: the view then keeps the ground (and
    /// what stands on it) above the bottom row of controls while the airplane is low, and widens as it
    /// climbs so a bomb can be watched down to the ground.
    /// </summary>
    public Func<float, float>? groundHeight;
    /// <summary>Share of the view's height, from its lower edge, the bottom controls cover.</summary>
    public float groundLine = 0.35f;
    /// <summary>The highest share of the view's height the airplane may be pushed up to while the ground is kept in view.</summary>
    public float airplaneLine = 0.78f;
    /// <summary>The widest view kept for the ground, as a multiple of the view at full speed (a slower airplane may widen more).</summary>
    public float maxWiden = 3f;
    /// <summary>
    /// The widest view (half its height, world units) any airplane may widen to for the ground: a small
    /// airplane's usual view is small, and three times it loses the ground at the height the levels are
    /// flown at. 0: only <see cref="maxWiden"/> counts.
    /// </summary>
    public float maxGroundSize;
    /// <summary>How quickly the widening and the followed ground height settle (share of the gap per second).</summary>
    public float groundEase = 2.5f;
    /// <summary>
    /// Share of the window's height, from its top, the top HUD band (dials, progress bar, lamps) covers at
    /// a window of the given width and height; null: no band to keep the airplane under.
    /// </summary>
    public Func<int, int, float>? topBand;
    /// <summary>Half the airplane's drawn height with some pitch, world units: its top must clear the band, not just its middle.</summary>
    public float airplaneExtent;
    /// <summary>Clear sky left between the band and the airplane's top, share of the view's height.</summary>
    public float bandGap = 0.02f;
    public Transform? Airplane;
    public CameraYMover? yMover;
    public BaseCameraShake? shaker;

    private Vector2 _lastPos;
    private Vector3 _pos;
    private Rigidbody2D? _body;
    private Quillorn.Engine.Camera? _camera;
    private Action? _tick;
    private bool _started;
    private float _widen = 1f, _ground = float.NaN;

    /// <summary>How many times its usual size the view is widened now to keep the ground in sight.</summary>
    public float Widen => _widen;

    public Vector3 TickPosition => _pos;
    public float Depth => _pos.Z;

    protected override void Awake() => _camera = GetComponent<Quillorn.Engine.Camera>();

    protected override void Start() => StartCoroutine(WaitForAirplane());

    private System.Collections.IEnumerator WaitForAirplane()
    {
        yield return MainAirplaneControlHelper.LoadAwait;
        var c = MainAirplaneController.Instance;
        if (c == null) yield break;
        Begin(c.transform);
    }

    /// <summary>Takes the airplane and starts following it from where it stands.</summary>
    public void Begin(Transform airplane)
    {
        Airplane = airplane;
        _body = airplane.GetComponent<Rigidbody2D>();
        _lastPos = airplane.position;
        elipseMoveVector.Start();
        // A campaign scene starts the view at the flight's start point.
        var start = LevelLoadController.Instance?.CheckPoint?.Completion.StartPoint() ?? airplane.position;
        _pos = new Vector3(start.X, start.Y, scaler.minFarness);
        _started = true;
        _widen = 1f;
        _ground = float.NaN;
        IStartUpdate();
    }

    public void IStartUpdate()
    {
        _tick ??= Tick;
        CancelInvoke("CameraTick");
        InvokeRepeating("CameraTick", _tick, 0f, 0.02f);
    }

    public void IStopUpdate() => CancelInvoke("CameraTick");

    public void Tick()
    {
        if (Airplane == null || !Airplane) return;
        if (MainAirplaneControlHelper.Instance?.IsPaused == true) return;
        float speed = _body != null ? _body.velocity.Length() : 0f;
        float target = scaler.Invoke(speed);
        moveVector.SetDelta(0, 0, target - _pos.Z);
        var p = Airplane.position;
        if (p != _lastPos)
        {
            moveVector.SetDelta(p.X - _lastPos.X, p.Y - _lastPos.Y, 0);
            _lastPos = p;
        }
        elipseMoveVector.Push(speed, Airplane.rotation * 0.017453292f);
        var ahead = elipseMoveVector.GetVector(scaler.deltaSpeed);
        var change = ahead - elipseMoveVector._lastChange;
        moveVector.SetDelta(change.X, change.Y, 0);
        elipseMoveVector._lastChange = ahead;
        _pos += moveVector.GetValue;
        FollowGround(p);
    }

    /// <summary>Eases the followed ground height and the widening the airplane's height over it asks for.</summary>
    private void FollowGround(Vector2 airplane)
    {
        if (groundHeight == null) return;
        float size = MathF.Abs(_pos.Z) * sizePerFarness * _widen;
        float reach = size * (_camera?.aspect is > 0f and var a ? a : 16f / 9f) * 0.6f;
        // The lowest ground across most of the view: what stands in a dip must not sink under the controls.
        float g = MathF.Min(groundHeight(airplane.X), MathF.Min(groundHeight(airplane.X - reach), groundHeight(airplane.X + reach)));
        float k = Math.Clamp(groundEase * 0.02f, 0f, 1f);
        _ground = float.IsFinite(_ground) ? _ground + (g - _ground) * k : g;
        float usual = MathF.Abs(_pos.Z) * sizePerFarness;
        float widest = MathF.Max(maxGroundSize, maxWiden * MathF.Max(MathF.Abs(scaler.maxFarness), MathF.Abs(scaler.minFarness)) * sizePerFarness);
        float want = GroundWiden(usual, airplane.Y - _ground, groundLine, LineAt(size), usual > 0f ? widest / usual : 1f);
        _widen += (want - _widen) * k;
    }

    /// <summary>The highest share of a view <paramref name="size"/> (half-height) the airplane may sit at in this window.</summary>
    private float LineAt(float size)
    {
        if (topBand == null || _camera == null || _camera.pixelHeight <= 0) return airplaneLine;
        return LineUnderBand(airplaneLine, topBand(_camera.pixelWidth, _camera.pixelHeight), airplaneExtent, size, bandGap, groundLine);
    }

    /// <summary>
    /// <paramref name="airplaneLine"/>, lowered so an airplane <paramref name="extent"/> tall (half, world units)
    /// in a view <paramref name="size"/> (half-height) keeps its top <paramref name="gap"/> below a top band
    /// covering <paramref name="band"/> of the view; never down to the ground's line.
    /// </summary>
    public static float LineUnderBand(float airplaneLine, float band, float extent, float size, float gap, float groundLine)
    {
        if (size <= 0f) return airplaneLine;
        float under = 1f - band - gap - extent / (2f * size);
        return MathF.Max(MathF.Min(airplaneLine, under), groundLine + 0.15f);
    }

    /// <summary>
    /// How many times the usual view size (<paramref name="size"/>, half the view's height) must grow so an
    /// airplane <paramref name="height"/> above the ground fits below <paramref name="airplaneLine"/> with
    /// the ground above <paramref name="groundLine"/>; from 1 to <paramref name="maxWiden"/>.
    /// </summary>
    public static float GroundWiden(float size, float height, float groundLine, float airplaneLine, float maxWiden)
    {
        float room = 2f * (airplaneLine - groundLine) * size;
        if (size <= 0f || room <= 0f || height <= room) return 1f;
        return Math.Clamp(height / room, 1f, Math.Max(1f, maxWiden));
    }

    /// <summary>
    /// The view's centre height that keeps the ground at <paramref name="ground"/> above the bottom
    /// <paramref name="groundLine"/> share of a view <paramref name="size"/> (half-height), moving
    /// <paramref name="viewY"/> down only as far as needed; the airplane at <paramref name="airplaneY"/>
    /// never goes above <paramref name="airplaneLine"/>: when both cannot hold, the airplane wins.
    /// </summary>
    public static float GroundFramedY(float viewY, float size, float airplaneY, float ground, float groundLine, float airplaneLine)
    {
        float y = MathF.Min(viewY, ground + size * (1f - 2f * groundLine));
        return MathF.Max(y, MathF.Min(viewY, airplaneY - size * (2f * airplaneLine - 1f)));
    }

    protected override void LateUpdate()
    {
        if (!_started || _camera == null || Airplane == null || !Airplane) return;
        // Ride with the airplane between ticks: its drawn pose runs ahead of its last physics pose.
        var drawn = Airplane.RenderMatrix.Translation;
        var between = drawn - Airplane.position;
        float size = MathF.Abs(_pos.Z) * sizePerFarness * _widen;
        _camera.orthographicSize = size;
        var at = new Vector2(_pos.X, _pos.Y) + between;
        if (yMover != null) at.Y += yMover.Offset;
        if (groundHeight != null && float.IsFinite(_ground))
            at.Y = GroundFramedY(at.Y, size, drawn.Y, _ground, groundLine, LineAt(size));
        if (float.IsFinite(groundY)) at.Y = MathF.Max(at.Y, groundY + size * groundShare * 0.5f);
        if (shaker != null) at += new Vector2(shaker.PositionOffset.X, shaker.PositionOffset.Y);
        transform.position = at;
        if (shaker != null) transform.rotation = shaker.RotationOffset.Z;
    }
}

/// <summary>Lowers the view as the airplane speeds up (half as much for the jet at the same speed).</summary>
public class CameraYMover : Behaviour, IUpdatable
{
    public float maxSpeed = 35f;
    public float maxY = 18f;
    public float maxDeltaY = 0.1f;
    /// <summary>Where the view sits above the airplane at rest (the rig's own height).</summary>
    public float restOffset;
    public float realValueY, deltaY;
    public AverageData avrSpeed = AverageData.Create(50);
    private Rigidbody2D? _body;
    private float _y;
    private Action? _tick;

    public float Offset => restOffset + _y;

    protected override void Start()
    {
        avrSpeed = AverageData.Create(50);
        StartCoroutine(Wait());
    }

    private System.Collections.IEnumerator Wait()
    {
        yield return MainAirplaneControlHelper.LoadAwait;
        _body = MainAirplaneController.Instance?.GetComponent<Rigidbody2D>();
        MaxSpeedOverride();
        IStartUpdate();
    }

    public void MaxSpeedOverride()
    {
        if (AirplaneLoadController.Airplane == Airplane.Params.AirplaneType.JetFight) maxSpeed = 70f;
    }

    public void IStartUpdate()
    {
        _tick ??= Tick;
        InvokeRepeating("YTick", _tick, 0f, 0.02f);
    }

    public void IStopUpdate() => CancelInvoke("YTick");

    public void Tick() => Step(_body != null ? _body.velocity.Length() : 0f);

    public void Step(float speed)
    {
        if (MainAirplaneControlHelper.Instance?.IsPaused == true) return;
        avrSpeed.Push(speed);
        realValueY = -maxY * avrSpeed.average / maxSpeed;
        deltaY = Math.Clamp(realValueY - _y, -maxDeltaY, maxDeltaY);
        _y += deltaY;
    }
}
