using Corsa.Engine;
using Corsa.Game.Progress;
using Corsa.Game.Tests.Fixtures;

namespace Corsa.Game.Tests.Progress;

[Collection("Game")]
public class LevelScoreTests
{
    static void PassGates(LevelFixture fx, int n)
    {
        for (int i = 0; i < n; i++) fx.Touch("Score");
    }

    public static TheoryData<Type, string, string, float, int> Levels => new()
    {
        { typeof(ScoreScript), "Level1", "highScore", 20f, 2 },
        { typeof(ScoreScript_L2), "Level2", "highScore2", 50f, 3 },
        { typeof(ScoreScript_L3), "Level3", "highScore3", 50f, 4 },
        { typeof(ScoreScript_L4), "Level4", "highScore4", 70f, 5 },
        { typeof(ScoreScript_L5), "Level5", "highScore5", 90f, 6 },
        { typeof(ScoreScript_L6), "Level6", "highScore6", 110f, 7 },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void GatesCountAndEveryTenthSpeedsTheAvatarUp(Type scoreClass, string level, string key, float step, int unlocks)
    {
        using var fx = new LevelFixture(level, scoreClass);
        Assert.Same(fx.Score, scoreClass.GetField("current")!.GetValue(null));
        fx.Press("Play");
        PassGates(fx, 9);
        Assert.Equal(9, fx.Score.score);
        Assert.Equal("9", fx.LabelNamed("LiveScore").text);
        Assert.Equal(800f, fx.Run.playerSpeed);

        PassGates(fx, 1);
        Assert.Equal(800f + step, fx.Run.playerSpeed);
        fx.D.Step();
        Assert.Equal((800f + step) * 0.02f, fx.Body.velocity.Z, 4);

        fx.Touch("Bloc");
        Assert.Equal("10", fx.LabelNamed("ScoreText").text);
        Assert.Equal(10, fx.Host.Store.GetInt(key));
        Assert.Equal("10", fx.LabelNamed("HighScoreText").text);
        Assert.Equal(unlocks, fx.Score.levelToUnlock);
    }

    [Fact]
    public void TheHundredthGateWinsTheLevelOnceAndTheRunGoesOn()
    {
        using var fx = new LevelFixture("Level1");
        Assert.False(fx.Shown("UnlockBanner"));
        fx.Press("Play");
        PassGates(fx, 99);
        Assert.False(fx.Host.Store.HasKey("levelReached"));

        PassGates(fx, 1);
        Assert.Equal(2, fx.Host.Store.GetInt("levelReached"));
        Assert.True(fx.Shown("UnlockBanner"));
        Assert.Equal(1, fx.Host.Log.Count("Level Won"));
        Assert.Equal(1, fx.D.Platform.Audio.OneShots("applause", 0.3f));

        // A second win would open level 2 again.
        fx.Host.Store.SetInt("levelReached", 1);
        PassGates(fx, 10);
        Assert.Equal(1, fx.Host.Log.Count("Level Won"));
        Assert.Equal(1, fx.Host.Store.GetInt("levelReached"));
        Assert.Equal(800f + 11 * 20f, fx.Run.playerSpeed);
        Assert.True(fx.Run.gameIsOn);
    }

    static readonly Type[] ScoreClasses =
        { typeof(ScoreScript), typeof(ScoreScript_L2), typeof(ScoreScript_L3), typeof(ScoreScript_L4), typeof(ScoreScript_L5), typeof(ScoreScript_L6) };

    // Level reached before the win (null: first launch), the level won, level reached afterwards.
    [Theory]
    [InlineData(null, 1, 2)]
    [InlineData(2, 4, 5)]
    [InlineData(5, 1, 5)]
    public void AWinOpensTheNextLevelAndNeverLocksLevelsAlreadyOpen(int? reached, int won, int after)
    {
        var scoreClass = ScoreClasses[won - 1];
        using var fx = new LevelFixture("Level" + won, scoreClass, store: s => { if (reached is int v) s.SetInt("levelReached", v); });
        fx.Press("Play");
        PassGates(fx, 100);
        Assert.Equal(1, fx.Host.Log.Count("Level Won"));
        Assert.True(fx.Shown("UnlockBanner"));
        Assert.Equal(after, fx.Host.Store.GetInt("levelReached", 1));
    }

    // Stored best before the run (null: none yet), gates passed, best afterwards.
    [Theory]
    [InlineData(null, 0, 0)]
    [InlineData(null, 3, 3)]
    [InlineData(2, 3, 3)]
    [InlineData(3, 3, 3)]
    [InlineData(7, 3, 7)]
    public void TheBestScoreIsKeptOnlyWhenBeaten(int? stored, int gates, int best)
    {
        using var fx = new LevelFixture("Level2", typeof(ScoreScript_L2), store: s => { if (stored is int v) s.SetInt("highScore2", v); });
        fx.Press("Play");
        PassGates(fx, gates);
        fx.Touch("Bloc");
        Assert.True(fx.Host.Store.HasKey("highScore2"));
        Assert.Equal(best, fx.Host.Store.GetInt("highScore2"));
        Assert.Equal(best.ToString(), fx.LabelNamed("HighScoreText").text);
        Assert.Equal(gates.ToString(), fx.LabelNamed("ScoreText").text);
        Assert.False(fx.Host.Store.HasKey("highScore"));
    }

    [Fact]
    public void AnUnknownLevelNameSkipsTheScoreButStillPaysTheCoins()
    {
        using var fx = new LevelFixture("Bonus");
        fx.Press("Play");
        PassGates(fx, 2);
        fx.Touch("Coin");
        fx.Touch("Bloc");
        Assert.False(fx.Host.Store.HasKey("highScore"));
        Assert.Equal("", fx.LabelNamed("ScoreText").text);
        Assert.Equal("1", fx.LabelNamed("CoinText").text);
        Assert.Equal(1, fx.Host.Store.GetInt("highCoin"));
        Assert.True(fx.Host.Log.Contains("Bonus", LogLevel.Info));
    }
}
