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
    /// <summary>The piece built once at start; switched on as <see cref="currentInstance"/> and off again.</summary>
    public GameObject? prebuilt;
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
/// nears it and dropped behind it, in whichever direction the airplane faces. Every piece is built once
/// when the streamer starts and then only switched on and off, so crossing pieces builds nothing.
/// A piece the camera sees (or nearly sees) is never dropped: the view reaches behind the airplane,
/// and a piece dropped as soon as the airplane crossed its far edge left the ground missing left of
/// a vertical line on the screen.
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

    /// <summary>
    /// The world x span the camera shows now (the main camera's when null); a piece overlapping it,
    /// widened by <see cref="viewMargin"/>, stays on. Null answer: no view to keep.
    /// </summary>
    public Func<(float Left, float Right)?>? viewSpan;

    /// <summary>How far beyond the view's edges pieces are kept on: the view moves between two streaming steps.</summary>
    public float viewMargin = 40f;

    private Action? _tick;

    /// <summary>The main camera's visible x span, when there is a camera.</summary>
    public static (float Left, float Right)? MainCameraSpan()
    {
        var cam = Camera.main;
        if (cam == null || !cam.isActiveAndEnabled) return null;
        var r = cam.worldRect;
        return (r.x, r.x + r.width);
    }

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
                if (d.obj_name == child.name && !d.isExisted) { d.SaveInstance(child, PieceTag); d.prebuilt = child; break; }
        }
        Prebuild();
        if (startPosition?.Invoke() is Vector2 start) LoadAround(start.X);
        IStartUpdate();
    }

    // Built switched on so every part wakes and starts with the scene (a first switch-on later would
    // make the parts' start-up garbage mid-flight); the first tick switches off what is not wanted.
    private void Prebuild()
    {
        foreach (var d in levelsToLoad)
        {
            if (d.prebuilt != null && d.prebuilt) continue;
            if (Resources.Load(LevelsPath + "/" + d.prefab) is not Prefab p) continue;
            var go = EngineObject.Instantiate(p, transform);
            go.transform.localPosition = d.loadposition;
            go.transform.localRotation = 0f;
            go.name = d.obj_name;
            go.tag = PieceTag;
            d.prebuilt = go;
        }
        _settle = true;
    }

    // Pieces still on from the build wait for the first tick to be switched off.
    private bool _settle;

    /// <summary>Makes every piece whose windows reach <paramref name="x"/> live at once (the ground under a start).</summary>
    public void LoadAround(float x)
    {
        foreach (var d in levelsToLoad)
            if (!d.isExisted && x >= d.x_load - d.x_delta && x <= d.x_remove + d.x_delta) SwitchOn(d);
    }

    private void SwitchOn(LoadData piece)
    {
        if (piece.isExisted) return;
        if (piece.prebuilt == null || !piece.prebuilt)
        {
            // Not built (asset missing at start, or the piece was destroyed from outside): build it now.
            piece.prebuilt = null;
            if (Resources.Load(LevelsPath + "/" + piece.prefab) is not Prefab p) return;
            var go = EngineObject.Instantiate(p, transform);
            go.transform.localPosition = piece.loadposition;
            go.transform.localRotation = 0f;
            piece.prebuilt = go;
        }
        piece.prebuilt.SetActive(true);
        piece.SaveInstance(piece.prebuilt, PieceTag);
    }

    private static void SwitchOff(LoadData piece)
    {
        piece.currentInstance?.SetActive(false);
        piece.currentInstance = null;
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
        var view = viewSpan != null ? viewSpan() : MainCameraSpan();
        if (view is { } v) Step(x, forward, v.Left, v.Right);
        else Step(x, forward);
    }

    public void Step(float x, bool forward) => Step(x, forward, float.NaN, float.NaN);

    /// <summary>One streaming step with the airplane at <paramref name="x"/> and the camera showing <paramref name="viewLeft"/>…<paramref name="viewRight"/> (NaN: no view).</summary>
    public void Step(float x, bool forward, float viewLeft, float viewRight)
    {
        bool hasView = float.IsFinite(viewLeft) && float.IsFinite(viewRight);
        float lo = viewLeft - viewMargin, hi = viewRight + viewMargin;
        if (_settle)
        {
            _settle = false;
            foreach (var d in levelsToLoad)
                if (!d.isExisted && d.prebuilt != null && d.prebuilt) d.prebuilt.SetActive(false);
        }
        for (int i = 0; i < levelsToLoad.Length; i++)
        {
            var d = levelsToLoad[i];
            bool seen = hasView && d.x_remove >= lo && d.x_load <= hi;
            if (d.isExisted)
            {
                if (!seen && d.needRemove(x, forward)) SwitchOff(d);
            }
            // The ground under the airplane and in view is never missing, even after a jump past a window.
            else if (seen || d.needLoad(x, forward) || (x >= d.x_load && x <= d.x_remove)) SwitchOn(d);
        }
    }
}
