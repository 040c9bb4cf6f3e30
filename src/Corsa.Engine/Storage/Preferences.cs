namespace Corsa.Engine.Storage;

/// <summary>
/// The player's preferences: small values by case-sensitive key (whole numbers, fractions, flags, texts and
/// lists of texts) that belong to this device and not to the game's progress, such as the skins bought in
/// the shop. They live in a file of their own next to the settings store, saved the same way (in the
/// background, whole, by a temporary file renamed over the old one, and once more at exit); an unreadable
/// file is set aside with a warning and the game starts with default preferences.
/// </summary>
public sealed class Preferences : IDisposable
{
    public const string FileName = "corsa-preferences.json";

    internal enum Kind { Int, Float, Bool, Text, List }

    /// <summary>One stored value; numbers and flags in <see cref="Number"/>.</summary>
    internal readonly record struct Value(Kind Kind, double Number, string? Text, string[]? List);

    readonly Dictionary<string, Value> values = new(StringComparer.Ordinal);
    DataFile file = null!;

    Preferences() { }

    /// <summary>Opens the preferences of <paramref name="dataDir"/> (null: memory only). Never throws on bad data.</summary>
    public static Preferences Open(string? dataDir, Log log, bool backgroundSave)
    {
        var prefs = new Preferences();
        prefs.file = new DataFile(dataDir, FileName, log, "preferences file", "default preferences", prefs.Serialize);
        var bytes = prefs.file.ReadExisting();
        if (bytes != null && !prefs.file.Loaded(PreferencesFile.Parse(bytes, prefs.values), "only numbers, true/false, texts and lists of texts are kept"))
            prefs.values.Clear();
        if (backgroundSave) prefs.file.StartBackgroundWriter();
        return prefs;
    }

    /// <summary>The file the preferences are saved to; null when they are kept in memory only.</summary>
    public string? FilePath => file.FilePath;

    byte[] Serialize() => PreferencesFile.Serialize(values);

    void Put(string key, Value v)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && Same(old, v)) return;
        values[key] = v;
        file.MarkDirty();
    }

    static bool Same(Value a, Value b)
    {
        if (a.Kind != b.Kind || a.Number != b.Number || a.Text != b.Text) return false;
        if (a.List is null || b.List is null) return a.List is null && b.List is null;
        return a.List.AsSpan().SequenceEqual(b.List);
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) file.MarkDirty();
    }

    public void SetInt(string key, int value) => Put(key, new Value(Kind.Int, value, null, null));

    /// <summary>The whole number under <paramref name="key"/>; the default when absent or of another kind.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.Kind == Kind.Int ? (int)v.Number : defaultValue;

    /// <summary>Stores a fraction. JSON has no infinities or NaN: those are refused.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "a preference must be a finite number");
        Put(key, new Value(Kind.Float, value, null, null));
    }

    /// <summary>The number under <paramref name="key"/> (a whole number reads as itself); the default otherwise.</summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) && v.Kind is Kind.Float or Kind.Int ? (float)v.Number : defaultValue;

    public void SetBool(string key, bool value) => Put(key, new Value(Kind.Bool, value ? 1 : 0, null, null));

    public bool GetBool(string key, bool defaultValue = false) =>
        values.TryGetValue(key, out var v) && v.Kind == Kind.Bool ? v.Number != 0 : defaultValue;

    public void SetString(string key, string value) => Put(key, new Value(Kind.Text, 0, value ?? "", null));

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v.Kind == Kind.Text ? v.Text! : defaultValue;

    /// <summary>Stores a copy of <paramref name="items"/>, in their order.</summary>
    public void SetStrings(string key, IEnumerable<string> items)
    {
        var list = new List<string>();
        foreach (var s in items) list.Add(s ?? "");
        Put(key, new Value(Kind.List, 0, null, list.ToArray()));
    }

    /// <summary>The list under <paramref name="key"/>; empty when absent or of another kind.</summary>
    public IReadOnlyList<string> GetStrings(string key) =>
        values.TryGetValue(key, out var v) && v.Kind == Kind.List ? v.List! : Array.Empty<string>();

    /// <summary>Every key in ordinal order, with its value as a number, a flag, a text or a list of texts (for dumps).</summary>
    public IEnumerable<KeyValuePair<string, object>> Entries()
    {
        var keys = new List<string>(values.Keys);
        keys.Sort(StringComparer.Ordinal);
        foreach (var k in keys)
        {
            var v = values[k];
            object o = v.Kind switch
            {
                Kind.Int => (int)v.Number,
                Kind.Float => (float)v.Number,
                Kind.Bool => v.Number != 0,
                Kind.Text => v.Text!,
                _ => (IReadOnlyList<string>)v.List!,
            };
            yield return new(k, o);
        }
    }

    /// <summary>End of every frame: saves what changed (in the background when there is a writer).</summary>
    internal void FrameEnded() => file.FrameEnded();

    /// <summary>Saves now, on the calling thread; a failure is logged and the values stay in memory.</summary>
    public void Save() => file.Save();

    /// <summary>True when nothing changed is waiting to reach the disk.</summary>
    public bool IsSaved => file.IsSaved;

    internal event Action? SavedInBackground
    {
        add => file.SavedInBackground += value;
        remove => file.SavedInBackground -= value;
    }

    /// <summary>Saves what is not on disk yet, synchronously.</summary>
    public void Dispose() => file.Dispose();
}
