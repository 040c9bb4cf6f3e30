using System.Numerics;
using Corsa.Engine.Hosting;

namespace Corsa.Hosting;

/// <summary>Where a UI element is on the screen: the driver's own rule (<see cref="UiReach.PressPoint"/>).</summary>
public static class UiLocator
{
    /// <summary>The centre of a control's (a button's or a text field's) screen rectangle; null when no finger can reach it.</summary>
    public static Vector2? Centre(GameHost host, Component control) => UiReach.PressPoint(host, control.gameObject);
}
