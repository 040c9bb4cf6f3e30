/*
 * Turns the preferences map into JSON bytes and back, borrowing the writer options, byte order
 * mark and blank checks, and result type of StoreFile. Serialize picks the JSON form from a
 * value's Kind, but the Kind itself is not written. Parse therefore has Read infer it again from
 * the JSON token, and a null from Read puts the key on the skipped list. Neither direction keeps
 * state here: the caller owns the dictionary that Parse fills.
 */
using System.Text.Json;
using Kind = Corsa.Engine.Storage.Preferences.Kind;
using Value = Corsa.Engine.Storage.Preferences.Value;

namespace Corsa.Engine.Storage;

/// <summary>The preferences' file: one JSON object in key order; whole numbers, fractions, true/false, texts
/// and arrays of texts. Written with the store's JSON settings so that both files read alike.</summary>
internal static class PreferencesFile
{
    public static byte[] Serialize(Dictionary<string, Value> values)
    {
        var keys = new List<string>(values.Keys);
        keys.Sort(StringComparer.Ordinal);
        using var buffer = new MemoryStream(256);
        // The writer must be disposed before the newline is added below: disposing flushes its
        // pending JSON into the buffer, which would otherwise land after the newline.
        using (var w = new Utf8JsonWriter(buffer, StoreFile.writerOptions))
        {
            w.WriteStartObject();
            foreach (var k in keys)
            {
                var v = values[k];
                switch (v.Kind)
                {
                    case Kind.Int: w.WriteNumber(k, (int)v.Number); break;
                    // Narrowed to float so that the shortest float digits are written: 0.1f
                    // appears as 0.1, not as 0.10000000149011612.
                    case Kind.Float: w.WriteNumber(k, (float)v.Number); break;
                    case Kind.Bool: w.WriteBoolean(k, v.Number != 0); break;
                    case Kind.Text: w.WriteString(k, v.Text); break;
                    // Whatever is not one of the four kinds above is written as a list, so its
                    // List must not be null.
                    default:
                        w.WriteStartArray(k);
                        foreach (var s in v.List!) w.WriteStringValue(s);
                        w.WriteEndArray();
                        break;
                }
            }
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>Fills <paramref name="values"/> from the file. Anything but a JSON object is an error (the file is
    /// set aside); single values of no known kind are skipped and named.</summary>
    public static StoreFile.ParseResult Parse(ReadOnlySpan<byte> bytes, Dictionary<string, Value> values)
    {
        var skipped = new List<string>();
        bytes = StoreFile.WithoutBom(bytes);
        if (StoreFile.IsBlank(bytes)) return new("the file is empty", skipped);
        try
        {
            using var doc = JsonDocument.Parse(bytes.ToArray(), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return new($"it holds a JSON {doc.RootElement.ValueKind.ToString().ToLowerInvariant()} instead of a map of preferences", skipped);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // Entries go in one by one, so a repeated name keeps its last readable value, and
                // entries stored before a failure remain in the map when an error is returned.
                if (Read(p.Value) is { } v) values[p.Name] = v;
                else skipped.Add(p.Name);
            }
            return new(null, skipped);
        }
        catch (JsonException e)
        {
            return new($"it is not valid JSON: {e.Message}", skipped);
        }
        catch (InvalidOperationException e)
        {
            // Reached when a name or text cannot be decoded, which shows only when the string is
            // read, after the JSON itself has parsed.
            return new($"it holds unreadable text: {e.Message}", skipped);
        }
    }

    static Value? Read(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Number:
                // The number's spelling decides: 2 becomes Int, while 2.5, 2.0 and 3000000000
                // (beyond int) go on to the Float test.
                if (e.TryGetInt32(out var i)) return new Value(Kind.Int, i, null, null);
                // A fraction must also fit a float: 1e300 is no volume anyone set.
                if (e.TryGetDouble(out var d) && float.IsFinite((float)d)) return new Value(Kind.Float, (float)d, null, null);
                return null;
            case JsonValueKind.True: return new Value(Kind.Bool, 1, null, null);
            case JsonValueKind.False: return new Value(Kind.Bool, 0, null, null);
            case JsonValueKind.String: return new Value(Kind.Text, 0, e.GetString()!, null);
            case JsonValueKind.Array:
                var list = new List<string>(e.GetArrayLength());
                foreach (var item in e.EnumerateArray())
                {
                    // One element that is not a text rejects the whole array: ["a", 1] is skipped,
                    // while [] gives an empty list.
                    if (item.ValueKind != JsonValueKind.String) return null;
                    list.Add(item.GetString()!);
                }
                return new Value(Kind.List, 0, null, list.ToArray());
            default:
                return null;
        }
    }
}
