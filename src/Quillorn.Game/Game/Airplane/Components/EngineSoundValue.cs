using Game.UI.Controls;

namespace Game.Airplane.Components;

/// <summary>The engine's looping sound as the flight drives it: volume, pitch, mute.</summary>
public interface IEngineAudio
{
    float volume { set; }
    float pitch { set; }
    bool mute { set; }
}

/// <summary>Makes the engine noise follow the throttle; a jet is quieter and keeps its pitch.</summary>
public class EngineSoundValue : Behaviour
{
    public bool b_jet;
    public IEngineAudio? EngineSound;

    public float Volume { get; private set; }
    public float CurrentPitch { get; private set; } = 1f;
    public bool Muted { get; private set; }

    protected override void Start()
    {
        EngineSound ??= GetComponent<IEngineAudio>();
        InvokeRepeating(nameof(SoundUpdate), 0f, 0.04f);
    }

    private void SoundUpdate()
    {
        var input = InputControl.Instance;
        float t = input != null ? input.Module : 0f;
        Volume = b_jet ? 0.1f + 0.4f * t : 0.2f + 0.7f * t;
        if (EngineSound != null) EngineSound.volume = Volume;
    }

    public float Pitch
    {
        set
        {
            if (b_jet) return;
            CurrentPitch = value;
            if (EngineSound != null) EngineSound.pitch = value;
        }
    }

    public void Mute(bool value)
    {
        Muted = value;
        if (EngineSound != null) EngineSound.mute = value;
    }
}
