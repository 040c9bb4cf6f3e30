using System.Collections;
using Corsa.Engine.Timing;
using Corsa.Game.Run;
using Corsa.Game.Track;

namespace Corsa.Game.Powerups;

/// <summary>The shield pickup: on contact with the avatar it shows the bubble, dresses the avatar in glass and
/// protects it for <see cref="duration"/> seconds of game time, then puts everything back and removes itself.</summary>
public sealed class ShieldScript : Behaviour, IShieldProtection, IPowerUpInUse, IPrewarm
{
    public const float PickupVolume = 2f;

    GameObject? player;
    public GameObject? shield;
    public GameObject? scudo;
    public AudioClip? effectAudio;
    public float duration = 5.0f;
    public bool protection;
    Material? oldMaterial;
    public Material? glass;

    bool IShieldProtection.protection => protection;
    bool IPowerUpInUse.PowerInUse => protection;

    protected override void Start()
    {
        protection = false;
        player = Scene.FindWithTag("Player");
    }

    protected override void Update()
    {
        shield = Scene.FindWithTag("Shield");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.tag != "Player") return;
        shield = Scene.FindWithTag("Shield");
        scudo = Scene.FindWithTag("Difesa");
        var audio = GetComponent<AudioSource>();
        if (audio is not null) audio.PlayOneShot(effectAudio, PickupVolume);
        if (shield.IsAlive())
        {
            SetRenderer(shield, false);
            var box = shield.GetComponent<BoxCollider>();
            if (box is not null) box.enabled = false;
        }
        RunCoroutine(Vanish());
    }

    /// <summary>The protection: bubble and glass on, <see cref="duration"/> seconds, bubble and glass off, pickup gone.
    /// Written out by hand, like the size-down's, so that its objects (kept across the pickup's reuse) make a pickup
    /// frame allocate nothing.</summary>
    public IEnumerator Vanish()
    {
        var r = routine is { busy: false } ? routine : routine = new VanishRoutine();
        r.Begin(this);
        return r;
    }

    [KeepOnReuse] VanishRoutine? routine;
    [KeepOnReuse] WaitForSeconds? wait;

    // The runner's room for the routines of the shields protecting at once.
    void IPrewarm.Prewarm(Scene scene) => scene.Routines.Reserve(TrackSpawner.TakenWithin(duration, ShieldSpawner.Numbers.LaterStep));

    protected override void Stocked()
    {
        routine ??= new VanishRoutine();
        Wait();
    }

    WaitForSeconds Wait() => TimedPower.Wait(ref wait, duration);

    sealed class VanishRoutine : TimedPower
    {
        ShieldScript owner = null!;
        MeshRenderer? body;

        public void Begin(ShieldScript owner)
        {
            this.owner = owner;
            body = null;
            Begin();
        }

        protected override WaitForSeconds First()
        {
            var o = owner;
            o.scudo = o.Scene.FindWithTag("Difesa");
            body = o.player.IsAlive() ? o.player.GetComponent<MeshRenderer>() : null;
            o.oldMaterial = body?.sharedMaterial;
            o.SetBubble(true);
            if (body is not null && o.glass is not null) body.material = o.glass;
            o.protection = true;
            return o.Wait();
        }

        protected override void Last()
        {
            var o = owner;
            o.protection = false;
            o.SetBubble(false);
            if (body.IsAlive() && o.oldMaterial is not null) body.material = o.oldMaterial;
            o.Destroy(o.shield);
        }

        protected override void Forget()
        {
            owner = null!;
            body = null;
        }
    }

    void SetBubble(bool on)
    {
        if (!scudo.IsAlive()) return;
        SetRenderer(scudo, on);
        var sphere = scudo.GetComponent<SphereCollider>();
        if (sphere is not null) sphere.enabled = on;
    }

    static void SetRenderer(GameObject go, bool on)
    {
        var r = go.GetComponent<MeshRenderer>();
        if (r is not null) r.enabled = on;
    }
}
