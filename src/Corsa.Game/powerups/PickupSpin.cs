using System.Numerics;

namespace Corsa.Game.Powerups;

/// <summary>Turns a pickup about the vertical and lets it bob a little, so it catches the eye on the track.</summary>
public sealed class PickupSpin : Behaviour
{
    public float degreesPerSecond = 120f;
    public float bob = 0.12f;
    float phase;
    float baseY;

    protected override void Start()
    {
        baseY = transform.localPosition.Y;
        phase = transform.position.Z * 0.37f;
    }

    protected override void Update()
    {
        transform.Rotate(0f, degreesPerSecond * Time.deltaTime, 0f, Space.World);
        phase += Time.deltaTime * 3f;
        var p = transform.localPosition;
        transform.localPosition = new Vector3(p.X, baseY + MathF.Sin(phase) * bob, p.Z);
    }
}
