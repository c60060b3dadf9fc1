using Game.Airplane.Bots;
using Game.Airplane.Controls;
using Game.Load;

namespace Game.Modes.AirFight;

/// <summary>
/// Where a mode's spawner gets its airplanes: the bot pool. A bot is taken placed and switched on,
/// initialised to fly from its load position, and reports to <see cref="IBotEvents"/>; the
/// spawner gives it back when it is done with it.
/// </summary>
public interface IBotSource
{
    /// <summary>A bot of <paramref name="model"/> at <paramref name="position"/>, flying from <paramref name="loadPosition"/> (its y −1: a height of the model's own choice) the friends' way (<paramref name="friend"/>) or the enemies'; null when the model cannot be made.</summary>
    Transform? Spawn(string model, Vector2 position, Vector2 loadPosition, bool friend, IBotEvents events);

    /// <summary>Takes the bot back after <paramref name="delay"/> seconds (its wreck falls meanwhile).</summary>
    void Release(Transform bot, float delay);
}

/// <summary>What a spawned bot tells its spawner.</summary>
public interface IBotEvents
{
    /// <summary>The bot is assembled and flying.</summary>
    void OnBotLoaded(Transform bot);
    /// <summary>The player's side shot it down (raised before <see cref="OnBotDestroyed"/>).</summary>
    void OnBotKilled(Transform bot);
    /// <summary>It is destroyed, by whatever (the player, the ground, another airplane).</summary>
    void OnBotDestroyed(Transform bot);
}

/// <summary>
/// Base of the modes' spawners: one airplane at once, then the next after the seconds
/// <see cref="timeSpawnCurve"/> gives for the spawn number, until <see cref="Stop"/>.
/// </summary>
public abstract class AirplaneSpawner : Behaviour
{
    public const string SpawnRoutine = "SpawnLoop";

    /// <summary>What is spawned (for bots: the bot model's id).</summary>
    public PrefabInfo loadAirplane = new();
    /// <summary>Spawn number → seconds until the next spawn.</summary>
    public AnimationCurve timeSpawnCurve = AnimationCurve.Constant(0f, 1f, 6f);
    /// <summary>The bots spawned airplanes come from.</summary>
    public IBotSource? bots;

    protected int _spawnedIndex;
    protected bool DisableSpawn;
    private Action? _loop;

    /// <summary>Spawns made or tried so far (the curve's position).</summary>
    public int SpawnedIndex => _spawnedIndex;
    public bool Stopped => DisableSpawn;

    public virtual void Initialize()
    {
        SetSubscriptions();
        _spawnedIndex = 0;
        DisableSpawn = false;
        _loop ??= SpawnLoop;
        CancelInvoke(SpawnRoutine);
        // The first spawn at once.
        Invoke(SpawnRoutine, _loop, 0f);
    }

    public virtual void SetSubscriptions() { }

    public abstract void InstantiateAirplane();

    /// <summary>No spawn after this.</summary>
    public void Stop()
    {
        DisableSpawn = true;
        if (EngineRuntime.HasCurrent) CancelInvoke(SpawnRoutine);
    }

    private void SpawnLoop()
    {
        if (DisableSpawn) return;
        InstantiateAirplane();
        float wait = timeSpawnCurve.Evaluate(_spawnedIndex);
        _spawnedIndex++;
        // A curve that gives no time would spawn on every step: at least one physics step apart.
        Invoke(SpawnRoutine, _loop!, float.IsFinite(wait) ? MathF.Max(wait, 0.02f) : 1f);
    }
}

