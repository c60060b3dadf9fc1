/*
 * Keeps an airplane's upgrade levels in paired arrays of tag and level, one array for what is
 * bought and one for what is fitted. The New methods size the arrays by ItemTags and fill each
 * position from the default airplane data. After that, levels are read and written by tag through
 * the indexers, which screen out tags that have no entry and pass the rest to ReadLevel and
 * WriteLevel. Gun ammunition has a second pair of arrays in ComponentsInfo and goes through the
 * same two methods, so it obeys the same rules.
 */
using Data.Settings;
using Newtonsoft.Json;
using AirplaneType = Game.Airplane.Params.AirplaneType;
using AirplaneTagName = Game.Airplane.Params.AirplaneTagName;
using AdditionalComponents = Game.Airplane.Params.AdditionalComponents;

namespace Settings.Game.Models.Airplane.Components;

/// <summary>
/// A table of items keyed by T, each with its bought ("available") and fitted ("set") level.
/// Levels are bought one at a time and a fitted level is never above the bought one.
/// </summary>
public abstract class ComponentsBaseInfo<T> where T : struct, Enum
{
    [JsonProperty(Order = 0)]
    protected TagValue<T>[] availableValues;

    [JsonProperty(Order = 1)]
    protected TagValue<T>[] setValues;

    /// <summary>
    /// Only makes room: the positions hold default values until SetValues has run for each of them.
    /// </summary>
    protected ComponentsBaseInfo(int elementsCount)
    {
        availableValues = new TagValue<T>[elementsCount];
        setValues = new TagValue<T>[elementsCount];
    }

    [JsonIgnore]
    public IReadOnlyList<TagValue<T>> AvailableValues => availableValues;

    [JsonIgnore]
    public IReadOnlyList<TagValue<T>> SetValuesList => setValues;

    public virtual int this[T tag, PurchasedStatus status]
    {
        get => ReadLevel(availableValues, setValues, tag, status);
        set => WriteLevel(availableValues, setValues, tag, status, value);
    }

    /// <summary>Fills position args[0] for item args[1] from the airplane data args[2].</summary>
    public abstract void SetValueByComponent(object[] args);

    /// <summary>
    /// Writes both levels without the checks of WriteLevel, which would refuse a starting level
    /// that is not one step up. Giving both the same value makes the fitted level start equal to
    /// the bought one, never above it.
    /// </summary>
    public virtual void SetValues(int index, T tag, int value)
    {
        availableValues[index] = new TagValue<T>(tag, value);
        setValues[index] = new TagValue<T>(tag, value);
    }

    /// <summary>
    /// With level 2 bought and level 1 fitted, AlreadySet gives 1, Enabled gives 2 and any other
    /// status gives 3, the next level to buy. That last number is computed, not stored, and has no
    /// upper limit here.
    /// </summary>
    protected static int ReadLevel(TagValue<T>[] available, TagValue<T>[] set, T tag, PurchasedStatus status) => status switch
    {
        PurchasedStatus.AlreadySet => Extensions.GetValue(set, tag),
        PurchasedStatus.Enabled => Extensions.GetValue(available, tag),
        _ => Extensions.GetValue(available, tag) + 1,
    };

    /// <summary>
    /// With level 2 bought, Enabled accepts only 3, and AlreadySet accepts 0 to 2. Other values are
    /// dropped without an error, so a caller that must know the outcome has to read the level back.
    /// Buying does not fit the new level; that takes a second write with AlreadySet.
    /// </summary>
    protected static void WriteLevel(TagValue<T>[] available, TagValue<T>[] set, T tag, PurchasedStatus status, int value)
    {
        // Comes before the switch, so a negative value is ignored even for Disabled, which
        // otherwise throws.
        if (value < 0) return;
        switch (status)
        {
            case PurchasedStatus.Enabled:
                if (value == Extensions.GetValue(available, tag) + 1) Extensions.SetNewValue(available, tag, value);
                break;
            case PurchasedStatus.AlreadySet:
                if (value <= Extensions.GetValue(available, tag)) Extensions.SetNewValue(set, tag, value);
                break;
            // Reading with this status yields a computed level, so there is nothing to write to.
            case PurchasedStatus.Disabled:
                throw new InvalidOperationException($"Unavailable command for PurchaseStatus[{status}]");
        }
    }
}

/// <summary>The component slots of one airplane, with the ammunition levels of its gun slots.</summary>
public class ComponentsInfo : ComponentsBaseInfo<AirplaneTagName>
{
    /// <summary>
    /// The order fixes each gun's position in the ammunition arrays when a record is filled.
    /// </summary>
    public static readonly AirplaneTagName[] GunsTags =
    {
        AirplaneTagName.Canon0, AirplaneTagName.Canon1, AirplaneTagName.Canon2, AirplaneTagName.Canon3,
        AirplaneTagName.GunMachine0, AirplaneTagName.GunMachine1, AirplaneTagName.GunMachine2, AirplaneTagName.GunMachine3,
    };

    /// <summary>Every slot but Null, in the order of their values read as unsigned numbers (engines first, armor last).</summary>
    public static readonly AirplaneTagName[] ItemTags = Enum.GetValues<AirplaneTagName>()
        .Where(t => t != AirplaneTagName.Null)
        .OrderBy(t => unchecked((uint)(int)t))
        .ToArray();

