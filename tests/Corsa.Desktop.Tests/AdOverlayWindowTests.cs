using Corsa.Desktop;
using Corsa.Engine.Hosting;
using Corsa.Game.Scenes;
using Corsa.Testing;

namespace Corsa.Desktop.Tests;

/// <summary>The simulated rewarded video as the window paints it, over a running scene.</summary>
[Collection("Window")]
public sealed class AdOverlayWindowTests(Display display) : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("corsa-ad-window-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [SkippableFact]
    public void TheVideoCoversTheWholeWindowWithItsBarsAndSkipButton()
    {
        display.Require();
        using var platform = new DesktopPlatform(new DesktopOptions { Width = 540, Height = 960, Audio = false });
        using var host = TestHosts.On(platform);
        Sandbox.Register(host.Scenes);
        host.Start(Sandbox.Name);
        host.Run(10);
        host.Ads.Show("rewardedVideo");
        host.Run(20);
        Assert.True(host.Ads.IsShowing);

        var png = Png.Shot(platform, dir, "ad.png");

        // Corners, edges and the sandbox's own label and button: the dark backdrop, nothing of the scene behind.
        foreach (var (x, y) in new[] { (5, 5), (534, 5), (5, 954), (534, 954), (270, 20), (270, 940), (270, 70), (270, 850) })
        {
            var c = png[x, y];
            Assert.True(c.r < 30 && c.g < 30 && c.b < 40, $"backdrop at ({x},{y}), got {c}");
        }

        // The frame of colour bars above the middle: many saturated colours side by side.
        var colours = new HashSet<int>();
        for (int x = 60; x < 480; x += 4)
        {
            var c = png[x, 400];
            if (Math.Max(c.r, Math.Max(c.g, c.b)) > 150) colours.Add((c.r / 64) << 4 | (c.g / 64) << 2 | (c.b / 64));
        }
        Assert.True(colours.Count >= 5, $"colour bars seen ({colours.Count} colours)");

        // The light Skip button low in the middle.
        int light = 0;
        for (int y = 735; y < 785; y++)
            for (int x = 190; x < 350; x++)
            {
                var c = png[x, y];
                if (c.r > 200 && c.g > 200 && c.b > 200) light++;
            }
        Assert.True(light > 2000, $"Skip button seen ({light} light pixels)");
    }
}
