using Game.Fight.Enemy;
using Quillorn.Engine;
using System.Numerics;

namespace Quillorn.Game.Tests.Combat;

/// <summary>Enemy fire must not feed the garbage collector once its pools are full.</summary>
[Collection(AllocationCounting.Name)]
public sealed class EnemyFireAllocationTests : EnemyFireFixture
{
    public static TheoryData<string, bool> Cases
    {
        get
        {
            var d = new TheoryData<string, bool>();
            foreach (var id in new[] { "mgNest", "aaMachineGun", "aaFlak", "aaFlakBarrage" })
            {
                d.Add(id, false);
                d.Add(id, true);
            }
            return d;
        }
    }

    /// <summary>
    /// The airplane circles over the weapon, or (<paramref name="passes"/>) flies to and fro across it
    /// and out of its reach, so that the weapon stops and starts again and again.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_weapon_firing_for_a_minute_allocates_nothing_per_frame(string id, bool passes)
    {
        var plane = new GameObject("Airplane") { layer = global::Game.GameLayers.Airplane };
        plane.transform.position = new Vector2(-20f, 30f);
        var rb = plane.AddComponent<Rigidbody2D>();
        rb.bodyType = RigidbodyType2D.Kinematic;
        plane.AddComponent<BoxCollider2D>().size = new Vector2(4f, 1.2f);
        var armor = plane.AddComponent<RecordingArmor>();
        armor.hp = int.MaxValue;
        armor.Hits.Capacity = 1 << 16; // the record of hits is the test's, not the weapon's
        TakeAim_OnComponentLinear.SetTarget(plane);

        var host = new GameObject("Target") { layer = global::Game.GameLayers.Enemy };
        var weapon = EnemyWeapons.Attach(host, id)!;
        weapon.GetComponent<EnemyWeaponGate>()!.target = plane.transform;
        if (weapon.GetComponent<MarkedObjectMovement>() is { } mark) mark._airplane = plane.transform;
        // The curtain bursts at one point, and the airplane's circle goes through it: hits whatever the random draws.
        var centre = new Vector2(0f, 40f);
        if (weapon.GetComponent<AntiaircraftGunController>() is { _b_trackTarget: false } curtain)
        {
            curtain.dispersionAngle = Vector2.Zero;
            curtain.dispersionLength = Vector2.Zero;
            float a = curtain.baseAngle * MathF.PI / 180f;
            centre = new Vector2(MathF.Cos(a), MathF.Sin(a)) * curtain._shooting_distance - new Vector2(20f, 0f);
        }

        // The airplane circles over the weapon: hits, misses, tracers and bursts all come round.
        var frameBytes = new long[4096];
        bool measuring = false;
        void Fly(double seconds)
        {
            int frames = (int)(seconds * 50);
            for (int i = 0; i < frames; i++)
            {
                long f0 = GC.GetAllocatedBytesForCurrentThread();
                float t = (float)Time.timeAsDouble;
                if (passes)
                {
                    plane.transform.position = new Vector2(300f * MathF.Sin(t * 0.3f), 40f);
                    rb.velocity = new Vector2(90f * MathF.Cos(t * 0.3f), 0f);
                }
                else
                {
                    plane.transform.position = centre + new Vector2(20f * MathF.Cos(t * 0.3f), 6f * MathF.Sin(t * 0.3f));
                    rb.velocity = new Vector2(-6f * MathF.Sin(t * 0.3f), 1.8f * MathF.Cos(t * 0.3f));
                }
                Rt.Frame(0.02);
                if (measuring) frameBytes[i] = GC.GetAllocatedBytesForCurrentThread() - f0;
            }
        }

        Fly(passes ? 45 : 15);
        // A flak gun's pool holds three shells, each of which has burst once before the count: a shell is made on
        // the first shot that finds none free, and its first burst wakes its effects (both first-use costs).
        if (weapon.GetComponent<AntiaircraftGunController>() is { } flak)
        {
            for (int k = 0; k < 3; k++)
                flak.Fire(new MissileData { startPoint = flak.transform.position, Angle = 90f, Length = 5f + k });
            Fly(4);
            Assert.True(flak.Missiles.Count >= 3);
        }
        var messages = new List<string>(64);
        Action<string, string, LogType> log = (m, _, _) => { if (messages.Count < 60) messages.Add(m); };
        Application.logMessageReceived += log;
        using var allocationWindow = AllocationWindow.Open();
        measuring = true;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Fly(60);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Application.logMessageReceived -= log;
        if (!passes) Assert.True(armor.Hits.Count > 0, "the weapon should have hit the airplane");
        var offenders = frameBytes.Select((b, i) => (b, i)).Where(x => x.b != 0).Take(12).Select(x => $"frame {x.i}: {x.b}");
        Assert.True(allocated == 0, $"{allocated} bytes: {string.Join(", ", offenders)}; log: {string.Join(" | ", messages)}");
    }
}
