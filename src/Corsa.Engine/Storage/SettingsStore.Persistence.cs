namespace Corsa.Engine;

// Saving: the game thread turns the map into bytes when something changed (stores are tiny), a writer
// thread puts them on disk. Disk I/O never runs inside a frame unless the host saves synchronously.
public sealed partial class SettingsStore
{
    public const string FileName = "corsa-store.json";

    /// <summary>The file the store is saved to; null for a store kept in memory only.</summary>
    public string? FilePath { get; private set; }

    Log? log;
    bool dirty;
    bool disposed;
    // Saving stays off when a file we could not read could not be set aside either: writing would destroy it.
    bool savingDisabled;

    // Every snapshot gets a number; the disk only ever moves forward, so an older snapshot that the writer
    // picked up never lands on top of a newer one saved synchronously meanwhile.
    long lastSnapshot;
    long lastWritten;
    readonly object diskLock = new();

    BackgroundWriter? writer;
    bool reportedFailure;

    /// <summary>Opens the store of <paramref name="dataDir"/> (null: memory only). Never throws on bad data:
    /// an unreadable file is moved aside with a warning and the store starts empty.</summary>
    public static SettingsStore Open(string? dataDir, Log log, bool backgroundSave)
    {
        var store = new SettingsStore { log = log };
        if (dataDir == null) return store;

        store.FilePath = System.IO.Path.Combine(dataDir, FileName);
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Cannot create the data folder {dataDir} ({e.Message}); progress will not be saved this time");
            store.savingDisabled = true;
            return store;
        }
        store.RemoveStaleTemporary();
        store.Load();
        if (backgroundSave && !store.savingDisabled) store.writer = new BackgroundWriter(store);
        return store;
    }

    string TemporaryPath => FilePath + ".tmp";

    // A temporary file is only ever complete once it has been renamed; one left behind is a save that a
    // crash interrupted, and the real file next to it is intact.
    void RemoveStaleTemporary()
    {
        try
        {
            if (File.Exists(TemporaryPath)) File.Delete(TemporaryPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log!.Warning($"Cannot remove the leftover {TemporaryPath}: {e.Message}");
        }
    }

    void Load()
    {
        var path = FilePath!;
        if (!File.Exists(path)) return;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside(path, e.Message);
            return;
        }

        var result = StoreFile.Parse(bytes, ints, strings);
        if (result.Error != null)
        {
            ints.Clear();
            strings.Clear();
            SetAside(path, result.Error);
            return;
        }
        if (result.Skipped.Count > 0)
            log!.Warning($"Ignored {result.Skipped.Count} unusable value(s) in {path} (keys {string.Join(", ", result.Skipped)}): only whole numbers and texts are kept");
    }

    void SetAside(string path, string reason)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{path}.bad-{stamp}";
        for (int n = 1; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{path}.bad-{stamp}-{n}";
        try
        {
            File.Move(path, aside);
            log!.Warning($"The settings file {path} could not be read ({reason}); it was kept as {aside} and the game starts with an empty store");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            savingDisabled = true;
            log!.Warning($"The settings file {path} could not be read ({reason}) nor moved to {aside} ({e.Message}); the game starts with an empty store and will not save over it");
        }
    }

    void MarkDirty() => dirty = true;

    /// <summary>End of every frame: hands what changed to the writer (or saves now when there is none).</summary>
    internal void FrameEnded()
    {
        if (writer != null) ReportWriterFailure();
        if (!dirty || FilePath == null || savingDisabled || disposed) return;
        if (writer == null) { Save(); return; }
        dirty = false;
        writer.Post(Snapshot());
    }

    (long number, byte[] bytes) Snapshot() => (++lastSnapshot, StoreFile.Serialize(ints, strings));

    /// <summary>Saves now, on the calling thread. A failure is logged and the values stay in memory.</summary>
    public void Save()
    {
        if (FilePath == null || savingDisabled) return;
        dirty = false;
        var (number, bytes) = Snapshot();
        var error = WriteToDisk(number, bytes);
        if (error != null)
        {
            dirty = true;
            log!.Warning($"Could not save the settings to {FilePath}: {error}");
        }
    }

    /// <summary>Writes a temporary file, flushes it to the disk and renames it over the store file, so the
    /// file on disk is always the old or the new one. Returns the error text, or null.</summary>
    string? WriteToDisk(long number, byte[] bytes)
    {
        lock (diskLock)
        {
            if (number <= lastWritten) return null;
            var tmp = TemporaryPath;
            try
            {
                using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    fs.Write(bytes);
                    fs.Flush(flushToDisk: true);
                }
                File.Move(tmp, FilePath!, overwrite: true);
                lastWritten = number;
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                try { File.Delete(tmp); } catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
                return e.Message;
            }
        }
    }

    // The log belongs to the game thread; the writer leaves its failures here to be told at the end of a frame.
    void ReportWriterFailure()
    {
        var w = writer!;
        var failure = w.TakeFailure(out bool recovered);
        if (failure != null)
        {
            // The values are still in memory: the next change or the exit tries again.
            if (!reportedFailure) log!.Warning($"Could not save the settings to {FilePath}: {failure}");
            reportedFailure = true;
        }
        else if (recovered && reportedFailure)
        {
            reportedFailure = false;
            log!.Info($"Settings saved to {FilePath} again");
        }
    }

    /// <summary>True when nothing written is waiting to reach the disk (tests wait on the writer with it).
    /// Always true for a store kept in memory; false while saving is impossible and something changed.</summary>
    public bool IsSaved
    {
        get
        {
            if (FilePath == null) return true;
            if (savingDisabled) return !dirty;
            lock (diskLock) return !dirty && lastWritten == lastSnapshot;
        }
    }

    /// <summary>Raised on the writer thread after each background save (tests wait on it).</summary>
    internal event Action? SavedInBackground;

    /// <summary>Stops the writer and saves what it has not written yet, synchronously: exit keeps every write.</summary>
    public void Dispose()
    {
        if (disposed) return;
        writer?.Stop();
        if (writer != null) ReportWriterFailure();
        writer = null;
        bool unsaved;
        lock (diskLock) unsaved = dirty || lastWritten < lastSnapshot;
        if (unsaved) Save();
        disposed = true;
    }

    /// <summary>One thread that writes the newest snapshot it was given; older ones it has not reached are dropped.</summary>
    sealed class BackgroundWriter
    {
        readonly SettingsStore store;
        readonly Thread thread;
        readonly object gate = new();
        (long number, byte[] bytes)? pending;
        bool stopping;
        string? failure;
        bool succeeded;

        public BackgroundWriter(SettingsStore store)
        {
            this.store = store;
            thread = new Thread(Run) { IsBackground = true, Name = "corsa-store-writer" };
            thread.Start();
        }

        public void Post((long, byte[]) snapshot)
        {
            lock (gate)
            {
                pending = snapshot;
                Monitor.Pulse(gate);
            }
        }

        public string? TakeFailure(out bool recovered)
        {
            lock (gate)
            {
                var f = failure;
                recovered = succeeded;
                failure = null;
                succeeded = false;
                return f;
            }
        }

        public void Stop()
        {
            lock (gate)
            {
                stopping = true;
                Monitor.Pulse(gate);
            }
            thread.Join();
        }

        void Run()
        {
            while (true)
            {
                (long number, byte[] bytes) job;
                lock (gate)
                {
                    while (pending == null && !stopping) Monitor.Wait(gate);
                    // What is still pending at a stop is saved by Dispose on the game thread.
                    if (stopping) return;
                    job = pending!.Value;
                    pending = null;
                }
                var error = store.WriteToDisk(job.number, job.bytes);
                lock (gate)
                {
                    if (error != null) { failure = error; succeeded = false; }
                    else succeeded = true;
                }
                store.SavedInBackground?.Invoke();
            }
        }
    }
}
