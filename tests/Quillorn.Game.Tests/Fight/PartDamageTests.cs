/*
 * Follows damage to the player's airplane from a hit on one part to its effects on flight, looks
 * and panels. Most tests start a full runtime with Range, find a part with Armor, and hurt it by
 * Shoot, Blast or a direct DecreaseHP. They then run some frames so the components can react, and
 * read the static component values, the scene objects or the panel tiles. Since that state is
 * static, each of these tests ends by disposing the runtime and then calling
 * FlightFixture.ResetStatics; the last one needs just a FlightFixture and a lone armor part.
 */
using Frame;
using Game.Airplane;
using Game.Airplane.Components;
using Game.Fight.Armor;
using Game.Fight.Bombs;
using Game.Fight.Effects;
using Game.UI.Hud;
using Quillorn.Engine;
using Quillorn.Game.Tests.Flight;
using System.Numerics;
using static Game.Airplane.Params;

namespace Quillorn.Game.Tests.Fight;

/// <summary>The player's airplane damaged part by part on the flight range, by rounds and by blasts.</summary>
public class PartDamageTests
{
    /// <summary>
    /// The caller owns the returned runtime and must dispose it and reset the statics in a finally
    /// block, or the next test would start with this flight's state.
    /// </summary>
    private static EngineRuntime Range(AirplaneType type = AirplaneType.BF109) => FlightFixture.StartOnRange(type, "quillorn-part-damage-tests");

    /// <summary>
    /// Looks the part up on the current airplane, so a runtime must be up; First throws when the
    /// airplane has no part with that tag.
    /// </summary>
    private static FriendArmorController Armor(AirplaneTagName tag) =>
        MainAirplaneControlHelper.Instance!.ArmorControllers.First(a => a.TagName == tag);

    /// <summary>Rounds of <paramref name="damage"/> at the part until its hit points are at or below <paramref name="share"/>.</summary>
    private static void Shoot(FriendArmorController armor, int damage, float share)
    {
        // The limit of 1000 rounds ends the loop even when the hit points stop falling, as they do
        // once damage is locked.
        for (int i = 0; i < 1000 && armor.HP > armor.MaxHp * share; i++)
        {
            // OnCollide takes both values by reference and may use up the damage, so each round
            // starts with fresh ones.
            int d = damage;
            bool next = false;
            armor.OnCollide(ref d, ref next);
        }
    }

    /// <summary>A blast like a bomb's, here, now.</summary>
    private static void Blast(Vector2 at, float radius, int damage)
    {
        var go = new GameObject("Blast") { layer = global::Game.GameLayers.Trigger };
        // Kept inactive while it is set up, so that the collider and the damage component already
        // have their radius and damage when the blast goes live.
        go.SetActive(false);
        go.transform.position = at;
        var c = go.AddComponent<CircleCollider2D>();
        c.radius = radius;
        c.isTrigger = true;
        var d = go.AddComponent<BombDmgController>();
        d.m_b_constantDMG = true;
        d.m_maxDMG = damage;
        go.SetActive(true);
    }

    [Fact]
    public void Rounds_in_the_engine_weaken_it_and_make_it_smoke_a_fire_burns_it_down_and_the_last_round_kills_it()
    {
        var rt = Range();
        try
        {
            var engine = EngineComponent.Instances[0];
            var armor = Armor(AirplaneTagName.Engine0);
            // Leaves the engine at 45 percent of its hit points or just below, hurt but still
            // running.
            Shoot(armor, 10, 0.45f);
            rt.RunFrames(3, 50);
            Assert.True(engine.Value <= 0.7f);
            Assert.Contains(engine.GetComponentsInChildren<ParticleSystem>(), p => p.gameObject.name == Content.Effects.CombatEffects.DamageSmoke);

            // The fire takes hold (the steps only roll for it): it eats the engine's hit points down to a
            // smouldering wreck under 20, and the next round kills it.
            engine.EngineFire();
            Assert.True(engine.isEfRunning);
            int before = armor.HP;
            rt.RunSeconds(60, 50);
            // The fire stops short of killing the engine: at least 1 hit point must remain after a
            // minute.
            Assert.InRange(armor.HP, 1, 19);
            Assert.True(armor.HP < before);
            // A share of 0 shoots until nothing is left; with at most 19 hit points that takes no
            // more than two rounds of 10.
            Shoot(armor, 10, 0f);
            rt.RunFrames(5, 50);
            Assert.Equal(0, armor.HP);
            Assert.True(engine.ThrustForceLocked);
            Assert.Equal(0f, PropellerComponent.TractiveEffortValue);
            Assert.NotEmpty(engine._efPrefabs);
            // The fire effect stays attached to the dead engine.
            Assert.Same(engine.transform, engine._efPrefabs[0].transform.parent);
        }
        finally { rt.Dispose(); FlightFixture.ResetStatics(); }
    }

