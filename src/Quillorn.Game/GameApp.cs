using Frame;

namespace Quillorn;

/// <summary>
/// The composition root: registers the three scenes by build index and creates the objects that
/// live across scenes (diagnostic log, settings store, game-load parameters). Hosts call
/// <see cref="Boot"/> once, then load the start scene.
/// </summary>
public static class GameApp
{
    public const int MenuScene = 0;
    public const int FlightScene = 1;
    public const int AirDefenceScene = 2;

    /// <summary>Everything a session needs before its first scene; returns the persistent root.</summary>
    public static GameObject Boot(EngineRuntime rt)
    {
        rt.Scenes.Register(MenuScene, "Menu", Menu.MenuScene.Build);
        rt.Scenes.Register(FlightScene, "Game", Content.Scenes.GameScene.Build);
        rt.Scenes.Register(AirDefenceScene, "Airdefence", Content.Scenes.AirDefenceScene.Build);

        var root = new GameObject("Persistent");
        EngineObject.DontDestroyOnLoad(root);
        rt.Lifecycle.BeginBatch();
        try
        {
            root.AddComponent(new MainDebugController { _dontDestroy = true });
        }
        finally { rt.Lifecycle.EndBatch(); }
        return root;
    }
}
