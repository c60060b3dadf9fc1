/*
 * Checks the mixer's volume maths, how an audio source drives the voices of a device, and the
 * samples the synthesiser makes. The mixer tests work on a mixer of their own and need no runtime.
 * The source tests run on an engine runtime, and where they look at a voice they first replace its
 * audio backend with a fake one that records what the source sends. A change of volume reaches a
 * playing voice when a frame runs, so these tests run a frame between the change and the check.
 */
using Quillorn.Engine.Audio;

namespace Quillorn.Engine.Tests.Audio;

public sealed class AudioMixerTests
{
    /// <summary>
    /// The expected values follow 20 * log10(linear): 0.5 gives -6.0206 and 0.1 gives -20. At
    /// 0.0001 the formula lands exactly on the floor of -80, and zero, negative numbers and NaN,
    /// which have no usable logarithm, take the floor too.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0.1f, -20f)]
    [InlineData(0.0001f, -80f)]
    [InlineData(0.00001f, -80f)] // quieter than the floor stays at the floor
    [InlineData(0f, -80f)]
    [InlineData(-1f, -80f)]
    [InlineData(float.NaN, -80f)]
    public void LinearToDecibel(float linear, float db) => Assert.Equal(db, AudioMixer.LinearToDecibel(linear), 3);

    /// <summary>
    /// The way back is 10^(db / 20), so -20 gives 0.1. Four decimals are needed here: the formula
    /// gives 0.0001 at -80, which at that precision still differs from the expected 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(6.0206f, 2f)]
    [InlineData(-80f, 0f)]  // the floor is silence, not 0.0001
    [InlineData(-200f, 0f)]
    public void DecibelToLinear(float db, float linear) => Assert.Equal(linear, AudioMixer.DecibelToLinear(db), 4);

    [Fact]
    public void GroupVolumeMultipliesItsBoundParametersAndItsParents()
    {
        var m = AudioMixer.CreateDefault();
        var sounds = m.FindGroup("Sounds")!;
        var music = m.FindGroup("Music")!;
        Assert.Equal(1f, sounds.effectiveVolume);

        // Parameters are held in decibels, so the linear 0.5 is converted first; the group turns
        // it back into a factor of 0.5.
        Assert.True(m.SetFloat("SoundsVolume", AudioMixer.LinearToDecibel(0.5f)));
        Assert.Equal(0.5f, sounds.effectiveVolume, 4);
        Assert.Equal(1f, music.effectiveVolume, 4);

        m.SetFloat("Pause", -80f); // the pause menu silences effects, not music
        Assert.Equal(0f, sounds.effectiveVolume);
        Assert.Equal(1f, music.effectiveVolume, 4);

        var master = m.master;
        // SetFloat refuses a name the mixer doesn't know, so the parameter is exposed before it is
        // set. Binding it to the master group makes it count for both child groups.
        m.ExposeParameter("MasterVolume");
        m.BindParameter(master, "MasterVolume");
        m.SetFloat("MasterVolume", -20f);
        m.ClearFloat("Pause");
        // With the pause cleared, sounds have their own 0.5 times the master's 0.1 (-20 dB), which
        // is 0.05. Music has only the master's 0.1.
        Assert.Equal(0.05f, sounds.effectiveVolume, 4);
        Assert.Equal(0.1f, music.effectiveVolume, 4);
    }

    [Fact]
    public void UnknownOrBadValuesAreRefusedAndClearRestoresTheDefault()
    {
        var m = AudioMixer.CreateDefault();
        Assert.False(m.SetFloat("NoSuchParameter", 0f));
        Assert.False(m.GetFloat("NoSuchParameter", out _));
        Assert.False(m.SetFloat("MusicVolume", float.NaN));
        // A number below the floor is accepted and clamped to -80, unlike NaN, which is refused
        // and leaves the value alone.
        Assert.True(m.SetFloat("MusicVolume", -500f));
        Assert.True(m.GetFloat("MusicVolume", out var v));
        Assert.Equal(-80f, v);
        // Read after the SetFloat calls, so the last check proves that ClearFloat by itself raises
        // the version.
        int version = m.version;
        Assert.True(m.ClearFloat("MusicVolume"));
        Assert.True(m.GetFloat("MusicVolume", out v));
        Assert.Equal(0f, v);
        Assert.True(m.version > version);
    }
}

