namespace Corsa.Engine.Hosting;

public sealed class HostOptions
{
    /// <summary>Folder of the store and the log; null keeps the store in memory and logs to the console only.</summary>
    public string? DataDir { get; init; }
    public int Seed { get; init; } = 1;
    public float FixedDeltaTime { get; init; } = 0.02f;
    /// <summary>Physics steps at most per frame; time owed beyond that is dropped.</summary>
    public int MaxPhysicsStepsPerFrame { get; init; } = 5;
    /// <summary>Write the log to the console as well.</summary>
    public bool LogToConsole { get; init; } = true;
    /// <summary>Tests turn a component's exception into a failure instead of a log line.</summary>
    public bool RethrowComponentErrors { get; init; }
    /// <summary>Save the store on a background thread (true in the game, false in tests for exactness).</summary>
    public bool BackgroundSave { get; init; } = true;
}
