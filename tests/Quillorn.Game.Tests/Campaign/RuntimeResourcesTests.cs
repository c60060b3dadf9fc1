/*
 * Checks how RuntimeResourcesController fills a RuntimeResource passed by ref: SetUpByName looks
 * for ObjectName within a kind and falls back to that kind's first prefab, while SetUp takes the
 * first prefab whatever the name. A kind with no entry must throw. Both tests build the same
 * controller in a headless engine of their own.
 */
using Game.Controllers;
using Game.Load;
using Quillorn.Engine;
using Quillorn.Game.Tests.Flight;
using Xunit;

namespace Quillorn.Game.Tests.Campaign;

public sealed class RuntimeResourcesTests : IDisposable
{
    /// <summary>
    /// The build actions are empty because the prefabs are only compared by name or reference,
    /// never spawned.
    /// </summary>
    private static readonly Prefab Sparks = new("Sparks", _ => { }), Puff = new("Puff", _ => { }), Missile = new("Missile", _ => { });

    public void Dispose() => FlightFixture.ResetStatics();

    private static RuntimeResourcesController Controller()
    {
        var c = new GameObject("Resources").AddComponent<RuntimeResourcesController>();
        // BulletHit is the only kind given here, which is what lets the other test ask for Missile
        // and expect a failure.
        c.typedResources =
        [
            new() { Type = RuntimeResourceType.BulletHit, objects = [Sparks, Puff] },
            new() { Type = RuntimeResourceType.BulletHit, objects = [Missile] }, // a later entry of the same kind is never chosen
        ];
        return c;
    }

    public static TheoryData<string, string> ByName => new()
    {
        { "Puff", "Puff" },     // the named one
        { "Smoke", "Sparks" },  // no such name: the kind's first
        { "", "Sparks" },
    };

    [Theory]
    [MemberData(nameof(ByName))]
    public void An_asset_is_handed_out_by_kind_and_by_name(string asked, string expected)
    {
        FlightFixture.ResetStatics();
        using var rt = new EngineRuntime(new EngineOptions { Headless = true, DataDir = Path.Combine(Path.GetTempPath(), "quillorn-rres-" + Guid.NewGuid().ToString("N")) });
        var c = Controller();
        var byName = new RuntimeResource { ObjectName = asked };
        c.SetUpByName(ref byName, RuntimeResourceType.BulletHit);
        Assert.Equal(expected, byName.Resource?.Name);

        // Carries the same name as before, so asking for "Puff" shows that SetUp ignores it and
        // still returns Sparks.
        var first = new RuntimeResource { ObjectName = asked };
        c.SetUp(ref first, RuntimeResourceType.BulletHit);
        Assert.Same(Sparks, first.Resource);
    }

    [Fact]
    public void A_kind_the_scene_was_not_given_says_so()
    {
        FlightFixture.ResetStatics();
        using var rt = new EngineRuntime(new EngineOptions { Headless = true, DataDir = Path.Combine(Path.GetTempPath(), "quillorn-rres-" + Guid.NewGuid().ToString("N")) });
        var c = Controller();
        var r = new RuntimeResource();
        var ex = Assert.Throws<InvalidOperationException>(() => c.SetUp(ref r, RuntimeResourceType.Missile));
        Assert.Equal("There's no typedResource settings with Type \"Missile\"", ex.Message);
        // The failed call must leave the caller's struct unfilled.
        Assert.Null(r.Resource);
    }
}
