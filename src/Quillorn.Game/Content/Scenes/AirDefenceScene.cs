namespace Content.Scenes;

/// <summary>The air-defence scene (build index 2).</summary>
public static class AirDefenceScene
{
    public static void Build(Scene scene)
    {
        var root = new GameObject("Airdefence");
        root.AddComponent<Menu.MenuBackdrop>();
    }
}
