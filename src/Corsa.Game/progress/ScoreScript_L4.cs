
/*
 * Supplies level 4's numbers to the shared scoring; its step of 70 adds 700 in all by score 100.
 */
namespace Corsa.Game.Progress;

/// <summary>The score of "Level4".</summary>
public sealed class ScoreScript_L4 : LevelScore
{
    public static ScoreScript_L4? current;

    public ScoreScript_L4() : base(ProgressKeys.HighScore4, speedStep: 70f, nextLevel: "Level5", levelToUnlock: 5) { }

    protected override void Awake()
    {
        if (!current.IsAlive()) current = this;
    }
}
