using System.Numerics;

namespace Corsa.Game.Run;

/// <summary>Spins a decoration about its own z axis at 50 degrees a second.</summary>
public sealed class Rotate : Behaviour
{
    public const float DegreesPerSecond = 50f;

    public bool inverse = false;

    // The last frame's turn: the frame time rarely changes, and a level spins a hundred of these every frame.
    int lastAngleBits = BitConverter.SingleToInt32Bits(float.NaN);
    Quaternion turn;

    protected override void Update()
    {
        float angle = (inverse ? -DegreesPerSecond : DegreesPerSecond) * Time.deltaTime;
        int bits = BitConverter.SingleToInt32Bits(angle);
        if (bits != lastAngleBits)
        {
            turn = Mathf.Euler(0f, 0f, angle);
            lastAngleBits = bits;
        }
        // As transform.Rotate(0, 0, angle) turns it, with the turn made once.
        var t = transform;
        t.localRotation = Quaternion.Normalize(Quaternion.Concatenate(turn, t.localRotation));
    }
}
