using Menu.Settings;
using AirplaneType = Game.Airplane.Params.AirplaneType;
using GameMode = Game.Params.GameMode;

namespace Menu.Constructor;

/// <summary>How a constructor test flight is set going, from the editors' start button or the command line.</summary>
public static class ConstructorStart
{
    /// <summary>
    /// The next flight: the constructor's mode and airplane, no story, the flight range's ground
    /// (not a level); the set-ups are read from the saved record when it starts.
    /// </summary>
    public static void Start(GameSettings settings, AirplaneType airplane)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.GameMode = GameMode.Constructor;
        settings.StoryMode = StoryMode.Empty;
        settings.Airplane = airplane;
        Game.Load.AirplaneLoadController.ClearAirplane();
        Game.Load.FlightSession.Campaign = false;
    }
}
