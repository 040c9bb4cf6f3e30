using Corsa.Game.Shell;

namespace Corsa.Game.Track;

/// <summary>An obstacle that rises out of the track, one unit a second, once its marker is less than 22 units ahead of the player.</summary>
public sealed class upBloc : Behaviour
{
    public const float RiseDistance = 22f;

    GameObject? player;
    public GameObject? digitalOb;

    protected override void Start()
    {
        player = SceneChecks.FindTagged(this, "Player");
        SceneChecks.Require(this, nameof(digitalOb), digitalOb);
    }

    protected override void FixedUpdate()
    {
        if (!player.IsAlive() || !digitalOb.IsAlive()) return;
        if (digitalOb.transform.position.Z - player.transform.position.Z < RiseDistance) UpObstacle();
    }

    void UpObstacle() => transform.Translate(0f, Time.deltaTime, 0f, Space.World);
}
