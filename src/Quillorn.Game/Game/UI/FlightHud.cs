using Frame;
using Game.Controllers;
using Game.UI.Controls;
using Game.UI.Desktop;
using Game.UI.EndPanels;
using Game.UI.Pause;
using Quillorn.Engine.UI;

namespace Game.UI;

/// <summary>
/// The flight HUD canvas: instruments across the top (speed, height and fuel dials on the left,
/// ammunition and bombs on the right, pause and kill score in the middle), the controls along the
/// bottom (stick and the flaps / gear / brake buttons on the left, boost, fire, bomb and the
/// throttle dial on the right), floating texts in the middle and the pause menu over everything.
/// Built in canvas units on a 1920×1080 reference, anchored to the corners, so it fits any 16:9
/// window and keeps its corners on wider or taller ones. Cream on deep navy, signal orange accents.
///
/// The HUD view copies <see cref="UIController"/>'s state into the widgets each frame, touching a
/// text only when its value changed.
/// </summary>
public sealed class FlightHud : Behaviour
{
    // ---- palette -------------------------------------------------------------------------
    public static readonly Color Navy = Color.FromHex("#0E1A33E0");
    public static readonly Color NavyDeep = Color.FromHex("#08112AF0");
    public static readonly Color Cream = Color.FromHex("#F3E9D2");
    public static readonly Color CreamDim = Color.FromHex("#F3E9D260");
    public static readonly Color Orange = Color.FromHex("#FF7A1A");

    public const float ReferenceWidth = 1920f;
    public const float ReferenceHeight = 1080f;

    public Canvas Canvas { get; private set; } = null!;
    public InputControl Controls { get; private set; } = null!;
    public UIController Hud { get; private set; } = null!;
    public RadialSlider Throttle { get; private set; } = null!;
    public DesktopFlightInput Desktop { get; private set; } = null!;
    public BtnPressTextManager ButtonTexts { get; private set; } = null!;
    public DamageTextManager DamageTexts { get; private set; } = null!;
    public PauseMenu PauseMenu { get; private set; } = null!;
    public GameObject PauseButton { get; private set; } = null!;
    public DifficultyToggle Difficulty { get; private set; } = null!;
    public PanelsControl Panels { get; private set; } = null!;
    public Animator KillScoreAnimator { get; private set; } = null!;

    /// <summary>The always-visible widgets by name (what must not overlap).</summary>
    public IReadOnlyList<(string Name, RectTransform Rect)> Widgets => _widgets;

    /// <summary>The pause menu's parts by name (title, binding columns, difficulty, buttons) and its panel.</summary>
    public IReadOnlyList<(string Name, RectTransform Rect)> PauseWidgets => _pauseWidgets;
    public RectTransform PausePanel { get; private set; } = null!;

    /// <summary>The pointer areas of the controls, by name ("stick", "throttle", "flaps", …).</summary>
    public IReadOnlyDictionary<string, PointerArea> Areas => _areas;

    /// <summary>What the pause menu's to-menu button does; the scene sets it. By default: back to the menu scene.</summary>
    public Action? onBackToMenu;

    private readonly List<(string, RectTransform)> _widgets = new();
    private readonly List<(string, RectTransform)> _pauseWidgets = new();
    private readonly Dictionary<string, PointerArea> _areas = new();
    private Text _speedText = null!, _heightText = null!, _bombsText = null!;
    private Image _speedFill = null!;
    private readonly List<(FireInfo Info, Text Type, Text Ammo)> _ammo = new();
    private readonly List<int> _ammoRevisions = new();
    private int _revision = -1;

    /// <summary>
    /// Builds the whole HUD canvas with its <see cref="InputControl"/>, <see cref="UIController"/>,
    /// throttle dial, desktop input, text managers and pause menu, under <paramref name="parent"/>
    /// (or as a root object). The flight scene calls this once.
    /// </summary>
    public static FlightHud Build(Transform? parent = null, int sortingOrder = 10)
    {
        HudTexts.Register();
        var root = new GameObject("FlightHud", parent);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(ReferenceWidth, ReferenceHeight);
        // Match the height: a wider window spreads the corners apart instead of growing the instruments.
        scaler.matchWidthOrHeight = 1f;
        var hud = root.AddComponent<FlightHud>();
        hud.Canvas = canvas;
        // In flight the arrows, Space and Enter fly the airplane; they must not also move a UI selection.
        EventSystem.current.sendNavigationEvents = false;
        hud.BuildAll(root.transform);
        return hud;
    }

