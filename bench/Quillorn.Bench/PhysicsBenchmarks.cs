/*
 * Times a single physics step on a pile that has already come to rest. SetUp builds the ground and
 * the bodies once and lets them settle, Step then advances that same world again and again, and
 * Dispose releases the runtime at the end.
 */
using BenchmarkDotNet.Attributes;
using Quillorn.Engine;

namespace Quillorn.Bench;

/// <summary>One physics step of a pile of 50 dynamic bodies of mixed shapes resting on a ground (the game needs 50 steps a second).</summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks : IDisposable
{
    private EngineRuntime _rt = null!;
    private PhysicsWorld _world = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _rt = new EngineRuntime();
        var ground = new GameObject("Ground");
        // Centre at -0.5 and height 1 put the top of the ground at y = 0.
        ground.transform.position = new System.Numerics.Vector2(0, -0.5f);
        ground.AddComponent<BoxCollider2D>().size = new System.Numerics.Vector2(400, 1);
        for (int i = 0; i < 50; i++)
        {
            var go = new GameObject("B" + i);
            // Ten bodies to a row, five rows, each row shifted by 0.17. Body 23 is column 3 of row
            // 2: x = 3.9 - 6 + 0.34 = -1.76, y = 1 + 2.8 = 3.8.
            go.transform.position = new System.Numerics.Vector2((i % 10) * 1.3f - 6f + (i / 10) * 0.17f, 1f + (i / 10) * 1.4f);
            go.transform.rotation = i * 7f;
            switch (i % 3)
            {
                case 0: go.AddComponent<BoxCollider2D>().size = new System.Numerics.Vector2(1f, 0.8f); break;
                case 1: go.AddComponent<CircleCollider2D>().radius = 0.5f; break;
                default: go.AddComponent<PolygonCollider2D>().points = [new(-0.5f, -0.4f), new(0.5f, -0.4f), new(0.1f, 0.5f)]; break;
            }
            go.AddComponent<Rigidbody2D>().mass = 1f + i % 4;
        }
        _world = PhysicsWorld.Current;
        // 100 steps of 0.02 s are 2 s of falling; without them the benchmark would time the drop.
        for (int i = 0; i < 100; i++) _world.Step(0.02f); // drop the pile and let it settle
        Console.WriteLine($"// {_world.ContactPairCount} touching pairs");
    }

    [GlobalCleanup]
    public void Dispose()
    {
        _rt?.Dispose();
        GC.SuppressFinalize(this);
    }

    [Benchmark(Description = "Physics: one step of 50 bodies on a ground")]
    public void Step() => _world.Step(0.02f);
}
