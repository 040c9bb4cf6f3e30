namespace Corsa.Game.Shell;

/// <summary>Values the game is built with, kept in one place.</summary>
public static class GameSettings
{
    /// <summary>The identifier the run controllers give the advertising service.</summary>
    public const string AdGameId = "corsa-local";

    /// <summary>Test videos from the advertising service.</summary>
    public const bool AdTestMode = false;

    /// <summary>Our pages on the three social services the menu links to. Only https:// addresses are ever opened.</summary>
    public const string InstagramUrl = "https://www.instagram.com/corsa.game/";
    public const string FacebookUrl = "https://www.facebook.com/corsa.game/";
    public const string YoutubeUrl = "https://www.youtube.com/@corsa-game";
}
