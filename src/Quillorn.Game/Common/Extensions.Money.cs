using System.Globalization;

namespace Common;

/// <summary>
/// Money and distance texts: "1250$", "12.3 km" ("--" for under a tenth of a kilometre), written
/// with the player's number conventions and the kilometre's name in the player's language.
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
        value >= 0.1f ? ToFormattedString(value, accuracy + 3, accuracy) + " " + DistanceUnit() : "--";

    /// <summary>
    /// As <see cref="ToDistanceString"/>, but a stretch under a tenth of a kilometre still reads as one
    /// ("&lt; 0.1 km", nothing flown "0 km"): where money is paid beside it, "--" would look like a missing value.
    /// </summary>
    public static string ToShortDistanceString(this float value, int accuracy)
    {
        if (value >= 0.1f) return value.ToDistanceString(accuracy);
        string unit = " " + DistanceUnit();
        if (!(value > 0f)) return 0f.ToString("0", CultureInfo.CurrentCulture) + unit;
        return "< " + 0.1f.ToString("0.0", CultureInfo.CurrentCulture) + unit;
    }

    /// <summary>The kilometre's short name in the player's language ("km" where no texts are loaded).</summary>
    public static string DistanceUnit()
    {
        string unit = Quillorn.Engine.Localization.Translate(DistanceUnitKey);
        return ReferenceEquals(unit, DistanceUnitKey) ? "km" : unit;
    }

    public const string DistanceUnitKey = "unit.km";
}
