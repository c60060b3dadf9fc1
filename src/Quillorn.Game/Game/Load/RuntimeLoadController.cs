using Frame;

namespace Game.Load;

/// <summary>
/// One streamable level piece. <see cref="x_load"/> and <see cref="x_remove"/> are the world x of its
/// near and far edge as seen flying right; the piece is fetched within <see cref="x_delta"/> before
/// its near edge and dropped within <see cref="x_delta"/> past its far edge (edges swap flying left).
/// </summary>
public sealed class LoadData
{
    public Vector2 loadposition;
    public float x_load;
    public float x_remove;
    public float x_delta = 300f;
    /// <summary>The piece's asset name under "Levels/".</summary>
    public string prefab = "";
    public GameObject? currentInstance;
    public string obj_name = "";

    public bool isExisted => currentInstance != null && currentInstance;
    public Vector2 LoadPosition => loadposition;
    public string Prefab => prefab;
    public string ObjectName => obj_name;

    public bool needLoad(float x, bool forward) => forward
        ? x <= x_load && x_load - x <= x_delta
        : x >= x_remove && x - x_remove <= x_delta;

    public bool needRemove(float x, bool forward) => forward
        ? x > x_remove && x - x_remove <= x_delta
        : x < x_load && x_load - x <= x_delta;

    public void SaveInstance(GameObject instance, string tag)
    {
        instance.name = obj_name;
        instance.tag = tag;
        currentInstance = instance;
    }
}

/// <summary>
/// Streams level pieces by the tracked object's x: every 0.02 s each piece is loaded as the airplane
/// nears it and destroyed behind it, in whichever direction the airplane faces.
/// </summary>
public class RuntimeLoadController : Behaviour, IUpdatable
{
    public const string LevelsPath = "Levels";
    public const string PieceTag = "numLevel";

    public Transform? airplane;
    public LoadData[] levelsToLoad = [];
    /// <summary>Finds the tracked object when none is set (the airplane arrives after the level).</summary>
    public Func<Transform?>? findAirplane;

    /// <summary>Where the tracked object will first be (its start point); the pieces there are made at once.</summary>
    public Func<Vector2?>? startPosition;

    private Action? _tick;

    /// <summary>Pieces alive now.</summary>
    public int LiveCount
    {
        get
        {
            int n = 0;
            foreach (var d in levelsToLoad) if (d.isExisted) n++;
            return n;
        }
    }

    protected override void Start()
    {
        var t = transform;
        for (int c = 0; c < t.childCount; c++)
        {
            var child = t.GetChild(c).gameObject;
            foreach (var d in levelsToLoad)
                if (d.obj_name == child.name && !d.isExisted) { d.SaveInstance(child, PieceTag); break; }
        }
        if (startPosition?.Invoke() is Vector2 start) LoadAround(start.X);
        IStartUpdate();
    }

    /// <summary>Makes every piece whose windows reach <paramref name="x"/> at once (the ground under a start).</summary>
    public void LoadAround(float x)
    {
        foreach (var d in levelsToLoad)
            if (!d.isExisted && x >= d.x_load - d.x_delta && x <= d.x_remove + d.x_delta) Create(d, Resources.Load(LevelsPath + "/" + d.prefab));
    }

    private void Create(LoadData piece, object? asset)
    {
        if (asset is not Prefab p || piece.isExisted) return;
        var go = EngineObject.Instantiate(p, transform);
        go.transform.localPosition = piece.loadposition;
        go.transform.localRotation = 0f;
        piece.SaveInstance(go, PieceTag);
    }

    public void IStartUpdate()
    {
        _tick ??= Tick;
        CancelInvoke("IrUpdate");
        InvokeRepeating("IrUpdate", _tick, 0f, 0.02f);
    }

    public void IStopUpdate() => CancelInvoke("IrUpdate");

    /// <summary>One streaming step at the tracked object's current place.</summary>
    public void Tick()
    {
        if ((airplane == null || !airplane) && findAirplane != null) airplane = findAirplane();
        if (airplane == null || !airplane) return;
        float x = airplane.position.X;
        bool forward = airplane.TransformDirection(Vector2.UnitX).X >= 0f;
        Step(x, forward);
    }

    public void Step(float x, bool forward)
    {
        for (int i = 0; i < levelsToLoad.Length; i++)
        {
            var d = levelsToLoad[i];
            if (d.isExisted)
            {
                if (d.needRemove(x, forward))
                {
                    Destroy(d.currentInstance!);
                    d.currentInstance = null;
                }
            }
            else if (d.needLoad(x, forward))
            {
                var piece = d;
                var req = Resources.LoadAsync(LevelsPath + "/" + d.prefab);
                // A second request may arrive for a piece that came meanwhile: Create keeps one.
                req.completed += op =>
                {
                    if (this != null && this) Create(piece, ((ResourceRequest)op).asset);
                };
            }
            else if (x >= d.x_load && x <= d.x_remove && !_pending.Contains(d))
            {
                // The ground under the airplane is never missing, even after a jump past a window.
                _pending.Add(d);
                var piece = d;
                Resources.LoadAsync(LevelsPath + "/" + d.prefab).completed += op =>
                {
                    _pending.Remove(piece);
                    if (this != null && this) Create(piece, ((ResourceRequest)op).asset);
                };
            }
        }
    }

    private readonly List<LoadData> _pending = new();
}