/// <summary>
/// The air fight's spawner: at most <see cref="maxAirplaneCount"/> enemies alive, each created high
/// above and somewhat ahead of the player, each with a pointer round the player's airplane.
/// At the limit the loop keeps its rhythm and simply creates nothing that time.
/// </summary>
public class AirFightAirplaneSpawner : AirplaneSpawner, IBotEvents
{
    public float maxAirplaneCount = 3f;
    public float minSpawnDeltaX = 5f, maxSpawnDeltaX = 40f;
    /// <summary>Height the enemy is created at; its own height keeper picks where it flies.</summary>
    public float spawnHeight = 100f;
    /// <summary>Seconds the wreck of a destroyed enemy stays before it goes back to the pool.</summary>
    public float wreckSeconds = 10f;
    /// <summary>Distance at which a pointer is faintest.</summary>
    public float pointerMaxDistance = 150f;
    /// <summary>
    /// An enemy this far from the player (either way along the ground) has left the fight: its
    /// slot is freed, with no kill and no time. The bots cruise faster than the first airplanes,
    /// so without this three enemies that got away would hold every slot and the fight would stall.
    /// </summary>
    public float escapeDistance = 300f;
    public const string EscapeRoutine = "CheckEscapes";
    /// <summary>
    /// The enemies' cruise speed (their model's). A player flying slower than it could never catch an
    /// enemy made ahead, and would never be in front of its guns: such a player's enemies are made
    /// behind (every other one) and come up from there. 0: unknown, always ahead.
    /// </summary>
    public float enemySpeed;
    /// <summary>
    /// An enemy this close behind a player slower than the enemies makes for the player's height: its
    /// guns (which fire only ahead) come onto the player, and once past it flies in front of the player's.
    /// </summary>
    public float attackDistance = 120f;
    /// <summary>The lowest an attacking enemy goes, above the ground under it.</summary>
    public float attackFloor = 20f;
    public const string AttackRoutine = "SteerAttacks";
    /// <summary>
    /// Until the player has shot down this many, the enemies come within a newcomer's reach: made a
    /// little ahead at the player's own height, held there, and slower than their model cruises, so
    /// that flying straight on brings the guns onto them. 0: every enemy as the model flies.
    /// </summary>
    public int easyKills;
    /// <summary>How far ahead such an enemy is made, [least, most] world units.</summary>
    public float easyMinAhead = 30f, easyMaxAhead = 55f;
    /// <summary>The share of the player's speed such an enemy flies at (never faster than its model): the player closes in on it.</summary>
    public float easySpeedShare = 0.85f;
    /// <summary>The lowest such an enemy flies, above the ground under it.</summary>
    public float easyFloor = 60f;
    /// <summary>The player airplane's speed through the air, units/s.</summary>
    public Func<float> mainAirSpeed = static () => MainAirplaneController.Instance is { } c ? new Vector2(c.Speed.X, c.Speed.Y).Length() : 0f;

    /// <summary>The slowest an easy enemy is made to fly, units/s (slower it would not hold its height).</summary>
    public const float EasyMinSpeed = 15f;

    /// <summary>
    /// The engine factor of an easy enemy: a share of the player's speed (at least the slowest it
    /// flies well, at most its model's). Thrust meets a drag that grows with the square of the speed,
    /// so the speed goes with the root of the factor.
    /// </summary>
    public float EasyEngineFactor()
    {
        if (enemySpeed <= 0f) return 1f;
        float want = Math.Clamp(easySpeedShare * mainAirSpeed(), EasyMinSpeed, enemySpeed);
        return Math.Clamp(want * want / (enemySpeed * enemySpeed), 0.1f, 1f);
    }
    private readonly HashSet<Transform> _easy = new();

    private int _spawnedCount;
    private AirFightController? _modeController;
    private readonly Dictionary<Transform, AirplanePointerController?> _pointers = new();
    private AirplanePointerPool? _pointerPool;
    private bool _inSpawn, _loadedInSpawn;
    private readonly List<Transform> _gone = new(4);
    private readonly Dictionary<Transform, SimpleAirplaneController?> _pilots = new();
    private Action? _checkEscapes, _steerAttacks;
    private float _topSpeed;

    /// <summary>Enemies that left the fight so far.</summary>
    public int Escaped { get; private set; }

    /// <summary>The player airplane's body: enemies spawn ahead of it, pointers sit round it.</summary>
    public Func<Transform?> mainBody = static () => MainAirplaneController.Instance?.transform;

