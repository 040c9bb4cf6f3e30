using System.Numerics;

namespace Corsa.Engine.Physics;

/// <summary>A ball of <see cref="radius"/> around <see cref="center"/>; the radius grows with the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    internal override bool IsSphere => true;

    internal override void ReviveShape(Collider source)
    {
        var s = (SphereCollider)source;
        center = s.center;
        radius = s.radius;
    }

    internal override Vector3 LocalCenter => center;

    internal override void Place(Vector3 c, Quaternion q, bool rotated, Vector3 s)
    {
        s = Vector3.Abs(s);
        float r = MathF.Abs(radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        worldCenter = c;
        worldRadius = r;
        var e = new Vector3(r);
        min = c - e;
        max = c + e;
    }
}
