using System.Numerics;
using Corsa.Game.Powerups;
using Corsa.Game.Track;

namespace Corsa.Game.Tests.Levels;

/// <summary>The levels' own fireballs, in the real scenes: one homes onto a ball that holds its lane, and a ball that
/// swerves away in time gets past it and leaves it behind.</summary>
[Collection("Game")]
public sealed class LevelFireballTests
{
    /// <summary>The level's fireball piece, put so that its fireball hovers <paramref name="ahead"/> in front of the
    /// waiting ball and <paramref name="aside"/> beside its lane (before the first row the spawner places).</summary>
    static GameObject FireballAhead(LevelSession s, float ahead, float aside)
    {
        var template = s.Scene.FindObjectOfType<ObjectSpawnerScript>()!.obstacleTemplates
            .First(t => t.GetComponentsInChildren<FireShot>(true).Length > 0);
        var piece = s.Scene.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var fireball = piece.GetComponentsInChildren<FireShot>()[0].gameObject;
        var local = fireball.transform.localPosition;
        piece.transform.position = new Vector3(s.Position.X + aside - local.X, 0f, s.Position.Z + ahead - local.Z);
        return fireball;
    }

    /// <summary>Holds a finger on the screen over world x <paramref name="x"/>, moving it a little (a moving finger steers).</summary>
    static void Finger(LevelSession s, float x, ref bool down)
    {
        var cam = s.Scene.mainCamera!;
        var p = cam.WorldToScreenPoint(cam.transform.position + cam.transform.forward * 10f + Vector3.UnitX * x);
        var at = new Vector2(p.X + (s.D.Frame % 2 == 0 ? 0.5f : -0.5f), s.D.Platform.ScreenHeight * 0.3f);
        if (down) s.D.Move(at); else s.D.Down(at);
        down = true;
    }

    [Theory]
    [InlineData(5, 1f)]
    [InlineData(5, -1.5f)]
    [InlineData(6, 1f)]
    public void AFireballHomesOntoABallThatHoldsItsLaneAndEndsTheRun(int level, float aside)
    {
        using var s = new LevelSession(level);
        s.D.Step();
        var fireball = FireballAhead(s, 40f, aside);
        var start = fireball.transform.position;
        s.Play();
        float lane = s.Position.X;
        float last = Vector3.Distance(fireball.transform.position, s.Position);
        int closer = 0;
        // No finger: the ball keeps its lane. Once it is less than 35 behind, the fireball comes at it frame by frame.
        while (s.Run.gameIsOn && s.D.Frame < 400)
        {
            s.D.Step();
            if (!s.Run.gameIsOn) break;
            float now = Vector3.Distance(fireball.transform.position, s.Position);
            if (fireball.transform.position.Z - s.Position.Z < FireShot.Reach)
            {
                Assert.True(now < last, $"frame {s.D.Frame}: {now} from the ball, {last} the frame before");
                closer++;
            }
            last = now;
        }
        Assert.False(s.Run.gameIsOn, "the fireball never reached the ball");
        Assert.True(closer > 20, $"it homed for {closer} frames only");
        Assert.Equal(lane, s.Position.X, 3);
        // It met the ball on the open track between where it hovered and where the ball started, in the ball's lane.
        var hit = fireball.transform.position;
        Assert.InRange(hit.Z, s.Position.Z - 1f, start.Z - 4f);
        Assert.InRange(MathF.Abs(hit.X - lane), 0f, 0.8f);
    }

    [Theory]
    [InlineData(5, 2.5f)]
    [InlineData(5, -2.5f)]
    [InlineData(6, 2.5f)]
    public void ABallThatSwervesAwayInTimeGetsPastAndOutrunsIt(int level, float swerveTo)
    {
        using var s = new LevelSession(level);
        s.D.Step();
        var fireball = FireballAhead(s, 40f, 0f);
        s.Play();
        bool down = false;
        float target = s.Position.X;
        // The ball keeps its lane until the fireball is 8 away, then swerves to the side of the track.
        while (fireball.transform.position.Z > s.Position.Z - 3f && s.D.Frame < 400)
        {
            if (Vector3.Distance(fireball.transform.position, s.Position) < 8f) target = swerveTo;
            Finger(s, target, ref down);
            s.D.Step();
            Assert.True(s.Run.gameIsOn, $"frame {s.D.Frame}: the fireball hit the ball at x {s.Position.X}");
        }
        Assert.True(fireball.transform.position.Z <= s.Position.Z - 3f, "the ball never got past the fireball");
        Assert.Equal(swerveTo, s.Position.X, 1);
        // Behind the ball, it follows at 8 a second while the ball runs at 16: it falls further behind.
        float behind = s.Position.Z - fireball.transform.position.Z;
        for (int i = 0; i < 15; i++)
        {
            Finger(s, target, ref down);
            s.D.Step();
        }
        Assert.True(s.Run.gameIsOn);
        Assert.True(fireball.IsAlive());
        Assert.True(s.Position.Z - fireball.transform.position.Z > behind + 1.5f);
    }
}
