/*
 * Earns the achievements in the content table through game statistics, airplane upgrades,
 * destroyed targets or direct unlock requests, and checks the saved state, the announcement and
 * the services file. Keys turns the table into test cases, Play performs the deed for each type,
 * and Saved finds the matching saved record before and after. Climbs need a loaded flight scene
 * and have a test of their own. The last two tests cover how floor bounds are compared and when an
 * enemy loses its achievement component.
 */
using Content.Targets;
using Game.Airplane;
using Game.Airplane.Components;
using Game.Airplane.Controls;
using Game.Fight.Armor;
using Game.Load;
using Managers;
using Quillorn.Engine;
using Settings.Game.Models.Achievements;
using Settings.Game.Models.Airplane;
using static Game.Airplane.Params;
using System.Numerics;

namespace Quillorn.Game.Tests.Services;

/// <summary>Every achievement of assets/tables/achievements.json is earned the way a player earns it.</summary>
public class AchievementsFromPlayTests
{
    /// <summary>
    /// The table entry and the saved record are matched through BaseAchievement.Comparer. Single
    /// throws when a key has no saved record or more than one, so a mismatch stops the test here.
    /// </summary>
    private static BaseAchievement Saved(string key)
    {
        var configured = AchievementsManager.ConfiguredData.byKey[key];
        return AchievementsManager.AchievementsInfo!.GetCollection().Single(a => BaseAchievement.Comparer.Equals(a, configured));
    }

    private static void Ram(string kindId, Vector2 at)
    {
        var kind = Content.GameContent.Current.Targets[kindId];
        var go = TargetBuilder.Build(new GameObject("Level").transform, kind, at);
        EngineRuntime.Current.RunFrames(3);
        var armor = go.GetComponent<EnemyArmorController>()!;
        // Destroys the target by contact, where Shoot takes hit points away; the two stay apart
        // because the achievements depend on how the target died. The frames before let the new
        // object start, and those after let the destruction run its course.
        armor.RecordContact(10_000f);
        EngineRuntime.Current.RunFrames(10);
        Assert.True(armor.isDestroyed);
    }

    private static void Shoot(string kindId, Vector2 at)
    {
        var kind = Content.GameContent.Current.Targets[kindId];
        var go = TargetBuilder.Build(new GameObject("Level").transform, kind, at);
        EngineRuntime.Current.RunFrames(3);
        var armor = go.GetComponent<EnemyArmorController>()!;
        armor.DecreaseHP(1000);
        EngineRuntime.Current.RunFrames(10);
        Assert.True(armor.isDestroyed);
    }

    /// <summary>What the player does for each kind of achievement; the floor ones reach their bound.</summary>
    private static void Play(AchievementTypes type, int bound)
    {
        var stats = Managers.MainSettingsManager.GameSettings!.statistics!;
        switch (type)
        {
            case AchievementTypes.SafeLand: stats.SuccessfulBoarding++; break;
            case AchievementTypes.EmptyFuelLand: FuelTankComponent.EmptyLandAchievement(); break; // a landing on a control point, every tank dry
            case AchievementTypes.Swimmer: AchievementsManager.Unlock(AchievementTypes.Swimmer); break; // what the water's after-effect asks
            case AchievementTypes.LuckyOne: AchievementsManager.Unlock(AchievementTypes.LuckyOne); break; // what the player's own blast asks
            // Raised one at a time so the counter stops on every value up to the bound, as in
            // play; a jump could step over a bound that is compared exactly.
            case AchievementTypes.HellBent: while (stats.FlightsCount < bound) stats.FlightsCount++; break;
            case AchievementTypes.BlackEye: while (stats.BombsDropped < bound) stats.BombsDropped++; break;
            case AchievementTypes.BetterSafeThanSorry:
                var plane = AirplaneInfo.Get(AirplaneType.SPAD_S7);
                int plates = Content.GameContent.Current.Airplanes.Single(d => d.Type == AirplaneType.SPAD_S7).ArmorPlates;
                // The bound is a percentage of all armor levels on all plates, rounded up to whole
                // upgrades. With 4 levels and 5 plates, for example, a bound of 50 would need 0.5
                // * 4 * 5 = 10 upgrades.
                int levels = (int)Math.Ceiling(bound / 100.0 * global::Menu.Achievements.AchievementProgress.ARMOR_LEVELS * plates);
                for (int i = 0; i < levels; i++)
                {
                    // Plate slots are the negative tags from -1 down to -plates, taken in turn:
                    // with 5 plates, i = 0 gives -1, i = 4 gives -5 and i = 5 gives -1 again.
                    // Spreading the upgrades this way keeps the plates within one level of each
                    // other.
                    var slot = (AirplaneTagName)(-(i % plates + 1));
                    int now = plane.Components[slot, PurchasedStatus.Enabled];
                    plane.Components[slot, PurchasedStatus.Enabled] = now + 1;
                    plane.Components[slot, PurchasedStatus.AlreadySet] = now + 1;
                }
                global::Menu.Achievements.AchievementProgress.CatchUp();
                break;
            case AchievementTypes.CropperHater: Shoot("tractor", new Vector2(50, 0)); break;
            case AchievementTypes.Skittle: Ram("citizen", new Vector2(80, 0)); break;
            case AchievementTypes.Kamikaze: Ram("truck", new Vector2(110, 0)); break;
            // Keys leaves the climber entries out, so this is reached only if a climb is stored
            // under a key that does not start with "climber".
            case AchievementTypes.Climber: throw new InvalidOperationException("climbs are flown in their own test");
        }
    }

