using Game.Cameras;
using Quillorn.Engine.Audio;
using Game.Fight.Fire;

namespace Game.Fight.Enemy;

/// <summary>
/// The looks and sounds of enemy fire: the flak shell with its trail, its burst and shrapnel, the
/// muzzle flash, the turning barrel, the guns' reports. Everything is made once per weapon (the
/// shells once per pooled shell) and replayed, never made per shot.
/// </summary>
public static class EnemyWeaponEffects
{
    public const string FlakMissileName = "FlakMissile";
    public const string ExplosionName = "Explosion";
    public const string ShrapnelName = "Shrapnel_";

    private static readonly Color Smoke = Color.FromHex("#9a958c");

    /// <summary>The flak shell (the scene's missile of kind Missile); its shrapnel is set by the gun that fires it.</summary>
    public static readonly Prefab FlakMissile = new(FlakMissileName, BuildMissile);

    private static void BuildMissile(GameObject go)
    {
        go.layer = GameLayers.Bullet;
        var missile = go.AddComponent<AntiaircraftMissileController>();

        var body = new GameObject("Body", go.transform).AddComponent<ShapeRenderer>();
        body.sortingLayerID = SortingLayer.EffectsId;
        body.AddCapsule(new Vector2(-0.25f, 0f), new Vector2(0.25f, 0f), 0.09f, Color.FromHex("#3a3a34"));
        body.AddCircle(new Vector2(0.28f, 0f), 0.07f, Color.FromHex("#f2c25b"), 8);
        missile._renderer = body;

        var trail = new GameObject("Trail", go.transform).AddComponent<LineRenderer>();
        trail.useWorldSpace = true;
        trail.startWidth = 0.05f;
        trail.endWidth = 0.16f;
        trail.startColor = Smoke.WithAlpha(0.05f);
        trail.endColor = Smoke.WithAlpha(0.55f);
        trail.sortingLayerID = SortingLayer.EffectsId;
        missile.track_renderer = trail;

        var boom = new GameObject(ExplosionName, go.transform);
        var fire = boom.AddComponent<ParticleSystem>().ApplyPreset(ParticlePreset.Explosion);
        fire.sortingLayerID = SortingLayer.EffectsId;
        fire.startSize = new MinMax(0.3f, 0.8f);
        var puff = new GameObject("Puff", boom.transform).AddComponent<ParticleSystem>().ApplyPreset(ParticlePreset.Smoke);
        puff.sortingLayerID = SortingLayer.EffectsId;
        puff.looping = false;
        puff.duration = 0.25f;
        puff.emissionRate = 60f;
        puff.startColorMin = new Color(0.18f, 0.17f, 0.16f, 0.8f);
        puff.startColorMax = new Color(0.3f, 0.28f, 0.26f, 0.7f);
        var sound = boom.AddComponent<AudioSource>();
        sound.clip = EnemyWeaponSounds.Main.FlakBurst;
        sound.playOnAwake = true;
        sound.volume = 0.7f;
        boom.AddComponent<EffectReplay>().systems = [fire, puff];
        missile.Explosion = boom;
        boom.SetActive(false);

        var shake = go.AddComponent<ShakeCamera>();
        shake.CameraShaker = CameraShakerName;
        shake.Distance = 14f;
        shake.K = 6f;
        // The shell shakes the camera at its burst, not at its launch.
        shake.enabled = false;
        missile.shaker = shake;
        go.AddComponent<FlakShrapnel>();
    }

    /// <summary>The flight camera's shaker (the rig names it so).</summary>
    public const string CameraShakerName = "CameraShaker";

