/*
 * Checks the level's player controller through a LevelFixture: what the scene shows before Play,
 * how Play counts and starts a run, and how a moving finger steers the avatar across the track.
 * Each test builds and disposes its own fixture, so stored counts and positions do not carry over.
 * Play comes before the steps wherever movement is expected; two tests leave it out to show that a
 * waiting avatar neither runs nor steers. fx.D supplies the frames and the finger.
 */
using System.Numerics;
using Corsa.Game.Tests.Fixtures;

namespace Corsa.Game.Tests.Run;

[Collection("Game")]
public class PlayerScriptTests
{
    [Fact]
    public void SceneStartShowsOnlyTheStartPanelWithSoundOnAndTheRestartUsable()
    {
        using var fx = new LevelFixture();
        Assert.True(fx.Shown("StartPanel"));
        foreach (var hidden in new[] { "PausePanel", "GameLabels", "GameOverPanel", "LevelPanel" })
            Assert.False(fx.Shown(hidden), hidden);
        Assert.Same(fx.AudioOn, fx.Object("AudioButton").GetComponent<Image>()!.sprite);
        Assert.False(fx.Run.gameIsOn);
        Assert.False(fx.Object("AdButton").GetComponent<Button>()!.enabled);
        Assert.Equal(0.5f, fx.Object("AdButton").GetComponent<Image>()!.color.a);
        Assert.True(fx.Object("ReloadButton").GetComponent<Button>()!.enabled);
        Assert.Equal(1f, fx.Object("ReloadButton").GetComponent<Image>()!.color.a);
    }

    [Theory]
    [InlineData(false, 0, 1)]
    [InlineData(true, 41, 42)]
    public void PlayCountsTheGameStoresItAndSaysSo(bool stored, int before, int after)
    {
        // With stored false the key stays absent, so the count must start from 0 and become 1;
        // with 41 stored it becomes 42.
        using var fx = new LevelFixture(store: s => { if (stored) s.SetInt("gamesPlayed", before); });
        Assert.True(fx.Press("Play"));
        Assert.Equal(after, fx.Host.Store.GetInt("gamesPlayed"));
        Assert.True(fx.Host.Log.Contains("We played " + after + " games", LogLevel.Info));
        Assert.True(fx.Run.gameIsOn);
        Assert.True(fx.Shown("GameLabels"));
        Assert.True(fx.Music.isPlaying);
    }

    [Fact]
    public void PlayingTwiceCountsTwoGames()
    {
        using var fx = new LevelFixture();
        fx.Press("Play");
        fx.Press("Play");
        Assert.Equal(2, fx.Host.Store.GetInt("gamesPlayed"));
    }

    [Fact]
    public void ARunMovesTheAvatarAtSixteenUnitsASecondAlongTheTrack()
    {
        using var fx = new LevelFixture();
        // Turned a quarter about y, the avatar faces off the track, so the velocity expected below
        // must follow world z and not the avatar's own forward.
        fx.Player.transform.rotation = Mathf.Euler(0, 90, 0);
        fx.Press("Play");
        fx.D.Step();
        Assert.Equal(new Vector3(0, 0, 16), fx.Body.velocity);
    }

    [Fact]
    public void WhileWaitingTheAvatarGetsNoVelocity()
    {
        using var fx = new LevelFixture();
        fx.D.Step(5);
        Assert.Equal(Vector3.Zero, fx.Body.velocity);
    }

    [Fact]
    public void AFingerMovingAtTheFarRightBringsTheAvatarToTheEdgeAndNoFurther()
    {
        using var fx = new LevelFixture();
        fx.Press("Play");
        var right = fx.D.At(1f, 0.3f);
        fx.D.Down(right);
        fx.D.Step();
        float max = float.MinValue;
        for (int i = 0; i < 120; i++)
        {
            // Only a moving finger steers, so the touch jitters 3 pixels up and down while its x
            // stays at the far right.
            fx.D.Move(right + new Vector2(0, i % 2 == 0 ? 3 : -3));
            fx.D.Step();
            // The largest x of all frames is kept, so an overshoot that a later frame corrects
            // still fails the test.
            max = MathF.Max(max, fx.Player.transform.position.X);
        }
        Assert.True(max <= 2.5f, $"x went to {max}");
        // The 3 is a precision in decimal places, not a tolerance of 3 units.
        Assert.Equal(2.5f, fx.Player.transform.position.X, 3);
    }

    [Fact]
    public void AFingerMovingLeftOfCentreSteersLeft()
    {
        using var fx = new LevelFixture();
        fx.Press("Play");
        fx.D.Down(fx.D.At(0.5f, 0.3f));
        fx.D.Step();
        fx.D.Move(fx.D.At(0.3f, 0.3f));
        fx.D.Step();
        Assert.True(fx.Player.transform.position.X < 0f);
    }

    [Fact]
    public void AFingerHeldStillDoesNotSteer()
    {
        using var fx = new LevelFixture();
        fx.Press("Play");
        fx.D.Down(fx.D.At(1f, 0.3f));
        fx.D.Step(30);
        Assert.Equal(0f, fx.Player.transform.position.X);
    }

    [Fact]
    public void NoSteeringWhileWaiting()
    {
        using var fx = new LevelFixture();
        fx.D.Drag(fx.D.At(0.5f, 0.3f), fx.D.At(1f, 0.3f), frames: 20);
        Assert.Equal(0f, fx.Player.transform.position.X);
    }

    [Fact]
    public void AnAvatarOutsideTheTrackIsPulledBackEvenWithoutAFinger()
    {
        using var fx = new LevelFixture();
        fx.Player.transform.position = new Vector3(4f, 0, 0);
        fx.Press("Play");
        // Checked before the explicit steps: the pull towards the edge has already begun, and 60
        // more frames bring x from 4 to 2.5.
        Assert.True(fx.Player.transform.position.X < 4f);
        fx.D.Step(60);
        Assert.Equal(2.5f, fx.Player.transform.position.X, 3);
    }
}
