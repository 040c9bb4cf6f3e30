using System.Collections;
using Corsa.Engine.Timing;
using Corsa.Game.Shell;

namespace Corsa.Game.Powerups;

/// <summary>The size-down pickup: the avatar that touches it shrinks to <see cref="multiplier"/> times its size
/// for <see cref="duration"/> seconds of game time, then grows back by the same factor.</summary>
public sealed class SizeDown : Behaviour, IPowerUpInUse, IPrewarm
{
    public const float PickupVolume = 2f;

    public AudioClip? effectAudio;
    public float multiplier = 0.5f;
    public GameObject? pickupEffect;
    public float duration = 5.0f;

    bool shrinking;

    bool IPowerUpInUse.PowerInUse => shrinking;

    /// <summary>A factor the avatar can be shrunk by and grown back from.</summary>
    bool Usable => multiplier != 0f && float.IsFinite(multiplier);

    protected override void Start()
    {
        if (!Usable) Log.Warning($"{nameof(SizeDown)} on '{gameObject.name}': 'multiplier' must be a non-zero number");
    }

    void IPrewarm.Prewarm(Scene scene)
    {
        if (pickupEffect is not null) scene.Prewarm(pickupEffect, 2);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.tag != "Player") return;
        var audio = GetComponent<AudioSource>();
        if (audio is not null) audio.PlayOneShot(effectAudio, PickupVolume);
        StartCoroutine(Pickup(other));
    }

    /// <summary>Shrinks the avatar of <paramref name="player"/>, waits, grows it back and removes the pickup.</summary>
    public IEnumerator Pickup(Collider player)
    {
        if (pickupEffect is not null) Instantiate(pickupEffect, transform.position, transform.rotation);
        var avatar = player.transform;
        // A factor of 0 would leave nothing to grow back from: such a pickup only vanishes.
        bool scale = Usable;
        if (scale) avatar.localScale *= multiplier;
        var look = GetComponent<MeshRenderer>();
        if (look is not null) look.enabled = false;
        var touch = GetComponent<Collider>();
        if (touch is not null) touch.enabled = false;
        shrinking = true;
        yield return new WaitForSeconds(duration);
        shrinking = false;
        if (scale && player.IsAlive()) avatar.localScale /= multiplier;
        Destroy(gameObject);
    }
}
