using System.Text;

namespace Quillorn.Engine.Rendering;

/// <summary>
/// Turns UTF-16 text into a zero-terminated UTF-8 byte run in a buffer that is reused from call
/// to call. The native text functions want a C string; building one per call (what the string
/// overloads of the binding do) allocates native memory every frame. The buffer only grows, so
/// after the longest text has been seen once, encoding costs no allocation at all.
/// </summary>
public sealed class Utf8TextBuffer
{
    // Malformed surrogates become '?' instead of throwing: a HUD line must never take the frame down.
    private static readonly Encoding Utf8 = new UTF8Encoding(false, false);

    private byte[] _bytes;

    public Utf8TextBuffer(int initialCapacity = 256) => _bytes = new byte[Math.Max(16, initialCapacity)];

    public int Capacity => _bytes.Length;

    /// <summary>Encodes <paramref name="text"/>; the result (without the terminator) stays valid until the next call.</summary>
    public ReadOnlySpan<byte> Encode(ReadOnlySpan<char> text)
    {
        // Three bytes per UTF-16 unit is the worst case (a surrogate pair is two units for four bytes).
        int worst = text.Length * 3 + 1;
        if (worst > _bytes.Length) _bytes = new byte[Math.Max(worst, _bytes.Length * 2)];
        int n = Utf8.GetBytes(text, _bytes);
        _bytes[n] = 0;
        return new ReadOnlySpan<byte>(_bytes, 0, n);
    }

    /// <summary>The encoded bytes followed by the zero terminator, for pinning.</summary>
    internal ref byte Terminated(ReadOnlySpan<char> text, out int length)
    {
        length = Encode(text).Length;
        return ref _bytes[0];
    }
}