    /// <summary>The player airplane's speed along the ground (+x the enemies' way).</summary>
    public Func<float> mainSpeed = static () => MainAirplaneController.Instance?.Speed.X ?? 0f;

    /// <summary>The ground's height under x (attacking enemies keep above it).</summary>
    public Func<float, float> ground = static x => Game.Modes.Autopilot.ScriptedPilot.Ground(x);

    /// <summary>Enemies alive now.</summary>
    public int SpawnedCount => _spawnedCount;

    /// <summary>The enemies alive (a struct enumerator: walking it makes no garbage).</summary>
    public Dictionary<Transform, AirplanePointerController?>.KeyCollection Enemies => _pointers.Keys;

    /// <summary>The pointer of an enemy alive, if it has one.</summary>
    public AirplanePointerController? PointerOf(Transform enemy) => _pointers.TryGetValue(enemy, out var p) ? p : null;

    public AirplanePointerPool PointerPool => _pointerPool ??= new AirplanePointerPool();

    public override void Initialize()
    {
        _modeController = GetComponent<AirFightController>();
        base.Initialize();
        _checkEscapes ??= CheckEscapes;
        CancelInvoke(EscapeRoutine);
        InvokeRepeating(EscapeRoutine, _checkEscapes, 0.5f, 0.5f);
        _topSpeed = 0f;
        _steerAttacks ??= SteerAttacks;
        CancelInvoke(AttackRoutine);
        InvokeRepeating(AttackRoutine, _steerAttacks, 0.2f, 0.2f);
    }

    /// <summary>True when the player's airplane is slower than the enemies: the fastest it has flown in this fight is below their cruise.</summary>
    public bool SpawnsBehind()
    {
        _topSpeed = MathF.Max(_topSpeed, mainSpeed());
        return enemySpeed > 0f && _topSpeed < enemySpeed;
    }

    /// <summary>True while the enemies made are the easy first ones.</summary>
    public bool MakesEasyEnemies => easyKills > 0 && (_modeController?.CurrentKillValue ?? 0) < easyKills;

    /// <summary>True for an enemy made within a newcomer's reach.</summary>
    public bool IsEasy(Transform enemy) => _easy.Contains(enemy);

    /// <summary>
    /// Enemies coming up behind the player make for its height (over the periodic height pick of their
    /// own), and so do the easy first ones; the others keep to their band.
    /// </summary>
    public void SteerAttacks()
    {
        var owner = mainBody();
        if (owner == null || _pilots.Count == 0) return;
        Vector2 at = owner.position;
        bool behind = SpawnsBehind();
        foreach (var (bot, pilot) in _pilots)
        {
            if (pilot == null || bot == null || bot.gameObject == null || !pilot.IsFlying) continue;
            if (_easy.Contains(bot))
            {
                pilot.heightSaver.lastHeight = MathF.Max(at.Y, ground(bot.position.X) + easyFloor);
                // Matched to the player's speed as it changes.
                pilot.engineForce = EasyEngineFactor();
                continue;
            }
            if (!behind) continue;
            // Coming on from behind (the enemies fly the player's way, towards +x) and near.
            float toward = at.X - bot.position.X;
            if (toward <= 0f || toward > attackDistance) continue;
            pilot.heightSaver.lastHeight = MathF.Max(at.Y, ground(bot.position.X) + attackFloor);
        }
    }

    /// <summary>Frees the slots of enemies that flew out of the fight.</summary>
    public void CheckEscapes()
    {
        var owner = mainBody();
        if (owner == null || _pointers.Count == 0) return;
        float x = owner.position.X;
        _gone.Clear();
        foreach (var bot in _pointers.Keys)
            if (bot == null || bot.gameObject == null || MathF.Abs(bot.position.X - x) > escapeDistance) _gone.Add(bot!);
        for (int i = 0; i < _gone.Count; i++)
        {
            var bot = _gone[i];
            if (!_pointers.Remove(bot, out var p)) continue;
            _pilots.Remove(bot);
            _easy.Remove(bot);
            _spawnedCount--;
            Escaped++;
            p?.StopUpdatePointer();
            if (bot != null && bot.gameObject != null) bots?.Release(bot, 0f);
        }
        _gone.Clear();
    }

