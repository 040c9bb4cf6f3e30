using System.Numerics;
using Corsa.Engine;

namespace Corsa.Desktop;

/// <summary>A rectangle in canvas units or pixels, origin bottom left, y up.</summary>
internal readonly record struct UiRect(float x, float y, float width, float height);

/// <summary>Where UI elements sit: a canvas fills the window and its reference resolution is scaled to fit it.</summary>
internal static class UiLayout
{
    /// <summary>Pixels per canvas unit for a window of this size.</summary>
    public static float Scale(Canvas canvas, int width, int height)
    {
        var r = canvas.referenceResolution;
        if (r.X <= 0 || r.Y <= 0) return 1f;
        return MathF.Min(width / r.X, height / r.Y);
    }

    /// <summary>The rectangle of <paramref name="rt"/> inside its parent's rectangle, in canvas units.</summary>
    public static UiRect Child(RectTransform rt, UiRect parent)
    {
        var amin = rt.anchorMin;
        var amax = rt.anchorMax;
        var psize = new Vector2(parent.width, parent.height);
        var size = (amax - amin) * psize + rt.sizeDelta;
        // The pivot sits at the anchors' point that the pivot names, moved by anchoredPosition.
        var pivotAt = new Vector2(parent.x, parent.y) + (amin + (amax - amin) * rt.pivot) * psize + rt.anchoredPosition;
        var min = pivotAt - rt.pivot * size;
        return new UiRect(min.X, min.Y, size.X, size.Y);
    }
}
