namespace Corsa.Engine.UI;

/// <summary>A picture that a UI image shows: a procedural shape with a tint, drawn by the painter. Sprites are
/// shared by every image and scene that shows them, so they are immutable once made.</summary>
public sealed class Sprite
{
    public string name { get; }
    public SpriteShape shape { get; }
    /// <summary>Multiplied into the colour of every image that shows this sprite.</summary>
    public Color tint { get; init; } = Color.white;
    /// <summary>Corner radius of <see cref="SpriteShape.RoundedRectangle"/> as a fraction of the shorter side.</summary>
    public float cornerRadius { get; init; } = 0.2f;

    public Sprite(string name, SpriteShape shape = SpriteShape.Rectangle)
    {
        this.name = name; this.shape = shape;
    }

    public Sprite(string name, SpriteShape shape, Color tint) : this(name, shape) => this.tint = tint;

    public override string ToString() => name;
}
