using Game.Airplane.Bots;
using Game.Modes.AirFight;

namespace Content.Scenes;

/// <summary>
/// The air-defence airplanes from the bot pool, as the air fight takes them, with the field's
/// height band put on each before it starts flying (the models' own bands are for other modes).
/// </summary>
public sealed class AirDefenceBots : IBotSource
{
    private readonly Bots.BotPool _pool;
    private readonly Vector2 _heights;

    public AirDefenceBots(Bots.BotPool pool, Vector2 heights)
    {
        _pool = pool;
        _heights = heights;
    }

    public Bots.BotPool Pool => _pool;

    public Transform? Spawn(string model, Vector2 position, Vector2 loadPosition, bool friend, IBotEvents events)
    {
        var bot = _pool.Take(model);
        bot.transform.position = position;
        bot.transform.rotation = 0f;
        bot.heightSaver.minHeinght = MathF.Min(_heights.X, _heights.Y);
        bot.heightSaver.maxHeinght = MathF.Max(_heights.X, _heights.Y);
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
