using Game.Airplane.Components;

namespace Game.Airplane.Controls.Wings;

public enum SpaceType
{
    Normal = 0,
    Flap = 1,
    Spoiler = 2,
}

/// <summary>One area set of a surface: its size and the three face areas.</summary>
public sealed class Space
{
    public Vector3 size;
    private float[] spaces = new float[3];

    public Space() { }

    public Space(Vector3 size)
    {
        this.size = size;
        Compute();
    }

    public void Compute() => spaces = [MathF.Abs(size.Y * size.Z), MathF.Abs(size.X * size.Z), MathF.Abs(size.X * size.Y)];

    public float yz => spaces[0];
    public float xz => spaces[1];
    public float xy => spaces[2];

    /// <summary>Face area i, 0 out of range (no force on that axis).</summary>
    public float ElementAt(int i) => i >= 0 && i < spaces.Length ? spaces[i] : 0f;

    public float this[int i] => ElementAt(i);
}

/// <summary>A surface's areas: one set, or a second set for flaps.</summary>
public class WingData : Behaviour
{
    public bool b_rotatable;
    public bool b_changableSpace;
    public Space[] spaces = [new Space(Vector3.One)];

    public bool Rotatable => b_rotatable;
    public bool ChangableSpace => b_changableSpace;

    protected override void Awake()
    {
        foreach (var s in spaces) s.Compute();
    }

    public Space Get(SpaceType type)
    {
        int i = (int)type;
        return b_changableSpace && i >= 0 && i < spaces.Length ? spaces[i] : spaces[0];
    }
}

/// <summary>The airflow over a surface in its own axes.</summary>
public struct Velocity
{
    public Vector2 air;
    public Vector2 air_squad;

    public Velocity(Vector2 air)
    {
        this.air = air;
        air_squad = new Vector2(air.X * MathF.Abs(air.X), air.Y * MathF.Abs(air.Y));
    }
}

/// <summary>Where a surface's steering comes from.</summary>
public interface IWingInput
{
    /// <summary>The pilot is steering.</summary>
    bool controlSet { get; }
    /// <summary>The wanted flight direction.</summary>
    Vector2 direction { get; }
}

/// <summary>The player's stick.</summary>
public class UiWingInput : Behaviour, IWingInput
{
    public bool controlSet => Game.Load.Flight.Current.Input?.TouchStarted ?? false;
    public Vector2 direction => Game.Load.Flight.Current.Input?.Direction ?? Vector2.UnitX;
}

/// <summary>A damage factor on a surface's force.</summary>
public interface IWingForceKoeff
{
    float Value { get; }
}

public sealed class NullWingForceKoeff : IWingForceKoeff
{
    public float Value => 1f;
}

public sealed class MainWingForceKoeff : IWingForceKoeff
{
    public float Value => WingComponent.AirfoilLiftValue;
}

public sealed class MainRudderForceKoeff : IWingForceKoeff
{
    public float Value => RudderComponent.AirfoilLiftValue;
}

/// <summary>A surface's steering and force strategy, by control type.</summary>
public interface IWingsContol
{
    IWingForceKoeff forceKoeff { get; }
    void Rotate(bool controlSet, Vector2 direction);
    Vector3 Force(Velocity velocity, WingData data, SpaceType type);
    void AddForce(Vector2 force);
}

/// <summary>Constructor-mode placement of a surface.</summary>
public struct WingSetUpData
{
    public Vector2 deltaPosition;
    public float euler;
}
