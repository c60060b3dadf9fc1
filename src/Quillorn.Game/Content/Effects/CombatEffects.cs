using Content.Airplanes;
using Game.Fight.Effects;
using Quillorn.Engine.Audio;

namespace Content.Effects;

/// <summary>
/// The combat effects every branch of the fight may play: explosions of any size (fireball, smoke
/// cloud, flying sparks, a blast you hear and feel), the smoke of a damaged part, and the sounds
/// they need. Explosions are played through <see cref="EffectPool"/>, so they are made once.
/// </summary>
public static class CombatEffects
{
    /// <summary>The stock explosion, size 1 (a 50 kg bomb, a shot-down airplane).</summary>
    public const string Explosion = "FX/Explosion";
    /// <summary>Grey smoke trailing from a damaged part.</summary>
    public const string DamageSmoke = "FX/DamageSmoke";

    /// <summary>A torn-off wing falling away, trailing smoke.</summary>
    public const string WingDebris = "FX/WingDebris";

    /// <summary>The effects a damage step may leave on its part.</summary>
    public static readonly string[] PartEffects = [DamageSmoke, Content.Airplanes.AirplaneBuilder.FxFire];

    public static bool IsPartEffect(string path) => Array.IndexOf(PartEffects, path) >= 0;

    /// <summary>Seconds an explosion plays before its copy is free again.</summary>
    public const float ExplosionSeconds = 3.2f;

    private static readonly Dictionary<int, Prefab> BySize = new();

    /// <summary>The stock explosion as a prefab (for <see cref="EffectPool.Play"/>).</summary>
    public static Prefab ExplosionPrefab => ExplosionOfSize(1f);

    /// <summary>An explosion about <paramref name="size"/> times the stock one (one prefab per size, kept).</summary>
    public static Prefab ExplosionOfSize(float size)
    {
        int key = (int)MathF.Round(Math.Clamp(size, 0.1f, 20f) * 100f);
        lock (BySize)
        {
            if (BySize.TryGetValue(key, out var p)) return p;
            float s = key / 100f;
            string name = key == 100 ? Explosion : $"{Explosion}_{key}";
            p = new Prefab(name, go => BuildExplosion(go, s));
            BySize[key] = p;
            return p;
        }
    }

    /// <summary>Plays the stock explosion at a world point, from the pool.</summary>
    public static void PlayExplosion(Vector2 at, float size = 1f) => EffectPool.Play(ExplosionOfSize(size), at);

    /// <summary>The effects for a flight scene's resource store.</summary>
    public static IEnumerable<Prefab> Prefabs()
    {
        yield return ExplosionPrefab;
        yield return DamageSmokePrefab;
        yield return WingDebrisPrefab;
    }

    /// <summary>A wing that broke off: a flat shape that tumbles away with the airplane's speed, smoking.</summary>
    public static readonly Prefab WingDebrisPrefab = new(WingDebris, go =>
    {
        go.layer = Game.GameLayers.Debris;
        var rb = go.AddComponent<Rigidbody2D>();
        rb.mass = 0.05f;
        rb.angularDrag = 0.5f;
        rb.drag = 0.4f;
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(2f, 0.18f);
        var look = go.AddComponent<ShapeRenderer>();
        look.sortingLayerID = Game.GameLayers.AirplaneSortingLayer;
        look.sortingOrder = 3;
        look.AddPolygon(Shapes.Poly(-1f, -0.09f, 1f, -0.05f, 1.05f, 0.06f, -0.9f, 0.09f), Color.FromHex("#6d665a"));
        look.AddPolygon(Shapes.Poly(0.6f, -0.07f, 1f, -0.05f, 1.05f, 0.06f, 0.7f, 0.08f), Color.FromHex("#2a2622"));
        var smoke = new GameObject("Smoke", go.transform).AddComponent<ParticleSystem>(new ParticleSystem(48)).ApplyPreset(ParticlePreset.Smoke);
        smoke.sortingLayerID = SortingLayer.EffectsId;
        smoke.emissionRate = 14;
        go.AddComponent<FallingDebris>().lifetime = 9f;
    });

