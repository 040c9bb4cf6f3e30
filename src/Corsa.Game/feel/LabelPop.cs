using System.Numerics;

namespace Corsa.Game.Feel;

/// <summary>
/// Makes a label jump when its text changes (the score at each gate): it swells by <see cref="pop"/> and
/// settles back to its size within <see cref="duration"/> seconds. The label's own text is left alone.
/// </summary>
[ExecutionOrder(100)]
public sealed class LabelPop : Behaviour
{
    public float pop = 0.4f;
    public float duration = 0.25f;

    Text? label;
    string? seen;
    float left;
    Vector3 rest = Vector3.One;

    /// <summary>How many changes it has popped at.</summary>
    public int Pops { get; private set; }

    protected override void Start()
    {
        label = GetComponent<Text>();
        seen = label?.text;
        rest = transform.localScale;
    }

    protected override void LateUpdate()
    {
        if (!label.IsAlive()) return;
        var text = label.text;
        if (!ReferenceEquals(text, seen) && text != seen)
        {
            left = duration;
            Pops++;
        }
        seen = text;
        if (left <= 0f) return;
        left = MathF.Max(0f, left - Time.deltaTime);
        // Up at once, back with an ease-out.
        float k = left / duration;
        transform.localScale = rest * (1f + pop * k * k);
    }
}
