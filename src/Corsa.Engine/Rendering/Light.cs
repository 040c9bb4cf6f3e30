namespace Corsa.Engine;

/// <summary>A directional light: it shines along its object's forward axis. The first enabled one lights the scene.</summary>
public sealed class Light : Component
{
    public bool enabled = true;
    public Color color = Color.white;
    public float intensity = 1f;
    /// <summary>Light that reaches every surface whatever its facing.</summary>
    public Color ambient = new(0.35f, 0.35f, 0.4f, 1f);

    /// <summary>The direction the light travels in world space.</summary>
    public System.Numerics.Vector3 direction => transform.forward;

    internal override void OnEnterScene(Scene scene) => scene.Index<Light>().Add(this);
    internal override void OnLeaveScene(Scene scene) => scene.Index<Light>().Remove(this);
}
