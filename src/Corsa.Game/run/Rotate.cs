
namespace Corsa.Game.Run;

/// <summary>Spins a decoration about its own z axis at 50 degrees a second.</summary>
public sealed class Rotate : Behaviour
{
    public const float DegreesPerSecond = 50f;

    public bool inverse = false;

    protected override void Update()
    {
        float angle = (inverse ? -DegreesPerSecond : DegreesPerSecond) * Time.deltaTime;
        transform.Rotate(0f, 0f, angle);
    }
}
