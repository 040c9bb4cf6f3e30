namespace Corsa.Cli;

/// <summary>What the command line asked for.</summary>
public sealed record SessionOptions
{
    public string? Scene { get; init; }
    public string DataDir { get; init; } = Corsa.Engine.Storage.DataFolders.Default();
    public int Seed { get; init; } = 1;
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    /// <summary>--window named the size: it wins over the size the window had when the game was last closed.</summary>
    public bool SizeGiven { get; init; }
    public bool Headless { get; init; }
    public float FrameTime { get; init; } = 1f / 60f;
    public long? Frames { get; init; }
    public string? Script { get; init; }
    public string? Screenshot { get; init; }
    public string? Dump { get; init; }
    public string? Record { get; init; }
    public string? Replay { get; init; }
    public bool Autopilot { get; init; }
    /// <summary>The window's frame cap; 0 uncapped (no vsync); null the default.</summary>
    public int? Fps { get; init; }
    /// <summary>Multisample the window's picture: true with --antialias, false with --no-antialias, null (the
    /// default) to let the window choose from its renderer.</summary>
    public bool? Antialias { get; init; }
    public bool Stats { get; init; }
}
