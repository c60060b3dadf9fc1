/*
 * Checks the engine and wind sounds of a real airplane on the flight range, without playing
 * anything. The recording backend hands out voices that remember the last volume and pitch they
 * were given, and Range starts the headless runtime with it, loads the scene and waits for the
 * airplane to assemble. Tests then move the throttle, the mixer, the pause or the engines'
 * condition, run simulated seconds and read the voices. Range also resets the shared static state
 * before and after each test.
 */
using Content.Airplanes;
using Content.Scenes;
using Game.Airplane;
using Game.Airplane.Components;
using Game.Airplane.Controls;
using Game.Load;
using Game.UI;
using Game.UI.Controls;
using Quillorn.Engine;
using Quillorn.Engine.Audio;
using static Game.Airplane.Params;

namespace Quillorn.Game.Tests.Flight;

/// <summary>The airplane's engine and wind sounds on the flight range, through a sound device that records what it is told.</summary>
[Collection(AllocationCounting.Name)]
public class EngineSoundTests
{
    /// <summary>
    /// Holds the latest values only, so tests must advance time before reading them. A voice counts
    /// as playing until it is stopped, because clips never run out here.
    /// </summary>
    private sealed class Voice : ISoundVoice
    {
        public string Clip = "";
        public float Volume, Pitch;
        public bool Stopped;
        public bool IsPlaying => !Stopped;
        public void SetVolume(float linear) => Volume = linear;
        public void SetPitch(float pitch) => Pitch = pitch;
        public void Stop() => Stopped = true;
    }

    private sealed class RecordingAudio : IAudioBackend
    {
        public readonly List<Voice> Voices = new();
        /// <summary>
        /// Clip creation is left to the null backend, as the tests need nothing from a clip but its
        /// name.
        /// </summary>
        private readonly NullAudioBackend _clips = new();
        public bool IsAvailable => true;
        public ISoundClip CreateClip(string name, float[] samples, int sampleRate) => _clips.CreateClip(name, samples, sampleRate);
        public ISoundVoice? Play(ISoundClip clip, float volume, float pitch, bool loop)
        {
            var v = new Voice { Clip = clip.Name, Volume = volume, Pitch = pitch };
            // Voices are kept after they stop, so a sound that was restarted would appear twice in
            // the list.
            Voices.Add(v);
            return v;
        }
        public void Update() { }
    }

    private sealed class Range : IDisposable
    {
        public readonly EngineRuntime Rt;
        public readonly RecordingAudio Audio = new();
        public EngineSoundValue Sound = null!;

        /// <summary>
        /// The statics are cleared and the type chosen before the runtime exists, because loading
        /// the scene reads them. A backend passed in replaces the recorder, whose voice list then
        /// stays empty.
        /// </summary>
        public Range(AirplaneType type, IAudioBackend? backend = null)
        {
            FlightFixture.ResetStatics();
            FlightLinks.Reset();
            AirplaneLoadController.Airplane = type;
            Rt = new EngineRuntime(new EngineOptions { Headless = true, DataDir = Path.Combine(Path.GetTempPath(), "quillorn-sound-test") });
            // The backend has to be in place before the scene loads, or the airplane's first
            // voices would go elsewhere.
            Rt.Audio = backend ?? Audio;
            // The HUD is linked last, when both it and the airplane have been built.
            Rt.Scenes.Register(1, "Game", s => { FlightRangeScene.BuildWithHud(s); GameScene.LinkHudToAirplane(); });
            Rt.Scenes.LoadSceneAsync(1);
            // Assembly takes a few frames, and the sound object is read only after the assertion
            // below has confirmed it.
            Rt.RunFrames(10, 50);
            Assert.True(MainAirplaneControlHelper.IsLoaded);
            Sound = MainAirplaneControlHelper.Instance!.engineSound!;
        }

