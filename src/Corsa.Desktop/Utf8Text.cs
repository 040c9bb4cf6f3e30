using System.Text;

namespace Corsa.Desktop;

/// <summary>One reusable, zero-terminated UTF-8 buffer for passing text to the window library without allocating.</summary>
internal sealed class Utf8Text
{
    byte[] buffer = new byte[1024];

    /// <summary>Encodes <paramref name="text"/> and returns the buffer (zero-terminated); keep it pinned while used.</summary>
    public byte[] Encode(ReadOnlySpan<char> text)
    {
        int need = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (need > buffer.Length) buffer = new byte[Math.Max(need, buffer.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, buffer);
        buffer[n] = 0;
        return buffer;
    }
}
