namespace Corsa.Game.Shell;

/// <summary>Values the game is built with, kept in one place.</summary>
public static class GameSettings
{
    /// <summary>The identifier the run controllers give the advertising service.</summary>
    public const string AdGameId = "corsa-local";

    /// <summary>Test videos from the advertising service.</summary>
    public const bool AdTestMode = false;
}
