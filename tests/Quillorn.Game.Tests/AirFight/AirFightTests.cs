using Game.Modes.AirFight;
using Quillorn.Engine;
using Quillorn.Engine.Audio;
using System.Numerics;
using Timer = Common.Timer;

namespace Quillorn.Game.Tests.AirFight;

public sealed class AirFightSpawnTests
{
    [Fact]
    public void AtItsLimitTheSpawnerCreatesNothingButKeepsItsRhythm()
    {
        using var f = new AirFightFixture(spawnEvery: 1f, max: 3);
        f.Start();
        // The first beat comes at the start and one follows each second, so 10.1 s hold about
        // eleven beats, and the limit of 3 is reached long before the end.
        f.Seconds(10.1);
        Assert.Equal(3, f.Bots.Spawns.Count);
        Assert.Equal(3, f.Spawner.SpawnedCount);
        // The loop went on trying every second while full.
        Assert.InRange(f.Spawner.SpawnedIndex, 10, 12);

        int clock = f.ClockSeconds;
        f.Bots.Crash();
        // A wreck from the ground: its slot is free, but it is no kill and adds no time.
        Assert.Equal(2, f.Spawner.SpawnedCount);
        Assert.Equal(0, f.Controller.CurrentKillValue);
        Assert.Equal(clock, f.ClockSeconds);
        // The crashed bot is released with a delay of 10, while one that merely escapes is
        // released with 0.
        Assert.Equal(10f, Assert.Single(f.Bots.Released).Delay);
        Assert.Equal(3, f.Bots.Spawns.Count); // not at once: at the loop's next beat
        // One second holds one beat, so a single replacement comes: the spawn log goes from 3 to 4
        // and the live count from 2 back to 3.
        f.Seconds(1.0);
        Assert.Equal(4, f.Bots.Spawns.Count);
        Assert.Equal(3, f.Spawner.SpawnedCount);
    }

    [Fact]
    public void EnemiesComeAheadOfThePlayerAndHighFlyingTheFriendsWay()
    {
        using var f = new AirFightFixture();
        // The player is kept at height 3, so a spawn height of 100 cannot have been taken from it.
        f.Player.transform.position = new Vector2(500f, 3f);
        f.Start();
        f.Seconds(0.1);
        var (pos, load, friend) = Assert.Single(f.Bots.Spawns);
        Assert.InRange(pos.X, 505f, 540f);
        Assert.Equal(100f, pos.Y);
        // The load repeats the spawn's x and gives -1 for the height, the value for which
        // HeightSaver.SetNewHeight picks a height within the bot's band.
        Assert.Equal(new Vector2(pos.X, -1f), load);
        Assert.True(friend);
        // Its pointer sits round the player and turns once the enemy is assembled.
        var pointer = f.Spawner.PointerOf(f.Bots.Alive[0].Bot);
        Assert.NotNull(pointer);
        Assert.Same(f.Player.transform, pointer!.transform.parent);
        Assert.True(pointer.IsUpdating);
    }

    [Fact]
    public void UntilThreeKillsTheEnemiesComeWithinANewcomersReach()
    {
        using var f = new AirFightFixture(spawnEvery: 1f, max: 1);
        f.Spawner.easyKills = 3;
        f.Spawner.ground = static _ => 0f;
        f.Spawner.enemySpeed = 30f;
        f.Spawner.mainAirSpeed = static () => 20f;
        f.Player.transform.position = new Vector2(500f, 80f);
        f.Start();
        for (int kill = 0; kill < 3; kill++)
        {
            f.Seconds(1.05);
            var bot = f.Bots.Alive[0].Bot;
            Assert.True(f.Spawner.IsEasy(bot));
            // Ahead, at the player's own height, and slower than the player: 85 % of 20 is 17, so a (17/30)² engine.
            Assert.InRange(bot.position.X - f.Player.transform.position.X, 30f, 55f);
            Assert.Equal(80f, bot.position.Y, 2);
            Assert.Equal(17f * 17f / 900f, f.Spawner.EasyEngineFactor(), 3);
            f.Bots.Kill();
        }
        // Low down, they keep above the floor.
        f.Player.transform.position = new Vector2(900f, 10f);
        f.Spawner.easyKills = 4;
        f.Seconds(1.05);
        Assert.Equal(60f, f.Bots.Alive[0].Bot.position.Y, 2);
        f.Bots.Kill();
        // From then on they come high above and near, flying at their own speed.
        f.Seconds(1.05);
        var late = f.Bots.Alive[0].Bot;
        Assert.False(f.Spawner.IsEasy(late));
        Assert.Equal(100f, late.position.Y);
        Assert.InRange(late.position.X - f.Player.transform.position.X, 5f, 40f);
    }

