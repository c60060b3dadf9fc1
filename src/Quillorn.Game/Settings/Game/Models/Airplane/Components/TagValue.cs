/*
 * Pairs an item's tag with its level, which the constructor stores directly and later changes pass
 * through SaveOnSet.
 */
using Managers;
using Newtonsoft.Json;
using GameSettings = Settings.Game.GameSettings;

namespace Settings.Game.Models.Airplane.Components;

/// <summary>One upgradable item's level.</summary>
public class TagValue<T> where T : struct, Enum
{
    [JsonProperty("Tag", Order = 0)]
    private readonly T tag;

    [JsonProperty("Value", Order = 1)]
    private int value;

    public TagValue() { }

    public TagValue(T tag, int value)
    {
        this.tag = tag;
        this.value = value;
    }

    [JsonIgnore]
    public T Tag => tag;

    /// <summary>
    /// The setter changes this object in place, so a write to an entry found by Extensions reaches
    /// the array holding it.
    /// </summary>
    [JsonIgnore]
    public int Value
    {
        get => value;
        set => SaveOnSet.Set(ref this.value, value);
    }

    public override string ToString() => $"TagValue [{tag} : {value}]";
}
