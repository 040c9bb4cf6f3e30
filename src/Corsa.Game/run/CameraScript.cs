/*
 * Measures the starting z gap to the avatar once, then closes in on that gap after each frame's
 * updates, keeping the camera's own height.
 */
using System.Numerics;
using Corsa.Game.Shell;

namespace Corsa.Game.Run;

/// <summary>Keeps the camera centred on the track at a fixed distance behind the avatar.</summary>
public sealed class CameraScript : Behaviour
{
    public GameObject? player;
    float offSet;

    protected override void Start()
    {
        if (SceneChecks.Require(this, nameof(player), player) && player is not null)
            offSet = player.transform.position.Z - transform.position.Z;
    }

    protected override void LateUpdate()
    {
        if (!player.IsAlive()) return;
        var c = transform.position;
        var a = player.transform.position;
        var target = new Vector3(0f, c.Y, a.Z - offSet);
        // The factor grows with frame time: a 0.01 s frame gives 1, which lands on the target.
        transform.position = Mathf.Lerp(c, target, Time.deltaTime * 100f);
    }
}
