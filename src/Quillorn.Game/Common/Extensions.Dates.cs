using System.Globalization;

namespace Common;

/// <summary>
/// Date texts of the saved models: the numbers of the pattern's parts joined by "."
/// ("y/M/d/h/m/s" writes 2021-05-07 13:04:09 as "2021.5.7.13.4.9").
/// </summary>
public static partial class Extensions
{
    /// <summary>
    /// The order matches the DateTime constructor's arguments, because ParseDate fills its array by
    /// this index.
    /// </summary>
    private static readonly string[] DateParts = { "y", "M", "d", "h", "m", "s", "ms" };

    public static string ToDateString(this DateTime date, string pattern)
    {
        var parts = pattern.Split('/');
        var values = new string[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            int v = parts[i] switch
            {
                "y" => date.Year,
                "M" => date.Month,
                "d" => date.Day,
                "h" => date.Hour,
                "m" => date.Minute,
                "s" => date.Second,
                "ms" => date.Millisecond,
                _ => throw new FormatException("Unexpected Date-modifier"),
            };
            values[i] = v.ToString(CultureInfo.InvariantCulture);
        }
        return string.Join(".", values);
    }

    /// <summary>
    /// True when <paramref name="text"/> is a date written with <paramref name="pattern"/> (fields
    /// the pattern lacks, or the text leaves out at the end, count as 0 or 1 as the pattern reads them).
    /// </summary>
    public static bool TryParseDate(string? text, string pattern, out DateTime date)
    {
        date = DateTime.MinValue;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var parts = pattern.Split('/');
        var fields = text.Split('.');
        if (fields.Length > parts.Length) return false;
        foreach (var f in fields)
            if (f.Length == 0 || f.Length > 9 || !f.All(char.IsAsciiDigit)) return false;
        var v = new int[DateParts.Length];
        for (int p = 0; p < DateParts.Length; p++)
        {
            int pos = Array.IndexOf(parts, DateParts[p]);
            if (pos < 0 || pos >= fields.Length) continue;
            v[p] = int.Parse(fields[pos], NumberStyles.None, CultureInfo.InvariantCulture);
        }
        // A text that stops after the day leaves the time at midnight; month and day need a value.
        if (v[1] == 0 || v[2] == 0 || v[0] == 0) return false;
        try { date = new DateTime(v[0], v[1], v[2], v[3], v[4], v[5], v[6]); return true; }
        catch (ArgumentOutOfRangeException) { return false; }
    }

    /// <summary>The date a text holds; the smallest date for a blank or unreadable text.</summary>
    public static DateTime ParseDate(this string? text, string pattern)
    {
        if (string.IsNullOrWhiteSpace(text)) return DateTime.MinValue;
        var parts = pattern.Split('/');
        var fields = text.Split('.');
        var v = new int[DateParts.Length];
        for (int p = 0; p < DateParts.Length; p++)
        {
            int pos = Array.IndexOf(parts, DateParts[p]);
            // A part without a field stays 0: "2021.5.7" read with "y/M/d/h/m/s" gives midnight,
            // but a missing year, month or day ends as DateTime.MinValue.
            if (pos < 0 || pos >= fields.Length) continue;
            if (!int.TryParse(fields[pos], NumberStyles.Integer, CultureInfo.InvariantCulture, out v[p])) return DateTime.MinValue;
        }
        // The constructor checks the ranges, so month 13 or 30 February also gives
        // DateTime.MinValue.
        try { return new DateTime(v[0], v[1], v[2], v[3], v[4], v[5], v[6]); }
        catch (ArgumentOutOfRangeException) { return DateTime.MinValue; }
    }
}
