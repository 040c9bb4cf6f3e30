using System.Numerics;

namespace Corsa.Game.Tests.Levels;

/// <summary>In the jumping levels the ball never leaves the track for good: a swipe up before "Play" is the
/// hop a run makes, and a ball that falls below the track ends the run like a crash.</summary>
[Collection("Game")]
public class BallOnTheTrackTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(6)]
    public void ASwipeUpBeforePlayIsAHopAndTheRunThatFollowsStaysOnTheTrackUntilItEnds(int level)
    {
        using var s = new LevelSession(level);
        float highest = float.MinValue;
        // Below the buttons of the start panel.
        s.D.Drag(s.D.At(0.5f, 0.15f), s.D.At(0.5f, 0.35f), 5);
        Assert.False(s.Run.gameIsOn);
        for (int i = 0; i < 15; i++) { s.D.Step(); highest = MathF.Max(highest, s.Position.Y); }
        Assert.InRange(highest, 0.46f, 2f);

        // Play while the ball may still be up, run to the left edge, and let the rows come.
        s.Play();
        Assert.True(s.Run.gameIsOn);
        s.D.Drag(s.D.At(0.5f, 0.3f), s.D.At(0.05f, 0.3f), 18);
        float lowest = float.MaxValue;
        bool ended = s.D.StepUntil(() =>
        {
            lowest = MathF.Min(lowest, s.Position.Y);
            return !s.Run.gameIsOn;
        }, 120 * 50);
        Assert.True(ended, $"the run never ended; the ball is at {s.Position}");
        Assert.True(lowest > -0.01f, $"the ball went down to {lowest}");
        Assert.True(s.Object("GameOverPanel").activeSelf);
    }

    [Fact]
    public void ABallBelowTheTrackEndsTheRunLikeACrash()
    {
        using var s = new LevelSession(2);
        s.Play();
        s.D.Step(10);
        Assert.True(s.Run.gameIsOn);
        // However it got there (nothing a player can do now leads there).
        s.Player.transform.position = new Vector3(0f, -2.5f, s.Position.Z);
        s.D.Step(2);
        Assert.False(s.Run.gameIsOn);
        Assert.True(s.Object("GameOverPanel").activeSelf);
        Assert.Equal(1, s.Store.GetInt("gamesPlayed"));
    }
}
