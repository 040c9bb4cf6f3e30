namespace Corsa.Cli;

/// <summary>What the command line asked for.</summary>
public sealed record SessionOptions
{
    public string? Scene { get; init; }
    public string DataDir { get; init; } = DataFolder.Default();
    public int Seed { get; init; } = 1;
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public bool Headless { get; init; }
    public float FrameTime { get; init; } = 1f / 60f;
    public long? Frames { get; init; }
    public string? Script { get; init; }
    public string? Screenshot { get; init; }
    public string? Dump { get; init; }
    public string? Record { get; init; }
    public string? Replay { get; init; }
    public bool Autopilot { get; init; }
}

/// <summary>Where progress and the log live unless --data-dir says otherwise.</summary>
public static class DataFolder
{
    public static string Default()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "corsa");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Environment.GetEnvironmentVariable("HOME") ?? ".";
        return Path.Combine(home, ".local", "share", "corsa");
    }
}
