namespace Audio;

/// <summary>An audio mixer with exposed parameters in decibels (the face the settings need of it).</summary>
public interface IAudioMixer
{
    bool SetFloat(string name, float value);
    bool GetFloat(string name, out float value);
}

/// <summary>A UI slider as the sound settings use it.</summary>
public interface ISlider
{
    float minValue { get; set; }
    float maxValue { get; set; }
    float value { get; set; }

    /// <summary>Raised with the new value whenever it changes (dragging included).</summary>
    event Action<float> onValueChanged;
}

/// <summary>The two sliders of a sound settings panel: sound first, music second.</summary>
public sealed record SliderPair(ISlider Sound, ISlider Music);
