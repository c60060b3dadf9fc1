/*
 * Checks that scene switches and resource loads requested through static calls finish on a later
 * frame, and which objects outlive a switch. Each test registers scenes or resources on its own
 * runtime, asks for a load, sees it still pending, then advances one frame and looks at the
 * result. xUnit builds a new class instance per test, so the runtime field starts fresh and
 * Dispose ends it.
 */
using Quillorn.Engine;

namespace Quillorn.Engine.Tests.Core;

public sealed class ScenesAndResourcesTests : IDisposable
{
    private readonly EngineRuntime _rt = new();

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// The first load gives a scene to leave; the second must destroy that scene's object yet spare
    /// the one marked persistent. The old object still being findable right after the request shows
    /// that the switch waits for the frame.
    /// </summary>
    [Fact]
    public void SceneSwitchHappensOnALaterFrameAndKeepsPersistentObjects()
    {
        _rt.Scenes.Register(0, "Menu", s => _ = new GameObject("menu-object"));
        _rt.Scenes.Register(1, "Game", s => _ = new GameObject("game-object"));
        var op = SceneManager.LoadSceneAsync(0);
        Assert.False(op.isDone);
        _rt.Frame(1 / 60.0);
        Assert.True(op.isDone);
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
        var keeper = new GameObject("keeper");
        EngineObject.DontDestroyOnLoad(keeper);
        var menuObj = GameObject.Find("menu-object")!;

        SceneManager.LoadSceneAsync(1);
        Assert.NotNull(GameObject.Find("menu-object"));
        _rt.Frame(1 / 60.0);
        // The reference itself is not null; the object's conversion to bool turns false once it is
        // destroyed.
        Assert.False(menuObj);
        Assert.True(keeper);
        Assert.NotNull(GameObject.Find("game-object"));
        Assert.Equal("Game", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void UnknownSceneIsRefused() => Assert.Throws<ArgumentOutOfRangeException>(() => SceneManager.LoadSceneAsync(7));

    [Fact]
    public void ResourceLoadCompletesOnALaterFrame()
    {
        _rt.Resources.Register("Levels/one", () => "level one");
        var req = Resources.LoadAsync("Levels/one");
        object? got = null;
        // Subscribed before the frame runs, so a filled value proves the callback fired with the
        // asset already set.
        req.completed += r => got = ((ResourceRequest)r).asset;
        Assert.False(req.isDone);
        _rt.Frame(1 / 60.0);
        Assert.True(req.isDone);
        Assert.Equal("level one", got);
    }

    [Fact]
    public void MissingResourceCompletesWithNothing()
    {
        var req = Resources.LoadAsync("Levels/none");
        _rt.Frame(1 / 60.0);
        Assert.True(req.isDone);
        Assert.Null(req.asset);
    }
}

public sealed class ReparentingTests : IDisposable
{
    private readonly EngineRuntime _rt = new();

    public void Dispose() => _rt.Dispose();

    [Fact]
    public void MovingASubtreeUnderAPersistentParentKeepsGrandchildrenAcrossSceneSwitches()
    {
        _rt.Scenes.Register(0, "A", _ => { });
        _rt.Scenes.Register(1, "B", _ => { });
        SceneManager.LoadSceneAsync(0);
        _rt.Frame(1 / 60.0);
        var keeper = new GameObject("keeper");
        EngineObject.DontDestroyOnLoad(keeper);
        var child = new GameObject("child");
        var grandchild = new GameObject("grandchild", child.transform);
        // The grandchild joined the child earlier, so this move has to carry persistence down the
        // whole subtree, not just to the object being moved.
        child.transform.SetParent(keeper.transform);
        grandchild.transform.SetParent(null); // detached later: must stay with the surviving scene
        SceneManager.LoadSceneAsync(1);
        _rt.Frame(1 / 60.0);
        Assert.True(grandchild);
        Assert.Same(grandchild, GameObject.Find("grandchild"));
    }
}
