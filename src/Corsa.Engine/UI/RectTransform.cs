using System.Numerics;

namespace Corsa.Engine;

/// <summary>Layout of a UI element inside its parent's rectangle, in canvas units.</summary>
public sealed class RectTransform : Transform
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    internal static RectTransform CopyOf(RectTransform src) => new()
    {
        anchorMin = src.anchorMin,
        anchorMax = src.anchorMax,
        pivot = src.pivot,
        anchoredPosition = src.anchoredPosition,
        sizeDelta = src.sizeDelta,
    };

    /// <summary>Stretches the element over its whole parent.</summary>
    public RectTransform Stretch()
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One; sizeDelta = Vector2.Zero; anchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>Anchors at one point of the parent (0..1 each way) with a size and an offset.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 offset, Vector2? pivotAt = null)
    {
        anchorMin = anchorMax = anchor;
        sizeDelta = size;
        anchoredPosition = offset;
        pivot = pivotAt ?? new Vector2(0.5f, 0.5f);
        return this;
    }
}
