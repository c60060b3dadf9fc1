namespace Quillorn.Engine;

/// <summary>
/// A set of the 32 object layers as bits. The engine names only its own layers: 0 "Default",
/// 1 "TransparentFX" (effects that take part in nothing), 2 "Ignore Raycast" (left out of ray
/// casts with the default mask) and 5 "UI" (on-screen widgets). A game names the others at boot
/// with <see cref="Register"/>, so that scenes built in code, ray casts and the collision matrix
/// agree on the numbers; unnamed layers have the name "".
/// </summary>
// No == of its own: the implicit int conversion already compares masks, and a second operator
// would make mask == 5 ambiguous.
#pragma warning disable CA2231
public struct LayerMask : IEquatable<LayerMask>
#pragma warning restore CA2231
{
    public const int LayerCount = 32;

    private static readonly string[] Names = BuildNames();

    private static string[] BuildNames()
    {
        var n = new string[LayerCount];
        for (int i = 0; i < n.Length; i++) n[i] = "";
        n[0] = "Default";
        n[1] = "TransparentFX";
        n[2] = "Ignore Raycast";
        n[5] = "UI";
        return n;
    }

    /// <summary>
    /// Names layer <paramref name="layer"/>. Naming a layer again with the same name does nothing; a
    /// layer that has another name, or a name another layer has, is refused.
    /// </summary>
    public static void Register(int layer, string name)
    {
        if (layer is < 0 or >= LayerCount) throw new ArgumentOutOfRangeException(nameof(layer), $"Layer {layer} is outside 0…{LayerCount - 1}");
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A layer needs a name", nameof(name));
        lock (Names)
        {
            if (Names[layer] == name) return;
            if (Names[layer].Length > 0) throw new ArgumentException($"Layer {layer} is already \"{Names[layer]}\"", nameof(layer));
            int other = Array.IndexOf(Names, name);
            if (other >= 0) throw new ArgumentException($"\"{name}\" is already layer {other}", nameof(name));
            Names[layer] = name;
        }
    }

    public int value;

    public LayerMask(int value) => this.value = value;

    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int v) => new(v);

    /// <summary>Layer number of a named layer, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string layerName)
    {
        if (string.IsNullOrEmpty(layerName)) return -1;
        for (int i = 0; i < Names.Length; i++) if (Names[i] == layerName) return i;
        return -1;
    }

    /// <summary>Name of a layer, "" for an unnamed or out-of-range one.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < LayerCount ? Names[layer] : "";

    /// <summary>Mask of the named layers; unknown names are skipped with a warning.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l < 0) { Debug.LogWarning($"Unknown layer name '{n}'"); continue; }
            mask |= 1 << l;
        }
        return mask;
    }

    public bool Contains(int layer) => layer is >= 0 and < LayerCount && (value & (1 << layer)) != 0;

    public bool Equals(LayerMask other) => value == other.value;
    public override bool Equals(object? obj) => obj is LayerMask m && m.value == value;
    public override int GetHashCode() => value;
    public override string ToString() => $"LayerMask(0x{value:X8})";
}
