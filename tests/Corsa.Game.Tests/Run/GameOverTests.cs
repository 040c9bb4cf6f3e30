/*
 * Plays a level through LevelFixture up to a collision and checks what game over does to the
 * avatar, panels, buttons, sound and stored game count. Tests press buttons and touch objects by
 * name, then step frames for effects that take time. A restart builds the level again within the
 * same fixture, so fx.Run must be read afresh afterwards, while the store keeps its values.
 */
using System.Numerics;
using Corsa.Game.Tests.Fixtures;

namespace Corsa.Game.Tests.Run;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters because
/// PlayerScript.current is static.
/// </summary>
[Collection("Game")]
public class GameOverTests
{
    static void AssertButton(LevelFixture fx, string name, bool usable, float alpha, bool animated)
    {
        var go = fx.Object(name);
        Assert.True(usable == go.GetComponent<Button>()!.enabled, name + " usable");
        Assert.Equal(new Color(1, 1, 1, alpha), go.GetComponent<Image>()!.color);
        Assert.True(animated == go.GetComponent<Animator>()!.enabled, name + " animated");
    }

    // Games stored before Play; whether this game over offers the video instead of the restart.
    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(5, true)]
    [InlineData(0, false)]
    public void EveryThirdGameOffersTheVideoAndLocksTheRestart(int stored, bool offer)
    {
        using var fx = new LevelFixture(store: s => s.SetInt("gamesPlayed", stored));
        fx.Press("Play");
        fx.D.Step(3);
        fx.Touch("Bloc");

        // Play adds one to the stored count, and a new count divisible by three brings the offer:
        // 2 becomes 3 and offers the video, 3 becomes 4 and does not.
        Assert.Equal(stored + 1, fx.Host.Store.GetInt("gamesPlayed"));
        Assert.False(fx.Run.gameIsOn);
        Assert.True(fx.Shown("GameOverPanel"));
        Assert.False(fx.Shown("GameLabels"));
        AssertButton(fx, "AdButton", usable: offer, alpha: offer ? 1f : 0.5f, animated: offer);
        AssertButton(fx, "ReloadButton", usable: !offer, alpha: offer ? 0.5f : 1f, animated: !offer);
        // Press reports whether the button could be used, so a locked restart returns false.
        Assert.Equal(!offer, fx.Press("ReloadButton"));
        // The result is ignored on purpose: with the restart locked the wait runs out, and the
        // build count below settles both cases.
        fx.D.StepUntil(() => fx.Builds == 2, 100);
        Assert.Equal(offer ? 1 : 2, fx.Builds);
    }

    [Fact]
    public void AnObstacleFreezesTheAvatarStopsTheMusicAndLogsTheLevel()
    {
        using var fx = new LevelFixture(level: "Level1");
        fx.Press("Play");
        fx.D.Step(5);
        fx.Touch("Bloc");
        var z = fx.Player.transform.position.Z;

        Assert.Equal(RigidbodyConstraints.FreezeAll, fx.Body.constraints);
        Assert.False(fx.Music.isPlaying);
        Assert.Equal(1, fx.D.Platform.Audio.OneShots("error", 1f));
        Assert.True(fx.Host.Log.Contains("Level1", LogLevel.Info));
        fx.D.Step(20);
        // Position is compared with the value read just after the hit, so any drift over the 20
        // frames would show.
        Assert.Equal(z, fx.Player.transform.position.Z);
        Assert.Equal(Vector3.Zero, fx.Body.velocity);
    }

    [Fact]
    public void TheRunActuallyMovesForwardUntilTheObstacle()
    {
        using var fx = new LevelFixture();
        fx.Press("Play");
        fx.D.Step(50);
        // 50 frames of 0.02 s at 16 units a second give 16, compared after rounding to a whole
        // number.
        Assert.Equal(16f, fx.Player.transform.position.Z, 0);
    }

    [Fact]
    public void CoinsAndGatesSoundAndCoinsVanishEvenBeforeTheRun()
    {
        using var fx = new LevelFixture();
        var coin = fx.Touch("Coin");
        var big = fx.Touch("CoinX");
        fx.Touch("Score");
        Assert.False(coin.IsAlive());
        Assert.False(big.IsAlive());
        Assert.Equal(2, fx.D.Platform.Audio.OneShots("coin", 0.2f));
        Assert.Equal(1, fx.D.Platform.Audio.OneShots("score", 0.2f));
        // Both coins sounded and vanished, yet the counter stays at 0 because Play was not
        // pressed.
        Assert.Equal(0, fx.Coins.coin);
    }

    [Fact]
    public void RestartFadesOutAndBuildsTheLevelAfresh()
    {
        using var fx = new LevelFixture();
        fx.Press("Play");
        fx.Touch("Bloc");
        var before = fx.Run;
        fx.Press("ReloadButton");
        Assert.True(fx.D.StepUntil(() => fx.Builds == 2, 200), "waited 200 frames for: fx.Builds == 2");
        Assert.NotSame(before, fx.Run);
        // The static reference has to move to the new level's script, or callers would reach the
        // old one.
        Assert.Same(fx.Run, Corsa.Game.Run.PlayerScript.current);
        Assert.False(fx.Run.gameIsOn);
        Assert.True(fx.Shown("StartPanel"));
        Assert.False(fx.Shown("GameOverPanel"));
        // Still 1: the count survives the rebuild, and a restart alone does not add a game.
        Assert.Equal(1, fx.Host.Store.GetInt("gamesPlayed"));
    }

    [Fact]
    public void ResumeAfterGameOverSetsTheAvatarGoingAgainUnderThePanel()
    {
        using var fx = new LevelFixture();
        fx.Press("Play");
        fx.Touch("Bloc");
        // The pause toggle sits among the hidden in-run labels; a scene could still call it.
        fx.Run.PauseGame();
        fx.D.Step();
        fx.D.Wait(0.5f);
        Assert.True(fx.Run.gameIsOn);
        Assert.True(fx.Shown("GameOverPanel"));
        // Half a second after the resume only vertical movement stays frozen, so the avatar can
        // run forward again.
        Assert.Equal(RigidbodyConstraints.FreezePositionY, fx.Body.constraints);
        var z = fx.Player.transform.position.Z;
        fx.D.Step(5);
        Assert.True(fx.Player.transform.position.Z > z);
    }
}
