using Corsa.Engine.Hosting;
using Corsa.Hosting;

namespace Corsa.Autopilot;

/// <summary>A player made of code: reads the track ahead and steers by finger.</summary>
public sealed class Autopilot
{
    public void Reset() { }

    public void BeforeFrame(GameHost host, InjectedInput input) { }
}
