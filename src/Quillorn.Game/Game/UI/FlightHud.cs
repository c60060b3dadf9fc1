using Game.UI.Controls;
using Game.UI.Desktop;
using Game.UI.EndPanels;
using Game.UI.Hud;
using Game.UI.Kit;
using Game.UI.Pause;
using Quillorn.Engine.UI;

namespace Game.UI;

/// <summary>
/// The flight HUD canvas. It puts together the parts, each with one job: the instruments across the
/// top (<see cref="HudInstruments"/>), the controls along the bottom (<see cref="HudControls"/>), the
/// floating texts in the middle (<see cref="FloatingTexts"/>), the pause and key-bindings panels
/// (<see cref="PauseMenuView"/>, driven by <see cref="FlightPause"/>), the end panels
/// (<see cref="EndPanelBuilder"/>) and the ways out (<see cref="FlightExit"/>). Built on the
/// 1920×1080 reference and laid out by the kit's containers, anchored to the corners, so it fits
/// any window from 4:3 to 21:9.
/// </summary>
public sealed class FlightHud : Behaviour
{
    public const float ReferenceWidth = UiKit.ReferenceWidth;
    public const float ReferenceHeight = UiKit.ReferenceHeight;

    public Canvas Canvas { get; private set; } = null!;
    public InputControl Controls { get; private set; } = null!;
    public UIController Hud { get; private set; } = null!;
    public RadialSlider Throttle { get; private set; } = null!;
    public DesktopFlightInput Desktop { get; private set; } = null!;
    public BtnPressTextManager ButtonTexts { get; private set; } = null!;
    public DamageTextManager DamageTexts { get; private set; } = null!;
    public PauseMenu PauseMenu { get; private set; } = null!;
    public PauseMenuView.Built PausePanels { get; private set; } = null!;
    public GameObject PauseButton { get; private set; } = null!;
    public DifficultyToggle Difficulty { get; private set; } = null!;
    public PanelsControl Panels { get; private set; } = null!;
    public Animator KillScoreAnimator => _instruments.KillScoreAnimator;
    public FlightPause Pause { get; private set; } = null!;
    public FlightExit Exit { get; private set; } = null!;
    public AutopilotLamp AutopilotLamp { get; private set; } = null!;
    /// <summary>Free mode's distances and mission, hidden unless the free mode shows it.</summary>
    public FreeModePanel FreeMode { get; private set; } = null!;
    /// <summary>The air fight's plate (kills, record, clock) and its first-fight panel, hidden unless the air fight shows them.</summary>
    public AirFightHud AirFight { get; private set; } = null!;

    /// <summary>The always-visible widgets by name (what must not overlap).</summary>
    public IReadOnlyList<(string Name, RectTransform Rect)> Widgets => _parts.Widgets;

    /// <summary>Every panel of the HUD (pause, key bindings, one per end type) as the layout checks see it.</summary>
    public IReadOnlyList<PanelLayout> PanelLayouts => _panels;

    /// <summary>The end panels' layouts by end type.</summary>
    public IReadOnlyDictionary<GameEndPanel.GameEndType, PanelLayout> EndPanelLayouts => _endLayouts;

    /// <summary>The pointer areas of the controls, by name ("stick", "throttle", "flaps", …).</summary>
    public IReadOnlyDictionary<string, PointerArea> Areas => _parts.Areas;

    /// <summary>Nominal size of one floating text (its slot), canvas units.</summary>
    public static Vector2 FloatingTextSize => HudTexts.FloatingTextSize;

    /// <summary>What leaving for the menu does; the scene sets it. By default: the menu scene.</summary>
    public Action? onBackToMenu;

    private readonly HudParts _parts = new();
    private readonly List<PanelLayout> _panels = new();
    private readonly Dictionary<GameEndPanel.GameEndType, PanelLayout> _endLayouts = new();
    private HudInstruments _instruments = null!;

