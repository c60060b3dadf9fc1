/*
 * Builds the bottom controls once and wires them up; after that they work through callbacks, with
 * no per-frame step here. Build makes a left and a right stack, and each private builder adds one
 * widget or group to its stack before that stack is laid out. A builder links its widget in up to
 * three ways: the pointer area calls InputControl or the throttle slider, the parts that change on
 * screen are handed to whoever drives them, and the widget is registered in HudParts under a name.
 * Throttle and Clusters hold nothing useful until Build has run.
 */
using Game.UI.Controls;
using Game.UI.Kit;
using Quillorn.Engine.UI;
using static Game.UI.Kit.UiKit;

namespace Game.UI.Hud;

/// <summary>
/// The flight controls along the bottom of the HUD: the stick and the flaps / gear / brake buttons
/// on the left; boost, fire with the bomb button above it, and the throttle dial on the right.
/// Each widget's pointer area drives <see cref="InputControl"/>.
/// </summary>
public sealed class HudControls
{
    private readonly Canvas _canvas;
    private readonly InputControl _controls;
    private readonly UIController _hud;
    private readonly HudParts _parts;

    public RadialSlider Throttle { get; private set; } = null!;

    public HudControls(Canvas canvas, InputControl controls, UIController hud, HudParts parts)
    {
        _canvas = canvas;
        _controls = controls;
        _hud = hud;
        _parts = parts;
    }

    /// <summary>The two clusters of on-screen controls (the desktop may hide them).</summary>
    public GameObject[] Clusters { get; private set; } = [];

    public void Build(Transform root)
    {
        var left = HudParts.Stack(root, "Left controls", TextAnchor.LowerLeft, AnchoredStackLayout.Direction.Horizontal, new Padding(60, 0, 0, 50), 20);
        BuildStick(left);
        BuildTapButtons(left);
        left.Layout();

        var right = HudParts.Stack(root, "Right controls", TextAnchor.LowerRight, AnchoredStackLayout.Direction.Horizontal, new Padding(0, 40, 0, 40), 40);
        BuildThrottle(right);
        // Starts at zero size because the column layout fits itself to its buttons. Buttons stack
        // in the order they are added, so the bomb button has to be built before fire to end up
        // above it.
        var weapons = Box(right, "Weapons", Vector2.Zero);
        var column = weapons.gameObject.AddComponent<ColumnLayout>();
        column.spacing = 30;
        column.fitToContent = true;
        column.childAlignment = TextAnchor.LowerCenter;
        BuildBombButton(weapons);
        BuildFire(weapons);
        BuildBoost(right);
        right.Layout();
        // These are the stack roots, so switching one off hides its whole side, with the lamps,
        // rings and pointer areas beneath it.
        Clusters = [left.gameObject, right.gameObject];
    }

    /// <summary>
    /// The stick is a hold area: InputControl is told of both press and release. It also receives a
    /// view made of the canvas, the base and the knob, through which it can reach the stick's
    /// on-screen parts.
    /// </summary>
    private void BuildStick(Component parent)
    {
        var rt = Box(parent, "Stick", new Vector2(300, 300));
        var knob = StickFace(rt);
        _parts.HoldArea("stick", rt, _controls.DirectionPointerDown, _controls.DirectionPointerUp);
        _controls.stickView = new RectStickView(_canvas, rt, knob);
        _parts.Widget("stick", rt);
    }

    private void BuildTapButtons(Component parent)
    {
        // The half-roll button sits above the flaps, clear of the stick.
        var flapsColumn = Box(parent, "Flaps column", Vector2.Zero);
        var column = flapsColumn.gameObject.AddComponent<ColumnLayout>();
        column.spacing = 20;
        column.fitToContent = true;
        column.childAlignment = TextAnchor.LowerCenter;
        var roll = HalfRollButton.Build(flapsColumn, _controls);
        // HalfRollButton creates its own pointer area, so that area is entered in the table
        // directly instead of being made by Area as for the other buttons.
        _parts.Areas[HalfRollButton.AreaName] = roll.Area;
        _parts.Widget("roll button", roll.Rect);
        var flaps = RoundButton(flapsColumn, "Flaps", 120, "hud.flaps", 24);
        var gear = RoundButton(parent, "Gear", 120, "hud.gear", 24);
        var brakes = RoundButton(parent, "Brakes", 120, "hud.brakes", 24);
        // The lamps are handed to InputControl, and after the start states set below nothing in
        // this class switches them. The flaps lamp is left as Lamp made it.
        _controls.btn_flap_isActive = Lamp(flaps);
        _controls.btn_gear_isActive = Lamp(gear);
        _controls.btn_break_isActive = Lamp(brakes);
        // Airplanes start with the gear down and the wheel brakes on; the lamps say so from the first frame.
        _controls.btn_gear_isActive.SetActive(true);
        _controls.btn_break_isActive.SetActive(true);
        _parts.Area("flaps", flaps).onClick.AddListener(() => _controls.Flaps_StatusChange());
        _parts.Area("gear", gear).onClick.AddListener(() => _controls.Gear_StatusChange());
        _parts.Area("brakes", brakes).onClick.AddListener(() => _controls.Break_StatusChange());
        _parts.Widget("flaps button", flaps);
        _parts.Widget("gear button", gear);
        _parts.Widget("brakes button", brakes);
    }

