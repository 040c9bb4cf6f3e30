using System.Numerics;
using Corsa.Engine.Hosting;

namespace Corsa.Engine.UI;

/// <summary>
/// Layout of a UI element inside its parent's rectangle, in canvas units. The anchors pick a point (or a
/// stretch) of the parent; <see cref="anchoredPosition"/> moves the pivot from there and <see cref="sizeDelta"/>
/// is the size (added to the stretch when the anchors differ). The local scale scales the element and its
/// children around the pivot; rotation and the 3D position are not used on a canvas.
/// </summary>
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

    /// <summary>The element's rectangle in screen pixels (origin bottom left, y up) on a screen of this size,
    /// laid out from its root canvas. Outside any canvas the screen itself is the parent, one pixel per unit.</summary>
    public Rect GetScreenRect(int screenWidth, int screenHeight)
    {
        UiLayout.Compute(this, screenWidth, screenHeight, out var rect, out _);
        return rect;
    }

    public Rect GetScreenRect(Screen screen) => GetScreenRect(screen.width, screenHeight: screen.height);

    /// <summary>The rectangle on the screen of the host that runs this element's scene.</summary>
    public Rect GetScreenRect() => GetScreenRect(Host.Screen);

    /// <summary>Screen pixels per canvas unit for this element (canvas scale times its own and its parents' scales).</summary>
    public Vector2 GetPixelsPerUnit(int screenWidth, int screenHeight)
    {
        UiLayout.Compute(this, screenWidth, screenHeight, out _, out var ppu);
        return ppu;
    }
}