        /// <summary>
        /// Single throws unless exactly one voice matches, so each read also checks that the engine
        /// sound was started once and never doubled.
        /// </summary>
        public Voice Engine => Audio.Voices.Single(v => v.Clip is "JetRoar" || v.Clip.StartsWith("EngineDrone", StringComparison.Ordinal));
        public Voice Wind => Audio.Voices.Single(v => v.Clip == "Wind");

        public void Throttle(float t)
        {
            // The slider and the input module both hold the throttle, so they are set together to
            // keep them from disagreeing.
            RadialSlider.EngineValue = t;
            InputControl.Instance!.Module = t;
        }

        public void Seconds(double s) => Rt.RunSeconds(s, 50);

        public void Dispose()
        {
            // The runtime goes first, so that nothing in the scene can still write to the statics
            // while they are being reset.
            Rt.Dispose();
            FlightLinks.Reset();
            FlightFixture.ResetStatics();
        }
    }

    [Theory]
    [InlineData(AirplaneType.BF109, "EngineDrone54", 0.2f, 0.9f)]
    [InlineData(AirplaneType.B29, "EngineDrone36", 0.2f, 0.9f)]
    [InlineData(AirplaneType.JetFight, "JetRoar", 0.1f, 0.5f)]
    public void The_engine_loops_through_the_sounds_group_and_follows_the_throttle(AirplaneType type, string clip, float idle, float full)
    {
        using var r = new Range(type);
        var src = ((AudioSourceEngineAudio)r.Sound.EngineSound!).Source;
        Assert.True(src.loop);
        Assert.True(src.isPlaying);
        Assert.Equal("Sounds", src.outputAudioMixerGroup!.name);
        Assert.Equal(clip, r.Engine.Clip);
        r.Seconds(1);
        Assert.Equal(idle, r.Engine.Volume, 3);
        float idlePitch = r.Engine.Pitch;

        r.Throttle(1f);
        r.Seconds(0.1);
        // After 0.1 s the pitch may have risen by less than 0.3 of the idle-to-full span: 0.21 for
        // the propeller types, 0.12 for the jet.
        Assert.True(r.Engine.Pitch < idlePitch + 0.3f * (full - idle), "the revolutions spool up, they do not jump");
        r.Seconds(4);
        Assert.Equal(full, r.Engine.Volume, 3);
        Assert.True(r.Engine.Pitch > idlePitch * 1.2f, $"pitch {idlePitch} → {r.Engine.Pitch}");
    }

    [Theory]
    [InlineData(AirplaneType.BF109, true)]
    [InlineData(AirplaneType.JetFight, false)]
    public void The_boost_raises_a_piston_engines_pitch_and_leaves_the_jets(AirplaneType type, bool follows)
    {
        using var r = new Range(type);
        r.Throttle(1f);
        r.Seconds(4);
        float before = r.Engine.Pitch;
        // The normal setting is 0.88, restored further down. Raising it to 1 scales a piston
        // engine's pitch by 1 / 0.88, about 1.14, while the jet ignores it.
        FlightLinks.SetEngineSoundPitch(1f);
        r.Seconds(0.2);
        if (follows) Assert.Equal(before / 0.88f, r.Engine.Pitch, 3);
        else Assert.Equal(before, r.Engine.Pitch, 3);
        FlightLinks.SetEngineSoundPitch(0.88f);
        r.Seconds(0.2);
        Assert.Equal(before, r.Engine.Pitch, 3);
    }

    [Fact]
    public void The_saved_sound_volume_and_the_pause_mute_reach_the_engine_and_the_wind()
    {
        using var r = new Range(AirplaneType.BF109);
        r.Throttle(1f);
        // The wind depends on speed, so the airplane first needs several seconds at full throttle.
        r.Seconds(6);
        Assert.True(r.Wind.Volume > 0.05f, "a fast airplane hears the wind");
        var mixer = AudioMixer.main;
        // Half the saved volume halves the full-throttle level: 0.9 × 0.5 = 0.45.
        mixer.SetFloat("SoundsVolume", AudioMixer.LinearToDecibel(0.5f));
        r.Seconds(0.1);
        Assert.Equal(0.45f, r.Engine.Volume, 2);
        // By the decibel formula −80 dB would leave a factor of 0.0001, but the voices must reach
        // exactly zero.
        mixer.SetFloat("Pause", -80f);
        r.Seconds(0.1);
        Assert.Equal(0f, r.Engine.Volume);
        Assert.Equal(0f, r.Wind.Volume);
        // The mixer is opened again so that only the airplane's own pause can explain the silence
        // that follows.
        mixer.SetFloat("Pause", 0f);
        MainAirplaneControlHelper.Instance!.IsPaused = true;
        r.Seconds(0.1);
        Assert.Equal(0f, r.Engine.Volume);
        Assert.Equal(0f, r.Wind.Volume);
    }

