using Frame;
using Managers;
using AudioSettings = Settings.Audio.AudioSettings;

namespace Audio;

/// <summary>
/// Applies the saved volumes to the mixers and fills the sound sliders once the settings are loaded.
/// It may start before the settings store, so it listens for <see cref="EventType.SettingsLoaded"/>.
/// </summary>
public class AudioMixerController : Singleton<AudioMixerController>
{
    public const string SOUNDS_VOLUME = "SoundsVolume";
    public const string MUSIC_VOLUME = "MusicVolume";
    /// <summary>Exposed parameter of the group silenced while the sound settings are open.</summary>
    public const string PAUSE = "Pause";
    public const float VOLUME_MULTIPLIER = 20f;
    public const float VOLUME_VALUE_MIN = 0.0001f;
    public const float VOLUME_VALUE_MAX = 1f;

    /// <summary>Scene setting: the mixers whose exposed parameters are driven.</summary>
    public List<IAudioMixer> audioMixers = new();

    /// <summary>Slider pairs waiting for the settings to load.</summary>
    public static readonly List<SliderPair> CashedSliderPair = new();

    private Action<object[]>? _applyHandler;
    private Action<object[]>? _slidersHandler;

    /// <summary>A linear volume as mixer decibels: 0.0001 → -80 dB, 1 → 0 dB.</summary>
    public static float LogValue(float value) =>
        VOLUME_MULTIPLIER * MathF.Log10(Math.Clamp(float.IsNaN(value) ? VOLUME_VALUE_MIN : value, VOLUME_VALUE_MIN, VOLUME_VALUE_MAX));

    public void SetValue(string paramName, float value)
    {
        float db = LogValue(value);
        foreach (var mixer in audioMixers) mixer?.SetFloat(paramName, db);
    }

    public void Mute(bool value) => SetValue(PAUSE, value ? VOLUME_VALUE_MIN : VOLUME_VALUE_MAX);

    protected override void Start()
    {
        if (MainSettingsManager.IsInitialized) ApplyValues();
        _applyHandler = _ => ApplyValues();
        _slidersHandler = _ => FillCachedSliders();
        EventManager.AddHandler(EventType.SettingsLoaded, _applyHandler);
        EventManager.AddHandler(EventType.SettingsLoaded, _slidersHandler);
    }

    protected override void OnDisable()
    {
        if (_applyHandler != null) EventManager.RemoveHandler(EventType.SettingsLoaded, _applyHandler);
        if (_slidersHandler != null) EventManager.RemoveHandler(EventType.SettingsLoaded, _slidersHandler);
        _applyHandler = _slidersHandler = null;
        if (ReferenceEquals(Instance, this)) CashedSliderPair.Clear();
    }

    private void ApplyValues()
    {
        var audio = MainSettingsManager.AudioSettings;
        if (audio == null) return;
        SetValue(SOUNDS_VOLUME, audio.soundVolume);
        SetValue(MUSIC_VOLUME, audio.musicVolume);
    }

    public static void SetUpSliders(SliderPair sliders)
    {
        CashedSliderPair.Add(sliders);
        if (MainSettingsManager.IsInitialized) FillCachedSliders();
    }

    private static void FillCachedSliders()
    {
        var audio = MainSettingsManager.AudioSettings;
        if (audio == null) return;
        foreach (var pair in CashedSliderPair)
        {
            pair.Sound.value = audio.soundVolume;
            pair.Music.value = audio.musicVolume;
        }
        CashedSliderPair.Clear();
    }

    /// <summary>Copies the sliders into the audio root and queues its save.</summary>
    public static void SaveValues(ISlider soundSlider, ISlider musicSlider)
    {
        var audio = MainSettingsManager.AudioSettings;
        if (audio == null) return;
        audio.soundVolume = soundSlider.value;
        audio.musicVolume = musicSlider.value;
        MainSettingsManager.CallSaveRequest<AudioSettings>();
    }
}
