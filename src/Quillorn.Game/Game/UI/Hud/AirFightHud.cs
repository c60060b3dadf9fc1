using Game.UI.Kit;
using Quillorn.Engine.UI;
using static Game.UI.Kit.UiKit;

namespace Game.UI.Hud;

/// <summary>
/// The air fight's widgets on the flight HUD: a light plate at the top between the pause button
/// and the armament with the kills, the record and the clock (dark figures, the clock red in its
/// last ten seconds), and the panel that explains the mode on the first fight, whose button
/// starts the level (mouse, Enter or the pad's A).
/// </summary>
public sealed class AirFightHud
{
    public GameObject ModeInfo { get; private set; } = null!;
    public Text Kills { get; private set; } = null!;
    public Text Record { get; private set; } = null!;
    public Text Clock { get; private set; } = null!;
    public GameObject TutorialPanel { get; private set; } = null!;
    public Button TutorialButton { get; private set; } = null!;
    public PanelLayout TutorialLayout { get; private set; } = null!;
    public RectTransform InfoRect { get; private set; } = null!;
    /// <summary>The enemies' arrows and distances (shown in the air fight only).</summary>
    public EnemyMarkers Markers { get; private set; } = null!;

    public const float Width = 330f, Height = 60f;
    public static readonly Color PlateColor = GameTheme.Cream.WithAlpha(0.92f);
    public static readonly Color CaptionColor = new(0.35f, 0.33f, 0.3f, 1f);

    public static AirFightHud Build(Transform root, HudParts? parts = null)
    {
        var h = new AirFightHud();
        h.Markers = EnemyMarkers.Build(root);
        h.BuildInfo(root);
        parts?.Widget("airfight info", h.InfoRect);
        h.BuildTutorial(root);
        return h;
    }

    private void BuildInfo(Transform root)
    {
        // At the foot of the screen between the flight buttons and the boost and fire buttons: the one
        // spot clear of every other widget on any window from 4:3 to 21:9.
        var rt = Node(root.GetComponent<RectTransform>()!, "AirFight info", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, GameTheme.Margin), new Vector2(Width, Height));
        var bg = Img(rt, ImageShape.RoundedRect, PlateColor);
        bg.cornerRadius = 14f;
        bg.outlineWidth = 3f;
        bg.outlineColor = GameTheme.Orange;
        Kills = Cell(rt, "kills", "airfight.kills", 0);
        Record = Cell(rt, "record", "airfight.record", 1);
        Clock = Cell(rt, "clock", "airfight.time", 2);
        Clock.text = "00:00";
        Clock.fontSize = 36;
        Clock.color = Game.Modes.AirFight.AirFightController._normalColor;
        ModeInfo = rt.gameObject;
        InfoRect = rt;
        rt.gameObject.SetActive(false);
    }

    private static Text Cell(RectTransform plate, string name, string captionKey, int column)
    {
        float w = Width / 3f;
        var cell = Node(plate, name, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(w * column, 0), new Vector2(w, Height));
        Label(cell, name + " caption", captionKey, new Vector2(0, 17), new Vector2(w - 10, 20), 16, CaptionColor, bold: true);
        var value = Txt(Centred(cell, name + " value", new Vector2(0, -9), new Vector2(w - 10, 38)), "0", 32, Game.Modes.AirFight.AirFightController._normalColor, TextAnchor.MiddleCenter, true);
        return value;
    }

    private void BuildTutorial(Transform root)
    {
        TutorialPanel = FirstVisitPanel(root, "AirFight tutorial", "air fight tutorial", "airfight.tutorial", 230, out var start, out var layout);
        TutorialButton = start;
        TutorialLayout = layout;
    }
}
