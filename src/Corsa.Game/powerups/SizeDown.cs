using System.Collections;
using Corsa.Engine.Timing;
using Corsa.Game.Shell;
using Corsa.Game.Track;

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
        // The runner's room for the routines of the pickups shrinking the ball at once.
        scene.Routines.Reserve(TrackSpawner.TakenWithin(duration, PowerUpSpawner.Numbers.LaterStep));
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.tag != "Player") return;
        var audio = GetComponent<AudioSource>();
        if (audio is not null) audio.PlayOneShot(effectAudio, PickupVolume);
        RunCoroutine(Pickup(other));
    }

    /// <summary>The power: shrink now, grow back after <see cref="duration"/>, then the pickup goes. Written out by hand,
    /// like the fire power's shots, so that its objects (kept across the pickup's reuse) make a pickup frame allocate nothing.</summary>
    public IEnumerator Pickup(Collider player)
    {
        var r = routine is { busy: false } ? routine : routine = new PickupRoutine();
        r.Begin(this, player);
        return r;
    }

    [KeepOnReuse] PickupRoutine? routine;
    [KeepOnReuse] WaitForSeconds? wait;

    protected override void Stocked()
    {
        routine ??= new PickupRoutine();
        Wait();
    }

    WaitForSeconds Wait() => TimedPower.Wait(ref wait, duration);

    sealed class PickupRoutine : TimedPower
    {
        SizeDown owner = null!;
        Collider player = null!;
        Transform avatar = null!;
        bool scale;

        public void Begin(SizeDown owner, Collider player)
        {
            this.owner = owner;
            this.player = player;
            Begin();
        }

        protected override WaitForSeconds First()
        {
            var o = owner;
            if (o.pickupEffect is not null) o.Instantiate(o.pickupEffect, o.transform.position, o.transform.rotation);
            avatar = player.transform;
            // A factor of 0 would leave nothing to grow back from: such a pickup only vanishes.
            scale = o.Usable;
            if (scale) avatar.localScale *= o.multiplier;
            var look = o.GetComponent<MeshRenderer>();
            if (look is not null) look.enabled = false;
            var touch = o.GetComponent<Collider>();
            if (touch is not null) touch.enabled = false;
            o.shrinking = true;
            return o.Wait();
        }

        protected override void Last()
        {
            var o = owner;
            o.shrinking = false;
            if (scale && player.IsAlive()) avatar.localScale /= o.multiplier;
            o.Destroy(o.gameObject);
        }

        protected override void Forget()
        {
            owner = null!;
            player = null!;
            avatar = null!;
        }
    }
}
