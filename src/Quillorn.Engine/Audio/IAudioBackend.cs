namespace Quillorn.Engine.Audio;

/// <summary>A loaded or synthesised sound clip owned by an audio backend.</summary>
public interface ISoundClip
{
    string Name { get; }
    float LengthSeconds { get; }
}

/// <summary>A playing voice; the backend owns its lifetime.</summary>
public interface ISoundVoice
{
    bool IsPlaying { get; }
    void SetVolume(float linear);
    void SetPitch(float pitch);
    void Stop();
    void Pause() { }
    void Resume() { }

    /// <summary>
    /// Which play this voice is serving. Backends reuse voices; a holder compares the ticket it got
    /// at play time with the current one, so it never stops or turns down a sound it no longer owns.
    /// </summary>
    long Ticket => 0;
}

/// <summary>
/// The sound device. A machine with no audio device gets <see cref="NullAudioBackend"/>, which
/// accepts every call and plays nothing.
/// </summary>
public interface IAudioBackend
{
    bool IsAvailable { get; }
    /// <summary>Builds a clip from mono samples in -1..1.</summary>
    ISoundClip CreateClip(string name, float[] samples, int sampleRate);
    ISoundVoice? Play(ISoundClip clip, float volume, float pitch, bool loop);
    void Update();
}

public sealed class NullAudioBackend : IAudioBackend
{
    private sealed record Clip(string Name, float LengthSeconds) : ISoundClip;

    public bool IsAvailable => false;
    public ISoundClip CreateClip(string name, float[] samples, int sampleRate) => new Clip(name, sampleRate > 0 ? samples.Length / (float)sampleRate : 0);
    public ISoundVoice? Play(ISoundClip clip, float volume, float pitch, bool loop) => null;
    public void Update() { }
}
