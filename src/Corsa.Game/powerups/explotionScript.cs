using Corsa.Game.Run;

namespace Corsa.Game.Powerups;

/// <summary>An explosive object: when the avatar touches it, it blows up and the avatar vanishes.</summary>
public sealed class explotionScript : Behaviour, IPrewarm
{
    GameObject? player;
    public GameObject? explosionEffect;

    protected override void Start()
    {
        player = Scene.FindWithTag("Player");
    }

    void IPrewarm.Prewarm(Scene scene)
    {
        if (explosionEffect is not null) scene.Prewarm(explosionEffect, 2);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.tag != "Player") return;
        // In the last level a protecting shield spares the ball from every obstacle, and the run goes on. The bubble
        // removes the object, but when ball and bubble reach it in the same step the ball's contact may come first:
        // blown up then, the ball would run on hidden and untouchable, and the run could never end.
        var run = other.gameObject.GetComponent<PlayerScript>();
        if (run.IsAlive() && run.ShieldSpares()) return;
        Invoke(nameof(BoomUp), 0f);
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