    private void BuildAll(Transform root)
    {
        Hud = gameObject.AddComponent<UIController>();
        Controls = gameObject.AddComponent<InputControl>();
        Desktop = gameObject.AddComponent<DesktopFlightInput>();
        Desktop.onPause = TogglePause;

        BuildSpeedDial(root);
        BuildHeightDial(root);
        BuildFuelGauge(root);
        BuildAmmoPanels(root);
        BuildBombPanel(root);
        BuildPauseButton(root);
        BuildKillScore(root);
        BuildStick(root);
        BuildTapButtons(root);
        var roll = HalfRollButton.Build(root, Controls);
        Widget("roll button", roll.Rect);
        _areas[HalfRollButton.AreaName] = roll.Area;
        BuildBoost(root);
        BuildFire(root);
        BuildBombButton(root);
        BuildThrottle(root);
        BuildTextManagers(root);
        BuildPauseMenu(root);
        BuildEndPanels(root);

        Hud.boostEngineInfo.Redraw();
    }

    // ---- widget helpers ------------------------------------------------------------------

    private static RectTransform Node(Component parent, string name, Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 size)
    {
        var go = new GameObject(name, parent.transform);
        var rt = go.GetRectTransform();
        rt.Place(anchor, pivot, offset, size);
        return rt;
    }

