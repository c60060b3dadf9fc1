/*
 * Checks the heat of the engine boost, from the press in UIController to the value in
 * BoostEngineInfo and the events sent through FlightLinks. Make builds a HUD rig, records the
 * boost events in a list and returns them together with the controller. Tests then press or
 * release the boost and run simulated seconds. Heat rises by 0.2 a second while boosting and falls
 * by 0.1 a second while cooling, and the expected numbers follow from these two rates.
 */
using Game.Modes.Tutorial;
using Game.UI;
using Quillorn.Engine;

namespace Quillorn.Game.Tests.UI;

public class BoostHeatTests
{
    private static (HudRig rig, UIController ui, List<BoostEngineInfo.EventType> events) Make()
    {
        var rig = new HudRig();
        var events = new List<BoostEngineInfo.EventType>();
        // The link is static, so it is pointed at this test's list before the HUD exists. The
        // frame run afterwards lets the new component start up.
        FlightLinks.BoostEvent = events.Add;
        var ui = new GameObject("hud").AddComponent<UIController>();
        rig.Frame();
        return (rig, ui, events);
    }

    [Fact]
    public void Holding_boost_fills_the_heat_in_five_seconds_then_cuts_it_and_ignores_the_release()
    {
        var (rig, ui, events) = Make();
        using var _ = rig;
        var heat = ui.boostEngineInfo;
        ui.BoostEngine_Set(null);
        // 4.9 seconds at 0.2 a second give 0.98, just short of full.
        rig.Rt.RunSeconds(4.9);
        Assert.InRange(heat.Value, 0.97f, 0.99f);
        Assert.Equal(new[] { BoostEngineInfo.EventType.Enter }, events);
        // The total is now 5.05 seconds. Heat reaches 1 on the way, which ends the boost without a
        // release.
        rig.Rt.RunSeconds(0.15);
        Assert.Equal(new[] { BoostEngineInfo.EventType.Enter, BoostEngineInfo.EventType.Exit }, events);
        Assert.False(heat.IsBoosting);
        Assert.True(heat.IsCooling);

        ui.BoostEngine_Drop(null); // the finger-up after the cut
        // The late release sends no second Exit; a listener that counts pairs would get out of
        // step.
        Assert.Equal(2, events.Count);

        // Full heat takes ten seconds to cool, so after about 9.8 a trace is left and recovery is
        // still needed. The next 0.3 seconds go past zero, where the value stops at exactly 0.
        rig.Rt.RunSeconds(9.8);
        Assert.True(heat.b_needRecover);
        rig.Rt.RunSeconds(0.3);
        Assert.Equal(0f, heat.Value);
        Assert.False(heat.b_needRecover);
        Assert.False(heat.IsCooling);
    }

    [Fact]
    public void Pressing_again_while_cooling_resumes_from_the_current_heat()
    {
        var (rig, ui, _) = Make();
        using var __ = rig;
        var heat = ui.boostEngineInfo;
        ui.BoostEngine_Set(null);
        rig.Rt.RunSeconds(2);           // 0.4
        ui.BoostEngine_Drop(null);
        rig.Rt.RunSeconds(2);           // -0.2
        Assert.Equal(0.2f, heat.Value, 2);
        // Heating goes on from the remaining 0.2. Starting again from zero would end at 0.2, not
        // 0.4.
        ui.BoostEngine_Set(null);
        rig.Rt.RunSeconds(1);           // +0.2
        Assert.Equal(0.4f, heat.Value, 2);
        Assert.False(heat.IsCooling);
    }

    [Fact]
    public void Heat_redraws_bar_and_button_colours()
    {
        var info = new BoostEngineInfo { touchImg_startColor = Color.White, touchImg_endColor = Color.Black };
        info.Value = 0.5f;
        Assert.Equal(new Color(0.85f, 0, 0, 0.85f), info.BarColor);
        // Half heat is the midpoint between the white start colour and the black end colour.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), info.TouchColor);
        // Values below zero are held at 0, which also counts as recovered.
        info.Value = -3f;
        Assert.Equal(0f, info.Value);
        Assert.False(info.b_needRecover);
    }

    [Fact]
    public void A_paused_game_neither_heats_nor_cools()
    {
        var (rig, ui, _) = Make();
        using var __ = rig;
        ui.BoostEngine_Set(null);
        rig.Rt.RunSeconds(1);
        float v = ui.boostEngineInfo.Value;
        Time.timeScale = 0f;
        rig.Rt.RunSeconds(3);
        // Compared without a tolerance: with time stopped, not even a tiny step may be added.
        Assert.Equal(v, ui.boostEngineInfo.Value);
    }

    [Fact]
    public void The_tutorial_lock_refuses_the_boost()
    {
        var (rig, ui, events) = Make();
        using var _ = rig;
        var tc = new GameObject("tutorial").AddComponent<TutorialController>();
        tc.buttonLockers = new[] { new ButtonLocker("Bomb", true), new ButtonLocker("Fire", true), new ButtonLocker("EngineBoost", true) };
        ui.BoostEngine_Set(null);
        Assert.Empty(events);
        // This releases the EngineBoost locker. The 4 is not an index, as the array has three
        // entries. The same press that was refused above now goes through.
        tc.ButtonLockerDisable(4);
        ui.BoostEngine_Set(null);
        Assert.Equal(new[] { BoostEngineInfo.EventType.Enter }, events);
    }
}
