namespace Game.Airplane.Controls.Controllers.Utils;

/// <summary>Read-out multipliers for the HUD.</summary>
public static class Params
{
    /// <summary>World units per second × 9.72 = km/h shown.</summary>
    public const float SPEED_MULTIPLIER = 9.72f;

    /// <summary>World units × 11 = metres shown.</summary>
    public const float HEIGHT_MULTIPLIER = 11f;
}
