using System.Numerics;
using Corsa.Engine;
using Corsa.Engine.Hosting;

namespace Corsa.Hosting;

/// <summary>Where a UI element is on the screen, as the UI's own layout places it.</summary>
public static class UiLocator
{
    public static Vector2? Centre(GameHost host, Button button)
    {
        return null;
    }
}
