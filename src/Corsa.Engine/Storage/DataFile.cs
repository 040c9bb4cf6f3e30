namespace Corsa.Engine.Storage;

/// <summary>
/// One small file of the data folder that is always saved whole: the owner turns its values into bytes on the
/// game thread when something changed, and the bytes reach the disk through a temporary file that is flushed
/// and renamed over the old one, so a crash or a power loss leaves the old or the new file, never a torn one.
/// A file that cannot be read is moved aside under a new name with a warning. The settings store and the
/// preferences both keep their file this way.
/// </summary>
internal sealed class DataFile
{
    readonly Log log;
    readonly Func<byte[]> serialize;
    // Words for the log: "settings file" / "an empty store".
    readonly string what;
    readonly string freshStart;

    /// <summary>The file; null for values kept in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>False when the data folder could not be made (already told in the log).</summary>
    public bool HasFolder { get; private set; }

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

    /// <summary>A real data file is a few hundred bytes; one above this is refused and set aside.</summary>
    public const int MaxBytes = 1 << 20;

    // The file as it was read, so that a copy can be kept when values in it turn out to be unusable.
    byte[]? loadedBytes;
    bool copyKept;

    /// <summary>Why the file cannot be saved (the folder cannot be made or written, something is in the way
    /// of the file); null while saving works. Found when the file is read, updated by every save.</summary>
    public string? SaveProblem { get; private set; }

    /// <summary>Raised on the game thread when <see cref="SaveProblem"/> changes.</summary>
    public event Action<string?>? SaveProblemChanged;

    void SetSaveProblem(string? problem)
    {
        if (problem == SaveProblem) return;
        SaveProblem = problem;
        SaveProblemChanged?.Invoke(problem);
    }

    /// <summary>Raised on the writer thread after each background save (tests wait on it).</summary>
    public event Action? SavedInBackground;

    /// <param name="dataDir">the folder, made when missing; null keeps the values in memory</param>
    /// <param name="what">how the log names the file ("settings file")</param>
    /// <param name="freshStart">what the game starts with when the file is unreadable ("an empty store")</param>
    /// <param name="serialize">the owner's whole content as the file's bytes, called on the game thread</param>
    public DataFile(string? dataDir, string fileName, Log log, string what, string freshStart, Func<byte[]> serialize)
    {
        this.log = log;
        this.what = what;
        this.freshStart = freshStart;
        this.serialize = serialize;
        if (dataDir == null) return;
        FilePath = System.IO.Path.Combine(dataDir, fileName);
        try
        {
            Directory.CreateDirectory(dataDir);
            HasFolder = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Cannot create the data folder {dataDir} ({e.Message}); progress will not be saved this time");
            savingDisabled = true;
            SaveProblem = $"the data folder {dataDir} cannot be made ({e.Message})";
        }
    }

    string TemporaryPath => FilePath + ".tmp";

    /// <summary>The file's bytes; null when there is none (or it could not be read and was set aside).
    /// A temporary file left by an interrupted save is removed first.
    /// Only a regular file is read (a pipe would hang the game, a device never end), and only up to
    /// <see cref="MaxBytes"/>; anything else is set aside. Whether a save can work is found out here too.</summary>
    public byte[]? ReadExisting()
    {
        if (FilePath == null || !HasFolder) return null;
        RemoveStaleTemporary();
        var bytes = Read();
        SaveProblem ??= ProbeSaving();
        loadedBytes = bytes;
        return bytes;
    }

    byte[]? Read()
    {
        var path = FilePath!;
        switch (FileKinds.Of(path))
        {
            case FileKinds.Kind.Missing:
            case FileKinds.Kind.Folder: // nothing to read; the probe names the folder in the way
                return null;
            case FileKinds.Kind.Other:
                SetAside("it is not a regular file");
                return null;
        }
        byte[] bytes;
        try
        {
            bytes = ReadAtMost(path, MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside(e.Message);
            return null;
        }
        if (bytes.Length > MaxBytes)
        {
            SetAside($"it is larger than {MaxBytes >> 20} MB");
            return null;
        }
        return bytes;
    }

    /// <summary>Reads up to one byte more than <paramref name="limit"/>, so that a file grown past it shows.</summary>
    static byte[] ReadAtMost(string path, int limit)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while (buffer.Length <= limit && (n = fs.Read(chunk, 0, chunk.Length)) > 0) buffer.Write(chunk, 0, n);
        return buffer.ToArray();
    }

    // Finds out at the start whether a save can work, so that the player is told before playing, not after.
    string? ProbeSaving()
    {
        if (savingDisabled) return $"the unreadable {what} {FilePath} could not be set aside";
        if (Directory.Exists(FilePath)) return $"a folder is in the way at {FilePath}";
        if (Directory.Exists(TemporaryPath)) return $"a folder is in the way at {TemporaryPath}";
        try
        {
            using (new FileStream(TemporaryPath, FileMode.Create, FileAccess.Write, FileShare.None)) { }
            File.Delete(TemporaryPath);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the data folder {System.IO.Path.GetDirectoryName(FilePath)} cannot be written ({e.Message})";
        }
    }

