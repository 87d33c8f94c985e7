using System.Text;

namespace BerryBrute.Engine.Raylib;

/// <summary>A reusable, zero-terminated UTF-8 buffer for handing texts to raylib without
/// allocating per frame. Grows to the longest text seen.</summary>
internal sealed class Utf8Text
{
    byte[] bytes = new byte[256];

    /// <summary>Encodes <paramref name="text"/>; the bytes stay valid until the next call.</summary>
    public byte[] Encode(ReadOnlySpan<char> text)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (needed > bytes.Length) bytes = new byte[Math.Max(needed, bytes.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, bytes);
        bytes[n] = 0;
        return bytes;
    }
}
