using Frame;
using Game.Controllers;
using Game.ControlPoint;
using Game.Modes.Constructor;

namespace Content.Scenes;

/// <summary>
/// The constructor's test flight: the flight range, with the mode's container (the distance meter
/// and the controller that places the player's wing and rudder) and the scripted pilot of the range.
/// </summary>
public static class ConstructorScene
{
    public const string ContainerName = "Constructor";

    public static void Build(Scene scene)
    {
        var field = GameContent.Current.Constructor;
        // The scene's fuel override: a test flight, not a journey.
        Game.Load.FlightSession.ModeFuelCapacity = field.FuelCapacity;
        FlightRangeScene.Build(scene);
        EngineRuntime.Current.Resources.Register(ScenarioController.ASSET_PATH + ContainerName, new Prefab(ContainerName, go =>
        {
            go.AddComponent<DistanceController>();
            var c = go.AddComponent<ConstructorModeController>();
            c.wingSliders = field.Wing;
            c.rudderSliders = field.Rudder;
        }));
        var scenario = new GameObject("ScenarioController").AddComponent<ScenarioController>();
        scenario.SetUpContainers();

        Game.Modes.Autopilot.ScriptedPilot.Ground = static _ => FlightRangeScene.GroundY;
        var pilot = new GameObject("ScriptedPilot").AddComponent<Game.Modes.Autopilot.ScriptedPilot>();
        pilot.modePilot = new ConstructorPilot();

        var init = scenario.gameObject.AddComponent<Initializer>();
        init.useSortingOrder = true;
        foreach (var c in scenario.GetComponentsInChildren<IInitializableController>(true))
            if (c is Behaviour b && b.gameObject.activeInHierarchy) init.controllers.Add(b);
    }
}
