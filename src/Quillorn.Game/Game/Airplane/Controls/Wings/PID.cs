using Game.Airplane.Components;

namespace Game.Airplane.Controls.Wings;

/// <summary>Where the regulator's output limit comes from.</summary>
public interface IPIDSaturatedValue
{
    float Value { get; }
}

public sealed class NullPIDSaturatedValue : IPIDSaturatedValue
{
    public float Value => 1f;
}

/// <summary>The elevator linkage's condition times the pilot: a dead pilot cannot deflect the tail.</summary>
public sealed class MainPIDSaturatedValue : IPIDSaturatedValue
{
    public float Value => ElevatorControlComponent.TractiveEffortValue * PilotComponent.MainControlValue;
}

public struct PIDSettings
{
    public bool updatePerFrame;
    public float Kp, Ki, Kd, maxOutput;
    public IPIDSaturatedValue? iSaturatedValue;
}

/// <summary>
/// A discrete PID regulator in velocity form at 0.02 s: each step adds the change the three
/// terms ask for to the last output; the output is capped at <see cref="MaxOutput"/>.
/// </summary>
public sealed class PID
{
    public bool updatePerFrame;
    public float Kp, Ki, Kd;
    public float maxOutput = 2f;
    public IPIDSaturatedValue iSaturatedValue = new NullPIDSaturatedValue();
    public float lastValue;
    public float saturatedValue;
    /// <summary>Newest first.</summary>
    public readonly float[] error = new float[3];
    public float T = 0.02f;
    private float _ki_discr;
    private float _kd_discr;

    public float MaxOutput => maxOutput * iSaturatedValue.Value;

    public void Create()
    {
        _ki_discr = Ki * T;
        _kd_discr = Kd / T;
        Clear();
    }

    public void Create(PIDSettings s)
    {
        Kp = s.Kp; Ki = s.Ki; Kd = s.Kd;
        maxOutput = s.maxOutput;
        iSaturatedValue = s.iSaturatedValue ?? new NullPIDSaturatedValue();
        T = 0.02f;
        _ki_discr = Ki * 0.02f;
        _kd_discr = Kd / 0.02f;
        // Recomputing the two products each step would give the same numbers.
        updatePerFrame = false;
        Clear();
    }

    public void Clear()
    {
        error[0] = error[1] = error[2] = 0;
        lastValue = 0;
    }

    public void PushError(float v)
    {
        if (updatePerFrame)
        {
            _ki_discr = Ki * T;
            _kd_discr = Kd / T;
        }
        error[2] = error[1];
        error[1] = error[0];
        error[0] = v;
        float u = lastValue + Kp * (error[0] - error[1]) + _ki_discr * error[0] + _kd_discr * (error[0] - 2 * error[1] + error[2]);
        lastValue = u;
        float max = MaxOutput;
        saturatedValue = u > max ? max : u;
    }

    public float GetValue() => saturatedValue;
}
