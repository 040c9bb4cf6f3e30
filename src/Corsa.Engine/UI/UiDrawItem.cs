using System.Numerics;

namespace Corsa.Engine.UI;

/// <summary>One graphic as the painter draws it this frame: where, in what colour, at what scale.</summary>
public readonly struct UiDrawItem
{
    public readonly Graphic graphic;
    /// <summary>Screen pixels, origin bottom left, y up.</summary>
    public readonly Rect screenRect;
    /// <summary><see cref="Graphic.DrawColor"/>: button dimming and group alpha included.</summary>
    public readonly Color color;
    /// <summary>Screen pixels per canvas unit for this element (canvas scale times the element's scales).</summary>
    public readonly Vector2 pixelsPerUnit;
    public readonly Canvas canvas;

    public UiDrawItem(Graphic graphic, Rect screenRect, Color color, Vector2 pixelsPerUnit, Canvas canvas)
    {
        this.graphic = graphic; this.screenRect = screenRect; this.color = color;
        this.pixelsPerUnit = pixelsPerUnit; this.canvas = canvas;
    }

    public Text? text => graphic as Text;
    public Image? image => graphic as Image;
    /// <summary>The text's font size in screen pixels (0 for images).</summary>
    public float fontSizePixels => graphic is Text t ? t.fontSize * pixelsPerUnit.Y : 0f;
}
