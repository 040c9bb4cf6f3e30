using System.Collections;
using Corsa.Engine.Timing;
using Corsa.Game.Run;

namespace Corsa.Game.Powerups;

/// <summary>The shield pickup: on contact with the avatar it shows the bubble, dresses the avatar in glass and
/// protects it for <see cref="duration"/> seconds of game time, then puts everything back and removes itself.</summary>
public sealed class ShieldScript : Behaviour, IShieldProtection, IPowerUpInUse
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
        StartCoroutine(Vanish());
    }

    /// <summary>The protection: bubble and glass on, <see cref="duration"/> seconds, bubble and glass off, pickup gone.</summary>
    public IEnumerator Vanish()
    {
        scudo = Scene.FindWithTag("Difesa");
        var body = player.IsAlive() ? player.GetComponent<MeshRenderer>() : null;
        oldMaterial = body?.sharedMaterial;
        SetBubble(true);
        if (body is not null && glass is not null) body.material = glass;
        protection = true;
        yield return new WaitForSeconds(duration);
        protection = false;
        SetBubble(false);
        if (body.IsAlive() && oldMaterial is not null) body.material = oldMaterial;
        Destroy(shield);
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
