using Content.Bots;
using Game.Airplane.Bots;
using Game.Fight.Armor;
using Game.Modes.AirFight;

namespace Content.Scenes;

/// <summary>
/// The air fight's enemies from the bot pool: a bot is taken, placed, given its settings and
/// listened to through a small link kept on it (made once per pooled airplane, so later
/// hand-outs make no garbage); given back, it returns to the pool when its wreck has fallen.
/// </summary>
public sealed class AirFightBots : IBotSource
{
    private readonly BotPool _pool;

    public AirFightBots(BotPool pool) => _pool = pool;

    public BotPool Pool => _pool;

    /// <summary>The pool of every bot model the content has, its airplanes under <paramref name="parent"/>.</summary>
    public static AirFightBots FromContent(Transform? parent = null) => new(BotPool.FromContent(GameContent.Current, parent));

    public Transform? Spawn(string model, Vector2 position, Vector2 loadPosition, bool friend, IBotEvents events)
    {
        var bot = _pool.Take(model);
        bot.transform.position = position;
        bot.transform.rotation = 0f;
        var link = bot.GetComponent<AirFightBotLink>() ?? bot.gameObject.AddComponent<AirFightBotLink>();
        link.Bind(_pool, bot, events);
        bot.Initialize(new SimpleAirplaneSettings(friend ? SimpleAirplaneTypes.Friend : SimpleAirplaneTypes.Enemy, loadPosition));
        link.ReportIfAssembled();
        return bot.transform;
    }

    public void Release(Transform bot, float delay)
    {
        var link = bot != null ? bot.GetComponent<AirFightBotLink>() : null;
        link?.GiveBack(delay);
    }
}

/// <summary>
/// One pooled bot's ties to the spawner while it is out: its assembly, its kill and its end are
/// passed on in that order (the armor reports the end first and the kill after it; a kill always
/// arrives before the end here), and after <see cref="GiveBack"/> it goes back to its pool.
/// </summary>
public sealed class AirFightBotLink : Behaviour
{
    public const string ReturnRoutine = "ReturnToPool";

    private BotPool? _pool;
    private SimpleAirplaneController? _bot;
    private SimpleAirplaneControlHelper? _helper;
    private SimpleArmorController? _armor;
    private IBotEvents? _events;
    private Action? _onLoaded, _onDestroy, _onKilled, _return;
    private bool _out, _ended, _listening;

    public void Bind(BotPool pool, SimpleAirplaneController bot, IBotEvents events)
    {
        Unbind();
        _pool = pool;
        _bot = bot;
        _events = events;
        _helper ??= bot.GetComponent<SimpleAirplaneControlHelper>();
        _armor ??= bot.Armor;
        // Listened to once for good (the same airplane every hand-out); the handlers act only while it is out.
        if (!_listening)
        {
            _listening = true;
            _onLoaded = OnLoaded;
            _onDestroy = OnDestroyed;
            _onKilled = OnKilled;
            if (_helper != null) _helper.onAirplaneLoaded += _onLoaded;
            if (_armor != null)
            {
                _armor.onDestroy += _onDestroy;
                _armor.onKilled += _onKilled;
            }
        }
        _out = true;
        _ended = false;
    }

    /// <summary>An airplane from the pool was assembled on its first flight: it is ready at once.</summary>
    public void ReportIfAssembled()
    {
        if (_helper != null && _helper.IsAssembled) OnLoaded();
    }

    private void OnLoaded()
    {
        if (_out && _events != null) _events.OnBotLoaded(transform);
    }

    private void OnDestroyed()
    {
        // A kill is reported right after; the end waits for it so the kill still counts.
        if (_armor != null && _armor.IsKilled) return;
        End(killed: false);
    }

    private void OnKilled() => End(killed: true);

    private void End(bool killed)
    {
        if (!_out || _ended || _events == null) return;
        _ended = true;
        if (killed) _events.OnBotKilled(transform);
        _events.OnBotDestroyed(transform);
    }

    /// <summary>Back to the pool after <paramref name="delay"/> seconds.</summary>
    public void GiveBack(float delay)
    {
        Unbind();
        _return ??= ReturnToPool;
        Invoke(ReturnRoutine, _return, delay);
    }

    private void ReturnToPool()
    {
        if (_pool != null && _bot != null) _pool.Return(_bot);
    }

    private void Unbind()
    {
        _out = false;
        _events = null;
    }
}