    /// <summary>A short flash and puff at a barrel's end, replayed on every shot.</summary>
    public static ParticleSystem Muzzle(Transform parent, Vector2 at)
    {
        var go = new GameObject("MuzzleFlash", parent);
        go.transform.localPosition = at;
        var p = go.AddComponent<ParticleSystem>().ApplyPreset(ParticlePreset.Sparks);
        p.sortingLayerID = SortingLayer.EffectsId;
        p.playOnAwake = false;
        p.bursts = [new ParticleBurst(0f, 10)];
        p.startColorMin = new Color(1f, 0.95f, 0.7f);
        p.startColorMax = new Color(1f, 0.6f, 0.2f);
        p.startSpeed = new MinMax(2f, 5f);
        p.coneAngle = 20f;
        return p;
    }

    /// <summary>A barrel on its pivot, pointing along the pivot's right axis.</summary>
    public static void Barrel(GameObject pivot, float length, float width)
    {
        var r = pivot.AddComponent<ShapeRenderer>();
        r.sortingLayerID = SortingLayer.DefaultId;
        r.sortingOrder = 3;
        r.AddRoundedRect(new Vector2(length / 2, 0f), new Vector2(length, width), width * 0.4f, Color.FromHex("#2f322b"));
        r.AddCircle(Vector2.Zero, width * 0.9f, Color.FromHex("#4a5136"), 12);
    }

    /// <summary>A gun's report sources: one per shot sound, quiet for the scene's first seconds.</summary>
    public static AudioSource[] Reports(GameObject gun, ISoundClip[] clips, float volume)
    {
        var list = new AudioSource[clips.Length];
        for (int i = 0; i < clips.Length; i++)
        {
            var go = new GameObject("Report" + i, gun.transform);
            var s = go.AddComponent<AudioSource>();
            s.clip = clips[i];
            s.playOnAwake = false;
            s.volume = 0f;
            go.AddComponent<DelayedAudioEnabler>().volume = volume;
            list[i] = s;
        }
        return list;
    }
}

/// <summary>
/// Starts its object's particle effects afresh each time it is switched on: a pooled burst shown
/// again while the last one's smoke still drifts must flash again, not carry on the old one.
/// </summary>
public class EffectReplay : Behaviour
{
    /// <summary>The effects to restart; those under the object when none are given.</summary>
    public ParticleSystem[] systems = [];

    protected override void OnEnable()
    {
        if (systems.Length == 0) systems = GetComponentsInChildren<ParticleSystem>(true);
        foreach (var p in systems)
        {
            p.Stop(clear: true);
            p.Play();
        }
    }
}

/// <summary>
/// The shrapnel of a flak burst: rays from the burst point in every direction, each one shot once
/// when the burst shows it. The gun that fires the shell gives the numbers.
/// </summary>
public class FlakShrapnel : Behaviour
{
    public int rays = 10;
    public float radius = 4f;
    public int damage = 8;
    public int hardModeDamage = 12;
    /// <summary>Whose shell it is: an enemy's hits the player's side, the air-defence battery's hits the airplanes crossing.</summary>
    public HitOwner owner = HitOwner.Enemy;

    private EnemyDelayedFireContoller[] _shooters = [];
    private AntiaircraftMissileController? _missile;
    private Action<AntiaircraftMissileController>? _onExplode;

    public IReadOnlyList<EnemyDelayedFireContoller> Shooters => _shooters;

    protected override void Awake()
    {
        _missile = GetComponent<AntiaircraftMissileController>();
        _onExplode = Burst;
        if (_missile != null) _missile.onExplode += _onExplode;
    }

    /// <summary>Makes the shrapnel shooters (once; a shell from the pool keeps its own).</summary>
    public void SetUp(int rayCount, float reach, int normalDamage, int hardDamage)
    {
        rays = Math.Max(1, rayCount);
        radius = reach;
        damage = normalDamage;
        hardModeDamage = hardDamage;
        if (_missile == null || _shooters.Length == rays) return;
        var parent = _missile.Explosion != null ? _missile.Explosion.transform : transform;
        foreach (var s in _shooters) if (s != null) EngineObject.Destroy(s.gameObject);
        _shooters = new EnemyDelayedFireContoller[rays];
        var hits = new GameObject?[rays];
        for (int i = 0; i < rays; i++)
        {
            var go = new GameObject(EnemyWeaponEffects.ShrapnelName + i, parent);
            _shooters[i] = go.AddComponent<EnemyDelayedFireContoller>();
            _shooters[i]._global_showTrack = false;
            _shooters[i].PrepareLine();
            go.SetActive(false);
            hits[i] = go;
        }
        _missile.hits = hits;
    }

