using System.Globalization;
using System.Text.Json;
using Corsa.Game.Assets;

namespace Corsa.Game.Shell;

/// <summary>
/// A shop item's file: a JSON object with "itemName" (text), "cost" (a whole number of coins, 0 or more),
/// "backgroundColor" and "color" ("#RRGGBB" or "#RRGGBBAA"), "picture" ("ball", "metal", "glass", "glow") and
/// "material" ("plain", "metal", "glass", "glow"). A file that is not exactly that is left out, and the log
/// says which file and why; the game goes on with the others.
/// </summary>
public static class ShopItemFile
{
    public const string Extension = ".json";
    /// <summary>An item file is a few hundred bytes; anything much bigger is not one.</summary>
    public const long MaxBytes = 64 * 1024;
    public const int MaxNameLength = 24;

    /// <summary>Every item file of <paramref name="folder"/>, by price and then by name. None at all is said in the log too.</summary>
    public static List<ShopItem> LoadFolder(string folder, Log log)
    {
        var items = new List<ShopItem>();
        string[] files;
        try
        {
            files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*" + Extension) : Array.Empty<string>();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Cannot list the shop's items in {folder}: {e.Message}");
            files = Array.Empty<string>();
        }
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var path in files)
        {
            var item = Load(path, out var reason);
            if (item == null)
            {
                log.Warning($"Shop item {path} left out: {reason}");
                continue;
            }
            var taken = items.Find(i => i.itemName == item.itemName);
            if (taken != null)
            {
                log.Warning($"Shop item {path} left out: the name \"{item.itemName}\" is already the item {taken.name}'s");
                continue;
            }
            items.Add(item);
        }
        if (items.Count == 0) log.Warning($"The shop has nothing to sell: no usable item files in {folder}");
        items.Sort((a, b) => a.cost != b.cost ? a.cost.CompareTo(b.cost) : string.CompareOrdinal(a.name, b.name));
        return items;
    }

    /// <summary>The item of one file, or null with the reason.</summary>
    public static ShopItem? Load(string path, out string reason)
    {
        byte[] bytes;
        try
        {
            // A pipe would hang the game and a device never end: only regular files are read.
            if (FileKinds.Of(path) != FileKinds.Kind.Regular)
            {
                reason = "it is not a regular file";
                return null;
            }
            var info = new FileInfo(path);
            if (info.Length > MaxBytes)
            {
                reason = $"it is {info.Length} bytes, more than an item file can be ({MaxBytes})";
                return null;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = $"it cannot be read ({e.Message})";
            return null;
        }
        return Parse(Path.GetFileNameWithoutExtension(path), bytes, out reason);
    }

    /// <summary>The item that <paramref name="bytes"/> describe, named <paramref name="asset"/>, or null with the reason.</summary>
    public static ShopItem? Parse(string asset, ReadOnlySpan<byte> bytes, out string reason)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes.ToArray(), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            reason = $"it is not valid JSON ({e.Message})";
            return null;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                reason = "it is not a JSON object";
                return null;
            }
            if (!Text(root, "itemName", out var itemName, out reason)) return null;
            if (itemName.Trim().Length == 0 || itemName.Length > MaxNameLength)
            {
                reason = $"\"itemName\" must be 1 to {MaxNameLength} characters";
                return null;
            }
            if (!root.TryGetProperty("cost", out var costValue)) { reason = "\"cost\" is missing"; return null; }
            if (costValue.ValueKind != JsonValueKind.Number || !costValue.TryGetInt32(out var cost))
            {
                reason = "\"cost\" must be a whole number of coins";
                return null;
            }
            if (cost < 0) { reason = $"\"cost\" is {cost}: a price cannot be negative"; return null; }
            if (!Colour(root, "backgroundColor", out var background, out reason)) return null;
            if (!Colour(root, "color", out var colour, out reason)) return null;
            if (!Text(root, "picture", out var picture, out reason)) return null;
            if (!Skins.TryPicture(picture, out var shape)) { reason = $"unknown picture \"{picture}\" (ball, metal, glass or glow)"; return null; }
            if (!Text(root, "material", out var material, out reason)) return null;
            if (!Skins.TryKind(material, out var kind)) { reason = $"unknown material \"{material}\" (plain, metal, glass or glow)"; return null; }

            reason = "";
            return new ShopItem
            {
                name = asset,
                itemName = itemName,
                cost = cost,
                backgroundColor = background,
                sprite = Skins.Picture(asset, shape, colour),
                newMaterial = Skins.Material(asset, kind, colour),
            };
        }
    }

    static bool Text(JsonElement root, string field, out string value, out string reason)
    {
        value = "";
        if (!root.TryGetProperty(field, out var e)) { reason = $"\"{field}\" is missing"; return false; }
        if (e.ValueKind != JsonValueKind.String) { reason = $"\"{field}\" must be a text"; return false; }
        value = e.GetString()!;
        reason = "";
        return true;
    }

    static bool Colour(JsonElement root, string field, out Color colour, out string reason)
    {
        colour = Color.white;
        if (!Text(root, field, out var text, out reason)) return false;
        if (!TryHex(text, out colour))
        {
            reason = $"\"{field}\" must be a colour like \"#FF8800\" (it is \"{text}\")";
            return false;
        }
        return true;
    }

    static bool TryHex(string text, out Color colour)
    {
        colour = Color.white;
        if (text.Length is not (7 or 9) || text[0] != '#') return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
        if (text.Length == 7) v = (v << 8) | 0xFF;
        colour = Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }
}
