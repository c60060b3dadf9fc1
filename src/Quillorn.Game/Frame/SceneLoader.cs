using GameMode = Game.Params.GameMode;

namespace Frame;

/// <summary>Switching between the game's scenes. Every load is asynchronous: the switch happens at a later frame.</summary>
public static class SceneLoader
{
    /// <summary>The scenes by build index.</summary>
    public enum SceneOrder
    {
        Menu = 0,
        Game = 1,
        Airdefence = 2,
    }

    /// <summary>Starts loading the scene with build index <paramref name="scene"/>.</summary>
    public static SceneLoadOperation LoadScene(int scene) => EngineRuntime.Current.Scenes.LoadSceneAsync(scene);

    /// <summary>Runs <paramref name="beforeLoadAct"/> (if given), then starts loading <paramref name="scene"/>.</summary>
    public static SceneLoadOperation LoadScene(SceneOrder scene, Action? beforeLoadAct = null)
    {
        beforeLoadAct?.Invoke();
        return LoadScene((int)scene);
    }

    /// <summary>
    /// Starts the flight chosen in the game-load parameters: the air-defence scene for the air-defence
    /// mode, the flight scene for every other mode. The mode is read before
    /// <paramref name="beforeLoadAct"/> runs, so the callback cannot redirect the load.
    /// </summary>
    public static SceneLoadOperation LoadScene(Action? beforeLoadAct = null)
    {
        var mode = Game.Load.FlightChoice.Describe().Mode;
        beforeLoadAct?.Invoke();
        return LoadScene((int)SceneFor(mode));
    }

    /// <summary>The scene a flight in <paramref name="mode"/> is flown in.</summary>
    public static SceneOrder SceneFor(GameMode mode) => mode == GameMode.AntiAirCraft ? SceneOrder.Airdefence : SceneOrder.Game;
}
