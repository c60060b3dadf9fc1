using System.Numerics;
using Quillorn.Engine.Rendering;

namespace Quillorn.Engine;

/// <summary>A value picked uniformly between two bounds for each new particle.</summary>
public struct MinMax(float min, float max)
{
    public float min = min;
    public float max = max;
    public static implicit operator MinMax(float v) => new(v, v);
    internal readonly float Pick(float u) => min + (max - min) * u;
}

/// <summary>A number of particles emitted at a time into each cycle of the system.</summary>
public struct ParticleBurst(float time, int count)
{
    public float time = time;
    public int count = count;
}

public enum ParticleEmitShape { Cone, Circle }

public enum ParticlePreset { Smoke, Fire, Sparks, Explosion }

/// <summary>
/// Simple particle effects (smoke trails, fire, sparks, explosions). Particles live in a pool
/// allocated once at <see cref="maxParticles"/>; emission beyond it is dropped, so a running
/// system never allocates. Particles are simulated in Update on the scaled clock (they freeze
/// in the pause menu) and drawn as soft-edged discs in one batched call of coloured triangles.
/// In world space (the default) particles stay where they were emitted while the emitter moves
/// on — a smoke trail; in local space they ride with it.
/// Randomness comes from the system's own seeded stream so effects never disturb the game's.
/// </summary>
public sealed class ParticleSystem : Renderer2D
{
    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public Color Color;
    }

    private const int DiscSides = 12;
    private Particle[] _pool;
    private int _alive;
    private bool _playing;
    private bool _emitting;
    private float _cycleTime;
    private float _emitCarry;
    private int _nextBurst;
    private uint _rng;
    // The triangles of a draw: one scratch for every system drawn on the thread (drawing is one system at
    // a time), sized when a system is built, so neither a new effect nor its first draw allocates there.
    [ThreadStatic] private static Vector2[]? _verts;
    [ThreadStatic] private static Color[]? _cols;

    private static void EnsureScratch(int poolSize)
    {
        int n = poolSize * DiscSides * 3;
        if (_verts != null && _verts.Length >= n) return;
        _verts = new Vector2[n];
        _cols = new Color[n];
    }
    private static readonly Vector2[] Disc = MakeDisc();

    public float duration = 5f;
    public bool looping = true;
    public bool playOnAwake = true;
    /// <summary>Particles per second while emitting.</summary>
    public float emissionRate = 10f;
    public ParticleBurst[] bursts = Array.Empty<ParticleBurst>();
    public MinMax startLifetime = new(1f, 1f);
    public MinMax startSpeed = new(1f, 1f);
    /// <summary>Diameter in world units.</summary>
    public MinMax startSize = new(0.2f, 0.2f);
    public Color startColorMin = Color.White;
    public Color startColorMax = Color.White;
    /// <summary>Size multiplier over the particle's life (null: constant).</summary>
    public AnimationCurve? sizeOverLifetime;
    /// <summary>Colour multiplied in over the life, from <see cref="colorOverLifetimeStart"/> to <see cref="colorOverLifetimeEnd"/>.</summary>
    public bool colorOverLifetime;
    public Color colorOverLifetimeStart = Color.White;
    public Color colorOverLifetimeEnd = Color.White.WithAlpha(0f);
    /// <summary>Share of gravity (9.81 down) that pulls on particles.</summary>
    public float gravityModifier;
    /// <summary>Velocity lost per second, 0..1 of it.</summary>
    public float drag;
    public bool worldSpace = true;
    public ParticleEmitShape shape = ParticleEmitShape.Cone;
    /// <summary>Half-angle of the cone in degrees, around the emitter's local +y.</summary>
    public float coneAngle = 25f;
    /// <summary>Radius of the emission area.</summary>
    public float shapeRadius = 0.1f;
    /// <summary>Turns the emission direction from local +y, in degrees.</summary>
    public float shapeRotation;

    public ParticleSystem() : this(128) { }

    public ParticleSystem(int capacity)
    {
        _pool = new Particle[Math.Max(1, capacity)];
        EnsureScratch(_pool.Length);
        _rng = 0x9E3779B9u;
    }

    /// <summary>Pool size. Changing it drops the live particles and reallocates; do it while building, not per frame.</summary>
    public int maxParticles
    {
        get => _pool.Length;
        set
        {
            int cap = Math.Max(1, value);
            if (cap == _pool.Length) return;
            _pool = new Particle[cap];
            EnsureScratch(cap);
            _alive = 0;
        }
    }

    public int particleCount => _alive;
    public bool isPlaying => _playing;
    public bool isEmitting => _playing && _emitting;
    public bool isStopped => !_playing;

    /// <summary>Reseeds the system's random stream (repeatable effects in tests).</summary>
    public void SetSeed(uint seed) => _rng = seed == 0 ? 1u : seed;

    protected internal override void OnEnable()
    {
        if (playOnAwake && !_playing) Play();
    }

    public void Play()
    {
        if (_playing && _emitting) return;
        _playing = true;
        _emitting = true;
        _cycleTime = 0;
        _emitCarry = 0;
        _nextBurst = 0;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) Clear();
        if (_alive == 0) _playing = false;
    }

    public void Clear() => _alive = 0;

    /// <summary>Emits <paramref name="count"/> particles now (whatever the emission settings).</summary>
    public void Emit(int count)
    {
        var m = transform.LocalToWorld;
        for (int i = 0; i < count; i++) Spawn(m);
    }

    protected internal override void Update()
    {
        float dt = Time.deltaTime;
        if (dt > 0) Simulate(dt);
    }

    /// <summary>Advances the system by <paramref name="dt"/> seconds (Update calls it with the frame time).</summary>
    public void Simulate(float dt)
    {
        if (!_playing || !(dt > 0)) return;
        var m = transform.LocalToWorld;
        if (_emitting)
        {
            _cycleTime += dt;
            // Each burst fires once per cycle, as soon as the cycle reaches its time. (A cycle that
            // wrapped starts a little past 0, so a burst at 0 must not wait for the clock to pass it.)
            for (; _nextBurst < bursts.Length; _nextBurst++)
            {
                if (bursts[_nextBurst].time > _cycleTime) break;
                for (int i = 0; i < bursts[_nextBurst].count; i++) Spawn(m);
            }
            if (emissionRate > 0 && float.IsFinite(emissionRate))
            {
                _emitCarry += emissionRate * dt;
                int n = (int)_emitCarry;
                _emitCarry -= n;
                for (int i = 0; i < n; i++) Spawn(m);
            }
            if (_cycleTime >= duration)
            {
                if (looping) { _cycleTime -= duration; _nextBurst = 0; }
                else _emitting = false;
            }
        }

        var g = new Vector2(0, -9.81f * gravityModifier) * dt;
        float keep = Math.Clamp(1f - drag * dt, 0f, 1f);
        for (int i = 0; i < _alive;)
        {
            ref var p = ref _pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _pool[i] = _pool[--_alive]; // swap-remove keeps the pool dense
                continue;
            }
            p.Velocity = (p.Velocity + g) * keep;
            p.Position += p.Velocity * dt;
            i++;
        }
        if (!_emitting && _alive == 0) _playing = false;
    }

    private float Next()
    {
        // xorshift32: cheap, repeatable, and separate from the game's random numbers.
        uint x = _rng;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    private void Spawn(in Matrix3x2 m)
    {
        if (_alive >= _pool.Length) return;
        _playing = true;
        float baseAngle = (90f + shapeRotation) * MathF.PI / 180f;
        Vector2 localPos, localDir;
        if (shape == ParticleEmitShape.Circle)
        {
            float a = Next() * MathF.Tau;
            float r = MathF.Sqrt(Next()) * shapeRadius;
            localDir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            localPos = localDir * r;
        }
        else
        {
            float spread = (Next() * 2f - 1f) * coneAngle * MathF.PI / 180f;
            localDir = new Vector2(MathF.Cos(baseAngle + spread), MathF.Sin(baseAngle + spread));
            var across = new Vector2(-MathF.Sin(baseAngle), MathF.Cos(baseAngle));
            localPos = across * ((Next() * 2f - 1f) * shapeRadius);
        }
        float speed = startSpeed.Pick(Next());
        ref var p = ref _pool[_alive++];
        if (worldSpace)
        {
            p.Position = Vector2.Transform(localPos, m);
            var d = Vector2.TransformNormal(localDir, m);
            float l = d.Length();
            p.Velocity = (l > 1e-6f ? d / l : localDir) * speed;
        }
        else
        {
            p.Position = localPos;
            p.Velocity = localDir * speed;
        }
        p.Age = 0;
        p.Lifetime = MathF.Max(0.01f, startLifetime.Pick(Next()));
        p.Size = MathF.Max(0f, startSize.Pick(Next()));
        p.Color = Color.Lerp(startColorMin, startColorMax, Next());
    }

    private static Vector2[] MakeDisc()
    {
        var d = new Vector2[DiscSides];
        for (int i = 0; i < DiscSides; i++) d[i] = new Vector2(MathF.Cos(i * MathF.Tau / DiscSides), MathF.Sin(i * MathF.Tau / DiscSides));
        return d;
    }

    public override void Draw(IRenderer renderer, Rect view)
    {
        if (_alive == 0) return;
        var m = transform.RenderMatrix;
        EnsureScratch(_pool.Length);
        var verts = _verts!;
        var cols = _cols!;
        bool local = !worldSpace;
        float localScale = local ? MatrixScale(m) : 1f;
        int v = 0;
        for (int i = 0; i < _alive; i++)
        {
            ref var p = ref _pool[i];
            float life = p.Age / p.Lifetime;
            float r = p.Size * 0.5f * localScale * (sizeOverLifetime?.Evaluate(life) ?? 1f);
            if (r <= 0) continue;
            var c = p.Color;
            if (colorOverLifetime) c *= Color.Lerp(colorOverLifetimeStart, colorOverLifetimeEnd, life);
            if (c.a <= 0.002f) continue;
            var pos = local ? Vector2.Transform(p.Position, m) : p.Position;
            if (pos.X + r < view.xMin || pos.X - r > view.xMax || pos.Y + r < view.yMin || pos.Y - r > view.yMax) continue;
            var edge = c.WithAlpha(c.a * 0.35f); // a softer rim reads as a puff, not a coin
            for (int k = 0; k < DiscSides; k++)
            {
                verts[v] = pos; cols[v++] = c;
                verts[v] = pos + Disc[k] * r; cols[v++] = edge;
                verts[v] = pos + Disc[(k + 1) % DiscSides] * r; cols[v++] = edge;
            }
        }
        if (v > 0) renderer.DrawTrianglesColored(new ReadOnlySpan<Vector2>(verts, 0, v), new ReadOnlySpan<Color>(cols, 0, v));
    }

    /// <summary>Sets the system up as one of the stock effects (keeps its pool size).</summary>
    public ParticleSystem ApplyPreset(ParticlePreset preset)
    {
        bursts = Array.Empty<ParticleBurst>();
        colorOverLifetime = true;
        shape = ParticleEmitShape.Cone;
        drag = 0;
        switch (preset)
        {
            case ParticlePreset.Smoke:
                duration = 1; looping = true; emissionRate = 25;
                startLifetime = new(1.2f, 2.2f); startSpeed = new(0.4f, 0.9f); startSize = new(0.35f, 0.6f);
                startColorMin = new Color(0.35f, 0.35f, 0.35f, 0.7f); startColorMax = new Color(0.55f, 0.55f, 0.55f, 0.6f);
                sizeOverLifetime = AnimationCurve.Linear(0, 0.6f, 1, 2.2f);
                colorOverLifetimeStart = Color.White; colorOverLifetimeEnd = Color.White.WithAlpha(0);
                gravityModifier = -0.03f; drag = 0.6f; coneAngle = 20; shapeRadius = 0.05f;
                break;
            case ParticlePreset.Fire:
                duration = 1; looping = true; emissionRate = 40;
                startLifetime = new(0.25f, 0.5f); startSpeed = new(0.6f, 1.4f); startSize = new(0.25f, 0.45f);
                startColorMin = new Color(1f, 0.85f, 0.3f); startColorMax = new Color(1f, 0.45f, 0.1f);
                sizeOverLifetime = AnimationCurve.Linear(0, 1f, 1, 0.3f);
                colorOverLifetimeStart = Color.White; colorOverLifetimeEnd = new Color(0.8f, 0.2f, 0.05f, 0f);
                gravityModifier = -0.08f; coneAngle = 15; shapeRadius = 0.08f;
                break;
            case ParticlePreset.Sparks:
                duration = 0.3f; looping = false; emissionRate = 0;
                bursts = new[] { new ParticleBurst(0f, 14) };
                startLifetime = new(0.2f, 0.45f); startSpeed = new(3f, 7f); startSize = new(0.05f, 0.1f);
                startColorMin = new Color(1f, 0.95f, 0.6f); startColorMax = new Color(1f, 0.7f, 0.2f);
                sizeOverLifetime = null;
                colorOverLifetimeStart = Color.White; colorOverLifetimeEnd = new Color(1f, 0.4f, 0.1f, 0f);
                gravityModifier = 0.6f; coneAngle = 70; shapeRadius = 0.02f;
                break;
            case ParticlePreset.Explosion:
                duration = 0.5f; looping = false; emissionRate = 0;
                bursts = new[] { new ParticleBurst(0f, 30), new ParticleBurst(0.08f, 15) };
                startLifetime = new(0.5f, 1.1f); startSpeed = new(1.5f, 5f); startSize = new(0.5f, 1.1f);
                startColorMin = new Color(1f, 0.9f, 0.4f); startColorMax = new Color(1f, 0.35f, 0.05f);
                sizeOverLifetime = AnimationCurve.EaseInOut(0, 0.6f, 1, 1.8f);
                colorOverLifetimeStart = Color.White; colorOverLifetimeEnd = new Color(0.25f, 0.22f, 0.2f, 0f);
                gravityModifier = 0.1f; drag = 2.5f; shape = ParticleEmitShape.Circle; shapeRadius = 0.3f;
                break;
        }
        return this;
    }
}