    public override void InstantiateAirplane()
    {
        var owner = mainBody();
        if (bots == null || owner == null) return;
        if (MakesEasyEnemies)
        {
            // Ahead, at the player's height (above the floor), flying on the player's way and slower.
            float ahead = easyMinAhead + Rng.value * (easyMaxAhead - easyMinAhead);
            float dir = mainSpeed() < -1f ? -1f : 1f;
            float y = MathF.Max(owner.position.Y, ground(owner.position.X) + easyFloor);
            SpawnOne(owner, owner.position.X + dir * ahead, friendsWay: dir > 0f, height: y, easy: true);
            return;
        }
        // The enemy flies the friends' way (towards +x, as the player starts): the player chases it.
        float dx = minSpawnDeltaX + Rng.value * (maxSpawnDeltaX - minSpawnDeltaX);
        SpawnOne(owner, owner.position.X + dx, friendsWay: true);
        // A player slower than the enemies is never in front of their guns: every other time one more
        // comes up from behind it, made just beyond the farthest ahead; once past, it is in front of the player's.
        if (_spawnedIndex % 2 == 1 && SpawnsBehind())
            SpawnOne(owner, owner.position.X - maxSpawnDeltaX - dx, friendsWay: true, height: owner.position.Y);
    }

    /// <summary>One enemy at <paramref name="x"/>; at <paramref name="height"/> as far as its band allows (−1: a height of its own).</summary>
    private void SpawnOne(Transform owner, float x, bool friendsWay, float height = -1f, bool easy = false)
    {
        if (_spawnedCount >= maxAirplaneCount || bots == null) return;
        _spawnedCount++;
        _inSpawn = true;
        _loadedInSpawn = false;
        Transform? bot;
        try { bot = bots.Spawn(loadAirplane.FullName, new Vector2(x, spawnHeight), new Vector2(x, height), friend: friendsWay, this); }
        finally { _inSpawn = false; }
        if (bot == null) { _spawnedCount--; return; }
        AirplanePointerController? pointer = null;
        if (owner.gameObject != null)
        {
            pointer = PointerPool.Take(owner);
            pointer.maxDeltaDistance = pointerMaxDistance;
            pointer.Initialize(bot);
        }
        _pointers[bot] = pointer;
        var pilot = bot.GetComponent<SimpleAirplaneController>();
        _pilots[bot] = pilot;
        if (easy)
        {
            _easy.Add(bot);
            // Made at the player's height, below the model's own band, and with a slower engine.
            if (height >= 0f) bot.position = new Vector2(bot.position.X, height);
            if (pilot != null)
            {
                pilot.engineForce = EasyEngineFactor();
                pilot.heightSaver.lastHeight = bot.position.Y;
            }
        }
        // A bot from the pool may be assembled already: its pointer starts now.
        if (_loadedInSpawn) OnBotLoaded(bot);
    }

    public void OnBotLoaded(Transform bot)
    {
        if (_inSpawn) { _loadedInSpawn = true; return; }
        if (_pointers.TryGetValue(bot, out var p) && p != null && !p.IsUpdating) p.StartUpdatePointer();
    }

    public void OnBotKilled(Transform bot)
    {
        if (_pointers.ContainsKey(bot)) _modeController?.SetKill();
    }

    public void OnBotDestroyed(Transform bot)
    {
        // Each enemy frees its slot once, however many times it is reported.
        if (!_pointers.Remove(bot, out var p)) return;
        _pilots.Remove(bot);
        _easy.Remove(bot);
        _spawnedCount--;
        p?.StopUpdatePointer();
        bots?.Release(bot, wreckSeconds);
    }
}
