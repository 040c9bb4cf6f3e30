
/*
 * Supplies level 2's numbers to the shared scoring; each tenth point adds 50, so 500 by score 100.
 */
namespace Corsa.Game.Progress;

/// <summary>The score of "Level2".</summary>
public sealed class ScoreScript_L2 : LevelScore
{
    public static ScoreScript_L2? current;

    public ScoreScript_L2() : base(ProgressKeys.HighScore2, speedStep: 50f, nextLevel: "Level3", levelToUnlock: 3) { }

    protected override void Awake()
    {
        if (!current.IsAlive()) current = this;
    }
}
