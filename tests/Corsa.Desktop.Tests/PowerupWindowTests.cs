using System.Numerics;
using Corsa.Desktop;
using Corsa.Engine.Hosting;
using Corsa.Game.Powerups;
using Corsa.Game.Run;
using Corsa.Game.Scenes;
using Corsa.Game.Track;
using Corsa.Testing;

namespace Corsa.Desktop.Tests;

/// <summary>The fire power in a real window: the pickup's sparks and the bolts flying ahead of the ball are drawn.</summary>
[Collection("Window")]
public sealed class PowerupWindowTests(Display display) : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("corsa-powerup-window-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    // The bolts: a hot orange, never the coins' gold.
    static bool IsBolt((byte r, byte g, byte b) c) => c.r > 220 && c.g > 60 && c.g < 150 && c.b < 90;

    [SkippableFact]
    public void TakingFireShowsItsSparksAndAStreamOfBoltsAheadOfTheBall()
    {
        display.Require();
        Display.RequireTool(Xdotool.Path);
        using var platform = new DesktopPlatform(new DesktopOptions { Width = 540, Height = 960, Audio = false });
        using var host = TestHosts.Focused(platform, "Level3", out _);
        Xdotool.Run("key Return");
        var run = host.ActiveScene!.FindWithTag("Player")!.GetComponent<PlayerScript>()!;
        Assert.True(host.RunUntil(() => run.gameIsOn), "Enter pressed Play");
        host.RunFor(0.3);
        var scene = host.ActiveScene!;
        var before = Png.Shot(platform, dir, "before.png").Find(IsBolt, 200, 700);

        // The level's own fire pickup, where the waiting ball is: the ball takes it.
        var avatar = scene.FindWithTag("Player")!;
        var template = scene.FindObjectOfType<PowerUpSpawner>()!.powerupTemplates.First(t => t.GetComponent<FirePowerUp>() is not null);
        scene.Instantiate(template, avatar.transform.position, Quaternion.Identity);
        // Taken in the next physics step; the sparks show from the frame after (and live 0.6 s of game time).
        Assert.True(host.RunUntil(() => platform.DrawnParticles > 10, 30), $"the pickup's sparks are drawn ({platform.DrawnParticles})");
        host.RunFor(0.4);
        var shot = Png.Shot(platform, dir, "fire.png");
        var bolts = shot.Find(IsBolt, 200, 700);
        Assert.True(bolts.count > before.count + 150, $"bolts are seen ahead of the ball ({bolts.count} px, {before.count} before)");
        Assert.InRange(bolts.centre.X, 200, 340);
    }
}
