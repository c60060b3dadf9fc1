/*
 * Checks what the flight instruments show for given values: number texts, height zones and
 * needles, the fuel and speed dials, bombs, the kill score and the ammunition panels. The pure
 * rules are called directly on HudNumber and GaugeMath. The rest drives a UIController, bare or
 * inside a built FlightHud, within a HudRig that supplies the frames. Tests with a bare controller
 * fill in its fields before the call that uses them.
 */
using System.Globalization;
using System.Numerics;
using Game.UI;
using Game.Load;
using Quillorn.Engine;

namespace Quillorn.Game.Tests.UI;

public class HudReadoutTests
{
    /// <summary>
    /// Halves round up here: 99.5 gives " 100" while 99.49 gives " 99". The leading space is part
    /// of the text, for zero as well.
    /// </summary>
    [Theory]
    [InlineData(0f, " 0")]
    [InlineData(100f, " 100")]
    [InlineData(99.5f, " 100")]
    [InlineData(99.49f, " 99")]
    [InlineData(12345.6f, " 12346")]
    [InlineData(0.4f, " 0")]
    public void Numbers_read_like_the_space_hash_format(float value, string expected)
    {
        Assert.Equal(expected, HudNumber.Format(value));
        // The expected text is also derived from the .NET format itself, so Format has to match it
        // in these cases and not only the listed strings.
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, "{0: ###0}", value), HudNumber.Format(value));
    }

    [Theory]
    [InlineData(-0.4f, " 0")]       // never " -0"
    [InlineData(-12f, " -12")]
    [InlineData(float.NaN, " 0")]
    public void Odd_values_still_read_cleanly(float value, string expected) => Assert.Equal(expected, HudNumber.Format(value));

    [Fact]
    public void Read_out_text_is_rebuilt_only_when_the_number_changes()
    {
        var n = new HudNumber();
        Assert.True(n.Set(10.2f));
        var first = n.Text;
        // 10.2 and 9.9 both round to 10, so Set returns false and the same string object is kept,
        // which spares a new string each frame. 10.6 rounds to 11 and rebuilds it.
        Assert.False(n.Set(9.9f));
        Assert.Same(first, n.Text);
        Assert.True(n.Set(10.6f));
    }

    private static HeightIndicatorInfo Zone(float ledge, float lo, float hi) => new() { ledge = ledge, cursorZposition = new Vector2(lo, hi) };

    /// <summary>
    /// A ledge is the upper end of its zone and does not belong to it: 99.9 is in zone 0, 100 in
    /// zone 1. The last zone's ledge is 0 here, so it is reached because no ledge lies above the
    /// height.
    /// </summary>
    [Theory]
    [InlineData(-5f, 0)]
    [InlineData(0f, 0)]
    [InlineData(99.9f, 0)]
    [InlineData(100f, 1)]
    [InlineData(399f, 1)]
    [InlineData(400f, 2)]
    [InlineData(100000f, 2)] // above every ledge: the last zone
    public void Height_picks_the_first_zone_whose_ledge_is_above(float h, int zone)
    {
        using var rig = new HudRig();
        var ui = new GameObject("hud").AddComponent<UIController>();
        var faces = new[] { new GameObject("z0"), new GameObject("z1"), new GameObject("z2") };
        ui.heightIndicatorInfoes = new[] { Zone(100, 0, 100), Zone(400, 100, 400), Zone(0, 400, 1000) };
        for (int i = 0; i < 3; i++) ui.heightIndicatorInfoes[i]._var = faces[i];
        // Called by hand after the zones and their faces are set, as no frame is run in this test.
        ui.StartHud();
        ui.SetAirplaneHeightIndicator(h);
        Assert.Equal(zone, ui.ActiveHeightZone);
        for (int i = 0; i < 3; i++) Assert.Equal(i == zone, faces[i].activeSelf);
    }

    /// <summary>
    /// The range maps to -9.3 up to 83.1 degrees, a span of 92.4. Height 250 is halfway from 100 to
    /// 400, so -9.3 + 46.2 = 36.9; 700 is twice the range, so -9.3 + 184.8 = 175.5.
    /// </summary>
    [Theory]
    [InlineData(100f, -9.3f)]
    [InlineData(400f, 83.1f)]
    [InlineData(250f, 36.9f)]
    [InlineData(700f, 175.5f)] // not clamped
    public void Height_needle_sweeps_between_the_reference_angles(float h, float angle)
        => Assert.Equal(angle, GaugeMath.HeightNeedleAngle(h, new Vector2(100, 400)), 3);

    /// <summary>
    /// The share of fuel is held between 0 and 1 before it is turned into an angle, so 1.7 reads as
    /// full and -0.2 as empty.
    /// </summary>
    [Theory]
    [InlineData(0f, -120f)]
    [InlineData(0.5f, 0f)]
    [InlineData(1f, 120f)]
    [InlineData(1.7f, 120f)]
    [InlineData(-0.2f, -120f)]
    public void Fuel_needle_is_clamped_to_the_gauge(float ct, float angle)
        => Assert.Equal(angle, GaugeMath.FuelNeedleAngle(ct, new Vector2(-120, 120)), 3);

    [Fact]
    public void Speed_dial_saturates_from_36()
    {
        Assert.Equal(0.1f, GaugeMath.SpeedDialFill(0), 5);
        // The fill starts at 0.1 and grows up to a value of 36, where it is about 0.65; 500 gives
        // the same.
        Assert.Equal(0.1f + 36 * 0.54f * 5.4f / 190f, GaugeMath.SpeedDialFill(36), 5);
        Assert.Equal(GaugeMath.SpeedDialFill(36), GaugeMath.SpeedDialFill(500), 5);
        // The colour uses the same cap of 36, so 80 gives a red of 194.4 / 190, about 1.023, which
        // is not cut off at 1.
        Assert.Equal(36 * 5.4f / 190f, GaugeMath.SpeedDialColor(80).r, 5);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_broken_height_or_speed_leaves_the_dials_readable(float bad)
    {
        using var rig = new HudRig();
        var hud = FlightHud.Build();
        rig.Frame();
        hud.Hud.SetAirplaneHeightIndicator(bad);
        hud.Hud.SetAirplaneSpeedRound(bad);
        Assert.True(float.IsFinite(hud.Hud.HeightNeedleAngle));
        // The bounds are the fills at 0 and at 36, so the dial must stay within the range that
        // good speeds can give.
        Assert.InRange(hud.Hud.SpeedDialFill, 0.1f, GaugeMath.SpeedDialFill(36));
        Assert.True(float.IsFinite(hud.Hud.SpeedDialColor.r));
        // And the next good value is shown as usual.
        hud.Hud.SetAirplaneHeightIndicator(25f);
        // A bad value must leave nothing behind in the needle's state: 25 is halfway through the 0
        // to 50 zone and gives 36.9 degrees.
        Assert.Equal(GaugeMath.HeightNeedleAngle(25f, new Vector2(0, 50)), hud.Hud.HeightNeedleAngle, 3);
    }

    [Fact]
    public void Fuel_sweep_runs_frame_by_frame_then_calls_back_once()
    {
        using var rig = new HudRig();
        var ui = new GameObject("hud").AddComponent<UIController>();
        ui.fuelInfo.t_onStartPositionise = 1f;
        rig.Frame();
        int calls = 0;
        // The numbers fit a sweep that starts at 0.2 and covers a full gauge in one second: after
        // 0.3 seconds it is near 0.5, and it reaches 0.8 after about 0.6. The range leaves room
        // for the frame steps.
        ui.Fuel_SetOnStart(0.8f, () => calls++, 0.2f);
        rig.Rt.RunSeconds(0.3);
        Assert.InRange(ui.LastFuelPosition, 0.45f, 0.55f);
        Assert.Equal(0, calls);
        rig.Rt.RunSeconds(0.5);
        // By now the sweep has had time to spare, so the exact match shows it stops on the target,
        // and the count shows that later frames do not call back again.
        Assert.Equal(0.8f, ui.LastFuelPosition);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Speed_bombs_and_kill_score_texts()
    {
        using var rig = new HudRig();
        var ui = new GameObject("hud").AddComponent<UIController>();
        var popup = new GameObject("kill");
        ui.killScore = popup;
        ui.bombsTypes = new[] { new GameObject("b0"), new GameObject("b1") };
        rig.Frame();
        Assert.Equal(" 0", ui.SpeedText);
        ui.SetAirplaneSpeed(100f);
        Assert.Equal(" 100", ui.SpeedText);
        ui.Bombs_SetCount(3);
        Assert.Equal("3 x", ui.BombsCountText);
        ui.Bombs_SetType(1);
        Assert.False(ui.bombsTypes[0].activeSelf);
        Assert.True(ui.bombsTypes[1].activeSelf);
        ui.Kill_ShowScore(150);
        Assert.Equal("+150", ui.KillScoreText);
        Assert.True(popup.activeSelf);
        ui.Kill_ShowScore(150);
        // The same score shown twice must restart the popup, so the counter is checked because the
        // text alone would not change.
        Assert.Equal(2, ui.KillScoreRestarts);
        // A score of -1 hides the popup instead of showing a number.
        ui.Kill_ShowScore(-1);
        Assert.False(popup.activeSelf);
        Assert.False(ui.KillScoreVisible);
    }

    /// <summary>
    /// A gun pair whose ammunition event the test can raise and whose listeners it can count.
    /// </summary>
    private sealed class Pair(int guns, string name, int ammo) : IGunPairInfo
    {
        public int GunCount => guns;
        public string GunName => name;
        /// <summary>
        /// The empty handler keeps the event from being null when nobody listens; Subscribers takes
        /// it off again, so 0 means no outside listener.
        /// </summary>
        public event Action<int> onAmmunitionCountUpdate = _ => { };
        public int Subscribers => onAmmunitionCountUpdate.GetInvocationList().Length - 1;
        public void OnAmmunitionCountUpdate() => onAmmunitionCountUpdate(ammo);
        /// <summary>
        /// Reports a count without storing it, so a later OnAmmunitionCountUpdate would send the
        /// starting number again.
        /// </summary>
        public void Fire(int left) => onAmmunitionCountUpdate(left);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Ammunition_panels_follow_the_gun_pairs(bool infinite)
    {
        using var rig = new HudRig();
        var a = new Pair(2, "MG17", 500);
        var b = new Pair(1, "MK108", 60);
        FlightLinks.GunPairs = () => new IGunPairInfo[] { a, b };
        FlightLinks.InfiniteAmmo = () => infinite;
        var ui = new GameObject("hud").AddComponent<UIController>();
        // Four panels for two gun pairs: the first two are filled in order and the rest must stay
        // locked.
        ui.fireInfos = Enumerable.Range(0, 4).Select(i => new FireInfo { parent = new GameObject($"p{i}") }).ToArray();
        rig.Frame();
        ui.Fire_OnStart();
        Assert.Equal(new[] { true, true, false, false }, ui.fireInfos.Select(f => !f.isLocked));
        Assert.Equal("2xMG17", ui.fireInfos[0].typeText);
        Assert.Equal("1xMK108", ui.fireInfos[1].typeText);
        if (infinite)
        {
            Assert.Equal("Inf", ui.fireInfos[0].ammountText);
            // With infinite ammunition the count never needs an update, so the HUD must not listen
            // to the guns at all.
            Assert.Equal(0, a.Subscribers);
        }
        else
        {
            Assert.Equal("500", ui.fireInfos[0].ammountText);
            b.Fire(59);
            Assert.Equal("59", ui.fireInfos[1].ammountText);
            EngineObject.Destroy(ui.gameObject);
            // The frame lets the destruction run its course; after it the guns must hold no
            // handler of the destroyed HUD, or they would go on calling it.
            rig.Frame();
            Assert.Equal(0, a.Subscribers);
            Assert.Equal(0, b.Subscribers);
        }
    }
}
