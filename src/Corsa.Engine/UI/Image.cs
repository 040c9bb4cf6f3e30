namespace Corsa.Engine.UI;

/// <summary>A coloured sprite (a plain rectangle without one).</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;

    protected override Color BaseColor => sprite == null ? color : color * sprite.tint;

    /// <summary>The shape the painter draws.</summary>
    public SpriteShape Shape => sprite?.shape ?? SpriteShape.Rectangle;
}
