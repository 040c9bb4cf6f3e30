namespace Corsa.Engine;

// TODO(storage): file persistence with a background writer (temporary file, flush, rename), set-aside of unreadable files.
public sealed partial class SettingsStore
{
    public string? FilePath { get; private set; }

    public static SettingsStore Open(string? dataDir, Log log, bool backgroundSave) => new();

    void MarkDirty() { }

    internal void FrameEnded() { }

    /// <summary>Saves now, on the calling thread.</summary>
    public void Save() { }

    public void Dispose() => Save();
}
