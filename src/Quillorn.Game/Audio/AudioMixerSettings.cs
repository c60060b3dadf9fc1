using System.Diagnostics.CodeAnalysis;

namespace Audio;

/// <summary>The two volume sliders of the sound settings panel; changes are heard while dragging.</summary>
public class AudioMixerSettings : Behaviour
{
    // Wired by the panel that builds this component; both are set before the panel opens.
    public ISlider? soundSlider;
    public ISlider? musicSlider;

    private bool _initialized;

    public void Initialize()
    {
        if (!Wired(out var soundSlider, out var musicSlider)) return;
        soundSlider.minValue = musicSlider.minValue = AudioMixerController.VOLUME_VALUE_MIN;
        soundSlider.maxValue = musicSlider.maxValue = AudioMixerController.VOLUME_VALUE_MAX;
        if (!_initialized)
        {
            soundSlider.onValueChanged += v => AudioMixerController.Instance?.SetValue(AudioMixerController.SOUNDS_VOLUME, v);
            musicSlider.onValueChanged += v => AudioMixerController.Instance?.SetValue(AudioMixerController.MUSIC_VOLUME, v);
            _initialized = true;
        }
        AudioMixerController.SetUpSliders(new SliderPair(soundSlider, musicSlider));
    }

    /// <summary>Opening the panel silences the paused group; closing it restores it and saves the volumes.</summary>
    public void SetActive(bool value)
    {
        if (!Wired(out var soundSlider, out var musicSlider)) return;
        if (value)
        {
            AudioMixerController.Instance?.Mute(true);
            AudioMixerController.SetUpSliders(new SliderPair(soundSlider, musicSlider));
        }
        else
        {
            AudioMixerController.Instance?.Mute(false);
            AudioMixerController.SaveValues(soundSlider, musicSlider);
        }
    }

    private bool Wired([NotNullWhen(true)] out ISlider? sound, [NotNullWhen(true)] out ISlider? music)
    {
        sound = soundSlider;
        music = musicSlider;
        if (sound != null && music != null) return true;
        Debug.LogError("The sound settings panel has no volume sliders");
        return false;
    }
}
