using Game.Airplane.Controls;

namespace Game.Airplane.Components;

/// <summary>The engine's looping sound as the flight drives it: volume, pitch, mute.</summary>
public interface IEngineAudio
{
    float volume { set; }
    float pitch { set; }
    bool mute { set; }
}

/// <summary>
/// Makes the engine noise follow the throttle; a jet is quieter and keeps its boost pitch.
///
/// Every 0.04 s the throttle sets the loudness (piston 0.2 + 0.7 × throttle, jet 0.1 + 0.4 ×
/// throttle). On top of that the engine has a feel of its own: the revolutions spool after the
/// throttle instead of jumping, the pitch rises with them (and with the boost for piston engines),
/// a badly damaged engine misfires now and then, and when the last engine dies or the fuel runs
/// out the noise sputters and dies away to silence. The wind (<see cref="WindSound"/>) rises with
/// the airspeed. Nothing here allocates: the loop runs all flight long.
/// </summary>
public class EngineSoundValue : Behaviour
{
    public const float StepTime = 0.04f;
    /// <summary>Pitch the boost button sets while the boost is off (and the start value).</summary>
    public const float BasePitch = 0.88f;
    /// <summary>Airspeed (world units/s) at which the wind is at its loudest.</summary>
    public const float WindFullSpeed = 40f;

    public bool b_jet;
    public IEngineAudio? EngineSound;
    public IEngineAudio? WindSound;
    /// <summary>Throttle change per second the revolutions can follow (a jet spools slowly).</summary>
    public float spoolUpRate = 1.5f, spoolDownRate = 1f;
    public float jetSpoolUpRate = 0.45f, jetSpoolDownRate = 0.6f;
    /// <summary>Seconds the noise takes to die away once the engines stop.</summary>
    public float dieAwayTime = 1.6f;

    private IFlightBody? _body;
    private float _spool;
    private float _life = 1f;
    private uint _noise = 0x9E3779B9u;
    private int _misfireSteps;

    /// <summary>The engine noise's volume as last set.</summary>
    public float Volume { get; private set; }
    /// <summary>The pitch the boost asked for.</summary>
    public float CurrentPitch { get; private set; } = BasePitch;
    /// <summary>The engine noise's pitch as last set.</summary>
    public float AppliedPitch { get; private set; } = BasePitch;
    public float WindVolume { get; private set; }
    public float WindPitch { get; private set; } = 1f;
    public bool Muted { get; private set; }
    /// <summary>0 when the engine is silent for good, 1 while it runs.</summary>
    public float Life => _life;

    protected override void Start()
    {
        EngineSound ??= GetComponent<IEngineAudio>();
        _body = GetComponent<IAirplaneControlHelper>()?.body ?? GetComponent<IFlightBody>();
        var input = Game.Load.Flight.Current.Input;
        _spool = input != null ? input.Module : 0f;
        InvokeRepeating(nameof(SoundUpdate), 0f, StepTime);
    }

    /// <summary>True while some engine can still run: not every pair is dead and there is fuel.</summary>
    public static bool EnginesRunning()
    {
        if (FuelTankComponent.TractiveEffortValue == 0) return false;
        var engines = EngineComponent.Instances;
        if (engines.Count == 0) return true;
        for (int i = 0; i < engines.Count; i++)
            if (!engines[i].ThrustForceLocked && engines[i].Value > 0f) return true;
        return false;
    }

    /// <summary>The share of engines that still run, and the condition of the worst running one.</summary>
    private static void EngineHealth(out float runningShare, out float worst)
    {
        var engines = EngineComponent.Instances;
        runningShare = 1f;
        worst = 1f;
        if (engines.Count == 0) return;
        int running = 0;
        for (int i = 0; i < engines.Count; i++)
        {
            var e = engines[i];
            if (e.ThrustForceLocked || e.Value <= 0f) continue;
            running++;
            worst = MathF.Min(worst, e.Value);
        }
        runningShare = running / (float)engines.Count;
    }

    private float NextNoise()
    {
        uint x = _noise;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _noise = x;
        return (x >> 8) * (1f / 16777216f);
    }

    private void SoundUpdate()
    {
        var input = Game.Load.Flight.Current.Input;
        float t = input != null ? Math.Clamp(input.Module, 0f, 1f) : 0f;
        bool running = EnginesRunning();

        // Revolutions follow the throttle at the engine's own pace.
        float up = (b_jet ? jetSpoolUpRate : spoolUpRate) * StepTime;
        float down = (b_jet ? jetSpoolDownRate : spoolDownRate) * StepTime;
        float target = running ? t : 0f;
        _spool = _spool < target ? MathF.Min(target, _spool + up) : MathF.Max(target, _spool - down);

        float gate = 1f;
        if (running) _life = MathF.Min(1f, _life + StepTime * 2f);
        else if (_life > 0f)
        {
            _life = MathF.Max(0f, _life - StepTime / MathF.Max(0.05f, dieAwayTime));
            // The last coughs of a starving or dying engine: the noise cuts in and out.
            if (!b_jet) gate = NextNoise() < 0.45f ? 0.1f : 1f;
        }

        EngineHealth(out float share, out float worst);
        if (running && !b_jet)
        {
            // A badly hurt engine misfires: a short dip now and then, more often the worse it is.
            if (_misfireSteps > 0) { _misfireSteps--; gate *= 0.35f; }
            else if (worst < 0.75f && NextNoise() < (0.75f - worst) * 0.35f) _misfireSteps = 1 + (int)(NextNoise() * 3f);
        }

        float loud = b_jet ? 0.1f + 0.4f * t : 0.2f + 0.7f * t;
        // With engines lost, the rest drone on a little quieter.
        float engines = 0.55f + 0.45f * share;
        Volume = _life <= 0f ? 0f : loud * _life * gate * (running ? engines : 1f);

        float revs = b_jet ? 0.7f + 0.55f * _spool : 0.8f + 0.32f * _spool;
        float boost = b_jet ? 1f : CurrentPitch / BasePitch;
        // Winding down, the note sinks with the dying revolutions.
        AppliedPitch = revs * boost * (0.6f + 0.4f * _life);
        if (EngineSound != null)
        {
            EngineSound.volume = Volume;
            EngineSound.pitch = AppliedPitch;
        }

        float speed = _body != null ? _body.velocity.Length() : 0f;
        float w = Math.Clamp(speed / WindFullSpeed, 0f, 1f);
        WindVolume = 0.6f * w * w;
        WindPitch = 0.7f + 0.6f * w;
        if (WindSound != null)
        {
            WindSound.volume = WindVolume;
            WindSound.pitch = WindPitch;
        }
    }

    /// <summary>The boost's pitch (0.88 off, 1 on); a jet ignores it.</summary>
    public float Pitch
    {
        set
        {
            if (b_jet || !float.IsFinite(value)) return;
            CurrentPitch = value;
        }
    }

    public void Mute(bool value)
    {
        Muted = value;
        if (EngineSound != null) EngineSound.mute = value;
        if (WindSound != null) WindSound.mute = value;
    }
}
