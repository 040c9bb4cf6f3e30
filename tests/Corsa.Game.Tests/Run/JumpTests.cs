using System.Numerics;
using Corsa.Game.Tests.Fixtures;

namespace Corsa.Game.Tests.Run;

[Collection("Game")]
public class JumpTests
{
    /// <summary>A whole touch of the first finger: down on one frame, up on the next.</summary>
    static void Stroke(LevelFixture fx, Vector2 from, Vector2 to)
    {
        fx.D.Down(from); fx.D.Step();
        fx.D.Up(to); fx.D.Step();
    }

    // Upward speed from one jump: 700 over a 0.02 s step on a body of mass 1.
    const float OneJump = 14f;

    [Theory]
    [InlineData(201f, OneJump)]
    [InlineData(200f, 0f)]
    [InlineData(150f, 0f)]
    public void ATouchEndingHigherThanItBeganJumpsAResting(float endY, float vy)
    {
        using var fx = new LevelFixture(jump: true);
        fx.D.Step();
        Stroke(fx, new(100, 200), new(400, endY));
        fx.D.Step();
        Assert.Equal(vy, fx.Body.velocity.Y, 3);
    }

    [Fact]
    public void NoJumpWhileTheAvatarIsAlreadyMovingVertically()
    {
        using var fx = new LevelFixture(jump: true);
        fx.Body.velocity = new Vector3(0, -1, 0);
        Stroke(fx, new(100, 200), new(100, 400));
        fx.D.Step();
        Assert.Equal(-1f, fx.Body.velocity.Y, 3);
    }

    [Fact]
    public void TwoSwipesBeforeOnePhysicsStepGiveOneForce()
    {
        // Four frames of 5 ms share one 20 ms physics step.
        using var fx = new LevelFixture(jump: true, frameTime: 0.005f);
        float before = fx.Host.Time.fixedTime;
        Assert.True(fx.D.StepUntil(() => fx.Host.Time.fixedTime != before, 8), "waited 8 frames for: fx.Host.Time.fixedTime != before");
        // That frame had a physics step; the next three have none, the fourth has one.
        fx.D.Step(3);
        Stroke(fx, new(100, 200), new(100, 300));
        Stroke(fx, new(100, 200), new(100, 300));
        Assert.Equal(0f, fx.Body.velocity.Y);
        fx.D.Step();
        Assert.Equal(OneJump, fx.Body.velocity.Y, 3);
    }
}
