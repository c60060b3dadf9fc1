/*
 * Checks the animator's state machine: looping, triggers, transitions from any state, exit times,
 * and scaled or unscaled time. Tests set parameters and then run frames, because transitions are
 * taken only during an update; Play is the exception and jumps at once. Most tests share the
 * Propeller setup and read its lists of entered states and phases. RunFrames is called with its
 * default rate, 60 frames per second, and the expected times rest on that.
 */
namespace Quillorn.Engine.Tests.Rendering;

public sealed class AnimatorTests : IDisposable
{
    private readonly EngineRuntime _rt = new();

    public void Dispose() => _rt.Dispose();

    /// <summary>The propeller: spins in a loop, stops on a trigger, restarts when "Rotate" is set.</summary>
    private (Animator Anim, List<string> Entered, List<float> Phases) Propeller()
    {
        var go = new GameObject("propeller");
        var a = go.AddComponent<Animator>();
        var entered = new List<string>();
        var phases = new List<float>();
        // Subscribed before the first state is added, so that the entry into the starting state is
        // recorded too.
        a.stateEntered += s => entered.Add(s.name);
        // The first state added is the one the animator starts in.
        var rotate = a.AddState("Rotate", 0.5f, loop: true);
        rotate.onUpdate = (_, t) => phases.Add(t);
        a.AddState("Stop", 1f);
        a.AddState("Broken", 0.2f);
        a.AddTransition("Rotate", "Stop").When("Stop");
        a.AddTransition("Stop", "Rotate").When("Rotate");
        // Starts at 1 because a value of 0 would already be below 0.1 and send the animator to
        // Broken.
        a.AddParameter("Health", AnimatorParameterType.Float, 1f);
        a.AddAnyStateTransition("Broken").When("Health", AnimatorConditionMode.Less, 0.1f);
        return (a, entered, phases);
    }

    [Fact]
    public void LoopingStateWrapsItsPhaseAndCountsPasses()
    {
        var (a, _, phases) = Propeller();
        _rt.RunFrames(45); // 0.75 s: one and a half passes of 0.5 s
        Assert.Equal("Rotate", a.GetCurrentStateName());
        // normalizedTime keeps the completed passes, 0.75 / 0.5 = 1.5, while onUpdate receives
        // only the part within the current pass, 0.5.
        Assert.Equal(1.5f, a.normalizedTime, 2);
        Assert.All(phases, p => Assert.InRange(p, 0f, 1f));
        Assert.Contains(phases, p => p > 0.9f);
        Assert.Equal(0.5f, phases[^1], 2);
    }

    [Fact]
    public void TriggersSwitchStatesAndAreUsedUp()
    {
        var (a, entered, _) = Propeller();
        _rt.RunFrames(2);
        a.SetTrigger("Stop");
        Assert.Equal("Rotate", a.GetCurrentStateName()); // transitions are taken in Update
        _rt.RunFrames(1);
        Assert.Equal("Stop", a.GetCurrentStateName());
        Assert.False(a.IsTriggerSet("Stop"));
        // The frame that takes a transition does not also advance the new state.
        Assert.Equal(0f, a.normalizedTime);

        // A trigger set while no transition wants it waits until one does.
        a.SetTrigger("Stop");
        // Stop's own transition waits for Rotate, so nothing uses up this trigger.
        _rt.RunFrames(3);
        Assert.Equal("Stop", a.GetCurrentStateName());
        a.SetTrigger("Rotate");
        _rt.RunFrames(1);
        Assert.Equal("Rotate", a.GetCurrentStateName());
        // At most one of these transitions is taken per frame: the waiting trigger did not fire in
        // the frame that entered Rotate, only in the next.
        _rt.RunFrames(1);
        Assert.Equal("Stop", a.GetCurrentStateName()); // the waiting Stop trigger fires now

        a.ResetTrigger("Rotate");
        a.SetTrigger("Rotate");
        // Set and reset between two updates, the trigger leaves no trace.
        a.ResetTrigger("Rotate");
        _rt.RunFrames(2);
        Assert.Equal("Stop", a.GetCurrentStateName());
        Assert.Equal(new[] { "Rotate", "Stop", "Rotate", "Stop" }, entered);
    }

    [Fact]
    public void AnyStateTransitionOnAFloatFiresOnceAndPlayJumps()
    {
        var (a, entered, _) = Propeller();
        a.SetFloat("Health", 1f);
        _rt.RunFrames(2);
        a.SetFloat("Health", 0.05f);
        _rt.RunFrames(5);
        Assert.Equal("Broken", a.GetCurrentStateName());
        Assert.Equal(1, entered.Count(e => e == "Broken")); // no re-entry while the condition stays true
        // Health is still 0.05, so no frame is run before the checks: an update would find the
        // condition for Broken true again.
        a.Play("Rotate", 0.5f);
        Assert.Equal(0.5f, a.normalizedTime, 3);
        // An unknown name does not throw and leaves the current state playing.
        a.Play("NoSuchState");
        Assert.Equal("Rotate", a.GetCurrentStateName());
    }

    [Fact]
    public void OneShotStateHoldsItsEndAndExitTimeMovesOn()
    {
        var a = new GameObject("a").AddComponent<Animator>();
        a.AddState("Fire", 0.25f);
        a.AddState("Idle", 1f, loop: true);
        // Exit time counts in passes of the state, so 1 means the full 0.25 s. Ten frames reach
        // 0.167 / 0.25 = 0.67 passes, sixteen reach about 1.07.
        a.AddTransition("Fire", "Idle").WithExitTime(1f);
        a.SetBool("Armed", true);
        _rt.RunFrames(10); // 0.167 s
        Assert.Equal("Fire", a.GetCurrentStateName());
        _rt.RunFrames(6);  // past 0.25 s
        Assert.Equal("Idle", a.GetCurrentStateName());
        Assert.True(a.GetBool("Armed"));
    }

    [Fact]
    public void PausedClockHoldsTheAnimatorUnlessItRunsUnscaled()
    {
        var (a, _, _) = Propeller();
        var b = new GameObject("menu").AddComponent<Animator>();
        b.AddState("Pulse", 1f, loop: true);
        b.unscaledTime = true;
        _rt.RunFrames(6);
        float held = a.normalizedTime;
        Time.timeScale = 0;
        _rt.RunFrames(30);
        // Exact equality holds because a stopped clock adds nothing. The unscaled animator goes on
        // through all 36 frames, 36 / 60 = 0.6 of its one-second pass.
        Assert.Equal(held, a.normalizedTime);
        Assert.Equal(0.6f, b.normalizedTime, 2);
    }
}
