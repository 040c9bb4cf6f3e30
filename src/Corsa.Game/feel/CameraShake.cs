using System.Numerics;
using Corsa.Game.Run;

namespace Corsa.Game.Feel;

/// <summary>
/// A short shake of the camera when the run ends on a crash (the game-over panel comes up), over whatever the
/// camera's follow did this frame; it dies away in <see cref="duration"/> seconds.
/// </summary>
[ExecutionOrder(100)]
public sealed class CameraShake : Behaviour
{
    public PlayerScript? run;
    public float amplitude = 0.28f;
    public float duration = 0.45f;

    float left;
    bool wasOver;
    Vector3 applied;

    /// <summary>The shake is running.</summary>
    public bool Shaking => left > 0f;

    public void Shake() => left = duration;

    // The offset comes off before the frame's follow, so the follow never sees it.
    protected override void Update()
    {
        if (applied == Vector3.Zero) return;
        transform.position -= applied;
        applied = Vector3.Zero;
    }

    protected override void LateUpdate()
    {
        bool over = run.IsAlive() && run.gameoverPanel.IsAlive() && run.gameoverPanel.activeSelf;
        if (over && !wasOver) Shake();
        wasOver = over;

        if (left > 0f)
        {
            left = MathF.Max(0f, left - Time.deltaTime);
            float k = left / duration;
            float t = Time.time;
            applied = new Vector3(MathF.Sin(t * 71f) + 0.5f * MathF.Sin(t * 113f), MathF.Sin(t * 89f + 1.3f) + 0.5f * MathF.Sin(t * 131f), 0f)
                * (amplitude * k * k / 1.5f);
            transform.position += applied;
        }
    }
}
