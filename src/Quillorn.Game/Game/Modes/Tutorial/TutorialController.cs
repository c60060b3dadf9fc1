using Frame;
using Game.Airplane;
using Game.Airplane.Controls;
using Game.ControlPoint;
using Game.Load;
using Quillorn.Engine.UI;
using static Game.Params;

namespace Game.Modes.Tutorial;

/// <summary>A control the tutorial keeps locked until the panel that introduces it was shown.</summary>
public struct ButtonLocker
{
    public string name;
    public bool locked;

    public ButtonLocker(string name, bool locked)
    {
        this.name = name;
        this.locked = locked;
    }
}

/// <summary>One explanation trigger: a world x the airplane passes, once.</summary>
public sealed class TriggerShowData
{
    public bool shown;
    public float xPosition;
}

/// <summary>The tutorial's repair panel.</summary>
public sealed class RepairPanel
{
    public bool shown;
    public GameObject? panel;

    public bool Shown => shown;

    public void SetActive(bool value)
    {
        panel?.SetActive(value);
        if (value) shown = true;
    }
}

/// <summary>
/// The tutorial flight: explanation panels open as the airplane passes fixed x positions, pausing
/// the airplane until the player reads on; bombs, guns and boost stay locked until the panel that
/// introduces them was shown; the repair point opens a repair panel.
/// </summary>
public partial class TutorialController : Singleton<TutorialController>, IInitializableController
{
    public static class Params
    {
        public static readonly string[] BtnLockerNames = { "Bomb", "Fire", "EngineBoost" };
    }

    public short sortId = 5;
    public ButtonLocker[] buttonLockers = Params.BtnLockerNames.Select(n => new ButtonLocker(n, true)).ToArray();
    public List<GameObject> triggerElements = new();
    public TriggerShowData[] triggerXPositions = [];
    public GameObject? uiContainer;
    public GameObject?[] tutorialPanels = [];
    public RepairPanel tutorialRepairPanel = new();
    /// <summary>The tutorial's own bomb load, whatever rack the airplane has: a few small bombs to try the button with.</summary>
    public Game.Fight.Bombs.BombUpgradeData bombUpgradeData = new(Game.Fight.Bombs.BombTypes._25, 4);
    private Transform? _airplaneTransform;
    private bool _wasDestroyed;
    private Action? _check;
    private Action? _onRepaired;
    private GameObject? _openPanel;
    private Text?[] _panelLabels = [];

    /// <summary>The text keys of the panels, one per trigger (set by the level).</summary>
    public string[] panelTexts = [];

    public short SortId => sortId;
    public bool WasDestroyed => _wasDestroyed;
    public bool PanelOpen => _openPanel != null && _openPanel.activeSelf;
    public int PanelsShown { get; private set; }

    /// <summary>True when a tutorial runs and keeps that control locked; outside the tutorial, false.</summary>
    public static bool GetButtonLockerState(string lockerName)
    {
        var tc = Instance;
        if (tc == null || !tc.isActiveAndEnabled) return false;
        foreach (var l in tc.buttonLockers)
            if (string.Equals(l.name, lockerName, StringComparison.Ordinal)) return l.locked;
        return false;
    }

    /// <summary>Panels 2, 3 and 4 unlock lockers 0, 1 and 2; other panels unlock nothing.</summary>
    public void ButtonLockerDisable(int num)
    {
        int i = num - 2;
        if (num is >= 2 and <= 4 && i < buttonLockers.Length) buttonLockers[i].locked = false;
    }

    public void SetTriggerPositions(TriggerShowData[] data) => triggerXPositions = data;

    public void Initialize()
    {
        if (FlightSession.CompanyMode != CompanyMode.Tutorial)
        {
            gameObject.SetActive(false);
            return;
        }
        uiContainer?.SetActive(true);
        triggerElements = new List<GameObject>();
        _onRepaired = RepairPanelActivate;
        RepairPointControl.onTutorialRepaired += _onRepaired;
        StartCoroutine(WaitForAirplane());
    }

    protected override void OnDisable()
    {
        _wasDestroyed = true;
        CancelInvoke();
        StopAllCoroutines();
        if (_onRepaired != null) RepairPointControl.onTutorialRepaired -= _onRepaired;
    }

