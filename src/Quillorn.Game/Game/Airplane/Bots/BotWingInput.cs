using Game.Airplane.Controls.Wings;

namespace Game.Airplane.Bots;

/// <summary>A computer airplane's stick: always held, pointing where its height keeper wants to go.</summary>
public class BotWingInput : Behaviour, IWingInput
{
    private SimpleAirplaneController? _controller;

    public bool controlSet => true;

    public Vector2 direction
    {
        get
        {
            var c = _controller ??= GetComponentInParent<SimpleAirplaneController>();
            if (c == null) return Vector2.UnitX;
            return c.heightSaver.Direction(c.transform.position.Y);
        }
    }
}
