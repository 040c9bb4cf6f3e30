
/*
 * Builds each of the six levels, runs it for thirty frames and expects the session to report no
 * problems.
 */
namespace Corsa.Game.Tests.Levels;

[Collection("Game")]
public sealed class LevelBuildTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void EveryLevelBuildsWithNothingMissing(int level)
    {
        using var s = new LevelSession(level);
        s.D.Step(30);
        Assert.Empty(s.Problems());
    }
}
