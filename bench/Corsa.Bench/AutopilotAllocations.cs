using System.Globalization;
using Corsa.Engine.Hosting;
using Corsa.Game.Run;
using Corsa.Hosting;

namespace Corsa.Bench;

/// <summary>
/// The levels played by the command line's autopilot, headless: after a warm-up, how many frames allocate and how
/// much. The frames that load a scene and those where a run ends (the game-over frame) are left out; the rest are
/// counted apart as frames of a run, frames that start one (the press of "Play") and frames between runs (the
/// game-over panel, the taps on it, the fade). The autopilot restarts every run it loses, so a long run plays many.
/// Also the most fire bolts alive at once. With --foreground-gc collections stay in the foreground while frames are
/// counted: a background collection (one follows each scene load) makes the thread's count of allocated bytes jump by
/// kilobytes in a frame that allocates nothing.
/// <c>--autopilot-allocations [--frames N] [--warmup N] [--seeds 1,2,3] [--levels 1,4] [--show N] [--foreground-gc]</c>.
/// </summary>
public static class AutopilotAllocations
{
    public static int Run(string[] args)
    {
        int frames = Option(args, "--frames", 30_000), warmup = Option(args, "--warmup", 1_200), show = Option(args, "--show", 0);
        int[] seeds = List(args, "--seeds", [1, 2, 3]);
        int[] levels = List(args, "--levels", [1, 2, 3, 4, 5, 6]);
        bool foreground = args.Contains("--foreground-gc");
        Console.WriteLine($"autopilot, headless 540x960 at 1/60 s: {frames} frames after {warmup} of warm-up; scene loads and game-over frames left out{(foreground ? "; collections in the foreground" : "")}");
        foreach (int level in levels)
            foreach (int seed in seeds)
            {
                var r = Measure("Level" + level, seed, frames, warmup, show, foreground);
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                    "Level{0} seed {1}: running {2,4} allocating frames ({3:N0} B) of {4}; run starts {5} ({6:N0} B) of {7}; between runs {8} ({9:N0} B) of {10}; most objects {11}, most bolts {12}",
                    level, seed, r.Running.Noisy, r.Running.Bytes, r.Running.Frames, r.Starts.Noisy, r.Starts.Bytes, r.Starts.Frames,
                    r.Between.Noisy, r.Between.Bytes, r.Between.Frames, r.MostObjects, r.MostBolts));
            }
        return 0;
    }

    public readonly record struct Tally(int Frames, int Noisy, long Bytes)
    {
        public Tally Add(long bytes) => new(Frames + 1, Noisy + (bytes != 0 ? 1 : 0), Bytes + bytes);
    }

    public readonly record struct Result(Tally Running, Tally Starts, Tally Between, int MostObjects, int MostBolts);

    public static Result Measure(string scene, int seed, int frames, int warmup, int show = 0, bool foreground = false)
    {
        PlayerScript.current = null;
        var platform = new DrivenPlatform(new HeadlessPlatform(540, 960, 1f / 60f)) { Injecting = true };
        using var host = new GameHost(platform, new HostOptions { LogToConsole = false, BackgroundSave = false, Seed = seed });
        host.App.LaunchBrowser = false;
        SceneCatalog.RegisterAll(host.Scenes);
        // The menu's tune and the effects, made on workers since the scenes were registered: done before the frames
        // are counted, or a frame that plays an effect before its worker made it makes it itself.
        Corsa.Game.Assets.Sounds.WarmedUp.Wait();
        host.Start(scene);
        var pilot = new Autopilot.Autopilot();
        pilot.Reset();
        for (int i = 0; i < warmup; i++) { pilot.BeforeFrame(host, platform.Injected); host.RunFrame(); }
        Tally running = default, starts = default, between = default;
        int most = 0, bolts = 0, shown = 0;
        var latency = System.Runtime.GCSettings.LatencyMode;
        if (foreground)
        {
            System.Runtime.GCSettings.LatencyMode = System.Runtime.GCLatencyMode.Batch;
            // A background collection already under way runs on: a blocking full collection waits for it to end.
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true);
        }
        for (int i = 0; i < frames; i++)
        {
            var before = host.ActiveScene;
            bool on = PlayerScript.current.IsAlive() && PlayerScript.current!.gameIsOn;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            pilot.BeforeFrame(host, platform.Injected);
            host.RunFrame();
            long b = GC.GetAllocatedBytesForCurrentThread() - b0;
            bool nowOn = PlayerScript.current.IsAlive() && PlayerScript.current!.gameIsOn;
            var objects = host.ActiveScene!.Objects;
            most = Math.Max(most, objects.Count);
            int flying = 0;
            for (int k = 0; k < objects.Count; k++) if (objects[k].name == "Projectile") flying++;
            bolts = Math.Max(bolts, flying);
            if (host.ActiveScene != before || (on && !nowOn)) continue;
            string kind = nowOn ? on ? "running" : "run start" : "between runs";
            if (nowOn && on) running = running.Add(b);
            else if (nowOn) starts = starts.Add(b);
            else between = between.Add(b);
            if (b != 0 && shown++ < show) Console.WriteLine($"  frame {warmup + i}: {b} B, {objects.Count} objects, {kind}");
        }
        System.Runtime.GCSettings.LatencyMode = latency;
        return new Result(running, starts, between, most, bolts);
    }

    static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }

    static int[] List(string[] args, string name, int[] fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray() : fallback;
    }
}
