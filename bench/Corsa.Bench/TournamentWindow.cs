using System.Diagnostics;
using System.Globalization;
using Corsa.Desktop;
using Corsa.Engine.Audio;
using Corsa.Engine.Hosting;
using Corsa.Engine.Input;
using Corsa.Game.Scenes;
using Corsa.Game.Tournament;
using Corsa.Hosting;

namespace Corsa.Bench;

/// <summary>
/// The reset between tournament turns in the window (540x960, uncapped, no sound): the autopilot sets up the
/// tournament, steers and presses "Play"; each turn ends after <see cref="TurnFrames"/> frames on a block put
/// where the avatar is, which makes the real obstacle contact. The turn count is kept above one before each
/// crash, so that every crash is a reset between turns and never the end. Every frame is timed whole (update,
/// drawing, and the previous frame's present, which the next frame's start waits for), with the collections
/// and mesh uploads it made. The reset's frames are the crash frame and the two after it (the avatar hidden,
/// the panel between turns shown, the avatar shown again); a turn's start is the "Play" frame and the two after.
/// Ordinary frames are running frames at least 30 frames away from both.
/// </summary>
public static class TournamentWindow
{
    public const int TurnFrames = 120;

    /// <summary>Times the window's two parts of a frame: the start (the previous frame presented, the events
    /// polled) and the drawing; the rest of the frame is the game's update.</summary>
    sealed class Timed(IPlatform inner) : IPlatform
    {
        readonly Stopwatch sw = new();
        public double beginMs, renderMs;
        public bool IsHeadless => inner.IsHeadless;
        public int ScreenWidth => inner.ScreenWidth;
        public int ScreenHeight => inner.ScreenHeight;
        public float NominalFrameTime => inner.NominalFrameTime;
        public bool CloseRequested => inner.CloseRequested;
        public IAudioOutput Audio => inner.Audio;
        public FrameTiming BeginFrame()
        {
            sw.Restart();
            var t = inner.BeginFrame();
            beginMs = sw.Elapsed.TotalMilliseconds;
            return t;
        }
        public void ReadInput(InputSnapshot snapshot) => inner.ReadInput(snapshot);
        public void ActOnKeys(InputSnapshot keys) => inner.ActOnKeys(keys);
        public void Render(GameHost host)
        {
            sw.Restart();
            inner.Render(host);
            renderMs = sw.Elapsed.TotalMilliseconds;
        }
        public bool TakeScreenshot(string path) => inner.TakeScreenshot(path);
        public void Dispose() => inner.Dispose();
    }

    sealed class Frame
    {
        public double ms, begin, render;
        public int gc, uploads;
        public long bytes;
        public bool running;
    }

