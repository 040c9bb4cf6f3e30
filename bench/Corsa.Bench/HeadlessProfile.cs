/*
 * Plays Level1 headless under the autopilot for three rounds, each on a fresh host and platform,
 * and prints one line of figures per round. In a frame the pilot acts first on the platform's
 * injected input, then the host runs the game; timestamps around the two calls split the cost. The
 * sums give two means, while the total of each step is kept and sorted for the median and the 95th
 * percentile.
 */
using System.Diagnostics;
using Corsa.Engine.Hosting;
using Corsa.Hosting;

namespace Corsa.Bench;

/// <summary>The command line's headless autopilot run, split: the autopilot's part of a frame and the game's.</summary>
public static class HeadlessProfile
{
    public static int Run(string[] args)
    {
        int frames = 200_000;
        for (int round = 0; round < 3; round++)
        {
            var platform = new DrivenPlatform(new HeadlessPlatform(540, 960, 1f / 60f)) { Injecting = true };
            using var host = new GameHost(platform, new HostOptions { LogToConsole = false, BackgroundSave = false });
            host.App.LaunchBrowser = false;
            SceneCatalog.RegisterAll(host.Scenes);
            host.Start("Level1");
            var pilot = new Autopilot.Autopilot();
            pilot.Reset();
            long pilotTicks = 0, frameTicks = 0;
            // Allocated before the byte count starts, so its 1.6 MB (200,000 longs) stays out of
            // the B/frame figure.
            var whole = new long[frames];
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
            {
                long a = Stopwatch.GetTimestamp();
                pilot.BeforeFrame(host, platform.Injected);
                long b = Stopwatch.GetTimestamp();
                host.RunFrame();
                long c = Stopwatch.GetTimestamp();
                pilotTicks += b - a;
                frameTicks += c - b;
                whole[i] = c - a;
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
            // The frame count is already divided in, so a sum of ticks times this is a mean;
            // single steps use the plain factor below.
            double us = 1e6 / Stopwatch.Frequency / frames;
            // The command line's --stats figures: the time of a whole step (the autopilot's part and the frame's).
            Array.Sort(whole);
            double tick = 1e6 / Stopwatch.Frequency;
            Console.WriteLine($"Level1 headless with the autopilot, {frames} frames: autopilot {pilotTicks * us:0.00} us, frame {frameTicks * us:0.00} us (means); " +
                $"whole step median {whole[frames / 2] * tick:0.00} us, p95 {whole[frames * 95 / 100] * tick:0.00} us; {bytes / (double)frames:0.0} B/frame");
        }
        return 0;
    }
}
