/*
 * Covers what surrounds a run: the fade in, the fade out with its reload, and the two videos
 * offered after a crash. PlayAndCrash brings a session to the game-over panel, and the tests then
 * press buttons by their captions, as a player would. The simulated ad service stands in for real
 * videos: VideoSeconds sets their length and Offline makes them fail. Sessions that use it first
 * step 60 frames, 1.2 s, to be past the opening fade. The session's store outlives a scene reload,
 * while the player and panels are built anew.
 */
using Corsa.Game.Run;

namespace Corsa.Game.Tests.Levels;

/// <summary>The fader, the restart and the rewarded videos, through the level's own buttons.</summary>
[Collection("Game")]
public sealed class LevelShellTests
{
    /// <summary>
    /// Looked up at each call, because a restart replaces the scene and its fader with it.
    /// </summary>
    static Image Fader(LevelSession s) => s.Object("Fader").GetComponent<Image>()!;

    /// <summary>Plays one game and crashes it at once.</summary>
    static void PlayAndCrash(LevelSession s)
    {
        // A crash at score 0 ends the run before the first gate is counted.
        var pilot = new Pilot(s) { CrashAt = 0 };
        s.Play();
        Assert.True(pilot.Fly(() => !s.Run.gameIsOn, 2000));
        pilot.Lift();
    }

    [Fact]
    public void TheLevelFadesInFromBlackAndTheRestartFadesOutAndReloadsItAfresh()
    {
        using var s = new LevelSession(1);
        Assert.True(Fader(s).color.a > 0.95f);
        // 25 frames are half a second, so a fade of one second should be about half done; the 30
        // frames after it take it past the end.
        s.D.Step(25);
        Assert.InRange(Fader(s).color.a, 0.4f, 0.6f);
        s.D.Step(30);
        Assert.Equal(0f, Fader(s).color.a);

        PlayAndCrash(s);
        // Session.Run finds the player of the current scene, so a result other than this one means
        // the reload has happened.
        var oldRun = s.Run;
        s.D.Click("Restart");
        Assert.True(Fader(s).color.a > 0f);
        float last = 0f;
        int frames = 0;
        // The alpha is read before each step, so when the loop ends, last holds the old scene's
        // final value, which has to be fully black. The limit of 80 ends the loop if no reload
        // comes.
        for (; frames < 80 && s.Run == oldRun; frames++)
        {
            Assert.True(Fader(s).color.a >= last);
            last = Fader(s).color.a;
            s.D.Step();
        }
        // About one second of fading, then the load.
        Assert.InRange(frames, 48, 52);
        Assert.Equal(1f, last);
        Assert.False(oldRun.IsAlive());
        // The static reference must have moved on to the new player, or other code would go on
        // using the destroyed one.
        Assert.Same(s.Run, PlayerScript.current);
        Assert.Equal("Level1", s.Host.Scenes.activeSceneName);
        Assert.False(s.Run.gameIsOn);
        Assert.Equal(0, s.Score.score);
        Assert.True(s.Object("StartPanel").activeInHierarchy);
        Assert.Null(s.Scene.Find("GameOverPanel"));

        // The fresh level plays like the first one.
        s.D.Step(60);
        s.Play();
        // Both presses of Play are counted, which shows that the store was kept across the reload.
        Assert.Equal(2, s.Store.GetInt("gamesPlayed"));
        Assert.True(s.Run.gameIsOn);
    }

