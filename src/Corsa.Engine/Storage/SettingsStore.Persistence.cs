namespace Corsa.Engine.Storage;

// Saving: the game thread turns the map into bytes when something changed (stores are tiny), a writer
// thread puts them on disk. Disk I/O never runs inside a frame unless the host saves synchronously.
public sealed partial class SettingsStore
{
    public const string FileName = "corsa-store.json";

    DataFile file = null!;

    /// <summary>The file the store is saved to; null for a store kept in memory only.</summary>
    public string? FilePath => file.FilePath;

    /// <summary>False when the data folder could not be made; the store then lives in memory (and said so).</summary>
    public bool HasFolder => file.HasFolder;

    /// <summary>Opens the store of <paramref name="dataDir"/> (null: memory only). Never throws on bad data:
    /// an unreadable file is moved aside with a warning and the store starts empty.</summary>
    public static SettingsStore Open(string? dataDir, Log log, bool backgroundSave)
    {
        var store = new SettingsStore();
        store.file = new DataFile(dataDir, FileName, log, "settings file", "an empty store", store.Serialize);
        var bytes = store.file.ReadExisting();
        if (bytes != null && !store.file.Loaded(StoreFile.Parse(bytes, store.ints, store.strings), "only whole numbers and texts are kept"))
        {
            store.ints.Clear();
            store.strings.Clear();
        }
        if (backgroundSave) store.file.StartBackgroundWriter();
        return store;
    }

    byte[] Serialize() => StoreFile.Serialize(ints, strings);

    /// <summary>Keeps a copy of the file as it was read, once, before a save replaces it (for values the game
    /// cannot use). Returns the copy's path, or null when there is none.</summary>
    public string? KeepCopy() => file.KeepCopy();

    /// <summary>Why progress cannot be saved; null while saving works (see <see cref="SaveProblemChanged"/>).</summary>
    public string? SaveProblem => file.SaveProblem;

    /// <summary>Raised on the game thread when <see cref="SaveProblem"/> changes.</summary>
    public event Action<string?>? SaveProblemChanged
    {
        add => file.SaveProblemChanged += value;
        remove => file.SaveProblemChanged -= value;
    }

    void MarkDirty() => file.MarkDirty();

    /// <summary>End of every frame: hands what changed to the writer (or saves now when there is none).</summary>
    internal void FrameEnded() => file.FrameEnded();

    /// <summary>Saves now, on the calling thread. A failure is logged and the values stay in memory.</summary>
    public void Save() => file.Save();

    /// <summary>True when nothing written is waiting to reach the disk (tests wait on the writer with it).
    /// Always true for a store kept in memory; false while saving is impossible and something changed.</summary>
    public bool IsSaved => file.IsSaved;

    /// <summary>Raised on the writer thread after each background save (tests wait on it).</summary>
    internal event Action? SavedInBackground
    {
        add => file.SavedInBackground += value;
        remove => file.SavedInBackground -= value;
    }

    /// <summary>Stops the writer and saves what it has not written yet, synchronously: exit keeps every write.</summary>
    public void Dispose() => file.Dispose();
}
