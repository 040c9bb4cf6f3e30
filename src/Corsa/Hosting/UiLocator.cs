using System.Numerics;
using Corsa.Engine;
using Corsa.Engine.Hosting;

namespace Corsa.Hosting;

/// <summary>Where a UI element is on the screen, as the UI's own layout places it.</summary>
public static class UiLocator
{
    /// <summary>The centre of the button's screen rectangle; null for a button outside any UI layout or one
    /// whose centre is off the screen (a panel slid away), which no finger can reach.</summary>
    public static Vector2? Centre(GameHost host, Button button)
    {
        if (button.transform is not RectTransform rt) return null;
        var r = rt.GetScreenRect(host.Screen);
        if (r.width <= 0 || r.height <= 0) return null;
        var c = r.center;
        if (c.X < 0 || c.Y < 0 || c.X >= host.Screen.width || c.Y >= host.Screen.height) return null;
        return c;
    }
}
