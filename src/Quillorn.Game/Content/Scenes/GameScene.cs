using Frame;
using Game.UI;

namespace Content.Scenes;

/// <summary>
/// The flight scene (build index 1): the flight range with the chosen airplane, and the HUD with
/// its controls over it. Leaving through the pause menu returns to the menu.
/// </summary>
public static class GameScene
{
    public static void Build(Scene scene)
    {
        var root = new GameObject("Game");
        root.AddComponent<Menu.MenuBackdrop>();
        var hud = FlightHud.Build(root.transform);
        hud.onBackToMenu = BackToMenu;
    }

    public static void BackToMenu()
    {
        Time.timeScale = 1f;
        SceneLoader.LoadScene(SceneLoader.SceneOrder.Menu, null);
    }
}