    [Fact]
    public void AKillCountsOnceAndItsPointerGoesBackToThePool()
    {
        using var f = new AirFightFixture(killSeconds: 5f);
        f.Start();
        f.Seconds(0.1);
        // The bot and its event receiver are kept before the kill, so the same bot can be reported
        // again afterwards.
        var bot = f.Bots.Alive[0].Bot;
        var events = f.Bots.Alive[0].Events;
        f.Bots.Kill();
        // Reported twice (say by a second hit on the falling wreck): still one kill, one free slot.
        events.OnBotKilled(bot);
        events.OnBotDestroyed(bot);
        Assert.Equal(1, f.Controller.CurrentKillValue);
        Assert.Equal(0, f.Spawner.SpawnedCount);
        Assert.Equal(1, f.Spawner.PointerPool.FreeCount);
        Assert.Equal("1", f.Kills.text);
    }

    [Fact]
    public void AnEnemyThatFliesOutOfTheFightFreesItsSlotWithoutAKill()
    {
        // With 100 s between beats only the first enemy comes, so each count below is about that
        // one bot.
        using var f = new AirFightFixture(spawnEvery: 100f);
        f.Spawner.escapeDistance = 300f;
        f.Start();
        f.Seconds(0.1);
        var bot = f.Bots.Alive[0].Bot;
        // 299 is just inside the escape distance of 300. The later -301 is just outside and on the
        // other side, so the distance must count in both directions.
        bot.position = f.Player.transform.position + new Vector2(299f, 0f);
        f.Seconds(1);
        Assert.Equal(1, f.Spawner.SpawnedCount);
        int clock = f.ClockSeconds;
        bot.position = f.Player.transform.position + new Vector2(-301f, 0f);
        f.Seconds(0.6);
        Assert.Equal(0, f.Spawner.SpawnedCount);
        Assert.Equal((1, 0), (f.Spawner.Escaped, f.Controller.CurrentKillValue));
        // The countdown may tick during the 0.6 s, so the clock can be equal or lower; a rise
        // would mean the escape was paid like a kill.
        Assert.True(f.ClockSeconds <= clock, "no time for it");
        Assert.Equal(0f, Assert.Single(f.Bots.Released).Delay);
        // Its destruction reported later changes nothing.
        f.Bots.Kill();
        // The slot was already freed by the escape, so a late kill report must neither take the
        // count below zero nor score.
        Assert.Equal((0, 0), (f.Spawner.SpawnedCount, f.Controller.CurrentKillValue));
    }

    [Fact]
    public void TimeUpStopsTheSpawner()
    {
        // The limit of 10 is not reached in 4 s at one spawn a second, so only the end of time can
        // explain why spawning stops.
        using var f = new AirFightFixture(startSeconds: 3, spawnEvery: 1f, max: 10);
        f.Start();
        f.Seconds(4);
        Assert.True(f.Controller.TimeEnded);
        Assert.True(f.Spawner.Stopped);
        int spawned = f.Bots.Spawns.Count;
        f.Seconds(5);
        Assert.Equal(spawned, f.Bots.Spawns.Count);
        Assert.Equal(Timer.Zero, f.Clock.Value);
    }
}

