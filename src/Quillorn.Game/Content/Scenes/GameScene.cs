using Frame;
using Game.Airplane;
using Game.Airplane.Components;
using Game.Airplane.Controls;
using Game.Load;
using Game.UI;

namespace Content.Scenes;

/// <summary>
/// The flight scene (build index 1): the HUD with its controls, then the flight range with the
/// chosen airplane under it. The HUD reaches the airplane's parts through <see cref="FlightLinks"/>,
/// wired here so neither side needs to know the other. Leaving through the pause menu returns to the menu.
/// </summary>
public static class GameScene
{
    public static void Build(Scene scene)
    {
        // The flight object lives as long as this scene: its end drops it with all it holds.
        Flight.Begin();
        var root = new GameObject("Game");
        var hud = FlightHud.Build(root.transform);
        hud.onBackToMenu = BackToMenu;
        LinkHudToAirplane();
        // The sticks lock their finger with it, so steering never reads as a swipe.
        Game.UI.Swipe.SwipeController.AddTo(root.transform);
        if (FlightSession.Campaign && FlightSession.Mode == Game.Params.GameMode.Free) Content.Levels.FreeModeScene.Build(scene, hud);
        else if (FlightSession.Campaign) Content.Levels.CompanyScene.Build(scene);
        else if (FlightSession.Mode == Game.Params.GameMode.Airfight) AirFightScene.Build(scene, hud);
        else if (FlightSession.Mode == Game.Params.GameMode.Constructor) ConstructorScene.Build(scene);
        else FlightRangeScene.Build(scene);
    }

    public static void LinkHudToAirplane()
    {
        FlightLinks.BoostEvent = static e => EngineComponent.CallBoostEvent((int)e);
        FlightLinks.CurrentAirplaneType = static () => AirplaneLoadController.CurrentType;
        FlightLinks.HalfRoll = static () => MainAirplaneController.Instance?.GetComponent<Game.Airplane.Controls.HalfRoll>()?.Roll() ?? false;
        FlightLinks.Gear = static () => GearComponent.Instance != null ? GearLink.Shared : null;
        FlightLinks.CreateBomb = static () => Game.Fight.Bombs.BombController.Instance?.CreateBomb();
        FlightLinks.BombCount = static () => Game.Fight.Bombs.BombController.Instance?.UpgradeData?.Count ?? 0;
        FlightLinks.SetEngineSoundPitch = static pitch =>
        {
            var sound = MainAirplaneControlHelper.Instance?.engineSound;
            if (sound != null) sound.Pitch = pitch;
        };
    }

    public static void BackToMenu()
    {
        Time.timeScale = 1f;
        SceneLoader.LoadScene(SceneLoader.SceneOrder.Menu, null);
    }

    /// <summary>The landing gear as the gear and brake buttons see it.</summary>
    private sealed class GearLink : IGearControl
    {
        public static readonly GearLink Shared = new();

        public bool IsAlive => GearComponent.AliveStatus != GearComponent.GearAliveStatus.Killed;

        public bool ToggleGear()
        {
            GearComponent.EnableStatus = GearComponent.ReverseEnableStatus;
            return GearComponent.EnableStatus == GearComponent.GearEnableStatus.On;
        }

        public bool IsDown => GearComponent.EnableStatus == GearComponent.GearEnableStatus.On;

        public bool BrakeActive => GearComponent.breakStatus == GearComponent.BreakStatus.Active;
    }
}