    private static RectTransform Centred(Component parent, string name, Vector2 offset, Vector2 size)
        => Node(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), offset, size);

    private static Image Img(RectTransform rt, ImageShape shape, Color color, bool raycast = false)
    {
        var img = rt.gameObject.AddComponent<Image>();
        img.shape = shape;
        img.color = color;
        img.raycastTarget = raycast;
        return img;
    }

    private static Text Txt(RectTransform rt, string text, int size, Color color, TextAnchor anchor = TextAnchor.MiddleCenter, bool bold = false)
    {
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = anchor;
        t.bold = bold;
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        return t;
    }

    private static Text Label(Component parent, string name, string text, Vector2 offset, Vector2 size, int fontSize, Color color, bool bold = false, TextAnchor anchor = TextAnchor.MiddleCenter)
        => Txt(Centred(parent, name, offset, size), text, fontSize, color, anchor, bold);

    /// <summary>A round instrument face: navy disc, cream rim, tick marks from <paramref name="fromDeg"/> to <paramref name="toDeg"/>.</summary>
    private static RectTransform DialFace(RectTransform rt, float fromDeg, float toDeg, int ticks, bool raycast = false)
    {
        var face = Img(rt, ImageShape.Circle, Navy, raycast);
        face.outlineWidth = 3f;
        face.outlineColor = Cream;
        float r = rt.rect.width * 0.5f;
        for (int i = 0; i < ticks; i++)
        {
            float a = ticks == 1 ? fromDeg : fromDeg + (toDeg - fromDeg) * i / (ticks - 1);
            var pivot = Centred(rt, $"tick {i}", Vector2.Zero, Vector2.Zero);
            pivot.localRotation = a;
            bool major = i % 2 == 0;
            float len = major ? 16f : 9f;
            var tick = Node(pivot, "mark", new Vector2(0.5f, 0.5f), new Vector2(1f, 0.5f), new Vector2(r - 8f, 0), new Vector2(len, major ? 4f : 3f));
            Img(tick, ImageShape.Rectangle, major ? Cream : CreamDim);
        }
        return rt;
    }

    /// <summary>A needle pointing along +x from the dial's centre; rotate the returned pivot to aim it.</summary>
    private static Transform Needle(RectTransform dial, float length, Color color, float baseDeg = 0f)
    {
        var pivot = Centred(dial, "needle", Vector2.Zero, Vector2.Zero);
        var holder = Centred(pivot, "needle art", Vector2.Zero, Vector2.Zero);
        holder.localRotation = baseDeg;
        var art = Node(holder, "blade", new Vector2(0.5f, 0.5f), new Vector2(0.1f, 0.5f), Vector2.Zero, new Vector2(length, 10f));
        var img = Img(art, ImageShape.Polygon, color);
        img.points = new[] { new Vector2(0, 0.15f), new Vector2(1, 0.5f), new Vector2(0, 0.85f) };
        var hub = Centred(dial, "hub", Vector2.Zero, new Vector2(16, 16));
        Img(hub, ImageShape.Circle, color);
        return pivot.transform;
    }

    private void Widget(string name, RectTransform rt) => _widgets.Add((name, rt));

    private void PauseWidget(string name, Text text) => _pauseWidgets.Add((name, text.rectTransform));

    private PointerArea Area(string name, RectTransform rt)
    {
        var a = rt.gameObject.AddComponent<PointerArea>();
        _areas[name] = a;
        return a;
    }

    // ---- instruments ---------------------------------------------------------------------

    private static readonly Vector2 TopLeft = new(0, 1), TopRight = new(1, 1), TopCentre = new(0.5f, 1);
    private static readonly Vector2 BottomLeft = new(0, 0), BottomRight = new(1, 0);

    private void BuildSpeedDial(Transform root)
    {
        var rt = Node(root, "Speed", TopLeft, TopLeft, new Vector2(24, -24), new Vector2(200, 200));
        DialFace(rt, 210f, -30f, 9);
        var track = Centred(rt, "speed track", Vector2.Zero, new Vector2(168, 168));
        var trackImg = Img(track, ImageShape.Ring, CreamDim);
        trackImg.ringThickness = 10f;
        var fill = Centred(rt, "speed line", Vector2.Zero, new Vector2(168, 168));
        _speedFill = Img(fill, ImageShape.Ring, Orange);
        _speedFill.ringThickness = 10f;
        _speedFill.type = Image.Type.Filled;
        _speedFill.fillMethod = Image.FillMethod.Radial360;
        _speedFill.fillOrigin = (int)Image.Origin360.Bottom;
        _speedFill.fillClockwise = true;
        Label(rt, "speed caption", "SPEED", new Vector2(0, 38), new Vector2(150, 24), 18, CreamDim, bold: true);
        _speedText = Label(rt, "speed value", " 0", new Vector2(0, -2), new Vector2(160, 50), 46, Cream, bold: true);
        Label(rt, "speed unit", "km/h", new Vector2(0, -42), new Vector2(120, 24), 20, Orange);
        Widget("speed dial", rt);
    }

    private void BuildHeightDial(Transform root)
    {
        var rt = Node(root, "Height", TopLeft, TopLeft, new Vector2(244, -24), new Vector2(200, 200));
        DialFace(rt, GaugeMath.HeightNeedleStart, GaugeMath.HeightNeedleStart + GaugeMath.HeightNeedleSpan, 7);
        // Three zones in world units; the read-out shows metres (× 11).
        var zones = new (float Ledge, Vector2 Ref, string Name)[]
        {
            (50f, new Vector2(0f, 50f), "0 - 550 m"),
            (200f, new Vector2(50f, 200f), "550 - 2200 m"),
            (float.MaxValue, new Vector2(200f, 600f), "2200 - 6600 m"),
        };
        var infos = new HeightIndicatorInfo[zones.Length];
        var needle = Needle(rt, 78f, Orange);
        for (int i = 0; i < zones.Length; i++)
        {
            var face = Centred(rt, $"zone {i}", new Vector2(0, 0), new Vector2(180, 180));
            Label(face, "zone name", zones[i].Name, new Vector2(-8, -66), new Vector2(170, 22), 16, Orange);
            face.gameObject.SetActive(i == 0);
            infos[i] = new HeightIndicatorInfo { ledge = zones[i].Ledge, cursorZposition = zones[i].Ref, _cursor = needle, _var = face.gameObject };
        }
        Hud.heightIndicatorInfoes = infos;
        Label(rt, "height caption", "ALT", new Vector2(-44, 38), new Vector2(80, 24), 18, CreamDim, bold: true);
        _heightText = Label(rt, "height value", " 0", new Vector2(-6, -30), new Vector2(150, 44), 38, Cream, bold: true);
        Widget("height dial", rt);
    }

    private void BuildFuelGauge(Transform root)
    {
        var rt = Node(root, "Fuel", TopLeft, TopLeft, new Vector2(464, -24), new Vector2(150, 150));
        // Needle art points up; +60° is empty (left), −60° full (right).
        DialFace(rt, 150f, 30f, 5);
        var needle = Needle(rt, 56f, Orange, 90f);
        Label(rt, "fuel E", "E", new Vector2(-46, 8), new Vector2(30, 26), 22, Cream, bold: true);
        Label(rt, "fuel F", "F", new Vector2(46, 8), new Vector2(30, 26), 22, Cream, bold: true);
        Label(rt, "fuel caption", "FUEL", new Vector2(0, -40), new Vector2(100, 24), 18, CreamDim, bold: true);
        Hud.fuelInfo = new FuelIndicatorInfo { t_onStartPositionise = 1.5f, clamps = new Vector2(60f, -60f), _cursor = needle };
        Widget("fuel gauge", rt);
    }

    private void BuildAmmoPanels(Transform root)
    {
        var infos = new FireInfo[4];
        for (int i = 0; i < infos.Length; i++)
        {
            var rt = Node(root, $"Ammo {i}", TopRight, TopRight, new Vector2(-24, -24 - i * 54), new Vector2(330, 46));
            var bg = Img(rt, ImageShape.RoundedRect, Navy);
            bg.cornerRadius = 10f;
            bg.outlineWidth = 2f;
            bg.outlineColor = CreamDim;
            var type = Txt(Node(rt, "type", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(200, 40)), "", 24, Cream, TextAnchor.MiddleLeft, true);
            var ammo = Txt(Node(rt, "ammount", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(100, 40)), "", 26, Orange, TextAnchor.MiddleRight, true);
            infos[i] = new FireInfo { parent = rt.gameObject };
            // Panels wait for their guns; until then they stay hidden.
            rt.gameObject.SetActive(false);
            _ammo.Add((infos[i], type, ammo));
            _ammoRevisions.Add(-1);
            Widget($"ammo {i}", rt);
        }
        Hud.fireInfos = infos;
    }

    private void BuildBombPanel(Transform root)
    {
        var rt = Node(root, "Bombs", TopRight, TopRight, new Vector2(-24, -250), new Vector2(200, 64));
        var bg = Img(rt, ImageShape.RoundedRect, Navy);
        bg.cornerRadius = 12f;
        bg.outlineWidth = 2f;
        bg.outlineColor = CreamDim;
        var icons = new GameObject[3];
        for (int i = 0; i < icons.Length; i++)
        {
            var icon = Node(rt, $"bomb type {i}", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(70, 34));
            var body = Img(icon, ImageShape.RoundedRect, i == 2 ? Cream : Orange);
            body.cornerRadius = 16f;
            if (i > 0) { body.outlineWidth = 3f; body.outlineColor = i == 2 ? Orange : Cream; }
            var fin = Node(icon, "fin", new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(4, 0), new Vector2(12, 30));
            Img(fin, ImageShape.Rectangle, Cream);
            icon.gameObject.SetActive(i == 0);
            icons[i] = icon.gameObject;
        }
        Hud.bombsTypes = icons;
        _bombsText = Txt(Node(rt, "count", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(90, 44)), "0 x", 30, Cream, TextAnchor.MiddleRight, true);
        Widget("bombs", rt);
    }

    private void BuildPauseButton(Transform root)
    {
        var rt = Node(root, "Pause button", TopCentre, TopCentre, new Vector2(0, -20), new Vector2(72, 72));
        var face = Img(rt, ImageShape.Circle, Navy, raycast: true);
        face.outlineWidth = 3f;
        face.outlineColor = Cream;
        for (int i = 0; i < 2; i++) Img(Centred(rt, $"bar {i}", new Vector2(i == 0 ? -10 : 10, 0), new Vector2(9, 30)), ImageShape.Rectangle, Cream);
        Area("pause", rt).onClick.AddListener(TogglePause);
        PauseButton = rt.gameObject;
        Widget("pause button", rt);
    }

    private void BuildKillScore(Transform root)
    {
        var rt = Node(root, "Kill score", TopCentre, TopCentre, new Vector2(0, -96), new Vector2(360, 80));
        var text = Txt(rt, "", 60, Orange, TextAnchor.MiddleCenter, true);
        // "Restart" replays a short swell from 1.25× back to normal size, also behind the pause menu.
        var anim = rt.gameObject.AddComponent<Animator>();
        anim.unscaledTime = true;
        anim.AddState("Idle", 1f, loop: true, onEnter: static a => a.transform.localScale = Vector2.One);
        var pop = anim.AddState("Pop", KillScorePopSeconds);
        pop.onUpdate = static (a, t) =>
        {
            float k = 1f + 0.25f * (1f - t);
            a.transform.localScale = new Vector2(k, k);
        };
        anim.AddTransition("Idle", "Pop").When(UIController.KillScoreRestartTrigger, AnimatorConditionMode.If);
        anim.AddTransition("Pop", "Pop").When(UIController.KillScoreRestartTrigger, AnimatorConditionMode.If);
        anim.AddTransition("Pop", "Idle").WithExitTime(1f);
        KillScoreAnimator = anim;
        rt.gameObject.SetActive(false);
        Hud.killScore = rt.gameObject;
        Hud.killScore_text = text;
        Hud.killScore_anim = anim;
        Widget("kill score", rt);
    }

    /// <summary>How long the kill-score swell lasts, seconds.</summary>
    public const float KillScorePopSeconds = 0.45f;

    // ---- controls ------------------------------------------------------------------------

    private RectTransform RoundButton(Transform root, string name, Vector2 anchor, Vector2 offset, float size, string label, int fontSize)
    {
        var rt = Node(root, name, anchor, anchor, offset, new Vector2(size, size));
        var face = Img(rt, ImageShape.Circle, Navy, raycast: true);
        face.outlineWidth = 3f;
        face.outlineColor = Cream;
        Label(rt, "label", label, Vector2.Zero, new Vector2(size, fontSize * 1.4f), fontSize, Cream, bold: true);
        return rt;
    }

    private GameObject Lamp(RectTransform button)
    {
        var lamp = Node(button, "on", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -12), new Vector2(22, 22));
        var img = Img(lamp, ImageShape.Circle, Orange);
        img.outlineWidth = 2f;
        img.outlineColor = Cream;
        lamp.gameObject.SetActive(false);
        return lamp.gameObject;
    }

    private void BuildStick(Transform root)
    {
        var rt = Node(root, "Stick", BottomLeft, BottomLeft, new Vector2(60, 60), new Vector2(300, 300));
        var face = Img(rt, ImageShape.Circle, Navy.WithAlpha(0.55f), raycast: true);
        face.outlineWidth = 3f;
        face.outlineColor = Cream;
        Img(Centred(rt, "cross h", Vector2.Zero, new Vector2(250, 2)), ImageShape.Rectangle, CreamDim);
        Img(Centred(rt, "cross v", Vector2.Zero, new Vector2(2, 250)), ImageShape.Rectangle, CreamDim);
        var knob = Centred(rt, "Knob", Vector2.Zero, new Vector2(110, 110));
        var k = Img(knob, ImageShape.Circle, Cream);
        k.outlineWidth = 3f;
        k.outlineColor = Orange;
        Img(Centred(knob, "dot", Vector2.Zero, new Vector2(26, 26)), ImageShape.Circle, Orange);
        var area = Area("stick", rt);
        area.onDown.AddListener(_ => Controls.DirectionPointerDown());
        area.onUp.AddListener(_ => Controls.DirectionPointerUp());
        Controls.stickView = new RectStickView(Canvas, rt, knob);
        Widget("stick", rt);
    }

    private void BuildTapButtons(Transform root)
    {
        var flaps = RoundButton(root, "Flaps", BottomLeft, new Vector2(400, 50), 120, "FLAPS", 24);
        var gear = RoundButton(root, "Gear", BottomLeft, new Vector2(540, 50), 120, "GEAR", 24);
        var brakes = RoundButton(root, "Brakes", BottomLeft, new Vector2(680, 50), 120, "BRAKE", 24);
        Controls.btn_flap_isActive = Lamp(flaps);
        Controls.btn_gear_isActive = Lamp(gear);
        Controls.btn_break_isActive = Lamp(brakes);
        Controls.btn_gear_isActive.SetActive(true); // airplanes start with the gear down
        Area("flaps", flaps).onClick.AddListener(() => Controls.Flaps_StatusChange());
        Area("gear", gear).onClick.AddListener(() => Controls.Gear_StatusChange());
        Area("brakes", brakes).onClick.AddListener(() => Controls.Break_StatusChange());
        Widget("flaps button", flaps);
        Widget("gear button", gear);
        Widget("brakes button", brakes);
    }

    private void BuildBoost(Transform root)
    {
        var rt = Node(root, "Boost", BottomRight, BottomRight, new Vector2(-580, 40), new Vector2(160, 160));
        var info = Hud.boostEngineInfo;
        var touch = Img(rt, ImageShape.Circle, Navy, raycast: true);
        touch.outlineWidth = 3f;
        touch.outlineColor = Cream;
        info.touchImg_startColor = Navy;
        info.touchImg_endColor = Color.FromHex("#B8460EF0");
        var heat = Centred(rt, "heat", Vector2.Zero, new Vector2(144, 144));
        var heatImg = Img(heat, ImageShape.Ring, Color.Red);
        heatImg.ringThickness = 12f;
        heatImg.type = Image.Type.Filled;
        heatImg.fillMethod = Image.FillMethod.Radial360;
        heatImg.fillOrigin = (int)Image.Origin360.Bottom;
        Label(rt, "label", "BOOST", new Vector2(0, 0), new Vector2(150, 34), 26, Cream, bold: true);
        info.btn = rt.gameObject;
        info.redraw = b =>
        {
            heatImg.fillAmount = b.BarFill;
            heatImg.color = b.BarColor;
            touch.color = b.TouchColor;
        };
        var area = Area("boost", rt);
        area.onDown.AddListener(_ => Controls.BoostEngine_PointerDown());
        area.onUp.AddListener(_ => Controls.BoostEngine_PointerUp());
        Widget("boost button", rt);
    }

    private void BuildFire(Transform root)
    {
        var rt = RoundButton(root, "Fire", BottomRight, new Vector2(-360, 40), 180, "FIRE", 34);
        var ring = Centred(rt, "ring", Vector2.Zero, new Vector2(150, 150));
        Img(ring, ImageShape.Ring, Orange).ringThickness = 5f;
        var area = Area("fire", rt);
        area.onDown.AddListener(_ => Controls.FirePointerDown());
        area.onUp.AddListener(_ => Controls.FirePointerUp());
        Widget("fire button", rt);
    }

    private void BuildBombButton(Transform root)
    {
        var rt = RoundButton(root, "Bomb", BottomRight, new Vector2(-385, 250), 130, "BOMB", 26);
        Area("bomb", rt).onClick.AddListener(() => Controls.Bomb_Click());
        Widget("bomb button", rt);
    }

    private void BuildThrottle(Transform root)
    {
        var rt = Node(root, "Throttle", BottomRight, BottomRight, new Vector2(-40, 40), new Vector2(280, 280));
        // The pointer's art points left: a turn fraction t shows at rotation −360 t.
        DialFace(rt, -360f * RadialSlider.IdleTurn + 180f, -360f * RadialSlider.FullThrottleTurn + 180f, 7, raycast: true);
        var arcRt = Centred(rt, "power arc", Vector2.Zero, new Vector2(250, 250));
        var arc = Img(arcRt, ImageShape.Ring, Color.Green);
        arc.ringThickness = 10f;
        arc.type = Image.Type.Filled;
        arc.fillMethod = Image.FillMethod.Radial360;
        arc.fillOrigin = (int)Image.Origin360.Bottom;
        arc.fillClockwise = false;
        var pointer = Needle(rt, 112f, Orange, 180f);
        Label(rt, "idle", "IDLE", new Vector2(-12, -100), new Vector2(70, 24), 18, CreamDim, bold: true);
        Label(rt, "max", "MAX", new Vector2(70, 10), new Vector2(60, 24), 18, CreamDim, bold: true);
        Label(rt, "caption", "THROTTLE", new Vector2(-52, 52), new Vector2(130, 24), 18, CreamDim, bold: true);
        var slot = Centred(rt, "lever slot", new Vector2(-40, -50), new Vector2(52, 10));
        Img(slot, ImageShape.Rectangle, CreamDim);
        var lever = Centred(slot, "lever", Vector2.Zero, new Vector2(10, 22));
        Img(lever, ImageShape.Rectangle, Orange);

        Throttle = rt.gameObject.AddComponent<RadialSlider>();
        Throttle.RotateMoveMe = pointer;
        Throttle.Ruchka = lever.transform;
        Throttle.drawArc = (fill, colour) => { arc.fillAmount = fill; arc.color = colour; };
        Throttle.screenPosition = () => rt.GetScreenRect().center;
        Throttle.DialStep();
        Throttle.screenToLocal = p =>
        {
            var r = rt.GetScreenRect();
            float s = r.width > 0 ? rt.rect.width / r.width : 1f;
            return (p - r.center) * s;
        };
        var area = Area("throttle", rt);
        area.onDown.AddListener(_ => Throttle.OnPointerDown(EngineRuntime.Current.Input.touches));
        area.onUp.AddListener(_ => Throttle.OnPointerUp());
        Widget("throttle dial", rt);
    }

    // ---- floating texts and pause --------------------------------------------------------

    /// <summary>Nominal size of one floating text (its slot), canvas units.</summary>
    public static readonly Vector2 FloatingTextSize = new(420, 44);

    private void BuildTextManagers(Transform root)
    {
        var btnRt = Centred(root, "Button texts", Vector2.Zero, Vector2.Zero);
        ButtonTexts = btnRt.gameObject.AddComponent<BtnPressTextManager>();
        ButtonTexts.rect = btnRt.transform;
        ButtonTexts.basePosition = new Vector3(0, 250, 0);
        ButtonTexts.dispersionPositions = new Vector3(220, 50, 0);
        ButtonTexts.standartSize = new Vector3(FloatingTextSize, 0);
        ButtonTexts.posCount = 5;
        ButtonTexts.dictionary = HudTexts.Templates(HudTexts.ButtonIds, Cream);

        var dmgRt = Centred(root, "Damage texts", Vector2.Zero, Vector2.Zero);
        DamageTexts = dmgRt.gameObject.AddComponent<DamageTextManager>();
        DamageTexts.rect = dmgRt.transform;
        DamageTexts.basePosition = new Vector3(0, -20, 0);
        DamageTexts.dispersionPositions = new Vector3(440, 50, 0);
        DamageTexts.standartSize = new Vector3(FloatingTextSize, 0);
        DamageTexts.posCount = 9;
        DamageTexts.dictionary = HudTexts.Templates(HudTexts.DamageIds, Orange);
    }

    private void BuildPauseMenu(Transform root)
    {
        var rt = Centred(root, "Pause menu", Vector2.Zero, PausePanelSize);
        // A dim veil over the whole screen keeps the flight behind quiet and swallows stray clicks.
        var veil = Node(rt, "veil", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(4000, 3000));
        Img(veil, ImageShape.Rectangle, new Color(0.02f, 0.04f, 0.1f, 0.55f), raycast: true);
        var panel = Centred(rt, "panel", Vector2.Zero, PausePanelSize);
        var bg = Img(panel, ImageShape.RoundedRect, NavyDeep.WithAlpha(1f), raycast: true);
        bg.cornerRadius = 24f;
        bg.outlineWidth = 3f;
        bg.outlineColor = Cream;
        PauseWidget("title", Label(rt, "title", "PAUSED", new Vector2(0, 266), new Vector2(600, 70), 56, Cream, bold: true));
        // Three columns: what the control does, its keys, its gamepad button.
        const float whatX = -220f, keysX = 70f, padX = 300f, whatW = 340f, keysW = 230f, padW = 200f;
        var rows = KeyBindings.DisplayRows;
        PauseWidget("keys head", Label(rt, "keys head", "Keyboard", new Vector2(keysX, 215), new Vector2(keysW, 30), 22, Orange, bold: true, anchor: TextAnchor.MiddleLeft));
        PauseWidget("pad head", Label(rt, "pad head", "Gamepad", new Vector2(padX, 215), new Vector2(padW, 30), 22, Orange, bold: true, anchor: TextAnchor.MiddleLeft));
        for (int i = 0; i < rows.Count; i++)
        {
            // Rows close enough for every binding above the difficulty row.
            float y = 182 - i * 29;
            PauseWidget($"what {i}", Label(rt, $"what {i}", rows[i].What, new Vector2(whatX, y), new Vector2(whatW, 28), 22, Cream, anchor: TextAnchor.MiddleLeft));
            PauseWidget($"keys {i}", Label(rt, $"keys {i}", rows[i].Keys, new Vector2(keysX, y), new Vector2(keysW, 28), 22, Cream, bold: true, anchor: TextAnchor.MiddleLeft));
            PauseWidget($"pad {i}", Label(rt, $"pad {i}", rows[i].Pad, new Vector2(padX, y), new Vector2(padW, 28), 22, CreamDim, anchor: TextAnchor.MiddleLeft));
        }
        // The player's difficulty, between the bindings and the buttons.
        var diffRow = Centred(rt, "Difficulty", new Vector2(0, -188), new Vector2(DifficultyRowWidth, 56));
        var toggle = UIFactory.CreateToggle(diffRow.transform, "Easy toggle", Localization.Translate(EasyDifficultyKey));
        toggle.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(DifficultyRowWidth, 56));
        Difficulty = diffRow.gameObject.AddComponent<DifficultyToggle>();
        _pauseWidgets.Add(("difficulty", diffRow));
        var cont = Centred(rt, "Continue", new Vector2(-170, -256), new Vector2(300, 76));
        var contImg = Img(cont, ImageShape.RoundedRect, Orange, raycast: true);
        contImg.cornerRadius = 16f;
        Label(cont, "label", "Continue", Vector2.Zero, new Vector2(280, 40), 32, NavyDeep, bold: true);
        _pauseWidgets.Add(("continue", cont));
        var menu = Centred(rt, "To menu", new Vector2(170, -256), new Vector2(300, 76));
        var menuImg = Img(menu, ImageShape.RoundedRect, Navy, raycast: true);
        menuImg.cornerRadius = 16f;
        menuImg.outlineWidth = 3f;
        menuImg.outlineColor = Cream;
        Label(menu, "label", "To menu", Vector2.Zero, new Vector2(280, 40), 32, Cream, bold: true);
        _pauseWidgets.Add(("to menu", menu));
        PausePanel = panel;

        PauseMenu = rt.gameObject.AddComponent<PauseMenu>();
        PauseMenu.continueButton = cont.gameObject;
        PauseMenu.toMenuButton = menu.gameObject;
        Area("continue", cont).onClick.AddListener(() => PauseMenu.OnContinueClicked());
        Area("to menu", menu).onClick.AddListener(() => PauseMenu.OnToMenuClicked());
        PauseMenu.Initialize(() => SetPaused(false), BackToMenu);
        rt.gameObject.SetActive(false);
    }

    public const float DifficultyRowWidth = 520f;

    /// <summary>Narrow enough to clear the bomb button and tall enough for every binding row.</summary>
    public static readonly Vector2 PausePanelSize = new(880, 640);
    public const string EasyDifficultyKey = "DifficultyEasy";

    public bool IsPaused => PauseMenu != null && PauseMenu.IsShown;

    /// <summary>True once the flight has ended and its end panel is open.</summary>
    public bool IsEnded => Panels != null && Panels.OpenedPanel != null;

    // Once the end panel is open the flight is over: there is nothing left to pause.
    public void TogglePause()
    {
        if (IsEnded && !IsPaused) return;
        SetPaused(!IsPaused);
    }

    /// <summary>Pauses (clock stopped, menu shown, pause button hidden) or resumes.</summary>
    public void SetPaused(bool value)
    {
        var sc = SceneController.Instance;
        if (sc != null)
        {
            sc.pauseMenuPanel ??= PauseMenu;
            sc.pauseMenuButton ??= PauseButton;
            sc.PauseGame(value);
            return;
        }
        if (value) Debug.Log("PAUSE!!!!");
        SceneController.PausedGame = value;
        PauseMenu.SetActive(value);
        PauseButton.SetActive(!value);
    }

    private void BackToMenu()
    {
        SceneController.PausedGame = false;
        if (onBackToMenu != null) { onBackToMenu(); return; }
        var scenes = EngineRuntime.Current.Scenes;
        if (scenes.HasScene(0)) scenes.LoadSceneAsync(0);
    }

    // ---- end of the flight ---------------------------------------------------------------

    /// <summary>The end types a flight in this scene can end with (air defence has a scene of its own).</summary>
    public static readonly GameEndPanel.GameEndType[] FlightEndTypes =
    {
        GameEndPanel.GameEndType.TutorialLose, GameEndPanel.GameEndType.TutorialWin, GameEndPanel.GameEndType.Company,
        GameEndPanel.GameEndType.Constructor, GameEndPanel.GameEndType.AirFight, GameEndPanel.GameEndType.Free,
        GameEndPanel.GameEndType.CompanyCompleted,
    };

    public static readonly Vector2 EndPanelSize = new(900, 320);

    private void BuildEndPanels(Transform root)
    {
        var panels = new GameEndPanel[FlightEndTypes.Length];
        for (int i = 0; i < panels.Length; i++) panels[i] = BuildEndPanel(root, FlightEndTypes[i]);
        Panels = gameObject.AddComponent<PanelsControl>();
        Panels.endPanels = panels;
        Panels.onPanelOpened += _ =>
        {
            // The flight is over: the pause button and a pause menu left open go away.
            if (IsPaused) PauseMenu.SetActive(false);
            PauseButton.SetActive(false);
        };
    }

    private GameEndPanel BuildEndPanel(Transform root, GameEndPanel.GameEndType type)
    {
        var rt = Centred(root, $"End panel {type}", Vector2.Zero, EndPanelSize);
        var veil = Node(rt, "veil", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(4000, 3000));
        Img(veil, ImageShape.Rectangle, new Color(0.02f, 0.04f, 0.1f, 0.55f), raycast: true);
        var panel = Centred(rt, "panel", Vector2.Zero, EndPanelSize);
        var bg = Img(panel, ImageShape.RoundedRect, NavyDeep.WithAlpha(1f), raycast: true);
        bg.cornerRadius = 24f;
        bg.outlineWidth = 3f;
        bg.outlineColor = Orange;
        var title = Label(rt, "title", "", new Vector2(0, 62), new Vector2(820, 80), 60, Cream, bold: true);
        bool replay = type == GameEndPanel.GameEndType.TutorialLose;
        bool campaign = type is GameEndPanel.GameEndType.Company or GameEndPanel.GameEndType.CompanyCompleted;
        // The campaign's panel also says what the flight earned, and can restart a lost level.
        var summary = campaign ? Label(rt, "summary", "", new Vector2(0, 4), new Vector2(820, 40), 30, CreamDim) : null;
        Button? restart = null;
        if (campaign)
        {
            var rRt = Centred(rt, "Restart", new Vector2(-210, -100), new Vector2(380, 86));
            var rImg = Img(rRt, ImageShape.RoundedRect, Navy, raycast: true);
            rImg.cornerRadius = 16f;
            rImg.outlineWidth = 3f;
            rImg.outlineColor = Cream;
            Label(rRt, "label", Localization.Translate("end.restart"), Vector2.Zero, new Vector2(360, 44), 34, Cream, bold: true);
            restart = rRt.gameObject.AddComponent<Button>();
            restart.targetGraphic = rImg;
        }
        var btnRt = Centred(rt, "Leave", new Vector2(campaign ? 210 : 0, campaign ? -100 : -72), new Vector2(380, 86));
        var btnImg = Img(btnRt, ImageShape.RoundedRect, Orange, raycast: true);
        btnImg.cornerRadius = 16f;
        Label(btnRt, "label", Localization.Translate(replay ? "EndReplay" : "EndBackToMenu"), Vector2.Zero, new Vector2(360, 44), 34, NavyDeep, bold: true);
        var button = btnRt.gameObject.AddComponent<Button>();
        button.targetGraphic = btnImg;

        GameEndPanel p = type switch
        {
            GameEndPanel.GameEndType.Company or GameEndPanel.GameEndType.CompanyCompleted => rt.gameObject.AddComponent<CompanyEndPanel>(),
            GameEndPanel.GameEndType.TutorialWin => rt.gameObject.AddComponent<TutorialWinEndPanel>(),
            _ => rt.gameObject.AddComponent<GameEndPanel>(),
        };
        if (p is CompanyEndPanel cp)
        {
            cp.summaryText = summary;
            cp.restartButton = restart;
        }
        p.type = type;
        p.titleText = title;
        p.btnRerun = button;
        p.loadScene = LeaveFlight;
        rt.gameObject.SetActive(false);
        return p;
    }

    /// <summary>The end panels' way out: the menu through the scene's own exit, or the flight scene again.</summary>
    private void LeaveFlight(SceneLoader.SceneOrder order, Action? beforeLoad)
    {
        beforeLoad?.Invoke();
        if (order == SceneLoader.SceneOrder.Menu) { BackToMenu(); return; }
        SceneController.PausedGame = false;
        Time.timeScale = 1f;
        var scenes = EngineRuntime.Current.Scenes;
        if (scenes.HasScene((int)order)) scenes.LoadSceneAsync((int)order);
    }

    // ---- the view ------------------------------------------------------------------------

    protected override void LateUpdate() => Sync();

    /// <summary>Copies the HUD state into the widgets; texts only when they changed.</summary>
    public void Sync()
    {
        var ui = Hud;
        if (ui == null) return;
        _speedFill.fillAmount = ui.SpeedDialFill;
        _speedFill.color = Color.Lerp(Cream, Orange, ui.SpeedDialColor.r);
        if (ui.Revision != _revision)
        {
            _revision = ui.Revision;
            _speedText.SetText(ui.SpeedChars);
            _heightText.SetText(ui.HeightChars);
            _bombsText.text = ui.BombsCountText;
        }
        for (int i = 0; i < _ammo.Count; i++)
        {
            var (info, type, ammo) = _ammo[i];
            if (info.Revision == _ammoRevisions[i] && type.text.Length > 0) continue;
            _ammoRevisions[i] = info.Revision;
            type.text = info.typeText;
            ammo.text = info.ammountText;
        }
    }
}
