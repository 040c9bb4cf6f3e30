/*
 * Checks how the rewarded videos affect a level, using the simulated ad service in place of a real
 * one. ThirdGameOver plays to a game over where the restart is locked behind a video; the tests
 * then let that video finish, skip it or make it fail, and look at both buttons. The remaining
 * tests cover the service's start settings, the coin video, and a restarted scene, where the old
 * controller must no longer react. Each fixture owns its store and service, so the stored game
 * count decides which game over appears.
 */
using Corsa.Game.Shell;
using Corsa.Game.Tests.Fixtures;

namespace Corsa.Game.Tests.Shell;

[Collection("Game")]
public class RewardedVideoTests
{
    /// <summary>
    /// Counted in the log to tell a failed video, which warns, from a skipped one, which does not.
    /// </summary>
    const string Warning = "The ad did not finish due to an error.";

    /// <summary>A level at the end of its third game: the video is offered, the restart locked.</summary>
    static LevelFixture ThirdGameOver(bool offline = false)
    {
        // Play raises the stored 2 to 3, and the third game is one that ends with the video offer.
        var fx = new LevelFixture(store: s => s.SetInt("gamesPlayed", 2));
        var ads = (SimulatedAdService)fx.Host.Ads;
        ads.VideoSeconds = 0.5f;
        ads.Offline = offline;
        fx.Press("Play");
        fx.Touch("Score");
        fx.Touch("Bloc");
        // Confirms the starting point, so a test built on this fails here if the restart was never
        // locked.
        Assert.False(fx.Object("ReloadButton").GetComponent<Button>()!.enabled);
        return fx;
    }

    /// <summary>
    /// The two buttons swap roles: the locked one is disabled at half opacity, while the live one
    /// is enabled at full opacity.
    /// </summary>
    static void AssertRestartLocked(LevelFixture fx)
    {
        Assert.False(fx.Object("ReloadButton").GetComponent<Button>()!.enabled);
        Assert.Equal(0.5f, fx.Object("ReloadButton").GetComponent<Image>()!.color.a);
        Assert.True(fx.Object("AdButton").GetComponent<Button>()!.enabled);
        Assert.Equal(1f, fx.Object("AdButton").GetComponent<Image>()!.color.a);
    }

    [Fact]
    public void TheLevelStartsTheServiceWithTheGamesSettings()
    {
        using var fx = new LevelFixture();
        var ads = (SimulatedAdService)fx.Host.Ads;
        Assert.True(ads.Initialized);
        Assert.Equal(GameSettings.AdGameId, ads.GameId);
        Assert.False(ads.TestMode);
    }

    [Fact]
    public void AVideoWatchedToItsEndUnlocksTheRestartForTheRestOfTheScene()
    {
        using var fx = ThirdGameOver();
        var ads = (SimulatedAdService)fx.Host.Ads;
        Assert.True(fx.Press("AdButton"));
        Assert.True(ads.IsShowing);
        var reload = fx.Object("ReloadButton");
        // Ends as soon as the restart unlocks; the short video length set in ThirdGameOver keeps
        // this within 60 frames.
        Assert.True(fx.D.StepUntil(() => reload.GetComponent<Button>()!.enabled, 60), "waited 60 frames for: reload.GetComponent<Button>()!.enabled");

        Assert.Equal(1f, reload.GetComponent<Image>()!.color.a);
        Assert.True(reload.GetComponent<Animator>()!.enabled);
        var ad = fx.Object("AdButton");
        Assert.False(ad.GetComponent<Button>()!.enabled);
        Assert.Equal(0.5f, ad.GetComponent<Image>()!.color.a);
        Assert.False(ad.GetComponent<Animator>()!.enabled);

        // Every frame: whatever else touches the buttons, the unlock holds.
        reload.GetComponent<Button>()!.enabled = false;
        // One frame is enough to undo the change above, so the unlock is applied again on each
        // update and not only when the video ends.
        fx.D.Step();
        Assert.True(reload.GetComponent<Button>()!.enabled);

        Assert.True(fx.Press("ReloadButton"));
        // Builds counts how often the scene was built: 1 for the first, 2 once the restart has
        // loaded it again.
        Assert.True(fx.D.StepUntil(() => fx.Builds == 2, 100), "waited 100 frames for: fx.Builds == 2");
        // The new scene starts afresh: at its next game over (the fourth) the plain restart is offered.
        fx.Press("Play");
        fx.Touch("Bloc");
        Assert.True(fx.Object("ReloadButton").GetComponent<Button>()!.enabled);
        Assert.False(fx.Object("AdButton").GetComponent<Button>()!.enabled);
    }

    [Fact]
    public void ASkippedVideoLeavesTheRestartLocked()
    {
        using var fx = ThirdGameOver();
        fx.Press("AdButton");
        fx.D.Step();
        fx.D.Click("Skip");
        // Gives a late result time to arrive before the lock is checked, so a reward after the
        // skip would be seen.
        fx.D.Step(60);
        Assert.False(((SimulatedAdService)fx.Host.Ads).IsShowing);
        AssertRestartLocked(fx);
        Assert.Equal(0, fx.Warnings(Warning));
    }

    [Fact]
    public void AFailedVideoWarnsOnceAndLeavesTheRestartLocked()
    {
        using var fx = ThirdGameOver(offline: true);
        fx.Press("AdButton");
        fx.D.Step(10);
        Assert.Equal(1, fx.Warnings(Warning));
        AssertRestartLocked(fx);
        // The player may ask again.
        Assert.True(fx.Press("AdButton"));
        // A second failure brings the total to 2: the warning comes once for each request, not
        // once for each scene.
        fx.D.Step(5);
        Assert.Equal(2, fx.Warnings(Warning));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheCoinVideoGrants25AtOnceWhateverTheOutcome(bool offline)
    {
        using var fx = new LevelFixture();
        var ads = (SimulatedAdService)fx.Host.Ads;
        ads.Offline = offline;
        // The coin button sits on the game-over panel, which is shown directly here so that no
        // game needs to be played.
        fx.Object("GameOverPanel").SetActive(true);
        var at = fx.D.ScreenRectOf(fx.Object("CoinVideo")).center;
        fx.D.Down(at);
        fx.D.Step();
        // The coins are there while the finger is still down. The same 25 after the release and 60
        // more frames shows that neither the lift nor the video's result pays again.
        Assert.Equal(25, fx.Host.Store.GetInt("highCoin"));
        fx.D.Up(at);
        fx.D.Step(60);
        Assert.Equal(25, fx.Host.Store.GetInt("highCoin"));
        Assert.Equal(offline ? 1 : 0, fx.Warnings(Warning));
    }

    [Fact]
    public void AfterARestartOnlyTheLiveControllerHearsTheService()
    {
        // The fifth game ends with a plain restart, the sixth with the video offer.
        using var fx = new LevelFixture(store: s => s.SetInt("gamesPlayed", 4));
        ((SimulatedAdService)fx.Host.Ads).Offline = true;
        fx.Press("Play");
        fx.Touch("Bloc");
        fx.Press("ReloadButton");
        // The second scene must be up before its Play is pressed; the store keeps its count, so
        // this next game is the sixth.
        Assert.True(fx.D.StepUntil(() => fx.Builds == 2, 100), "waited 100 frames for: fx.Builds == 2");
        fx.Press("Play");
        fx.Touch("Bloc");
        Assert.True(fx.Press("AdButton"));
        fx.D.Step(5);
        // A failing video makes each listening controller warn, so one left over from the first
        // scene would raise this to 2.
        Assert.Equal(1, fx.Warnings(Warning));
    }
}
