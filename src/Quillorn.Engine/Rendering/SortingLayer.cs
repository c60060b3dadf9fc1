namespace Quillorn.Engine;

/// <summary>
/// Named drawing layers, back to front. A renderer's layer decides first, its
/// <see cref="Renderer2D.sortingOrder"/> second, creation order last. The game draws on
/// "Background", "Default", "Airplane", "Effects" and "Foreground"; more can be appended.
/// An id is the layer's place in the list, so comparing ids compares depth.
/// </summary>
public static class SortingLayer
{
    private static readonly List<string> Names = new() { "Background", "Default", "Airplane", "Effects", "Foreground" };
    private static readonly HashSet<string> Warned = new();

    public const int BackgroundId = 0;
    public const int DefaultId = 1;
    public const int AirplaneId = 2;
    public const int EffectsId = 3;
    public const int ForegroundId = 4;

    public static IReadOnlyList<string> layers => Names;

    /// <summary>Appends a layer in front of all others (or returns the id it already has).</summary>
    public static int Add(string name)
    {
        int i = Names.IndexOf(name);
        if (i >= 0) return i;
        Names.Add(name);
        return Names.Count - 1;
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

    /// <summary>Back-to-front rank of a layer (the same as its id).</summary>
    public static int GetLayerValueFromID(int id) => IsValid(id) ? id : DefaultId;

    public static int GetLayerValueFromName(string name) => NameToID(name);
}
