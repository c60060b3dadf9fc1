using Frame;
using Game.Load;
using Menu.Settings;
using static Game.Params;

namespace Game.UI.EndPanels;

/// <summary>
/// Opens the end panel when the flight ends. It listens to the game-end event from its start until
/// it is destroyed; the event carries the end type, the success flag and up to three callbacks.
/// It also decides where the menu opens when the player comes back.
/// </summary>
public class PanelsControl : Behaviour
{
    public GameEndPanel[] endPanels = Array.Empty<GameEndPanel>();

    private Action<object[]>? _handler;

    /// <summary>The panel opened by the last game end, if any.</summary>
    public GameEndPanel? OpenedPanel { get; private set; }

    /// <summary>Raised after a panel has opened.</summary>
    public event Action<GameEndPanel> onPanelOpened = static _ => { };

    protected override void Start()
    {
        _handler = OnGameEnd;
        EventManager.AddHandler(EventType.GameEnd, _handler);
    }

    protected override void OnDestroy()
    {
        if (_handler != null) EventManager.RemoveHandler(EventType.GameEnd, _handler);
        _handler = null;
    }

    /// <summary>Where the menu opens after a flight in <paramref name="mode"/> that ended so.</summary>
    public static MenuLoadParams.MenuLoadPoint LoadPointFor(GameMode mode, GameEndPanel.GameEndType endType, bool success) => mode switch
    {
        GameMode.Company when endType == GameEndPanel.GameEndType.CompanyCompleted => MenuLoadParams.MenuLoadPoint.ModeSelect,
        GameMode.Company => success ? MenuLoadParams.MenuLoadPoint.Map : MenuLoadParams.MenuLoadPoint.Hangar,
        GameMode.Airfight or GameMode.Free => MenuLoadParams.MenuLoadPoint.Hangar,
        GameMode.Constructor => MenuLoadParams.MenuLoadPoint.Constructor,
        _ => MenuLoadParams.MenuLoadPoint.StartMenu,
    };

    /// <summary>Where the menu opens after the player left a flight in <paramref name="mode"/> through the pause menu.</summary>
    public static MenuLoadParams.MenuLoadPoint LoadPointOnQuit(GameMode mode) => mode switch
    {
        GameMode.Company => MenuLoadParams.MenuLoadPoint.Map,
        GameMode.Airfight or GameMode.Free => MenuLoadParams.MenuLoadPoint.Hangar,
        GameMode.Constructor => MenuLoadParams.MenuLoadPoint.Constructor,
        _ => MenuLoadParams.MenuLoadPoint.StartMenu,
    };

    /// <summary>The game-end event (<see cref="FlightEnd"/>).</summary>
    public void OnGameEnd(object[] args)
    {
        var end = FlightEnd.From(args);
        bool success = end.Success;
        var mode = FlightSession.Mode;
        var endType = end.PanelType;

        MenuLoadParams.LoadPoint = LoadPointFor(mode, endType, success);

        GameEndPanel? panel = null;
        foreach (var p in endPanels)
            if (p != null && p.Type == endType) { panel = p; break; }
        if (panel == null) throw new InvalidOperationException($"No end panel of type {endType}");

        var next = endType == GameEndPanel.GameEndType.TutorialLose ? SceneLoader.SceneOrder.Game : SceneLoader.SceneOrder.Menu;
        OpenedPanel = panel;
        panel.ShowPanel(success, next, end.First, end.Second, end.Third);
        onPanelOpened(panel);
    }
}
