/*
 * Reads and writes upgrade levels in two ways: by tag in a plain array of TagValue entries, and by
 * the address of one item on one airplane. The address overloads look the airplane up through
 * AirplaneInfo.Get and then pick one of three stores: component levels, ammunition levels or
 * additional components. Reader and writer test the cases in the same order, so a change to one
 * must be made in the other.
 */
using AirplaneTagName = Game.Airplane.Params.AirplaneTagName;
using AdditionalComponents = Game.Airplane.Params.AdditionalComponents;

namespace Settings.Game.Models.Airplane.Components;

/// <summary>The one way the rest of the game reads or changes an upgrade level.</summary>
public static class Extensions
{
    public static int GetValue<T>(this TagValue<T>[] array, T tag) where T : struct, Enum => Find(array, tag).Value;

    public static void SetNewValue<T>(this TagValue<T>[] array, T tag, int value) where T : struct, Enum => Find(array, tag).Value = value;

    /// <summary>
    /// Returns the array's own element, which is how SetNewValue changes it in place. Null entries
    /// are skipped, the first of duplicate tags wins, and a missing tag throws instead of returning
    /// a default.
    /// </summary>
    private static TagValue<T> Find<T>(TagValue<T>[] array, T tag) where T : struct, Enum
    {
        var cmp = EqualityComparer<T>.Default;
        foreach (var e in array)
            if (e != null && cmp.Equals(e.Tag, tag)) return e;
        throw new InvalidOperationException("Sequence contains no matching element");
    }

    public static int GetValue(this AirplaneComponentFullInfo info, PurchasedStatus status)
    {
        if (info.IsNotValidated) return 0;
        var airplane = AirplaneInfo.Get(info.Airplane);
        // A component wins over an additional component when both are named, except that
        // AmmunitionCount turns the address into that component's ammunition.
        if (info.Component != AirplaneTagName.Null && info.AdditionalComponent != AdditionalComponents.AmmunitionCount)
            return airplane.Components[info.Component, status];
        if (info.AdditionalComponent == AdditionalComponents.AmmunitionCount)
            return airplane.Components.GetAmmunitionValue(info.Component, status);
        return airplane.AddComponents[info.AdditionalComponent, status];
    }

    public static void SetNewValue(this AirplaneComponentFullInfo info, PurchasedStatus status, int value)
    {
        if (info.IsNotValidated) return;
        var airplane = AirplaneInfo.Get(info.Airplane);
        if (info.Component != AirplaneTagName.Null && info.AdditionalComponent != AdditionalComponents.AmmunitionCount)
            airplane.Components[info.Component, status] = value;
        else if (info.AdditionalComponent == AdditionalComponents.AmmunitionCount)
            airplane.Components.SetAmmunitionValue(info.Component, status, value);
        else
            airplane.AddComponents[info.AdditionalComponent, status] = value;
    }
}
