/*
 * Checks two hazards, a cannon that fires once at the avatar and a fireball that homes in on it,
 * in a small LevelFixture level. Each test builds its hazard in the fixture's extra callback,
 * steps frames of 0.02 seconds and reads positions, velocities or named objects back from the
 * scene. Unless a test presses Play the avatar waits at the origin, so expected distances and
 * directions can be worked out by hand.
 */
using System.Numerics;
using Corsa.Game.Powerups;
using Corsa.Game.Tests.Fixtures;
using static Corsa.Game.Tests.Powerups.PowerupKit;

namespace Corsa.Game.Tests.Powerups;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters because game classes
/// keep static state such as FirePowerUp.current.
/// </summary>
[Collection("Game")]
public class HazardTests
{
    /// <summary>A cannon at <paramref name="at"/>: a muzzle beside it and a ball on a body without gravity.</summary>
    static FireCannon Cannon(Scene s, Vector3 at)
    {
        var root = s.Create("Cannon");
        root.transform.position = at;
        var muzzle = s.Create("Muzzle", root.transform);
        muzzle.transform.localPosition = new Vector3(0, 1f, 0);
        var ball = s.Create("CannonBall", root.transform);
        ball.tag = "Bloc";
        ball.transform.localPosition = new Vector3(0, 1f, 0);
        ball.AddComponent<SphereCollider>().isTrigger = true;
        var body = ball.AddComponent<Rigidbody>();
        body.useGravity = false;
        var cannon = root.AddComponent<FireCannon>();
        cannon.cannonBall = ball;
        cannon.cannon = muzzle;
        cannon.newCannonBall = body;
        // Marker makes this template outside the scene, so counting "Flash" sees only what a shot
        // created.
        cannon.effectExplotion = Marker("Flash");
        return cannon;
    }

    /// <summary>
    /// The limit is inclusive and is not measured from the muzzle: that sits one unit up, sqrt(401)
    /// or about 20.02 from the avatar, yet the cannon still fires at 20.
    /// </summary>
    [Theory]
    [InlineData(20f, true)]
    [InlineData(20.01f, false)]
    public void ACannonFiresWhenTheAvatarIsWithinTwenty(float distance, bool fires)
    {
        FireCannon? cannon = null;
        using var fx = new LevelFixture(extra: s => cannon = Cannon(s, new Vector3(0, 0, distance)));
        fx.D.Step(3);
        Assert.Equal(fires, cannon!.isAttacking);
        Assert.Equal(fires ? 1 : 0, Count(fx.Scene, "Flash"));
    }

    [Fact]
    public void ACannonFiresOnceAtWhereTheAvatarWas()
    {
        FireCannon? cannon = null;
        using var fx = new LevelFixture(extra: s => cannon = Cannon(s, new Vector3(4f, 0, 12f)));
        fx.D.Step();
        var ballStart = new Vector3(4f, 1f, 12f);
        Assert.Equal(ballStart, Find(fx.Scene, "Flash")!.transform.position);
        // For an avatar at the origin the aim is (-4, -1, -12), about 12.69 long, so at speed 20
        // the ball gets X -6.30 and Z -18.91. This has to be worked out before Play moves the
        // avatar.
        var expected = Vector3.Normalize(fx.Player.transform.position - ballStart) * 20f;
        fx.D.Step();
        var body = cannon!.newCannonBall!;
        Assert.Equal(expected.X, body.velocity.X, 3);
        Assert.Equal(expected.Z, body.velocity.Z, 3);
        // The copy stays in the muzzle, still.
        Assert.Equal(2, Count(fx.Scene, "CannonBall"));

        // The avatar moves on: the ball keeps its course, and the cannon never fires again.
        fx.Press("Play");
        fx.D.Step(30);
        Assert.Equal(expected.X, body.velocity.X, 3);
        Assert.Equal(1, Count(fx.Scene, "Flash"));
        Assert.Equal(2, Count(fx.Scene, "CannonBall"));
    }

    [Fact]
    public void ACannonBallThatHitsTheAvatarEndsTheRun()
    {
        using var fx = new LevelFixture(extra: s => Cannon(s, new Vector3(3f, 0, 15f)));
        fx.D.Step(2);
        Assert.True(fx.D.StepUntil(() => fx.Shown("GameOverPanel"), 120), "waited 120 frames for: fx.Shown(\"GameOverPanel\")");
    }

    [Fact]
    public void ABallOnTheAvatarGetsNoVelocityAndNoNaN()
    {
        FireCannon? cannon = null;
        // The ball hangs one unit above its root, so a root at -1 puts it right on the avatar.
        // Normalizing that zero direction would give NaN, and the comparison with Vector3.Zero
        // would then fail.
        using var fx = new LevelFixture(extra: s => cannon = Cannon(s, new Vector3(0, -1f, 0)));
        fx.D.Step(3);
        Assert.True(cannon!.isAttacking);
        Assert.Equal(Vector3.Zero, cannon.newCannonBall!.velocity);
    }

    static FireShot Fireball(Scene s, Vector3 at)
    {
        var go = s.Create("Fireball");
        go.tag = "Bloc";
        go.transform.position = at;
        go.AddComponent<SphereCollider>().isTrigger = true;
        var shot = go.AddComponent<FireShot>();
        shot.fireBall = go;
        return shot;
    }

    /// <summary>
    /// The bound is strict: from 34.99 one frame at speed 8 moves the ball 0.16, to 34.83, while at
    /// 35 it stays put.
    /// </summary>
    [Theory]
    [InlineData(34.99f, true)]
    [InlineData(35f, false)]
    public void AFireballHomesOnlyWhenLessThanThirtyFiveAhead(float ahead, bool homes)
    {
        using var fx = new LevelFixture(extra: s => Fireball(s, new Vector3(0, 0, ahead)));
        fx.D.Step();
        float z = Find(fx.Scene, "Fireball")!.transform.position.Z;
        Assert.Equal(homes ? ahead - 8f * 0.02f : ahead, z, 4);
    }

    [Fact]
    public void AFireballBehindTheAvatarKeepsFollowingAndHoldsStillOnIt()
    {
        using var fx = new LevelFixture(extra: s => Fireball(s, new Vector3(3f, 0, -2f)));
        fx.D.Step(10);
        var ball = Find(fx.Scene, "Fireball")!;
        // Ten frames cover 1.6 of the 3.61 units to the avatar, which puts the ball near (1.67, 0,
        // -1.11), inside both bounds.
        Assert.True(ball.transform.position.X < 3f - 1f);
        Assert.True(ball.transform.position.Z > -2f + 0.5f);
        // Long enough to arrive: it comes to rest within 0.1 of the avatar, without NaN.
        fx.D.Step(200);
        var p = ball.transform.position;
        Assert.False(float.IsNaN(p.X) || float.IsNaN(p.Y) || float.IsNaN(p.Z));
        Assert.True(Vector3.Distance(p, fx.Player.transform.position) <= 0.1f + 8f * 0.02f);
    }

    [Fact]
    public void AFireballOnTheAvatarsPositionDoesNotMove()
    {
        using var fx = new LevelFixture(extra: s => Fireball(s, Vector3.Zero));
        fx.D.Step(5);
        Assert.Equal(Vector3.Zero, Find(fx.Scene, "Fireball")!.transform.position);
    }
}
