using System.Diagnostics;
using Corsa.Engine.Hosting;
using Corsa.Game.Run;
using Corsa.Game.Scenes;

namespace Corsa.Bench;

/// <summary>A real level, played: Play pressed, a finger steering from side to side, frames measured until the run
/// ends. The spawners create rows as the avatar goes, so these frames are not the steady state of the benchmarks.</summary>
public static class LevelRun
{
    public static void Report(int level, int maxFrames = 3000, bool quiet = false)
    {
        PlayerScript.current = null;
        using var d = new HeadlessDriver(new HostOptions { LogToConsole = false, BackgroundSave = false }, frameTime: 1f / 60f);
        GameScenes.RegisterAll(d.Host.Scenes);
        d.Host.Start("Level" + level);
        d.Step(30);
        d.Click("Play");
        d.Step(60);
        var run = PlayerScript.current;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        int frames = 0;
        for (; frames < maxFrames && run.IsAlive() && run.gameIsOn; frames++)
        {
            float x = 0.5f + 0.3f * MathF.Sin(frames * 0.05f);
            d.Move(d.At(x, 0.3f));
            d.Host.RunFrame();
        }
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (quiet) return;
        if (frames == 0) { Console.WriteLine($"Level{level}: the run did not start"); return; }
        Console.WriteLine($"Level{level} run, {frames} frames, {d.Scene.Objects.Count} objects at the end: {sw.Elapsed.TotalMicroseconds / frames,8:F2} us/frame, {bytes / (double)frames,8:F1} B/frame");
    }
}
