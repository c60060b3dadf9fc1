using Game.Fight.AfterEffect;
using Game.Fight.Armor;
using Quillorn.Engine;
using Quillorn.Game.Tests.Flight;
using System.Numerics;
using static Game.Airplane.Params;

namespace Quillorn.Game.Tests.Combat;

/// <summary>
/// An armor that keeps what reaches it: enough HP to take every hit (or as few as a case gives it),
/// the depth bands it occupies, and the damage of each hit in order.
/// </summary>
public sealed class RecordingArmor : Behaviour, IArmor
{
    public event Action<int> onChangeHP = delegate { };
    public event Action onDestroy = delegate { };
    public int hp = 1000;
    public float[] layers = [0f];
    public readonly List<int> Hits = new();
    public int Effects;
    private bool _destroyed;

    public int HP => hp;
    public AirplaneTagName TagName => AirplaneTagName.Null;
    public int MaxHp => 1000;
    public float[] Layer => layers;
    public bool isDestroyed => _destroyed;
    public bool EffectOnCollisionWithAirplane => false;
    public TextureOverrideInfo? TextureOverrideInfo => null;
    public int Total => Hits.Sum();

    public void SetStartHP(int value) => hp = value;
    public void DecreaseHP(int damage) { bool next = false; OnCollide(ref damage, ref next); }
    public void DecreaseHP_withoutEvents(int damage, bool callDestroy) => hp -= damage;
    public void OnCollideLoadPrefab(Vector2 loadPosition) => Effects++;
    public void Destroy() { _destroyed = true; onDestroy(); }

    // As a ground target takes a bullet: what it cannot absorb goes on along the ray.
    public void OnCollide(ref int damage, ref bool goNextArmor)
    {
        Hits.Add(damage);
        var hit = new HitPoints(hp).Take(damage);
        hp = hit.Left.Value;
        damage = hit.PassedOn;
        if (hit.Broken) goNextArmor = true;
        onChangeHP(hp);
    }
}

/// <summary>An armor of the simple kind only (as on computer airplanes): no depth bands at all.</summary>
public sealed class SimpleOnlyArmor : Behaviour, ISimpleArmor
{
    public event Action<int> onChangeHP = delegate { };
    public event Action onDestroy = delegate { };
    public readonly List<int> Hits = new();

    public int HP => 1000;
    public bool isDestroyed => false;
    public bool EffectOnCollisionWithAirplane => false;
    public TextureOverrideInfo? TextureOverrideInfo => null;

    public void DecreaseHP(int damage) => Hits.Add(damage);
    public void DecreaseHP_withoutEvents(int damage, bool callDestroy) { }
    public void OnCollideLoadPrefab(Vector2 loadPosition) { }
    public void Destroy() { onDestroy(); onChangeHP(0); }
    public void OnCollide(ref int damage, ref bool goNextArmor)
    {
        Hits.Add(damage);
        damage = 0;
        goNextArmor = false;
    }
}

/// <summary>A headless engine with the flight statics reset, and small targets to shoot at.</summary>
public abstract class EnemyFireFixture : IDisposable
{
    protected readonly EngineRuntime Rt;

    protected EnemyFireFixture()
    {
        FlightFixture.ResetStatics();
        Rt = new EngineRuntime(new EngineOptions { Headless = true, DataDir = Path.Combine(Path.GetTempPath(), "quillorn-enemyfire-tests") });
        Physics2D.gravity = Vector2.Zero;
    }

    public virtual void Dispose()
    {
        Rt.Dispose();
        FlightFixture.ResetStatics();
    }

    /// <summary>A static box on the player's side at <paramref name="at"/>, with an armor on the collider's object.</summary>
    protected static T Target<T>(Vector2 at, float size = 1f, string name = "Target") where T : Behaviour, new()
    {
        var go = new GameObject(name) { layer = global::Game.GameLayers.Airplane };
        go.transform.position = at;
        go.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Static;
        go.AddComponent<BoxCollider2D>().size = new Vector2(size, size);
        return go.AddComponent<T>();
    }

    /// <summary>Runs the engine for <paramref name="seconds"/> of game time, one physics step a frame.</summary>
    protected void Run(double seconds) => Rt.RunSeconds(seconds, 50);
}
