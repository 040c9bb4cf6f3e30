using System.Numerics;
using Corsa.Game.Track;

namespace Corsa.Game.Powerups;

/// <summary>A cannon beside the track: once the avatar is within <see cref="Range"/> units it fires, once, a ball
/// towards where the avatar is at that moment.</summary>
public sealed class FireCannon : Behaviour, IPrewarm
{
    public const float Range = 20f;

    GameObject? player;
    public GameObject? cannonBall;
    /// <summary>When set, the template the ball left in the cannon is made from (the same as <see cref="cannonBall"/>
    /// before it flies); else <see cref="cannonBall"/> is copied.</summary>
    public GameObject? loadedBall;
    public GameObject? cannon;
    public GameObject? effectExplotion;
    public Rigidbody? newCannonBall;
    float speed = 20.0f;
    public bool isAttacking;

    protected override void Start()
    {
        player = Scene.FindWithTag("Player");
    }

    protected override void LateUpdate()
    {
        if (!player.IsAlive()) return;
        float distance = Vector3.Distance(player.transform.position, transform.position);
        if (distance > Range || isAttacking) return;
        if (effectExplotion is not null && cannonBall.IsAlive())
            Instantiate(effectExplotion, cannonBall.transform.position, Quaternion.Identity);
        isAttacking = true;
        Invoke(nameof(Shot), 0f);
    }

    /// <summary>Muzzle flashes stocked for a level: a flash's smoke lasts up to 1.4 s, and a ball at the speed stocks are
    /// sized for passes a cannon's piece (one a piece, pieces 20 apart) every 0.2 s.</summary>
    public const int FlashesAlive = (int)(1.4f * TrackSpawner.StockedSpeed / 20f) + 1;

    void IPrewarm.Prewarm(Scene scene)
    {
        if (effectExplotion is not null) scene.Prewarm(effectExplotion, FlashesAlive);
        if (loadedBall is not null) scene.Prewarm(loadedBall, 2);
    }

    /// <summary>Leaves a copy of the ball in the muzzle and launches the ball's body at the avatar.</summary>
    public void Shot()
    {
        if (!cannonBall.IsAlive()) return;
        if (cannon.IsAlive()) Instantiate(loadedBall ?? cannonBall, cannon.transform.position, Quaternion.Identity);
        if (!player.IsAlive()) return;
        var aim = Heading.Unit(player.transform.position - cannonBall.transform.position);
        if (newCannonBall.IsAlive()) newCannonBall.velocity = aim * speed;
    }
}
