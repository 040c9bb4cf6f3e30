
/*
 * Supplies level 3's numbers to the shared scoring; the step of 50 equals level 2's, but the best
 * score is separate.
 */
namespace Corsa.Game.Progress;

/// <summary>The score of "Level3".</summary>
public sealed class ScoreScript_L3 : LevelScore
{
    public static ScoreScript_L3? current;

    public ScoreScript_L3() : base(ProgressKeys.HighScore3, speedStep: 50f, nextLevel: "Level4", levelToUnlock: 4) { }

    protected override void Awake()
    {
        if (!current.IsAlive()) current = this;
    }
}
