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
/// The end of a flight: drops the flight object (<see cref="Flight"/>: the session, the outcome,
/// the part registries, the HUD's links, the pilot's state) and empties what still lives beside it
/// (the flight scene's singleton slots, the effect pools, the throttle dial). The flight scene
/// calls it when it ends, the flight report before and after its flight, and the tests between
/// cases, so a second flight starts exactly like the first. New per-flight state belongs in the
/// flight object, not here.
/// </summary>
public static class FlightState
{
    public static void Reset()
    {
        Fight.Fire.FireStats.Reset();
        Fight.Fire.HitEffects.Reset();
        Airplane.Bots.SimpleAirplaneController.Flying.Clear();
        MainAirplaneControlHelper.IsLoaded = false;
        Airplane.Params.Air.AttenuateRatio = 0;
        AirplaneMessages.Reset();
        UpgradeLevels.Reset();
        // The throttle's reset must not reach the flight's input (it would close the throttle on the old airplane).
        Singleton<InputControl>.ResetInstance();
        RadialSlider.EngineValue = 0f;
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
        Fight.Enemy.TakeAim_OnComponentLinear.Clear();
        Fight.Enemy.TakeAim_VirtualLinear.Clear();
        Singleton<Fight.Enemy.AimPointer>.ResetInstance();
        Singleton<Modes.AirFight.AirFightController>.ResetInstance();
        Singleton<Modes.Constructor.ConstructorModeController>.ResetInstance();
        Singleton<Modes.AirDefence.AirDefenceSceneController>.ResetInstance();
        Singleton<Modes.AirDefence.AirplaneIntersectTrigger>.ResetInstance();
        Singleton<UI.Swipe.SwipeController>.ResetInstance();
        Singleton<Fight.Bombs.BombController>.ResetInstance();
        Fight.Effects.EffectPool.Reset();
        // Last: the resets above may touch the flight, and it goes with everything it holds.
        Flight.End();
    }
}
