using Corsa.Desktop;
using Corsa.Engine.Hosting;
using Corsa.Game.Progress;
using Corsa.Hosting;
using Corsa.Testing;

namespace Corsa.Desktop.Tests;

/// <summary>The first level played by the autopilot in a real window, uncapped, with the F3 figures showing.</summary>
[Collection("Window")]
public sealed class WindowAllocationTests(Display display)
{
    /// <summary>What a frame can change that costs the game an allocation: an object placed or removed, a point, a
    /// coin, a ground segment moved ahead (as the headless allocation tests judge it).</summary>
    static (int objects, GameObject newest, int score, int coins, float ground) Signature(GameHost host)
    {
        var scene = host.ActiveScene!;
        var player = scene.FindWithTag("Player")!;
        float ground = 0;
        foreach (var go in scene.Objects)
            if (go.name.StartsWith("Ground", StringComparison.Ordinal)) ground += go.transform.position.Z;
        return (scene.Objects.Count, scene.Objects[^1], player.GetComponent<LevelScore>()!.score, player.GetComponent<CheckCollision>()!.coin, ground);
    }

    // As it opens by default, and drawing multisampled into a framebuffer of its own that is resolved every frame.
    [SkippableTheory]
    [InlineData(AntialiasMode.Auto)]
    [InlineData(AntialiasMode.On)]
    public void FramesOfARunInTheWindowAllocateNothingBetweenPlacements(AntialiasMode antialiasing)
    {
        display.Require();
        GameStatics.Reset();
        using var desktop = new DesktopPlatform(new DesktopOptions { Width = 540, Height = 960, Audio = false, TargetFps = 0, Antialiasing = antialiasing });
        using var platform = new DrivenPlatform(desktop) { Injecting = true };
        using var host = TestHosts.On(platform);
        host.App.LaunchBrowser = false;
        SceneCatalog.RegisterAll(host.Scenes);
        host.Start("Level1");
        desktop.OverlayVisible = true;
        var pilot = new Autopilot.Autopilot();
        pilot.Reset();
        void Frame() { pilot.BeforeFrame(host, platform.Injected); host.RunFrame(); }
        for (int i = 0; i < 300; i++) Frame(); // Play pressed, the run under way, every mesh uploaded, every shader built

        int quiet = 0, frames = 0;
        var noisy = new List<string>();
        var lastSig = Signature(host);
        bool lastChanged = true;
        long lastBytes = 0, lastPilotBytes = 0;
        for (; frames < 900; frames++)
        {
            // The autopilot's part apart from the game's, so that a failure says whose bytes they were.
            long before = GC.GetAllocatedBytesForCurrentThread();
            pilot.BeforeFrame(host, platform.Injected);
            long piloted = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // Judged one frame late: a frame is quiet only if it and its neighbours changed nothing.
            var now = Signature(host);
            bool changed = now != lastSig;
            if (!changed && !lastChanged)
            {
                quiet++;
                if (lastBytes != 0) noisy.Add($"frame {frames - 1}: {lastBytes} B, {lastPilotBytes} B of them the autopilot's");
            }
            lastChanged = changed;
            lastSig = now;
            lastBytes = bytes;
            lastPilotBytes = piloted - before;
        }
        Assert.True(quiet > 300, $"only {quiet} quiet frames of {frames}");
        Assert.True(noisy.Count == 0, $"{noisy.Count} quiet frames allocated: {string.Join("; ", noisy.Take(10))}");
    }
}
