/*
 * Derives a blend factor from the seconds since start and writes the mixed colour to the
 * renderer's material each frame.
 */
using Corsa.Game.Shell;

namespace Corsa.Game.Run;

/// <summary>Blends a decoration's own colour between two colours: back and forth, or once.</summary>
public sealed class ChangeColor : Behaviour
{
    public float speed = 1f;
    public Color startColor = new(0f, 0f, 0f, 0f);
    public Color endColor = new(0f, 0f, 0f, 0f);
    public bool repeatable = true;
    float startTime;

    Material? material;

    protected override void Start()
    {
        startTime = Time.time;
        var renderer = SceneChecks.RequireOwn<MeshRenderer>(this);
        material = renderer?.material;
    }

    protected override void Update()
    {
        if (material is null) return;
        float e = Time.time - startTime;
        // Repeating, speed scales the swing, not its pace: at speed 1 the factor peaks near 1.57
        // s. Otherwise speed 2 reaches 1 after 0.5 s.
        float f = repeatable ? MathF.Sin(e) * speed : e * speed;
        material.color = Color.Lerp(startColor, endColor, f);
    }
}
