
namespace Corsa.Game.Powerups;

/// <summary>On the tournament avatar: when it hits an obstacle it vanishes behind <see cref="effectP"/>.
/// <see cref="Restore"/> brings it back for the next player's turn.</summary>
public sealed class DestroyPlayerTorneo : Behaviour
{
    public GameObject? effectP;

    // A burst a turn: two copies made before the first turn (a quick "Play" can crash again while the last one
    // flies), so that the reset's frames take them from the pool instead of making one.
    protected override void Start()
    {
        if (effectP is not null) Scene.Prewarm(effectP, 2);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.tag == "Bloc") Invoke(nameof(Effetto), 0f);
    }

    /// <summary>The avatar bursts: the effect where it stands, its look and its touch gone.</summary>
    public void Effetto() => Vanishing.Burst(this, effectP);

    /// <summary>Shows the avatar again and lets it touch things: what a new turn needs after a burst.
    /// A burst still pending from the turn that ended is dropped.</summary>
    public void Restore()
    {
        CancelInvoke(nameof(Effetto));
        var look = GetComponent<MeshRenderer>();
        if (look is not null) look.enabled = true;
        var touch = GetComponent<SphereCollider>();
        if (touch is not null) touch.enabled = true;
    }
}
