using Corsa.Game.Progress;
using Corsa.Game.Run;
using Corsa.Game.Tests.Fixtures;

namespace Corsa.Game.Tests.Run;

[Collection("Game")]
public class Level6ShieldTests
{
    /// <summary>A pickup that protects or not, as the test says.</summary>
    sealed class TestShield : Behaviour, IShieldProtection
    {
        public bool on;
        public bool protection => on;
    }

    // Level, whether a shield object is there and protects, whether the obstacle ends the run.
    [Theory]
    [InlineData("Level6", true, false)]
    [InlineData("Level6", false, true)]
    [InlineData("Level5", true, true)]
    public void OnlyTheLastLevelLetsAProtectingShieldPassObstacles(string level, bool protects, bool ends)
    {
        var scoreClass = level == "Level6" ? typeof(ScoreScript_L6) : typeof(ScoreScript_L5);
        using var fx = new LevelFixture(level, scoreClass, extra: s =>
        {
            var shield = s.Create("Shield");
            shield.tag = "Shield";
            shield.transform.position = new System.Numerics.Vector3(0, 0, 500);
            shield.AddComponent<TestShield>().on = protects;
        });
        fx.Press("Play");
        fx.Touch("Coin");
        fx.Touch("Bloc");
        Assert.Equal(!ends, fx.Run.gameIsOn);
        Assert.Equal(ends, fx.Shown("GameOverPanel"));
        // The coin step comes before the shield rule and is never skipped.
        Assert.Equal(1, fx.D.Platform.Audio.OneShots("coin", 0.2f));
    }

    [Fact]
    public void WithoutAShieldObjectTheLastLevelEndsOnAnObstacle()
    {
        using var fx = new LevelFixture("Level6", typeof(ScoreScript_L6));
        fx.Press("Play");
        fx.Touch("Bloc");
        Assert.False(fx.Run.gameIsOn);
        Assert.Null(fx.Run.shieldScript);
    }
}
