/*
 * Covers the path from saved volumes to mixer decibels, and from the settings panel back to the
 * save. AudioMixerController writes to a FakeMixer, and the panel's sliders are FakeSliders, so
 * the tests can read both ends directly. One test creates the panel before the settings load, the
 * other after, because the sliders must be filled in either order. The controller and its waiting
 * slider pairs are static state, which Dispose clears after each test.
 */
using Quillorn.Engine;
using System.Numerics;
using Audio;
using Managers;
using AudioSettings = global::Settings.Audio.AudioSettings;

namespace Quillorn.Game.Tests.Saves;

/// <summary>
/// Keeps the last value set under each name; a name that was never set reads as 0 with a false
/// result.
/// </summary>
public sealed class FakeMixer : IAudioMixer
{
    public Dictionary<string, float> Values { get; } = new();
    public bool SetFloat(string name, float value) { Values[name] = value; return true; }
    public bool GetFloat(string name, out float value) => Values.TryGetValue(name, out value);
}

public sealed class FakeSlider : ISlider
{
    private float _value;
    public float minValue { get; set; }
    public float maxValue { get; set; } = 1;
    /// <summary>
    /// The value is clamped to the range in force at the time of writing, and the event is raised
    /// on each write, even when the value stays the same.
    /// </summary>
    public float value { get => _value; set { _value = Math.Clamp(value, minValue, maxValue); onValueChanged?.Invoke(_value); } }
    public event Action<float>? onValueChanged;
}

public class AudioTests : IDisposable
{
    private readonly SaveFixture _f = new();
    private readonly FakeMixer _mixer = new();

    public void Dispose()
    {
        AudioMixerController.CashedSliderPair.Clear();
        AudioMixerController.ResetInstance();
        _f.Dispose();
    }

    /// <summary>
    /// The mixer is added only after the component exists, so callers run a frame before they look
    /// at its values.
    /// </summary>
    private AudioMixerController Controller()
    {
        var c = new GameObject("Audio").AddComponent<AudioMixerController>();
        c.audioMixers.Add(_mixer);
        return c;
    }

    /// <summary>
    /// The expected values fit 20 * log10(volume) with the volume held between 0.0001 and 1: 0.1
    /// gives -20, 5 counts as 1 and gives 0. Zero and NaN have no usable logarithm and land on the
    /// floor of -80.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.0001f, -80f)]
    [InlineData(0f, -80f)]
    [InlineData(0.1f, -20f)]
    [InlineData(5f, 0f)]
    [InlineData(float.NaN, -80f)]
    public void Linear_volume_becomes_decibels(float linear, float db) =>
        Assert.Equal(db, AudioMixerController.LogValue(linear), 3);

    [Fact]
    public void Volumes_are_applied_and_sliders_filled_when_the_settings_load_later()
    {
        Controller();
        _f.Rt.RunFrames(1);
        var settings = new GameObject("SoundPanel").AddComponent<AudioMixerSettings>();
        settings.soundSlider = new FakeSlider();
        settings.musicSlider = new FakeSlider();
        settings.Initialize();
        // No settings are loaded yet, so the pair waits here; the load below must fill the sliders
        // and empty the list.
        Assert.Single(AudioMixerController.CashedSliderPair);

        _f.Store(MainSettingsManager.DEFAULT_VERSION_KEY, "{\"$type\":\"Settings.Version.VersionSettings, Quillorn.Game\",\"Id\":109}");
        _f.Store(MainSettingsManager.DEFAULT_AUDIO_SETTINGS_KEY, "{\"$type\":\"Settings.Audio.AudioSettings, Quillorn.Game\",\"soundVolume\":0.1,\"musicVolume\":1.0}");
        _f.Start();

        Assert.Equal(-20f, _mixer.Values[AudioMixerController.SOUNDS_VOLUME], 3);
        Assert.Equal(0f, _mixer.Values[AudioMixerController.MUSIC_VOLUME], 3);
        Assert.Equal(0.1f, settings.soundSlider.value);
        Assert.Empty(AudioMixerController.CashedSliderPair);
        Assert.Equal(AudioMixerController.VOLUME_VALUE_MIN, settings.soundSlider.minValue);
    }

    [Fact]
    public void The_panel_mutes_while_open_and_saves_on_close()
    {
        _f.Start();
        Controller();
        _f.Rt.RunFrames(1);
        Assert.Equal(0f, _mixer.Values[AudioMixerController.SOUNDS_VOLUME], 3);
        var settings = new GameObject("SoundPanel").AddComponent<AudioMixerSettings>();
        settings.soundSlider = new FakeSlider();
        settings.musicSlider = new FakeSlider();
        settings.Initialize();

        settings.SetActive(true);
        Assert.Equal(-80f, _mixer.Values[AudioMixerController.PAUSE], 3);
        settings.soundSlider.value = 0.01f; // heard at once while dragging
        // 20 * log10(0.01) = -40, reached while the panel is still open and muted through a
        // separate mixer value.
        Assert.Equal(-40f, _mixer.Values[AudioMixerController.SOUNDS_VOLUME], 3);
        settings.musicSlider.value = 0.5f;

        settings.SetActive(false);
        Assert.Equal(0f, _mixer.Values[AudioMixerController.PAUSE], 3);
        Assert.Equal(0.01f, MainSettingsManager.AudioSettings!.soundVolume);
        // Closing updates the settings object at once; the stored text is looked at after a frame
        // has run.
        _f.Rt.RunFrames(1);
        Assert.Contains("\"soundVolume\":0.01,\"musicVolume\":0.5", _f.Stored(MainSettingsManager.DEFAULT_AUDIO_SETTINGS_KEY));
    }
}
