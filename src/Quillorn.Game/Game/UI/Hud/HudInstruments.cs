/*
 * Builds the top row of instruments and refreshes it from the UIController. Build creates the
 * widgets and hands some of them back to the controller: height zones and needle, fuel needle,
 * ammunition panels, bomb icons and kill score. The rest stay private here, and Sync fills them:
 * the speed ring, the read-outs, the ammunition texts and the climb mark, which reads the airplane
 * directly. Revision numbers kept from the last copy decide whether texts are written again. Build
 * must run before the first Sync, because the widget fields are null until then.
 */
using Game.UI.Kit;
using Quillorn.Engine.UI;
using static Game.UI.Kit.UiKit;

namespace Game.UI.Hud;

/// <summary>
/// The instruments across the top of the HUD — speed, height and fuel dials on the left, the
/// ammunition and bomb panels on the right, the pause button and the kill score in the middle —
/// and the view that copies <see cref="UIController"/>'s state into them each frame, touching a
/// text only when its value changed.
/// </summary>
public sealed class HudInstruments
{
    /// <summary>How long the kill-score swell lasts, seconds.</summary>
    public const float KillScorePopSeconds = 0.45f;

    private readonly UIController _hud;
    private readonly HudParts _parts;
    private Text _speedText = null!, _heightText = null!, _bombsText = null!;
    private Image _speedFill = null!;
    /// <summary>
    /// Each FireInfo here is the same object the controller holds in fireInfos, so changes made
    /// there are seen by Sync without any further wiring.
    /// </summary>
    private readonly List<(FireInfo Info, Text Type, Text Ammo)> _ammo = new();
    /// <summary>
    /// Runs parallel to _ammo: entry i is the revision last shown on panel i, so the two lists must
    /// grow together.
    /// </summary>
    private readonly List<int> _ammoRevisions = new();
    /// <summary>
    /// Starts at −1 so that the first Sync sees a difference from any revision of zero or more and
    /// fills the texts.
    /// </summary>
    private int _revision = -1;
    private string _infinite = "";

    public RectTransform PauseButton { get; private set; } = null!;
    public Animator KillScoreAnimator { get; private set; } = null!;

    /// <summary>The dial row's lower edge below the top (the dials are 200 tall, the climb plate ends level with them), canvas units.</summary>
    public const float RowBottom = GameTheme.Margin + 200f;

    public HudInstruments(UIController hud, HudParts parts)
    {
        _hud = hud;
        _parts = parts;
    }

    /// <summary>
    /// Call once per instance: the ammunition lists are appended to, not cleared. The word for
    /// infinite ammunition is looked up here and kept, so a later language change does not reach
    /// it. Each stack is laid out only after its last child has been added.
    /// </summary>
    public void Build(Transform root, Action onPause)
    {
        _infinite = Tr("hud.infiniteAmmo");
        var left = HudParts.Stack(root, "Dials", TextAnchor.UpperLeft, AnchoredStackLayout.Direction.Horizontal, new Padding(GameTheme.Margin), 20);
        BuildSpeedDial(left);
        BuildHeightDial(left);
        BuildFuelGauge(left);
        left.Layout();
        // The climb mark hangs on the root at a fixed place, outside the dial stack, so it does
        // not move by itself when the dials change size.
        BuildClimbMark(root);

        var right = HudParts.Stack(root, "Armament", TextAnchor.UpperRight, AnchoredStackLayout.Direction.Vertical, new Padding(GameTheme.Margin), 8);
        BuildAmmoPanels(right);
        BuildBombPanel(right);
        _parts.Widget("damage model", DamageModelView.Build(right, endPanel: false).gameObject.GetRectTransform());
        right.Layout();

        var middle = HudParts.Stack(root, "Middle", TextAnchor.UpperCenter, AnchoredStackLayout.Direction.Vertical, new Padding(0, 0, 20, 0), 20);
        BuildPauseButton(middle, onPause);
        BuildKillScore(middle);
        middle.Layout();
    }

