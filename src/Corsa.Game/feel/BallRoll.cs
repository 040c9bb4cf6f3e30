using System.Numerics;

namespace Corsa.Game.Feel;

/// <summary>
/// Turns the ball by the distance it covers, as a ball rolling on the track turns: forward runs spin it over,
/// steering rolls it sideways. Its seams (a child renderer) show the turning, and are shown only while the
/// ball itself is (a crash hides the ball).
/// </summary>
[ExecutionOrder(100)]
public sealed class BallRoll : Behaviour
{
    /// <summary>The ball's radius in its own units (the sphere mesh is one unit across).</summary>
    public float meshRadius = 0.5f;
    public MeshRenderer? seams;

    MeshRenderer? body;
    Vector3 last;

    protected override void Start()
    {
        body = GetComponent<MeshRenderer>();
        last = transform.position;
    }

    protected override void LateUpdate()
    {
        var p = transform.position;
        var d = p - last;
        last = p;
        if (seams.IsAlive() && body.IsAlive()) seams.enabled = body.enabled;
        float radius = meshRadius * MathF.Abs(transform.lossyScale.X);
        // A jump back (a restart, a new turn) is not rolling.
        if (radius <= 1e-4f || d.LengthSquared() > 25f) return;
        // Rolling along z turns the ball about x; rolling along x turns it about -z.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, d.Z / radius) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -d.X / radius);
        if (turn == Quaternion.Identity) return;
        transform.rotation = Quaternion.Normalize(turn * transform.rotation);
    }
}
