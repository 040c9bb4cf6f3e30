namespace Corsa.Engine;

public struct Keyframe
{
    public float time, value, inTangent, outTangent;
    public Keyframe(float time, float value, float inTangent = 0, float outTangent = 0)
    { this.time = time; this.value = value; this.inTangent = inTangent; this.outTangent = outTangent; }
}

/// <summary>A function from a time to a value given by keyframes.</summary>
public sealed class AnimationCurve
{
    public Keyframe[] keys;
    public AnimationCurve(params Keyframe[] keys) => this.keys = keys;
    // TODO(animation): Hermite evaluation, clamped outside the keys.
    public float Evaluate(float t) => 0f;
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1) => new(new Keyframe(t0, v0), new Keyframe(t1, v1));
}

/// <summary>Plays named clips on its object.</summary>
public sealed class Animator : Component
{
    public bool enabled = true;
    public void Play(string stateName) { }
    internal static void AdvanceAll(Scene scene) { }
}