    [Theory]
    [InlineData("finished", true)]
    [InlineData("skipped", false)]
    [InlineData("failed", false)]
    public void OnTheThirdGameOnlyAFinishedVideoUnlocksTheRestart(string outcome, bool unlocked)
    {
        // Two stored games plus this one make three, the count at which the restart is locked
        // behind the video.
        using var s = new LevelSession(2, store => store.SetInt("gamesPlayed", 2));
        var ads = (SimulatedAdService)s.Host.Ads;
        ads.VideoSeconds = 1f;
        s.D.Step(60);
        PlayAndCrash(s);
        // A disabled button is not found by its caption, so the lookup throws while the restart is
        // locked.
        Assert.Throws<InvalidOperationException>(() => s.D.FindButton("Restart"));

        if (outcome == "failed") ads.Offline = true;
        s.D.Click("Watch video");
        if (outcome != "failed") Assert.True(ads.IsShowing);
        if (outcome == "skipped") s.D.Click("Skip");
        // The video lasts 1 s, or 50 frames, well inside the limit of 200.
        if (outcome == "finished") Assert.True(s.D.StepUntil(() => !ads.IsShowing, 200), "waited 200 frames for: !ads.IsShowing");
        s.D.Step(3);
        Assert.False(ads.IsShowing);

        var reload = s.Object("ReloadButton");
        var ad = s.Object("AdButton");
        Assert.Equal(unlocked, reload.GetComponent<Button>()!.enabled);
        Assert.Equal(unlocked ? 1f : 0.5f, reload.GetComponent<Image>()!.color.a);
        Assert.Equal(!unlocked, ad.GetComponent<Button>()!.enabled);
        // Only a failed video logs the warning; skipping one leaves the restart locked without it.
        Assert.Equal(outcome == "failed", s.Host.Log.Contains(PlayerScript.AdErrorWarning, LogLevel.Warning));
        if (unlocked)
        {
            s.D.Click("Restart");
            Assert.True(s.D.StepUntil(() => s.Run.gameIsOn == false && s.Scene.Find("StartPanel") != null && s.Score.score == 0 && s.Object("Fader").GetComponent<Image>()!.color.a > 0.9f, 120), "waited 120 frames for: s.Run.gameIsOn == false && s.Scene.Find(\"StartPanel\") != null && s.Score.score == 0 && s.Object(\"Fader\").GetComponent<Image>()!.color.a > 0.9f");
        }
        else
        {
            // Still locked, and the video can be asked for again.
            Assert.NotNull(s.D.FindButton("Watch video"));
        }
    }

    [Fact]
    public void TheCoinVideoAdds25CoinsToThePurseWhateverTheVideoDoes()
    {
        using var s = new LevelSession(1);
        var ads = (SimulatedAdService)s.Host.Ads;
        // The video can't be shown at all, yet the coins are given and the warning is logged as
        // well.
        ads.Offline = true;
        s.D.Step(60);
        PlayAndCrash(s);
        s.D.Click("+25 coins");
        s.D.Step(3);
        Assert.Equal(25, s.Store.GetInt("highCoin"));
        Assert.True(s.Host.Log.Contains(PlayerScript.AdErrorWarning, LogLevel.Warning));
    }

    /// <summary>The game-over card's total is the purse the player now has, the coin video's 25 included, however
    /// the video went; a second video adds 25 more.</summary>
    [Theory]
    [InlineData("watched")]
    [InlineData("skipped")]
    [InlineData("failed")]
    public void AfterTheCoinVideoTheGameOverTotalShowsThePurseWithIts25Coins(string video)
    {
        using var s = new LevelSession(1, store => store.SetInt("highCoin", 40));
        var ads = (SimulatedAdService)s.Host.Ads;
        ads.VideoSeconds = 0.5f;
        ads.Offline = video == "failed";
        s.D.Step(60);
        PlayAndCrash(s);
        var total = s.Object("Canvas/GameOverPanel/Results/Purse").GetComponent<Text>()!;
        // Taken after the crash, so coins from the run itself would already be in the base that
        // the 25s are added to.
        int purse = s.Store.GetInt("highCoin");
        Assert.Equal(purse.ToString(), total.text);
        // The same label is read after both videos: from a purse of 40 it should show 65, then 90.
        for (int n = 1; n <= 2; n++)
        {
            s.D.Click("+25 coins");
            if (video == "skipped")
            {
                s.D.Step();
                s.D.Click("Skip");
            }
            Assert.True(s.D.StepUntil(() => !ads.IsShowing, 120), "the video never ended");
            s.D.Step(2);
            Assert.Equal(purse + 25 * n, s.Store.GetInt("highCoin"));
            Assert.Equal((purse + 25 * n).ToString(), total.text);
        }
    }
}
