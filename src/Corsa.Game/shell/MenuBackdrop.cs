using System.Numerics;

namespace Corsa.Game.Shell;

/// <summary>The menu's living backdrop: the camera glides along the track; after one stretch of identical ground
/// it steps back by that stretch, so the glide never ends and never shows a seam.</summary>
public sealed class MenuBackdrop : Behaviour
{
    /// <summary>Units per second along the track.</summary>
    public float speed = 4f;
    /// <summary>The length after which the ground repeats itself.</summary>
    public float loopLength = 25f;

    Vector3 origin;
    float travelled;

    protected override void Start() => origin = transform.position;

    protected override void Update()
    {
        travelled += speed * Time.deltaTime;
        if (loopLength > 0f) travelled %= loopLength;
        transform.position = origin + new Vector3(0f, 0f, travelled);
    }
}
