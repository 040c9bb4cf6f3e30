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
}