    private System.Collections.IEnumerator WaitForAirplane()
    {
        yield return MainAirplaneControlHelper.LoadAwait;
        _airplaneTransform = MainAirplaneController.Instance?.transform;
        _check ??= OnAirplanePositionChanged;
        InvokeRepeating(nameof(OnAirplanePositionChanged), _check, 0f, 1f);
    }

    public void OnAirplanePositionChanged()
    {
        if (_airplaneTransform == null || !_airplaneTransform) return;
        OnPositionChanged(_airplaneTransform.position.X);
    }

    /// <summary>The trigger check at world x: shows the farthest newly passed trigger's panel.</summary>
    public void OnPositionChanged(float x)
    {
        if (triggerXPositions.Length == 0) return;
        int best = -1;
        for (int i = 0; i < triggerXPositions.Length; i++)
        {
            var t = triggerXPositions[i];
            if (t.shown || t.xPosition > x) continue;
            t.shown = true;
            if (best < 0 || t.xPosition > triggerXPositions[best].xPosition) best = i;
        }
        if (best < 0) return;
        // A flight restarted at the repair point has seen the first lessons: no panel until the repair panel.
        if (LevelLoadController.Instance?.CheckPoint?.PointNum == 0 && !tutorialRepairPanel.Shown) return;
        if (best < tutorialPanels.Length)
        {
            // Said of this airplane as it is now: its guns, its bombs, its brakes.
            if (best < _panelLabels.Length && best < panelTexts.Length && _panelLabels[best] is { } label)
                label.text = TutorialPages.Compose(panelTexts[best], TutorialFacts.Read());
            Open(tutorialPanels[best]);
        }
        ButtonLockerDisable(best);
        PauseAirplane(true);
    }

    public void RepairPanelActivate()
    {
        tutorialRepairPanel.SetActive(true);
        _openPanel = tutorialRepairPanel.panel;
        PanelsShown++;
        PauseAirplane(true);
    }

    private void Open(GameObject? panel)
    {
        if (panel == null) return;
        panel.SetActive(true);
        _openPanel = panel;
        PanelsShown++;
    }

    /// <summary>The panel's "Continue": closes it and gives the airplane back.</summary>
    public void ClosePanel()
    {
        _openPanel?.SetActive(false);
        _openPanel = null;
        PauseAirplane(false);
    }

    private static void PauseAirplane(bool value)
    {
        var h = MainAirplaneControlHelper.Instance;
        if (h != null) h.IsPaused = value;
    }

    /// <summary>Builds the panels: one per trigger text and the repair panel, each with a continue button.</summary>
    public void BuildPanels(RectTransform canvasRoot)
    {
        var root = UIFactory.CreateRect(canvasRoot.transform, "Tutorial", new Vector2(1920, 1080));
        uiContainer = root.gameObject;
        _panelLabels = new Text?[panelTexts.Length];
        tutorialPanels = panelTexts.Select((key, i) => (GameObject?)Panel(root, "Panel" + i, key, out _panelLabels[i])).ToArray();
        tutorialRepairPanel.panel = Panel(root, "RepairPanel", "tutorial.repair", out _);
        uiContainer.SetActive(false);
    }

    /// <summary>The text a panel shows now (its page as composed for this airplane when it opened).</summary>
    public string PanelText(int index) => index >= 0 && index < _panelLabels.Length && _panelLabels[index] is { } t ? t.text : "";

    private GameObject Panel(RectTransform parent, string name, string key, out Text? label)
    {
        // A modal of the kit: Enter or A continues, so does Esc or B.
        var rt = Game.UI.Kit.UiKit.ModalShell(parent, name, Game.UI.Kit.GameTheme.Cream, out var column);
        var text = Game.UI.Kit.UiKit.BoxLabel(column, "Text", key, new Vector2(1120, 300), Game.UI.Kit.GameTheme.BodySize, Game.UI.Kit.GameTheme.Cream, anchor: TextAnchor.UpperLeft);
        text.wrapping = true;
        label = text;
        var ok = Game.UI.Kit.UiKit.MenuButton(column, "Continue", "tutorial.continue", primary: true);
        ok.onClick.AddListener(ClosePanel);
        column.Layout();
        var nav = rt.gameObject.AddComponent<Game.UI.Kit.NavigablePanel>();
        nav.firstSelected = ok;
        nav.onBack = ClosePanel;
        rt.gameObject.SetActive(false);
        return rt.gameObject;
    }
}