    /// <summary>
    /// Two rings of the same size lie on each other: a faint full one as the track and an orange
    /// one above it. Only the orange ring is kept, as Sync changes its fill and colour.
    /// </summary>
    private void BuildSpeedDial(Component parent)
    {
        var rt = Box(parent, "Speed", new Vector2(200, 200));
        DialFace(rt, 210f, -30f, 9);
        var track = Centred(rt, "speed track", Vector2.Zero, new Vector2(168, 168));
        Img(track, ImageShape.Ring, GameTheme.Faint).ringThickness = 10f;
        var fill = Centred(rt, "speed line", Vector2.Zero, new Vector2(168, 168));
        _speedFill = FilledRing(fill, GameTheme.Orange, 10f, clockwise: true);
        Label(rt, "speed caption", "hud.speed", new Vector2(0, 38), new Vector2(140, 24), GameTheme.CaptionSize, GameTheme.Faint, bold: true);
        _speedText = Txt(Centred(rt, "speed value", new Vector2(0, -2), new Vector2(160, 50)), " 0", 46, GameTheme.Cream, bold: true);
        Label(rt, "speed unit", "hud.speedUnit", new Vector2(0, -42), new Vector2(120, 24), 20, GameTheme.Orange);
        _parts.Widget("speed dial", rt);
    }

    private void BuildHeightDial(Component parent)
    {
        var rt = Box(parent, "Height", new Vector2(200, 200));
        DialFace(rt, GaugeMath.HeightNeedleStart, GaugeMath.HeightNeedleStart + GaugeMath.HeightNeedleSpan, 7);
        // Three zones in world units; the read-out shows metres (× 11).
        var zones = new (float Ledge, Vector2 Ref, string Key)[]
        {
            (50f, new Vector2(0f, 50f), "hud.zoneLow"),
            (200f, new Vector2(50f, 200f), "hud.zoneMiddle"),
            (float.MaxValue, new Vector2(200f, 600f), "hud.zoneHigh"),
        };
        var infos = new HeightIndicatorInfo[zones.Length];
        // One needle serves all three zones; only the face with the zone's name differs from one
        // info to the next.
        var needle = Needle(rt, 78f, GameTheme.Orange);
        for (int i = 0; i < zones.Length; i++)
        {
            var face = Centred(rt, $"zone {i}", Vector2.Zero, new Vector2(180, 180));
            Label(face, "zone name", zones[i].Key, new Vector2(-8, -66), new Vector2(150, 22), 16, GameTheme.Orange);
            // Just the lowest zone's face shows at first, so the names, which share one position,
            // do not overlap.
            face.gameObject.SetActive(i == 0);
            infos[i] = new HeightIndicatorInfo { ledge = zones[i].Ledge, cursorZposition = zones[i].Ref, _cursor = needle, _var = face.gameObject };
        }
        _hud.heightIndicatorInfoes = infos;
        Label(rt, "height caption", "hud.height", new Vector2(-44, 38), new Vector2(80, 24), GameTheme.CaptionSize, GameTheme.Faint, bold: true);
        _heightText = Txt(Centred(rt, "height value", new Vector2(-6, -30), new Vector2(150, 44)), " 0", 38, GameTheme.Cream, bold: true);
        _parts.Widget("height dial", rt);
    }

    private RectTransform _climbArrow = null!;
    private Text _climbText = null!;
    /// <summary>
    /// Set returns whether the text needs writing, so the climb rate is redrawn only then.
    /// </summary>
    private readonly HudNumber _climb = new();
    /// <summary>
    /// NaN equals no number, so the first computed angle is always applied, even if it is 0.
    /// </summary>
    private float _climbAngle = float.NaN;

