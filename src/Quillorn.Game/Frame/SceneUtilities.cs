namespace Frame;

/// <summary>Asks the engine for 60 frames a second when its scene starts.</summary>
public class SetTargetFPS : Behaviour
{
    public const int TargetFrameRate = 60;

    protected override void Start() => Application.targetFrameRate = TargetFrameRate;
}

/// <summary>A tool for test scenes: buttons load a scene by build index.</summary>
public class DebugSceneLoader : Behaviour
{
    public void LoadScene(int scene) => SceneLoader.LoadScene(scene);
}

/// <summary>Marks the object that stands for the menu in a scene; it has no behaviour of its own.</summary>
public class LoadMenu : Behaviour
{
}
