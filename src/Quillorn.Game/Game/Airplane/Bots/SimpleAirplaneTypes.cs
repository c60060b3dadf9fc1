namespace Game.Airplane.Bots;

/// <summary>Which side a computer-flown airplane fights on.</summary>
public enum SimpleAirplaneTypes
{
    Friend = 0,
    Enemy = 1,
}

/// <summary>What a spawner tells a computer airplane: its side and where it appears (its y is also its first target height).</summary>
public struct SimpleAirplaneSettings
{
    public SimpleAirplaneTypes type;
    public Vector2 loadPosition;

    public SimpleAirplaneSettings(SimpleAirplaneTypes type, Vector2 loadPosition)
    {
        this.type = type;
        this.loadPosition = loadPosition;
    }
}