public sealed class AudioSourceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no test sees the objects or the
    /// backend of another.
    /// </summary>
    private readonly EngineRuntime _rt = new();

    public void Dispose() => _rt.Dispose();

    private sealed class Voice : ISoundVoice
    {
        public float Volume = -1, Pitch = -1;
        public bool Stopped, Paused;
        /// <summary>
        /// A fake voice never runs out by itself: it counts as playing until Stop, even while
        /// paused.
        /// </summary>
        public bool IsPlaying => !Stopped;
        public void SetVolume(float linear) => Volume = linear;
        public void SetPitch(float pitch) => Pitch = pitch;
        public void Stop() => Stopped = true;
        public void Pause() => Paused = true;
        public void Resume() => Paused = false;
    }

    /// <summary>Hands out recordable voices, like a device would.</summary>
    private sealed class Backend : IAudioBackend
    {
        /// <summary>
        /// Clips come from the null backend; only the voices need to be recorded.
        /// </summary>
        private readonly NullAudioBackend _null = new();
        public readonly List<Voice> Voices = new();
        public bool IsAvailable => true;
        public ISoundClip CreateClip(string name, float[] samples, int sampleRate) => _null.CreateClip(name, samples, sampleRate);
        public ISoundVoice? Play(ISoundClip clip, float volume, float pitch, bool loop)
        {
            var v = new Voice { Volume = volume, Pitch = pitch };
            Voices.Add(v);
            return v;
        }
        public void Update() { }
    }

    /// <summary>A device with a single voice that it hands to whoever played last, as a busy device does.</summary>
    private sealed class OneVoiceBackend : IAudioBackend
    {
        public sealed class SharedVoice : ISoundVoice
        {
            public long Plays;
            public bool Playing;
            public float Volume;
            public bool IsPlaying => Playing;
            /// <summary>
            /// The play count serves as the ticket: 1 after the first play, 2 after the second. A
            /// source that remembers 1 can see that the voice now belongs to someone else.
            /// </summary>
            public long Ticket => Plays;
            public void SetVolume(float linear) => Volume = linear;
            public void SetPitch(float pitch) { }
            public void Stop() => Playing = false;
        }

        private readonly NullAudioBackend _null = new();
        public readonly SharedVoice Voice = new();
        public bool IsAvailable => true;
        public ISoundClip CreateClip(string name, float[] samples, int sampleRate) => _null.CreateClip(name, samples, sampleRate);
        public ISoundVoice? Play(ISoundClip clip, float volume, float pitch, bool loop)
        {
            // Counted before the voice is returned, so the caller reads the ticket of its own
            // play.
            Voice.Plays++;
            Voice.Playing = true;
            Voice.Volume = volume;
            return Voice;
        }
        public void Update() { }
    }

    [Fact]
    public void ASourceNeverStopsOrTurnsDownAVoiceTheDeviceGaveToAnotherSource()
    {
        var backend = new OneVoiceBackend();
        _rt.Audio = backend;
        var clip = _rt.Audio.CreateClip("drone", new float[4410], 44100);
        var a = new GameObject("a").AddComponent<AudioSource>();
        var b = new GameObject("b").AddComponent<AudioSource>();
        a.clip = clip; a.loop = true;
        b.clip = clip; b.loop = true;
        a.Play();
        b.Play(); // the device takes the voice over for b
        // The frame is what would carry the new volume to the voice. The voice must stay at the 1
        // that b started it with, because a no longer holds it.
        a.volume = 0.1f;
        _rt.Frame(1 / 60.0);
        a.Stop();
        Assert.True(backend.Voice.Playing);
        Assert.Equal(1f, backend.Voice.Volume, 3);
    }

    [Fact]
    public void OneShotEndsAfterItsLengthEvenWithoutASoundDevice()
    {
        var clip = _rt.Audio.CreateClip("shot", new float[22050], 44100); // 0.5 s
        var go = new GameObject("gun");
        var src = go.AddComponent<AudioSource>();
        src.clip = clip;
        src.Play();
        Assert.True(src.isPlaying);
        // At 1/60 s a frame, 29 frames are 0.483 s, just short of the clip's end; two more make
        // 0.517 s, just past it.
        _rt.RunFrames(29);
        Assert.True(src.isPlaying);
        _rt.RunFrames(2);
        Assert.False(src.isPlaying);

        src.loop = true;
        src.Play();
        // 120 frames are 2 s, four times the clip's length, so only looping can keep the source
        // playing.
        _rt.RunFrames(120);
        Assert.True(src.isPlaying);
        src.Pause();
        Assert.False(src.isPlaying);
        src.UnPause();
        Assert.True(src.isPlaying);
        go.SetActive(false);
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void MixerChangesReachThePlayingVoice()
    {
        var backend = new Backend();
        _rt.Audio = backend;
        var mixer = AudioMixer.main;
        var go = new GameObject("engine");
        // Adding the source to an active object would play it at once, before it had a clip or a
        // group. The object stays inactive until everything is set.
        go.SetActive(false);
        var src = go.AddComponent<AudioSource>();
        src.clip = backend.CreateClip("drone", SoundSynth.EngineDrone(), SoundSynth.SampleRate);
        src.loop = true;
        src.volume = 0.8f;
        src.outputAudioMixerGroup = mixer.FindGroup("Sounds");
        go.SetActive(true); // play on awake
        var voice = Assert.Single(backend.Voices);
        Assert.Equal(0.8f, voice.Volume, 4);

        // The source's 0.8 times the group's 0.5 gives the 0.4 expected after the next frame.
        mixer.SetFloat("SoundsVolume", AudioMixer.LinearToDecibel(0.5f));
        _rt.RunFrames(1);
        Assert.Equal(0.4f, voice.Volume, 3);
        src.mute = true;
        _rt.RunFrames(1);
        Assert.Equal(0f, voice.Volume);
        // Unlike a change of volume, Stop reaches the voice at once, with no frame in between.
        src.Stop();
        Assert.True(voice.Stopped);
    }

    [Fact]
    public void SynthesisedClipsAreAudibleBoundedAndLoopsJoinCleanly()
    {
        var sounds = new (string Name, float[] Samples, bool Loop)[]
        {
            ("drone", SoundSynth.EngineDrone(), true), ("wind", SoundSynth.Wind(), true),
            ("gun", SoundSynth.Gunshot(), false), ("cannon", SoundSynth.Cannon(), false),
            ("explosion", SoundSynth.Explosion(), false), ("click", SoundSynth.UiClick(), false),
        };
        foreach (var (name, s, loop) in sounds)
        {
            Assert.True(s.Length > 1000, name);
            float peak = s.Max(MathF.Abs);
            // A peak under 0.3 would be too faint, and one over 1 would leave the range of a
            // sample and clip.
            Assert.InRange(peak, 0.3f, 1f);
            if (!loop) continue;
            // The jump across the seam is no bigger than an ordinary step inside the loop.
            float maxStep = 0;
            for (int i = 1; i < s.Length; i++) maxStep = MathF.Max(maxStep, MathF.Abs(s[i] - s[i - 1]));
            // When the loop wraps, the last sample is followed by the first. That step may be at
            // most 1.5 times the largest one inside the clip, or it is heard as a click.
            Assert.True(MathF.Abs(s[0] - s[^1]) <= maxStep * 1.5f, $"{name} clicks at its loop point");
        }
    }
}
