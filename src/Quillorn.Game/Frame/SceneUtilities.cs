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

/// <summary>
/// Switches off a body's constant push when its scene starts: the force stays configured in the
/// scene for editing, but is zero in play.
/// </summary>
public class DisableHumanForce : Behaviour
{
    /// <summary>Scene setting: the constant force to zero; when unset, the one on this object.</summary>
    public ConstantForce2D? Force;

    protected override void Start()
    {
        var f = Force != null ? Force : GetComponent<ConstantForce2D>();
        if (f != null) f.force = Vector2.Zero;
    }
}
