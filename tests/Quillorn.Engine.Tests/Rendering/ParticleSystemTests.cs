/*
 * Tests emission, bursts, the pool limit and world-space drawing by stepping a ParticleSystem at
 * 1/60 s and counting its live particles. Some tests call Simulate themselves and so own the
 * clock; others let EngineRuntime.RunFrames drive the component as in a running game. The
 * allocation test compares readings of the thread's allocation counter around its loop.
 */
using System.Numerics;

namespace Quillorn.Engine.Tests.Rendering;

[Collection(AllocationCounting.Name)]
public sealed class ParticleSystemTests : IDisposable
{
    private readonly EngineRuntime _rt = new();

    public void Dispose() => _rt.Dispose();

    [Theory]
    [InlineData(ParticlePreset.Smoke)]
    [InlineData(ParticlePreset.Fire)]
    [InlineData(ParticlePreset.Sparks)]
    [InlineData(ParticlePreset.Explosion)]
    public void RunningSystemAllocatesNothingAndNeverExceedsItsPool(ParticlePreset preset)
    {
        var go = new GameObject("fx");
        var ps = go.AddComponent<ParticleSystem>();
        ps.maxParticles = 24;
        ps.ApplyPreset(preset);
        ps.emissionRate *= 20; // far more than the pool holds
        ps.looping = true;
        ps.Play();
        // Two seconds of warm-up with a moving emitter, so that first-use allocations fall before
        // the measurement.
        for (int i = 0; i < 120; i++) { ps.Simulate(1 / 60f); go.transform.position += new Vector2(0.1f, 0); }

        int peak = 0;
        // Opened before the first reading, so that its own cost is not counted.
        using var allocationWindow = AllocationWindow.Open();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 2000; i++)
        {
            ps.Simulate(1 / 60f);
            // Asks for about four times the pool: the surplus must be dropped, not make the pool
            // grow.
            if (i % 50 == 0) ps.Emit(100);
            peak = Math.Max(peak, ps.particleCount);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Equality proves both halves: the pool did fill up, and it was not exceeded.
        Assert.Equal(24, peak);
    }

    /// <summary>
    /// 150 steps are 2.5 s. Bursts at 0 fire at 0, 1 and 2 s, so three times; bursts at 0.5 fire at
    /// 0.5 and 1.5 s, and the run ends just as the third falls due.
    /// </summary>
    [Theory]
    [InlineData(0f, 3)]      // a burst at the start of every cycle
    [InlineData(0.005f, 3)]  // just after the start: the wrapped clock may already be past it
    [InlineData(0.5f, 2)]
    public void LoopingBurstsFireOncePerCycle(float burstTime, int cycles)
    {
        var ps = new GameObject("fx").AddComponent<ParticleSystem>();
        ps.maxParticles = 100;
        ps.emissionRate = 0;
        ps.looping = true;
        ps.duration = 1f;
        // Outlives the run, so the live count equals everything emitted.
        ps.startLifetime = 10f;
        ps.bursts = new[] { new ParticleBurst(burstTime, 5) };
        ps.Play();
        for (int i = 0; i < 150; i++) ps.Simulate(1 / 60f); // two and a half cycles
        Assert.Equal(5 * cycles, ps.particleCount);
    }

    [Fact]
    public void StopLetsParticlesDieOutAndClearEmptiesAtOnce()
    {
        var ps = new GameObject("smoke").AddComponent<ParticleSystem>();
        ps.ApplyPreset(ParticlePreset.Smoke);
        _rt.RunFrames(30);
        Assert.True(ps.isPlaying);
        Assert.InRange(ps.particleCount, 10, 14); // 25 per second for half a second

        ps.Stop();
        Assert.False(ps.isEmitting);
        Assert.True(ps.isPlaying); // live particles finish their lives
        // Three seconds outlast the remaining smoke particles, and isPlaying turns false once none
        // are left.
        _rt.RunFrames(3 * 60);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);

        ps.Play();
        _rt.RunFrames(30);
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void BurstsFireOncePerCycleAndAOneShotEnds()
    {
        var ps = new GameObject("boom").AddComponent<ParticleSystem>();
        ps.maxParticles = 200;
        ps.ApplyPreset(ParticlePreset.Explosion); // 30 at once, 15 more at 0.08 s, not looping
        // No particle dies during the 71 frames, so the counts below are totals.
        ps.startLifetime = 10f;
        // There is no call to Play: running frames is enough to start the system.
        _rt.RunFrames(1);
        Assert.Equal(30, ps.particleCount);
        _rt.RunFrames(10);
        Assert.Equal(45, ps.particleCount);
        _rt.RunFrames(60);
        Assert.Equal(45, ps.particleCount);
        Assert.False(ps.isEmitting);
    }

    [Fact]
    public void WorldSpaceParticlesStayBehindAMovingEmitter()
    {
        var go = new GameObject("exhaust");
        var ps = go.AddComponent<ParticleSystem>();
        ps.ApplyPreset(ParticlePreset.Smoke);
        // Without speed or gravity, only following the emitter could move the particle.
        ps.startSpeed = 0f;
        ps.gravityModifier = 0f;
        // Clearing first leaves the one particle from Emit as the whole content.
        ps.Stop(clear: true);
        ps.Play();
        ps.Emit(1);
        go.transform.position = new Vector2(50, 0);
        var rec = new RecordingRenderer();
        // The view holds both x = 0 and x = 50, so the particle would be drawn in either place and
        // culling cannot hide a mistake.
        ps.Draw(rec, new Rect(-100, -100, 200, 200));
        var v = rec.Vertices.Single();
        Assert.True(v.All(p => MathF.Abs(p.X) < 1f), "the puff stays where it was emitted");
    }
}
