/*
 * Checks which collision and trigger callbacks scripts receive, how often, and how materials and
 * layers alter contacts. Tests attach Recorder scripts, which count and log callbacks, to one or
 * both sides of a contact, run enough steps for the bodies to meet, then read the counters. Enter
 * and exit must come in single pairs however the contact ends. The bounce test builds its own
 * runtime for each run, so that its two measurements share no scene.
 */
using System.Numerics;
using Quillorn.Engine;

namespace Quillorn.Engine.Tests.Physics;

public sealed class ContactCallbackTests : PhysicsFixture
{
    /// <summary>
    /// The zone spans y = 4 to 6. The ball, of radius 0.25, starts above it and with no ground
    /// below falls about 44 units in three seconds, so it enters and leaves exactly once.
    /// </summary>
    [Fact]
    public void TriggerReportsEnterAndExitOnceEachToBothSides()
    {
        var zone = new GameObject("Zone");
        zone.transform.position = new Vector2(0, 5);
        var box = zone.AddComponent<BoxCollider2D>();
        box.size = new Vector2(4, 2);
        box.isTrigger = true;
        var zoneRec = zone.AddComponent<Recorder>();

        var ball = Ball(new Vector2(0, 12), 0.25f);
        var ballRec = ball.gameObject.AddComponent<Recorder>();
        Steps(150); // falls through the zone and far below it

        Assert.Equal(new[] { "tenter Ball", "texit Ball" }, zoneRec.Log);
        Assert.Equal(new[] { "tenter Zone", "texit Zone" }, ballRec.Log);
        Assert.True(zoneRec.TriggerStay > 0);
        Assert.Equal(0, zoneRec.CollisionEnter);
        Assert.True(ball.position.Y < 0); // a trigger stops nothing
    }

    [Fact]
    public void CollisionEntersOnceStaysAndExitsOnceWhenLifted()
    {
        var ground = Ground();
        var groundRec = ground.AddComponent<Recorder>();
        var ball = Ball(new Vector2(0, 3));
        var rec = ball.gameObject.AddComponent<Recorder>();
        Steps(100);
        Assert.Equal(1, rec.CollisionEnter);
        Assert.Equal(1, groundRec.CollisionEnter);
        Assert.True(rec.CollisionStay > 10);
        Assert.Same(ground.GetComponent<BoxCollider2D>(), rec.LastOther);
        // Seen from the ball the normal points up, out of the ground; it met the ground falling.
        Assert.True(rec.LastNormal.Y > 0.9f);
        // Positive although the ball moves down, so the value is the other side's velocity minus
        // the ball's own. A drop of 2 units already gives √(2 × 9.81 × 2) ≈ 6.3, above the limit
        // of 5.
        Assert.True(rec.LastRelativeVelocity.Y > 5f, $"relative velocity {rec.LastRelativeVelocity}");
        Assert.True(rec.LastImpulse > 0);
        Assert.True(rec.LastContactCount >= 1);

        // Teleporting breaks the contact without any separating motion, and the exit is due in the
        // next step. The ten steps after it are too few for the ball to fall back, so the count
        // must stay at one.
        ball.transform.position = new Vector2(0, 10);
        Steps(1);
        Assert.Equal(1, rec.CollisionExit);
        Assert.Equal(1, groundRec.CollisionExit);
        Steps(10);
        Assert.Equal(1, rec.CollisionExit);
    }

    /// <summary>
    /// Counts are read from the ground because some cases remove the ball and its scripts. Each way
    /// of leaving must end the contact with one exit, and none may cause a second enter.
    /// </summary>
    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroyCollider")]
    [InlineData("destroyObject")]
    [InlineData("unsimulate")]
    public void LeavingTheSimulationSendsExitOnce(string how)
    {
        var ground = Ground();
        var groundRec = ground.AddComponent<Recorder>();
        var ball = Ball(new Vector2(0, 0.6f));
        Steps(25);
        Assert.Equal(1, groundRec.CollisionEnter);
        var col = ball.GetComponent<CircleCollider2D>()!;
        switch (how)
        {
            case "disable": col.enabled = false; break;
            case "deactivate": ball.gameObject.SetActive(false); break;
            case "destroyCollider": EngineObject.Destroy(col); break;
            case "destroyObject": EngineObject.Destroy(ball.gameObject); break;
            default: ball.simulated = false; break;
        }
        Steps(20);
        Assert.Equal(1, groundRec.CollisionExit);
        Assert.Equal(1, groundRec.CollisionEnter);
    }

    /// <summary>
    /// The collider sits on the child and the body on the parent, so one contact must reach scripts
    /// on both objects. The gear's lower edge starts 0.7 above the ground, well within reach in 1.2
    /// s. The disabled recorder must hear nothing.
    /// </summary>
    [Fact]
    public void BothTheColliderObjectAndTheBodyObjectAreTold()
    {
        Ground();
        var plane = new GameObject("Plane");
        plane.transform.position = new Vector2(0, 2);
        plane.AddComponent<Rigidbody2D>();
        var planeRec = plane.AddComponent<Recorder>();
        var gear = new GameObject("Gear", plane.transform);
        gear.transform.localPosition = new Vector2(0, -1);
        gear.AddComponent<CircleCollider2D>().radius = 0.3f;
        var gearRec = gear.AddComponent<Recorder>();
        var off = gear.AddComponent<Recorder>();
        off.enabled = false;
        Steps(60);
        Assert.Equal(1, gearRec.CollisionEnter);
        Assert.Equal(1, planeRec.CollisionEnter);
        Assert.Equal(0, off.CollisionEnter);
    }

