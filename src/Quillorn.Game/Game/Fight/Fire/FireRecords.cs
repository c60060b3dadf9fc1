namespace Game.Fight.Fire;

/// <summary>Whose round it is. The values are the two sides' physics layers.</summary>
public enum HitOwner
{
    Enemy = GameLayers.Enemy,
    Friend = GameLayers.Airplane,
}

public enum BulletType
{
    Basic = 0,
    /// <summary>Every round of this kind draws its tracer.</summary>
    Tracing = 1,
    AntiArmor = 2,
}

/// <summary>One shot: where it starts, which way it goes (degrees), how far, and the depth band it meets.</summary>
public struct FireData
{
    public Vector2 startPoint;
    public float Angle;
    public float Length;
    /// <summary>The ray only meets targets at this depth.</summary>
    public int Layer;

    public FireData(Vector2 startPoint, float angle, float length, int layer)
    {
        this.startPoint = startPoint;
        Angle = angle;
        Length = length;
        Layer = layer;
    }

    public readonly FireData Copy() => this;
}

/// <summary>Gives a tracking shooter the point to aim at; <see cref="SetPosition"/> works it out afresh.</summary>
public interface ITakeAim
{
    Vector2 position { get; }
    void SetPosition();
}
