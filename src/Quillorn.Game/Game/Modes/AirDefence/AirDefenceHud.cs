/*
 * Builds the air-defence HUD in code and hands its live controls to the caller. Build creates a
 * canvas, then runs one private builder per area, and each stores what it made in the properties,
 * so a finished HUD is only ever obtained through Build. Button presses go out through the
 * callbacks passed in; the HUD's own code writes only starting values to the lives, time, record
 * and charge. The pause and end panels are built hidden. When the end panel opens, it reads its
 * figures from AirDefenceSceneController itself.
 */
using Game.UI.Controls;
using Game.UI.EndPanels;
using Game.UI.Hud;
using Game.UI.Kit;
using Quillorn.Engine.UI;
using static Game.UI.Kit.UiKit;

namespace Game.Modes.AirDefence;

/// <summary>
/// What the air-defence player sees over the sky: the lives, the time survived and the record on a
/// plate at the top, the pause button at the top left, the aiming stick at the bottom left, the
/// charge bar with its threshold marks at the bottom right, and behind them all the sky as the fire
/// area (a press there fires). Above them the first-visit explanation, the pause panel and the end
/// panel, each usable by mouse, keys and pad.
/// </summary>
public sealed class AirDefenceHud
{
    /// <summary>
    /// Other sizes derive from these: the plate splits into three equal cells, and both the charge
    /// fill and its threshold marks are measured from BarWidth.
    /// </summary>
    public const float PlateWidth = 560f, PlateHeight = 70f;
    public const float BarWidth = 440f, BarHeight = 34f;

    /// <summary>
    /// The null! initialisers silence the compiler only: each property here is really null until
    /// its builder has run inside Build.
    /// </summary>
    public Canvas Canvas { get; private set; } = null!;
    public Text Lives { get; private set; } = null!;
    public Text Time { get; private set; } = null!;
    public Text Record { get; private set; } = null!;
    public Image Charge { get; private set; } = null!;
    public GameObject FireArea { get; private set; } = null!;
    public PointerArea FireAreaPointer { get; private set; } = null!;
    public JoystickControl Stick { get; private set; } = null!;
    public GameObject PauseButton { get; private set; } = null!;
    public GameObject TutorialPanel { get; private set; } = null!;
    public Button TutorialButton { get; private set; } = null!;
    public GameObject PausePanel { get; private set; } = null!;
    public Button Continue { get; private set; } = null!;
    public Button ToMenu { get; private set; } = null!;
    public AirDefenceEndPanel EndPanel { get; private set; } = null!;
    public Button Retry { get; private set; } = null!;

    /// <summary>
    /// Each panel keeps its own PanelLayout of named elements, while the widgets that stay on
    /// screen are registered in _parts instead.
    /// </summary>
    public PanelLayout TutorialLayout { get; private set; } = null!;
    public PanelLayout PauseLayout { get; private set; } = null!;
    public PanelLayout EndLayout { get; private set; } = null!;
    public IReadOnlyList<PanelLayout> Panels => [TutorialLayout, PauseLayout, EndLayout];

    private readonly HudParts _parts = new();
    /// <summary>The HUD's widgets by name, for the layout checks.</summary>
    public IReadOnlyList<(string Name, RectTransform Rect)> Widgets => _parts.Widgets;

    /// <summary>
    /// The thresholds are fractions of a full charge, 0 to 1. The order of the calls sets the order
    /// of the canvas's children: the fire area goes first so that the controls lie over it, and the
    /// three panels go last so that they cover everything else.
    /// </summary>
    public static AirDefenceHud Build(Transform? parent, float[] thresholds, Action onPause, Action onContinue, Action onToMenu, Action onRetry)
    {
        var h = new AirDefenceHud();
        h.Canvas = CreateCanvas("AirDefence HUD", parent, 10);
        var root = h.Canvas.transform;
        h.BuildFireArea(root);
        h.BuildInfo(root);
        h.BuildPauseButton(root, onPause);
        h.BuildStick(root);
        h.BuildCharge(root, thresholds);
        h.BuildTutorial(root);
        h.BuildPause(root, onContinue, onToMenu);
        h.BuildEnd(root, onRetry);
        return h;
    }

