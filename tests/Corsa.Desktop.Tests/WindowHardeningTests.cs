using Corsa.Engine.Hosting;
using Corsa.Game.Scenes;

namespace Corsa.Desktop.Tests;

/// <summary>Key combinations that fall across a frame's edge, and what CI does without a display.</summary>
[Collection("Window")]
public sealed class WindowHardeningTests(Display display)
{
    /// <summary>Alt goes down in one frame; Enter is pressed and Alt let go before the next frame reads the keys.
    /// Alt was still held when Enter came, so it is Alt+Enter.</summary>
    [SkippableFact]
    public void AltEnterCountsWhenAltIsLetGoInTheFrameEnterCame()
    {
        display.Require();
        Display.RequireTool(Xdotool.Path);
        using var platform = new DesktopPlatform(new DesktopOptions { Width = 540, Height = 960, Audio = false });
        using var host = TestHosts.On(platform);
        Sandbox.Register(host.Scenes);
        host.Start(Sandbox.Name);
        host.Run(3);
        var window = Xdotool.CorsaWindow();
        Xdotool.Run($"mousemove --window {window} 50 50");
        Xdotool.Run($"windowfocus {window}");

        for (int round = 0; round < 3; round++)
        {
            bool before = platform.IsFullscreen;
            Xdotool.Run("keydown alt");
            host.Run(3);
            // No frame runs while xdotool sends: all three arrive before the next frame reads the keys.
            Xdotool.Run("key Return keyup alt");
            host.Run(6);
            Assert.True(platform.IsFullscreen != before, $"round {round}: Alt+Enter with Alt let go in Enter's frame toggles the monitor");
        }
        platform.SetFullscreen(false);
        host.Run(3);
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("1", true)]
    [InlineData(null, false)]
    [InlineData("false", false)]
    public void WithoutADisplayWindowTestsFailInCiAndSkipElsewhere(string? ci, bool fails)
    {
        var e = Assert.ThrowsAny<Exception>(() => Display.Require(null, "no Xvfb", ci));
        if (fails) Assert.IsType<Xunit.Sdk.FailException>(e);
        else Assert.IsType<Xunit.SkipException>(e);
        Assert.Contains("no Xvfb", e.Message);
        Display.Require(":5", null, ci);
    }

    /// <summary>A test that skips on its own when there is no display would skip in CI too: every window test
    /// asks through <see cref="Display.Require()"/>, the one check that fails there.</summary>
    [Fact]
    public void NoWindowTestSkipsForWantOfADisplayBehindTheCheck()
    {
        var dir = AppContext.BaseDirectory;
        while (dir != null && !File.Exists(Path.Combine(dir, "Corsa.slnx"))) dir = Path.GetDirectoryName(dir);
        Assert.True(dir != null, "the sources are not above the test's folder");
        var own = Path.Combine(dir!, "tests", "Corsa.Desktop.Tests");
        // Written in two parts, so that this file does not name them itself.
        string[] skips = ["Skip.If" + "(display.Name", "Skip.If" + "(!File.Exists(Xdotool.Path)"];
        var offenders = Directory.GetFiles(own, "*.cs")
            .Where(f => Path.GetFileName(f) != "Display.cs")
            .Where(f => skips.Any(File.ReadAllText(f).Contains))
            .Select(Path.GetFileName)
            .ToArray();
        Assert.True(offenders.Length == 0, $"skips of their own for want of a display or xdotool: {string.Join(", ", offenders)}");
    }
}
