using System.Numerics;

namespace Corsa.Engine.Physics;

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, in the object's own axes. A turned box is
/// treated as the axis-aligned box around it.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    internal override bool IsSphere => false;

    internal override void ReviveShape(Collider source)
    {
        var s = (BoxCollider)source;
        center = s.center;
        size = s.size;
    }

    internal override Vector3 LocalCenter => center;

    internal override void Place(Vector3 c, Quaternion q, bool rotated, Vector3 s)
    {
        var h = Vector3.Abs(size * s) * 0.5f;
        if (rotated)
        {
            var m = Matrix4x4.CreateFromQuaternion(q);
            h = new Vector3(
                MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
                MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
                MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
        }
        worldCenter = c;
        min = c - h;
        max = c + h;
    }
}
