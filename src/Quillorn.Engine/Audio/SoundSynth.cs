using Quillorn.Engine.Audio;

namespace Quillorn.Engine;

/// <summary>
/// Sounds made from code at start-up, so the game ships no recordings: mono samples in -1..1.
/// Loops are built to join seamlessly — the drone uses only harmonics that fit the loop a whole
/// number of times, the wind cross-fades its tail into its head. Everything is a few hundred
/// thousand samples of arithmetic, a few milliseconds in all, with a fixed noise seed so every
/// start sounds the same.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    private struct Noise(uint seed)
    {
        private uint _s = seed == 0 ? 1u : seed;
        public float Next()
        {
            uint x = _s;
            x ^= x << 13; x ^= x >> 17; x ^= x << 5;
            _s = x;
            return (x >> 8) * (2f / 16777216f) - 1f;
        }
    }

    private static void Normalize(float[] s, float peak = 0.9f)
    {
        float m = 0;
        foreach (var v in s) m = MathF.Max(m, MathF.Abs(v));
        if (m <= 1e-9f) return;
        float k = peak / m;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }

    /// <summary>A piston-engine drone that loops without a click; <paramref name="baseHz"/> is the firing rumble.</summary>
    public static float[] EngineDrone(float baseHz = 48f, float seconds = 1f)
    {
        int n = (int)(SampleRate * seconds);
        float loopLen = n / (float)SampleRate;
        // Round the base so a whole number of periods fits: the loop seam is then invisible.
        float f0 = MathF.Max(1, MathF.Round(baseHz * loopLen)) / loopLen;
        var s = new float[n];
        float[] amps = { 1f, 0.7f, 0.45f, 0.5f, 0.22f, 0.3f, 0.12f, 0.1f };
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float v = 0;
            for (int h = 0; h < amps.Length; h++) v += amps[h] * MathF.Sin(MathF.Tau * f0 * (h + 1) * t + h * 0.7f);
            // Cylinder beats: a pulse at half the base rate shapes the drone.
            float beat = 0.75f + 0.25f * MathF.Sin(MathF.Tau * f0 * 0.5f * t);
            s[i] = MathF.Tanh(v * 0.6f) * beat;
        }
        Normalize(s, 0.8f);
        return s;
    }

    /// <summary>A machine-gun report: a crack of noise over a short low thump.</summary>
    public static float[] Gunshot(float seconds = 0.22f) => Shot(seconds, crackDecay: 38f, thumpHz: 140f, thumpDecay: 30f, lowpass: 0.55f, seed: 11);

    /// <summary>A heavier, lower cannon shot.</summary>
    public static float[] Cannon(float seconds = 0.6f) => Shot(seconds, crackDecay: 12f, thumpHz: 62f, thumpDecay: 9f, lowpass: 0.18f, seed: 23);

    private static float[] Shot(float seconds, float crackDecay, float thumpHz, float thumpDecay, float lowpass, uint seed)
    {
        int n = (int)(SampleRate * seconds);
        var s = new float[n];
        var noise = new Noise(seed);
        float lp = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float attack = MathF.Min(1f, t / 0.0015f);
            lp += (noise.Next() - lp) * lowpass;
            float crack = lp * MathF.Exp(-t * crackDecay);
            float thump = MathF.Sin(MathF.Tau * thumpHz * t * (1f - t * 0.8f)) * MathF.Exp(-t * thumpDecay);
            s[i] = attack * (crack * 0.8f + thump * 0.9f);
        }
        Normalize(s);
        return s;
    }

    /// <summary>A long, dark blast with a rumbling tail.</summary>
    public static float[] Explosion(float seconds = 1.8f)
    {
        int n = (int)(SampleRate * seconds);
        var s = new float[n];
        var noise = new Noise(37);
        float brown = 0, lp = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            brown = (brown + noise.Next() * 0.08f) * 0.995f; // integrated noise: deep and soft
            lp += (noise.Next() - lp) * 0.08f;
            float env = MathF.Min(1f, t / 0.008f) * MathF.Exp(-t * 2.4f);
            float rumble = MathF.Sin(MathF.Tau * 38f * t) * MathF.Exp(-t * 3.5f);
            s[i] = env * (brown * 3f + lp * 0.9f) + rumble * 0.5f;
        }
        Normalize(s);
        return s;
    }

    /// <summary>A short, soft click for buttons.</summary>
    public static float[] UiClick(float seconds = 0.035f)
    {
        int n = (int)(SampleRate * seconds);
        var s = new float[n];
        var noise = new Noise(5);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            s[i] = (MathF.Sin(MathF.Tau * 1750f * t) * 0.8f + noise.Next() * 0.15f) * MathF.Exp(-t * 160f);
        }
        Normalize(s, 0.6f);
        return s;
    }

    /// <summary>Wind: gusting filtered noise, cross-faded into itself so it loops.</summary>
    public static float[] Wind(float seconds = 2f)
    {
        int n = (int)(SampleRate * seconds);
        int fade = SampleRate / 4;
        var raw = new float[n + fade];
        var noise = new Noise(71);
        float lp1 = 0, lp2 = 0;
        for (int i = 0; i < raw.Length; i++)
        {
            float t = i / (float)SampleRate;
            lp1 += (noise.Next() - lp1) * 0.04f;
            lp2 += (lp1 - lp2) * 0.04f;
            float gust = 0.65f + 0.35f * MathF.Sin(MathF.Tau * 0.5f * t) * MathF.Sin(MathF.Tau * 0.23f * t + 1f);
            raw[i] = lp2 * gust;
        }
        var s = new float[n];
        Array.Copy(raw, s, n);
        // The extra tail blends into the head: sample n+i continues where i starts.
        for (int i = 0; i < fade; i++)
        {
            float k = i / (float)fade;
            s[i] = raw[n + i] * (1 - k) + raw[i] * k;
        }
        Normalize(s, 0.7f);
        return s;
    }
}

/// <summary>The stock sounds, synthesised once and registered with a backend.</summary>
public sealed class SoundBank
{
    public ISoundClip EngineDrone { get; }
    public ISoundClip Gunshot { get; }
    public ISoundClip Cannon { get; }
    public ISoundClip Explosion { get; }
    public ISoundClip UiClick { get; }
    public ISoundClip Wind { get; }

    public SoundBank(IAudioBackend backend)
    {
        const int sr = SoundSynth.SampleRate;
        EngineDrone = backend.CreateClip("EngineDrone", SoundSynth.EngineDrone(), sr);
        Gunshot = backend.CreateClip("Gunshot", SoundSynth.Gunshot(), sr);
        Cannon = backend.CreateClip("Cannon", SoundSynth.Cannon(), sr);
        Explosion = backend.CreateClip("Explosion", SoundSynth.Explosion(), sr);
        UiClick = backend.CreateClip("UiClick", SoundSynth.UiClick(), sr);
        Wind = backend.CreateClip("Wind", SoundSynth.Wind(), sr);
    }

    /// <summary>The bank of the running engine, made on first use.</summary>
    public static SoundBank main
    {
        get
        {
            var rt = EngineRuntime.Current;
            return rt.GetService(() => new SoundBank(rt.Audio));
        }
    }
}
