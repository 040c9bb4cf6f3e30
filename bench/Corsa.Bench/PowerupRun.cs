/*
 * Measures what the fire power costs on Level3, headless in Report and in a real window in Window.
 * Both start the level, put a copy of its fire pickup on the avatar, let the bolts build up and
 * time the run, then drop an obstacle on the avatar and time what follows. Report steers by a sine
 * wave and keeps the best of several short windows; Window lets the autopilot play and works from
 * medians. The static current references outlive a host, so both clear them before building one.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Corsa.Desktop;
using Corsa.Engine.Hosting;
using Corsa.Game.Powerups;
using Corsa.Game.Run;
using Corsa.Game.Scenes;
using Corsa.Game.Track;
using Corsa.Hosting;

namespace Corsa.Bench;

/// <summary>
/// The fire power's frames: "Level3" played with the level's own fire pickup taken at the start (a bolt leaves
/// the ball every frame, many in flight), then a crash (the ball's burst flying while the bolts go on). Headless:
/// microseconds and bytes per frame. In the window (--powerups-window, under a display): frames per second at
/// 540x960, capped at 60 as the game runs, and uncapped.
/// </summary>
public static class PowerupRun
{
    /// <summary>
    /// Needs an active scene that holds the avatar and a spawner with a fire template; First throws
    /// when no template carries a FirePowerUp. The copy is placed on the avatar itself, so no
    /// steering is needed to reach it.
    /// </summary>
    static FirePowerUp TakeFire(GameHost host)
    {
        var scene = host.ActiveScene!;
        var avatar = scene.FindWithTag("Player")!;
        var template = scene.FindObjectOfType<PowerUpSpawner>()!.powerupTemplates.First(t => t.GetComponent<FirePowerUp>() is not null);
        var copy = scene.Instantiate(template, avatar.transform.position, Quaternion.Identity);
        var fire = copy.GetComponent<FirePowerUp>()!;
        // Long enough to outlast the measuring: Report runs 970 frames after this call, about 16
        // seconds of game time at 1/60 s.
        fire.duration = 60f;
        copy.GetComponent<DestroyPowerUp>()!.enabled = false;
        return fire;
    }

    /// <summary>A block at the avatar: the real obstacle contact at the next step.</summary>
    internal static void Crash(GameHost host)
    {
        var scene = host.ActiveScene!;
        var block = scene.Create("Riser");
        block.tag = "Bloc";
        block.transform.position = scene.FindWithTag("Player")!.transform.position;
        block.AddComponent<BoxCollider>().isTrigger = true;
    }

    /// <summary>
    /// Bolts are recognised by object name alone, so renaming the projectile would make this count
    /// zero. The IsAlive test leaves out destroyed ones still in the list.
    /// </summary>
    static int Bolts(GameHost host) => host.ActiveScene!.Objects.Count(o => o.name == "Projectile" && o.IsAlive());

    public static void Report(bool quiet = false)
    {
        PlayerScript.current = null;
        FirePowerUp.current = null;
        using var d = new HeadlessDriver(new HostOptions { LogToConsole = false, BackgroundSave = false }, frameTime: 1f / 60f);
        GameScenes.RegisterAll(d.Host.Scenes);
        d.Host.Start("Level3");
        d.Step(30);
        d.Click("Play");
        d.Step(5);
        TakeFire(d.Host);
        // Warm: the bolts in flight reach their most, the pools fill.
        Steer(d, 240);
        // Best of five windows of 48 frames: the machine is shared, the best window is the frame's own cost.
        var run = Best(() => Measure(d, 48, steer: true));
        // Counted before the crash because it belongs to the running line; the crash line makes
        // its own count when it is printed.
        int flying = Bolts(d.Host);
        Crash(d.Host);
        d.Step(100);
        // The burst again and again on a settled scene (the level's own effect), measured while it flies.
        var scene = d.Scene;
        var avatar = scene.FindWithTag("Player")!;
        var burst = avatar.GetComponent<DestroyPlayer>()!.effectP!;
        // One window is 78 frames: two for the new burst to get going, 36 measured, then 40
        // unmeasured to keep it apart from the next window's burst.
        var crash = Best(() =>
        {
            scene.Instantiate(burst, avatar.transform.position, Quaternion.Identity);
            d.Step(2);
            var m = Measure(d, 36, steer: false);
            d.Step(40);
            return m;
        });
        if (quiet) return;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "fire power on, running, {0} bolts in flight:  {1,8:F2} us/frame wall, {2,8:F2} us/frame CPU, {3,6:F1} B/frame", flying, run.wall, run.cpu, run.bytes));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "fire power on, after a crash, burst flying:   {0,8:F2} us/frame wall, {1,8:F2} us/frame CPU, {2,6:F1} B/frame, {3} bolts", crash.wall, crash.cpu, crash.bytes, Bolts(d.Host)));
    }

    /// <summary>
    /// Shared by Steer and Measure, so the finger's path goes on without a jump from the warm-up
    /// into the windows. At 0.05 radians a frame a full sweep takes about 126 frames, so one
    /// 48-frame window sees less than half of it and the five together nearly two.
    /// </summary>
    static int wiggle;

    static void Steer(HeadlessDriver d, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            d.Move(d.At(0.5f + 0.25f * MathF.Sin(wiggle++ * 0.05f), 0.3f));
            d.Host.RunFrame();
        }
    }

    /// <summary>
    /// Keeps the lowest times but the highest bytes, so noise from the machine drops out while an
    /// allocation in a single window still shows. The three are chosen independently: windows of
    /// (10, 12, 0) and (11, 9, 64) give (10, 9, 64), which no one window measured.
    /// </summary>
    static (double wall, double cpu, double bytes) Best(Func<(double wall, double cpu, double bytes)> window)
    {
        var best = (wall: double.MaxValue, cpu: double.MaxValue, bytes: 0.0);
        for (int i = 0; i < 5; i++)
        {
            var m = window();
            best = (Math.Min(best.wall, m.wall), Math.Min(best.cpu, m.cpu), Math.Max(best.bytes, m.bytes));
        }
        return best;
    }

    /// <summary>
    /// The two costs differ in scope: processor time covers all threads of the process and can
    /// exceed the wall time, while bytes are those of the calling thread only.
    /// </summary>
    static (double wall, double cpu, double bytes) Measure(HeadlessDriver d, int frames, bool steer)
    {
        var process = Process.GetCurrentProcess();
        process.Refresh();
        var cpu0 = process.TotalProcessorTime;
        long t0 = Stopwatch.GetTimestamp();
        // Read after the process queries here and before them at the end, so whatever they
        // allocate is not charged to the frames.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            if (steer) d.Move(d.At(0.5f + 0.25f * MathF.Sin(wiggle++ * 0.05f), 0.3f));
            d.Host.RunFrame();
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var wall = Stopwatch.GetElapsedTime(t0);
        process.Refresh();
        var cpu = process.TotalProcessorTime - cpu0;
        return (wall.TotalMicroseconds / frames, cpu.TotalMicroseconds / frames, bytes / (double)frames);
    }

    /// <summary>The same in the window: frames per second while the power is on and the burst flies.</summary>
    public static int Window(string[] args)
    {
        // Zero means uncapped. Each pass opens its own window and host, so nothing carries over
        // from the capped pass but the process itself.
        foreach (int fps in new[] { 60, 0 })
        {
            PlayerScript.current = null;
            FirePowerUp.current = null;
            var desktop = new DesktopPlatform(new DesktopOptions { Width = 540, Height = 960, TargetFps = fps, Audio = false });
            var platform = new DrivenPlatform(desktop) { Injecting = true };
            var host = new GameHost(platform, new HostOptions { LogToConsole = false, BackgroundSave = false });
            try
            {
                SceneCatalog.RegisterAll(host.Scenes);
                host.Start("Level3");
                var pilot = new Autopilot.Autopilot();
                pilot.Reset();
                void Frame() { pilot.BeforeFrame(host, platform.Injected); host.RunFrame(); }
                // Gives the autopilot up to 120 frames to get a run started and stops waiting as
                // soon as one is on; the 60 frames after it let the run settle.
                for (int i = 0; i < 120 && !(PlayerScript.current?.gameIsOn ?? false); i++) Frame();
                for (int i = 0; i < 60; i++) Frame();
                // The baseline has to be timed before TakeFire, as nothing here takes the power
                // away again.
                var plain = Time(Frame, 120);
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                    "window 540x960, {0}: the same level without power-ups: {1:F1} fps (median frame {2:F2} ms, 95th {3:F2} ms)",
                    fps == 0 ? "uncapped" : $"capped at {fps}", 1000 / plain.median, plain.median, plain.p95));
                TakeFire(host);
                for (int i = 0; i < 120; i++) Frame();
                var running = Time(Frame, 300);
                int flying = Bolts(host);
                Crash(host);
                // Lets the obstacle contact happen first, so the 60 timed frames start after the
                // crash.
                for (int i = 0; i < 3; i++) Frame();
                var crashed = Time(Frame, 60);
                for (int i = 0; i < 60; i++) Frame();
                var over = Time(Frame, 60);
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                    "window 540x960, {0}: fire on, running ({1} bolts): {2:F1} fps (median frame {3:F2} ms, 95th {4:F2} ms); after the crash with its burst: {5:F1} fps (median {6:F2} ms, 95th {7:F2} ms); the burst over, the game-over panel alone: {8:F1} fps",
                    fps == 0 ? "uncapped" : $"capped at {fps}", flying, 1000 / running.median, running.median, running.p95, 1000 / crashed.median, crashed.median, crashed.p95, 1000 / over.median));
            }
            finally
            {
                // The host is built on the platform, so it is disposed first.
                host.Dispose();
                platform.Dispose();
            }
        }
        return 0;
    }

    /// <summary>
    /// Each sample spans one whole frame, including any wait for the frame cap. With 300 samples
    /// the sorted list is read at 150 and 285, with 60 at 30 and 57; callers turn the median into a
    /// rate, so 16.67 ms prints as 60 fps.
    /// </summary>
    static (double median, double p95) Time(Action frame, int frames)
    {
        var times = new List<double>(frames);
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            frame();
            times.Add(sw.Elapsed.TotalMilliseconds);
            sw.Restart();
        }
        times.Sort();
        return (times[times.Count / 2], times[(int)(times.Count * 0.95)]);
    }
}
