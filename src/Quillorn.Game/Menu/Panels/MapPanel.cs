/*
 * Draws the campaign as a route of 21 week markers joined by 20 legs, over seven bands of three
 * weeks each. Build lays out the fixed parts from the map content, with Pos turning each week's
 * relative position into panel coordinates. OnOpened then reads the story settings and fills in
 * what changes: texts, marker colours and sizes, and leg colours. A modal built hidden in the same
 * panel explains the map; OnOpened shows it while the save's first-visit flag is set, and its
 * button or the back action closes it.
 */
using Content.Story;
using Game.UI.Kit;
using Managers;
using Quillorn.Engine.UI;
using static Game.UI.Kit.UiKit;
using CompanyMode = Game.Params.CompanyMode;

namespace Menu.Panels;

/// <summary>
/// The campaign map: the front's 21 weeks along a route, the weeks flown in brass, this week's
/// aerodrome lit, its place and news underneath, and "Fly" on to the hangar. The first visit
/// explains the map once.
/// </summary>
[MenuPanel(MenuPanelIds.Map, Parent = MenuPanelIds.Modes)]
public sealed class MapPanel : MenuPanel
{
    /// <summary>
    /// The map box and Pos both use this size, so the route stays inside the box if it changes.
    /// </summary>
    private const float MapW = 1500, MapH = 360;
    private readonly Image[] _markers = new Image[21];
    /// <summary>
    /// Leg i joins weeks i + 1 and i + 2, hence one fewer than the markers.
    /// </summary>
    private readonly Image[] _legs = new Image[20];
    private Text _week = null!, _place = null!, _variant = null!;
    private readonly Text[] _news = new Text[3];
    private Button _fly = null!;
    private GameObject _firstRun = null!;
    private Button _firstRunOk = null!;

    public Button FlyButton => _fly;
    public string WeekText => _week.text;
    /// <summary>
    /// Counted from 1 and kept within 1 to 21 by OnOpened; 0 until the panel is first opened.
    /// </summary>
    public int Week { get; private set; }
    public bool FirstRunShown => _firstRun.activeSelf;

    /// <summary>The colour of week <paramref name="week"/>'s marker as shown.</summary>
    public Color MarkerColor(int week) => _markers[week - 1].color;

    protected override Selectable? FirstFocus => _firstRun.activeSelf ? _firstRunOk : _fly;

