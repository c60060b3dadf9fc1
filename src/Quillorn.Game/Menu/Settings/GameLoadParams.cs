using Frame;
using Game.Load;
using GameModifierTypes = Game.Params.GameModifierTypes;

namespace Menu.Settings;

/// <summary>
/// Carries the player's choice from the menu into the flight scenes. It survives scene changes
/// (its scene object is set up with _dontDestroy), and the flight scenes read it through
/// <see cref="Settings"/> without keeping a copy.
/// </summary>
public partial class GameLoadParams : Singleton<GameLoadParams>, IInitializableController, IFlightChoice
{
    /// <summary>Scene setting: the start order.</summary>
    public short sortId;

    /// <summary>Scene setting: the parameters of the next flight.</summary>
    public GameSettings settings = GameSettings.New;

    private bool _wasDestroyed;

    // A flight scene started on its own (a test, or --scene 1) has no menu before it; it flies the
    // fresh-install defaults instead of failing.
    private static GameSettings? _standalone;

    /// <summary>The game-load parameters of the current flight.</summary>
    public static GameSettings Settings => Instance is { } i ? i.settings : _standalone ??= GameSettings.New;

    public short SortId => sortId;

    public bool WasDestroyed => _wasDestroyed;

    public void Initialize()
    {
        settings ??= GameSettings.New;
    }

    /// <summary>Prepares the current settings for the next flight.</summary>
    public void SetUp()
    {
        Initialize();
        // The player's options as they stand now: an option switched in the hangar after the mode was
        // chosen counts, and free mode never flies the jet whatever the option says.
        if (settings.GameMode != Game.Params.GameMode.Save)
            settings.Modifiers.Refresh(settings.GameMode, settings.StoryMode.CompanyMode);
    }

    /// <summary>Replaces the settings, then prepares them.</summary>
    public void SetUp(GameSettings newSettings)
    {
        ArgumentNullException.ThrowIfNull(newSettings);
        settings = newSettings;
        SetUp();
    }

    protected override void OnDisable() => _wasDestroyed = true;

    /// <summary>
    /// The way into the campaign (the start screen's "Take off", and --mode): the campaign at the
    /// saved checkpoint, or the tutorial while it is not flown, in the newest airplane the player owns.
    /// </summary>
    public static void StartCampaign(Game.Airplane.Params.AirplaneType? airplane = null)
    {
        var s = Settings;
        s.GameMode = Game.Params.GameMode.Company;
        s.Airplane = airplane ?? NewestOwned();
        Game.Load.AirplaneLoadController.ClearAirplane();
        Game.Load.FlightSession.Campaign = true;
    }

    /// <summary>The way into free mode: its one long level in the airplane given, or the newest one owned.</summary>
    public static void StartFree(Game.Airplane.Params.AirplaneType? airplane = null)
    {
        var s = Settings;
        s.GameMode = Game.Params.GameMode.Free;
        s.Airplane = airplane ?? NewestOwned();
        Game.Load.AirplaneLoadController.ClearAirplane();
        // The flight scene flies a level (not the flight range); the mode picks which.
        Game.Load.FlightSession.Campaign = true;
    }

    /// <summary>The way into an air fight: the flight scene in the arena, in the airplane asked for or the newest one owned.</summary>
    public static void StartAirFight(Game.Airplane.Params.AirplaneType? airplane = null)
    {
        var s = Settings;
        s.GameMode = Game.Params.GameMode.Airfight;
        s.Airplane = airplane ?? NewestOwned();
        Game.Load.AirplaneLoadController.ClearAirplane();
        Game.Load.FlightSession.Campaign = false;
    }

    /// <summary>The newest airplane the player owns (the first one on a fresh start).</summary>
    public static Game.Airplane.Params.AirplaneType NewestOwned()
    {
        var best = Game.Airplane.Params.AirplaneType.SPAD_S7;
        var list = Managers.MainSettingsManager.GameSettings?.airplaneInfos;
        if (list == null) return best;
        foreach (var a in list) if (a != null && a.IsPurchased && a.Type > best) best = a.Type;
        return best;
    }

    // The flight and the saved models reach the choice through the flight's own door, not through the menu.
    protected override void Register()
    {
        base.Register();
        if (ReferenceEquals(Instance, this)) FlightChoice.Use(this);
    }

    protected override void OnDestroy()
    {
        FlightChoice.Forget(this);
        base.OnDestroy();
    }

    public bool IsCurrent => ReferenceEquals(Instance, this);

    /// <summary>The one place the menu's choice becomes a flight: mode, airplane and modifiers of <see cref="Settings"/>.</summary>
    public FlightDescription Describe()
    {
        var s = settings ?? GameSettings.New;
        return new FlightDescription
        {
            Mode = s.GameMode,
            CompanyMode = s.StoryMode.CompanyMode,
            Checkpoint = s.StoryMode.num,
            Airplane = s.Airplane,
            Modifiers = s.Modifiers.IsInitialized ? s.Modifiers.values : [],
        };
    }

    public void SetModifier(GameModifierTypes type, bool value) => (settings ??= GameSettings.New).Modifiers[type] = value;

    public void SetCheckpoint(int checkpoint) => (settings ??= GameSettings.New).StoryMode.LevelNum = checkpoint;

    public void ChooseAirplane(Game.Airplane.Params.AirplaneType airplane) => (settings ??= GameSettings.New).Airplane = airplane;

    public void ChooseCampaign(Game.Params.CompanyMode mode, int checkpoint) => (settings ??= GameSettings.New).StoryMode = new StoryMode(mode, checkpoint);

    internal static void ResetStandaloneForTests() => _standalone = null;
}
