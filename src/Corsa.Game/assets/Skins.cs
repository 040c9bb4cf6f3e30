
namespace Corsa.Game.Assets;

/// <summary>How a skin's surface is made.</summary>
public enum SkinKind { Plain, Metal, Glass, Glow }

/// <summary>The looks a ball can wear, and the picture of each: names as the shop's item files spell them.</summary>
public static class Skins
{
    /// <summary>"plain", "metal", "glass" or "glow".</summary>
    public static bool TryKind(string text, out SkinKind kind)
    {
        switch (text)
        {
            case "plain": kind = SkinKind.Plain; return true;
            case "metal": kind = SkinKind.Metal; return true;
            case "glass": kind = SkinKind.Glass; return true;
            case "glow": kind = SkinKind.Glow; return true;
            default: kind = default; return false;
        }
    }

    /// <summary>"ball", "metal", "glass" or "glow": the drawn ball of the item's picture.</summary>
    public static bool TryPicture(string text, out SpriteShape shape)
    {
        switch (text)
        {
            case "ball": shape = SpriteShape.Ball; return true;
            case "metal": shape = SpriteShape.MetalBall; return true;
            case "glass": shape = SpriteShape.GlassBall; return true;
            case "glow": shape = SpriteShape.GlowBall; return true;
            default: shape = default; return false;
        }
    }

    /// <summary>The ball's material: plain colours glow a little like the level's own ball, metal mirrors the
    /// light, glass lets the track show through, and a glowing one shines by itself.</summary>
    public static Material Material(string name, SkinKind kind, Color color)
    {
        var m = new Material(name, color.WithAlpha(1f));
        switch (kind)
        {
            case SkinKind.Plain:
                m.emission = color * 0.25f;
                m.shine = 0.15f;
                break;
            case SkinKind.Metal:
                m.color = color * 0.75f;
                m.emission = color * 0.05f;
                m.shine = 1.3f;
                break;
            case SkinKind.Glass:
                m.color = color.WithAlpha(0.45f);
                m.emission = color * 0.15f;
                m.shine = 1.1f;
                break;
            case SkinKind.Glow:
                m.emission = color * 0.9f;
                break;
        }
        m.color = m.color.WithAlpha(kind == SkinKind.Glass ? 0.45f : 1f);
        m.emission = m.emission.WithAlpha(1f);
        return m;
    }

    public static Sprite Picture(string name, SpriteShape shape, Color color) => new(name, shape, color.WithAlpha(1f));
}
