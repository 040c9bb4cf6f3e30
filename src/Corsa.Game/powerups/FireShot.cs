using System.Numerics;

namespace Corsa.Game.Powerups;

/// <summary>A homing fireball: while it is less than <see cref="Reach"/> units ahead of the avatar (or behind it),
/// it flies towards the avatar at <c>speed</c> units a second, and holds still once it is on top of it.</summary>
public sealed class FireShot : Behaviour
{
    /// <summary>Homing starts when the fireball is less than this far ahead of the avatar along the track.</summary>
    public const float Reach = 35f;
    public const float EPSILOM = 0.1f;
    /// <summary>The homing speed, units a second.</summary>
    public const float Speed = 8f;

    GameObject? player;
    public GameObject? fireBall;
    Transform? target;
    float speed = Speed;
    Vector3 lookDirection;

    protected override void Start()
    {
        player = Scene.FindWithTag("Player");
        target = player?.transform;
    }

    protected override void LateUpdate()
    {
        if (!player.IsAlive() || target is null) return;
        lookDirection = Heading.Unit(target.position - transform.position);
        if (fireBall.IsAlive() && fireBall.transform.position.Z - player.transform.position.Z < Reach) Shot();
    }

    /// <summary>One homing step, unless the fireball is already on the avatar.</summary>
    public void Shot()
    {
        if (target is null) return;
        if (Vector3.Distance(transform.position, target.position) > EPSILOM)
            transform.Translate(lookDirection * Time.deltaTime * speed);
    }
}