    [Fact]
    public void The_wind_rises_with_speed()
    {
        using var r = new Range(AirplaneType.FW190);
        r.Seconds(1);
        Assert.Equal(0f, r.Wind.Volume, 3);
        var samples = new List<float>();
        r.Throttle(1f);
        for (int i = 0; i < 6; i++) { r.Seconds(0.5); samples.Add(r.Wind.Volume); }
        Assert.True(samples[^1] > 0.1f);
        // The wind may not drop while the airplane speeds up, apart from a slack of 0.001 for
        // small wobbles.
        for (int i = 1; i < samples.Count; i++) Assert.True(samples[i] >= samples[i - 1] - 1e-3f, string.Join(", ", samples));
    }

    public enum Stop { FuelOut, EnginesDead }

    [Theory]
    [InlineData(AirplaneType.BF109, Stop.FuelOut)]
    [InlineData(AirplaneType.B29, Stop.EnginesDead)]
    [InlineData(AirplaneType.JetFight, Stop.FuelOut)]
    public void A_starved_or_dead_engine_dies_away_to_silence(AirplaneType type, Stop stop)
    {
        using var r = new Range(type);
        r.Throttle(1f);
        r.Seconds(3);
        if (stop == Stop.FuelOut)
        {
            // Every tank has to be marked dead, since one with fuel left would keep the engines
            // fed.
            foreach (var tank in FuelTankComponent.Instances) tank.IsDead = true;
        }
        else
        {
            // One engine lost: the others drone on, quieter.
            EngineComponent.Instances[0].ThrustForceLocked = true;
            // Three of four engines still run, so the shared drone must be quieter than the full
            // 0.9 but clearly audible.
            r.Seconds(0.5);
            Assert.InRange(r.Engine.Volume, 0.5f, 0.89f);
            EngineComponent.Lock();
        }
        r.Seconds(0.5);
        Assert.True(r.Engine.Volume < 0.9f);
        r.Seconds(3);
        // Both values must be exactly zero, so the fade has to finish and not just approach
        // silence.
        Assert.Equal(0f, r.Engine.Volume);
        Assert.Equal(0f, r.Sound.Life);
    }

    [Fact]
    public void Without_a_sound_device_the_airplane_is_silent_and_flies_as_ever()
    {
        using var r = new Range(AirplaneType.BF109, new NullAudioBackend());
        r.Throttle(1f);
        r.Seconds(5);
        Assert.True(MainAirplaneController.Instance!.Height > 5f);
        // The sound level is still computed when nothing can play it, so it reaches the usual 0.9
        // at full throttle.
        Assert.Equal(0.9f, r.Sound.Volume, 3);
    }

    [Fact]
    public void The_sound_step_allocates_nothing()
    {
        using var r = new Range(AirplaneType.BF109);
        r.Throttle(1f);
        r.Seconds(2);
        var step = typeof(EngineSoundValue).GetMethod("SoundUpdate", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        // A typed delegate lets the private step be called without the allocations that a
        // reflection call could add to the count.
        var call = step.CreateDelegate<Action>(r.Sound);
        // One call before measuring gets first-use costs out of the way.
        call();
        using var allocationWindow = AllocationWindow.Open();
        // The counter covers this thread only, and 200 calls make even a small allocation per step
        // visible.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) call();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
