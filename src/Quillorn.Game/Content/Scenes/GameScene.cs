namespace Content.Scenes;

/// <summary>The flight scene (build index 1).</summary>
public static class GameScene
{
    public static void Build(Scene scene)
    {
        var root = new GameObject("Game");
        root.AddComponent<Menu.MenuBackdrop>();
    }
}
