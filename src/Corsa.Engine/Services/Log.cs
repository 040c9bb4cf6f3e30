namespace Corsa.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>The game's log: console, a file next to the store, and the lines kept in memory for tests and dumps.</summary>
public sealed class Log : IDisposable
{
    readonly StreamWriter? file;
    readonly bool console;
    readonly List<LogEntry> entries = new();
    public const int MaxKept = 10_000;

    public Log(string? dataDir, bool toConsole)
    {
        console = toConsole;
        if (dataDir == null) return;
        try
        {
            Directory.CreateDirectory(dataDir);
            file = new StreamWriter(new FileStream(System.IO.Path.Combine(dataDir, "corsa.log"), FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (console) System.Console.Error.WriteLine($"warning: cannot open the log file in {dataDir}: {e.Message}");
        }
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
        var line = level switch { LogLevel.Warning => "warning: " + message, LogLevel.Error => "error: " + message, _ => message };
        if (console)
        {
            if (level == LogLevel.Info) System.Console.Out.WriteLine(line);
            else System.Console.Error.WriteLine(line);
        }
        try { file?.WriteLine($"{DateTime.UtcNow:yyyy-MM-dd'T'HH:mm:ss.fff'Z'} {line}"); }
        catch (IOException) { }
        Written?.Invoke(entry);
    }

    public void Dispose() => file?.Dispose();
}
