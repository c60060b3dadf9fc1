namespace Game.Fight.Fire;

/// <summary>One pooled tracer line and the time of the shot it shows (0: free).</summary>
public struct TrackInfo
{
    public GameObject go;
    public LineRenderer renderer;
    public TrackFade animaton;
    public float timeCreate;

    public readonly bool IsShown => go.activeSelf;
}

/// <summary>
/// A shooter's few tracer lines, made once and reused oldest first: a shot only moves two points of a
/// line that already exists, so firing never creates anything.
/// </summary>
public sealed class TrackRenderer
{
    /// <summary>The template of one line, found under "Objects/" in the resource store.</summary>
    public const string DefaultTemplate = "FireTrack";
    public const string ObjectsFolder = "Objects/";

    /// <summary>The line template the store does not give one: a thin yellow-white streak fading towards its tip.</summary>
    public static readonly Prefab BuiltInTemplate = new(DefaultTemplate, BuildTemplate);

    public static void BuildTemplate(GameObject go)
    {
        var line = go.AddComponent<LineRenderer>();
        // Bright at the muzzle, fading out along the round's way: a streak, not a beam.
        line.startWidth = 0.09f;
        line.endWidth = 0.04f;
        line.startColor = Color.FromBytes(255, 240, 190, 235);
        line.endColor = Color.FromBytes(255, 200, 110, 20);
        line.sortingLayerID = SortingLayer.EffectsId;
        go.AddComponent<TrackFade>();
    }

    private static readonly Vector2[] null_arr = [Vector2.Zero, Vector2.Zero];

    public string prefub = DefaultTemplate;
    public TrackInfo[] infos = [];
    private bool _isActive;

    public bool IsActive => _isActive;

    /// <summary>Makes <paramref name="size"/> hidden lines under <paramref name="parent"/>.</summary>
    public void Create(int size, Transform parent)
    {
        foreach (var old in infos)
            if (old.go != null && old.go) EngineObject.Destroy(old.go);
        var template = LoadTemplate(prefub);
        infos = new TrackInfo[Math.Max(0, size)];
        for (int i = 0; i < infos.Length; i++)
        {
            var go = template.Instantiate(parent);
            go.name = "fire_renderer_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var line = go.GetComponent<LineRenderer>() ?? go.AddComponent<LineRenderer>();
            line.useWorldSpace = true;
            line.SetPositions(null_arr);
            var fade = go.GetComponent<TrackFade>() ?? go.AddComponent<TrackFade>();
            infos[i] = new TrackInfo { go = go, renderer = line, animaton = fade, timeCreate = 0f };
            go.SetActive(false);
        }
    }

    private static Prefab LoadTemplate(string name)
    {
        string path = ObjectsFolder + name;
        var store = EngineRuntime.Current.Resources;
        return store.Contains(path) && store.Load(path) is Prefab p ? p : BuiltInTemplate;
    }

    /// <summary>The owner starts firing: every line shown (still empty) and free.</summary>
    public void ActivateAll()
    {
        for (int i = 0; i < infos.Length; i++)
        {
            ref var t = ref infos[i];
            if (!t.go) continue;
            t.go.SetActive(true);
            t.timeCreate = 0f;
        }
        _isActive = true;
    }

    /// <summary>The owner stopped firing; the lines go once they have expired.</summary>
    public void DeactivateAll() => _isActive = false;

    /// <summary>Puts the shot from <paramref name="from"/> to <paramref name="to"/> on the oldest line.</summary>
    public void SetPositions(Vector2 from, Vector2 to, float time)
    {
        if (infos.Length == 0) return;
        int oldest = 0;
        for (int i = 1; i < infos.Length; i++)
            if (infos[i].timeCreate < infos[oldest].timeCreate) oldest = i;
        ref var t = ref infos[oldest];
        if (!t.go) return;
        if (!t.go.activeSelf) t.go.SetActive(true);
        t.renderer.SetPosition(0, from);
        t.renderer.SetPosition(1, to);
        // 0 means free, so a shot in the very first instant of the clock still counts as taken.
        t.timeCreate = MathF.Max(time, 1e-6f);
        t.animaton.Restart(t.renderer);
    }

    /// <summary>
    /// Clears every line older than <paramref name="age"/>. While the owner fires, false; after it
    /// stopped, the expired lines are hidden too, and true once no line is shown any more.
    /// </summary>
    public bool DeactivateReady(float age)
    {
        float now = Time.time;
        bool anyShown = false;
        for (int i = 0; i < infos.Length; i++)
        {
            ref var t = ref infos[i];
            if (!t.go || !t.go.activeSelf) continue;
            bool expired = now - t.timeCreate >= age;
            if (expired && t.timeCreate != 0f)
            {
                t.renderer.SetPosition(0, Vector2.Zero);
                t.renderer.SetPosition(1, Vector2.Zero);
                t.timeCreate = 0f;
            }
            if (!_isActive && expired) t.go.SetActive(false);
            else anyShown = true;
        }
        return !_isActive && !anyShown;
    }
}

/// <summary>A tracer line's fade: bright at the shot, dimmer towards the end of its short life.</summary>
public sealed class TrackFade : Behaviour
{
    /// <summary>Seconds from the shot to the dimmest look.</summary>
    public float duration = 0.12f;
    /// <summary>Share of the opacity left at the end of the fade.</summary>
    public float endAlpha = 0.35f;

    private LineRenderer? _line;
    private Color _start, _end;
    private float _since;
    private bool _captured;

    /// <summary>Starts the fade again from full brightness.</summary>
    public void Restart(LineRenderer line)
    {
        if (!_captured || _line != line)
        {
            _line = line;
            _start = line.startColor;
            _end = line.endColor;
            _captured = true;
        }
        _since = 0f;
        line.startColor = _start;
        line.endColor = _end;
        enabled = true;
    }

    protected override void Update()
    {
        if (_line == null) { enabled = false; return; }
        _since += Time.deltaTime;
        float k = duration > 0 ? Math.Clamp(_since / duration, 0f, 1f) : 1f;
        float a = 1f - (1f - endAlpha) * k;
        _line.startColor = WithAlpha(_start, a);
        _line.endColor = WithAlpha(_end, a);
        if (k >= 1f) enabled = false;
    }

    private static Color WithAlpha(Color c, float share) => c.WithAlpha(c.a * share);
}