    /// <summary>
    /// The climb mark under the height dial: an arrow along the flight path (up while climbing, down
    /// while sinking, level in level flight) and the climb rate in metres a second, so a climb that goes
    /// on by itself once the stick is let go shows at a glance.
    /// </summary>
    private void BuildClimbMark(Transform root)
    {
        // The offset 440 is two dials of 200 and two gaps of 20, the place where the fuel gauge
        // begins. Down from the margin, 154 plus the plate's height of 46 makes 200, level with
        // the foot of the large dials and 4 below the 150-high gauge. Change the dial sizes or the
        // spacing and these numbers must follow.
        var rt = Node(root.GetComponent<RectTransform>()!, "Climb", new Vector2(0, 1), new Vector2(0, 1), new Vector2(GameTheme.Margin + 440, -(GameTheme.Margin + 154)), new Vector2(150, 46));
        var bg = Img(rt, ImageShape.RoundedRect, GameTheme.Glass);
        bg.cornerRadius = 10f;
        bg.outlineWidth = 2f;
        bg.outlineColor = GameTheme.Faint;
        // The pivot is the arrow's middle, so it turns on the spot. Its outline points right,
        // which makes rotation 0 level flight and a positive angle a climb.
        _climbArrow = Node(rt, "arrow", new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(24, 0), new Vector2(34, 20));
        var arrow = Img(_climbArrow, ImageShape.Polygon, GameTheme.Orange);
        arrow.points = [new Vector2(0, 0.35f), new Vector2(0.6f, 0.35f), new Vector2(0.6f, 0f), new Vector2(1f, 0.5f), new Vector2(0.6f, 1f), new Vector2(0.6f, 0.65f), new Vector2(0, 0.65f)];
        _climbText = Txt(Node(rt, "value", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(42, 0), new Vector2(62, 36)), " 0", 26, GameTheme.Cream, TextAnchor.MiddleRight, true);
        Label(rt, "unit", "hud.climbUnit", new Vector2(46, 0), new Vector2(40, 28), 18, GameTheme.Orange);
        _parts.Widget("climb mark", rt);
    }

    /// <summary>
    /// Without an airplane the mark keeps its last reading. The sideways speed is taken without its
    /// sign, so flying left does not flip the arrow: a speed of (−20, 5) gives atan2(5, 20), about
    /// 14° up, and a rate of 5 × 11 = 55.
    /// </summary>
    private void SyncClimb()
    {
        var c = Game.Airplane.Controls.MainAirplaneController.Instance;
        if (c == null) return;
        float vx = c.Speed.X, vy = c.Speed.Y;
        // Metres a second as the altimeter counts metres; the arrow as seen flying right.
        if (_climb.Set(vy * 11f)) _climbText.SetText(_climb.Chars);
        // Near standstill the direction means little and would swing about, so below a summed
        // speed of 0.5 the arrow is held level.
        float a = MathF.Abs(vx) + MathF.Abs(vy) < 0.5f ? 0f : MathF.Atan2(vy, MathF.Abs(vx)) * 180f / MathF.PI;
        // Whole degrees are enough for the eye, and rounding keeps tiny changes from touching the
        // transform each frame.
        a = MathF.Round(a);
        if (a != _climbAngle)
        {
            _climbAngle = a;
            _climbArrow.localRotation = a;
        }
    }

    private void BuildFuelGauge(Component parent)
    {
        var rt = Box(parent, "Fuel", new Vector2(150, 150));
        // Needle art points up; +60° is empty (left), −60° full (right).
        DialFace(rt, 150f, 30f, 5);
        var needle = Needle(rt, 56f, GameTheme.Orange, 90f);
        Label(rt, "fuel E", "hud.fuelEmpty", new Vector2(-46, 8), new Vector2(30, 26), 22, GameTheme.Cream, bold: true);
        Label(rt, "fuel F", "hud.fuelFull", new Vector2(46, 8), new Vector2(30, 26), 22, GameTheme.Cream, bold: true);
        Label(rt, "fuel caption", "hud.fuel", new Vector2(0, -40), new Vector2(110, 24), GameTheme.CaptionSize, GameTheme.Faint, bold: true);
        // The clamps match the face drawn above: the needle rests pointing up at 90°, so +60 puts
        // it at 150° and −60 at 30°, the two ends of the scale. Change the face angles and the
        // clamps together.
        _hud.fuelInfo = new FuelIndicatorInfo { t_onStartPositionise = 1.5f, clamps = new Vector2(60f, -60f), _cursor = needle };
        _parts.Widget("fuel gauge", rt);
    }

