using Corsa.Game.Powerups;
using Corsa.Game.Shell;

namespace Corsa.Game.Track;

/// <summary>Removes a power-up once it lies 10 or more units behind the player. A collected pickup whose power
/// still runs is left until the power has ended: the pickup ends its power itself.</summary>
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
        if (player.transform.position.Z < target.transform.position.Z + BehindLimit) return;
        if (InUse(target)) return;
        Destroy(target);
    }

    static bool InUse(GameObject target)
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IPowerUpInUse p && !comps[i].IsDestroyed && p.PowerInUse) return true;
        return false;
    }
}
