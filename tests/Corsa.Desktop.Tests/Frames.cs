using Corsa.Engine.Hosting;

namespace Corsa.Desktop.Tests;

/// <summary>Waiting in a window test for what X does in its own time.</summary>
internal static class Frames
{
    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds, at most <paramref name="frames"/> of them; true if it held.
    /// What X answers by itself (a window resized for the whole monitor, a change of focus, the second connection's
    /// quick clicks) arrives after as many frames as a loaded machine needs, so a test waits for it to happen
    /// rather than for a count of frames; the bound (ten seconds at the window's 60 frames a second) only ends a
    /// wait for something that never comes.
    /// </summary>
    public static bool RunUntil(this GameHost host, Func<bool> condition, int frames = 600)
    {
        for (int i = 0; i < frames && !condition(); i++) host.RunFrame();
        return condition();
    }

    /// <summary>
    /// Steps frames until <paramref name="seconds"/> of game time have passed (at least one frame). A window's frame
    /// lasts as long as the machine takes to draw it, so on a loaded machine a count of frames is seconds of play:
    /// enough for a run to reach its first row and end while a test meant it to go on a moment.
    /// </summary>
    public static void RunFor(this GameHost host, double seconds)
    {
        float end = host.Time.time + (float)seconds;
        do host.RunFrame(); while (host.Time.time < end);
    }
}
