/*
 * Picks one measuring mode from the command line and hands anything else to BenchmarkDotNet. The
 * quick mode lives here: it times the benchmark scenes with a stopwatch and a per-thread byte
 * count, then adds the played reports asked for by further switches. Those reports run once
 * quietly before the printed run, so compiling the game's code is not measured.
 */
using System.Diagnostics;
using BenchmarkDotNet.Running;
using Corsa.Engine.Hosting;

namespace Corsa.Bench;

public static class Program
{
    /// <summary>
    /// The first match wins, so the order is the precedence: --quick comes first and reads --levels
    /// or --panels as its own options. Contains compares whole arguments, so --memory does not
    /// catch --memory-soak.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Contains("--quick")) return Quick(args);
        if (args.Contains("--window")) return WindowBench.Run(args);
        if (args.Contains("--powerups-window")) return PowerupRun.Window(args);
        if (args.Contains("--tournament-window")) return TournamentWindow.Run(args);
        if (args.Contains("--launch")) return WindowBench.Launch(args);
        if (args.Contains("--memory-soak")) return WindowBench.MemorySoak(args);
        if (args.Contains("--memory")) return WindowBench.Memory(args);
        if (args.Contains("--bare-soak")) return WindowBench.BareSoak(args);
        if (args.Contains("--headless-profile")) return HeadlessProfile.Run(args);
        if (args.Contains("--bare-first-frame")) return WindowBench.BareFirstFrame(args);
        if (args.Contains("--autopilot-allocations")) return AutopilotAllocations.Run(args);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }

    /// <summary>A plain measuring run: a few seconds, the same scenes as the benchmarks; with --levels also
    /// a played run of each level, with --tournament played tournaments, with --panels the first level's menus.</summary>
    static int Quick(string[] args)
    {
        Console.WriteLine("Corsa quick measurements (headless, best of 5 runs)");
        using (var d = BenchScenes.Track(objects: 2000, colliders: 500, bodies: 5, updaters: 10))
        {
            var (us, bytes) = Measure(d, frames: 5000);
            Console.WriteLine($"frame, 2000 objects / 500 colliders / 5 bodies: {us,8:F2} us/frame, {bytes,6:F1} B/frame, contacts so far {BenchScenes.Contacts(d)}");
        }
        double[] cost = new double[2];
        int[] sizes = [1_000, 10_000];
        for (int i = 0; i < 2; i++)
        {
            // The object total equals colliders plus bodies, so Build adds no scenery and the cost
            // is mostly contacts.
            using var d = BenchScenes.Track(objects: sizes[i] + 5, colliders: sizes[i], bodies: 5, updaters: 0);
            // One physics step falls in every frame at this length, which is why the figures below
            // are per step.
            d.Platform.FrameTime = 0.02f;
            var (us, bytes) = Measure(d, frames: 3000);
            cost[i] = us;
            Console.WriteLine($"contacts, {sizes[i],6} colliders / 5 bodies:           {us,8:F2} us/step,  {bytes,6:F1} B/step, contacts so far {BenchScenes.Contacts(d)}");
        }
        // Reads as a scaling check: near 10 means the cost grows in line with the colliders, near
        // 1 that it hardly depends on them.
        Console.WriteLine($"ratio 10,000 / 1,000 colliders: {cost[1] / cost[0]:F2}");
        // Used without the benchmark runner, so Setup and Cleanup are called by hand. Both
        // measurements share its one scene, the copied row first.
        var spawn = new SpawnBenchmarks();
        spawn.Setup();
        SpawnFrames(spawn.FrameWithARowCopied, "frame with a six-object row copied and removed:      ");
        SpawnFrames(spawn.FrameWithAPooledRowPlaced, "frame with the same row placed from the pool:       ");
        spawn.Cleanup();
        if (args.Contains("--tournament"))
        {
            TournamentRun.Report(tournaments: 1, quiet: true);   // warm-up: the game's code compiled
            TournamentRun.Report();
        }
        if (args.Contains("--panels"))
        {
            PanelRun.Report(quiet: true);   // warm-up: the game's code compiled
            PanelRun.Report();
        }
        if (args.Contains("--powerups"))
        {
            PowerupRun.Report(quiet: true);   // warm-up: the game's code compiled
            PowerupRun.Report();
        }
        if (args.Contains("--levels"))
        {
            // All six levels are played once before the first is measured, so code shared between
            // levels is compiled by then.
            for (int level = 1; level <= 6; level++) LevelRun.Report(level, quiet: true);   // warm-up: the game's code compiled
            for (int level = 1; level <= 6; level++) LevelRun.Report(level);
        }
        return 0;
    }

    /// <summary>Times 3,000 of one spawning frame after 300 to warm up, and prints it under its label.</summary>
    static void SpawnFrames(Action frame, string label)
    {
        // The result is a plain mean over these frames, not a best of several runs, so a single
        // slow frame does count.
        const int n = 3000;
        for (int i = 0; i < 300; i++) frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < n; i++) frame();
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"{label}{sw.Elapsed.TotalMicroseconds / n,8:F2} us/frame, {bytes / (double)n,6:F0} B/frame");
    }

    /// <summary>
    /// Warms the scene up for 600 frames, then keeps the fastest of five runs and the largest bytes
    /// per frame. The scene is not reset between runs, so the contacts printed by the caller build
    /// up over all of them: 25,600 frames when frames is 5,000.
    /// </summary>
    static (double microseconds, double bytes) Measure(HeadlessDriver d, int frames)
    {
        d.Step(600);
        double best = double.MaxValue, bytes = 0;
        for (int run = 0; run < 5; run++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) d.Host.RunFrame();
            sw.Stop();
            long after = GC.GetAllocatedBytesForCurrentThread();
            best = Math.Min(best, sw.Elapsed.TotalMicroseconds / frames);
            bytes = Math.Max(bytes, (after - before) / (double)frames);
        }
        return (best, bytes);
    }
}