    private void BuildAmmoPanels(Component parent)
    {
        // The number of panels is fixed at four; both the controller's array and the lists used by
        // Sync get their length from it.
        var infos = new FireInfo[4];
        for (int i = 0; i < infos.Length; i++)
        {
            var rt = Box(parent, $"Ammo {i}", new Vector2(330, 46));
            var bg = Img(rt, ImageShape.RoundedRect, GameTheme.Glass);
            bg.cornerRadius = 10f;
            bg.outlineWidth = 2f;
            bg.outlineColor = GameTheme.Faint;
            var type = Txt(Node(rt, "type", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(200, 40)), "", 24, GameTheme.Cream, TextAnchor.MiddleLeft, true);
            var ammo = Txt(Node(rt, "ammount", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(100, 40)), "", 26, GameTheme.Orange, TextAnchor.MiddleRight, true);
            Fit(type);
            infos[i] = new FireInfo { parent = rt.gameObject };
            // Panels wait for their guns; until then they stay hidden.
            rt.gameObject.SetActive(false);
            _ammo.Add((infos[i], type, ammo));
            // The −1 makes the first Sync write this panel whatever non-negative revision its info
            // has.
            _ammoRevisions.Add(-1);
            _parts.Widget($"ammo {i}", rt);
        }
        _hud.fireInfos = infos;
    }

    private void BuildBombPanel(Component parent)
    {
        var rt = Box(parent, "Bombs", new Vector2(200, 64));
        var bg = Img(rt, ImageShape.RoundedRect, GameTheme.Glass);
        bg.cornerRadius = 12f;
        bg.outlineWidth = 2f;
        bg.outlineColor = GameTheme.Faint;
        // One icon per bomb type, growing with the bomb; the nuclear one in yellow.
        int types = Enum.GetValues<Game.Fight.Bombs.BombTypes>().Length;
        // Icons are indexed by their place among the bomb types, and all sit at the same spot, so
        // just one should be active at a time. They grow by 7 × 3 per step: the first is 44 × 18,
        // the third 58 × 24.
        var icons = new GameObject[types];
        for (int i = 0; i < icons.Length; i++)
        {
            // The last bomb type is taken for the nuclear one. A type added to the end of the enum
            // would take over the yellow look, so new types have to go before it.
            bool nuclear = i == types - 1;
            var icon = Node(rt, $"bomb type {i}", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(44 + 7 * i, 18 + 3 * i));
            var body = Img(icon, ImageShape.RoundedRect, nuclear ? GameTheme.Cream : GameTheme.Orange);
            body.cornerRadius = 9f + 1.5f * i;
            if (nuclear) { body.outlineWidth = 3f; body.outlineColor = GameTheme.Orange; }
            // The fin's right edge lies 4 units inside the icon's left edge, so of its 10 units 6
            // stick out behind the body.
            var fin = Node(icon, "fin", new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(4, 0), new Vector2(10, 22 + 4 * i));
            Img(fin, ImageShape.Rectangle, GameTheme.Cream);
            icon.gameObject.SetActive(i == 0);
            icons[i] = icon.gameObject;
        }
        _hud.bombsTypes = icons;
        // The count stands at this placeholder until the first Sync.
        _bombsText = Txt(Node(rt, "count", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(90, 44)), "0 x", 30, GameTheme.Cream, TextAnchor.MiddleRight, true);
        _parts.Widget("bombs", rt);
    }

