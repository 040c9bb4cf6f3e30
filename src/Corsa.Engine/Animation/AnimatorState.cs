namespace Corsa.Engine.Animation;

/// <summary>A named state of an animator and the clip it plays.</summary>
internal sealed class AnimatorState(string name, AnimationClip clip)
{
    public readonly string name = name;
    public readonly AnimationClip clip = clip;
}
