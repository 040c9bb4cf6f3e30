namespace Corsa.Engine.Input;

/// <summary>The four directions of a swipe: what the game's swipe detector reports and what a driver performs.</summary>
public enum SwipeDirection
{
    Up = 0,
    Down = 1,
    Left = 2,
    Right = 3,
}
