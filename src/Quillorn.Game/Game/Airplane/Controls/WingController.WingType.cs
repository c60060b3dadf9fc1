namespace Game.Airplane.Controls;

public partial class WingController : Behaviour
{
    /// <summary>The two surface kinds the constructor mode lets the player place.</summary>
    public enum WingType
    {
        Wing = 0,
        Rudder = 1,
    }
}
