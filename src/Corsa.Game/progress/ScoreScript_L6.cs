
/*
 * Supplies level 6's numbers to the shared scoring; its step of 110 adds 1100 in all by score 100.
 */
namespace Corsa.Game.Progress;

/// <summary>The score of "Level6".</summary>
public sealed class ScoreScript_L6 : LevelScore
{
    public static ScoreScript_L6? current;

    public ScoreScript_L6() : base(ProgressKeys.HighScore6, speedStep: 110f, nextLevel: "Level7", levelToUnlock: 7) { }

    protected override void Awake()
    {
        if (!current.IsAlive()) current = this;
    }
}
