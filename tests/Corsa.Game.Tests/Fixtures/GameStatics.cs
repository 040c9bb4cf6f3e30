using Corsa.Game.Progress;
using Corsa.Game.Run;
using Corsa.Game.Shell;

namespace Corsa.Game.Tests.Fixtures;

/// <summary>Forgets the live instances a previous test left behind, so that every test's scene registers its own.</summary>
public static class GameStatics
{
    public static void Reset()
    {
        PlayerScript.current = null;
        ScoreScript.current = null;
        ScoreScript_L2.current = null;
        ScoreScript_L3.current = null;
        ScoreScript_L4.current = null;
        ScoreScript_L5.current = null;
        ScoreScript_L6.current = null;
        CheckCollision.current = null;
        SceneFader.current = null;
    }
}
