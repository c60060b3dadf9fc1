/*
 * Covers how objects are switched on by nearness, to the camera or to a source such as a bomb. The
 * first test drives a trigger listener by hand through its slots; the second lets RunTimeActivator
 * do the work over several frames, with a bomb that appears and is later destroyed. Source builds
 * the bomb for both, and each test gets its own engine runtime and data folder.
 */
using Game.Load.Activate;
using Quillorn.Engine;
using Xunit;

namespace Quillorn.Game.Tests.Campaign;

public sealed class ActivatorTests : IDisposable
{
    private readonly EngineRuntime _rt = new(new EngineOptions { Headless = true, DataDir = Path.Combine(Path.GetTempPath(), "quillorn-activator-" + Guid.NewGuid().ToString("N")) });

    public void Dispose() => _rt.Dispose();

    private static ExternalActivator_SourceData Source(float x, float reach, float critical = 0f)
    {
        var go = new GameObject("Bomb");
        go.transform.position = new System.Numerics.Vector2(x, 10f);
        var s = go.AddComponent<ExternalActivator_TriggerSource>();
        s._distance_activate = reach;
        s._critical_start_distance = critical;
        return new ExternalActivator_SourceData(go.transform, s);
    }

    [Fact]
    public void A_listener_keeps_one_slot_per_source_up_to_its_size_and_within_the_start_distance()
    {
        var l = new GameObject("Container").AddComponent<ExternalActivator_TriggerListener>();
        l.Initialize(ExternalActivator_TriggerType.Bomb, 2);
        l.SaveSource(5, Source(0f, 50f), out bool a);
        l.SaveSource(5, Source(0f, 50f), out bool again);
        // Refused for distance, not for lack of room: 500 is beyond the critical distance of 100,
        // and one of the two slots is still free. The other sources leave the critical distance at
        // 0, which sets no limit, as the one at 20 shows.
        l.SaveSource(6, Source(500f, 50f, critical: 100f), out bool tooFar);
        l.SaveSource(7, Source(20f, 50f), out bool b);
        l.SaveSource(8, Source(20f, 50f), out bool full);
        Assert.Equal([true, false, false, true, false], new[] { a, again, tooFar, b, full });
        // At 45 both sources reach: they are 45 and 25 away, under 50. At 70 the nearer one is
        // exactly 50 away, which no longer counts.
        Assert.True(l.Activate(45f));
        Assert.False(l.Activate(70f)); // strictly closer than the reach
        l.RemoveSource(5);
        l.RemoveSource(7);
        Assert.False(l.Activate(0f));
        l.SaveSource(8, Source(20f, 50f), out bool room);
        Assert.True(room);
    }

    [Fact]
    public void Objects_switch_by_their_distance_from_the_camera_and_stay_on_near_a_bomb()
    {
        var cam = new GameObject("Cam");
        var container = new GameObject("Targets");
        var objs = new[] { 0f, 100f, 300f }.Select(x =>
        {
            var o = new GameObject("T" + x, container.transform);
            o.transform.position = new System.Numerics.Vector2(x, 0);
            return o;
        }).ToArray();
        var act = new GameObject("Activator").AddComponent<RunTimeActivator>();
        act.m_camera = cam.transform;
        act.objectContainers = [new ActivateData { container = container.transform, listenerType = ExternalActivator_TriggerType.Bomb, x_delta = 60f }];
        _rt.RunFrames(3, 50);
        Assert.Equal([true, false, false], objs.Select(o => o.activeSelf));
        cam.transform.position = new System.Numerics.Vector2(290f, 0);
        _rt.RunFrames(3, 50);
        Assert.Equal([false, false, true], objs.Select(o => o.activeSelf));
        // The bomb at 110 is 10 from the object at 100, inside its reach of 30, so that object
        // wakes although the camera at 290 is 190 away.
        var bomb = Source(110f, 30f);
        _rt.RunFrames(3, 50);
        Assert.Equal([false, true, true], objs.Select(o => o.activeSelf));
        EngineObject.Destroy(bomb.transform!.gameObject);
        _rt.RunFrames(3, 50);
        Assert.Empty(act.sourceObjToContainer);
        Assert.Equal([false, false, true], objs.Select(o => o.activeSelf));
    }
}
