namespace Menu.Store.Purchasing;

/// <summary>The shop's two sounds: a bright double click for a purchase, a dull low one when the money is short.</summary>
public static class ShopSounds
{
    public static AudioSource Buy(GameObject parent) => Make(parent, "BuySound", 1.6f, 0.8f);

    public static AudioSource NoMoney(GameObject parent) => Make(parent, "NoMoneySound", 0.45f, 0.9f);

    private static AudioSource Make(GameObject parent, string name, float pitch, float volume)
    {
        var s = new GameObject(name, parent.transform).AddComponent<AudioSource>();
        s.clip = SoundBank.main?.UiClick;
        s.pitch = pitch;
        s.volume = volume;
        s.playOnAwake = false;
        s.outputAudioMixerGroup = AudioMixer.main.FindGroup(Content.Airplanes.AirplaneSound.SoundsGroup);
        return s;
    }
}
