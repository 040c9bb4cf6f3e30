namespace Corsa.Engine;

/// <summary>A picture that a UI image shows: a procedural shape with a tint, drawn by the painter.</summary>
public sealed class Sprite
{
    public string name;
    public SpriteShape shape;
    /// <summary>Multiplied into the colour of every image that shows this sprite.</summary>
    public Color tint = Color.white;
    /// <summary>Corner radius of <see cref="SpriteShape.RoundedRectangle"/> as a fraction of the shorter side.</summary>
    public float cornerRadius = 0.2f;

    public Sprite(string name, SpriteShape shape = SpriteShape.Rectangle)
    {
        this.name = name; this.shape = shape;
    }

    public Sprite(string name, SpriteShape shape, Color tint) : this(name, shape) => this.tint = tint;

    public override string ToString() => name;
}