    private void BuildFireArea(Transform root)
    {
        var rt = Node(root.GetComponent<RectTransform>()!, "Fire area", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // Anchors at opposite corners with a zero size difference make the rectangle follow the
        // whole canvas, whatever the screen's shape.
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        // The image is invisible but must stay with raycast on, since it is what a press on the
        // open sky hits.
        Img(rt, ImageShape.Rectangle, Color.Clear, raycast: true);
        FireAreaPointer = rt.gameObject.AddComponent<PointerArea>();
        FireArea = rt.gameObject;
    }

    private void BuildInfo(Transform root)
    {
        var rt = Node(root.GetComponent<RectTransform>()!, "AirDefence info", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -GameTheme.Margin), new Vector2(PlateWidth, PlateHeight));
        var bg = Img(rt, ImageShape.RoundedRect, AirFightHud.PlateColor);
        bg.cornerRadius = 14f;
        bg.outlineWidth = 3f;
        bg.outlineColor = GameTheme.Orange;
        Lives = Cell(rt, "lives", "airdefence.lives", 0);
        Time = Cell(rt, "time", "airdefence.time", 1);
        Record = Cell(rt, "record", "airdefence.record", 2);
        // Lives keeps the "0" that Cell writes; the two clocks need their own form until the first
        // real value arrives.
        Time.text = Record.text = "00:00";
        _parts.Widget("airdefence info", rt);
    }

    private static Text Cell(RectTransform plate, string name, string captionKey, int column)
    {
        // A cell is 560 / 3, about 186.7 wide, and starts at that width times its column, so
        // column 2 starts near 373.3 and ends at the plate's right edge.
        float w = PlateWidth / 3f;
        var cell = Node(plate, name, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(w * column, 0), new Vector2(w, PlateHeight));
        Label(cell, name + " caption", captionKey, new Vector2(0, 20), new Vector2(w - 12, 22), 17, AirFightHud.CaptionColor, bold: true);
        return Txt(Centred(cell, name + " value", new Vector2(0, -10), new Vector2(w - 12, 42)), "0", 36, AirFight.AirFightController._normalColor, TextAnchor.MiddleCenter, true);
    }

    private void BuildPauseButton(Transform root, Action onPause)
    {
        var rt = Node(root.GetComponent<RectTransform>()!, "Pause button", new Vector2(0, 1), new Vector2(0, 1), new Vector2(GameTheme.Margin + 36, -GameTheme.Margin - 36), new Vector2(72, 72));
        // With the pivot in the centre, the offset of Margin + 36 places the middle of a 72-wide
        // button, which leaves exactly Margin between its edge and the screen's top and left.
        rt.pivot = Centre;
        var face = Img(rt, ImageShape.Circle, GameTheme.Glass, raycast: true);
        face.outlineWidth = 3f;
        face.outlineColor = GameTheme.Cream;
        for (int i = 0; i < 2; i++) Img(Centred(rt, $"bar {i}", new Vector2(i == 0 ? -10 : 10, 0), new Vector2(9, 30)), ImageShape.Rectangle, GameTheme.Cream);
        _parts.Area("pause", rt).onClick.AddListener(() => onPause());
        PauseButton = rt.gameObject;
        _parts.Widget("pause button", rt);
    }

    private void BuildStick(Transform root)
    {
        var rt = Node(root.GetComponent<RectTransform>()!, "Aim stick", Vector2.Zero, Vector2.Zero, new Vector2(60, 50), new Vector2(300, 300));
        var knob = StickFace(rt);
        Stick = rt.gameObject.AddComponent<JoystickControl>();
        Stick.drawCanvas = Canvas;
        Stick.threshold = rt;
        Stick.touch = knob;
        // The handlers capture this local, so they stay tied to the stick built here and don't
        // read the property on each press.
        var stick = Stick;
        _parts.HoldArea("stick", rt, () => stick.DirectionPointerDown(), () => stick.DirectionPointerUp());
        _parts.Widget("aim stick", rt);
    }