    private void BuildPauseButton(Component parent, Action onPause)
    {
        var rt = Box(parent, "Pause button", new Vector2(72, 72));
        var face = Img(rt, ImageShape.Circle, GameTheme.Glass, raycast: true);
        face.outlineWidth = 3f;
        face.outlineColor = GameTheme.Cream;
        for (int i = 0; i < 2; i++) Img(Centred(rt, $"bar {i}", new Vector2(i == 0 ? -10 : 10, 0), new Vector2(9, 30)), ImageShape.Rectangle, GameTheme.Cream);
        _parts.Area("pause", rt).onClick.AddListener(() => onPause());
        PauseButton = rt;
        _parts.Widget("pause button", rt);
    }

    /// <summary>
    /// The panel starts hidden and is handed to the controller with its text and animator; nothing
    /// here shows it or writes the score.
    /// </summary>
    private void BuildKillScore(Component parent)
    {
        var rt = Box(parent, "Kill score", new Vector2(360, 80));
        var text = Txt(rt, "", 60, GameTheme.Orange, TextAnchor.MiddleCenter, true);
        // "Restart" replays a short swell from 1.25× back to normal size, also behind the pause menu.
        var anim = rt.gameObject.AddComponent<Animator>();
        // Unscaled time lets the swell run on while the game's time scale is zero.
        anim.unscaledTime = true;
        // Entering Idle sets the scale to exactly 1, so no remainder of the swell is left if the
        // last update came just short of the end.
        anim.AddState("Idle", 1f, loop: true, onEnter: static a => a.transform.localScale = Vector2.One);
        var pop = anim.AddState("Pop", KillScorePopSeconds);
        pop.onUpdate = static (a, t) =>
        {
            // With t running from 0 to 1, the scale starts at 1.25, is 1.125 halfway and ends at
            // 1.
            float k = 1f + 0.25f * (1f - t);
            a.transform.localScale = new Vector2(k, k);
        };
        anim.AddTransition("Idle", "Pop").When(UIController.KillScoreRestartTrigger, AnimatorConditionMode.If);
        // The transition from Pop to itself lets a kill during a swell start it again; without it
        // that trigger would have no transition to take.
        anim.AddTransition("Pop", "Pop").When(UIController.KillScoreRestartTrigger, AnimatorConditionMode.If);
        anim.AddTransition("Pop", "Idle").WithExitTime(1f);
        KillScoreAnimator = anim;
        rt.gameObject.SetActive(false);
        _hud.killScore = rt.gameObject;
        _hud.killScore_text = text;
        _hud.killScore_anim = anim;
        _parts.Widget("kill score", rt);
    }

    /// <summary>Copies the HUD state into the widgets; texts only when they changed.</summary>
    public void Sync()
    {
        SyncClimb();
        var ui = _hud;
        _speedFill.fillAmount = ui.SpeedDialFill;
        // Only the red channel of the controller's colour is used, as a blend factor: 0 gives
        // cream, 1 gives orange.
        _speedFill.color = Color.Lerp(GameTheme.Cream, GameTheme.Orange, ui.SpeedDialColor.r);
        // One revision covers speed, height and bomb count together, so a change to any of them
        // must raise it or the old text stays. The ring above has no such gate and is set on each
        // call.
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
            // A panel is skipped only if its revision is unchanged and it already has a type text.
            // One whose type is still empty is copied again on each call until a name arrives.
            if (info.Revision == _ammoRevisions[i] && type.text.Length > 0) continue;
            _ammoRevisions[i] = info.Revision;
            type.text = info.typeText;
            // The model keeps the fixed "Inf" of infinite ammunition; the player reads it in their language.
            if (info.IsInfinite) ammo.text = _infinite;
            else ammo.SetText(info.AmmountChars);
        }
    }
}
