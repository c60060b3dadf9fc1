namespace Menu;

/// <summary>The menu scene (build index 0): the painted sky, the title and the start screen.</summary>
public static class MenuScene
{
    public static void Build(Scene scene)
    {
        var root = new GameObject("Menu");
        root.AddComponent<MenuBackdrop>();
        root.AddComponent<StartScreen>();
        var menuInit = root.AddComponent(new Frame.Initializer { useSortingOrder = true, initOnAwake = false });
        root.AddComponent(new Frame.MenuLoader
        {
            undestroyableInitializer = Quillorn.GameApp.PersistentInitializer,
            startSceneInitializer = menuInit,
        });
    }
}
