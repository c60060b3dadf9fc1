using Frame;
using Game.Airplane;
using Game.Airplane.Components;
using Game.Airplane.Controls;
using Game.Airplane.Upgrade;
using Game.ControlPoint;
using Game.Controllers;
using Game.Fight.AfterEffect;
using Game.Load;
using Game.UI;
using Game.UI.Controls;

namespace Game;

/// <summary>
/// The owner of everything one flight leaves in static places: the part registries and their
/// aggregates, the boost, the throttle dial, the loaded and lost flags, the control points, the
/// HUD's links into the airplane and the flight scene's singletons. <see cref="Reset"/> puts all of
/// it back to the state a first flight starts from. The flight scene calls it when it ends, the
/// flight report before and after its flight, and the tests between cases, so a second flight
/// starts exactly like the first. A new per-flight static gets its line here and nowhere else.
/// </summary>
public static class FlightState
{
    public static void Reset()
    {
        BaseComponent.Clear();
        Fight.Fire.FireStats.Reset();
        Fight.Fire.HitEffects.Reset();
        PairGunMachineComponents.ResetCounters();
        Airplane.Bots.SimpleAirplaneController.Flying.Clear();
        // A flight left with the boost held must not hand ×1.25 thrust to the next one.
        EngineComponent.CallBoostEvent(EngineComponent.BoostEventType.Exit);
        MainAirplaneControlHelper.IsLoaded = false;
        Airplane.Params.Air.AttenuateRatio = 0;
        AE_GameOver.GameFailed = false;
        AE_GameOver.GameWon = false;
        AE_GameOver.FailReason = null;
        AE_GameOver.ModeRecordSaver = null;
        Game.UI.EndPanels.EndReason.Reset();
        CheckPointControl.NewCheckPointAchieved = false;
        Cameras.BaseCameraShake.InstanceList.Clear();
        AirplaneMessages.Reset();
        FlightSession.Reset();
        UpgradeLevels.Reset();
        CheckPointControl.IControlInstances.Clear();
        // The throttle's reset must not reach the flight's input (it would close the throttle on the old airplane).
        Singleton<InputControl>.ResetInstance();
        RadialSlider.EngineValue = 0f;
        FlightLinks.Reset();
        SceneController.PausedGame = false;
        Singleton<MainAirplaneController>.ResetInstance();
        Singleton<InputControl>.ResetInstance();
        Singleton<UIController>.ResetInstance();
        Singleton<AirplaneLoadController>.ResetInstance();
        Singleton<DistanceController>.ResetInstance();
        Singleton<SceneController>.ResetInstance();
        Singleton<Controllers.RuntimeResourcesController>.ResetInstance();
        Singleton<LevelLoadController>.ResetInstance();
        Singleton<Modes.Company.LevelDuration>.ResetInstance();
        Singleton<Modes.Company.DestroyScoreManager>.ResetInstance();
        Singleton<Modes.Tutorial.TutorialController>.ResetInstance();
        Singleton<Modes.Free.FreeModeController>.ResetInstance();
        Modes.Autopilot.FreeModePilot.Reset();
        Fight.Enemy.TakeAim_OnComponentLinear.Clear();
        Fight.Enemy.TakeAim_VirtualLinear.Clear();
        Singleton<Fight.Enemy.AimPointer>.ResetInstance();
        Singleton<Modes.AirFight.AirFightController>.ResetInstance();
        Singleton<Fight.Bombs.BombController>.ResetInstance();
        Fight.Effects.EffectPool.Reset();
    }
}
