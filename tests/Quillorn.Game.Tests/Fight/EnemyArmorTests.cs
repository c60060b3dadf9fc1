/*
 * Checks how a ground target loses hit points to bullets and to ramming airplanes, and what
 * follows when none are left: one destroy event, one score, a new layer and a wreck in place of
 * the look. Each test runs on its own headless engine with a score manager made in the
 * constructor. A test builds a target from Kind through Target, hooks the Events counters to it,
 * does the damage and then steps the engine, because contacts and destruction are settled in later
 * frames. The score display and other game state are static, so they are reset on both sides of
 * each test.
 */
using Content.Airplanes;
using Content.Targets;
using Game.Controllers;
using Game.Fight;
using Game.Fight.Armor;
using Game.Load;
using Game.Modes.Company;
using Quillorn.Engine;
using Quillorn.Game.Tests.Flight;
using Xunit;
using Vector2 = System.Numerics.Vector2;

namespace Quillorn.Game.Tests.Fight;

/// <summary>Ground targets: bullets, rams, destruction once, the kill score and the wreck.</summary>
public sealed class EnemyArmorTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the real display hook
    /// before the constructor swaps in an empty one.
    /// </summary>
    private readonly Action<int> _show = DestroyScoreManager.ShowScore;
    private readonly EngineRuntime _rt;
    private readonly DestroyScoreManager _score;

    public EnemyArmorTests()
    {
        FlightFixture.ResetStatics();
        // The GUID gives each test instance its own data folder, so no test reads what another one
        // saved.
        _rt = new EngineRuntime(new EngineOptions { Headless = true, DataDir = Path.Combine(Path.GetTempPath(), "quillorn-armor-" + Guid.NewGuid().ToString("N")) });
        DestroyScoreManager.ShowScore = static _ => { };
        _score = new GameObject("Score").AddComponent<DestroyScoreManager>();
        _score.Initialize();
    }

    public void Dispose()
    {
        // The runtime goes first, while the empty display hook is still in place; only then is the
        // real hook put back.
        _rt.Dispose();
        DestroyScoreManager.ShowScore = _show;
        FlightFixture.ResetStatics();
    }

    /// <summary>
    /// The piece is centred on x and stands on y = 0: a width of 3 and a height of 2 give the
    /// corners -1.5, 0 and 1.5, 2.
    /// </summary>
    private static LookPiece Box(string name, float w, float h) => new() { Name = name, Shape = LookShape.Box, At = [-w / 2, 0, w / 2, h], Color = Color.FromHex("#556b2f") };

    /// <summary>
    /// The sqrHitDelta value is a squared speed: the default 900 means that a ram faster than 30
    /// destroys the target outright. With wreck false the wreck list is empty.
    /// </summary>
    private static TargetKind Kind(int hp, float sqrHitDelta = 900f, bool solid = true, bool wreck = true) => new()
    {
        Id = "test", Tag = EnemyTags.GunMachine, Hp = hp, KillScore = 20, SqrHitDelta = sqrHitDelta, Size = new Vector2(3, 2), Solid = solid,
        Look = [Box("Nest", 3, 2)], Wreck = wreck ? [Box("Rubble", 3, 0.5f)] : [],
    };

    private static EnemyArmorController Target(TargetKind kind, float x = 0f)
        => TargetBuilder.Build(new GameObject("Targets").transform, kind, new Vector2(x, 0)).GetComponent<EnemyArmorController>()!;

    /// <summary>
    /// Counts the two kinds of destruction apart and keeps each value that onChangeHP reports. It
    /// has to be made before the damage, since it hears only what is raised after it subscribes.
    /// </summary>
    private sealed class Events
    {
        public int Destroyed, ContactDestroyed;
        public readonly List<int> Hp = new();

        public Events(EnemyArmorController a)
        {
            a.onDestroy += () => Destroyed++;
            a.onContactDestroy += () => ContactDestroyed++;
            a.onChangeHP += Hp.Add;
        }
    }

    /// <summary>(hit points, bullet damage, hit points after, damage left for the next target, go on along the ray, destroyed)</summary>
    public static TheoryData<int, int, int, int, bool, bool> Bullets => new()
    {
        { 10, 30, 0, 20, true, true },  // through the target and on with what is left
        { 10, 10, 0, 0, true, true },   // exactly enough: destroyed, nothing left
        { 10, 4, 6, 0, false, false },  // the bullet is spent in it
        { 10, -5, 10, -5, false, false }, // a negative damage heals nothing
    };

    [Theory]
    [MemberData(nameof(Bullets))]
    public void A_bullet_takes_hit_points_and_passes_the_rest_on(int hp, int damage, int hpAfter, int left, bool goNext, bool destroyed)
    {
        var a = Target(Kind(hp));
        var ev = new Events(a);
        _rt.RunFrames(1);
        bool next = false;
        // Both arguments go in and come back changed: 30 damage against 10 hit points leaves 20 in
        // damage and sets next to true.
        a.OnCollide(ref damage, ref next);
        Assert.Equal((hpAfter, left, goNext), (a.HP, damage, next));
        Assert.False(a.isDestroyed); // the shot completes first
        // Destruction does not happen inside OnCollide, so time must pass before the flag, the
        // event and the layer can show it.
        _rt.RunSeconds(0.1);
        Assert.Equal(destroyed, a.isDestroyed);
        Assert.Equal(destroyed ? 1 : 0, ev.Destroyed);
        Assert.Equal(destroyed ? EnemyArmorController.DestroyedLayer : global::Game.GameLayers.Enemy, a.gameObject.layer);
        Assert.Equal(0, ev.ContactDestroyed);
    }

    /// <summary>
    /// Without gravity the body keeps to its starting height and speed until it touches something,
    /// so the speed at contact is the one given in the test row.
    /// </summary>
    private GameObject Rammer(Vector2 at, float speed, string tag = "airplane")
    {
        var go = new GameObject("Airplane") { tag = tag, layer = global::Game.GameLayers.Airplane };
        go.transform.position = at;
        var rb = go.AddComponent<Rigidbody2D>();
        rb.gravityScale = 0f;
        rb.mass = 1f;
        go.AddComponent<CircleCollider2D>().radius = 0.5f;
        rb.velocity = new Vector2(speed, 0);
        return go;
    }

    /// <summary>(ramming speed, sqrHitDelta, solid target, body tag, hit points after, destroyed by the contact)</summary>
    public static TheoryData<float, float, bool, string, int, bool> Rams => new()
    {
        { 40f, 900f, true, "airplane", 0, true },               // faster than 30: destroyed outright
        { 40f, 900f, true, "additional_airplane", 0, true },    // a bot's ram counts the same
        { 12.7f, 900f, true, "airplane", 48, false },           // slower: the speed truncated, 12
        { 20f, 1f, false, "airplane", 0, true },                // a person: flown through, gone
        { 40f, 900f, true, "Untagged", 60, false },             // not an airplane: nothing
    };

    [Theory]
    [MemberData(nameof(Rams))]
    public void An_airplane_ramming_a_target_takes_its_speed_in_hit_points_or_all_of_them(float speed, float sqrHitDelta, bool solid, string tag, int hpAfter, bool contactKill)
    {
        var a = Target(Kind(60, sqrHitDelta, solid), x: 5f);
        var ev = new Events(a);
        Rammer(new Vector2(0, 1), speed, tag);
        // The target is 3 wide at x = 5, so the gap to the nose of the circle is about 3 units.
        // The slowest ram, 12.7, crosses it in about 0.24 seconds, well inside this half second.
        _rt.RunSeconds(0.5);
        Assert.Equal(hpAfter, a.HP);
        Assert.Equal(contactKill, a.isDestroyed);
        Assert.Equal(contactKill ? 1 : 0, ev.ContactDestroyed);
        Assert.Equal(contactKill ? 1 : 0, _score.KillCount);
        Assert.True(ev.Hp.Count <= 1); // one contact, one evaluation
    }

    [Fact]
    public void A_later_bullet_clears_the_contact_mark()
    {
        var a = Target(Kind(60));
        var ev = new Events(a);
        _rt.RunFrames(1);
        // RecordContact takes the squared speed and only stores it; the hit points change in the
        // next frame. Here 100 is under 900, so the cost is 10 and 60 becomes 50.
        a.RecordContact(10f * 10f);
        a.RecordContact(100f * 100f); // a second contact while one waits is not counted
        _rt.RunFrames(1);
        Assert.Equal(50, a.HP);
        // The earlier contact has already been settled, so this kill must raise onDestroy only.
        // Were its mark still set, the end would be credited to the ram.
        a.DecreaseHP(100);
        _rt.RunSeconds(0.1);
        Assert.True(a.isDestroyed);
        Assert.Equal((1, 0), (ev.Destroyed, ev.ContactDestroyed));
    }

    [Fact]
    public void A_destroyed_target_moves_to_layer_0_leaves_its_wreck_and_scores_once()
    {
        var a = Target(Kind(10));
        var ev = new Events(a);
        _rt.RunFrames(1);
        a.DecreaseHP(50);
        // Even with callDestroy false, and with the hit points already used up, the target must
        // still end, and only once.
        a.DecreaseHP_withoutEvents(50, callDestroy: false); // a target's end is never held back
        _rt.RunSeconds(0.1);
        // Destroying and damaging a target that is already gone must change neither the event
        // count nor the score, which the checks below confirm.
        a.Destroy();
        a.DecreaseHP(5);
        _rt.RunSeconds(0.1);
        Assert.Equal(1, ev.Destroyed);
        Assert.Equal(1, _score.KillCount);
        // One kill is worth the KillScore of 20 set in Kind; the out value counts kills by enemy
        // tag.
        Assert.Equal(20, _score.GetDestroyScores(out var counts));
        Assert.Equal(1, counts[EnemyTags.GunMachine]);
        Assert.Equal(0, a.gameObject.layer);
        Assert.False(a.GetComponent<Collider2D>()!.enabled);
        Assert.Null(a.transform.Find("Look"));
        // The wreck's name is built from the kind's Id, which is "test" here.
        Assert.NotNull(a.transform.Find("Wreck_test"));
    }

    [Fact]
    public void An_armed_target_carries_its_weapon_until_it_is_destroyed()
    {
        var kind = Kind(10);
        // The weapon must be named before the target is built, because the builder is what hangs
        // it on the target.
        kind.Weapon = "mgNest";
        var a = Target(kind);
        Assert.NotNull(a.transform.Find(global::Game.Fight.Enemy.EnemyWeapons.WeaponName));
        _rt.RunFrames(1);
        a.DecreaseHP(10);
        _rt.RunSeconds(0.1);
        Assert.Null(a.transform.Find(global::Game.Fight.Enemy.EnemyWeapons.WeaponName));
        Assert.NotNull(a.transform.Find("Wreck_test"));
    }

    [Fact]
    public void A_target_of_the_start_scene_does_not_score()
    {
        var a = Target(Kind(10));
        // The flag is set after building but before the damage. The target still ends and raises
        // its event; only the kill count stays at zero.
        a.StartScene = true;
        var ev = new Events(a);
        _rt.RunFrames(1);
        a.DecreaseHP(10);
        _rt.RunSeconds(0.1);
        Assert.Equal((true, 1, 0), (a.isDestroyed, ev.Destroyed, _score.KillCount));
    }

    public static TheoryData<string> MissingWrecks => new() { "none", "not in the store" };

    [Theory]
    [MemberData(nameof(MissingWrecks))]
    public void A_target_without_its_wreck_is_still_destroyed_scores_and_loses_its_look(string wreck)
    {
        var a = Target(Kind(10, wreck: false));
        // One row leaves the target with no wreck at all; the other gives it a path that was never
        // registered, so the load finds nothing. Both must end the same way.
        if (wreck != "none") a._destroyPref = PrefabInfo.Path("Wrecks/Nowhere");
        _rt.RunFrames(1);
        a.DecreaseHP(10);
        _rt.RunSeconds(0.2);
        Assert.True(a.isDestroyed);
        Assert.Equal(1, _score.KillCount);
        Assert.Null(a.transform.Find("Look"));
        // No child may remain: the look is removed even though nothing comes to replace it.
        Assert.Equal(0, a.transform.childCount);
    }

    [Fact]
    public void A_loaded_wreck_arrives_under_the_target()
    {
        var a = Target(Kind(10, wreck: false));
        // The path has to be registered before the target is destroyed, since the wreck is looked
        // up by it then. The empty builder makes a bare object that can be found by its name.
        _rt.Resources.Register("Wrecks/Crater", new Prefab("Crater", _ => { }));
        a._destroyPref = PrefabInfo.Path("Wrecks/Crater");
        _rt.RunFrames(1);
        a.DecreaseHP(10);
        _rt.RunSeconds(0.2);
        Assert.NotNull(a.transform.Find("Crater"));
        Assert.Null(a.transform.Find("Look"));
    }

    [Fact]
    public void A_hit_effect_appears_where_the_bullet_struck_and_one_that_fails_is_only_a_warning()
    {
        var good = new Prefab("Sparks", _ => { });
        var bad = new Prefab("Broken", _ => throw new InvalidOperationException("no particles"));
        var res = new GameObject("Resources").AddComponent<RuntimeResourcesController>();
        res.typedResources = [new() { Type = RuntimeResourceType.BulletHit, objects = [good] }];
        var a = Target(Kind(10), x: 3f);
        _rt.RunFrames(1);
        a.OnCollideLoadPrefab(new Vector2(3.5f, 1.2f));
        var sparks = a.transform.Find("Sparks");
        Assert.NotNull(sparks);
        // The effect is a child of a target standing at x = 3, yet its world position must equal
        // the hit point, so the parent's offset may not be added to it.
        Assert.Equal(new Vector2(3.5f, 1.2f), sparks!.position);

        res.typedResources = [new() { Type = RuntimeResourceType.BulletHit, objects = [bad] }];
        var b = Target(Kind(10));
        _rt.RunFrames(1);
        // The builder throws on both calls, but only one warning may come out and no exception may
        // reach the caller. The hit points stay at 10, as an effect does no damage.
        int warnings = CountWarnings(() => { b.OnCollideLoadPrefab(Vector2.Zero); b.OnCollideLoadPrefab(Vector2.Zero); });
        Assert.Equal(1, warnings);
        Assert.Equal(10, b.HP);
    }

    /// <summary>
    /// The log event is static, so the handler is taken off in a finally block; otherwise a
    /// throwing action would leave it counting during later tests.
    /// </summary>
    private static int CountWarnings(Action act)
    {
        int n = 0;
        void On(string _, string __, LogType t) { if (t == LogType.Warning) n++; }
        Application.logMessageReceived += On;
        try { act(); }
        finally { Application.logMessageReceived -= On; }
        return n;
    }
}
