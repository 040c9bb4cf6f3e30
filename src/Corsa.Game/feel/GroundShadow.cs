using System.Numerics;

namespace Corsa.Game.Feel;

/// <summary>
/// Keeps a round shadow on the track under <see cref="target"/>: under it wherever it steers, as wide as it is
/// (it shrinks with the ball), smaller as it rises on a jump, and gone when the target is hidden.
/// </summary>
[ExecutionOrder(110)]
public sealed class GroundShadow : Behaviour
{
    public GameObject? target;
    /// <summary>The track's height.</summary>
    public float groundY = 0f;
    /// <summary>The target's height above the track when it rests on it (its radius).</summary>
    public float restHeight = 0.45f;

    MeshRenderer? targetRenderer;
    readonly List<MeshRenderer> own = new(2);
    Vector3 baseScale = Vector3.One;
    float baseTargetScale = 1f;

    protected override void Start()
    {
        if (target.IsAlive())
        {
            targetRenderer = target.GetComponent<MeshRenderer>();
            baseTargetScale = MathF.Max(1e-4f, MathF.Abs(target.transform.lossyScale.X));
        }
        baseScale = transform.localScale;
        for (int i = 0; i < transform.childCount; i++)
            if (transform.GetChild(i).gameObject.GetComponent<MeshRenderer>() is { } r) own.Add(r);
    }

    protected override void LateUpdate()
    {
        if (!target.IsAlive()) return;
        bool shown = targetRenderer is null || (targetRenderer.enabled && target.activeInHierarchy);
        for (int i = 0; i < own.Count; i++) own[i].enabled = shown;
        if (!shown) return;
        var p = target.transform.position;
        float size = MathF.Abs(target.transform.lossyScale.X) / baseTargetScale;
        float lift = MathF.Max(0f, p.Y - groundY - restHeight * size);
        float fade = 1f / (1f + lift * 0.8f);
        transform.position = new Vector3(p.X, groundY, p.Z);
        transform.localScale = baseScale * (size * fade);
    }
}
