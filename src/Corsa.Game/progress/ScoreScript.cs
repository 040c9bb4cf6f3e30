
/*
 * Supplies level 1's numbers to the shared scoring; ten speed-ups of 20 add 200 by score 100.
 */
namespace Corsa.Game.Progress;

/// <summary>The score of "Level1".</summary>
public sealed class ScoreScript : LevelScore
{
    public static ScoreScript? current;

    public ScoreScript() : base(ProgressKeys.HighScore1, speedStep: 20f, nextLevel: "Level2", levelToUnlock: 2) { }

    protected override void Awake()
    {
        if (!current.IsAlive()) current = this;
    }
}
