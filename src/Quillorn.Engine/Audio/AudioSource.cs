using Quillorn.Engine.Audio;

namespace Quillorn.Engine;

/// <summary>
/// Plays one clip at a time on the engine's sound backend, through a mixer group. Whether it is
/// playing is kept here on the engine's unscaled clock (a one-shot ends when its length has
/// passed), so game logic that asks <see cref="isPlaying"/> behaves the same with no sound
/// device at all. Volume changes of the source or its mixer reach the playing voice the next
/// frame.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private ISoundVoice? _voice;
    private long _ticket;
    private bool _playing;
    private bool _paused;
    private float _elapsed;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _appliedVolume = -1f;
    private float _appliedPitch = -1f;

    public ISoundClip? clip;
    public bool loop;
    public bool mute;
    public bool playOnAwake = true;
    /// <summary>Mixer group the source plays through (null: straight to the output).</summary>
    public AudioMixerGroup? outputAudioMixerGroup;

    public float volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _volume;
    }

    /// <summary>Playback speed and pitch together, 0.05..3.</summary>
    public float pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, 0.05f, 3f) : _pitch;
    }

    public bool isPlaying => _playing && !_paused;

    /// <summary>Seconds into the clip.</summary>
    public float time => clip == null || clip.LengthSeconds <= 0 ? 0f : (loop ? _elapsed % clip.LengthSeconds : Math.Min(_elapsed, clip.LengthSeconds));

    /// <summary>The gain the voice gets: volume × mixer group, 0 when muted.</summary>
    public float effectiveVolume => mute ? 0f : _volume * (outputAudioMixerGroup?.effectiveVolume ?? 1f);

    protected internal override void OnEnable()
    {
        if (playOnAwake && clip != null && !_playing) Play();
    }

    protected internal override void OnDisable() => Stop();

    public void Play()
    {
        StopVoice();
        if (clip == null) { _playing = false; return; }
        _playing = true;
        _paused = false;
        _elapsed = 0f;
        float v = effectiveVolume;
        _voice = EngineRuntime.Current.Audio.Play(clip, v, _pitch, loop);
        _ticket = _voice?.Ticket ?? 0;
        _appliedVolume = v;
        _appliedPitch = _pitch;
    }

    /// <summary>Fires a clip without interrupting this source's own clip.</summary>
    public void PlayOneShot(ISoundClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null) return;
        EngineRuntime.Current.Audio.Play(oneShot, effectiveVolume * Math.Clamp(volumeScale, 0f, 1f), _pitch, false);
    }

    public void Stop()
    {
        StopVoice();
        _playing = false;
        _paused = false;
        _elapsed = 0f;
    }

    public void Pause()
    {
        if (!_playing || _paused) return;
        _paused = true;
        if (OwnsVoice()) _voice!.Pause();
    }

    public void UnPause()
    {
        if (!_paused) return;
        _paused = false;
        if (OwnsVoice()) _voice!.Resume();
    }

    private void StopVoice()
    {
        if (OwnsVoice()) _voice!.Stop();
        _voice = null;
    }

    // The backend may have handed our voice to another source since we started it.
    private bool OwnsVoice()
    {
        if (_voice == null) return false;
        if (_voice.Ticket == _ticket) return true;
        _voice = null;
        return false;
    }

    protected internal override void Update()
    {
        if (!_playing || _paused) return;
        _elapsed += Time.unscaledDeltaTime * _pitch;
        if (!loop && clip != null && _elapsed >= clip.LengthSeconds)
        {
            _playing = false;
            _voice = null;
            return;
        }
        if (!OwnsVoice()) return;
        var voice = _voice!;
        float v = effectiveVolume;
        if (v != _appliedVolume) { voice.SetVolume(v); _appliedVolume = v; }
        if (_pitch != _appliedPitch) { voice.SetPitch(_pitch); _appliedPitch = _pitch; }
    }
}
