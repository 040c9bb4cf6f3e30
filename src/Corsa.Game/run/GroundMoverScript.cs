
namespace Corsa.Game.Run;

/// <summary>On a trigger child of a ground segment: once the avatar has passed, the segment jumps 75 units ahead.</summary>
public sealed class GroundMoverScript : Behaviour
{
    public const float Leap = 75f;

    protected override void Start()
    {
        if (transform.parent is null)
            Log.Warning($"{nameof(GroundMoverScript)} on '{gameObject.name}': needs a ground segment as its parent");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.tag == "Player") Invoke(nameof(MoveGround), 0.5f);
    }

    public void MoveGround()
    {
        var segment = transform.parent;
        if (segment is null) return;
        float z = transform.position.Z;
        segment.position = new System.Numerics.Vector3(0f, 0f, z + Leap);
    }
}
