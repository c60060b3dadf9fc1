using AirplaneType = Game.Airplane.Params.AirplaneType;
using AirplaneTagName = Game.Airplane.Params.AirplaneTagName;
using AdditionalComponents = Game.Airplane.Params.AdditionalComponents;

namespace Data.Settings;

/// <summary>Default level of one component slot.</summary>
public class ComponentData
{
    public AirplaneTagName key;
    public int value;
}

/// <summary>Default level of one additional upgrade.</summary>
public class AdditionalComponentsData
{
    public AdditionalComponents key;
    public int value;
}

/// <summary>The levels one airplane's items have when its record is created; unlisted items start at 0.</summary>
public class AirplaneData
{
    public AirplaneType airplane;
    public ComponentData[] components = Array.Empty<ComponentData>();
    public AdditionalComponentsData[] additionalComponents = Array.Empty<AdditionalComponentsData>();
}

/// <summary>Data asset: default component levels of every airplane.</summary>
public class AirplaneComponentsSettings
{
    public AirplaneData[] datas = Array.Empty<AirplaneData>();

    public AirplaneData GetAirplaneData(AirplaneType type)
    {
        foreach (var d in datas) if (d.airplane == type) return d;
        throw new InvalidOperationException("Sequence contains no matching element");
    }

    /// <summary>
    /// The authored defaults from assets/tables/component_defaults.json. Every propeller airplane
    /// starts from scratch, so the shop's price tables apply from level 0; the jet fighter is a
    /// finished machine and starts a few levels up in what makes it a jet (engine, guns, light build).
    /// </summary>
    public static AirplaneComponentsSettings Default => Content.GameContent.Current.ComponentDefaults;
}

public static class Extensions
{
    public static int GetUpgradeValue(this AirplaneData airplaneData, AirplaneTagName tag)
    {
        if (tag == AirplaneTagName.Null) return 0;
        foreach (var c in airplaneData.components) if (c.key == tag) return c.value;
        return 0;
    }

    public static int GetUpgradeValue(this AirplaneData airplaneData, AdditionalComponents tag)
    {
        if (tag == AdditionalComponents.Null) return 0;
        foreach (var c in airplaneData.additionalComponents) if (c.key == tag) return c.value;
        return 0;
    }
}