    private static void BuildExplosion(GameObject go, float s)
    {
        var pooled = go.AddComponent<PooledEffect>();
        pooled.lifetime = ExplosionSeconds;
        var fire = new GameObject("Fireball", go.transform).AddComponent<ParticleSystem>(new ParticleSystem(96)).ApplyPreset(ParticlePreset.Explosion);
        fire.sortingLayerID = SortingLayer.EffectsId;
        // The fireball draws over its own smoke.
        fire.sortingOrder = 2;
        fire.bursts = [new ParticleBurst(0f, 44), new ParticleBurst(0.06f, 26)];
        fire.startSize = new(0.9f * s, 1.9f * s);
        fire.startLifetime = new(0.45f, 1.0f);
        // Fiery to the end; the cloud does the grey.
        fire.colorOverLifetimeStart = Color.White;
        fire.colorOverLifetimeEnd = new Color(0.95f, 0.3f, 0.05f, 0f);
        fire.startSpeed = new(1.5f * s, 6f * s);
        fire.shapeRadius = 0.35f * s;
        var flash = new GameObject("Flash", go.transform).AddComponent<ParticleSystem>(new ParticleSystem(4)).ApplyPreset(ParticlePreset.Explosion);
        flash.sortingLayerID = SortingLayer.EffectsId;
        flash.sortingOrder = 3;
        flash.bursts = [new ParticleBurst(0f, 2)];
        flash.startLifetime = new(0.18f, 0.25f);
        flash.startSpeed = new(0f, 0.2f);
        flash.startSize = new(3.2f * s, 4f * s);
        flash.startColorMin = new Color(1f, 0.97f, 0.8f);
        flash.startColorMax = new Color(1f, 0.85f, 0.45f);
        flash.shapeRadius = 0.05f;
        var smoke = new GameObject("Cloud", go.transform).AddComponent<ParticleSystem>(new ParticleSystem(48)).ApplyPreset(ParticlePreset.Smoke);
        smoke.sortingLayerID = SortingLayer.EffectsId;
        smoke.looping = false;
        smoke.duration = 0.4f;
        smoke.emissionRate = 0;
        smoke.bursts = [new ParticleBurst(0.12f, 26)];
        smoke.startColorMin = new Color(0.22f, 0.2f, 0.19f, 0.75f);
        smoke.startColorMax = new Color(0.45f, 0.42f, 0.4f, 0.6f);
        smoke.startSize = new(0.8f * s, 1.6f * s);
        smoke.startSpeed = new(0.6f * s, 2.4f * s);
        smoke.startLifetime = new(1.6f, 2.8f);
        smoke.shape = ParticleEmitShape.Circle;
        smoke.shapeRadius = 0.5f * s;
        var sparks = new GameObject("Sparks", go.transform).AddComponent<ParticleSystem>(new ParticleSystem(48)).ApplyPreset(ParticlePreset.Sparks);
        sparks.sortingLayerID = SortingLayer.EffectsId;
        sparks.sortingOrder = 4;
        sparks.looping = false;
        sparks.duration = 0.3f;
        sparks.emissionRate = 0;
        sparks.bursts = [new ParticleBurst(0f, 30)];
        sparks.startSpeed = new(4f * s, 11f * s);
        sparks.gravityModifier = 0.6f;
        sparks.shape = ParticleEmitShape.Circle;
        var boom = new GameObject("Boom", go.transform).AddComponent<AudioSource>();
        boom.clip = SoundBank.main.Explosion;
        boom.playOnAwake = false;
        boom.outputAudioMixerGroup = AudioMixer.main.FindGroup(AirplaneSound.SoundsGroup);
        boom.volume = Math.Clamp(0.5f + 0.25f * s, 0.5f, 1f);
        var shake = go.AddComponent<Game.Cameras.ShakeCamera>();
        shake.CameraShaker = Content.Scenes.FlightCameraRig.ShakerName;
        shake.K = 40f * s;
        shake.Distance = 60f * MathF.Max(1f, s);
    }

    /// <summary>Smoke from a damaged part; it keeps coming while the part lives.</summary>
    public static readonly Prefab DamageSmokePrefab = new(DamageSmoke, go =>
    {
        var smoke = go.AddComponent<ParticleSystem>(new ParticleSystem(64)).ApplyPreset(ParticlePreset.Smoke);
        smoke.sortingLayerID = SortingLayer.EffectsId;
        smoke.emissionRate = 18;
        smoke.startColorMin = new Color(0.3f, 0.3f, 0.3f, 0.6f);
        smoke.startColorMax = new Color(0.5f, 0.5f, 0.5f, 0.5f);
    });

    /// <summary>A falling bomb's whistle: a tone gliding down over a few seconds, with some air in it.</summary>
    public static float[] WhistleSamples(float seconds = 4f)
    {
        int sr = SoundSynth.SampleRate;
        int n = (int)(sr * seconds);
        var s = new float[n];
        float phase = 0f, lp = 0f;
        uint seed = 97;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)sr;
            float hz = 1900f - 1100f * (t / seconds);
            phase += MathF.Tau * hz / sr;
            if (phase > MathF.Tau) phase -= MathF.Tau;
            seed = seed * 1664525u + 1013904223u;
            float noise = (seed >> 8) / 8388608f - 1f;
            lp += (noise - lp) * 0.2f;
            float env = MathF.Min(1f, t / 0.4f) * (0.35f + 0.65f * t / seconds);
            s[i] = (MathF.Sin(phase) * 0.8f + lp * 0.25f) * env * 0.5f;
        }
        return s;
    }

    private static readonly Lock WhistleGate = new();
    private static float[]? _whistle;

    /// <summary>The whistle clip of the running engine (made once per engine, the samples once per program).</summary>
    public static ISoundClip Whistle()
    {
        var rt = EngineRuntime.Current;
        return rt.GetService(() =>
        {
            float[] samples;
            lock (WhistleGate) samples = _whistle ??= WhistleSamples();
            return new WhistleClip(rt.Audio.CreateClip("BombWhistle", samples, SoundSynth.SampleRate));
        }).Clip;
    }

    private sealed record WhistleClip(ISoundClip Clip);
}