    private void Burst(AntiaircraftMissileController missile)
    {
        int dmg = EnemyRayShooter.IsHardMode ? hardModeDamage : damage;
        var at = missile.ExplosionPoint;
        for (int i = 0; i < _shooters.Length; i++)
        {
            var s = _shooters[i];
            if (s == null) continue;
            s.transform.position = at;
            float angle = 360f * i / _shooters.Length;
            s.Initialize(new DelayedFireData
            {
                showTrack = false,
                _hitDeltaTime = 0f,
                _damage = dmg,
                _bulletType = BulletType.Basic,
                _hitOwner = owner,
                firedata = new FireData(at, angle, radius, 0),
            });
        }
    }

    protected override void OnDestroy()
    {
        if (_missile != null && _onExplode != null) _missile.onExplode -= _onExplode;
    }
}

/// <summary>The enemy guns' sounds, made once per engine from code.</summary>
public sealed class EnemyWeaponSounds
{
    /// <summary>Three flak reports: one of them, at random, per shot.</summary>
    public ISoundClip[] FlakShots { get; }
    public ISoundClip FlakBurst { get; }
    /// <summary>An anti-aircraft machine gun's hammering report.</summary>
    public ISoundClip[] GunShots { get; }

    private EnemyWeaponSounds(IAudioBackend audio)
    {
        const int sr = SoundSynth.SampleRate;
        FlakShots =
        [
            audio.CreateClip("FlakShot0", Report(0.9f, 58f, 11f, 101), sr),
            audio.CreateClip("FlakShot1", Report(0.85f, 66f, 12f, 202), sr),
            audio.CreateClip("FlakShot2", Report(1f, 52f, 9f, 303), sr),
        ];
        FlakBurst = audio.CreateClip("FlakBurst", Report(1.1f, 40f, 5f, 404), sr);
        GunShots =
        [
            audio.CreateClip("AaGunShot0", Report(0.16f, 120f, 34f, 505), sr),
            audio.CreateClip("AaGunShot1", Report(0.18f, 105f, 30f, 606), sr),
        ];
    }

    public static EnemyWeaponSounds Main
    {
        get
        {
            var rt = EngineRuntime.Current;
            return rt.GetService(() => new EnemyWeaponSounds(rt.Audio));
        }
    }

    /// <summary>A gun's boom: a crack of filtered noise over a falling low tone, with a rumbling tail.</summary>
    public static float[] Report(float seconds, float thumpHz, float decay, uint seed)
    {
        int n = (int)(SoundSynth.SampleRate * seconds);
        var s = new float[n];
        uint x = seed == 0 ? 1u : seed;
        float lp = 0, brown = 0, peak = 1e-6f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SoundSynth.SampleRate;
            x ^= x << 13; x ^= x >> 17; x ^= x << 5;
            float noise = (x >> 8) * (2f / 16777216f) - 1f;
            lp += (noise - lp) * 0.25f;
            brown = (brown + noise * 0.06f) * 0.996f;
            float attack = MathF.Min(1f, t / 0.002f);
            float crack = lp * MathF.Exp(-t * decay * 3f);
            float thump = MathF.Sin(MathF.Tau * thumpHz * t * (1f - t * 0.5f)) * MathF.Exp(-t * decay);
            float tail = brown * 2.5f * MathF.Exp(-t * decay * 0.45f);
            s[i] = attack * (crack * 0.7f + thump + tail);
            peak = MathF.Max(peak, MathF.Abs(s[i]));
        }
        float k = 0.9f / peak;
        for (int i = 0; i < n; i++) s[i] *= k;
        return s;
    }
}
