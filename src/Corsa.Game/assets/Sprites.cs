using Corsa.Engine;

namespace Corsa.Game.Assets;

/// <summary>The pictures of the level UI: all shapes drawn by the backend, tinted by the image colour.</summary>
public static class Sprites
{
    public static readonly Sprite Panel = new("panel", SpriteShape.RoundedRectangle);
    public static readonly Sprite Button = new("button", SpriteShape.RoundedRectangle);
    public static readonly Sprite Solid = new("solid", SpriteShape.Rectangle);
    public static readonly Sprite Disc = new("disc", SpriteShape.Circle);
}
