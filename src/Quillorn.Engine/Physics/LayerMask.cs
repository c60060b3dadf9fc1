namespace Quillorn.Engine;

/// <summary>
/// A set of the 32 object layers as bits. The named layers are fixed here so that scenes built in
/// code, ray casts and the collision matrix all agree on the numbers:
/// <list type="table">
/// <item><term>0</term><description>"Default" — everything not placed elsewhere.</description></item>
/// <item><term>1</term><description>"TransparentFX" — effects that take part in nothing.</description></item>
/// <item><term>2</term><description>"Ignore Raycast" — left out of ray casts with the default mask.</description></item>
/// <item><term>4</term><description>"Water" — the sea surface and its triggers.</description></item>
/// <item><term>5</term><description>"UI" — on-screen widgets.</description></item>
/// <item><term>8</term><description>"Ground" — terrain, runways, buildings.</description></item>
/// <item><term>9</term><description>"Airplane" — the player's airplane and its parts.</description></item>
/// <item><term>10</term><description>"Enemy" — enemy airplanes, ground targets and defences.</description></item>
/// <item><term>11</term><description>"Bullet" — projectiles that fly as bodies (bombs, missiles, shells).</description></item>
/// <item><term>12</term><description>"Trigger" — zones: checkpoints, landing zones, level edges.</description></item>
/// <item><term>13</term><description>"Bomb" — dropped bombs.</description></item>
/// <item><term>14</term><description>"Debris" — broken-off parts that only hit the ground.</description></item>
/// </list>
/// The other numbers are free and have no name.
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
        n[4] = "Water";
        n[5] = "UI";
        n[8] = "Ground";
        n[9] = "Airplane";
        n[10] = "Enemy";
        n[11] = "Bullet";
        n[12] = "Trigger";
        n[13] = "Bomb";
        n[14] = "Debris";
        return n;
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
