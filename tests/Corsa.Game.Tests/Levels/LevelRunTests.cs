/*
 * Plays a built level from the start panel to the crash and checks what the player would see, hear
 * and be able to press. Each test opens its own LevelSession, presses Play, then advances the
 * simulation by whole frames, since nothing moves between steps. At the default frame time of 0.02
 * s, 50 frames make one second. Where the moment of the crash is not known beforehand, the tests
 * step until gameIsOn turns false, within a frame limit that keeps a run that won't end from
 * hanging the suite.
 */
using System.Numerics;
using Corsa.Game.Progress;
using Corsa.Game.Run;

namespace Corsa.Game.Tests.Levels;

/// <summary>A run in the real level scenes: Play, the motion, steering by finger, the crash and what the game-over panel offers.</summary>
[Collection("Game")]
public sealed class LevelRunTests
{
    [Theory]
    [InlineData(1, typeof(ScoreScript), false)]
    [InlineData(2, typeof(ScoreScript_L2), true)]
    [InlineData(3, typeof(ScoreScript_L3), false)]
    [InlineData(4, typeof(ScoreScript_L4), true)]
    [InlineData(5, typeof(ScoreScript_L5), false)]
    [InlineData(6, typeof(ScoreScript_L6), true)]
    public void PlayStartsARunTheAvatarRunsAndABlockEndsIt(int level, Type scoreClass, bool jumps)
    {
        using var s = new LevelSession(level);
        s.D.Step(5);
        Assert.Equal("Level" + level, s.Run.level);
        Assert.IsType(scoreClass, s.Score);
        Assert.Equal(jumps, s.Player.GetComponent<Jump>() != null);
        Assert.True(s.Object("StartPanel").activeInHierarchy);
        Assert.False(s.Run.gameIsOn);
        // Kept from before Play, so the distance measured later is the run's alone.
        float z0 = s.Position.Z;

        s.Play();
        Assert.True(s.Run.gameIsOn);
        Assert.True(s.Object("GameLabels").activeInHierarchy);
        Assert.True(s.Player.GetComponent<AudioSource>()!.isPlaying);
        Assert.Equal(1, s.Store.GetInt("gamesPlayed"));
        // 40 frames of 0.02 s are 0.8 s, about 12.8 units at 16 units a second, so the 10 asked
        // for below leaves some slack.
        s.D.Step(40);
        Assert.True(s.Position.Z > z0 + 10f);
        // The start animation has slid the panel away: faded out, and its Play out of every finger's reach.
        Assert.Equal(0f, s.Object("StartPanel").GetComponent<CanvasGroup>()!.alpha);
        var play = s.Object("PlayButton").rectTransform.GetScreenRect(s.D.Platform.ScreenWidth, s.D.Platform.ScreenHeight);
        // The lower edge of the button has to be above the top of the screen; a faded panel still
        // in place would fail here.
        Assert.True(play.yMin > s.D.Platform.ScreenHeight, $"Play still on screen at {play.yMin}");

        // Straight ahead is blocked sooner or later.
        Assert.True(s.D.StepUntil(() => !s.Run.gameIsOn, 3000), "waited 3000 frames for: !s.Run.gameIsOn");
        Assert.True(s.Object("GameOverPanel").activeInHierarchy);
        Assert.False(s.Player.GetComponent<AudioSource>()!.isPlaying);
        Assert.Contains(s.Host.Log.Entries, e => e.Message == "Level" + level);
        // The position is compared exactly, so even a slight drift in the ten frames after the
        // crash fails.
        var stopped = s.Position;
        s.D.Step(10);
        Assert.Equal(stopped, s.Position);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void EveryThirdGameTheRestartWaitsForAVideo(int storedGames, bool offer)
    {
        // Play adds one to the stored count before the crash: 2 becomes 3 and the video is
        // offered, 3 becomes 4 and the restart is open at once.
        using var s = new LevelSession(1, store => store.SetInt("gamesPlayed", storedGames));
        s.D.Step(2);
        s.Play();
        Assert.True(s.D.StepUntil(() => !s.Run.gameIsOn, 3000), "waited 3000 frames for: !s.Run.gameIsOn");
        s.D.Step();
        Assert.Equal(storedGames + 1, s.Store.GetInt("gamesPlayed"));

        var ad = s.Object("AdButton");
        var reload = s.Object("ReloadButton");
        Assert.Equal(offer, ad.GetComponent<Button>()!.enabled);
        // The two buttons mirror each other: the one on offer is opaque, enabled and animated, the
        // other is at half alpha with both components off.
        Assert.Equal(offer ? 1f : 0.5f, ad.GetComponent<Image>()!.color.a);
        Assert.Equal(offer, ad.GetComponent<Animator>()!.enabled);
        Assert.Equal(!offer, reload.GetComponent<Button>()!.enabled);
        Assert.Equal(offer ? 0.5f : 1f, reload.GetComponent<Image>()!.color.a);
        Assert.Equal(!offer, reload.GetComponent<Animator>()!.enabled);
    }

    /// <summary>
    /// One physics step moves the avatar 16 x 0.02 = 0.32 units. When frames and physics steps
    /// don't line up, the distance over a second can be one step out, hence 0.33; with equal
    /// lengths only rounding is left.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 50, 0.001f)]
    [InlineData(1f / 60f, 60, 0.33f)] // a window's frames: physics steps of 0.02 s land on five frames out of six
    public void TheAvatarRunsSixteenUnitsASecondAtTheDefaultSpeed(float frameTime, int framesPerSecond, float tolerance)
    {
        using var s = new LevelSession(1, frameTime: frameTime);
        s.Play();
        // Measuring begins two frames after Play, so the start itself is not part of the second.
        s.D.Step(2);
        Assert.Equal(800f, s.Run.playerSpeed);
        float z = s.Position.Z;
        s.D.Step(framesPerSecond);
        Assert.InRange(s.Position.Z - z, 16f - tolerance, 16f + tolerance);
    }

    [Fact]
    public void AMovingFingerSteersUpToTheTrackEdgeAndAHeldFingerDoesNot()
    {
        using var s = new LevelSession(1);
        s.Play();
        var mid = s.D.At(0.5f, 0.3f);

        // Held still: no steering.
        s.D.Down(mid);
        s.D.Step(15);
        Assert.Equal(0f, s.Position.X);

        // Moving at the far right of the screen: up to x = 2.5, never beyond.
        float maxX = 0f;
        // The finger swaps between two nearby points to count as moving in each of the 60 frames,
        // because a finger at rest does not steer.
        for (int i = 0; i < 60; i++)
        {
            s.D.Move(s.D.At(i % 2 == 0 ? 0.99f : 0.995f, 0.3f));
            s.D.Step();
            maxX = MathF.Max(maxX, s.Position.X);
        }
        // The largest x seen has to keep to the limit exactly, while the final x may differ from
        // it by rounding.
        Assert.True(maxX <= PlayerScript.TrackHalfWidth);
        Assert.Equal(PlayerScript.TrackHalfWidth, s.Position.X, 3);

        // Held again at the far left: it stays where it was.
        s.D.Move(s.D.At(0.01f, 0.3f));
        // The jump to the left is itself a movement and may steer for this frame, so the reference
        // x is read only after it.
        s.D.Step();
        float x = s.Position.X;
        s.D.Step(10);
        Assert.Equal(x, s.Position.X);
        s.D.Up();
        s.D.Step();
    }
}
