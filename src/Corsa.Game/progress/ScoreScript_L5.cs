
/*
 * Supplies level 5's numbers to the shared scoring; a win raises the stored level reached to 6 if
 * lower.
 */
namespace Corsa.Game.Progress;

/// <summary>The score of "Level5".</summary>
public sealed class ScoreScript_L5 : LevelScore
{
    public static ScoreScript_L5? current;

    public ScoreScript_L5() : base(ProgressKeys.HighScore5, speedStep: 90f, nextLevel: "Level6", levelToUnlock: 6) { }

    protected override void Awake()
    {
        if (!current.IsAlive()) current = this;
    }
}
