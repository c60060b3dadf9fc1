using Quillorn.Engine.Audio;

namespace Game.Fight.Fire;

/// <summary>
/// A gun pair's muzzle flash: a flickering star of flame at the muzzle while the pair fires. The
/// flicker runs at the gun's animation speed; hidden, it costs nothing.
/// </summary>
public sealed class MuzzleFlash : Behaviour
{
    /// <summary>Flickers per second at speed 1.</summary>
    public const float BaseFlickerRate = 14f;

    public float speed = 1f;
    private float _phase;
    private ShapeRenderer? _shape;

    /// <summary>Builds the flash look on <paramref name="go"/>, hidden. <paramref name="size"/> is the flame's length.</summary>
    public static MuzzleFlash Build(GameObject go, float size)
    {
        var shape = go.AddComponent<ShapeRenderer>();
        shape.sortingLayerID = SortingLayer.EffectsId;
        float l = size, w = size * 0.42f;
        shape.AddPolygon([new(0, -w * 0.5f), new(l * 0.55f, -w), new(l, 0), new(l * 0.55f, w), new(0, w * 0.5f)], Color.FromBytes(255, 170, 60, 220));
        shape.AddPolygon([new(0, -w * 0.25f), new(l * 0.6f, 0), new(0, w * 0.25f)], Color.FromBytes(255, 244, 200, 240));
        var flash = go.AddComponent<MuzzleFlash>();
        flash._shape = shape;
        go.SetActive(false);
        return flash;
    }

    public void Show(bool on)
    {
        if (gameObject.activeSelf != on) gameObject.SetActive(on);
        _phase = 0f;
    }

    protected override void Update()
    {
        _phase += Time.deltaTime * BaseFlickerRate * MathF.Max(speed, 0.05f);
        // Three sizes in turn, like the frames of a flash.
        int frame = (int)_phase % 3;
        float k = frame == 0 ? 1f : frame == 1 ? 0.65f : 0.85f;
        transform.localScale = new Vector2(k, 0.8f + 0.2f * k);
        if (_shape != null) _shape.enabled = true;
    }
}

/// <summary>
/// A gun pair's shot report: a few audio sources made once, played in turn so a report never cuts
/// the one before it short, and no shot creates anything.
/// </summary>
public sealed class ShotSound : Behaviour
{
    public const int Voices = 4;
    public const string SoundsGroup = "Sounds";

    private AudioSource[] _sources = [];
    private int _next;
    /// <summary>Reports played so far (the tests count them; the player hears them).</summary>
    public int Played { get; private set; }

    public static ShotSound Build(GameObject go, bool cannon, float volume = 0.45f)
    {
        var bank = SoundBank.main;
        var clip = cannon ? bank.Cannon : bank.Gunshot;
        var group = AudioMixer.main.FindGroup(SoundsGroup);
        var s = go.AddComponent<ShotSound>();
        s._sources = new AudioSource[Voices];
        for (int i = 0; i < Voices; i++)
        {
            var src = new GameObject("shot_" + i, go.transform).AddComponent<AudioSource>();
            src.playOnAwake = false;
            src.loop = false;
            src.clip = clip;
            src.volume = volume;
            src.outputAudioMixerGroup = group;
            s._sources[i] = src;
        }
        return s;
    }

    /// <summary>One report on the next voice.</summary>
    public void PlayOnce()
    {
        Played++;
        if (_sources.Length == 0) return;
        var src = _sources[_next];
        _next = (_next + 1) % _sources.Length;
        if (src != null && src) src.Play();
    }
}

/// <summary>
/// Hit effects from a small ring per effect asset: a hit takes the oldest copy and moves it, so a
/// minute of hits creates nothing once the ring is full. Copies die with their scene and are made
/// again on demand.
/// </summary>
public static class HitEffects
{
    public const int PoolSize = 12;

    private sealed class Ring
    {
        public readonly GameObject?[] Items = new GameObject?[PoolSize];
        public int Next;
        public EngineRuntime? Runtime;
    }

    private static readonly Dictionary<Prefab, Ring> Pools = new(ReferenceEqualityComparer.Instance);

    /// <summary>Hit effects taken in this flight.</summary>
    public static int Shown { get; private set; }

    /// <summary>
    /// A copy of <paramref name="prefab"/> for one hit, under <paramref name="parent"/> (so it rides on
    /// the part that was hit): the oldest of its ring, hidden, for the caller to place and show
    /// (showing it starts the effect afresh); a new copy while the ring fills.
    /// </summary>
    public static GameObject Take(Prefab prefab, Transform? parent = null)
    {
        Shown++;
        if (!Pools.TryGetValue(prefab, out var ring)) Pools[prefab] = ring = new Ring();
        var rt = EngineRuntime.Current;
        if (!ReferenceEquals(ring.Runtime, rt))
        {
            Array.Clear(ring.Items);
            ring.Runtime = rt;
        }
        int i = ring.Next;
        ring.Next = (i + 1) % PoolSize;
        var go = ring.Items[i];
        if (go == null || !go)
        {
            go = prefab.Instantiate(parent);
            ring.Items[i] = go;
            return go;
        }
        go.SetActive(false);
        if (go.transform.parent != parent) go.transform.SetParent(parent, false);
        return go;
    }

    /// <summary>
    /// Fills the ring of <paramref name="prefab"/> with hidden copies while the flight is built, so the
    /// first hits of a fight take copies instead of making them. Calling it again fills nothing twice.
    /// </summary>
    public static void Prewarm(Prefab prefab)
    {
        if (!Pools.TryGetValue(prefab, out var ring)) Pools[prefab] = ring = new Ring();
        var rt = EngineRuntime.Current;
        if (!ReferenceEquals(ring.Runtime, rt))
        {
            Array.Clear(ring.Items);
            ring.Runtime = rt;
        }
        for (int i = 0; i < PoolSize; i++)
        {
            if (ring.Items[i] is { } have && have) continue;
            var go = prefab.Instantiate(null);
            go.SetActive(false);
            ring.Items[i] = go;
        }
    }

    /// <summary>Places and starts one effect of <paramref name="prefab"/> at <paramref name="point"/>.</summary>
    public static void Show(Prefab prefab, Vector2 point, Transform? parent = null)
    {
        var go = Take(prefab, parent);
        go.transform.position = point;
        go.transform.rotation = 0f;
        go.SetActive(true);
    }

    public static void Reset()
    {
        Pools.Clear();
        Shown = 0;
    }
}

/// <summary>
/// A pooled effect's own clock: each time it is shown its particles start afresh, and after
/// <see cref="life"/> seconds it hides itself, ready to be taken again.
/// </summary>
public sealed class PooledEffect : Behaviour
{
    public float life = 1f;
    private float _age;
    private ParticleSystem[] _systems = [];

    protected override void Awake() => _systems = gameObject.GetComponentsInChildren<ParticleSystem>(true);

    protected override void OnEnable()
    {
        _age = 0f;
        foreach (var ps in _systems)
        {
            ps.Stop(clear: true);
            ps.Play();
        }
    }

    protected override void Update()
    {
        _age += Time.deltaTime;
        if (_age >= life) gameObject.SetActive(false);
    }
}