    [Fact]
    public void A_blast_at_the_wing_tears_it_off_it_falls_away_as_debris_and_its_lift_is_lost()
    {
        var rt = Range();
        try
        {
            var root = MainAirplaneControlHelper.Instance!.transform;
            // Checked before the blast, as the Null check afterwards would mean nothing if the
            // wing look had never been there.
            Assert.NotNull(root.Find(Content.Airplanes.AirplaneLook.WingLookName));
            var wing = Armor(AirplaneTagName.WingRight);
            Blast(wing.transform.position, 0.3f, 10_000);
            rt.RunSeconds(1, 50);
            Assert.True(wing.isDestroyed);
            Assert.True(WingComponent.AirfoilLiftValue <= 0.6f);
            Assert.Null(root.Find(Content.Airplanes.AirplaneLook.WingLookName));
            var pieces = EngineObject.FindObjectsOfType<FallingDebris>();
            Assert.NotEmpty(pieces);
            // The pieces must have no parent, or they would go on moving with the airplane instead
            // of falling.
            Assert.All(pieces, p => Assert.Null(p.transform.parent));
            var debris = pieces[0];
            Assert.True(Physics2D.GetIgnoreLayerCollision(global::Game.GameLayers.Debris, global::Game.GameLayers.Airplane));
            // On the runway it lies on the ground; lifted clear it falls.
            var body = debris.GetComponent<Rigidbody2D>()!;
            body.position += new Vector2(0, 20f);
            // One frame carries the moved body over to the transform before the starting height is
            // read from it.
            rt.RunFrames(1, 50);
            float y0 = debris.transform.position.Y;
            rt.RunSeconds(0.5, 50);
            Assert.True(debris.transform.position.Y < y0);
        }
        finally { rt.Dispose(); FlightFixture.ResetStatics(); }
    }

    [Fact]
    public void A_biplane_loses_the_drawn_wing_of_the_wing_that_goes_and_keeps_the_other()
    {
        var rt = Range(AirplaneType.SPAD_S7);
        try
        {
            var root = MainAirplaneControlHelper.Instance!.transform;
            // The left wing maps to the upper drawn wing here, so that look goes while the one
            // under WingLookName stays.
            Armor(AirplaneTagName.WingLeft).DecreaseHP(10_000);
            rt.RunSeconds(1, 50);
            Assert.Null(root.Find(Content.Airplanes.AirplaneLook.UpperWingLookName));
            Assert.NotNull(root.Find(Content.Airplanes.AirplaneLook.WingLookName));
        }
        finally { rt.Dispose(); FlightFixture.ResetStatics(); }
    }

    [Fact]
    public void Rounds_that_kill_the_pilot_take_the_controls_away()
    {
        var rt = Range();
        try
        {
            Assert.True(PilotComponent.IsAlive);
            Shoot(Armor(AirplaneTagName.Pilot), 15, 0f);
            rt.RunFrames(3, 50);
            Assert.False(PilotComponent.IsAlive);
            Assert.Equal(0, PilotComponent.MainControlValue);
            // The count is read after the pilot's death, so the comparison isolates the one
            // refused drop.
            int bombs = BombController.Instance!.UpgradeData!.Count;
            BombController.Instance.CreateBomb();
            Assert.Equal(bombs, BombController.Instance.UpgradeData!.Count);
        }
        finally { rt.Dispose(); FlightFixture.ResetStatics(); }
    }

    [Fact]
    public void The_hud_damage_model_shows_a_part_at_60_percent_and_keeps_showing_it_when_a_later_change_reports_less()
    {
        var rt = Range();
        try
        {
            // More than one view can exist, so a bound one is taken.
            var view = EngineObject.FindObjectsOfType<DamageModelView>().First(v => v.Bound);
            var armor = Armor(AirplaneTagName.Engine0);
            var picture = EngineObject.FindObjectsOfType<GameModelArmorVisual>().First(v => v.TagName == AirplaneTagName.Engine0);
            Assert.True(view.Tiles[AirplaneTagName.Engine0].gameObject.activeSelf);
            // A tile exists for this engine too but stays hidden, unlike the one for Engine0.
            Assert.False(view.Tiles[AirplaneTagName.Engine3].gameObject.activeSelf);
            var grey = view.Tiles[AirplaneTagName.Engine0].color;
            // Equal red and green means the tile has no damage tint yet.
            Assert.Equal(grey.r, grey.g, 3);

            // The cast drops the fraction of a hit point, which is why the shown damage is
            // compared to two decimals.
            armor.DecreaseHP((int)(armor.MaxHp * 0.6f));
            Assert.Equal(0.6f, picture.LastShownDamage, 2);
            var shown = view.Tiles[AirplaneTagName.Engine0].color;
            Assert.True(shown.r > shown.g);
            // Visualise takes the hit points left: 90 percent left would mean 0.1 damage, and the
            // picture must keep the worse 0.6.
            picture.Visualise(armor.MaxHp * 0.9f);
            Assert.Equal(0.6f, picture.LastShownDamage, 2);
            Assert.Equal(shown, view.Tiles[AirplaneTagName.Engine0].color);

            armor.DecreaseHP(armor.HP);
            rt.RunFrames(2, 50);
            var red = view.Tiles[AirplaneTagName.Engine0].color;
            Assert.Equal((1f, 0f, 0f), (red.r, red.g, red.b));
        }
        finally { rt.Dispose(); FlightFixture.ResetStatics(); }
    }

