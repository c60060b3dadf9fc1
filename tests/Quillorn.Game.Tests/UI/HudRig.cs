using System.Numerics;
using Frame;
using Game.Controllers;
using Game.Modes.Tutorial;
using Game.UI;
using Game.UI.Controls;
using Quillorn.Engine;
using Quillorn.Engine.Input;

namespace Quillorn.Game.Tests.UI;

/// <summary>A stick with fixed geometry: base centre at screen (200, 200) on a 1280×720 screen, 1920×1080 canvas.</summary>
internal sealed class FakeStickView : IStickView
{
    public Vector2 CanvasSize { get; set; } = new(1920, 1080);
    public Vector2 ScreenSize { get; set; } = new(1280, 720);
    public Vector2 BaseScreenCentre { get; set; } = new(200, 200);
    public float BaseWidth { get; set; } = 300f;
    public float KnobScreenWidth { get; set; } = 100f;
    public float BaseScreenWidth { get; set; } = 200f;
    public Vector2 Knob { get; private set; }

    public Vector2 KnobScreenCentre => BaseScreenCentre + Knob * (ScreenSize.X / CanvasSize.X);

    public void PlaceKnob(Vector2 anchored) => Knob = anchored;
}

/// <summary>A headless engine with the game's statics reset before and after.</summary>
internal sealed class HudRig : IDisposable
{
    public EngineRuntime Rt { get; }
    public ScriptedInput Input { get; } = new();

    public HudRig()
    {
        ResetStatics();
        global::Quillorn.GameTexts.EnsureRegistered();
        global::Game.UI.Kit.GameTheme.Register();
        Rt = new EngineRuntime(new EngineOptions { DataDir = Path.Combine(Path.GetTempPath(), "quillorn-hud-tests") });
        Rt.InputBackend = Input;
        // A scripted pilot left flying by an earlier test would keep every key off the controls.
        global::Game.Modes.Autopilot.ScriptedPilot.Current?.Disengage();
    }

    public static void ResetStatics()
    {
        Singleton<InputControl>.ResetInstance();
        Singleton<UIController>.ResetInstance();
        Singleton<SceneController>.ResetInstance();
        Singleton<TutorialController>.ResetInstance();
        RadialSlider.ResetStatic();
        FlightLinks.Reset();
    }

    /// <summary>Runs one 1/60 s frame, feeding <paramref name="input"/> first.</summary>
    public void Frame(Action<InputState>? input = null)
    {
        Input.Next = input;
        Rt.Frame(1.0 / 60);
    }

    public InputControl NewInputControl(IStickView? view = null)
    {
        var go = new GameObject("controls");
        var ic = go.AddComponent<InputControl>();
        ic.stickView = view;
        return ic;
    }

    public void Dispose()
    {
        Rt.Dispose();
        ResetStatics();
    }
}
