namespace Corsa.Engine.Storage;

/// <summary>The persistent map of the game's progress: int and string values by case-sensitive key.
/// Reads come from memory; writes are saved in the background, and synchronously at exit.</summary>
public sealed partial class SettingsStore : IDisposable
{
    // Room for every key the game keeps (a few dozen) from the start: a key written for the first time during a run
    // (the next level unlocked at the hundredth gate) grows nothing.
    readonly Dictionary<string, int> ints = new(64, StringComparer.Ordinal);
    readonly Dictionary<string, string> strings = new(64, StringComparer.Ordinal);

    public void SetInt(string key, int value)
    {
        // Rewriting the same value is common (the purse each run); it need not reach the disk again.
        if (ints.TryGetValue(key, out var old) && old == value) return;
        strings.Remove(key);
        ints[key] = value;
        MarkDirty();
    }

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;
    public void SetString(string key, string value)
    {
        value ??= "";
        if (strings.TryGetValue(key, out var old) && old == value) return;
        ints.Remove(key);
        strings[key] = value;
        MarkDirty();
    }

    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out var v) ? v : defaultValue;
    /// <summary>True when <paramref name="key"/> holds a whole number (not a text).</summary>
    public bool HasInt(string key) => ints.ContainsKey(key);

    public bool HasKey(string key) => ints.ContainsKey(key) || strings.ContainsKey(key);
    public void DeleteKey(string key) { if (ints.Remove(key) | strings.Remove(key)) MarkDirty(); }

    /// <summary>Every key in ordinal order, for dumps.</summary>
    public IEnumerable<KeyValuePair<string, object>> Entries()
    {
        var keys = new List<string>(ints.Keys);
        keys.AddRange(strings.Keys);
        keys.Sort(StringComparer.Ordinal);
        foreach (var k in keys)
            yield return ints.TryGetValue(k, out var i) ? new(k, i) : new(k, strings[k]);
    }
}
