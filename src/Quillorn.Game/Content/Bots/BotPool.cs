using Game.Airplane.Bots;
using Game.Airplane.Components;
using Game.Fight.AfterEffect;
using Game.Fight.Armor;

namespace Content.Bots;

/// <summary>Marks a pooled computer airplane with its model and the children it was built with.</summary>
public sealed class PooledBot : Behaviour
{
    public string ModelId = "";
    public BotDesign? Design;
    internal Transform[] BuiltChildren = [];
    internal bool Out;

    public SimpleAirplaneController? Controller { get; internal set; }
    public SimpleArmorController? Armor { get; internal set; }
}

/// <summary>
/// Hands computer airplanes out and takes them back, so an air fight that shoots bots down for
/// minutes builds each airplane once. A bot comes out active and not yet started: the spawner calls
/// <see cref="SimpleAirplaneController.Initialize"/>, listens to its armor, and gives it back with
/// <see cref="Return"/> when it is done with it (its listeners removed). A returned bot is whole
/// again: full hit points, its damage steps open, its looks and effects as built.
/// </summary>
public sealed class BotPool
{
    private readonly Dictionary<string, BotDesign> _designs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Prefab> _prefabs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Stack<PooledBot>> _free = new(StringComparer.Ordinal);
    private readonly Transform? _parent;
    private int _created;
    private int _out;

    public BotPool(IEnumerable<BotDesign> designs, Transform? parent = null)
    {
        foreach (var d in designs)
        {
            _designs[d.Id] = d;
            _prefabs[d.Id] = BotBuilder.BotPrefab(d);
            _free[d.Id] = new Stack<PooledBot>();
        }
        _parent = parent;
    }

    /// <summary>The pool of every model the content has.</summary>
    public static BotPool FromContent(GameContent content, Transform? parent = null) => new(content.Bots, parent);

    public IReadOnlyCollection<string> ModelIds => _designs.Keys;
    /// <summary>Airplanes built so far (each once, whatever the hand-outs).</summary>
    public int Created => _created;
    /// <summary>Airplanes handed out and not yet given back.</summary>
    public int Out => _out;

    public int Free(string id) => _free.TryGetValue(id, out var s) ? s.Count : 0;

    public BotDesign Design(string id) => _designs.TryGetValue(id, out var d) ? d
        : throw new ArgumentException($"Unknown bot model \"{id}\" (known: {string.Join(", ", _designs.Keys)})", nameof(id));

    /// <summary>Builds <paramref name="count"/> airplanes of the model ahead of need, kept hidden.</summary>
    public void Prewarm(string id, int count)
    {
        var stack = _free[Design(id).Id];
        for (int i = 0; i < count; i++)
        {
            var bot = Create(id);
            bot.gameObject.SetActive(false);
            stack.Push(bot);
        }
    }

    /// <summary>An airplane of model <paramref name="id"/>, active and waiting for its settings.</summary>
    public SimpleAirplaneController Take(string id)
    {
        var design = Design(id);
        var stack = _free[design.Id];
        var bot = stack.Count > 0 ? stack.Pop() : Create(design.Id);
        bot.Out = true;
        _out++;
        bot.gameObject.SetActive(true);
        return bot.Controller!;
    }

    /// <summary>Takes an airplane back; one the pool never gave out, or gave back already, is ignored.</summary>
    public void Return(SimpleAirplaneController controller)
    {
        if (controller == null || !controller) return;
        var bot = controller.GetComponent<PooledBot>();
        if (bot == null || !bot.Out || !_free.TryGetValue(bot.ModelId, out var stack)) return;
        bot.Out = false;
        _out--;
        Recycle(bot);
        bot.gameObject.SetActive(false);
        stack.Push(bot);
    }

    private PooledBot Create(string id)
    {
        var go = EngineObject.Instantiate(_prefabs[id], _parent);
        var bot = go.AddComponent<PooledBot>();
        bot.ModelId = id;
        bot.Design = _designs[id];
        bot.Controller = go.GetComponent<SimpleAirplaneController>();
        bot.Armor = go.GetComponentInChildren<SimpleArmorController>(true);
        if (bot.Armor != null) bot.Armor.keepForReuse = true;
        var fx = go.GetComponent<FX_Manager>();
        if (fx != null) fx.keepEffects = true;
        var children = new Transform[go.transform.childCount];
        for (int i = 0; i < children.Length; i++) children[i] = go.transform.GetChild(i);
        bot.BuiltChildren = children;
        _created++;
        return bot;
    }

    private static void Recycle(PooledBot bot)
    {
        var root = bot.transform;
        // Effects and the wreck it picked up in flight go; what it was built with stays, and so do the
        // effects and the wreck it keeps for its next flight (hidden).
        var fx = bot.GetComponent<FX_Manager>();
        var wreck = bot.Armor?.KeptWreck;
        for (int i = root.childCount - 1; i >= 0; i--)
        {
            var c = root.GetChild(i);
            if (Array.IndexOf(bot.BuiltChildren, c) >= 0 || c == wreck || (fx != null && fx.IsKept(c))) continue;
            EngineObject.Destroy(c.gameObject);
        }
        fx?.HideKept();
        var texture = bot.GetComponent<BaseTextureController>();
        if (texture != null)
        {
            texture.LockSurfaceArmorTextureChange = false;
            texture.EnableTexture(1f);
        }
        bot.Armor?.Recycle();
        bot.GetComponentInChildren<SimpleComponent>(true)?.Recycle();
        bot.Controller?.Recycle();
    }
}
