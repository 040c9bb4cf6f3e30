/*
 * Checks which swipes a SwipeDetector announces for scripted finger strokes, both when it waits
 * for the release and when it reports during the move. Announced builds a scene with one detector,
 * collects what the static OnSwipe event raises while the test's action runs, and returns the list
 * after the scene is disposed. Stroke supplies the usual press, move and lift, one frame each.
 */
using System.Numerics;
using Corsa.Game.Run;
using Corsa.Game.Tests.Fixtures;

namespace Corsa.Game.Tests.Run;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel, which matters here because OnSwipe
/// is static and would also deliver another test's swipes.
/// </summary>
[Collection("Game")]
public class SwipeDetectorTests
{
    /// <summary>A scene with one detector; the swipes it announces while <paramref name="act"/> runs.</summary>
    static List<SwipeData> Announced(bool onlyAfterRelease, Action<TrackFixture> act)
    {
        var seen = new List<SwipeData>();
        Action<SwipeData> handler = seen.Add;
        // The static event outlives the scene, so the finally below must remove this same
        // delegate, or later tests would keep filling the list.
        SwipeDetector.OnSwipe += handler;
        try
        {
            using var fx = new TrackFixture((s, _) =>
                s.Create("Swipes").AddComponent<SwipeDetector>().detectSwipeOnlyAfterRelease = onlyAfterRelease);
            act(fx);
        }
        finally { SwipeDetector.OnSwipe -= handler; }
        return seen;
    }

    static void Stroke(TrackFixture fx, Vector2 from, Vector2 to)
    {
        // A step after each action gives the detector a separate frame for the press, the move and
        // the lift.
        fx.D.Down(from); fx.D.Step();
        fx.D.Move(to); fx.D.Step();
        fx.D.Up(to); fx.D.Step();
    }

    [Fact]
    public void OnlyAfterReleaseOneAnnouncementWhenTheFingerLiftsNewestPointFirst()
    {
        var seen = Announced(true, fx => Stroke(fx, new(100, 200), new(400, 201)));
        Assert.Equal(new[] { new SwipeData(new(400, 201), new(100, 200), SwipeDirection.Right) }, seen);
    }

    [Fact]
    public void WhileMovingTheSwipeIsAnnouncedOnTheMoveAndNotAgainOnTheLift()
    {
        var seen = Announced(false, fx => Stroke(fx, new(100, 200), new(400, 201)));
        Assert.Equal(new[] { new SwipeData(new(400, 201), new(100, 200), SwipeDirection.Right) }, seen);
    }

    // Offsets from (300, 300); null: nothing announced.
    [Theory]
    [InlineData(15, 15, null)]
    [InlineData(20, 0, null)]
    [InlineData(21, 21, SwipeDirection.Right)]
    [InlineData(-21, 21, SwipeDirection.Left)]
    [InlineData(5, 30, SwipeDirection.Up)]
    [InlineData(5, -30, SwipeDirection.Down)]
    [InlineData(-40, -10, SwipeDirection.Left)]
    public void DirectionAndThreshold(float dx, float dy, SwipeDirection? expected)
    {
        // One axis alone must exceed 20 pixels: (15, 15) is about 21.2 long yet gives nothing, and
        // 20 is still too short. The longer axis picks the direction, and the tie (21, 21) goes to
        // the horizontal.
        var from = new Vector2(300, 300);
        var seen = Announced(true, fx => Stroke(fx, from, from + new Vector2(dx, dy)));
        if (expected is null) Assert.Empty(seen);
        else Assert.Equal(expected, Assert.Single(seen).Direction);
    }

    [Fact]
    public void AFingerMovingUpKeepsAnnouncingEachTimeItPassesTheThreshold()
    {
        var ends = new List<float>();
        var seen = Announced(false, fx =>
        {
            var p = new Vector2(200, 100);
            fx.D.Down(p); fx.D.Step();
            // Moves of 5 pixels pass the threshold at 25, and measuring then restarts from there:
            // 100 pixels give four swipes, ending at 125, 150, 175 and 200. StartPosition holds
            // the newer point, EndPosition the older.
            for (int i = 1; i <= 20; i++) { fx.D.Move(p + new Vector2(0, 5 * i)); fx.D.Step(); }
            fx.D.Up(p + new Vector2(0, 100)); fx.D.Step();
        });
        Assert.All(seen, s => Assert.Equal(SwipeDirection.Up, s.Direction));
        Assert.Equal(new[] { 125f, 150f, 175f, 200f }, seen.ConvertAll(s => s.StartPosition.Y));
        Assert.Equal(new[] { 100f, 125f, 150f, 175f }, seen.ConvertAll(s => s.EndPosition.Y));
    }

    [Fact]
    public void RaisingWithOnlyTheBuiltInHandlerIsHarmless()
    {
        // Built without Announced, so the test adds no subscriber of its own when the swipe is
        // raised.
        using var fx = new TrackFixture((s, _) => s.Create("Swipes").AddComponent<SwipeDetector>());
        Stroke(fx, new(10, 10), new(10, 300));
        Assert.Empty(fx.D.Host.ComponentErrors);
    }
}