    public static int Run(string[] args)
    {
        int resets = ArgInt(args, "--resets", 60);
        PlayerTorneo.current = null;
        TorneoScoreScript.current = null;
        CheckGemCollision.current = null;
        var desktop = new DesktopPlatform(new DesktopOptions { Width = 540, Height = 960, TargetFps = 0, Audio = false });
        var platform = new DrivenPlatform(desktop) { Injecting = true };
        var timed = new Timed(platform);
        var host = new GameHost(timed, new HostOptions { LogToConsole = false, BackgroundSave = false });
        var frames = new List<Frame>(resets * 200);
        var crashAt = new List<int>();
        var playAt = new List<int>();
        try
        {
            SceneCatalog.RegisterAll(host.Scenes);
            host.Start(Torneo.SceneName);
            var pilot = new Autopilot.Autopilot();
            pilot.Reset();
            var sw = new Stopwatch();
            int turnFrames = 0, guard = 0;
            bool wasOn = false;
            while (crashAt.Count < resets && guard++ < resets * 2000)
            {
                var run = PlayerTorneo.current;
                bool on = run.IsAlive() && run.gameIsOn;
                if (on && !wasOn) { playAt.Add(frames.Count); turnFrames = 0; }
                wasOn = on;
                if (on && ++turnFrames == TurnFrames)
                {
                    if (run!.gameLife < 2) run.gameLife = 2;
                    PowerupRun.Crash(host);
                    crashAt.Add(frames.Count);
                }
                pilot.BeforeFrame(host, platform.Injected);
                int gc0 = GC.CollectionCount(0), up0 = desktop.MeshUploads;
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                host.RunFrame();
                sw.Stop();
                frames.Add(new Frame
                {
                    ms = sw.Elapsed.TotalMilliseconds,
                    begin = timed.beginMs,
                    render = timed.renderMs,
                    gc = GC.CollectionCount(0) - gc0,
                    uploads = desktop.MeshUploads - up0,
                    bytes = GC.GetAllocatedBytesForCurrentThread() - b0,
                    running = on,
                });
            }
        }
        finally
        {
            host.Dispose();
            timed.Dispose();
        }

        var near = new bool[frames.Count];
        var resetFrames = new List<Frame>();
        var startFrames = new List<Frame>();
        // The first crash and turn start come while the first scene's meshes are still going up: skip them.
        foreach (int c in crashAt.Skip(1))
            for (int i = c; i < Math.Min(c + 3, frames.Count); i++) resetFrames.Add(frames[i]);
        foreach (int p in playAt.Skip(1))
            for (int i = p; i < Math.Min(p + 3, frames.Count); i++) startFrames.Add(frames[i]);
        foreach (int c in crashAt.Concat(playAt))
            for (int i = Math.Max(0, c - 30); i < Math.Min(c + 30, frames.Count); i++) near[i] = true;
        var ordinary = new List<Frame>();
        var waiting = new List<Frame>();
        int from = playAt.Count > 1 ? playAt[1] : 0;
        for (int i = from; i < frames.Count; i++)
        {
            if (!near[i] && frames[i].running) ordinary.Add(frames[i]);
            else if (!frames[i].running && !resetFrames.Contains(frames[i])) waiting.Add(frames[i]);
        }

        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "tournament in the window, 540x960 uncapped: {0} resets between turns, {1} frames, load average {2}",
            crashAt.Count, frames.Count, LoadAverage()));
        Report("ordinary running frames", ordinary);
        Report("reset frames (crash + 2 after)", resetFrames);
        Report("waiting between turns (after those)", waiting);
        // Where the waiting frames' allocations fall, by frames since the crash.
        var byOffset = new long[8];
        var countOffset = new int[8];
        foreach (int c in crashAt.Skip(1))
            for (int i = c; i < frames.Count && !frames[i].running || i == c; i++)
            {
                int bin = Math.Min(7, (i - c) / 8);
                byOffset[bin] += frames[i].bytes;
                countOffset[bin]++;
            }
        Console.WriteLine("  allocated while waiting, by 8 frames since the crash: " +
            string.Join(", ", byOffset.Select((b, k) => countOffset[k] == 0 ? "-" : $"{b / (double)countOffset[k]:F0}")) + " B/frame");
        Report("turn start frames (Play + 2)", startFrames);
        if (crashAt.Count > 0)
            for (int i = crashAt[0]; i < Math.Min(crashAt[0] + 3, frames.Count); i++)
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                    "  the session's first reset, frame {0}: {1:F2} ms (start {2:F2}, update {3:F2}, drawing {4:F2}); collections {5}, mesh uploads {6}, {7} B",
                    i - crashAt[0], frames[i].ms, frames[i].begin, frames[i].ms - frames[i].begin - frames[i].render, frames[i].render,
                    frames[i].gc, frames[i].uploads, frames[i].bytes));
        Report("the crash frame alone", crashAt.Skip(1).Where(c => c < frames.Count).Select(c => frames[c]).ToList());
        Report("the frame after the crash", crashAt.Skip(1).Where(c => c + 1 < frames.Count).Select(c => frames[c + 1]).ToList());
        Report("two frames after the crash", crashAt.Skip(1).Where(c => c + 2 < frames.Count).Select(c => frames[c + 2]).ToList());
        return 0;
    }

    static void Report(string what, List<Frame> f)
    {
        if (f.Count == 0) { Console.WriteLine($"  {what}: none"); return; }
        var ms = f.Select(x => x.ms).OrderBy(x => x).ToList();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "  {0,-36} n {1,5}: median {2,6:F2} ms, 90th {3,6:F2}, 99th {4,6:F2}, max {5,6:F2}; over 16 ms {6}; medians: start {10:F2}, update {11:F2}, drawing {12:F2}; collections {7}, mesh uploads {8}, {9:F0} B/frame",
            what, f.Count, ms[ms.Count / 2], ms[ms.Count * 9 / 10], ms[Math.Min(ms.Count - 1, ms.Count * 99 / 100)], ms[^1],
            ms.Count(x => x > 16), f.Sum(x => x.gc), f.Sum(x => x.uploads), f.Average(x => (double)x.bytes),
            Median(f.Select(x => x.begin)), Median(f.Select(x => x.ms - x.begin - x.render)), Median(f.Select(x => x.render))));
    }

    static double Median(IEnumerable<double> xs)
    {
        var l = xs.OrderBy(x => x).ToList();
        return l[l.Count / 2];
    }

    static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "?"; }
    }

    static int ArgInt(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) ? v : fallback;
    }
}
