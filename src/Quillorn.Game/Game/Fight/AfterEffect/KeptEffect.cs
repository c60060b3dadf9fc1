namespace Game.Fight.AfterEffect;

/// <summary>
/// An effect built once and shown again: instead of dying when its time is up it hides, and
/// <see cref="Show"/> plays it from the start (particles cleared and restarted, its sound again).
/// Pooled airplanes keep their fire, explosions and wreck this way, so a hit or a kill creates nothing.
/// </summary>
public sealed class KeptEffect : Behaviour
{
    /// <summary>Seconds it shows before hiding itself; 0: until <see cref="Hide"/>.</summary>
    public float lifetime;
    private float _left;
    private ParticleSystem[] _particles = [];
    private AudioSource[] _sounds = [];

    /// <summary>Takes over <paramref name="go"/>: its timed destroy becomes a timed hide.</summary>
    public static KeptEffect Keep(GameObject go)
    {
        var kept = go.GetComponent<KeptEffect>() ?? go.AddComponent<KeptEffect>();
        float left = EngineObject.CancelDestroy(go);
        kept.lifetime = left > 0 ? left : 0f;
        kept._left = kept.lifetime;
        kept._particles = go.GetComponentsInChildren<ParticleSystem>(true);
        kept._sounds = go.GetComponentsInChildren<AudioSource>(true);
        return kept;
    }

    public void Show()
    {
        _left = lifetime;
        if (gameObject.activeSelf) Restart();
        else gameObject.SetActive(true); // the particles and the sound start as they did when built
    }

    public void Hide()
    {
        foreach (var p in _particles) p.Stop(clear: true);
        gameObject.SetActive(false);
    }

    private void Restart()
    {
        foreach (var p in _particles)
        {
            p.Stop(clear: true);
            p.Play();
        }
        foreach (var s in _sounds) if (s.playOnAwake) s.Play();
    }

    protected override void Update()
    {
        if (lifetime <= 0) return;
        _left -= Time.deltaTime;
        if (_left <= 0) Hide();
    }
}
