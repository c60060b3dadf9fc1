/*
 * Checks how Initializer starts the controllers in its list: it passes over entries that are null,
 * dead or not controllers, sorts by SortId if asked, and lets the first exception stop the rest.
 * Ctl stands in for a game controller and adds its Id to the static Started list when it is
 * initialized, so that list is the start order. Make and MakeInitializer build the scene objects,
 * and the tests then call Initialize directly or run frames to let initOnAwake or MenuLoader do
 * it.
 */
using Quillorn.Engine;
using Frame;

namespace Quillorn.Game.Tests.Frame;

public sealed class InitializerTests : FrameTest
{
    /// <summary>
    /// Static so that the nested Ctl can reach it, which is why the constructor has to clear it for
    /// each test.
    /// </summary>
    private static readonly List<string> Started = new();

    public InitializerTests() => Started.Clear();

    /// <summary>A controller like the game's: sort key from the scene, destroyed flag set when disabled.</summary>
    private sealed class Ctl : Behaviour, IInitializableController
    {
        public string Id = "";
        public short sortId;
        public bool NoSortKey;
        public bool Fails;
        private bool _wasDestroyed;

        /// <summary>
        /// Throwing on read exposes any use of the key, even one whose result is ignored.
        /// </summary>
        public short SortId => NoSortKey ? throw new InvalidOperationException("Not used") : sortId;
        public bool WasDestroyed => _wasDestroyed;

        public void Initialize()
        {
            if (Fails) throw new InvalidOperationException("start-up failed");
            Started.Add(Id);
        }

        protected override void OnDisable() => _wasDestroyed = true;
    }

    private sealed class NotAController : Behaviour { }

    private Ctl Make(string id, short sortId = 0, bool noSortKey = false, bool fails = false)
        => new GameObject(id).AddComponent(new Ctl { Id = id, sortId = sortId, NoSortKey = noSortKey, Fails = fails });

    private Initializer MakeInitializer(bool sorted, params Behaviour?[] controllers)
    {
        var init = new GameObject("init").AddComponent<Initializer>();
        // Switched off so that controllers start just when a test or MenuLoader asks, and are not
        // started a second time by the scene.
        init.initOnAwake = false;
        init.useSortingOrder = sorted;
        init.controllers = controllers.ToList();
        return init;
    }

    [Fact]
    public void StartsOnlyLiveControllers()
    {
        var disabled = Make("disabled");
        disabled.enabled = false;
        var destroyed = Make("destroyed");
        EngineObject.Destroy(destroyed.gameObject);
        var other = new GameObject("other").AddComponent<NotAController>();
        Rt.Frame(1 / 60.0);

        var init = MakeInitializer(false, null, Make("a"), other, disabled, destroyed, Make("b"));
        init.Initialize();

        Assert.Equal(new[] { "a", "b" }, Started);
    }

    [Theory]
    // ids a, b, c, d in list order with these keys
    [InlineData(true, new short[] { 3, 1, 2, 1 }, "b d c a")]
    [InlineData(true, new short[] { -5, 0, -10, 0 }, "c a b d")]
    [InlineData(true, new short[] { 7, 7, 7, 7 }, "a b c d")]
    [InlineData(false, new short[] { 3, 1, 2, 1 }, "a b c d")]
    public void OrderFollowsSortIdOnlyWhenSorting(bool sorted, short[] keys, string expected)
    {
        var ctls = keys.Select((k, i) => (Behaviour?)Make(((char)('a' + i)).ToString(), k)).ToArray();
        // Equal keys keep their list order. With keys 3, 1, 2, 1 the two ones give b then d,
        // followed by c (2) and a (3), so the sort has to be stable.
        MakeInitializer(sorted, ctls).Initialize();
        Assert.Equal(expected, string.Join(' ', Started));
    }

    [Fact]
    public void ControllerWithoutSortKeyWorksOnlyUnsorted()
    {
        var keyless = Make("keyless", noSortKey: true);
        MakeInitializer(false, Make("a"), keyless).Initialize();
        Assert.Equal(new[] { "a", "keyless" }, Started);

        Started.Clear();
        var ex = Assert.Throws<InvalidOperationException>(() => MakeInitializer(true, Make("b"), keyless).Initialize());
        Assert.Equal("Not used", ex.Message);
        // "b" comes first in the list and has a valid key, yet it was not started: the keys are
        // read before the first controller runs, so a bad key cannot leave the list half started.
        Assert.Empty(Started);
    }

    [Fact]
    public void FailingControllerStopsTheRest()
    {
        var init = MakeInitializer(true, Make("a", 1), Make("bad", 2, fails: true), Make("c", 3));
        Assert.Throws<InvalidOperationException>(init.Initialize);
        // No rollback and no skipping: "a" stays started, and "c" is never reached.
        Assert.Equal(new[] { "a" }, Started);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void InitOnAwakeStartsOnceAtSceneStart(bool initOnAwake, int expectedStarts)
    {
        var init = new GameObject("init").AddComponent<Initializer>();
        init.initOnAwake = initOnAwake;
        init.controllers = new List<Behaviour?> { Make("a") };
        // Several frames, so that a start repeated per frame would show as a count above 1.
        Rt.RunFrames(5);
        Assert.Equal(expectedStarts, Started.Count);
    }

    [Fact]
    public void MenuLoaderRunsSurvivorsThenMenu()
    {
        // Listed against their keys on purpose: loadParams (1) must come before settings (2). The
        // menu's own initializer follows after both.
        var survivors = MakeInitializer(true, Make("settings", 2), Make("loadParams", 1));
        var menu = MakeInitializer(false, Make("menuUi"));
        var loader = new GameObject("loader").AddComponent<MenuLoader>();
        loader.undestroyableInitializer = survivors;
        loader.startSceneInitializer = menu;
        Rt.RunFrames(3);
        Assert.Equal(new[] { "loadParams", "settings", "menuUi" }, Started);
    }
}