public sealed class AirFightClockTests
{
    [Fact]
    public void AKillAtTheLastSecondExtendsTheCountdown()
    {
        using var f = new AirFightFixture(startSeconds: 3, killSeconds: 5f);
        f.Start();                  // the first tick comes at once: 00:02
        f.Seconds(1.0);             // 00:01, the last second
        Assert.Equal(1, f.ClockSeconds);
        // The kill adds 5 to the 1 second left, giving 6. The next 1.5 s hold one or two ticks,
        // hence 5 or 4 at the end.
        f.Bots.Kill();
        Assert.Equal(6, f.ClockSeconds);
        f.Seconds(1.5);
        Assert.False(f.Controller.TimeEnded);
        Assert.InRange(f.ClockSeconds, 4, 5);
    }

    [Theory]
    [InlineData(2.9f, 2)]
    [InlineData(3f, 3)]
    [InlineData(0.99f, 0)]
    [InlineData(10.5f, 10)]
    public void AKillAddsTheIncrementInWholeSeconds(float increment, int added)
    {
        // The fraction is dropped, not rounded: 2.9 adds 2 and 0.99 adds nothing.
        using var f = new AirFightFixture(killSeconds: increment);
        f.Start();
        f.Seconds(0.1);
        // No time passes between the two readings, so their difference comes from the kill alone.
        int before = f.ClockSeconds;
        f.Bots.Kill();
        Assert.Equal(before + added, f.ClockSeconds);
    }

    [Theory]
    [InlineData(9, "00:09", true)]
    [InlineData(10, "00:10", false)]
    [InlineData(0, "00:00", true)]
    [InlineData(65, "01:05", false)]
    public void TheClockReadsMinutesAndSecondsAndTurnsRedBelowTen(int seconds, string text, bool red)
    {
        using var f = new AirFightFixture();
        var src = f.Mode.AddComponent<AudioSource>();
        // With no automatic play, the sound can be playing at the end only because the controller
        // started it.
        src.playOnAwake = false;
        src.clip = f.Rt.Audio.CreateClip("beep", new float[2000], SoundSynth.SampleRate);
        f.Controller.criticalTimeSound = src;
        // The fight is not started; the value is handed straight to the controller's handlers, so
        // no countdown interferes. The limit is strict: 9 is red and sounds, 10 is neither.
        var value = Timer.Zero.AddSeconds(seconds);
        f.Controller.OnTimeUpdate(value);
        f.Controller.OnTimeTick(value);
        Assert.Equal(text, f.ClockText.text);
        Assert.Equal(red ? AirFightController._criticalColor : AirFightController._normalColor, f.ClockText.color);
        Assert.Equal(red, src.isPlaying);
    }
}

public sealed class AirFightRecordTests
{
    // stored record, kills this fight, the record after, whether it was written
    [Theory]
    [InlineData(0, 0, 0, false)] // no kills never writes, even over a record of 0
    [InlineData(5, 0, 5, false)]
    [InlineData(5, 3, 5, false)]
    [InlineData(5, 5, 5, true)]  // equalling writes the same value again
    [InlineData(5, 7, 7, true)]
    public void TheRecordIsKeptOnlyWhenReached(int stored, int kills, int after, bool written)
    {
        using var f = new AirFightFixture(storedRecord: stored);
        f.Start();
        Assert.Equal(stored.ToString(System.Globalization.CultureInfo.InvariantCulture), f.Record.text);
        // Kills are counted directly on the controller, without bots. The shown record follows at
        // once, before any saving: stored 5 with 7 kills reads 7.
        for (int i = 0; i < kills; i++) f.Controller.SetKill();
        Assert.Equal(Math.Max(stored, kills), f.Controller.RecordKillValue);
        f.Rt.Frame(Time.fixedDeltaTime); // the save queue empties at the end of a frame
        // Whatever the start itself logged is dropped, so that the check below sees only what the
        // two SaveRecord calls cause.
        f.Logs.Clear();
        f.Controller.SaveRecord();
        f.Controller.SaveRecord(); // the end runs it once; a second call changes nothing
        Assert.Equal(after, AirFightController.AirFightModeInfoSettings!.Record);
        // With 5 stored and 5 kills the record looks the same either way, so only the number of
        // save requests tells a write from none.
        Assert.Equal(written ? 1 : 0, f.SavesRequested);
    }