    protected override void Build()
    {
        var col = Shell("map.title", out var layout, 1620);
        var head = Row(col, "Head", 30);
        _week = layout.Add("week", Fit(Txt(Box(head, "Week", new Vector2(420, 60)), "", GameTheme.HeadingSize, GameTheme.Brass, bold: true)));
        _place = layout.Add("place", Fit(Txt(Box(head, "Place", new Vector2(640, 60)), "", GameTheme.BodySize + 6, GameTheme.Cream, bold: true)));
        _variant = layout.Add("variant", Fit(Txt(Box(head, "Variant", new Vector2(400, 60)), "", GameTheme.SmallSize, GameTheme.CreamDim)));

        var map = Box(col, "Map", new Vector2(MapW, MapH));
        layout.Add("map", Img(map, ImageShape.RoundedRect, GameTheme.NavyLight)).cornerRadius = 18;
        // The route of the weeks, over the seven levels' country in their season's colour.
        var weeks = Content.GameContent.Current.Map.Weeks;
        // Level l covers the weeks at indexes 3l to 3l + 2, so level 1 has 3, 4 and 5. The content
        // must hold at least 21 weeks, or the indexing here throws.
        for (int l = 0; l < 7; l++)
        {
            float x0 = Pos(weeks[3 * l].At).X - 34, x1 = Pos(weeks[3 * l + 2].At).X + 34;
            // Neighbouring bands meet halfway between the last week of one level and the first of
            // the next. The margin of 34 therefore remains only at the route's two outer ends.
            if (l > 0) x0 = (Pos(weeks[3 * l - 1].At).X + Pos(weeks[3 * l].At).X) / 2;
            if (l < 6) x1 = (Pos(weeks[3 * l + 2].At).X + Pos(weeks[3 * l + 3].At).X) / 2;
            // Keeps the outer bands 8 units inside the map's edges. The 4 taken off the width
            // below leaves a narrow gap between neighbours.
            x0 = Math.Max(x0, 8);
            x1 = Math.Min(x1, MapW - 8);
            var band = Node(map, "Level " + (l + 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(x0, -8), new Vector2(x1 - x0 - 4, MapH - 16));
            Img(band, ImageShape.RoundedRect, LevelTints[l].WithAlpha(0.22f)).cornerRadius = 12;
            Fit(Txt(Node(band, "Caption", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(x1 - x0 - 12, 30)),
                F("map.level", l + 1), GameTheme.SmallSize - 2, GameTheme.CreamDim));
        }
        for (int i = 0; i < 20; i++)
        {
            var a = Pos(weeks[i].At);
            var b = Pos(weeks[i + 1].At);
            var d = b - a;
            // The leg is a flat bar that starts at week a, is as long as the distance to b and is
            // turned about its left end. With d = (30, -40) it is 50 long and turned by about -53
            // degrees.
            var leg = Node(map, "Leg " + (i + 1), new Vector2(0, 1), new Vector2(0, 0.5f), a, new Vector2(d.Length(), 8));
            leg.localRotation = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
            _legs[i] = Img(leg, ImageShape.Rectangle, GameTheme.Faint);
        }
        for (int i = 0; i < 21; i++)
        {
            var m = Node(map, "Week " + (i + 1), new Vector2(0, 1), Centre, Pos(weeks[i].At), new Vector2(34, 34));
            _markers[i] = Img(m, ImageShape.Circle, GameTheme.Cream);
            _markers[i].outlineWidth = 3;
            _markers[i].outlineColor = GameTheme.NavyDeep;
        }
        for (int i = 0; i < _news.Length; i++)
        {
            _news[i] = layout.Add("news " + i, Fit(Txt(Box(col, "News " + i, new Vector2(1500, 46)), "", GameTheme.BodySize, GameTheme.Cream)));
        }
        var row = Row(col, "Buttons", 40);
        layout.Add("back", BackButton(row));
        _fly = layout.Add("fly", MenuButton(row, "Fly", "map.fly", primary: true, new Vector2(420, 96)));
        _fly.onClick.AddListener(() => MenuFlow.ToHangar(Nav));
        col.Layout();

        // Built under Root instead of the column, with a layout of its own, and hidden until
        // OnOpened finds a first visit.
        var shell = ModalShell(Root, "FirstRun", GameTheme.Brass, out var c2);
        var first = AddLayout("map: first visit", c2.rectTransform, shell.gameObject);
        first.Add("heading", BoxLabel(c2, "Heading", "map.firstTitle", new Vector2(1000, 70), GameTheme.HeadingSize, GameTheme.Brass, bold: true));
        var body = first.Add("body", BoxLabel(c2, "Body", "map.firstBody", new Vector2(1000, 200), GameTheme.BodySize, GameTheme.Cream));
        body.wrapping = true;
        _firstRunOk = first.Add("ok", MenuButton(c2, "Ok", "menu.ok", primary: true, new Vector2(260, 90)));
        _firstRunOk.onClick.AddListener(CloseFirstRun);
        c2.Layout();
        _firstRun = shell.gameObject;
        _firstRun.SetActive(false);
    }

    // Summer, autumn, autumn evening, winter, winter night, spring, summer dusk: the levels' seasons.
    private static readonly Color[] LevelTints =
    [
        Color.FromHex("#7db35a"), Color.FromHex("#b59a55"), Color.FromHex("#c0704a"), Color.FromHex("#dfe7ee"),
        Color.FromHex("#5d6f96"), Color.FromHex("#9ccf7e"), Color.FromHex("#b0607a"),
    ];

    /// <summary>
    /// Maps a relative position from 0 to 1 into the map box, with margins of 40 at the sides and
    /// 30 above and below. Y is negative because positions are measured from the top left corner
    /// with up as positive. The middle (0.5, 0.5) becomes (750, -180).
    /// </summary>
    private static Vector2 Pos(Vector2 at) => new(40 + at.X * (MapW - 80), -(30 + at.Y * (MapH - 60)));

    /// <summary>
    /// The button that had the focus disappears with the modal, so the selection is moved to Fly
    /// for keyboard and pad users.
    /// </summary>
    private void CloseFirstRun()
    {
        _firstRun.SetActive(false);
        EventSystem.current.SetSelectedGameObject(_fly.gameObject);
    }

    /// <summary>
    /// While the explanation is open, back closes only that and returns true as handled; otherwise
    /// false leaves back to the usual handling.
    /// </summary>
    protected override bool HandleBack()
    {
        if (!_firstRun.activeSelf) return false;
        CloseFirstRun();
        return true;
    }

    protected override void OnOpened()
    {
        var first = MainSettingsManager.GameSettings?.firstRunInfo;
        if (first != null && first.IsFirstMapLoad)
        {
            // Cleared as soon as the explanation is shown, not when it is closed, so a later
            // opening does not show it again.
            first.IsFirstMapLoad = false;
            _firstRun.SetActive(true);
        }
        var s = Settings.GameLoadParams.Settings.StoryMode;
        // The tutorial's checkpoints -1 and 0 both become week 1, which keeps the c - 1 indexing
        // below in range.
        int c = Math.Clamp(s.num, 1, 21);
        Week = c;
        var weeks = Content.GameContent.Current.Map.Weeks;
        var lang = Localization.CurrentLanguage;
        _week.text = F("map.week", c);
        _place.text = weeks[c - 1].Place.In(lang);
        _variant.text = Tr(s.CompanyMode switch
        {
            CompanyMode.Tutorial => "map.variant.tutorial",
            CompanyMode.Hardmode => "map.variant.hard",
            CompanyMode.LevelSelection => "map.variant.levels",
            _ => "map.variant.base",
        });
        for (int i = 0; i < _news.Length; i++)
        {
            var n = weeks[c - 1].News;
            // A week may have fewer than three news items. The spare lines are set to empty so
            // that text from an earlier opening does not remain.
            _news[i].text = i < n.Length ? "— " + n[i].In(lang) : "";
        }
        // Flown weeks brass, this week orange and larger, the weeks ahead quiet.
        // During the tutorial the week ahead is the first one: it is lit as this week too.
        int reached = c;
        for (int i = 0; i < 21; i++)
        {
            var m = _markers[i];
            m.color = i + 1 == reached ? GameTheme.Orange : i + 1 < reached ? GameTheme.Brass : GameTheme.CreamDim.WithAlpha(0.7f);
            m.rectTransform.sizeDelta = i + 1 == reached ? new Vector2(56, 56) : new Vector2(32, 32);
            // A leg is brass once the week at its far end is reached. In week 5, legs 0 to 3 are
            // brass, and the last of them leads up to the orange marker.
            if (i < 20) _legs[i].color = i + 2 <= reached ? GameTheme.Brass : GameTheme.Faint;
        }
    }

    /// <summary>
    /// Yields the panel's two appearances one after the other. The modal is switched as the caller
    /// steps through, so each layout must be examined before asking for the next, and the loop must
    /// run to its end for the modal to be hidden again.
    /// </summary>
    public override IEnumerable<PanelLayout> LayoutStates()
    {
        yield return Layouts[0];
        _firstRun.SetActive(true);
        yield return Layouts[1];
        _firstRun.SetActive(false);
    }
}
