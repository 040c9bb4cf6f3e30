
namespace Corsa.Game.Powerups;

/// <summary>An explosive object: when the avatar touches it, it blows up and the avatar vanishes.</summary>
public sealed class explotionScript : Behaviour
{
    GameObject? player;
    public GameObject? explosionEffect;

    protected override void Start()
    {
        player = Scene.FindWithTag("Player");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.tag == "Player") Invoke(nameof(BoomUp), 0f);
    }

    /// <summary>Removes the object (at the end of the frame), hides the avatar, and leaves the explosion in its place.</summary>
    public void BoomUp()
    {
        Destroy(gameObject);
        if (player.IsAlive())
        {
            var look = player.GetComponent<MeshRenderer>();
            if (look is not null) look.enabled = false;
            var touch = player.GetComponent<SphereCollider>();
            if (touch is not null) touch.enabled = false;
        }
        if (explosionEffect is not null) Instantiate(explosionEffect, transform.position, transform.rotation);
    }
}
