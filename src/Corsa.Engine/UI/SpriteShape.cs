namespace Corsa.Engine.UI;

/// <summary>What a sprite looks like; the painter draws each shape in code, filling the element's rectangle
/// (icons keep a square in its middle).</summary>
public enum SpriteShape
{
    Rectangle,
    RoundedRectangle,
    Circle,
    Play,
    Pause,
    SoundOn,
    SoundOff,
    Restart,
    Video,
    Coin,
    Gem,
    Lock,
    Star,
    Home,
    Back,
    Close,
    Shop,
    Trophy,
    Check,
    Hand,
    Instagram,
    Facebook,
    YouTube,
    /// <summary>A shaded ball in the sprite's tint: a plain skin.</summary>
    Ball,
    /// <summary>A ball with a hard highlight and a dark reflected horizon: a metal skin.</summary>
    MetalBall,
    /// <summary>A see-through ball with a bright rim: a glass skin.</summary>
    GlassBall,
    /// <summary>A ball with a halo: a glowing skin.</summary>
    GlowBall,
    /// <summary>An "i" in a ring: about, credits.</summary>
    Info,
    /// <summary>A cog wheel: settings.</summary>
    Gear,
}
