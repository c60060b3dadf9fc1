using AirplaneType = global::Game.Airplane.Params.AirplaneType;
using GameMode = global::Game.Params.GameMode;

namespace Menu.Settings;

/// <summary>
/// The parameters of the next flight, edited in place by the menu and read by the flight scenes
/// through <see cref="GameLoadParams.Settings"/>. (Not the saved game root of the same name.)
/// </summary>
public partial class GameSettings
{
    public GameMode gameMode;
    public AirplaneType airplane;

    /// <summary>Told about every change of the chosen airplane.</summary>
    public event Action<AirplaneType> onAirplaneChange = static _ => { };

    /// <summary>A consistent start before the menu writes anything: the campaign in the first airplane.</summary>
    public static GameSettings New => new() { gameMode = GameMode.Company, airplane = AirplaneType.SPAD_S7 };

    public GameMode GameMode
    {
        get => gameMode;
        set => gameMode = value;
    }

    /// <summary>The airplane chosen for the flight; a change is announced before it is stored.</summary>
    public AirplaneType Airplane
    {
        get => airplane;
        set
        {
            if (value != airplane) onAirplaneChange(value);
            airplane = value;
        }
    }
}
