/*
 * Checks the rules of Singleton<T>: the first object takes the slot for its type, a later
 * duplicate loses its script, and a destroyed holder frees the slot. The two probe types show that
 * slots are separate, and scene switches show what _dontDestroy changes.
 */
using Quillorn.Engine;
using Frame;

namespace Quillorn.Game.Tests.Frame;

public sealed class SingletonTests : FrameTest
{
    /// <summary>
    /// FrameTest clears the slots of both probes by name, so another probe type needs a line there
    /// too, or its instance would leak into later tests.
    /// </summary>
    public sealed class Probe : Singleton<Probe> { }

    public sealed class OtherProbe : Singleton<OtherProbe> { }

    [Fact]
    public void DuplicateLosesItsScriptAndFirstStaysRegistered()
    {
        var first = new GameObject("first").AddComponent<Probe>();
        var secondObject = new GameObject("second");
        secondObject.AddComponent<Probe>();
        Rt.Frame(1 / 60.0);

        Assert.Same(first, Probe.Instance);
        Assert.Null(secondObject.GetComponent<Probe>());
        Assert.True(EngineObject.IsAlive(secondObject)); // only the script goes, not its object
        // Slots are per type.
        var other = new GameObject("other").AddComponent<OtherProbe>();
        Assert.Same(other, OtherProbe.Instance);
    }

    [Fact]
    public void DestroyedSlotIsRefilledByTheNextObject()
    {
        var first = new GameObject("first").AddComponent<Probe>();
        EngineObject.Destroy(first.gameObject);
        Rt.Frame(1 / 60.0);
        // Assert.Null compares the reference, so Instance must give a real null and not a dead
        // object.
        Assert.Null(Probe.Instance);

        var next = new GameObject("next").AddComponent<Probe>();
        Assert.Same(next, Probe.Instance);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void DontDestroyDecidesWhetherItSurvivesASceneChange(bool dontDestroy, bool survives)
    {
        Rt.Scenes.Register(0, "Menu", _ => { });
        Rt.Scenes.Register(1, "Game", _ => { });
        // Configured before it is added, because the flag must be set by the time Awake runs.
        AddConfigured(new GameObject("probe"), new Probe { _dontDestroy = dontDestroy });

        SceneLoader.LoadScene(1);
        Rt.Frame(1 / 60.0);

        Assert.Equal(1, Rt.Scenes.ActiveScene.buildIndex);
        Assert.Equal(survives, Probe.Instance != null);
    }

    [Fact]
    public void CreateInstanceMakesANamedObjectThatRegisters()
    {
        var made = Probe.CreateInstance();
        Assert.Equal("Probe (Singleton)", made.gameObject.name);
        Assert.Same(made, Probe.Instance);
    }
}
