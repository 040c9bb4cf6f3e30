using Corsa.Engine.Hosting;

namespace Corsa.Engine.Tests.Services;

public class LogFileTests
{
    [Fact]
    public void TheLogFileSitsNextToTheStoreAndKeepsEachRunsLines()
    {
        using var dir = new TempFolder();
        var sub = System.IO.Path.Combine(dir.Path, "not", "there", "yet");
        for (int run = 1; run <= 2; run++)
        {
            if (run == 2) File.WriteAllText(System.IO.Path.Combine(sub, "corsa-store.json"), "{ torn");
            using var d = new HeadlessDriver(new HostOptions { DataDir = sub, LogToConsole = false, BackgroundSave = false });
            d.Host.Scenes.Register("S", _ => { });
            d.Host.Start("S");
            d.Host.Log.Info($"We played {run} games");
            d.Host.Store.SetInt("gamesPlayed", run);
            d.Step();
        }
        Assert.True(File.Exists(System.IO.Path.Combine(sub, "corsa-store.json")));
        var lines = File.ReadAllLines(System.IO.Path.Combine(sub, "corsa.log"));
        Assert.Single(lines, l => l.EndsWith(" We played 1 games", StringComparison.Ordinal));
        Assert.Single(lines, l => l.EndsWith(" We played 2 games", StringComparison.Ordinal));
        // The store's own warning reaches the file, not only the console.
        Assert.Single(lines, l => l.Contains("warning: The settings file", StringComparison.Ordinal));
    }
}
