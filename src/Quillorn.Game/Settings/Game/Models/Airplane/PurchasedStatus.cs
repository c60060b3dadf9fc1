using AirplaneType = Game.Airplane.Params.AirplaneType;
using AirplaneTagName = Game.Airplane.Params.AirplaneTagName;
using AdditionalComponents = Game.Airplane.Params.AdditionalComponents;

namespace Settings.Game.Models.Airplane;

/// <summary>Which of an item's levels an operation means.</summary>
public enum PurchasedStatus
{
    /// <summary>The next level to buy.</summary>
    Disabled = 0,
    /// <summary>The highest level bought.</summary>
    Enabled = 1,
    /// <summary>The level fitted.</summary>
    AlreadySet = 2,
}

/// <summary>One item of an airplane, without naming the airplane.</summary>
public readonly record struct AirplaneComponentInfo(AirplaneTagName Component, AdditionalComponents AdditionalComponent);

/// <summary>The address of one upgradable item of one airplane.</summary>
public sealed class AirplaneComponentFullInfo : IEquatable<AirplaneComponentFullInfo>
{
    public AirplaneType Airplane { get; set; }
    public AirplaneTagName Component { get; set; }
    public AdditionalComponents AdditionalComponent { get; set; }

    public AirplaneComponentFullInfo() { }

    public AirplaneComponentFullInfo(AirplaneType airplane, AirplaneTagName component, AdditionalComponents additionalComponent)
    {
        Airplane = airplane;
        Component = component;
        AdditionalComponent = additionalComponent;
    }

    public bool IsNotValidated => Component == AirplaneTagName.Null && AdditionalComponent == AdditionalComponents.Null;

    public bool Equals(AirplaneComponentFullInfo? other) =>
        other is not null && Airplane == other.Airplane && Component == other.Component && AdditionalComponent == other.AdditionalComponent;

    public override bool Equals(object? obj) => obj is AirplaneComponentFullInfo o && Equals(o);

    public override int GetHashCode() => HashCode.Combine(Airplane, Component, AdditionalComponent);

    public override string ToString() => $"Air:{Airplane} | Comp:{Component} | AddComp{AdditionalComponent}";
}
