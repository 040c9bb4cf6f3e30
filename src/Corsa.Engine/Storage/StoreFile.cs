using System.Text.Encodings.Web;
using System.Text.Json;

namespace Corsa.Engine.Storage;

/// <summary>The store's file: one JSON object, keys in ordinal order, whole numbers for int values and
/// JSON strings for text values, so "3" and 3 come back as what they were.</summary>
internal static class StoreFile
{
    internal readonly record struct ParseResult(string? Error, List<string> Skipped);

    internal static readonly JsonWriterOptions writerOptions = new()
    {
        Indented = true,
        // Player names stay readable in the file; nothing here is ever embedded in a web page.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static byte[] Serialize(Dictionary<string, int> ints, Dictionary<string, string> strings)
    {
        var keys = new List<string>(ints.Count + strings.Count);
        keys.AddRange(ints.Keys);
        keys.AddRange(strings.Keys);
        keys.Sort(StringComparer.Ordinal);
        using var buffer = new MemoryStream(256);
        using (var w = new Utf8JsonWriter(buffer, writerOptions))
        {
            w.WriteStartObject();
            foreach (var k in keys)
            {
                if (ints.TryGetValue(k, out var i)) w.WriteNumber(k, i);
                else w.WriteString(k, strings[k]);
            }
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>Fills the maps from <paramref name="bytes"/>. A file that is not a JSON object is an error
    /// (the caller sets it aside); single values that are neither int32 nor text are skipped and named.</summary>
    public static ParseResult Parse(ReadOnlySpan<byte> bytes, Dictionary<string, int> ints, Dictionary<string, string> strings)
    {
        var skipped = new List<string>();
        bytes = WithoutBom(bytes);
        if (IsBlank(bytes)) return new("the file is empty", skipped);
        try
        {
            using var doc = JsonDocument.Parse(bytes.ToArray(), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return new($"it holds a JSON {doc.RootElement.ValueKind.ToString().ToLowerInvariant()} instead of a map of settings", skipped);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var key = p.Name;
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.Number when p.Value.TryGetInt32(out var i):
                        strings.Remove(key);
                        ints[key] = i;
                        break;
                    case JsonValueKind.String:
                        ints.Remove(key);
                        strings[key] = p.Value.GetString()!;
                        break;
                    default:
                        skipped.Add(key);
                        break;
                }
            }
            return new(null, skipped);
        }
        catch (JsonException e)
        {
            return new($"it is not valid JSON: {e.Message}", skipped);
        }
        catch (InvalidOperationException e)
        {
            // Text that is not valid UTF-8.
            return new($"it holds unreadable text: {e.Message}", skipped);
        }
    }

    /// <summary>The bytes after a UTF-8 byte order mark, which some editors put at the start.</summary>
    internal static ReadOnlySpan<byte> WithoutBom(ReadOnlySpan<byte> bytes) => bytes.StartsWith("\uFEFF"u8) ? bytes[3..] : bytes;

    internal static bool IsBlank(ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
            if (b is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')) return false;
        return true;
    }
}
