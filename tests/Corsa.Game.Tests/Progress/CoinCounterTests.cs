using Corsa.Game.Tests.Fixtures;

namespace Corsa.Game.Tests.Progress;

[Collection("Game")]
public class CoinCounterTests
{
    [Fact]
    public void TheRunsCoinsAreAddedToThePurse()
    {
        using var fx = new LevelFixture(store: s => s.SetInt("highCoin", 40));
        fx.Press("Play");
        fx.Touch("Coin");
        fx.Touch("CoinX");
        Assert.Equal(11, fx.Coins.coin);
        Assert.Equal("11", fx.LabelNamed("LiveCoins").text);
        fx.Touch("Bloc");
        Assert.Equal(51, fx.Host.Store.GetInt("highCoin"));
        Assert.Equal("51", fx.LabelNamed("HighCoinText").text);
        Assert.Equal("11", fx.LabelNamed("CoinText").text);
    }

    [Fact]
    public void TheFirstFinishedRunCreatesThePurseEvenWithNoCoins()
    {
        using var fx = new LevelFixture();
        fx.Press("Play");
        // The counter learns that the run is on from the contacts it hears: a gate, no coin.
        fx.Touch("Score");
        fx.Touch("Bloc");
        Assert.True(fx.Host.Store.HasKey("highCoin"));
        Assert.Equal(0, fx.Host.Store.GetInt("highCoin"));
        Assert.Equal("0", fx.LabelNamed("HighCoinText").text);
    }

    [Fact]
    public void TheContactThatEndsARunReachesTheCoinCounterBeforeTheRunController()
    {
        // This level copy adds the run controller before the coin counter: their classes' execution order
        // decides who hears a contact first, not the order the components were added in.
        using var fx = new LevelFixture();
        fx.Press("Play");
        fx.Touch("Bloc");
        Assert.False(fx.Run.gameIsOn, "the block ended the run");
        Assert.True(fx.Host.Store.HasKey("highCoin"), "the run's only contact, the one that ended it, opened the purse");
    }

    [Fact]
    public void ARunSetGoingAgainAfterItsEndPaysEachCoinIntoThePurseOnce()
    {
        using var fx = new LevelFixture(store: s => s.SetInt("highCoin", 40));
        fx.Press("Play");
        fx.Touch("CoinX");
        fx.Touch("Bloc");
        Assert.Equal(50, fx.Host.Store.GetInt("highCoin"));

        // The pause toggle resumes whenever the run is not on, also under the game-over panel.
        fx.Run.PauseGame();
        fx.D.Wait(0.5f);
        fx.Touch("Coin");
        fx.Touch("Bloc");
        Assert.Equal("11", fx.LabelNamed("CoinText").text);
        Assert.Equal(51, fx.Host.Store.GetInt("highCoin"));
        Assert.Equal("51", fx.LabelNamed("HighCoinText").text);
    }

    [Fact]
    public void CoinsOutsideTheRunAreNotCounted()
    {
        using var fx = new LevelFixture(store: s => s.SetInt("highCoin", 7));
        fx.Touch("CoinX");
        fx.Press("Play");
        fx.Touch("Coin");
        fx.Touch("Bloc");
        Assert.Equal(1, fx.Coins.coin);
        Assert.Equal(8, fx.Host.Store.GetInt("highCoin"));

        // After the run a contact turns the counter off: a later transfer only shows the purse.
        fx.Touch("Coin");
        fx.Coins.CheckHighCoin();
        Assert.Equal(1, fx.Coins.coin);
        Assert.Equal(8, fx.Host.Store.GetInt("highCoin"));
    }
}
