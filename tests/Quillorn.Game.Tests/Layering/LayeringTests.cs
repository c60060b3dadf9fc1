using System.Reflection;

namespace Quillorn.Game.Tests.Layering;

/// <summary>
/// The game's layers as the build must keep them: the game assembly never reaches the window or the
/// physics library, and its top-level namespaces (Game's by their second name: Game.Airplane,
/// Game.UI…) only use the layers below them, so no namespace cycle can come back.
/// </summary>
public class LayeringTests
{
    private static readonly Assembly GameAssembly = typeof(global::Game.Params).Assembly;

    [Fact]
    public void The_game_assembly_uses_neither_Raylib_nor_Aether()
    {
        var refs = GameAssembly.GetReferencedAssemblies().Select(a => a.Name!).ToList();
        Assert.DoesNotContain(refs, n => n.Contains("Raylib", StringComparison.OrdinalIgnoreCase) || n.Contains("Aether", StringComparison.OrdinalIgnoreCase));
        // The build refuses the names too, so a game file that calls them does not compile at all.
        var banned = File.ReadAllText(Path.Combine(RepoRoot(), "src", "Quillorn.Game", "BannedSymbols.txt"));
        Assert.Contains("N:Raylib_cs;", banned, StringComparison.Ordinal);
        Assert.Contains("N:nkast.Aether.Physics2D;", banned, StringComparison.Ordinal);
    }

    /// <summary>The layers, lowest first: a namespace may use those above it in this list, never those below.</summary>
    public static readonly string[] Layers =
    [
        "Common",
        "Game",              // the shared enumerations and tuning values (Game.Params, GameLayers)
        "Frame",             // singletons, initializer, loops, event bus, scene switching
        "Data",              // authored tables as the saved models and builders read them
        "Core",              // the save plumbing
        "Settings",          // the saved models
        "Services",          // the game services' clients: files on this computer or a server
        "Managers",          // the save store, achievements, analytics
        "Audio",
        "Game.Difficulties",
        "Game.Levels",
        "Game.Load",         // the flight, its session and what loads it
        "Game.Cameras",
        "Game.Fight",
        "Game.Airplane",     // the flight model
        "Game.ControlPoint",
        "Game.Controllers",
        "Game.Modes",
        "Game.UI",           // the HUD and the panels: they read the flight, the flight never reads them
        "Content",           // the builders that put scenes together
        "Menu",
        "Quillorn",          // start-up, launch options and tools
    ];

    /// <summary>
    /// Uses of a higher layer that are still in the code, each to be turned round (an event, an
    /// interface the lower layer owns, or the value moved down). The list only shrinks: a new one
    /// fails the build's tests, and one that is gone must leave the list.
    /// </summary>
    public static readonly HashSet<string> KnownUpwardUses =
    [
        "Content -> Menu",
        "Core -> Game.Airplane",
        "Core -> Game.Fight",
        "Core -> Settings",
        "Data -> Content",
        "Data -> Game.Airplane",
        "Data -> Settings",
        "Frame -> Game.Load",
        "Game -> Frame",
        "Game -> Game.Airplane",
        "Game -> Game.Controllers",
        "Game -> Game.ControlPoint",
        "Game -> Game.Fight",
        "Game -> Game.Load",
        "Game -> Game.Modes",
        "Game -> Game.UI",
        "Game.Airplane -> Game.ControlPoint",
        "Game.Airplane -> Game.Modes",
        "Game.Cameras -> Game.Airplane",
        "Game.Cameras -> Game.ControlPoint",
        "Game.Controllers -> Game.UI",
        "Game.ControlPoint -> Game.Modes",
        "Game.ControlPoint -> Game.UI",
        "Game.Fight -> Content",
        "Game.Fight -> Game.Airplane",
        "Game.Fight -> Game.Controllers",
        "Game.Fight -> Game.Modes",
        "Game.Fight -> Game.UI",
        "Game.Load -> Game.Airplane",
        "Game.Load -> Game.ControlPoint",
        "Game.Modes -> Game.UI",
        "Game.UI -> Menu",
        "Game.UI -> Quillorn",
        "Managers -> Menu",
        "Menu -> Quillorn",
        "Settings -> Game.Airplane",
        "Settings -> Game.Difficulties",
        "Settings -> Game.Fight",
        "Settings -> Game.Load",
        "Settings -> Managers",
        "Settings -> Menu",
    ];

    public static string Node(string? ns)
    {
        var p = (ns ?? "").Split('.');
        return p[0] == "Game" && p.Length > 1 ? p[0] + "." + p[1] : p[0];
    }

    private static bool IsGameType(Type t) => t.Namespace is { Length: > 0 } ns && !ns.StartsWith("System", StringComparison.Ordinal);

    /// <summary>Every use between top-level namespaces, with the type pairs that make it.</summary>
    public static Dictionary<string, List<string>> Uses()
    {
        var uses = new Dictionary<string, List<string>>();
        foreach (var (from, to) in TypeReferences.Of(GameAssembly))
        {
            if (!IsGameType(from)) continue;
            foreach (var t in to)
            {
                if (!IsGameType(t)) continue;
                string a = Node(from.Namespace), b = Node(t.Namespace);
                if (a == b) continue;
                var key = a + " -> " + b;
                if (!uses.TryGetValue(key, out var l)) uses[key] = l = new List<string>();
                l.Add($"{from.FullName} uses {t.FullName}");
            }
        }
        return uses;
    }

    [Fact]
    public void Every_namespace_has_its_layer()
    {
        var nodes = GameAssembly.GetTypes().Where(IsGameType).Select(t => Node(t.Namespace)).Distinct();
        Assert.Empty(nodes.Except(Layers));
    }

    [Fact]
    public void No_namespace_uses_a_layer_above_it_beyond_the_known_ones()
    {
        var uses = Uses();
        var upward = uses.Keys.Where(k =>
        {
            var ab = k.Split(" -> ");
            return Array.IndexOf(Layers, ab[1]) > Array.IndexOf(Layers, ab[0]);
        }).ToHashSet();
        var added = upward.Except(KnownUpwardUses).OrderBy(k => k, StringComparer.Ordinal)
            .Select(k => k + ": " + string.Join("; ", uses[k].Take(40))).ToList();
        Assert.True(added.Count == 0, "new uses of a higher layer: turn them round (an event or interface the lower layer owns, or a value published to the flight object; docs/architecture.md says which way each layer looks):\n" + string.Join("\n", added));
        var gone = KnownUpwardUses.Except(upward).OrderBy(k => k, StringComparer.Ordinal).ToList();
        Assert.True(gone.Count == 0, "no longer used, take them off KnownUpwardUses: " + string.Join(", ", gone));
    }

    [Fact]
    public void The_layer_graph_without_the_known_upward_uses_has_no_cycle()
    {
        var g = new Dictionary<string, HashSet<string>>();
        foreach (var k in Uses().Keys)
        {
            if (KnownUpwardUses.Contains(k)) continue;
            var ab = k.Split(" -> ");
            if (!g.TryGetValue(ab[0], out var s)) g[ab[0]] = s = new HashSet<string>();
            s.Add(ab[1]);
        }
        Assert.Empty(TypeReferences.Cycles(g));
    }

    private static string RepoRoot()
    {
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d != null && !File.Exists(Path.Combine(d.FullName, "Quillorn.sln"))) d = d.Parent;
        return d?.FullName ?? throw new InvalidOperationException("no Quillorn.sln above the test folder");
    }
}