    private void BuildBoost(Component parent)
    {
        var rt = Box(parent, "Boost", new Vector2(160, 160));
        // The info object must already exist on the UIController: it is filled in here, not
        // replaced, unlike the fuel and height infos of the instruments.
        var info = _hud.boostEngineInfo;
        var touch = Img(rt, ImageShape.Circle, GameTheme.Glass, raycast: true);
        touch.outlineWidth = 3f;
        touch.outlineColor = GameTheme.Cream;
        // The start colour equals the colour the button face is created with, so the face does not
        // jump when the first redraw comes at rest.
        info.touchImg_startColor = GameTheme.Glass;
        info.touchImg_endColor = GameTheme.OrangeDeep.WithAlpha(0.94f);
        var heat = Centred(rt, "heat", Vector2.Zero, new Vector2(144, 144));
        var heatImg = FilledRing(heat, Color.Red, 12f, clockwise: true);
        Label(rt, "label", "hud.boost", Vector2.Zero, new Vector2(136, 34), 26, GameTheme.Cream, bold: true);
        info.btn = rt.gameObject;
        // The heat ring and the face change only when this callback runs. It copies the fill and
        // both colours from the info it is given, so changed boost state stays invisible until
        // redraw is called.
        info.redraw = b =>
        {
            heatImg.fillAmount = b.BarFill;
            heatImg.color = b.BarColor;
            touch.color = b.TouchColor;
        };
        _parts.HoldArea("boost", rt, _controls.BoostEngine_PointerDown, _controls.BoostEngine_PointerUp);
        _parts.Widget("boost button", rt);
    }

    /// <summary>
    /// Fire reports press and release separately, so it can be held; the bomb button below reports
    /// only whole clicks, one call to Bomb_Click for each.
    /// </summary>
    private void BuildFire(Component parent)
    {
        var rt = RoundButton(parent, "Fire", 180, "hud.fire", 34);
        var ring = Centred(rt, "ring", Vector2.Zero, new Vector2(150, 150));
        Img(ring, ImageShape.Ring, GameTheme.Orange).ringThickness = 5f;
        _parts.HoldArea("fire", rt, _controls.FirePointerDown, _controls.FirePointerUp);
        _parts.Widget("fire button", rt);
    }

    private void BuildBombButton(Component parent)
    {
        var rt = RoundButton(parent, "Bomb", 130, "hud.bomb", 26);
        _parts.Area("bomb", rt).onClick.AddListener(() => _controls.Bomb_Click());
        _parts.Widget("bomb button", rt);
    }

    /// <summary>
    /// The dial marks and the pointer must agree on angles. A turn of 0.25 rotates the pointer by
    /// −90°, from left to straight up, and the face formula gives −90 + 180 = 90°, also straight
    /// up. Change the pointer's 180° rest direction and the +180 in both face angles together.
    /// </summary>
    private void BuildThrottle(Component parent)
    {
        var rt = Box(parent, "Throttle", new Vector2(280, 280));
        // The pointer's art points left: a turn fraction t shows at rotation −360 t.
        DialFace(rt, -360f * RadialSlider.IdleTurn + 180f, -360f * RadialSlider.FullThrottleTurn + 180f, 7, raycast: true);
        var arcRt = Centred(rt, "power arc", Vector2.Zero, new Vector2(250, 250));
        var arc = FilledRing(arcRt, Color.Green, 10f, clockwise: false);
        var pointer = Needle(rt, 112f, GameTheme.Orange, 180f);
        Label(rt, "idle", "hud.idle", new Vector2(-12, -100), new Vector2(80, 24), GameTheme.CaptionSize, GameTheme.Faint, bold: true);
        Label(rt, "max", "hud.max", new Vector2(70, 10), new Vector2(60, 24), GameTheme.CaptionSize, GameTheme.Faint, bold: true);
        Label(rt, "caption", "hud.throttle", new Vector2(-52, 52), new Vector2(130, 24), GameTheme.CaptionSize, GameTheme.Faint, bold: true);
        var slot = Centred(rt, "lever slot", new Vector2(-40, -50), new Vector2(52, 10));
        Img(slot, ImageShape.Rectangle, GameTheme.Faint);
        var lever = Centred(slot, "lever", Vector2.Zero, new Vector2(10, 22));
        Img(lever, ImageShape.Rectangle, GameTheme.Orange);

        Throttle = rt.gameObject.AddComponent<RadialSlider>();
        Throttle.RotateMoveMe = pointer;
        Throttle.Ruchka = lever.transform;
        Throttle.drawArc = (fill, colour) => { arc.fillAmount = fill; arc.color = colour; };
        // The centre is read from the rect at each call, not stored, so it stays right when the
        // canvas is resized or the dial moves.
        Throttle.screenPosition = () => rt.GetScreenRect().center;
        // The pointer, lever, arc and centre hooks are assigned before this first step. The screen
        // conversion is assigned only after it, so DialStep must not come to need that here.
        Throttle.DialStep();
        // Turns a screen point into an offset from the dial's centre in the dial's own units. If
        // the 280-unit dial covers 560 pixels, the factor is 0.5 and a point 100 pixels right of
        // centre becomes 50. A rect of zero width uses factor 1, which avoids a division by zero.
        // The width sets the scale for both axes, so the dial must be scaled evenly.
        Throttle.screenToLocal = p =>
        {
            var r = rt.GetScreenRect();
            float s = r.width > 0 ? rt.rect.width / r.width : 1f;
            return (p - r.center) * s;
        };
        var area = _parts.Area("throttle", rt);
        // The event's own argument is ignored; the slider gets the input's current touches at the
        // moment of the press.
        area.onDown.AddListener(_ => Throttle.OnPointerDown(EngineRuntime.Current.Input.touches));
        area.onUp.AddListener(_ => Throttle.OnPointerUp());
        _parts.Widget("throttle dial", rt);
    }
}
