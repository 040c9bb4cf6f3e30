using System.Globalization;
using System.Text;

namespace Corsa.Engine.UI;

/// <summary>Text as a reader sees it: user-perceived characters (a letter with its accents, a flag, an emoji
/// sequence), never half of one. Editing moves, deletes and counts by these.</summary>
public static class TextElements
{
    /// <summary>How many characters <paramref name="text"/> holds.</summary>
    public static int Count(ReadOnlySpan<char> text)
    {
        int n = 0;
        for (int i = 0; i < text.Length; i += StringInfo.GetNextTextElementLength(text[i..])) n++;
        return n;
    }

    /// <summary>Where the character after <paramref name="index"/> ends.</summary>
    public static int Next(ReadOnlySpan<char> text, int index) =>
        index >= text.Length ? text.Length : index + StringInfo.GetNextTextElementLength(text[index..]);

    /// <summary>Where the character before <paramref name="index"/> begins.</summary>
    public static int Previous(ReadOnlySpan<char> text, int index)
    {
        int at = 0;
        for (int i = 0; i < index && i < text.Length; i = Next(text, i)) at = i;
        return Math.Min(at, index);
    }

    /// <summary><paramref name="index"/> moved back to the start of the character it falls in.</summary>
    public static int Snap(ReadOnlySpan<char> text, int index)
    {
        index = Math.Clamp(index, 0, text.Length);
        int at = 0;
        for (int i = 0; i <= index && i < text.Length; i = Next(text, i)) at = i;
        return index >= text.Length ? text.Length : at;
    }

    /// <summary>The first <paramref name="limit"/> characters of <paramref name="text"/> (all of it for 0).</summary>
    public static string Cut(string text, int limit)
    {
        if (limit <= 0) return text;
        int end = 0;
        for (int n = 0; n < limit && end < text.Length; n++) end = Next(text, end);
        return end >= text.Length ? text : text[..end];
    }

    /// <summary>Whether the character at <paramref name="i"/> is half of a surrogate pair with no other half.</summary>
    public static bool IsLoneSurrogate(ReadOnlySpan<char> text, int i)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c)) return i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1]);
        if (char.IsLowSurrogate(c)) return i == 0 || !char.IsHighSurrogate(text[i - 1]);
        return false;
    }

    /// <summary>Appends the printable text of <paramref name="typed"/>: controls and broken surrogates left out.</summary>
    public static void AppendPrintable(StringBuilder into, ReadOnlySpan<char> typed)
    {
        for (int i = 0; i < typed.Length; i++)
            if (!char.IsControl(typed[i]) && !IsLoneSurrogate(typed, i)) into.Append(typed[i]);
    }
}
