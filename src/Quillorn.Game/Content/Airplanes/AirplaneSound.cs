using Game.Airplane.Components;
using Quillorn.Engine.Audio;

namespace Content.Airplanes;

/// <summary>An engine or wind sound played by a looping audio source.</summary>
public sealed class AudioSourceEngineAudio(AudioSource source) : IEngineAudio
{
    public AudioSource Source { get; } = source;
    public float volume { set => Source.volume = value; }
    public float pitch { set => Source.pitch = value; }
    public bool mute { set => Source.mute = value; }
}

/// <summary>
/// The airplane's sounds: a looping engine noise (a piston drone tuned to the model, or the roar
/// and whine of the jet) and a wind loop, both through the mixer's "Sounds" group so the saved
/// sound volume and the pause mute reach them. <see cref="EngineSoundValue"/> drives them.
/// </summary>
public static class AirplaneSound
{
    public const string SoundsGroup = "Sounds";

    public static void Attach(GameObject root, AirplaneDesign design, EngineSoundValue driver)
    {
        var clips = AirplaneSoundClips.ForCurrentEngine();
        var group = AudioMixer.main.FindGroup(SoundsGroup);
        driver.EngineSound = new AudioSourceEngineAudio(Loop(root, "EngineSound", design.Jet ? clips.Jet : clips.Piston(design.EngineSoundHz), group));
        driver.WindSound = new AudioSourceEngineAudio(Loop(root, "WindSound", clips.Wind, group));
    }

    private static AudioSource Loop(GameObject root, string name, ISoundClip clip, AudioMixerGroup? group)
    {
        var go = new GameObject(name, root.transform);
        var src = go.AddComponent<AudioSource>();
        src.playOnAwake = false;
        src.loop = true;
        src.volume = 0f; // the driver sets it on its first step
        src.outputAudioMixerGroup = group;
        src.clip = clip;
        src.Play();
        return src;
    }
}

/// <summary>
/// The airplane sound clips. The samples are synthesised once per program and kept; each engine
/// run registers them with its own sound backend once (cheap: a copy into the device's format).
/// </summary>
public sealed class AirplaneSoundClips
{
    private static readonly Lock Gate = new();
    private static readonly Dictionary<int, float[]> PistonSamples = new();
    private static float[]? _jetSamples, _windSamples;

    private readonly IAudioBackend _backend;
    private readonly Dictionary<int, ISoundClip> _piston = new();
    private ISoundClip? _jet, _wind;

    private AirplaneSoundClips(IAudioBackend backend) => _backend = backend;

    public static AirplaneSoundClips ForCurrentEngine()
    {
        var rt = EngineRuntime.Current;
        return rt.GetService(() => new AirplaneSoundClips(rt.Audio));
    }

    public ISoundClip Piston(float baseHz)
    {
        int hz = Math.Clamp((int)MathF.Round(baseHz), 20, 120);
        if (!_piston.TryGetValue(hz, out var clip))
            _piston[hz] = clip = _backend.CreateClip("EngineDrone" + hz, PistonDrone(hz), SoundSynth.SampleRate);
        return clip;
    }

    public ISoundClip Jet => _jet ??= _backend.CreateClip("JetRoar", JetSamples(), SoundSynth.SampleRate);
    public ISoundClip Wind => _wind ??= _backend.CreateClip("Wind", WindSamples(), SoundSynth.SampleRate);

    public static float[] PistonDrone(int baseHz)
    {
        lock (Gate)
        {
            if (!PistonSamples.TryGetValue(baseHz, out var s)) PistonSamples[baseHz] = s = SoundSynth.EngineDrone(baseHz);
            return s;
        }
    }

    public static float[] JetSamples()
    {
        lock (Gate) return _jetSamples ??= JetRoar();
    }

    public static float[] WindSamples()
    {
        lock (Gate) return _windSamples ??= SoundSynth.Wind();
    }

    /// <summary>
    /// A turbojet: a broad rushing roar of filtered noise, a rumbling low band, and the turbine's
    /// whine. The whine's tones fit the loop a whole number of times and the noise tail is
    /// cross-faded into its head, so the loop has no seam.
    /// </summary>
    public static float[] JetRoar(float seconds = 2f)
    {
        const int sr = SoundSynth.SampleRate;
        int n = (int)(sr * seconds);
        int fade = sr / 4;
        var raw = new float[n + fade];
        uint x = 0xC0FFEE;
        float lpRoar = 0, lpLow1 = 0, lpLow2 = 0, hpPrev = 0, hpOut = 0;
        for (int i = 0; i < raw.Length; i++)
        {
            x ^= x << 13; x ^= x >> 17; x ^= x << 5;
            float w = (x >> 8) * (2f / 16777216f) - 1f;
            lpRoar += (w - lpRoar) * 0.35f;           // the rush: bright, but not hiss
            hpOut = 0.97f * (hpOut + lpRoar - hpPrev); // take the mud out of it
            hpPrev = lpRoar;
            lpLow1 += (w - lpLow1) * 0.02f;            // the rumble
            lpLow2 += (lpLow1 - lpLow2) * 0.02f;
            raw[i] = hpOut * 0.55f + lpLow2 * 6f;
        }
        var s = new float[n];
        Array.Copy(raw, s, n);
        for (int i = 0; i < fade; i++)
        {
            float k = i / (float)fade;
            s[i] = raw[n + i] * (1 - k) + raw[i] * k;
        }
        // The whine: whole numbers of periods in the loop.
        float loopLen = n / (float)sr;
        float f1 = MathF.Round(1180f * loopLen) / loopLen;
        float f2 = MathF.Round(2370f * loopLen) / loopLen;
        float fm = MathF.Round(3f * loopLen) / loopLen;
        float peak = 0;
        for (int i = 0; i < n; i++) peak = MathF.Max(peak, MathF.Abs(s[i]));
        float k0 = peak > 1e-9f ? 1f / peak : 1f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)sr;
            float wobble = 1f + 0.15f * MathF.Sin(MathF.Tau * fm * t);
            float whine = (MathF.Sin(MathF.Tau * f1 * t) * 0.16f + MathF.Sin(MathF.Tau * f2 * t) * 0.06f) * wobble;
            s[i] = s[i] * k0 * 0.8f + whine;
        }
        float m = 0;
        foreach (var v in s) m = MathF.Max(m, MathF.Abs(v));
        if (m > 1e-9f) for (int i = 0; i < n; i++) s[i] *= 0.8f / m;
        return s;
    }
}
