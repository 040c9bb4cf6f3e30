using System.Numerics;

namespace Corsa.Game.Powerups;

/// <summary>Directions for the hazards that aim at the avatar.</summary>
public static class Heading
{
    /// <summary>Vectors this short or shorter have no direction.</summary>
    public const float MinLength = 0.00001f;

    /// <summary>The vector divided by its length, or zero when it is too short to point anywhere (never NaN).</summary>
    public static Vector3 Unit(Vector3 v)
    {
        float length = v.Length();
        if (!(length > MinLength) || float.IsInfinity(length)) return Vector3.Zero;
        return v / length;
    }
}
