using Game.Airplane.Bots;
using Game.Modes.AirFight;

namespace Game.Modes.AirDefence;

/// <summary>
/// The air-defence stream: one airplane after another from the left of the view, flying right
/// across it at a height in the field's band, the models taken in turn. Each is watched by the
/// intersect zone while it flies; a shot-down one counts as a kill and its wreck falls before it
/// goes back to the pool.
/// </summary>
public class AirDefenceAirplaneSpawner : AirplaneSpawner, IBotEvents
{
    /// <summary>The bot models, taken in turn.</summary>
    public string[] models = ["enemy_bomber"];
    public float spawnX = -150f;
    /// <summary>The height band, world units (the ground's top at 0).</summary>
    public Vector2 heights = new(45f, 110f);
    public float wreckSeconds = 8f;
    public AirplaneIntersectTrigger? trigger;

    private readonly List<Transform> _alive = new(16);
    private int _kills, _through;

    /// <summary>The airplanes flying now (shot-down ones leave the list at once).</summary>
    public IReadOnlyList<Transform> Alive => _alive;
    public int Kills => _kills;
    /// <summary>Airplanes that got through.</summary>
    public int Through => _through;
    /// <summary>Airplanes made so far.</summary>
    public int Spawned { get; private set; }

    public override void Initialize()
    {
        trigger ??= AirplaneIntersectTrigger.Instance;
        base.Initialize();
    }

    public override void InstantiateAirplane()
    {
        if (bots == null || models.Length == 0) return;
        string model = models[_spawnedIndex % models.Length];
        float lo = MathF.Min(heights.X, heights.Y), hi = MathF.Max(heights.X, heights.Y);
        float y = lo + Rng.value * (hi - lo);
        var bot = bots.Spawn(model, new Vector2(spawnX, y), new Vector2(spawnX, y), friend: true, this);
        if (bot == null) return;
        Spawned++;
        _alive.Add(bot);
        trigger?.Watch(bot);
    }

    public void OnBotLoaded(Transform bot) { }

    public void OnBotKilled(Transform bot)
    {
        if (_alive.Contains(bot)) _kills++;
    }

    public void OnBotDestroyed(Transform bot)
    {
        if (!_alive.Remove(bot)) return;
        // The wreck falls on out of the zone's reach: a destroyed airplane costs no life.
        trigger?.Unwatch(bot);
        bots?.Release(bot, wreckSeconds);
    }

    /// <summary>An airplane that got through leaves the scene at once.</summary>
    public void RemoveAirplane(Transform bot)
    {
        _through++;
        trigger?.Unwatch(bot);
        if (_alive.Remove(bot)) bots?.Release(bot, 0f);
        else if (bot != null) EngineObject.Destroy(bot.gameObject);
    }
}
