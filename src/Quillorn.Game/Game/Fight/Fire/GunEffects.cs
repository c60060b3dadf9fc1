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
/// Sparks where a round strikes armor: one spark emitter per scene, moved to each hit and burst
/// there, so a minute of hits creates nothing. The emitter is made on the first hit of a scene.
/// </summary>
public static class HitSparks
{
    public const int SparksPerHit = 7;

    private static ParticleSystem? _system;
    /// <summary>Hits shown so far in this flight.</summary>
    public static int Shown { get; private set; }

    public static void Show(Vector2 point)
    {
        Shown++;
        var sys = _system;
        if (sys == null || !sys || !sys.gameObject.activeInHierarchy) sys = _system = Create();
        sys.transform.position = point;
        sys.Emit(SparksPerHit);
        sys.Play();
    }

    private static ParticleSystem Create()
    {
        var go = new GameObject("HitSparks");
        var ps = go.AddComponent<ParticleSystem>().ApplyPreset(ParticlePreset.Sparks);
        ps.sortingLayerID = SortingLayer.EffectsId;
        ps.bursts = [];
        ps.looping = true;
        ps.maxParticles = 256;
        ps.playOnAwake = false;
        return ps;
    }

    public static void Reset()
    {
        _system = null;
        Shown = 0;
    }
}
