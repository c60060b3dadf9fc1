namespace Menu;

/// <summary>The menu scene (build index 0): the painted sky and the menu's panels, start screen first.</summary>
public static class MenuScene
{
    public static void Build(Scene scene)
    {
        var root = new GameObject("Menu");
        // The loader comes first: its start loads the saves, which the screens below read when they start.
        var menuInit = root.AddComponent(new Frame.Initializer { useSortingOrder = true, initOnAwake = false });
        root.AddComponent(new Frame.MenuLoader
        {
            undestroyableInitializer = Quillorn.GameApp.PersistentInitializer,
            startSceneInitializer = menuInit,
        });
        root.AddComponent<Frame.SetTargetFPS>();
        root.AddComponent<MenuBackdrop>();
        root.AddComponent<MenuNavigator>();
    }
}
