using Frame;
using Managers;
using Menu.Settings;
using AirplaneInfo = global::Settings.Game.Models.Airplane.AirplaneInfo;
using AirplaneType = global::Game.Airplane.Params.AirplaneType;
using CompanyMode = global::Game.Params.CompanyMode;
using GameMode = global::Game.Params.GameMode;

namespace Menu;

/// <summary>
/// What the menu's choices write into the next flight's parameters, and the way from the last
/// panel into the flight. Panels call these instead of touching <see cref="GameLoadParams.Settings"/> themselves.
/// </summary>
public static class MenuFlow
{
    private static GameSettings S => GameLoadParams.Settings;

    private static global::Settings.Game.Models.Modes.GameModeInfos? Modes => MainSettingsManager.GameSettings?.gameModeInfos;

    public static bool HardAvailable => Modes?.hardModeCompanyInfo?.IsAvailable == true;

    public static bool LevelSelectionAvailable => Modes?.companyModeInfo?.IsLevelSelectionAvailable == true;

    public static bool FreeAvailable => Modes?.freeModeInfo?.IsAvailable == true;

    public static bool ConstructorAvailable => Modes?.constructorModeInfo?.IsAvailable == true;

    /// <summary>
    /// A mode button: the mode (and for the campaign its variant), then the airplane: the newest
    /// unlocked one, except that level selection keeps the one chosen and the constructor flies the SPAD.
    /// </summary>
    public static void ChooseMode(GameMode mode, CompanyMode variant = CompanyMode.Null)
    {
        var s = S;
        s.GameMode = mode;
        if (mode == GameMode.Company)
        {
            var info = Modes?.companyModeInfo;
            if (info != null && !info.IsTutorialCompleted) variant = CompanyMode.Tutorial;
            else if (variant is CompanyMode.Null or CompanyMode.Tutorial) variant = CompanyMode.Base;
            if (variant != CompanyMode.Tutorial) s.StoryMode = new StoryMode(variant, s.StoryMode.num);
            // Each variant starts where its own progress stands (the hard campaign has a record of its own).
            if (s.StoryMode.CompanyMode == CompanyMode.Hardmode) s.StoryMode.LevelNum = Modes?.hardModeCompanyInfo?.CheckpointNumber ?? 1;
            else if (s.StoryMode.CompanyMode == CompanyMode.Base) s.StoryMode.LevelNum = info?.CheckpointNumber ?? 1;
            if (s.StoryMode.CompanyMode == CompanyMode.Null) throw new InvalidOperationException("It's unavailable to play CompanyMode with StoryMode.Null!");
        }
        switch (mode)
        {
            case GameMode.Company when s.StoryMode.CompanyMode == CompanyMode.LevelSelection:
                break;
            case GameMode.Company:
            case GameMode.Airfight:
            case GameMode.Free:
                s.Airplane = AirplaneInfo.MaxAvailable;
                break;
            case GameMode.Constructor:
                s.Airplane = AirplaneType.SPAD_S7;
                break;
        }
    }

    /// <summary>The panel after a mode's own: the hangar where there is one, otherwise straight to the loading window.</summary>
    public static void ToHangar(MenuNavigator nav)
    {
        if (MenuNavigator.IsRegistered(MenuPanelIds.Hangar)) nav.Open(MenuPanelIds.Hangar);
        else ToLoading(nav);
    }

    /// <summary>The loading window, which starts the flight after its pages.</summary>
    public static void ToLoading(MenuNavigator nav)
    {
        if (MenuNavigator.IsRegistered(MenuPanelIds.Loading)) nav.Open(MenuPanelIds.Loading);
        else StartFlight();
    }

    /// <summary>Loads the flight the parameters describe (the loading window's last "next").</summary>
    public static void StartFlight()
    {
        var s = S;
        GameLoadParams.Instance?.SetUp();
        global::Game.Load.AirplaneLoadController.ClearAirplane();
        // The flight scene flies a level for the campaign and free mode, the open range for the air fight.
        global::Game.Load.FlightSession.Campaign = s.GameMode is GameMode.Company or GameMode.Free;
        SceneLoader.LoadScene(null);
    }
}