    private void BuildCharge(Transform root, float[] thresholds)
    {
        // The 34 added to the height is room for the caption; the bar itself is anchored to the
        // bottom edge of this rectangle.
        var rt = Node(root.GetComponent<RectTransform>()!, "Charge", new Vector2(1, 0), new Vector2(1, 0), new Vector2(-60, 60), new Vector2(BarWidth, BarHeight + 34));
        Label(rt, "caption", "airdefence.charge", new Vector2(0, 24), new Vector2(BarWidth, 26), 20, GameTheme.Cream, bold: true);
        var bar = Node(rt, "bar", new Vector2(0.5f, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(BarWidth, BarHeight));
        var back = Img(bar, ImageShape.RoundedRect, GameTheme.Glass);
        back.cornerRadius = 10f;
        back.outlineWidth = 3f;
        back.outlineColor = GameTheme.Cream;
        // The fill is 10 smaller than the bar both ways, 430 by 24, which leaves a rim of 5 on
        // each side. The marks below rely on the same 430.
        var fillRt = Centred(bar, "fill", Vector2.Zero, new Vector2(BarWidth - 10, BarHeight - 10));
        Charge = Img(fillRt, ImageShape.Rectangle, GameTheme.Orange);
        // A filled image is cut off by fillAmount and keeps its size, so showing the charge means
        // setting a value from 0 to 1 and needs no new layout.
        Charge.type = Image.Type.Filled;
        Charge.fillMethod = Image.FillMethod.Horizontal;
        Charge.fillAmount = 1f;
        // A mark at each threshold: past the first one gun fires, past the next two, and so on.
        for (int i = 0; i < thresholds.Length; i++)
        {
            // The mark's x counts from the bar's centre and is scaled to the fill's width, so that
            // it meets the fill's edge at that charge. A threshold of 0.25 gives (0.25 - 0.5) *
            // 430 = -107.5, and 0.5 lands in the middle.
            float x = (thresholds[i] - 0.5f) * (BarWidth - 10);
            Img(Centred(bar, $"mark {i}", new Vector2(x, 0), new Vector2(4, BarHeight + 6)), ImageShape.Rectangle, GameTheme.Brass);
        }
        _parts.Widget("charge bar", rt);
    }

    private void BuildTutorial(Transform root)
    {
        TutorialPanel = FirstVisitPanel(root, "AirDefence tutorial", "air defence tutorial", "airdefence.tutorial", 270, out var start, out var layout);
        TutorialButton = start;
        TutorialLayout = layout;
    }

    private void BuildPause(Transform root, Action onContinue, Action onToMenu)
    {
        var rt = ModalShell(root, "AirDefence pause", GameTheme.Cream, out var column);
        var layout = new PanelLayout("air defence pause", rt.gameObject, column.rectTransform);
        layout.Add("title", BoxLabel(column, "title", "pause.title", new Vector2(700, 90), GameTheme.TitleSize, GameTheme.Cream, bold: true));
        Continue = layout.Add("continue", MenuButton(column, "Continue", "pause.continue", primary: true));
        ToMenu = layout.Add("to menu", MenuButton(column, "ToMenu", "pause.toMenu", primary: false));
        Continue.onClick.AddListener(() => onContinue());
        ToMenu.onClick.AddListener(() => onToMenu());
        // The column is arranged once its elements are all in it; anything added later needs
        // another Layout call.
        column.Layout();
        var nav = rt.gameObject.AddComponent<NavigablePanel>();
        nav.firstSelected = Continue;
        // Going back does the same as Continue, so leaving the panel by key or pad also resumes
        // through the caller's callback.
        nav.onBack = onContinue;
        rt.gameObject.SetActive(false);
        PausePanel = rt.gameObject;
        PauseLayout = layout;
    }

    private void BuildEnd(Transform root, Action onRetry)
    {
        var (panel, layout, retry) = AirDefenceEndPanelBuilder.Build(root, onRetry);
        EndPanel = panel;
        EndLayout = layout;
        Retry = retry;
    }
}

/// <summary>The air-defence end panel: the time survived and the record beside it.</summary>
public class AirDefenceEndPanel : GameEndPanel
{
    public Text? currentAlive, recordAlive;
    /// <summary>
    /// Both clocks are written through this one buffer, so each result has to become a string
    /// before the next ClockChars call reuses it.
    /// </summary>
    private readonly char[] _buffer = new char[8];

    public AirDefenceEndPanel() => type = GameEndType.AntiAirCraft;

