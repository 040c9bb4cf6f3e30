using System.Runtime;
using Corsa.Engine.Hosting;
using Corsa.Game.Assets;
using Corsa.Game.Run;
using Corsa.Hosting;
using Corsa.Testing;

namespace Corsa.Tests.Allocation;

/// <summary>
/// The levels with pickups played by the command line's autopilot, which plays them unlike the tests' pilot: it goes for
/// every pickup it can reach, so fire powers overlap and their bolts crowd round the ball (more than two thousand alive
/// at once in the fourth level), shields protect, cannons fire and their flashes pile up, and every lost run is
/// restarted. Once warm, no frame of a run allocates: not those placing or removing track, not those taking a pickup
/// or firing a bolt, not those where a power ends or the level is won. Left aside: the frames that load a scene, start
/// a run (the press of "Play") or end one.
/// </summary>
[Collection("Game")]
public sealed class AutopilotAllocationTests
{
    const int Warmup = 1_200, Frames = 30_000;

    /// <summary>Each level with pickups, the seed (of the first three) whose run crowds the most bolts, and how many at
    /// least are alive at once in it: the fourth level's crowd is far beyond two powers' worth.</summary>
    public static TheoryData<int, int, int> Levels => new() { { 2, 1, 0 }, { 3, 2, 600 }, { 4, 2, 2000 }, { 5, 1, 600 }, { 6, 1, 600 } };

    [Theory]
    [MemberData(nameof(Levels))]
    public async Task EveryFrameOfTheAutopilotsRunsAllocatesNothingOnceWarm(int level, int seed, int crowd)
    {
        GameStatics.Reset();
        using var platform = new DrivenPlatform(new HeadlessPlatform(540, 960, 1f / 60f)) { Injecting = true };
        using var host = new GameHost(platform, new HostOptions { LogToConsole = false, BackgroundSave = false, Seed = seed });
        host.App.LaunchBrowser = false;
        SceneCatalog.RegisterAll(host.Scenes);
        // What the registration started on workers (the menu's tune, the effects) is made before frames are counted:
        // a frame asking for a sound not made yet makes it itself.
        await Sounds.WarmedUp;
        host.Start("Level" + level);
        var pilot = new Corsa.Autopilot.Autopilot();
        pilot.Reset();
        void Frame() { pilot.BeforeFrame(host, platform.Injected); host.RunFrame(); }
        for (int i = 0; i < Warmup; i++) Frame();

        // The thread's count of allocated bytes is exact only while no background collection runs (one follows each
        // scene load, and the autopilot's restarts load scenes): this process collects in the foreground only.
        Assert.True(GCSettings.LatencyMode == GCLatencyMode.Batch, $"collections may run in the background ({GCSettings.LatencyMode}): the count of allocated bytes is not exact");
        int running = 0, bolts = 0;
        var noisy = new List<string>();
        for (int i = 0; i < Frames; i++)
        {
            var scene = host.ActiveScene;
            bool on = PlayerScript.current.IsAlive() && PlayerScript.current!.gameIsOn;
            long before = GC.GetAllocatedBytesForCurrentThread();
            Frame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            bool still = PlayerScript.current.IsAlive() && PlayerScript.current!.gameIsOn;
            if (host.ActiveScene != scene || !on || !still) continue;
            running++;
            if (bytes != 0) noisy.Add($"frame {Warmup + i}: {bytes} B");
            if (i % 30 == 0) bolts = Math.Max(bolts, host.ActiveScene!.Tagged("Untagged").Count(o => o.name == "Projectile"));
        }
        Assert.True(running > Frames / 2, $"only {running} frames of runs");
        Assert.True(bolts >= crowd, $"at most {bolts} bolts alive, not the {crowd} this run crowds");
        Assert.True(noisy.Count == 0, $"{noisy.Count} frames of runs allocated ({bolts} bolts at most): {string.Join(", ", noisy.Take(10))}");
    }
}
