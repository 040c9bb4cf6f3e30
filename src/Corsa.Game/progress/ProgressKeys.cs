/*
 * Names the store entries shared by the score classes, the purse and the startup repair, so a
 * changed string leaves progress saved under the old one unread.
 */
namespace Corsa.Game.Progress;

/// <summary>The keys of the settings store that single-player progress lives under.</summary>
public static class ProgressKeys
{
    public const string GamesPlayed = "gamesPlayed";
    public const string HighCoin = "highCoin";
    public const string LevelReached = "levelReached";
    /// <summary>
    /// Level 1's key carries no digit, unlike the other five.
    /// </summary>
    public const string HighScore1 = "highScore";
    public const string HighScore2 = "highScore2";
    public const string HighScore3 = "highScore3";
    public const string HighScore4 = "highScore4";
    public const string HighScore5 = "highScore5";
    public const string HighScore6 = "highScore6";
}
