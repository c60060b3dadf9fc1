using System.Globalization;
using Frame;
using Game.Load;
using Managers;
using Quillorn.Engine.UI;
using static Game.Params;
using SavedGameSettings = Settings.Game.GameSettings;

namespace Game.UI.EndPanels;

/// <summary>
/// The panel that opens over the flight when it ends: it shows the outcome and offers the way on
/// (back to the menu, or a replay of a lost tutorial). One panel serves one end type; the kinds of
/// panel for each mode add their own page content through the three hooks.
///
/// The panel arguments are an object array: [0] the success flag, [1] the scene the leave button
/// loads, [2] a callback run before the page opens, [3] one run after it has opened, [4] one run
/// before the next scene loads. Positions past the end count as absent.
/// </summary>
public class GameEndPanel : Behaviour
{
    public enum GameEndType
    {
        TutorialLose = 0,
        TutorialWin = 1,
        Company = 2,
        Constructor = 3,
        AirFight = 4,
        Free = 5,
        AntiAirCraft = 6,
        CompanyCompleted = 7,
    }

    /// <summary>The end type this panel serves.</summary>
    public GameEndType type = GameEndType.Company;

    /// <summary>Leaves the flight scene: back to the menu, or a replay of the tutorial.</summary>
    public Button? btnRerun;

    /// <summary>The panel's heading; the plain panel writes the outcome into it.</summary>
    public Text? titleText;

    /// <summary>The line under the heading that says why the flight ended.</summary>
    public Text? reasonText;

    /// <summary>Runs once the page content is written, before the panel shows (the kit lays the panel out again: a hidden restart button takes no room).</summary>
    public Action? onContentWritten;

    /// <summary>How the leave button loads its scene; the flight scene may route the menu through its own exit.</summary>
    public Action<SceneLoader.SceneOrder, Action?>? loadScene;

    public GameEndType Type => type;

    /// <summary>The success flag the panel was opened with.</summary>
    public bool Success { get; private set; }

    /// <summary>The scene the leave button loads.</summary>
    public SceneLoader.SceneOrder NextScene { get; private set; }

    /// <summary>True once <see cref="ShowPanel"/> has run; a panel opens at most once per scene.</summary>
    public bool IsOpened { get; private set; }

    private bool _leaving;

    /// <summary>The end type of the flight <paramref name="gameSettings"/> (as the game-load parameters describe it) with that outcome.</summary>
    public static GameEndType GetType(FlightDescription gameSettings, bool success, params bool[]? companyArgs)
    {
        ArgumentNullException.ThrowIfNull(gameSettings);
        return GetType(gameSettings.Mode, success, companyArgs);
    }

    /// <summary>The end type of a flight in <paramref name="mode"/> with that outcome (the campaign variant is the flight's).</summary>
    public static GameEndType GetType(GameMode mode, bool success, params bool[]? companyArgs) => mode switch
    {
        GameMode.Company when FlightSession.CompanyMode == CompanyMode.Tutorial => success ? GameEndType.TutorialWin : GameEndType.TutorialLose,
        GameMode.Company => success && companyArgs is { Length: > 0 } && companyArgs[0] ? GameEndType.CompanyCompleted : GameEndType.Company,
        GameMode.Airfight => GameEndType.AirFight,
        GameMode.AntiAirCraft => GameEndType.AntiAirCraft,
        GameMode.Free => GameEndType.Free,
        GameMode.Constructor => GameEndType.Constructor,
#pragma warning disable CA2201 // the game reports an unknown mode with this exact exception
        _ => throw new Exception(string.Format(CultureInfo.InvariantCulture, "Mode {0} is not implemented!", mode)),
#pragma warning restore CA2201
    };

    /// <summary>Runs the callback at <paramref name="index"/> if there is one; anything else there is an invalid cast.</summary>
    public static void InvokeArgAction(object?[] args, int index)
    {
        if (args == null || index >= args.Length || args[index] == null) return;
        ((Action)args[index]!)();
    }

    /// <summary>Opens the panel: callback 2, the page content, the leave button, activation, callback 3.</summary>
    public void ShowPanel(params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        Success = args.Length > 0 && (bool)args[0]!;
        NextScene = args.Length > 1 ? (SceneLoader.SceneOrder)args[1]! : SceneLoader.SceneOrder.Menu;
        IsOpened = true;
        InvokeArgAction(args, 2);
        BeforePageOpenedInternal(args);
        onContentWritten?.Invoke();
        SetReloadPanelSubscribers(NextScene, () => BeforeMenuLoaded(args));
        gameObject.SetActive(true);
        ShowInterstitial();
        AfterPageOpened(args);
    }

    /// <summary>The end panels but the tutorial's and the campaign's last may get a house card (the manager decides whether).</summary>
    private void ShowInterstitial()
    {
        if (type is GameEndType.TutorialLose or GameEndType.TutorialWin or GameEndType.CompanyCompleted) return;
        if (AdvertisementManager.Instance is not { } ads) return;
        ads.Load(AdTypes.Interstitial);
        ads.Show(AdTypes.Interstitial);
    }

    // Closing the panel releases the card it asked for.
    protected override void OnDisable()
    {
        if (IsOpened) AdvertisementManager.Instance?.Dispose(AdTypes.Interstitial);
    }

    /// <summary>Wires the leave button: it switches itself off, then loads <paramref name="sceneOrder"/>.</summary>
    public void SetReloadPanelSubscribers(SceneLoader.SceneOrder sceneOrder, Action beforeReloadEvent)
    {
        _leaving = false;
        if (btnRerun == null) return;
        btnRerun.interactable = true;
        btnRerun.onClick.AddListener(() =>
        {
            // One press only: a double click must not load the scene twice.
            if (_leaving) return;
            _leaving = true;
            btnRerun.interactable = false;
            if (loadScene != null) loadScene(sceneOrder, beforeReloadEvent);
            else SceneLoader.LoadScene(sceneOrder, beforeReloadEvent);
        });
    }

    public void AfterPageOpened(object?[] args)
    {
        InvokeArgAction(args, 3);
        AfterPageOpenedInternal(args);
        MainSettingsManager.SaveToCloud<SavedGameSettings>();
    }

    public void BeforeMenuLoaded(object?[] args)
    {
        InvokeArgAction(args, 4);
        BeforeMenuLoadedInternal(args);
        MainSettingsManager.SaveToCloud<SavedGameSettings>();
    }

    /// <summary>The page content of this kind of panel; the plain panel writes its title.</summary>
    protected virtual void BeforePageOpenedInternal(object?[] args)
    {
        if (titleText != null) titleText.text = Localization.Translate(TitleKey(type, Success));
        if (reasonText != null) reasonText.text = Localization.Translate(EndReason.Describe(Success));
    }

    protected virtual void AfterPageOpenedInternal(object?[] args) { }

    protected virtual void BeforeMenuLoadedInternal(object?[] args) { }

    /// <summary>The text key of the plain panel's title.</summary>
    public static string TitleKey(GameEndType type, bool success) => type switch
    {
        GameEndType.TutorialLose => "end.tutorialLose",
        GameEndType.TutorialWin => "end.tutorialWin",
        GameEndType.CompanyCompleted => "end.companyCompleted",
        _ => success ? "end.success" : "end.lost",
    };
}
