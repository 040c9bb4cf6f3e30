using System.Numerics;

namespace Corsa.Game.Powerups;

/// <summary>
/// A look ahead at a homing fireball (<see cref="FireShot"/>), for players made of code: how close it comes to a ball
/// that steers to some x and holds it there, and which x to steer to so that it misses. The fireball's course is its
/// own rule played forward; the ball runs on at its speed and closes on the x the way a finger pulls it.
/// </summary>
public static class FireballCourse
{
    /// <summary>How fast a ball closes on the x of a moving finger: the run controller's pull of 0.4 of the way every
    /// physics step of 0.02 seconds, as a rate a second.</summary>
    public const float SideRate = 25.5f;
    /// <summary>Steps of the look ahead, and how long it looks.</summary>
    const float Step = 1f / 60f;
    const float Horizon = 1.6f;
    /// <summary>The candidate xs across the track a dodge is chosen from.</summary>
    const int Candidates = 11;
    /// <summary>A dodge under way is kept while no other x passes this much farther from the fireball.</summary>
    const float StickBy = 0.2f;

    /// <summary>The closest the fireball at <paramref name="fireball"/> comes to a ball at <paramref name="ball"/> that runs
    /// on at <paramref name="speed"/> a second and steers to <paramref name="toX"/>; <paramref name="meetZ"/> is the
    /// ball's z at that moment.</summary>
    public static float Closest(Vector3 fireball, Vector3 ball, float speed, float toX, out float meetZ)
    {
        float keep = MathF.Exp(-SideRate * Step);
        var f = fireball;
        var b = ball;
        float closest = Vector3.Distance(f, b);
        meetZ = b.Z;
        for (float t = 0f; t < Horizon && f.Z > b.Z - 1f; t += Step)
        {
            var from = b - f;
            b = new Vector3(toX + (b.X - toX) * keep, b.Y, b.Z + speed * Step);
            var to = b - f;
            float d = to.Length();
            if (f.Z - b.Z < FireShot.Reach && d > FireShot.EPSILOM) f += to / d * (FireShot.Speed * Step);
            // Closest over the step, not only at its end: a swerve across the fireball's way is fast.
            d = Nearest(from, b - f);
            if (d < closest)
            {
                closest = d;
                meetZ = b.Z;
            }
        }
        return closest;
    }

    /// <summary>The shortest distance from the origin to the segment from <paramref name="a"/> to <paramref name="b"/>.</summary>
    static float Nearest(Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        float s = len > 1e-12f ? Math.Clamp(-Vector3.Dot(a, ab) / len, 0f, 1f) : 0f;
        return (a + ab * s).Length();
    }

    /// <summary>
    /// Where to steer with a fireball ahead: <paramref name="wanted"/> when the fireball passes it at least
    /// <paramref name="safe"/> away (or it is not coming); else <paramref name="held"/>, the x of the dodge begun
    /// (NaN for none), while it still keeps that far; else the x within ±<paramref name="halfWidth"/> nearest to
    /// <paramref name="wanted"/> that keeps that far. Failing any, the x it passes farthest from, or the held one when
    /// that is nearly as good: a dodge sticks to its side rather than swing from one to the other and meet the
    /// fireball in the middle. <paramref name="meetZ"/> tells where the ball would meet it on the way to <paramref name="wanted"/>.
    /// </summary>
    public static float Dodge(Vector3 fireball, Vector3 ball, float speed, float wanted, float held, float halfWidth, float safe, out float meetZ)
    {
        if (Closest(fireball, ball, speed, wanted, out meetZ) >= safe) return wanted;
        float heldGap = float.IsNaN(held) ? float.MinValue : Closest(fireball, ball, speed, held, out _);
        if (heldGap >= safe) return held;
        float best = wanted, bestGap = float.MinValue, nearest = float.MaxValue;
        bool found = false;
        for (int k = 0; k < Candidates; k++)
        {
            float x = -halfWidth + 2f * halfWidth * k / (Candidates - 1);
            float gap = Closest(fireball, ball, speed, x, out _);
            float off = MathF.Abs(x - wanted);
            if (gap >= safe)
            {
                if (!found || off < nearest) { best = x; nearest = off; }
                found = true;
            }
            else if (!found && gap > bestGap) { best = x; bestGap = gap; }
        }
        if (!found && heldGap >= bestGap - StickBy) return held;
        return best;
    }
}
