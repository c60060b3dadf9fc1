/*
 * Lets the volume code drive the engine's mixer and sliders through IAudioMixer and ISlider,
 * keeping no copy of any value: reads and writes go straight to the wrapped object.
 */
using Quillorn.Engine.UI;
using EngineMixer = Quillorn.Engine.AudioMixer;

namespace Audio;

/// <summary>The engine's mixer as the sound settings drive it.</summary>
public sealed class MixerAdapter(EngineMixer mixer) : IAudioMixer
{
    public EngineMixer Mixer { get; } = mixer;
    public bool SetFloat(string name, float value) => Mixer.SetFloat(name, value);
    public bool GetFloat(string name, out float value) => Mixer.GetFloat(name, out value);
}

/// <summary>An engine UI slider as the sound settings drive it.</summary>
public sealed class SliderAdapter : ISlider
{
    private readonly Slider _slider;
    private Action<float>? _changed;

    public SliderAdapter(Slider slider)
    {
        _slider = slider;
        // One engine listener serves all subscribers: it reads _changed at the moment of the
        // change, so handlers added later are still called, and with none nothing happens.
        _slider.onValueChanged.AddListener(v => _changed?.Invoke(v));
    }

    public Slider Slider => _slider;
    public float minValue { get => _slider.minValue; set => _slider.minValue = value; }
    public float maxValue { get => _slider.maxValue; set => _slider.maxValue = value; }
    public float value { get => _slider.value; set => _slider.value = value; }

    public event Action<float> onValueChanged
    {
        // Only _changed is altered here; the engine slider's own listener list stays as it is.
        add => _changed += value;
        remove => _changed -= value;
    }
}
