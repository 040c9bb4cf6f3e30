using Corsa.Engine.Hosting;
using Corsa.Game.Scenes;
using Corsa.Testing;

namespace Corsa.Desktop.Tests;

/// <summary>The game host a window test runs on: logging to the test only, saving on the test's thread, and a
/// component's fault thrown at the test instead of being logged and switched off.</summary>
internal static class TestHosts
{
    public static GameHost On(IPlatform platform) =>
        new(platform, new HostOptions { LogToConsole = false, BackgroundSave = false, RethrowComponentErrors = true });

    /// <summary>The game's statics reset, its scenes registered and <paramref name="scene"/> started in the window.</summary>
    public static GameHost Game(IPlatform platform, string scene)
    {
        GameStatics.Reset();
        var host = On(platform);
        GameScenes.RegisterAll(host.Scenes);
        host.Start(scene);
        return host;
    }

    /// <summary><see cref="Game"/>, then a second of frames and the window given the keyboard; <paramref name="window"/>
    /// is its X id.</summary>
    public static GameHost Focused(IPlatform platform, string scene, out string window)
    {
        var host = Game(platform, scene);
        host.Run(60);
        window = Xdotool.CorsaWindow();
        // Keys go to the window under the pointer when no window manager runs.
        Xdotool.Run($"mousemove --window {window} 270 100");
        Xdotool.Run($"windowfocus --sync {window}");
        host.Run(3);
        return host;
    }
}
