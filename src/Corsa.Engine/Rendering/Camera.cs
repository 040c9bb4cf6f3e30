using System.Numerics;

namespace Corsa.Engine.Rendering;

/// <summary>The view into the scene. Screen points are pixels from the bottom left.</summary>
public sealed class Camera : Component
{
    public bool enabled = true;
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public Color backgroundColor = new(0.2f, 0.3f, 0.45f, 1f);
    /// <summary>The colour of the top of the sky: the background blends from it at the top of the screen down to
    /// <see cref="backgroundColor"/> (the horizon and the haze) halfway down. Clear (alpha 0) for a plain background.</summary>
    public Color skyTopColor = new(0f, 0f, 0f, 0f);

    /// <summary>Pixels per unit of lateral offset at one unit of depth (vertical field of view).</summary>
    float Focal => Screen.height * 0.5f / MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);

    /// <summary>Screen pixels (origin bottom left) of a world point; z is its depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var rot = transform.rotation;
        var d = world - transform.position;
        float depth = Vector3.Dot(d, Vector3.Transform(Vector3.UnitZ, rot));
        float x = Vector3.Dot(d, Vector3.Transform(Vector3.UnitX, rot));
        float y = Vector3.Dot(d, Vector3.Transform(Vector3.UnitY, rot));
        float f = Focal;
        float k = depth != 0 ? f / depth : 0f;
        return new Vector3(Screen.width * 0.5f + x * k, Screen.height * 0.5f + y * k, depth);
    }

    /// <summary>The world point at screen pixel (x, y) and depth z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var rot = transform.rotation;
        float f = Focal;
        float x = (screen.X - Screen.width * 0.5f) * screen.Z / f;
        float y = (screen.Y - Screen.height * 0.5f) * screen.Z / f;
        return transform.position
            + Vector3.Transform(Vector3.UnitX, rot) * x
            + Vector3.Transform(Vector3.UnitY, rot) * y
            + Vector3.Transform(Vector3.UnitZ, rot) * screen.Z;
    }

    internal override void OnEnterScene(Scene scene) => scene.Registry<Camera>().Add(this);
    internal override void OnLeaveScene(Scene scene) => scene.Unregister(this);
}