    public static TheoryData<string> Keys()
    {
        // The test runner calls this to list the cases before any fixture exists, so the content
        // has to be readable without a started engine. A new table entry becomes a case by itself;
        // if its type has no branch in Play, nothing happens and the case fails as still locked.
        var d = new TheoryData<string>();
        foreach (var k in Content.GameContent.Current.Achievements.byKey.Keys)
            if (!k.StartsWith("climber", StringComparison.Ordinal)) d.Add(k);
        return d;
    }

    [Theory]
    [MemberData(nameof(Keys))]
    public void Each_achievement_of_the_table_is_earned_by_playing(string key)
    {
        using var f = new ServicesFixture(menu: false);
        f.Start();
        var a = Saved(key);
        Assert.False(a.Unlocked);
        var announced = new List<BaseAchievement>();
        AchievementsManager.Instance!.onAchievementUnlocked += announced.Add;
        int bound = a is FloorAchievement floor ? floor.bound : 0;
        Play(a.achievementType, bound);
        f.Frames(2);
        Assert.True(Saved(key).Unlocked, key);
        // Contains and not Single, because the way to a higher floor can pass lower ones, which
        // are announced too.
        Assert.Contains(announced, x => BaseAchievement.Comparer.Equals(x, a));
        // The services got it under the table's own name, not a phone platform's id.
        Assert.Contains(key, File.ReadAllText(Path.Combine(f.Dir, "services", "achievements.json")));
    }

    [Fact]
    public void Climbing_past_each_height_earns_the_climb_achievements_one_a_second()
    {
        using var f = new ServicesFixture(menu: false);
        f.Start();
        var dir = "quillorn-services-climb-" + Guid.NewGuid().ToString("N");
        // The range loads in this engine; the airplane reads the locked heights when it starts.
        AirplaneLoadController.Airplane = AirplaneType.BF109;
        f.Rt.Scenes.Register(1, "Game", Content.Scenes.FlightRangeScene.BuildWithHud);
        f.Rt.Scenes.LoadSceneAsync(1);
        f.Rt.RunFrames(10, 50);
        Assert.True(MainAirplaneControlHelper.IsLoaded);
        var c = MainAirplaneController.Instance!;
        var body = c.GetComponent<Rigidbody2D>()!;
        // Y becomes about 327.3 + 40 = 367.3, high enough for all three climbs at once, so what
        // spaces the unlocks below is the pace of the checks and not the climbing.
        body.position = new Vector2(body.position.X, 3600f / 11f + 40f);
        body.velocity = new Vector2(60f, 0);
        var unlocked = new List<int>();
        AchievementsManager.Instance!.onAchievementUnlocked += x => { if (x is FloorAchievement { achievementType: AchievementTypes.Climber } fl) unlocked.Add(fl.bound); };
        // At one unlock a second, 1.2 seconds leaves room for the first only; 2.2 more, 3.4 in
        // all, bring the other two in rising order.
        f.Rt.RunSeconds(1.2, 50);
        Assert.Equal(new[] { 1500 }, unlocked);
        f.Rt.RunSeconds(2.2, 50);
        Assert.Equal(new[] { 1500, 2500, 3500 }, unlocked);
        Assert.All(new[] { "climber1", "climber2", "climber3" }, k => Assert.True(Saved(k).Unlocked));
        _ = dir;
    }

    [Theory]
    [InlineData(AchievementTypes.HellBent, 350, CompareOperation.Equals, 0)]           // past the last bound, compared exactly: none
    [InlineData(AchievementTypes.HellBent, 200, CompareOperation.Equals, 1)]           // the bound itself: that level only
    [InlineData(AchievementTypes.BetterSafeThanSorry, 150, CompareOperation.GreaterOrEqual, 3)] // past the last bound: every level at once
    [InlineData(AchievementTypes.BetterSafeThanSorry, 49, CompareOperation.GreaterOrEqual, 1)]
    public void A_floor_request_unlocks_the_levels_its_comparison_passes(AchievementTypes type, int value, CompareOperation op, int expected)
    {
        using var f = new ServicesFixture(menu: false);
        f.Start();
        var got = new List<BaseAchievement>();
        AchievementsManager.Instance!.onAchievementUnlocked += got.Add;
        AchievementsManager.Unlock(type, value, op);
        // No frame is run between the request and this count, so the announcements have to be
        // raised inside Unlock itself.
        Assert.Equal(expected, got.Count);
        // Asked again, the levels already earned are not announced again.
        AchievementsManager.Unlock(type, value, op);
        Assert.Equal(expected, got.Count);
    }

    [Fact]
    public void An_enemy_whose_achievements_are_all_earned_drops_its_component()
    {
        using var f = new ServicesFixture(menu: false);
        f.Start();
        // Earned before the truck is built, so its component has nothing left to award. It is
        // still there after two frames and gone after a further 0.2 seconds, so the removal is not
        // immediate.
        AchievementsManager.Unlock(AchievementTypes.Kamikaze);
        var kind = Content.GameContent.Current.Targets["truck"];
        var go = TargetBuilder.Build(new GameObject("Level").transform, kind, new Vector2(30, 0));
        f.Frames(2);
        Assert.NotNull(go.GetComponent<global::Game.Fight.Achievements.ContactKillFlatAchievement>());
        f.Rt.RunSeconds(0.2, 60);
        Assert.Null(go.GetComponent<global::Game.Fight.Achievements.ContactKillFlatAchievement>());
    }
}
