using System.Globalization;

namespace Game.UI;

/// <summary>
/// A HUD number read-out in the " ###0" style: a space, then the value rounded to a whole number
/// (halves away from zero), no thousands separators. The text is rebuilt only when the shown
/// number changes, so a steady flight allocates nothing.
/// </summary>
public sealed class HudNumber
{
    private long _shown = long.MinValue;
    // The text lives in a buffer so a changing read-out costs no garbage; the string form is made only when asked for.
    private readonly char[] _buf = new char[24];
    private int _length;
    private string? _text = "";

    public string Text => _text ??= new string(_buf, 0, _length);

    public ReadOnlySpan<char> Chars => _buf.AsSpan(0, _length);

    /// <summary>Updates the read-out; returns true when the text changed.</summary>
    public bool Set(float value)
    {
        long n = Round(value);
        if (n == _shown) return false;
        _shown = n;
        _length = Write(n, _buf);
        _text = null;
        return true;
    }

    public static long Round(float value)
    {
        if (!float.IsFinite(value)) return 0;
        double r = Math.Round((double)value, MidpointRounding.AwayFromZero);
        return (long)Math.Clamp(r, -9_999_999_999d, 9_999_999_999d);
    }

    /// <summary>The " ###0" text of a value. A value that rounds to zero reads " 0", never " -0".</summary>
    public static string Format(float value) => Format(Round(value));

    private static int Write(long n, Span<char> buf)
    {
        int i = 0;
        buf[i++] = ' ';
        if (n < 0) { buf[i++] = '-'; n = -n; }
        n.TryFormat(buf[i..], out int written, default, CultureInfo.InvariantCulture);
        return i + written;
    }

    private static string Format(long n) => n < 0
        ? " -" + (-n).ToString(CultureInfo.InvariantCulture)
        : " " + n.ToString(CultureInfo.InvariantCulture);
}
