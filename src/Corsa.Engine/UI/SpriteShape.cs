namespace Corsa.Engine;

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
}
