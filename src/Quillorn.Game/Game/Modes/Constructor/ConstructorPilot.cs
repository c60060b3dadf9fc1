using Game.Airplane;
using Game.Airplane.Controls;
using Game.Modes.Autopilot;

namespace Game.Modes.Constructor;

/// <summary>
/// The scripted pilot of a test flight: there is nowhere to land, so it takes off with the throttle
/// open, climbs to <see cref="cruiseHeight"/> and holds it, nose pointed by the height it lacks, as a
/// pilot trying out a new set-up would. How well it holds the height is what the set-up shows.
/// </summary>
public sealed class ConstructorPilot : IModePilot
{
    public float cruiseHeight = 60f;
    /// <summary>Stick degrees per unit of height missing, and the most it asks up and down.</summary>
    public float gain = 0.35f, maxUp = 14f, maxDown = 10f;

    public bool Fly(ScriptedPilot pilot)
    {
        var c = MainAirplaneController.Instance;
        if (c == null || !MainAirplaneControlHelper.IsLoaded) return false;
        var p = c.transform.position;
        float agl = p.Y - ScriptedPilot.Ground(p.X);
        float speed = new Vector2(c.Speed.X, c.Speed.Y).Length();
        pilot.Brakes(false);
        if (agl < 3f && speed < AirplaneFlightFigures.TakeOffSpeed(Load.AirplaneLoadController.CurrentType))
        {
            // Rolling: full throttle, tail up, nose level until flying speed.
            pilot.Throttle(1f);
            pilot.Stick(0f);
            return true;
        }
        pilot.Throttle(agl < cruiseHeight - 10f ? 1f : 0.85f);
        pilot.Stick(Math.Clamp((cruiseHeight - agl) * gain, -maxDown, maxUp));
        return true;
    }
}
