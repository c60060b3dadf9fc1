using Quillorn.Engine.Platform;
using Frame;
using Managers;
using Menu.Settings;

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

    /// <summary>Starts the controllers that live across scenes; the menu's loader runs it on every menu start.</summary>
    public static Initializer? PersistentInitializer { get; private set; }

    /// <summary>
    /// Reads and checks every data file under <paramref name="assetsDir"/> and makes it the game's
    /// content. Returns null, or the one line that names the file, entry and field of a mistake.
    /// </summary>
    public static string? LoadContent(string assetsDir)
    {
        try
        {
            Content.GameContent.Use(Content.GameContent.Load(assetsDir));
            return null;
        }
        catch (Content.Files.ContentException ex)
        {
            return ex.Line;
        }
    }

    /// <summary>
    /// Everything a session needs before its first scene. When the session starts straight in a
    /// flight (no menu before it), the persistent controllers are started here instead of by the menu.
    /// </summary>
    /// <exception cref="GameTextsException">A text file under assets/ is broken (one line saying where).</exception>
    public static GameObject Boot(EngineRuntime rt, int startScene = MenuScene)
    {
        GameTexts.Register(rt.AssetsDir);
        Game.UI.Kit.GameTheme.Register();
        Game.GameLayers.Register();
        rt.Scenes.Register(MenuScene, "Menu", Menu.MenuScene.Build);
        rt.Scenes.Register(FlightScene, "Game", Content.Scenes.GameScene.Build);
        rt.Scenes.Register(AirDefenceScene, "Airdefence", Content.Scenes.AirDefenceScene.Build);

        var root = new GameObject("Persistent");
        EngineObject.DontDestroyOnLoad(root);
        rt.Lifecycle.BeginBatch();
        try
        {
            root.AddComponent(new MainDebugController { _dontDestroy = true });
            var settings = root.AddComponent(new MainSettingsManager { _dontDestroy = true });
            // The mixer follows the saved volumes from the moment they are loaded.
            root.AddComponent(new Audio.AudioMixerController
            {
                _dontDestroy = true,
                audioMixers = { new Audio.MixerAdapter(Quillorn.Engine.AudioMixer.main) },
            });
            var load = root.AddComponent(new GameLoadParams { _dontDestroy = true });
            var menuLoad = root.AddComponent(new MenuLoadParams { _dontDestroy = true });
            root.AddComponent<Game.UI.Desktop.DesktopWindow>();
            // The game services start last: they read the saves the others have loaded.
            var services = root.AddComponent(new ServicesStarter());
            PersistentInitializer = root.AddComponent(new Initializer
            {
                useSortingOrder = true,
                initOnAwake = false,
                controllers = { settings, load, menuLoad, services },
            });
        }
        finally { rt.Lifecycle.EndBatch(); }
        if (startScene != MenuScene) PersistentInitializer.Initialize();
        return root;
    }
}
