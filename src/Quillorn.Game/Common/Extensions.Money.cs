using System.Globalization;

namespace Common;

/// <summary>
/// Money and distance texts: "1250$", "12.3 km" ("--" for under a tenth of a kilometre), written
/// with the player's number conventions.
/// </summary>
public static partial class Extensions
{
    /// <summary>A number pattern of <paramref name="numbersCount"/> places, <paramref name="accuracy"/> of them decimals: (6, 0) "#####0.", (4, 1) "##0.#".</summary>
    public static string GetValueFormatter(int numbersCount, int accuracy)
    {
        if (accuracy < 0 || numbersCount - accuracy <= 0) throw new ArgumentException("Wrong number params!");
        return new string('#', numbersCount - accuracy - 1) + "0." + new string('#', accuracy);
    }

    public static string ToFormattedString(float value, int numbersCount, int accuracy) =>
        value.ToString(GetValueFormatter(numbersCount, accuracy), CultureInfo.CurrentCulture);

    public static string ToMoneyString(this float value) => ToFormattedString(value, 6, 0) + "$";

    // Through a 32-bit float as the money label always did: amounts past 16,777,216 lose their last digits.
    public static string ToMoneyString(this int value) => ((float)value).ToMoneyString();

    public static string ToDistanceString(this float value, int accuracy) =>
        value >= 0.1f ? ToFormattedString(value, accuracy + 3, accuracy) + " km" : "--";
}
