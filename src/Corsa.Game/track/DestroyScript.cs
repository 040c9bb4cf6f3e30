using Corsa.Game.Shell;

namespace Corsa.Game.Track;

/// <summary>Removes a track piece once it lies more than 20 units behind the player.</summary>
public sealed class DestroyScript : Behaviour
{
    public const float BehindLimit = 20f;

    GameObject? player;

    protected override void Start()
    {
        player = SceneChecks.FindTagged(this, "Player");
    }

    protected override void Update()
    {
        if (!player.IsAlive()) return;
        if (transform.position.Z < player.transform.position.Z - BehindLimit) Destroy(gameObject);
    }
}