    [Fact]
    public void AFailingCallbackIsLoggedAndTheOthersStillRun()
    {
        Ground();
        var ball = Ball(new Vector2(0, 2));
        var bad = ball.gameObject.AddComponent<Recorder>();
        bad.Throw = true;
        var good = ball.gameObject.AddComponent<Recorder>();
        var logged = new List<string>();
        // Kept in a variable so that the same delegate can be removed later. The event is static,
        // so without the finally block a failing run would leave this handler attached for later
        // tests.
        Action<string, string, LogType> onLog = (msg, _, type) => { if (type == LogType.Exception) logged.Add(msg); };
        Application.logMessageReceived += onLog;
        try
        {
            Steps(60);
        }
        finally { Application.logMessageReceived -= onLog; }
        // The failing script still counts its enter, which shows that it was called and threw
        // rather than being skipped.
        Assert.Equal(1, bad.CollisionEnter);
        Assert.Equal(1, good.CollisionEnter);
        Assert.Contains(logged, m => m.Contains("callback failure"));
        Assert.True(good.CollisionStay > 0);
    }

    /// <summary>
    /// Drops a ball from y = 5 and returns the greatest height of its centre during the two seconds
    /// after first touch.
    /// </summary>
    private static float BounceHeight(float bounciness)
    {
        using var rt = new EngineRuntime();
        var ground = new GameObject("Ground");
        ground.transform.position = new Vector2(0, -0.5f);
        var gc = ground.AddComponent<BoxCollider2D>();
        gc.size = new Vector2(20, 1);
        var mat = new PhysicsMaterial2D("Rubber", 0.4f, 0f);
        var go = new GameObject("Ball");
        go.transform.position = new Vector2(0, 5);
        var col = go.AddComponent<CircleCollider2D>();
        col.sharedMaterial = mat;
        var rb = go.AddComponent<Rigidbody2D>();
        var rec = go.AddComponent<Recorder>();
        // The material changes while the scene runs, before the first touch.
        rt.RunFrames(10, 50);
        mat.bounciness = bounciness;
        while (rec.CollisionEnter == 0) rt.RunFrames(1, 50);
        float peak = 0;
        for (int i = 0; i < 100; i++)
        {
            rt.RunFrames(1, 50);
            peak = MathF.Max(peak, rb.position.Y);
        }
        return peak;
    }

    /// <summary>
    /// A bounce keeps about the square of the bounciness in height: 0.8² = 0.64 of a drop of some
    /// 4.5 units is a rise of about 2.9. With zero the centre stays near its resting height.
    /// </summary>
    [Fact]
    public void SwitchingTheMaterialsBouncinessChangesTheBounce()
    {
        float dead = BounceHeight(0f);
        float lively = BounceHeight(0.8f);
        Assert.True(dead < 0.7f, $"no bounce expected, rose to {dead}");
        Assert.True(lively > 2.5f, $"a lively bounce expected, rose to {lively}");
    }

    [Fact]
    public void SwappingTheMaterialOfATouchingColliderTakesEffect()
    {
        // A box sliding on ice stops once the ice turns to rubber.
        var ice = new PhysicsMaterial2D("Ice", 0f, 0f);
        var rubber = new PhysicsMaterial2D("Rubber", 1f, 0f);
        var ground = Ground();
        var gc = ground.GetComponent<BoxCollider2D>()!;
        gc.sharedMaterial = ice;
        var box = Box(new Vector2(0, 0.5f), Vector2.One);
        box.GetComponent<BoxCollider2D>()!.sharedMaterial = ice;
        Steps(10);
        box.velocity = new Vector2(5, 0);
        Steps(25);
        Assert.True(box.velocity.X > 4.5f);
        // Both sides are swapped while touching, so the existing contact has to pick up the new
        // friction. With friction 1 the box slows at about 9.81 units per second squared and loses
        // its speed of 5 in about 0.5 s, half of the time allowed.
        gc.sharedMaterial = rubber;
        box.GetComponent<BoxCollider2D>()!.sharedMaterial = rubber;
        Steps(50);
        Assert.True(MathF.Abs(box.velocity.X) < 0.1f, $"still sliding at {box.velocity.X}");
    }

    /// <summary>
    /// The rock is the control: its layer still collides with the ground, so it comes to rest. The
    /// debris ball falls freely for 1.2 s, about 7 units, and ends far below.
    /// </summary>
    [Fact]
    public void IgnoredLayersPassThroughEachOther()
    {
        int ground = LayerMask.NameToLayer("Ground");
        int debris = LayerMask.NameToLayer("Debris");
        Ground(layer: ground);
        var rock = Ball(new Vector2(0, 2));
        rock.gameObject.layer = LayerMask.NameToLayer("Airplane");
        var part = Ball(new Vector2(3, 2), name: "Part");
        part.gameObject.layer = debris;
        Physics2D.IgnoreLayerCollision(ground, debris);
        Steps(60);
        Assert.True(rock.position.Y > 0.4f);
        Assert.True(part.position.Y < -2f);
        // Asked with the layers in reverse order, because the setting must hold both ways.
        Assert.True(Physics2D.GetIgnoreLayerCollision(debris, ground));
    }
}