    [Fact]
    public void TheFirstFightWaitsForItsExplanation()
    {
        using var f = new AirFightFixture(tutorialDone: false, spawnEvery: 1f);
        var panel = new GameObject("Tutorial");
        var button = Quillorn.Engine.UI.UIFactory.CreateButton(panel.transform, "Start", "Start");
        f.Controller.tutorialPanel = panel;
        f.Controller.lastTutorialButton = button;
        f.Start();
        f.Seconds(3);
        // The clock waits and no enemy comes while the panel is up.
        Assert.True(f.Controller.WaitingForTutorial);
        Assert.Equal(60, f.ClockSeconds);
        Assert.Empty(f.Bots.Spawns);
        // The click closes the panel, marks the explanation as done and lets the fight begin. The
        // first tick and first spawn come at once, so half a second is enough for 59 and one
        // enemy.
        button.onClick.Invoke();
        f.Seconds(0.5);
        Assert.False(panel.activeSelf);
        Assert.True(AirFightController.AirFightModeInfoSettings!.IsTutorialCompleted);
        Assert.Equal(59, f.ClockSeconds);
        Assert.Single(f.Bots.Spawns);
    }
}

public sealed class AirplanePointerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in order, so the engine exists before the owner object is made. xUnit
    /// builds a new instance for each case, so each has its own engine.
    /// </summary>
    private readonly EngineRuntime _rt = new(new EngineOptions { Headless = true });
    private readonly GameObject _owner = new("Player");

    public void Dispose() => _rt.Dispose();

    // target distance → alpha (fades to 0.1 at 150 and stays there)
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(75f, 0.5f)]
    [InlineData(150f, 0.1f)]
    [InlineData(600f, 0.1f)]
    public void TheArrowFadesWithDistance(float distance, float alpha)
    {
        var target = new GameObject("Enemy");
        target.transform.position = new Vector2(distance, 0f);
        var p = new AirplanePointerPool().Take(_owner.transform);
        // The rows fit 1 - distance / 150 with a floor of 0.1: 75 gives 0.5, while 150 would give
        // 0 and is held at 0.1.
        p.maxDeltaDistance = 150f;
        p.Initialize(target.transform);
        p.StartUpdatePointer();
        _rt.Frame(Time.fixedDeltaTime);
        Assert.Equal(alpha, p.Alpha, 3);
    }

    [Theory]
    [InlineData(0f, 10f, 90f)]
    [InlineData(-10f, 0f, 180f)]
    [InlineData(10f, -10f, -45f)]
    public void TheArrowTurnsAfterItsTarget(float x, float y, float degrees)
    {
        var target = new GameObject("Enemy");
        var p = new AirplanePointerPool().Take(_owner.transform);
        p.Initialize(target.transform);
        p.StartUpdatePointer();
        // It follows the target as it moves, every 0.02 s.
        target.transform.position = new Vector2(40f, 0f);
        // One frame is spent aiming at (40, 0) first, so the second frame has to turn an arrow
        // that is already running.
        _rt.Frame(Time.fixedDeltaTime);
        target.transform.position = new Vector2(x, y);
        _rt.Frame(Time.fixedDeltaTime);
        // Wraps the difference into -180 to 180, so equal directions written differently match:
        // 315 against -45 gives 360, then 0 + 540, then 180, then 0. The 540 also keeps the value
        // positive, since % keeps the sign in C#.
        float diff = MathF.Abs(((p.transform.rotation - degrees) % 360f + 540f) % 360f - 180f);
        Assert.True(diff < 0.01f, $"rotation {p.transform.rotation}, wanted {degrees}");
    }

    /// <summary>
    /// Flying right (as built) and flying left (after a half roll: mirrored and turned half round),
    /// with the nose a little up or down: the arrow's drawn tip lies towards the target, ahead of the
    /// airplane or behind it.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 60f, 0f)]      // flying right, target ahead
    [InlineData(1f, 0f, -60f, 0f)]     // flying right, target behind
    [InlineData(-1f, 180f, -60f, 0f)]  // flying left after a roll, target ahead
    [InlineData(-1f, 180f, 60f, 0f)]   // flying left, target behind
    [InlineData(-1f, 160f, -40f, 30f)] // flying left and climbing, target ahead and above
    [InlineData(-1f, -170f, 30f, -50f)]
    public void TheArrowPointsAtItsTargetWhicheverWayTheAirplaneFlies(float scaleX, float rotation, float dx, float dy)
    {
        _owner.transform.position = new Vector2(100f, 50f);
        _owner.transform.localScale = new Vector2(scaleX, 1f);
        _owner.transform.localRotation = rotation;
        var target = new GameObject("Hoop");
        target.transform.position = _owner.transform.position + new Vector2(dx, dy);
        var p = AirplanePointerController.Create(_owner.transform, radius: 6f, size: 1.6f);
        p.Initialize(target.transform);
        p.StartUpdatePointer();
        _rt.Frame(Time.fixedDeltaTime);
        // The tip is drawn at (radius + size, 0) in the arrow's own frame.
        var tip = p.transform.TransformPoint(new Vector2(7.6f, 0f)) - _owner.transform.position;
        var want = Vector2.Normalize(new Vector2(dx, dy));
        Assert.True(Vector2.Dot(Vector2.Normalize(tip), want) > 0.999f, $"tip towards {tip}, target towards {want}");
        Assert.Equal(7.6f, tip.Length(), 2);
    }

    [Fact]
    public void AStoppedPointerIsReusedAndOneWithoutAPoolIsDestroyed()
    {
        var pool = new AirplanePointerPool();
        var target = new GameObject("Enemy");
        var p = pool.Take(_owner.transform);
        p.Initialize(target.transform);
        p.StartUpdatePointer();
        p.StopUpdatePointer();
        Assert.False(p.gameObject.activeSelf);
        Assert.False(p.IsUpdating);
        // Stopping handed the pointer back, so the next Take returns the same object and Created
        // stays at 1.
        Assert.Same(p, pool.Take(_owner.transform));
        Assert.Equal(1, pool.Created);

        var loose = AirplanePointerController.Create(_owner.transform);
        loose.Initialize(target.transform);
        loose.StartUpdatePointer();
        loose.StopUpdatePointer();
        // The pointer is checked only after a frame has run, which gives its destruction time to
        // take effect.
        _rt.Frame(Time.fixedDeltaTime);
        Assert.True(loose.gameObject == null);
    }
}

[Collection(AllocationCounting.Name)]
public sealed class AirFightAllocationTests
{
    [Fact]
    public void AFullFightMakesNoGarbageBetweenItsEvents()
    {
        // Three enemies up: the clock ticks, the spawner beats at its limit, the pointers turn, the escape check runs.
        using var f = new AirFightFixture(spawnEvery: 0.5f, max: 3);
        f.Start();
        // Three seconds at two beats a second fill all three slots, so no spawn, with its
        // allocations, falls into the measured frames.
        f.Seconds(3);
        Assert.Equal(3, f.Spawner.SpawnedCount);
        int ticks = f.ClockSeconds;
        using var allocationWindow = AllocationWindow.Open();
        // This counter covers the current thread only. The clock is read outside the measured
        // span, so reading it cannot add to the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 500; i++) f.Rt.Frame(Time.fixedDeltaTime);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(ticks - f.ClockSeconds >= 9, "the clock ticked meanwhile");
        Assert.Equal(0, allocated);
    }
}
