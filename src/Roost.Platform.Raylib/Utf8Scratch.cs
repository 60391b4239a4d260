using System.Text;

namespace Roost.Platform.RaylibBackend;

/// <summary>
/// Turns text into the zero-terminated UTF-8 raylib reads, in one reused buffer, so drawing and measuring
/// allocate nothing per call. Main thread only.
/// </summary>
internal sealed class Utf8Scratch
{
    private byte[] _buffer = new byte[256];

    /// <summary>The encoded text with a trailing zero; valid until the next call.</summary>
    public byte[] Encode(ReadOnlySpan<char> text)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (needed > _buffer.Length) _buffer = new byte[Math.Max(needed, _buffer.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, _buffer);
        _buffer[n] = 0;
        return _buffer;
    }
}
