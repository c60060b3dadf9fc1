/*
 * Checks small interface parts on a running engine: the difficulty toggle, a text that destroys
 * itself, the swell of the kill score, and a camera that renders effects into a HUD image. Objects
 * are wired by hand and then moved on frame by frame; a frame is 1/60 s, so frame counts stand for
 * time. Fields are filled in between AddComponent and the first frame, so that the component has
 * them when it starts to run.
 */
using Game.UI;
using Game.UI.Pause;
using Quillorn.Engine;
using Quillorn.Engine.UI;
using Settings.Game.Models;
using DifficultyType = Game.Difficulties.DifficultyType;

namespace Quillorn.Game.Tests.UI;

public class PauseWidgetsTests
{
    /// <summary>
    /// The Toggle is made first, under the object that then gets the DifficultyToggle, and info is
    /// assigned before the frame runs, so both are there when the component looks for them. A null
    /// info is allowed and leads to the error path.
    /// </summary>
    private static (DifficultyToggle Dt, Toggle Toggle) NewToggle(HudRig rig, DifficultyInfo? info)
    {
        var go = new GameObject("difficulty");
        var toggle = UIFactory.CreateToggle(go.transform, "toggle", "Easy");
        var dt = go.AddComponent<DifficultyToggle>();
        dt._difficultyInfo = info;
        rig.Frame();
        return (dt, toggle);
    }

    [Theory]
    [InlineData(DifficultyType.Easy, true)]
    [InlineData(DifficultyType.Normal, false)]
    public void Toggle_shows_the_saved_difficulty_quietly_and_writes_changes(DifficultyType saved, bool on)
    {
        using var rig = new HudRig();
        var info = DifficultyInfo.New();
        info._type = saved;
        var changes = new List<DifficultyType>();
        // Listens before the toggle exists, so that a change raised merely by showing the saved
        // value would be caught.
        info.onDifficultyChanged += changes.Add;
        var (_, toggle) = NewToggle(rig, info);
        Assert.Equal(on, toggle.isOn);
        Assert.Empty(changes); // showing the saved value changed nothing

        // On means Easy and off means Normal. With Easy saved, the first flip gives Normal and the
        // second Easy again, which makes the two changes counted at the end.
        toggle.isOn = !on;
        Assert.Equal(on ? DifficultyType.Normal : DifficultyType.Easy, info.Type);
        toggle.isOn = on;
        Assert.Equal(saved, info.Type);
        Assert.Equal(2, changes.Count);
    }

    [Fact]
    public void Without_a_difficulty_record_the_toggle_logs_and_is_switched_off()
    {
        using var rig = new HudRig();
        var heard = new List<string>();
        // Keeps error messages only. The handler has to come off in the finally block because the
        // event is static and would go on filling this list during other tests.
        void Listener(string m, string st, LogType t) { if (t == LogType.Error) heard.Add(m); }
        Application.logMessageReceived += Listener;
        try
        {
            var (_, toggle) = NewToggle(rig, null);
            Assert.Contains(DifficultyToggle.MissingError, heard);
            Assert.False(toggle.interactable);
        }
        finally { Application.logMessageReceived -= Listener; }
    }

    /// <summary>
    /// A delay of 0 does not mean "at once": the text is still there after ten frames.
    /// </summary>
    [Theory]
    [InlineData(0f, 10, true)]
    [InlineData(0.5f, 20, true)]    // 0.33 s: not yet
    [InlineData(0.5f, 40, false)]   // 0.67 s: gone
    public void Self_destroying_text_goes_after_its_delay(float delay, int frames, bool alive)
    {
        using var rig = new HudRig();
        var go = new GameObject("text");
        go.AddComponent<SelfDesttoyText>().t_delay = delay;
        for (int i = 0; i < frames; i++) rig.Frame();
        // The variable still holds its reference. The comparison tells the two cases apart because
        // the engine treats a destroyed object as equal to null.
        Assert.Equal(alive, go != null);
    }

    [Fact]
    public void Kill_score_restart_replays_the_swell_through_the_animator()
    {
        using var rig = new HudRig();
        var hud = FlightHud.Build();
        rig.Frame();
        var rt = hud.Hud.killScore!.transform;
        hud.Hud.Kill_ShowScore(150);
        rig.Frame();
        Assert.Equal("+150", hud.Hud.killScore_text!.text);
        Assert.True(hud.KillScoreAnimator.IsInState("Pop"));
        float early = rt.localScale.X;
        Assert.True(early > 1.15f, $"scale {early}");
        // Twelve frames are 0.2 s: long enough for the scale to have dropped from its early size,
        // short enough for the swell to be still running.
        for (int i = 0; i < 12; i++) rig.Frame();
        float later = rt.localScale.X;
        Assert.True(later < early);
        // A new score mid-swell starts it again from the top.
        hud.Hud.Kill_ShowScore(300);
        rig.Frame();
        Assert.True(rt.localScale.X > later);
        // Forty frames, 0.67 s, outlast the swell. The scale must then be exactly 1, so that
        // nothing is left over for the next score.
        for (int i = 0; i < 40; i++) rig.Frame();
        Assert.True(hud.KillScoreAnimator.IsInState("Idle"));
        Assert.Equal(1f, rt.localScale.X);
    }
}

public class ParticleOverUiTests
{
    /// <summary>
    /// Takes the place of an effect: it counts its draws and keeps the view of the last one, which
    /// shows what area the camera covered.
    /// </summary>
    private sealed class Counter : Quillorn.Engine.Renderer2D
    {
        public int Draws;
        public Rect LastView;
        public override void Draw(Quillorn.Engine.Rendering.IRenderer renderer, Rect view) { Draws++; LastView = view; }
    }

    [Fact]
    public void Effects_under_the_particle_camera_are_drawn_into_the_image_shown_by_the_hud()
    {
        using var rig = new HudRig();
        rig.Rt.Renderer = new Quillorn.Engine.Rendering.NullRenderer();
        var camGo = new GameObject("particles camera");
        camGo.transform.position = new System.Numerics.Vector2(0, 5000);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 2f;
        var fx = new GameObject("fx", camGo.transform).AddComponent<Counter>();
        var over = camGo.AddComponent<ParticleOverUItexture>();
        // Gives the view its shape. The orthographic size of 2 is half the height, so the height
        // is 4 and the width 4 * 128 / 64 = 8; round (0, 5000) the corner is at (-4, 4998).
        over.imageResolution = new System.Numerics.Vector2(128, 64);
        var img = new GameObject("image").AddComponent<Image>();
        over.targetImage = img;
        rig.Rt.Frame(1.0 / 60, draw: true);
        rig.Rt.Frame(1.0 / 60, draw: true);

        Assert.False(cam.enabled); // never the main camera
        Assert.NotNull(img.texture);
        Assert.Equal((128, 64), (img.texture!.Width, img.texture.Height));
        Assert.True(fx.Draws >= 1);
        // The view is the camera's, shaped like the image: 4 high, 8 wide, round the camera.
        Assert.Equal(new Rect(-4, 4998, 8, 4), fx.LastView);

        int before = fx.Draws;
        // The effect is a child of the camera's object and goes with it. The image outlives both
        // and has to lose its texture; one last draw over the two frames is accepted.
        EngineObject.Destroy(camGo);
        rig.Rt.Frame(1.0 / 60, draw: true);
        rig.Rt.Frame(1.0 / 60, draw: true);
        Assert.Null(img.texture);
        Assert.True(fx.Draws <= before + 1);
    }
}