    [JsonProperty(Order = 2)]
    protected TagValue<AirplaneTagName>[] availableAmmunitionValues;

    [JsonProperty(Order = 3)]
    protected TagValue<AirplaneTagName>[] setAmmunitionValues;

    public ComponentsInfo() : this(0) { }

    public ComponentsInfo(int elementsCount) : base(elementsCount)
    {
        // An empty record gets no gun positions either; any other size gets one for each entry of
        // GunsTags, whatever the slot count.
        int guns = elementsCount == 0 ? 0 : GunsTags.Length;
        availableAmmunitionValues = new TagValue<AirplaneTagName>[guns];
        setAmmunitionValues = new TagValue<AirplaneTagName>[guns];
    }

    public static ComponentsInfo New(AirplaneType airplane)
    {
        var data = SavedRoot.DefaultAirplanes.GetAirplaneData(airplane);
        var info = new ComponentsInfo(ItemTags.Length);
        // The argument order and types must match the casts in SetValueByComponent: position, tag,
        // airplane data.
        for (int i = 0; i < ItemTags.Length; i++) info.SetValueByComponent(new object[] { i, ItemTags[i], data });
        return info;
    }

    /// <summary>
    /// Null has no entry in the arrays, so it reads as 0 for any status, even where another tag
    /// would give the bought level plus one, and writes to it do nothing.
    /// </summary>
    public override int this[AirplaneTagName tag, PurchasedStatus status]
    {
        get => tag == AirplaneTagName.Null ? 0 : base[tag, status];
        set { if (tag != AirplaneTagName.Null) base[tag, status] = value; }
    }

    public override void SetValueByComponent(object[] args)
    {
        int index = (int)args[0];
        var tag = (AirplaneTagName)args[1];
        var data = (AirplaneData)args[2];
        int v = data.GetUpgradeValue(tag);
        SetValues(index, tag, v);
        // Guns are numbered separately from slots: Canon2 goes to ammunition position 2 and
        // GunMachine1 to position 5, wherever they stand in ItemTags. Ammunition starts at the
        // gun's own level and is then raised independently. A tag that is no gun gives -1 and is
        // skipped.
        int gun = Array.IndexOf(GunsTags, tag);
        if (gun >= 0)
        {
            availableAmmunitionValues[gun] = new TagValue<AirplaneTagName>(tag, v);
            setAmmunitionValues[gun] = new TagValue<AirplaneTagName>(tag, v);
        }
    }

    /// <summary>
    /// Unlike the indexer, this does not screen out Null; the tag is expected to be one of
    /// GunsTags.
    /// </summary>
    public int GetAmmunitionValue(AirplaneTagName tag, PurchasedStatus status) =>
        ReadLevel(availableAmmunitionValues, setAmmunitionValues, tag, status);

    public void SetAmmunitionValue(AirplaneTagName tag, PurchasedStatus status, int value) =>
        WriteLevel(availableAmmunitionValues, setAmmunitionValues, tag, status, value);

    [JsonIgnore]
    public IReadOnlyList<TagValue<AirplaneTagName>> AvailableAmmunitionValues => availableAmmunitionValues;
}

/// <summary>The additional upgrades of one airplane (lighter build, bombs, fuel tank volume).</summary>
public class AddComponentsInfo : ComponentsBaseInfo<AdditionalComponents>
{
    /// <summary>Not items of this table: Null, and ammunition, which is kept per gun slot.</summary>
    public static readonly AdditionalComponents[] LockedTypes = { AdditionalComponents.Null, AdditionalComponents.AmmunitionCount };

    /// <summary>
    /// The order sets the array positions that New fills, and the length sets the array size.
    /// </summary>
    public static readonly AdditionalComponents[] ItemTags =
    {
        AdditionalComponents.LightWeightMaterials, AdditionalComponents.BombType, AdditionalComponents.FuelTankVolume,
    };

    public AddComponentsInfo() : this(0) { }

    public AddComponentsInfo(int elementsCount) : base(elementsCount) { }

    public static AddComponentsInfo New(AirplaneType airplane)
    {
        var data = SavedRoot.DefaultAirplanes.GetAirplaneData(airplane);
        var info = new AddComponentsInfo(ItemTags.Length);
        for (int i = 0; i < ItemTags.Length; i++) info.SetValueByComponent(new object[] { i, ItemTags[i], data });
        return info;
    }

    /// <summary>
    /// Locked types read as 0 for any status. Writes to them stop here, so even Disabled does not
    /// throw for them.
    /// </summary>
    public override int this[AdditionalComponents tag, PurchasedStatus status]
    {
        get => Array.IndexOf(LockedTypes, tag) >= 0 ? 0 : base[tag, status];
        set { if (Array.IndexOf(LockedTypes, tag) < 0) base[tag, status] = value; }
    }

    /// <summary>
    /// Expects the same argument layout as the component slots, but has no ammunition to fill.
    /// </summary>
    public override void SetValueByComponent(object[] args)
    {
        var tag = (AdditionalComponents)args[1];
        SetValues((int)args[0], tag, ((AirplaneData)args[2]).GetUpgradeValue(tag));
    }
}
