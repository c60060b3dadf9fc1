namespace Quillorn.Engine;

/// <summary>
/// Named drawing layers, back to front. A renderer's layer decides first, its
/// <see cref="Renderer2D.sortingOrder"/> second, creation order last. The engine knows
/// "Background", "Default", "Effects" and "Foreground"; a game adds its own layers at boot with
/// <see cref="Add"/> (in front of all) or <see cref="Insert"/> (in front of a given layer).
/// An id names a layer for good; its depth is <see cref="GetLayerValueFromID"/>.
/// </summary>
public static class SortingLayer
{
    // Names by id; the draw order is kept apart so a layer can go between two others without
    // changing any id handed out before.
    private static readonly List<string> Names = new() { "Background", "Default", "Effects", "Foreground" };
    private static readonly List<int> BackToFront = new() { 0, 1, 2, 3 };
    private static int[] _rank = [0, 1, 2, 3];
    private static readonly HashSet<string> Warned = new();

    public const int BackgroundId = 0;
    public const int DefaultId = 1;
    public const int EffectsId = 2;
    public const int ForegroundId = 3;

    /// <summary>The layer names, back to front.</summary>
    public static IReadOnlyList<string> layers => BackToFront.Select(id => Names[id]).ToArray();

    /// <summary>Appends a layer in front of all others (or returns the id it already has).</summary>
    public static int Add(string name)
    {
        int i = Names.IndexOf(name);
        if (i >= 0) return i;
        return Place(name, BackToFront.Count);
    }

    /// <summary>
    /// A layer drawn just in front of <paramref name="inFrontOf"/> (or the id it already has).
    /// Ids given out before keep their layers.
    /// </summary>
    public static int Insert(string name, string inFrontOf)
    {
        int i = Names.IndexOf(name);
        if (i >= 0) return i;
        int below = Names.IndexOf(inFrontOf);
        if (below < 0) throw new ArgumentException($"No sorting layer '{inFrontOf}' to put '{name}' in front of", nameof(inFrontOf));
        return Place(name, BackToFront.IndexOf(below) + 1);
    }

    private static int Place(string name, int position)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A sorting layer needs a name", nameof(name));
        Names.Add(name);
        int id = Names.Count - 1;
        BackToFront.Insert(position, id);
        var rank = new int[Names.Count];
        for (int r = 0; r < BackToFront.Count; r++) rank[BackToFront[r]] = r;
        _rank = rank;
        return id;
    }

    /// <summary>The id of a layer; an unknown name draws on "Default" (and is reported once).</summary>
    public static int NameToID(string? name)
    {
        if (string.IsNullOrEmpty(name)) return DefaultId;
        int i = Names.IndexOf(name);
        if (i >= 0) return i;
        if (Warned.Add(name)) Debug.LogWarning($"Unknown sorting layer '{name}': drawing it on 'Default'");
        return DefaultId;
    }

    public static string IDToName(int id) => id >= 0 && id < Names.Count ? Names[id] : "Default";

    public static bool IsValid(int id) => id >= 0 && id < Names.Count;

    /// <summary>Back-to-front rank of a layer: a larger value draws in front.</summary>
    public static int GetLayerValueFromID(int id) => IsValid(id) ? _rank[id] : _rank[DefaultId];

    public static int GetLayerValueFromName(string name) => GetLayerValueFromID(NameToID(name));
}
