using System.Text;

namespace Corsa.Desktop;

/// <summary>One reusable, zero-terminated UTF-8 buffer for passing text to the window library without allocating.</summary>
internal sealed class Utf8Text
{
    byte[] buffer = new byte[1024];

    /// <summary>Encodes <paramref name="text"/> and returns the buffer (zero-terminated); keep it pinned while used.
    /// With <paramref name="font"/>, a character it cannot draw (or a broken surrogate) becomes its placeholder.</summary>
    public byte[] Encode(ReadOnlySpan<char> text, FontSet? font = null)
    {
        int need = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (need > buffer.Length) buffer = new byte[Math.Max(need, buffer.Length * 2)];
        int n;
        if (font == null) n = Encoding.UTF8.GetBytes(text, buffer);
        else
        {
            n = 0;
            while (!text.IsEmpty)
            {
                Rune.DecodeFromUtf16(text, out var rune, out int used);
                var shown = new Rune(font.Shown(rune.Value));
                n += shown.EncodeToUtf8(buffer.AsSpan(n));
                text = text[used..];
            }
        }
        buffer[n] = 0;
        return buffer;
    }
}
