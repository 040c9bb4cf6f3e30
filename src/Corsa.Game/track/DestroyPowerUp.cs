using Corsa.Engine;
using Corsa.Game.Shell;

namespace Corsa.Game.Track;

/// <summary>Removes a power-up once it lies 10 or more units behind the player.</summary>
public sealed class DestroyPowerUp : Behaviour
{
    public const float BehindLimit = 10f;

    GameObject? player;
    public GameObject? target;

    protected override void Start()
    {
        player = SceneChecks.FindTagged(this, "Player");
        SceneChecks.Require(this, nameof(target), target);
    }

    protected override void Update()
    {
        if (!player.IsAlive() || !target.IsAlive()) return;
        if (player.transform.position.Z >= target.transform.position.Z + BehindLimit) Destroy(target);
    }
}
