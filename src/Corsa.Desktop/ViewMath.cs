using System.Numerics;

namespace Corsa.Desktop;

/// <summary>
/// The camera matrices in the world's own convention: x right, y up, z into the screen (left-handed).
/// Built directly rather than through a right-handed look-at, so that what the window shows lands on the
/// pixels <see cref="Camera.WorldToScreenPoint"/> names. Matrices are System.Numerics (row vectors);
/// the backend transposes them for the graphics library.
/// </summary>
internal static class ViewMath
{
    /// <summary>World to camera space: camera space x = right, y = up, z = depth ahead.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
        => Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rotation));

    /// <summary>Camera space to clip space for a vertical field of view; depth maps to -1 (near) .. 1 (far).</summary>
    public static Matrix4x4 Projection(float verticalFovDegrees, float aspect, float near, float far)
    {
        float sy = 1f / MathF.Tan(verticalFovDegrees * 0.5f * Mathf.Deg2Rad);
        float sx = sy / aspect;
        float a = (far + near) / (far - near);
        float b = -2f * far * near / (far - near);
        return new Matrix4x4(
            sx, 0, 0, 0,
            0, sy, 0, 0,
            0, 0, a, 1,
            0, 0, b, 0);
    }

    /// <summary>An object's placement: scale, then rotation, then position.</summary>
    public static Matrix4x4 Model(Vector3 position, Quaternion rotation, Vector3 scale)
        => Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    /// <summary>
    /// How far ahead the curved world's ground rolls over the horizon, seen from <paramref name="cameraHeight"/>
    /// above the track: the ground drops by <paramref name="bend"/> times the square of the distance ahead, and the
    /// line of sight that grazes it touches it where that drop's slope meets the eye, at the square root of height
    /// over bend. 0 for flat ground (no horizon short of the far plane) or a camera at or below the track.
    /// </summary>
    public static float HorizonDistance(float cameraHeight, float bend)
        => bend > 0f && cameraHeight > 0f ? MathF.Sqrt(cameraHeight / bend) : 0f;

    /// <summary>
    /// The screen row, in pixels from the top, where the bent ground meets the sky (the point <see cref="HorizonDistance"/>
    /// ahead, straight ahead of the camera); null when there is no such point on the screen.
    /// </summary>
    public static float? HorizonRow(Vector3 cameraPosition, Quaternion cameraRotation, float verticalFovDegrees, float near, float far,
        float bend, int width, int height)
    {
        float distance = HorizonDistance(cameraPosition.Y, bend);
        if (distance <= 0f) return null;
        var point = new Vector3(cameraPosition.X, -bend * distance * distance, cameraPosition.Z + distance);
        var view = View(cameraPosition, cameraRotation);
        var clip = Vector4.Transform(new Vector4(point, 1), view * Projection(verticalFovDegrees, width / (float)Math.Max(1, height), near, far));
        if (clip.W <= 0f) return null;
        float fromTop = (1f - clip.Y / clip.W) * 0.5f * height;
        return fromTop > 0f && fromTop < height ? fromTop : null;
    }

    /// <summary>Pixels from the bottom left of a world point through view and projection (what the GPU does).</summary>
    public static Vector2 ToPixels(Vector3 world, Matrix4x4 view, Matrix4x4 projection, int width, int height)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), view * projection);
        float nx = clip.X / clip.W, ny = clip.Y / clip.W;
        return new Vector2((nx + 1) * 0.5f * width, (ny + 1) * 0.5f * height);
    }
}