    /// <summary>The end types a flight in this scene can end with (air defence has a scene of its own).</summary>
    public static readonly GameEndPanel.GameEndType[] FlightEndTypes =
    {
        GameEndPanel.GameEndType.TutorialLose, GameEndPanel.GameEndType.TutorialWin, GameEndPanel.GameEndType.Company,
        GameEndPanel.GameEndType.Constructor, GameEndPanel.GameEndType.AirFight, GameEndPanel.GameEndType.Free,
        GameEndPanel.GameEndType.CompanyCompleted,
    };

    /// <summary>
    /// Builds the whole HUD canvas with its <see cref="InputControl"/>, <see cref="UIController"/>,
    /// throttle dial, desktop input, text managers and panels, under <paramref name="parent"/>
    /// (or as a root object). The flight scene calls this once.
    /// </summary>
    public static FlightHud Build(Transform? parent = null, int sortingOrder = 10)
    {
        HudTexts.Register();
        var canvas = UiKit.CreateCanvas("FlightHud", parent, sortingOrder);
        var hud = canvas.gameObject.AddComponent<FlightHud>();
        hud.Canvas = canvas;
        // In flight the arrows, Space and Enter fly the airplane; they move a selection only while a panel is open.
        EventSystem.current.sendNavigationEvents = false;
        hud.BuildAll(canvas.transform);
        return hud;
    }

    private void BuildAll(Transform root)
    {
        Hud = gameObject.AddComponent<UIController>();
        Controls = gameObject.AddComponent<InputControl>();
        Desktop = gameObject.AddComponent<DesktopFlightInput>();
        Desktop.onPause = TogglePause;
        Exit = new FlightExit(() => onBackToMenu);

        _instruments = new HudInstruments(Hud, _parts);
        _instruments.Build(root, TogglePause);
        PauseButton = _instruments.PauseButton.gameObject;
        var controls = new HudControls(Canvas, Controls, Hud, _parts);
        controls.Build(root);
        Throttle = controls.Throttle;
        gameObject.AddComponent<Game.UI.Desktop.DesktopFlightWatch>().Init(this, controls.Clusters);
        (ButtonTexts, DamageTexts) = FloatingTexts.Build(root);
        AutopilotLamp = Game.UI.Hud.AutopilotLamp.Build(root);
        FreeMode = FreeModePanel.Build(root, _parts, Game.Modes.Free.FreeModeTexts.MissionKeys);
        AirFight = AirFightHud.Build(root, _parts);
        _panels.Add(AirFight.TutorialLayout);

        PausePanels = PauseMenuView.Build(root, () => SetPaused(false), show => Pause.ShowBindings(show), Exit.QuitFromPause);
        PauseMenu = PausePanels.Menu;
        Difficulty = PausePanels.Difficulty;
        _panels.Add(PausePanels.Layout);
        _panels.Add(PausePanels.BindingsLayout);

        BuildEndPanels(root);
        Pause = new FlightPause(PauseMenu, PausePanels.BindingsRoot, PauseButton, () => IsEnded);
        Panels.onPanelOpened += p => Pause.OnEnded(p);

        Hud.boostEngineInfo.Redraw();
    }

    private void BuildEndPanels(Transform root)
    {
        var panels = new GameEndPanel[FlightEndTypes.Length];
        for (int i = 0; i < panels.Length; i++)
        {
            var type = FlightEndTypes[i];
            var (panel, layout) = EndPanelBuilder.For(type).Build(root, type, Exit.Leave);
            panels[i] = panel;
            _panels.Add(layout);
            _endLayouts[type] = layout;
        }
        Panels = gameObject.AddComponent<PanelsControl>();
        Panels.endPanels = panels;
    }

    public bool IsPaused => Pause != null && Pause.IsPaused;

    /// <summary>True once the flight has ended and its end panel is open.</summary>
    public bool IsEnded => Panels != null && Panels.OpenedPanel != null;

    public void TogglePause() => Pause.Toggle();

    /// <summary>Pauses (clock stopped, menu shown, pause button hidden) or resumes.</summary>
    public void SetPaused(bool value) => Pause.SetPaused(value);

    protected override void LateUpdate() => Sync();

    /// <summary>Copies the HUD state into the widgets; texts only when they changed.</summary>
    public void Sync()
    {
        if (Hud == null) return;
        _instruments.Sync();
    }
}
