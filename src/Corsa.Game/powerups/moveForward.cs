using System.Numerics;

namespace Corsa.Game.Powerups;

/// <summary>On a projectile: flies it ahead while the fire power of <see cref="FirePowerUp.current"/> (the pickup
/// taken last) is on, and
/// removes it and the obstacle it hits.</summary>
public sealed class moveForward : Behaviour
{
    /// <summary>A projectile this far ahead of the avatar, or farther, is gone.</summary>
    public const float Range = 15f;

    GameObject? player;
    public GameObject? projectile;
    float speed = 5.0f;
    public int isActive;

    protected override void Start()
    {
        player = Scene.FindWithTag("Player");
    }

    protected override void LateUpdate()
    {
        var fire = FirePowerUp.current;
        if (fire is not null) isActive = fire.isActive;
        if (isActive != 1) return;
        Shot();
        if (projectile.IsAlive() && player.IsAlive()
            && projectile.transform.position.Z - player.transform.position.Z >= Range)
            Destroy(projectile);
    }

    /// <summary>One motion step along the projectile's own forward axis.</summary>
    public void Shot()
    {
        if (!projectile.IsAlive()) return;
        projectile.transform.Translate(new Vector3(0f, 0f, 5f) * speed * Time.deltaTime);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.tag != "Bloc") return;
        Destroy(other.gameObject);
        Destroy(projectile);
    }
}
