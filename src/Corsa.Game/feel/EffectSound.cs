namespace Corsa.Game.Feel;

/// <summary>
/// Sounds an effect as it appears (a barrel's blast, a cannon's muzzle flash, the fire pickup's sparks). The sound
/// plays on the avatar's source: an effect removes itself once its particles are done, and a sound of its own
/// would be cut off with it.
/// </summary>
[ExecutionOrder(100)]
public sealed class EffectSound : Behaviour
{
    public AudioClip? clip;
    public float volume = 1f;

    protected override void Start()
    {
        if (clip is null) return;
        var avatar = Scene.FindWithTag("Player");
        if (!avatar.IsAlive()) return;
        var source = avatar.GetComponent<AudioSource>();
        if (source is not null) source.PlayOneShot(clip, volume);
    }
}