    /// <summary>
    /// The base runs first, so the record title set at the end is not overwritten by it. Without a
    /// scene controller both figures show zero and the title stays as it was.
    /// </summary>
    protected override void BeforePageOpenedInternal(object?[] args)
    {
        base.BeforePageOpenedInternal(args);
        var c = AirDefenceSceneController.Instance;
        var alive = c?.AliveTime ?? Common.Timer.Zero;
        var record = c?.RecordTime ?? Common.Timer.Zero;
        if (currentAlive != null) currentAlive.text = AirFight.AirFightController.ClockChars(alive, _buffer).ToString();
        if (recordAlive != null) recordAlive.text = AirFight.AirFightController.ClockChars(record, _buffer).ToString();
        // The test against RecordTime allows equality, because a record already raised to this
        // flight's time equals it. The strict test against the record at the start rules out a
        // tie: with 90 seconds saved, surviving 90 keeps the usual title and 100 changes it.
        if (titleText != null && c != null && c.AliveSeconds > 0 && alive >= record && c.AliveSeconds > c.SavedRecordAtStart)
            titleText.text = Localization.Translate("airdefence.newRecord");
    }
}

/// <summary>The air-defence end panel on the kit: two figures, "play again" beside the way back.</summary>
public static class AirDefenceEndPanelBuilder
{
    public const float Width = EndPanelBuilder.Width;

    public static (AirDefenceEndPanel Panel, PanelLayout Layout, Button Retry) Build(Transform root, Action onRetry)
    {
        var rt = ModalShell(root, "End panel AntiAirCraft", GameTheme.Orange, out var column);
        var layout = new PanelLayout("end AntiAirCraft", rt.gameObject, column.rectTransform);
        var panel = rt.gameObject.AddComponent<AirDefenceEndPanel>();
        // The losing title is the default; BeforePageOpenedInternal replaces it after a new
        // record.
        panel.titleText = layout.Add("title", BoxLabel(column, "title", "end.lost", new Vector2(Width - 80, 80), 60, GameTheme.Cream, bold: true));
        var reason = BoxLabel(column, "reason", AirDefenceSceneController.LoseEndReason, new Vector2(Width - 80, 90), GameTheme.BodySize, GameTheme.CreamDim);
        reason.wrapping = true;
        panel.reasonText = layout.Add("reason", reason);
        var row = Box(column, "Figures", new Vector2(Width - 80, 130));
        panel.currentAlive = Figure(row, "time", "airdefence.end.time", 0, layout);
        panel.recordAlive = Figure(row, "record", "airdefence.end.record", 1, layout);

        var buttons = Box(column, "Buttons", Vector2.Zero);
        // The button box is created with zero size and gets its real one from this row, which fits
        // itself to the two buttons.
        var line = buttons.gameObject.AddComponent<RowLayout>();
        line.spacing = GameTheme.Spacing * 2;
        line.fitToContent = true;
        var retry = layout.Add("retry", MenuButton(buttons, "Retry", "airdefence.end.retry", primary: false, new Vector2(380, GameTheme.ButtonHeight)));
        var leave = layout.Add("leave", MenuButton(buttons, "Leave", "end.backToMenu", primary: true, new Vector2(380, GameTheme.ButtonHeight)));
        // Shared with the click handler below, so a second click can't start another retry.
        // Nothing here resets it: one built panel passes on at most one retry.
        bool pressed = false;
        retry.onClick.AddListener(() =>
        {
            if (pressed) return;
            pressed = true;
            retry.interactable = false;
            onRetry();
        });
        // Despite its name, btnRerun receives the leave button; the retry button is wired only by
        // the listener above.
        panel.btnRerun = leave;
        column.Layout();
        // The texts change when the panel opens, and a wrapped reason may need a different height,
        // so the column is arranged again after they are written.
        panel.onContentWritten = column.Layout;
        var nav = rt.gameObject.AddComponent<NavigablePanel>();
        nav.firstSelected = leave;
        // Invoking onClick directly skips the button's own check, so a disabled leave button has
        // to be ruled out here.
        nav.onBack = () => { if (leave.IsInteractable()) leave.onClick.Invoke(); };
        rt.gameObject.SetActive(false);
        return (panel, layout, retry);
    }

    private static Text Figure(RectTransform row, string name, string captionKey, int column, PanelLayout layout)
    {
        // The two figures share the row's width of Width - 80 equally, so column 1 starts where
        // column 0 ends. The column also picks the colour: orange for this flight, brass for the
        // record.
        float w = (Width - 80) / 2f;
        var cell = Node(row, name, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(w * column, 0), new Vector2(w, 130));
        layout.Add(name + " caption", Label(cell, "caption", captionKey, new Vector2(0, 40), new Vector2(w - 20, 36), GameTheme.SmallSize, GameTheme.CreamDim, bold: true));
        return layout.Add(name, Txt(Centred(cell, "value", new Vector2(0, -18), new Vector2(w - 20, 80)), "00:00", 64, column == 0 ? GameTheme.Orange : GameTheme.Brass, TextAnchor.MiddleCenter, true));
    }
}
