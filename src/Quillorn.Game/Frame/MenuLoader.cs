namespace Frame;

/// <summary>
/// Starts the menu scene: first the controllers that live on across scenes, then those of the menu
/// itself. Both initializers are meant to have their own scene-start run switched off.
/// </summary>
public class MenuLoader : Singleton<MenuLoader>
{
    /// <summary>Scene setting: the controllers that survive scene changes (the settings store first).</summary>
    public Initializer? undestroyableInitializer;

    /// <summary>Scene setting: the menu scene's own controllers.</summary>
    public Initializer? startSceneInitializer;

    protected override void Start()
    {
        if (undestroyableInitializer != null) undestroyableInitializer.Initialize();
        if (startSceneInitializer != null) startSceneInitializer.Initialize();
    }
}
