namespace Corsa.Engine.Services;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>The game's log: console, a file next to the store, and the lines kept in memory for tests and dumps.
/// The file is rotated: past <see cref="MaxFileBytes"/> it becomes corsa.log.1 (the older ones move up to
/// corsa.log.<see cref="KeptFiles"/>, the oldest is dropped) and a new corsa.log begins.</summary>
public sealed class Log : IDisposable
{
    public const string FileName = "corsa.log";
    public const long MaxFileBytes = 1 << 20;
    public const int KeptFiles = 3;

    StreamWriter? file;
    long fileBytes;
    readonly string? filePath;
    readonly bool console;
    // Room for a session's lines from the start: a line logged during play (a level won) adds no garbage.
    readonly List<LogEntry> entries = new(256);
    public const int MaxKept = 10_000;

    public Log(string? dataDir, bool toConsole)
    {
        console = toConsole;
        if (dataDir == null) return;
        filePath = System.IO.Path.Combine(dataDir, FileName);
        try
        {
            Directory.CreateDirectory(dataDir);
            OpenFile();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (console) System.Console.Error.WriteLine($"warning: cannot open the log file in {dataDir}: {e.Message}");
        }
    }

    void OpenFile()
    {
        var path = filePath!;
        if (File.Exists(path) && new FileInfo(path).Length >= MaxFileBytes) Rotate(path);
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        fileBytes = stream.Length;
        file = new StreamWriter(stream) { AutoFlush = true };
    }

    static void Rotate(string path)
    {
        File.Delete($"{path}.{KeptFiles}");
        for (int i = KeptFiles - 1; i >= 1; i--)
            if (File.Exists($"{path}.{i}")) File.Move($"{path}.{i}", $"{path}.{i + 1}", overwrite: true);
        File.Move(path, $"{path}.1", overwrite: true);
    }

    public IReadOnlyList<LogEntry> Entries => entries;

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public bool Contains(string message, LogLevel? level = null)
    {
        foreach (var e in entries) if (e.Message == message && (level == null || e.Level == level)) return true;
        return false;
    }

    public int Count(string message)
    {
        int n = 0;
        foreach (var e in entries) if (e.Message == message) n++;
        return n;
    }

    public event Action<LogEntry>? Written;

    void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        if (entries.Count >= MaxKept) entries.RemoveRange(0, MaxKept / 2);
        entries.Add(entry);
        var prefix = level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" };
        if (console)
        {
            // One write a line, so that lines from two threads never mix (a warning's prefix joined to it: rare).
            var to = level == LogLevel.Info ? System.Console.Out : System.Console.Error;
            to.WriteLine(prefix.Length == 0 ? message : prefix + message);
        }
        if (file != null) WriteToFile(prefix, message);
        Written?.Invoke(entry);
    }

    // The line written piece by piece, its time stamp formatted in place: a line costs no garbage.
    void WriteToFile(string prefix, string message)
    {
        try
        {
            Span<char> stamp = stackalloc char[32];
            DateTime.UtcNow.TryFormat(stamp, out int n, "yyyy-MM-dd'T'HH:mm:ss.fff'Z' ", System.Globalization.CultureInfo.InvariantCulture);
            file!.Write(stamp[..n]);
            file.Write(prefix);
            file.WriteLine(message);
            var utf8 = System.Text.Encoding.UTF8;
            fileBytes += n + utf8.GetByteCount(prefix) + utf8.GetByteCount(message) + 1;
            if (fileBytes >= MaxFileBytes)
            {
                file.Dispose();
                file = null;
                OpenFile();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public void Dispose() => file?.Dispose();
}
