namespace Corsa.Engine.Animation;

/// <summary>
/// Keyframed tracks played by an <see cref="Animator"/>, all relative to the pose the object had when the
/// state began: position offsets (the anchored position of a UI element, the local position otherwise),
/// a uniform scale factor and an alpha factor of the object's graphics. A track left null is not animated.
/// </summary>
public sealed class AnimationClip
{
    public string name;
    /// <summary>Seconds; 0 takes the last key time of the tracks.</summary>
    public float length;
    public bool loop;
    public AnimationCurve? positionX, positionY, positionZ;
    public AnimationCurve? scale;
    public AnimationCurve? alpha;

    public AnimationClip(string name, float length = 0, bool loop = false)
    {
        this.name = name; this.length = length; this.loop = loop;
    }

    public bool HasPosition => positionX != null || positionY != null || positionZ != null;

    /// <summary>The playing length: the configured one, else the longest track.</summary>
    public float Length
    {
        get
        {
            if (length > 0) return length;
            float l = 0;
            l = MathF.Max(l, positionX?.Duration ?? 0);
            l = MathF.Max(l, positionY?.Duration ?? 0);
            l = MathF.Max(l, positionZ?.Duration ?? 0);
            l = MathF.Max(l, scale?.Duration ?? 0);
            l = MathF.Max(l, alpha?.Duration ?? 0);
            return l;
        }
    }

    public override string ToString() => name;
}
