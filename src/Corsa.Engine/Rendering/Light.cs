namespace Corsa.Engine.Rendering;

/// <summary>A directional light: it shines along its object's forward axis. The first enabled one lights the scene.</summary>
public sealed class Light : Component
{
    public bool enabled = true;
    public Color color = Color.white;
    public float intensity = 1f;
    /// <summary>Light that reaches every surface whatever its facing.</summary>
    public Color ambient = new(0.35f, 0.35f, 0.4f, 1f);
    /// <summary>The ambient light of surfaces facing down (light thrown back by the ground); <see cref="ambient"/>
    /// is then the light of surfaces facing up (from the sky), and the two blend by facing. Clear (alpha 0) for
    /// one ambient from everywhere.</summary>
    public Color groundAmbient = new(0f, 0f, 0f, 0f);

    /// <summary>The direction the light travels in world space.</summary>
    public System.Numerics.Vector3 direction => transform.forward;

    internal override void OnEnterScene(Scene scene) => scene.Registry<Light>().Add(this);
    internal override void OnLeaveScene(Scene scene) => scene.Unregister(this);
}