    [Fact]
    public void The_end_panel_shows_each_part_as_the_flight_left_it()
    {
        var rt = Range();
        try
        {
            var engine = Armor(AirplaneTagName.Engine0);
            // Integer division, so with an odd maximum the damage falls slightly short of one
            // half; two decimals of tolerance absorb that.
            engine.DecreaseHP(engine.MaxHp / 2);
            MainAirplaneControlHelper.Instance!.gameOverController!.ForceLose();
            rt.RunFrames(10, 50);
            // Hits after the end change nothing on the panel.
            engine.DecreaseHP(engine.HP);
            rt.RunFrames(5, 50);
            // The HUD has a damage view of its own, so the one wanted is picked by its
            // GameEndPanel parent, and Single fails if there is more than one.
            var view = EngineObject.FindObjectsOfType<DamageModelView>().Single(v => v.Bound && v.GetComponentInParent<global::Game.UI.EndPanels.GameEndPanel>() != null);
            var picture = view.Tiles[AirplaneTagName.Engine0].GetComponent<GameEndArmorVisual>()!;
            Assert.True(picture.Started);
            // Still one half, although the engine has since lost the rest of its hit points.
            Assert.Equal(0.5f, picture.LastShownDamage, 2);
            Assert.Equal(picture.CurrentColor, view.Tiles[AirplaneTagName.Engine0].color);
            Assert.Equal(0f, view.Tiles[AirplaneTagName.Pilot].GetComponent<GameEndArmorVisual>()!.LastShownDamage);
        }
        finally { rt.Dispose(); FlightFixture.ResetStatics(); }
    }

    [Fact]
    public void The_surface_look_goes_from_intact_to_damaged_to_wrecked_and_stays_wrecked()
    {
        var rt = Range(AirplaneType.IL_2);
        try
        {
            var helper = MainAirplaneControlHelper.Instance!;
            var looks = helper.BaseTextureController!;
            Assert.Equal(3, looks.textures.Length);
            Assert.True(looks.textures[0]!.activeSelf);
            foreach (var plate in helper.SurfaceArmors) plate.DecreaseHP(plate.MaxHp / 2);
            // Uses True with a message instead of Equal so that a failure lists the hit points of
            // each plate.
            Assert.True(1 == looks.ShownIndex, $"shown {looks.ShownIndex} at {string.Join(",", helper.SurfaceArmors.Select(p => $"{p.HP}/{p.MaxHp}"))}");
            Assert.True(looks.textures[1]!.activeSelf && !looks.textures[0]!.activeSelf);
            // Brings each plate down to a tenth of its maximum: with 100, the 50 left lose 40 and
            // 10 remain.
            foreach (var plate in helper.SurfaceArmors) plate.DecreaseHP(plate.HP - plate.MaxHp / 10);
            Assert.True(2 == looks.ShownIndex, $"shown {looks.ShownIndex} at {string.Join(",", helper.SurfaceArmors.Select(p => $"{p.HP}/{p.MaxHp}"))}");
            // The lock is what keeps the wrecked look from changing again.
            Assert.True(looks.LockSurfaceArmorTextureChange);
            Assert.True(looks.textures[2]!.activeSelf && !looks.textures[1]!.activeSelf);
        }
        finally { rt.Dispose(); FlightFixture.ResetStatics(); }
    }

    [Fact]
    public void After_the_game_end_hits_still_notify_but_no_longer_lower_the_hit_points()
    {
        using var f = new FlightFixture();
        var armor = new GameObject("Part").AddComponent<FriendArmorController>();
        armor._health_points = 100;
        var heard = new List<int>();
        armor.onChangeHP += heard.Add;
        f.Frames(1);
        armor.DecreaseHP(30);
        EventManager.RaiseEvent(EventType.GameEnd);
        armor.DecreaseHP(30);
        // More than the 70 hit points left, so this round would destroy the part if damage still
        // counted.
        int d = 200;
        bool next = false;
        armor.OnCollide(ref d, ref next);
        f.Seconds(0.2);
        Assert.Equal(70, armor.HP);
        // The first 70 is the real loss from 100; the other two come from DecreaseHP and OnCollide
        // after the end, which report the unchanged value.
        Assert.Equal([70, 70, 70], heard);
        Assert.True(armor.DamageInputLocked);
    }
}
