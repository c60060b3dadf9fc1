namespace Game.Fight.Effects;

/// <summary>
/// An effect object that is switched off instead of destroyed when it has played, so the pool can
/// play it again: each time it comes on, its particle systems start over and its sounds play.
/// </summary>
public sealed class PooledEffect : Behaviour
{
    /// <summary>Seconds from coming on to going back to the pool.</summary>
    public float lifetime = 3f;

    private ParticleSystem[] _particles = [];
    private AudioSource[] _sounds = [];
    private bool _cached;
    private Cameras.ShakeCamera? _shake;
    private int _plays;
    private float _releaseAt;

    /// <summary>True while it plays (and is not free for the pool).</summary>
    public bool Busy => gameObject.activeSelf;

    protected override void OnEnable()
    {
        if (!_cached)
        {
            _cached = true;
            _particles = GetComponentsInChildren<ParticleSystem>(true);
            _sounds = GetComponentsInChildren<AudioSource>(true);
            _shake = GetComponent<Cameras.ShakeCamera>();
        }
        // The shake's own start shakes the first time; each later play shakes here.
        if (_plays++ > 0) _shake?.Shake();
        foreach (var p in _particles)
        {
            p.Clear();
            p.Play();
        }
        foreach (var s in _sounds)
        {
            s.Stop();
            s.Play();
        }
        // A clock of its own: a named routine would cost an entry on every play.
        _releaseAt = Time.time + lifetime;
    }

    protected override void Update()
    {
        if (Time.time >= _releaseAt) Release();
    }

    public void Release() => gameObject.SetActive(false);
}

/// <summary>
/// Keeps the copies of each effect prefab made in this flight and plays a free one again, so a
/// fight that keeps exploding makes new objects only while it explodes more at once than before.
/// The copies belong to the flight's scene and die with it; <see cref="Reset"/> forgets them.
/// </summary>
public static class EffectPool
{
    private static readonly Dictionary<Prefab, List<PooledEffect>> Pools = new();

    /// <summary>Plays <paramref name="prefab"/> at a world position (no rotation); returns the copy used.</summary>
    public static GameObject Play(Prefab prefab, Vector2 position, float scale = 1f)
    {
        if (!Pools.TryGetValue(prefab, out var list)) Pools[prefab] = list = new List<PooledEffect>(4);
        PooledEffect? free = null;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var e = list[i];
            if (e == null || !e || e.gameObject.IsDestroyed) { list.RemoveAt(i); continue; }
            if (!e.Busy) { free = e; break; }
        }
        if (free == null)
        {
            var go = EngineObject.Instantiate(prefab);
            go.SetActive(false);
            free = go.GetComponent<PooledEffect>() ?? go.AddComponent<PooledEffect>();
            list.Add(free);
        }
        var t = free.transform;
        t.position = position;
        t.rotation = 0f;
        t.localScale = new Vector2(scale, scale);
        free.gameObject.SetActive(true);
        return free.gameObject;
    }

    /// <summary>Makes hidden copies of <paramref name="prefab"/> until it has <paramref name="count"/>, while the flight is built.</summary>
    public static void Prewarm(Prefab prefab, int count)
    {
        if (!Pools.TryGetValue(prefab, out var list)) Pools[prefab] = list = new List<PooledEffect>(4);
        list.RemoveAll(e => e == null || !e || e.gameObject.IsDestroyed);
        while (list.Count < count)
        {
            var go = EngineObject.Instantiate(prefab);
            go.SetActive(false);
            list.Add(go.GetComponent<PooledEffect>() ?? go.AddComponent<PooledEffect>());
        }
    }

    /// <summary>Copies of <paramref name="prefab"/> playing now (tests and benchmarks).</summary>
    public static int PlayingOf(Prefab prefab)
    {
        if (!Pools.TryGetValue(prefab, out var l)) return 0;
        int n = 0;
        foreach (var e in l) if (e != null && e && e.Busy) n++;
        return n;
    }

    /// <summary>Copies of <paramref name="prefab"/> alive now (tests and benchmarks).</summary>
    public static int CopiesOf(Prefab prefab) => Pools.TryGetValue(prefab, out var l) ? l.Count : 0;

    public static void Reset() => Pools.Clear();
}
