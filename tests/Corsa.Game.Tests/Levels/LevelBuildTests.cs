using Corsa.Engine;

namespace Corsa.Game.Tests.Levels;

[Collection("Game")]
public sealed class LevelBuildTests
{
    /// <summary>References that the run panels, the shop, gems and power-ups will fill; until then their absence is reported.</summary>
    static readonly string[] LaterFeatures =
    {
        "'audioButton'", "'audioOn'", "'audioOff'", "'pauseButton'", "'gameOn'", "'gameOff'",
        "'creditsPanel'", "'levelPanel'", "'pausePanel'", "'shopPanel'", "'gemTemplates'", "'powerupTemplates'",
    };

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Every_level_builds_with_nothing_missing_but_what_later_features_supply(int level)
    {
        using var s = new LevelSession(level);
        s.D.Step(30);
        foreach (var p in s.Problems())
        {
            Assert.Equal(LogLevel.Warning, p.Level);
            Assert.Contains(LaterFeatures, f => p.Message.Contains(f, StringComparison.Ordinal));
        }
    }
}
