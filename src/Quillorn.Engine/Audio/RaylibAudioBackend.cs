using Raylib_cs;

namespace Quillorn.Engine.Audio;

/// <summary>
/// Sound through raylib's miniaudio device.
///
/// One-shot sounds (shots, clicks, blasts) play through sound aliases: a clip keeps a few aliases
/// that share its sample data, so the same gunshot can overlap itself; when all are busy the
/// oldest is taken over. Looping sounds (engine drone, wind) play through audio streams that the
/// main thread refills from the clip in <see cref="Update"/>, which loops without the gap a
/// restarted sound would leave. Streams have two sub-buffers of <see cref="StreamChunkFrames"/>
/// frames (about 90 ms each), enough to ride over a slow frame.
///
/// <see cref="CreateOrNull"/> is the entry point: with no device (a server, a container, a
/// machine without sound) the game gets the silent backend and one warning.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    public const int StreamChunkFrames = 4096;
    private const int AliasesPerClip = 6;

    private readonly List<Clip> _clips = new();
    private readonly List<StreamVoice> _streams = new();
    private bool _closed;

    private RaylibAudioBackend() { }

    /// <summary>Opens the sound device, or returns the silent backend (with one warning) when there is none.</summary>
    public static IAudioBackend CreateOrNull()
    {
        if (!SoundSystemLikely())
        {
            Debug.LogWarning("No audio device is available: the game runs without sound");
            return new NullAudioBackend();
        }
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetAudioStreamBufferSizeDefault(StreamChunkFrames);
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Debug.LogWarning("No audio device is available: the game runs without sound");
                return new NullAudioBackend();
            }
            return new RaylibAudioBackend();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Debug.LogWarning($"Sound library could not be loaded ({ex.Message}): the game runs without sound");
            return new NullAudioBackend();
        }
    }

    /// <summary>
    /// On Linux, probing a machine with no sound card makes the ALSA library print a screen of
    /// errors; skip the probe when there is neither a sound device nor a sound server socket.
    /// </summary>
    private static bool SoundSystemLikely()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd").Any()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var run = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(run) && (File.Exists(Path.Combine(run, "pulse", "native")) || File.Exists(Path.Combine(run, "pipewire-0")));
    }

    public bool IsAvailable => !_closed;

    private sealed class Clip : ISoundClip
    {
        public string Name { get; init; } = "";
        public float LengthSeconds { get; init; }
        public short[] Pcm = Array.Empty<short>();
        public int SampleRate;
        public Sound Sound;
        public readonly List<OneShotVoice> Voices = new(AliasesPerClip);
    }

    private sealed class OneShotVoice(Sound sound, bool alias) : ISoundVoice
    {
        public readonly Sound Sound = sound;
        public readonly bool IsAlias = alias;
        public long StartedAt;
        public long Ticket => StartedAt;
        public bool IsPlaying => Raylib.IsSoundPlaying(Sound);
        public void SetVolume(float linear) => Raylib.SetSoundVolume(Sound, Math.Clamp(linear, 0f, 4f));
        public void SetPitch(float pitch) => Raylib.SetSoundPitch(Sound, Math.Clamp(pitch, 0.05f, 4f));
        public void Stop() => Raylib.StopSound(Sound);
        public void Pause() => Raylib.PauseSound(Sound);
        public void Resume() => Raylib.ResumeSound(Sound);
    }

    private sealed class StreamVoice : ISoundVoice
    {
        public AudioStream Stream;
        public Clip? Clip;
        public int Position;
        public bool Active;
        public bool Paused;
        public readonly short[] Chunk = new short[StreamChunkFrames];
        public int SampleRate;
        public long Ticket { get; set; }

        public bool IsPlaying => Active && !Paused;
        public void SetVolume(float linear) { if (Active) Raylib.SetAudioStreamVolume(Stream, Math.Clamp(linear, 0f, 4f)); }
        public void SetPitch(float pitch) { if (Active) Raylib.SetAudioStreamPitch(Stream, Math.Clamp(pitch, 0.05f, 4f)); }
        public void Stop()
        {
            if (!Active) return;
            Active = false;
            Paused = false;
            Raylib.StopAudioStream(Stream);
        }
        public void Pause() { if (Active && !Paused) { Paused = true; Raylib.PauseAudioStream(Stream); } }
        public void Resume() { if (Active && Paused) { Paused = false; Raylib.ResumeAudioStream(Stream); } }

        public void Fill()
        {
            var pcm = Clip!.Pcm;
            for (int i = 0; i < Chunk.Length; i++)
            {
                Chunk[i] = pcm[Position];
                if (++Position >= pcm.Length) Position = 0;
            }
            fixed (short* p = Chunk) Raylib.UpdateAudioStream(Stream, p, Chunk.Length);
        }
    }

    public ISoundClip CreateClip(string name, float[] samples, int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "Sample rate must be positive");
        var pcm = new short[Math.Max(1, samples.Length)];
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            pcm[i] = float.IsFinite(s) ? (short)Math.Clamp((int)MathF.Round(s * 32767f), -32767, 32767) : (short)0;
        }
        var clip = new Clip { Name = name, LengthSeconds = samples.Length / (float)sampleRate, Pcm = pcm, SampleRate = sampleRate };
        if (!_closed)
        {
            fixed (short* p = pcm)
            {
                var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)sampleRate, SampleSize = 16, Channels = 1, Data = p };
                clip.Sound = Raylib.LoadSoundFromWave(wave); // copies the samples
            }
        }
        _clips.Add(clip);
        return clip;
    }

    private long _playCounter;

    public ISoundVoice? Play(ISoundClip clip, float volume, float pitch, bool loop)
    {
        if (_closed || clip is not Clip c) return null;
        ISoundVoice v = loop ? StartStream(c) : StartOneShot(c);
        v.SetVolume(volume);
        v.SetPitch(pitch);
        return v;
    }

    private OneShotVoice StartOneShot(Clip c)
    {
        OneShotVoice? pick = null;
        foreach (var v in c.Voices)
            if (!Raylib.IsSoundPlaying(v.Sound)) { pick = v; break; }
        if (pick == null && c.Voices.Count < AliasesPerClip)
        {
            pick = new OneShotVoice(c.Voices.Count == 0 ? c.Sound : Raylib.LoadSoundAlias(c.Sound), c.Voices.Count > 0);
            c.Voices.Add(pick);
        }
        if (pick == null)
        {
            // Everything busy: take over the voice that has played longest.
            pick = c.Voices[0];
            foreach (var v in c.Voices) if (v.StartedAt < pick.StartedAt) pick = v;
            Raylib.StopSound(pick.Sound);
        }
        pick.StartedAt = ++_playCounter;
        Raylib.PlaySound(pick.Sound);
        return pick;
    }

    private StreamVoice StartStream(Clip c)
    {
        StreamVoice? v = null;
        foreach (var s in _streams) if (!s.Active && s.SampleRate == c.SampleRate) { v = s; break; }
        if (v == null)
        {
            v = new StreamVoice { Stream = Raylib.LoadAudioStream((uint)c.SampleRate, 16, 1), SampleRate = c.SampleRate };
            _streams.Add(v);
        }
        v.Clip = c;
        v.Position = 0;
        v.Ticket = ++_playCounter;
        v.Active = true;
        v.Paused = false;
        // Both sub-buffers start empty; fill them before the device asks.
        while (Raylib.IsAudioStreamProcessed(v.Stream)) v.Fill();
        Raylib.PlayAudioStream(v.Stream);
        return v;
    }

    public void Update()
    {
        if (_closed) return;
        for (int i = 0; i < _streams.Count; i++)
        {
            var s = _streams[i];
            if (!s.Active) continue;
            while (Raylib.IsAudioStreamProcessed(s.Stream)) s.Fill();
        }
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        foreach (var s in _streams) Raylib.UnloadAudioStream(s.Stream);
        _streams.Clear();
        foreach (var c in _clips)
        {
            foreach (var v in c.Voices) if (v.IsAlias) Raylib.UnloadSoundAlias(v.Sound);
            Raylib.UnloadSound(c.Sound);
        }
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