    /// <summary>Keeps a copy of the file as it was read under a new name, once, before a save replaces it: for
    /// values the owner cannot use. Returns the copy's path, or null when there is nothing to keep or the copy
    /// cannot be written (a warning says so).</summary>
    public string? KeepCopy()
    {
        if (loadedBytes == null || copyKept || FilePath == null) return null;
        var aside = AsideName(FilePath);
        try
        {
            File.WriteAllBytes(aside, loadedBytes);
            copyKept = true;
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Cannot keep a copy of the {what} {FilePath} as {aside}: {e.Message}");
            return null;
        }
    }

    /// <summary>What the owner made of the file's bytes. False when they cannot be read at all: the file is set
    /// aside and the owner starts with nothing. Values it skipped are named in a warning that ends with
    /// <paramref name="keptKinds"/>, and the file as it was is kept, since the next save drops them for good.</summary>
    public bool Loaded(StoreFile.ParseResult result, string keptKinds)
    {
        if (result.Error != null)
        {
            SetAside(result.Error);
            return false;
        }
        if (result.Skipped.Count > 0)
        {
            var copy = KeepCopy();
            log.Warning($"Ignored {result.Skipped.Count} unusable value(s) in {FilePath} (keys {string.Join(", ", result.Skipped)}): {keptKinds}"
                + (copy != null ? $"; the file as it was is kept as {copy}" : ""));
        }
        return true;
    }

    static string AsideName(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{path}.bad-{stamp}";
        for (int n = 1; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{path}.bad-{stamp}-{n}";
        return aside;
    }

    /// <summary>Starts the thread that saves in the background; without it every change is saved at the end of its frame.</summary>
    public void StartBackgroundWriter()
    {
        if (FilePath != null && !savingDisabled && writer == null) writer = new BackgroundWriter(this);
    }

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
            log.Warning($"Cannot remove the leftover {TemporaryPath}: {e.Message}");
        }
    }

    /// <summary>Keeps the unreadable file under a new name, so that the next save cannot destroy it.</summary>
    public void SetAside(string reason)
    {
        var path = FilePath!;
        var aside = AsideName(path);
        loadedBytes = null;
        try
        {
            File.Move(path, aside);
            log.Warning($"The {what} {path} could not be read ({reason}); it was kept as {aside} and the game starts with {freshStart}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            savingDisabled = true;
            log.Warning($"The {what} {path} could not be read ({reason}) nor moved to {aside} ({e.Message}); the game starts with {freshStart} and will not save over it");
        }
    }

    public void MarkDirty() => dirty = true;

    /// <summary>End of every frame: hands what changed to the writer (or saves now when there is none).</summary>
    public void FrameEnded()
    {
        if (writer != null) ReportWriterFailure();
        if (!dirty || FilePath == null || savingDisabled || disposed) return;
        if (writer == null) { Save(); return; }
        dirty = false;
        writer.Post(Snapshot());
    }

    (long number, byte[] bytes) Snapshot() => (++lastSnapshot, serialize());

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
            log.Warning($"Could not save the {what} {FilePath}: {error}");
            SetSaveProblem(error);
        }
        else SetSaveProblem(null);
    }

    /// <summary>Writes a temporary file, flushes it to the disk and renames it over the file, so the file on
    /// disk is always the old or the new one. Returns the error text, or null.</summary>
    string? WriteToDisk(long number, byte[] bytes)
    {
        lock (diskLock)
        {
            if (number <= lastWritten) return null;
            var tmp = TemporaryPath;
            if (Directory.Exists(FilePath)) return $"a folder is in the way at {FilePath}";
            if (Directory.Exists(tmp)) return $"a folder is in the way at {tmp}";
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
            if (!reportedFailure) log.Warning($"Could not save the {what} {FilePath}: {failure}");
            reportedFailure = true;
            SetSaveProblem(failure);
        }
        else if (recovered)
        {
            if (reportedFailure) log.Info($"The {what} {FilePath} is saved again");
            reportedFailure = false;
            SetSaveProblem(null);
        }
    }

    /// <summary>True when nothing written is waiting to reach the disk. Always true in memory; false while
    /// saving is impossible and something changed.</summary>
    public bool IsSaved
    {
        get
        {
            if (FilePath == null) return true;
            if (savingDisabled) return !dirty;
            lock (diskLock) return !dirty && lastWritten == lastSnapshot;
        }
    }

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
        readonly DataFile file;
        readonly Thread thread;
        readonly object gate = new();
        (long number, byte[] bytes)? pending;
        bool stopping;
        string? failure;
        bool succeeded;

        public BackgroundWriter(DataFile file)
        {
            this.file = file;
            thread = new Thread(Run) { IsBackground = true, Name = "corsa-file-writer" };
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
                var error = file.WriteToDisk(job.number, job.bytes);
                lock (gate)
                {
                    if (error != null) { failure = error; succeeded = false; }
                    else succeeded = true;
                }
                file.SavedInBackground?.Invoke();
            }
        }
    }
}
