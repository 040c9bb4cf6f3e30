using System.Numerics;

namespace Corsa.Engine.Physics;

/// <summary>Exact overlap of two refreshed colliders: boxes by their world boxes, spheres by distance.</summary>
internal static class Overlap
{
    /// <summary>True when the shapes share volume; shapes that only touch do not overlap.</summary>
    public static bool Test(Collider a, Collider b)
    {
        if (!Boxes(a, b)) return false;
        bool sa = a.IsSphere, sb = b.IsSphere;
        if (sa && sb)
        {
            float r = a.worldRadius + b.worldRadius;
            return Vector3.DistanceSquared(a.worldCenter, b.worldCenter) < r * r;
        }
        if (sa) return SphereBox(a, b);
        if (sb) return SphereBox(b, a);
        return true;
    }

    public static bool Boxes(Collider a, Collider b) =>
        a.min.X < b.max.X && b.min.X < a.max.X &&
        a.min.Y < b.max.Y && b.min.Y < a.max.Y &&
        a.min.Z < b.max.Z && b.min.Z < a.max.Z;

    static bool SphereBox(Collider sphere, Collider box)
    {
        var c = sphere.worldCenter;
        var closest = Vector3.Clamp(c, box.min, box.max);
        float r = sphere.worldRadius;
        return Vector3.DistanceSquared(c, closest) < r * r;
    }

    /// <summary>
    /// The shortest move of <paramref name="mover"/> along one axis that takes its box out of
    /// <paramref name="solid"/>'s. False when that axis is frozen: the body is held there, and shoving it out
    /// sideways instead (a runner whose height is frozen, resting a hair inside the ground) would be wrong.
    /// </summary>
    public static bool Separation(Collider mover, Collider solid, Rigidbody body, out Vector3 delta)
    {
        delta = Vector3.Zero;
        float best = float.PositiveInfinity;
        int bestAxis = 0;
        for (int k = 0; k < 3; k++)
        {
            float down = Get(mover.max, k) - Get(solid.min, k); // move by -down
            float up = Get(solid.max, k) - Get(mover.min, k);   // move by +up
            float d = down < up ? -down : up;
            if (MathF.Abs(d) < MathF.Abs(best)) { best = d; bestAxis = k; }
        }
        if (body.IsFrozen(bestAxis)) return false;
        delta = bestAxis switch { 0 => new Vector3(best, 0, 0), 1 => new Vector3(0, best, 0), _ => new Vector3(0, 0, best) };
        return true;
    }

    static float Get(Vector3 v, int k) => k switch { 0 => v.X, 1 => v.Y, _ => v.Z };
}
